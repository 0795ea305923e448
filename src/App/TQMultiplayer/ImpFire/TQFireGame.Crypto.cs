using System.Security.Cryptography;
using System.Text;

namespace CardTable;

/// <summary>The cipher of feed entries and join requests, and the digit text in which cipher bytes are stored.</summary>
public static partial class TQFireGame
{
    /// <summary>The text form of an encrypted body: the UTF-8 text encrypted, written as three digits per byte.</summary>
    public static string WrapUpString(string text)
    {
        var aes = new RivoFireEncryptoAES();
        return aes.ByteArrToString(aes.Encrypt(text));
    }

    /// <summary>The text of an encrypted body. Throws <see cref="FormatException"/> for a text that is not
    /// whole groups of three digits of at most 255, and <see cref="CryptographicException"/> for bytes that do
    /// not decrypt (another key, a damaged entry).</summary>
    public static string CleanUpString(string text)
    {
        var aes = new RivoFireEncryptoAES();
        return aes.Decrypt(aes.StrToByteArray(text));
    }

    /// <summary>AES-256 in CBC mode with PKCS#7 padding under the shared key and vector; a fresh one per entry.</summary>
    public sealed class RivoFireEncryptoAES
    {
        public readonly byte[] Key;
        public readonly byte[] Vector;
        public readonly ICryptoTransform EncryptorTransform;
        public readonly ICryptoTransform DecryptorTransform;
        public readonly UTF8Encoding UTFEncoder = new(false, true);

        public RivoFireEncryptoAES()
        {
            Key = FeedCipherSettings.Key;
            Vector = FeedCipherSettings.Vector;
            using var aes = Aes.Create();
            aes.Mode = CipherMode.CBC;
            aes.Padding = PaddingMode.PKCS7;
            EncryptorTransform = aes.CreateEncryptor(Key, Vector);
            DecryptorTransform = aes.CreateDecryptor(Key, Vector);
        }

        public static byte[] GenerateEncryptionKey()
        {
            using var aes = Aes.Create();
            aes.KeySize = 256;
            aes.GenerateKey();
            return aes.Key;
        }

        public static byte[] GenerateEncryptionVector()
        {
            using var aes = Aes.Create();
            aes.GenerateIV();
            return aes.IV;
        }

        public string EncryptToString(string text) => ByteArrToString(Encrypt(text));

        public string DecryptString(string text) => Decrypt(StrToByteArray(text));

        /// <summary>The text's UTF-8 bytes, encrypted and padded to whole 16-byte blocks.</summary>
        public byte[] Encrypt(string text)
        {
            var bytes = UTFEncoder.GetBytes(text ?? "");
            return EncryptorTransform.TransformFinalBlock(bytes, 0, bytes.Length);
        }

        /// <summary>Decrypts, strips the padding and decodes UTF-8; bad padding or bad UTF-8 throws.</summary>
        public string Decrypt(byte[] encrypted)
        {
            ArgumentNullException.ThrowIfNull(encrypted);
            var plain = DecryptorTransform.TransformFinalBlock(encrypted, 0, encrypted.Length);
            try
            {
                return UTFEncoder.GetString(plain);
            }
            catch (DecoderFallbackException e)
            {
                throw new CryptographicException("Decrypted body is not UTF-8 text.", e);
            }
        }

        /// <summary>Every byte as exactly three decimal digits, concatenated.</summary>
        public string ByteArrToString(byte[] bytes)
        {
            var sb = new StringBuilder(bytes.Length * 3);
            foreach (byte b in bytes)
            {
                sb.Append((char)('0' + b / 100));
                sb.Append((char)('0' + b / 10 % 10));
                sb.Append((char)('0' + b % 10));
            }
            return sb.ToString();
        }

        /// <summary>Reads consecutive groups of three decimal digits, one byte per group.</summary>
        public byte[] StrToByteArray(string text)
        {
            if (string.IsNullOrEmpty(text)) throw new FormatException("Invalid string value in StrToByteArray");
            if (text.Length % 3 != 0) throw new FormatException("Invalid string length in StrToByteArray");
            var bytes = new byte[text.Length / 3];
            for (int i = 0; i < bytes.Length; i++)
            {
                int value = 0;
                for (int j = 0; j < 3; j++)
                {
                    char c = text[i * 3 + j];
                    if (c < '0' || c > '9') throw new FormatException("Invalid digit in StrToByteArray");
                    value = value * 10 + (c - '0');
                }
                if (value > 255) throw new FormatException("Invalid byte value in StrToByteArray");
                bytes[i] = (byte)value;
            }
            return bytes;
        }
    }

    /// <summary>Hash functions of the protocol.</summary>
    public static class RivoFireEncryptoSHA
    {
        /// <summary>SHA-256 of the text's UTF-16 little-endian bytes, as 64 lower-case hex digits.</summary>
        public static string getHashSha256(string text) =>
            Convert.ToHexStringLower(SHA256.HashData(Encoding.Unicode.GetBytes(text ?? "")));

        /// <summary>SHA-256 of the text's ASCII bytes, as 64 lower-case hex digits.</summary>
        public static string sha256(string text) =>
            Convert.ToHexStringLower(SHA256.HashData(Encoding.ASCII.GetBytes(text ?? "")));
    }
}
