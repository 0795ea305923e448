namespace CardTable;

/// <summary>Crash-reporter state keys; the key's name is the member's name.</summary>
public enum AppLearnState
{
    Multiplayer = 0,
    GameType = 1,
}

/// <summary>Where the rules' log lines and error reports go: the app's log switches, console and analytics.</summary>
public interface IRulesLogSink
{
    /// <summary>Debug lines are written; callers that build a line's text ask first.</summary>
    bool debugOn { get; }

    /// <summary>The computer players explain each move.</summary>
    bool aiMoveLog { get; }

    /// <summary>The computer players report what they learn about the other hands.</summary>
    bool aiPlrDataLog { get; }

    void Debug(string message);

    /// <summary>A line on the console, whatever the debug switch says (callers check their own switch).</summary>
    void Info(string line);

    void ErrorEvnt(string? clss, string? funcnn, string? detail);

    void Exception(Exception e, string? action, string? label);

    void Event(string? category, string? action, int value);

    void AddAppStateForLearning(AppLearnState state, string? value);
}

/// <summary>The rules' one way to log and report. Until the app sets a sink nothing is written.</summary>
public static class RulesLog
{
    private sealed class Silent : IRulesLogSink
    {
        public bool debugOn => false;
        public bool aiMoveLog => false;
        public bool aiPlrDataLog => false;
        public void Debug(string message) { }
        public void Info(string line) { }
        public void ErrorEvnt(string? clss, string? funcnn, string? detail) { }
        public void Exception(Exception e, string? action, string? label) { }
        public void Event(string? category, string? action, int value) { }
        public void AddAppStateForLearning(AppLearnState state, string? value) { }
    }

    public static IRulesLogSink sink = new Silent();

    public static bool debugOn => sink.debugOn;
    public static bool aiMoveLog => sink.aiMoveLog;
    public static bool aiPlrDataLog => sink.aiPlrDataLog;

    public static void Debug(string message) => sink.Debug(message);
    public static void Info(string line) => sink.Info(line);
    public static void ErrorEvnt(string? clss, string? funcnn, string? detail) => sink.ErrorEvnt(clss, funcnn, detail);
    public static void Exception(Exception e, string? action, string? label) => sink.Exception(e, action, label);
    public static void Event(string? category, string? action, int value) => sink.Event(category, action, value);
    public static void AddAppStateForLearning(AppLearnState state, string? value) => sink.AddAppStateForLearning(state, value);
}
