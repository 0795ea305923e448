using System.Text;

namespace CardTable;

/// <summary>
/// The key and initialisation vector shared by every client for feed entries and join requests. Every client
/// must hold the same pair; the built-in defaults serve unless the build or the test sets another pair.
/// </summary>
public static class FeedCipherSettings
{
    public static readonly byte[] defaultKey = Encoding.ASCII.GetBytes("RvTq6Kp2Wm9Zc4Hx7Ld1Nf8Bs3Gj5Qa0");
    public static readonly byte[] defaultVector = Encoding.ASCII.GetBytes("Tq4Rv8Lm2Xc6Pz1H");

    private static byte[] key = (byte[])defaultKey.Clone();
    private static byte[] vector = (byte[])defaultVector.Clone();

    /// <summary>A copy of the 32-byte key.</summary>
    public static byte[] Key => (byte[])key.Clone();

    /// <summary>A copy of the 16-byte initialisation vector.</summary>
    public static byte[] Vector => (byte[])vector.Clone();

    /// <summary>Sets another pair; a key that is not 32 bytes or a vector that is not 16 bytes is refused.</summary>
    public static void Set(byte[] newKey, byte[] newVector)
    {
        ArgumentNullException.ThrowIfNull(newKey);
        ArgumentNullException.ThrowIfNull(newVector);
        if (newKey.Length != 32) throw new ArgumentException("The feed key must be 32 bytes.", nameof(newKey));
        if (newVector.Length != 16) throw new ArgumentException("The feed vector must be 16 bytes.", nameof(newVector));
        key = (byte[])newKey.Clone();
        vector = (byte[])newVector.Clone();
    }

    /// <summary>Back to the built-in pair.</summary>
    public static void Reset()
    {
        key = (byte[])defaultKey.Clone();
        vector = (byte[])defaultVector.Clone();
    }
}
