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
        private readonly DigitCipher cipher;

        public RivoFireEncryptoAES()
        {
            Key = FeedCipherSettings.Key;
            Vector = FeedCipherSettings.Vector;
            cipher = new DigitCipher(Key, Vector);
        }

        public static byte[] GenerateEncryptionKey() => DigitCipher.GenerateKey();

        public static byte[] GenerateEncryptionVector() => DigitCipher.GenerateVector();

        public string EncryptToString(string text) => cipher.EncryptToDigits(text);

        public string DecryptString(string text) => cipher.DecryptDigits(text);

        /// <summary>The text's UTF-8 bytes, encrypted and padded to whole 16-byte blocks.</summary>
        public byte[] Encrypt(string text) => cipher.Encrypt(text);

        /// <summary>Decrypts, strips the padding and decodes UTF-8; bad padding or bad UTF-8 throws.</summary>
        public string Decrypt(byte[] encrypted) => cipher.Decrypt(encrypted);

        /// <summary>Every byte as exactly three decimal digits, concatenated.</summary>
        public string ByteArrToString(byte[] bytes) => DigitCipher.ToDigits(bytes);

        /// <summary>Reads consecutive groups of three decimal digits, one byte per group.</summary>
        public byte[] StrToByteArray(string text) => DigitCipher.FromDigits(text);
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
