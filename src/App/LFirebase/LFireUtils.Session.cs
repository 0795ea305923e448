namespace CardTable;

public static partial class LFireUtils
{
    /// <summary>The per-run join key: four random capital letters, made once by the consent scene.</summary>
    public static string rivoUserSessionKey = "";

    public static void CreateFireRivoUserSessionKey() => rivoUserSessionKey = RivoUtils.RandomString(4);
}
