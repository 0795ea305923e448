/*
 * Sets up and tears down the static engine around a test, and offers a behaviour that records its
 * hooks. The constructor starts the engine on a headless backend, with empty resources and
 * preferences in memory, and gathers error lines in errors; Dispose undoes this after the
 * subclass's Cleanup. Engine state is shared by the whole process, so test classes built on this
 * must not run side by side.
 */
using CardTable.Platform;

namespace CardTable.Platform.Tests;

/// <summary>A fresh headless engine for every test, with log lines captured.</summary>
public abstract class EngineTestBase : IDisposable
{
    protected readonly HeadlessBackend backend = new();
    protected readonly List<string> errors = new();
    /// <summary>
    /// Held in a field so that Dispose removes the very delegate that was added to the static
    /// event.
    /// </summary>
    private readonly Action<PlatformLog.Level, string> listener;

    protected EngineTestBase()
    {
        Engine.Initialize(backend);
        Resources.Clear();
        PlayerPrefs.UseMemory();
        PlatformLog.writeToConsole = false;
        listener = (level, line) => { if (level == PlatformLog.Level.Error) errors.Add(line); };
        PlatformLog.lineWritten += listener;
    }

    /// <summary>Per-test clean-up, before the engine is reset.</summary>
    protected virtual void Cleanup()
    {
    }

    public void Dispose()
    {
        Cleanup();
        PlatformLog.lineWritten -= listener;
        PlatformLog.writeToConsole = true;
        Engine.Reset();
        GC.SuppressFinalize(this);
    }
}

/// <summary>Writes every hook it receives, with the frame number, into a shared journal.</summary>
public class Probe : Behaviour
{
    /// <summary>
    /// Awake and OnEnable of an active object run inside AddComponent, before a caller can set
    /// journal or label; those two entries land in this first list without a prefix.
    /// </summary>
    public List<string> journal = new();
    public string label = "";
    private string P => label.Length > 0 ? label + "." : "";
    protected override void Awake() => journal.Add(P + "Awake");
    protected override void OnEnable() => journal.Add(P + "OnEnable");
    protected override void Start() => journal.Add(P + "Start@" + Time.frameCount);
    protected override void Update() => journal.Add(P + "Update@" + Time.frameCount);
    protected override void LateUpdate() => journal.Add(P + "Late@" + Time.frameCount);
    protected override void OnDisable() => journal.Add(P + "OnDisable");
    protected override void OnDestroy() => journal.Add(P + "OnDestroy");
    protected override void OnApplicationPause(bool paused) => journal.Add(P + "Pause:" + paused);
    protected override void OnApplicationFocus(bool focused) => journal.Add(P + "Focus:" + focused);
    protected override void OnApplicationQuit() => journal.Add(P + "Quit");
}
