using CardTable.App.Tests.Dialogs;

namespace CardTable.App.Tests.Shell2;

/// <summary>The dialog test engine plus a fixed clock, the built-in configuration, a reachable network and
/// the desktop link opener recorded instead of started.</summary>
public abstract class ShellTestBase : DialogTestBase
{
    protected static readonly DateTime start = new(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc);
    protected DateTime now = start;

    protected ShellTestBase()
    {
        Clock.SetFixed(now);
        Device.launchExternal = false;
        Device.reachabilityOverride = true;
    }

    protected void Advance(TimeSpan span)
    {
        now += span;
        Clock.SetFixed(now);
    }

    protected static AppPrefModel.Root Prefs => AppPrefModel.curPrefs!;

    /// <summary>The live components of a kind under a screen.</summary>
    protected static List<T> Under<T>(Component screen) where T : Component =>
        screen.gameObject.GetComponentsInChildren<T>(true).Where(c => Component.IsAlive(c)).ToList();

    protected bool HasEvent(string name) => Events.Contains(name);

}
