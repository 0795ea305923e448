namespace CardTable;

/// <summary>The welcome and sign-in notice. It is not shown in this edition: <see cref="Show"/> opens nothing.</summary>
public static class AlertWelcome
{
    public const string eventAction = "Welcome";
    public const string ShowWelcomeKey = "ShowWelcomeKey";

    public static bool Show(Component? sender)
    {
        TQLog.Debug("ShowWelcome()");
        return false;
    }
}
