namespace CardTable;

/// <summary>Analytics events. Placeholder surface: the core-services work fills in naming, cleaning and the sink.</summary>
public static class TQAnalytics
{
    public static string catPopUp = "PopUp";
    public static int exceptionsCount;

    public static void Event(string? category, string? action) { }
    public static void Event(string? category, string? action, string? label) { }
    public static void Event(string? category, string? action, int value) { }
    public static void Event(string? category, string? action, string? label, int value) { }
    public static void Exception(Exception ex, string? action, string? label) { exceptionsCount++; TQLog.Exception(ex, action, label); }
    public static void ErrorEvnt(string? clss, string? funcnn, string? detail) { }
    public static void DBErrEvent(string? category, string? action, string? errorMsg) { }
}
