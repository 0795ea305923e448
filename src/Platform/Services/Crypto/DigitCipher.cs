using System.Security.Cryptography;
using System.Text;

namespace CardTable.Platform;

/// <summary>
/// AES-256 in CBC mode with PKCS#7 padding over UTF-8 text, and the digit text in which the cipher bytes are
/// stored: every byte as exactly three decimal digits, concatenated. Feed entries, join requests and the
/// device wallet records all use this one form.
/// </summary>
public sealed class DigitCipher
{
    private static readonly UTF8Encoding strictUtf8 = new(false, true);
    private readonly byte[] key;
    private readonly byte[] vector;

    public DigitCipher(byte[] key, byte[] vector)
    {
        if (key == null || key.Length != 32) throw new ArgumentException("The key needs 32 bytes", nameof(key));
        if (vector == null || vector.Length != 16) throw new ArgumentException("The vector needs 16 bytes", nameof(vector));
        this.key = (byte[])key.Clone();
        this.vector = (byte[])vector.Clone();
    }

    /// <summary>The text's UTF-8 bytes, encrypted and padded to whole 16-byte blocks.</summary>
    public byte[] Encrypt(string? text)
    {
        using var aes = Aes.Create();
        aes.Key = key;
        return aes.EncryptCbc(strictUtf8.GetBytes(text ?? ""), vector, PaddingMode.PKCS7);
    }

    /// <summary>Decrypts, strips the padding and decodes UTF-8. Bad padding or another key throws
    /// <see cref="CryptographicException"/>, as do bytes that are not UTF-8 text.</summary>
    public string Decrypt(byte[] encrypted)
    {
        ArgumentNullException.ThrowIfNull(encrypted);
        using var aes = Aes.Create();
        aes.Key = key;
        var plain = aes.DecryptCbc(encrypted, vector, PaddingMode.PKCS7);
        try
        {
            return strictUtf8.GetString(plain);
        }
        catch (DecoderFallbackException e)
        {
            throw new CryptographicException("Decrypted body is not UTF-8 text.", e);
        }
    }

    public string EncryptToDigits(string? text) => ToDigits(Encrypt(text));

    public string DecryptDigits(string text) => Decrypt(FromDigits(text));

    /// <summary>Every byte as exactly three decimal digits, concatenated.</summary>
    public static string ToDigits(byte[] bytes)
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

    /// <summary>Reads consecutive groups of three decimal digits, one byte per group. Throws
    /// <see cref="FormatException"/> for an empty text, a length that is not a multiple of three, a character
    /// that is not a digit, or a group above 255.</summary>
    public static byte[] FromDigits(string? text)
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

    /// <summary>A fresh random 256-bit key.</summary>
    public static byte[] GenerateKey()
    {
        using var aes = Aes.Create();
        aes.KeySize = 256;
        aes.GenerateKey();
        return aes.Key;
    }

    /// <summary>A fresh random 16-byte vector.</summary>
    public static byte[] GenerateVector()
    {
        using var aes = Aes.Create();
        aes.GenerateIV();
        return aes.IV;
    }
}
