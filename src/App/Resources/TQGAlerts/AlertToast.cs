namespace CardTable;

/// <summary>A transient message. Only the members the game model calls are here.</summary>
public partial class AlertToast
{
    public enum Position
    {
        Top = 0,
        Middle = 1,
        Bottom = 2,
    }

    public enum Duration
    {
        Short = 0,
        Normal = 1,
        Large = 2,
    }

    /// <summary>Shows the toast on the active screen.</summary>
    public static void Show(string text, Duration duration, Position position)
    {
        TQLog.Debug("Toast: " + text);
    }
}
