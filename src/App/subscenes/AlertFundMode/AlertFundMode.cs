namespace CardTable;

/// <summary>The fund-mode dialog's entry point. Without a coin wallet on this build the game is ad-supported,
/// so it goes straight on to the game chooser.</summary>
public static partial class AlertFundMode
{
    public static int showRequests;

    public static void Show(Component? sender)
    {
        showRequests++;
        Game.gameFundMode = Game.GameFundMode.AD_SUPPORTED;
        SelectGameMain.Show(sender);
    }
}
