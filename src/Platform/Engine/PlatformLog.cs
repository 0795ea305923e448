namespace CardTable.Platform;

/// <summary>
/// The platform log: lines go to standard error and to any attached listeners (tests read them).
/// </summary>
public static class PlatformLog
{
    public enum Level { Info, Warning, Error }

    public static event Action<Level, string>? lineWritten;

    /// <summary>When false nothing goes to standard error (listeners still hear every line).</summary>
    public static bool writeToConsole = true;

    public static void Info(string message) => Write(Level.Info, message);
    public static void Warning(string message) => Write(Level.Warning, message);
    public static void Error(string message) => Write(Level.Error, message);
    public static void Exception(Exception e) => Write(Level.Error, e.ToString());

    private static void Write(Level level, string message)
    {
        if (writeToConsole)
        {
            try { Console.Error.WriteLine($"[{level}] {message}"); }
            catch (IOException) { }
        }
        lineWritten?.Invoke(level, message);
    }
}
