namespace CardTable;

// Stand-in for the landing page's share and re-theme, with the members the table and the theme selector
// call. It is replaced by the real page as it lands; until then a call does nothing.

public static class LandingPage
{
    public static void PerformShare() { }
    public static void ThemeChangedBase(object? sender) { }
}
