namespace CardTable;

/// <summary>The coin wallet.</summary>
public static class PellumData
{
    /// <summary>The player's coin balance over the device wallet records.</summary>
    public static long totalCoins() => 0;
}
