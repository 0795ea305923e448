namespace CardTable.Platform;

/// <summary>The size a window opens at on a screen: the canvas's own size where the screen has room for it, else
/// as much of the screen as is left beside the window manager's bars and the window's frame, in the canvas's
/// proportion.</summary>
public static class WindowPlacement
{
    /// <summary>Parts of the screen's width and height a window may take (the rest is for panels and frames).</summary>
    public const float UsableWidth = 0.94f, UsableHeight = 0.88f;

    /// <summary>The window size for a screen of <paramref name="screenWidth"/> x <paramref name="screenHeight"/>
    /// pixels; an unknown screen (a side of 0 or less) gets the preferred size.</summary>
    public static (int width, int height) Fit(int screenWidth, int screenHeight, int preferredWidth = 1200, int preferredHeight = 800)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || preferredWidth <= 0 || preferredHeight <= 0) return (preferredWidth, preferredHeight);
        float scale = MathF.Min(1f, MathF.Min(screenWidth * UsableWidth / preferredWidth, screenHeight * UsableHeight / preferredHeight));
        return (Math.Max(1, (int)MathF.Floor(preferredWidth * scale)), Math.Max(1, (int)MathF.Floor(preferredHeight * scale)));
    }
}
