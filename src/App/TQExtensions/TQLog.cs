/*
 * Turns messages and exceptions into console lines through PlatformLog, testing a TQDebugSetup
 * switch on each call: mainLog for debug lines, errorLog for errors and exceptions. It does not
 * call TQAnalytics, which lets that class log its own failures here without looping back. A
 * switched-off line is dropped silently.
 */
namespace CardTable;

/// <summary>Debug, error and exception lines on the engine console, each kind behind its debug switch.</summary>
public static class TQLog
{
    /// <summary>Debug lines are written; callers that build a line's text ask first.</summary>
    public static bool debugOn => TQDebugSetup.mainLog;

    public static void Debug(object? message, object? context = null)
    {
        if (!TQDebugSetup.mainLog) return;
        PlatformLog.Info(WithContext(message, context));
    }

    public static void Error(object? message, object? context = null)
    {
        if (!TQDebugSetup.errorLog) return;
        PlatformLog.Error(WithContext(message, context));
    }

    public static void Exception(Exception? e)
    {
        if (!TQDebugSetup.errorLog || e == null) return;
        PlatformLog.Info("--- Exception: " + e.Message + " :Source " + (e.Source ?? "") + "----");
        PlatformLog.Exception(e);
    }

    public static void Exception(Exception? e, string? action, string? label)
    {
        if (!TQDebugSetup.errorLog || e == null) return;
        PlatformLog.Info("--- Exception: " + action + " : " + label + " :Message " + e.Message + " :Source " + (e.Source ?? "") + "----");
        PlatformLog.Exception(e);
    }

    /// <summary>
    /// Writes the exception's full text and the context as a single error line, while the other two
    /// overloads pass the exception object to PlatformLog after a summary line.
    /// </summary>
    public static void Exception(Exception? e, object? context)
    {
        if (!TQDebugSetup.errorLog || e == null) return;
        PlatformLog.Error(WithContext(e, context));
    }

    private static string WithContext(object? message, object? context)
    {
        // A null message becomes empty text; "Saved" with context "Menu" gives "Saved [Menu]".
        string text = message?.ToString() ?? "";
        return context == null ? text : text + " [" + context + "]";
    }
}
