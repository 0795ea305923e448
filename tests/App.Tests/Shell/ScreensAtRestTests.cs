namespace CardTable.App.Tests.Shell;

/// <summary>A screen nobody touches settles into frames that draw exactly what the frame before drew, so the window
/// stops drawing; while a screen moves, its frames are new.</summary>
[Collection("Engine")]
public sealed class ScreensAtRestTests : ShellTestBase
{
    /// <summary>Frames among the next <paramref name="frames"/> that drew something other than the frame before.</summary>
    private int NewFrames(int frames)
    {
        int changed = 0;
        for (int i = 0; i < frames; i++)
        {
            Engine.Step();
            if (backend.renderer.lastFrameChanged) changed++;
        }
        return changed;
    }

    [Fact]
    public void The_landing_page_and_the_game_chooser_rest_once_they_have_opened()
    {
        var page = OpenLanding();
        NewFrames(3 * 60);
        Assert.Equal(0, NewFrames(10 * 60));

        SelectGameMain.Show(page);
        Assert.True(NewFrames(30) > 0, "the chooser showed");
        NewFrames(3 * 60);
        Assert.Equal(0, NewFrames(10 * 60));
    }
}
