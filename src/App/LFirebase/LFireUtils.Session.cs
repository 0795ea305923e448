namespace CardTable;

public static partial class LFireUtils
{
    /// <summary>The per-run join key: four random capital letters, made once and kept until the process ends.</summary>
    public static string? kFireRivoUserSessionKey;

    /// <summary>The join key, "" before it is made.</summary>
    public static string rivoUserSessionKey => kFireRivoUserSessionKey ?? "";

    /// <summary>Makes the join key when there is none yet (the key itself is never logged).</summary>
    public static void CreateFireRivoUserSessionKey()
    {
        if (string.IsNullOrEmpty(kFireRivoUserSessionKey)) kFireRivoUserSessionKey = RivoUtils.RandomString(4);
    }
}
