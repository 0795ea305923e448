namespace CardTable;

/// <summary>The coin wallet and the ownership of theme items. Every theme item is owned.</summary>
public static class PellumData
{
    /// <summary>The player's coin balance over the device wallet records.</summary>
    public static long totalCoins() => balance;

    private static long balance;

    /// <summary>Adds an amount to the wallet (negative to charge).</summary>
    public static void earnedCoins(long amount) => balance += amount;

    /// <summary>1 for every base theme, card front and card back; 0 for a missing or any other id.</summary>
    public static int curLevel(string? itemId)
    {
        if (string.IsNullOrEmpty(itemId)) return 0;
        return InAppCons.IsBaseTheme(itemId) || InAppCons.IsDeckFront(itemId) || InAppCons.IsDeckBack(itemId) ? 1 : 0;
    }

    public static bool haveItem(string? itemId) => curLevel(itemId) > 0;
}
