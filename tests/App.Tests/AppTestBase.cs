namespace CardTable.App.Tests;

/// <summary>
/// The base of every app test fixture: a fresh headless engine, whose reset also puts all of the app's static
/// state back (<see cref="AppState.ResetAll"/>), and the dialog templates registered as the program's start-up
/// registers them (<see cref="AppBoot.Start"/>).
/// </summary>
public abstract class AppTestBase : IDisposable
{
    public readonly HeadlessBackend backend = new();

    protected AppTestBase()
    {
        AppState.Attach();
        Engine.Initialize(backend);
        TQAlertTemplates.RegisterAll();
    }

    public virtual void Dispose()
    {
        Engine.Reset();
        GC.SuppressFinalize(this);
    }
}
