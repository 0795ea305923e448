using CardTable.Platform;

namespace CardTable.Platform.Tests;

public class WindowPlacementTests
{
    [Theory]
    // room for the whole canvas: its own size
    [InlineData(1920, 1080, 1200, 800)]
    [InlineData(2560, 1440, 1200, 800)]
    // a laptop screen: the height decides, the proportion stays
    [InlineData(1280, 720, 950, 633)]
    [InlineData(1366, 768, 1013, 675)]
    [InlineData(1280, 800, 1056, 704)]
    // a screen turned upright: the width decides
    [InlineData(720, 1280, 676, 451)]
    // an unknown screen: the canvas's size
    [InlineData(0, 0, 1200, 800)]
    public void The_window_fits_the_screen_in_the_canvas_proportion(int screenW, int screenH, int w, int h)
    {
        var (width, height) = WindowPlacement.Fit(screenW, screenH);
        Assert.Equal((w, h), (width, height));
        if (screenW > 0)
        {
            Assert.True(width <= screenW * WindowPlacement.UsableWidth && height <= screenH * WindowPlacement.UsableHeight);
            Assert.InRange(width / (double)height, 1.49, 1.51);
        }
    }
}
