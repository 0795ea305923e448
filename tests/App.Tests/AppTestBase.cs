namespace CardTable.App.Tests;

/// <summary>
/// The base of every app test fixture: a fresh headless engine with nothing registered, and the dialog
/// templates registered as the program's start-up registers them (<see cref="AppBoot.Start"/>).
/// </summary>
public abstract class AppTestBase : IDisposable
{
    public readonly HeadlessBackend backend = new();

    protected AppTestBase()
    {
        Engine.Initialize(backend);
        Resources.Clear();
        TQAlertTemplates.RegisterAll();
    }

    public virtual void Dispose()
    {
        Engine.Reset();
        Resources.Clear();
        GC.SuppressFinalize(this);
    }
}
