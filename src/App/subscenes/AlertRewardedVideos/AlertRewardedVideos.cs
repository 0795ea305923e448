namespace CardTable;

/// <summary>The free-coins dialog's entry point. No rewarded videos are served on this build: a toast says so.</summary>
public static partial class AlertRewardedVideos
{
    public static void Show(Component? sender)
    {
        if (sender == null) return;
        AlertToast.Show(sender, "Free coins are not available right now", sender.transform);
    }
}
