namespace CardTable;

// Stand-ins for the settings and theme selector dialogs and the landing page's share, with the members the
// table and its dialogs call. Each is replaced by the real one as it lands; until then a call opens nothing.

public static class AlertSettings
{
    public static void Show(Component? sender, Transform? parent) { }
}

public static class AlertThemeSelector
{
    public enum ThemeEditorType { BASE_AND_COLORS = 0 }

    public static void Show(Component? sender, ThemeEditorType editorType) { }

    public static void DismissMe() { }
}

public static class LandingPage
{
    public static void PerformShare() { }
}
