namespace CardTable;

/// <summary>The coin wallet.</summary>
public static class PellumData
{
    /// <summary>The player's coin balance over the device wallet records.</summary>
    public static long totalCoins() => balance;

    private static long balance;

    /// <summary>Adds an amount to the wallet (negative to charge).</summary>
    public static void earnedCoins(long amount) => balance += amount;
}
