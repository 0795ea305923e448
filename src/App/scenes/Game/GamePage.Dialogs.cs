namespace CardTable;

/// <summary>The table's dialogs: each opens under the table, and the table asks whether it is open.</summary>
public partial class GamePage
{
    private static bool Open(Behaviour? instance) => instance != null && IsAlive(instance);

    public void OpenBidDialog() => AlertBid.Show(this);
    public bool IsBidDialogOpen() => Open(AlertBid.curInstance);
    /// <summary>Opens the trump chooser. The bidding is over by then, so its bubbles ("Pass" and the bids) go
    /// rather than linger behind the dialog.</summary>
    public void OpenTrumpDialog()
    {
        foreach (var w in SeatWidgets()) w.HideMsg();
        AlertSelectTrump.Show(this);
    }

    public bool IsTrumpDialogOpen() => Open(AlertSelectTrump.curInstance);
    public void OpenRoundSummary(bool isIntermediateReview) => AlertRoundOver.Show(this, isIntermediateReview);
    public bool IsRoundSummaryOpen() => Open(AlertRoundOver.curInstance);
    public void OpenNewGameDialog() => AlertNewGame.Show(this);
    public bool IsNewGameDialogOpen() => Open(AlertNewGame.curInstance);
    public void OpenSettingsDialog() => AlertSettings.Show(this, cardsContainerPanel?.parent);
    public void OpenRoundMovesDialog() => AlertRoundMoves.Show(this);
    public void OpenChatDialog() => AlertChat.Show(this);
    public void OpenRulesDialog() => AlertRules.Show(this);
    public void OpenShare() => LandingPage.PerformShare();

    /// <summary>Closes every table dialog but the one named.</summary>
    public static void DismissPopups(PopupAlert keep)
    {
        if (keep != PopupAlert.Bid) Safe(AlertBid.DismissMe);
        if (keep != PopupAlert.Chat) Safe(AlertChat.DismissMe);
        if (keep != PopupAlert.Rules) Safe(AlertRules.DismissMe);
        if (keep != PopupAlert.NewGame) Safe(AlertNewGame.DismissMe);
        if (keep != PopupAlert.ThemeSelector) Safe(AlertThemeSelector.DismissMe);
        if (keep != PopupAlert.RoundSummary) Safe(AlertRoundOver.DismissMe);
        if (keep != PopupAlert.Trump) Safe(AlertSelectTrump.DismissMe);
    }

    private static void Safe(Action a)
    {
        try { a(); }
        catch (Exception e) { TQAnalytics.Exception(e, category, "DismissPopups"); }
    }
}
