namespace CardTable;

public static partial class LThemeBuilder
{
    /// <summary>The edition's own game type as its number (Dehla Pakad in this edition).</summary>
    private static int EditionGameType() => 3;
}
