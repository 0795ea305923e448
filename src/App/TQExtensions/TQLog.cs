namespace CardTable;

/// <summary>Debug, error and exception lines, each behind a debug switch (all off in a release build).
/// Placeholder surface: the core-services work fills in the exact line formats.</summary>
public static class TQLog
{
    public static void Debug(object? message, object? context = null) => PlatformLog.Info(message?.ToString() ?? "");
    public static void Error(object? message, object? context = null) => PlatformLog.Error(message?.ToString() ?? "");
    public static void Exception(Exception e) => PlatformLog.Exception(e);
    public static void Exception(Exception e, string? action, string? label) => PlatformLog.Exception(e);
}
