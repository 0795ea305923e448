/*
 * Checks FrameRecord, which decides whether the frame just drawn matches the one before it. A test
 * calls Begin, draws into frame, and End returns true if the picture is the same. Draw produces a
 * standard frame with at most one difference, so a failing case names the detail the comparison
 * missed.
 */
using System.Numerics;
using CardTable.Platform;

namespace CardTable.Platform.Tests;

/// <summary>How a window tells a frame that shows something new from one that shows the same picture again.</summary>
public class FrameRecordTests
{
    /// <summary>
    /// Shared by all frames, so a difference in sprite or font comes from the change asked for and
    /// not from a new object.
    /// </summary>
    private static readonly Sprite card = Sprite.Solid("card"), other = Sprite.Solid("other");
    private static readonly FontAsset font = new("font", null);

    private static Quad Box(float x) => new(new Vector2(x, 0), new Vector2(x + 10, 0), new Vector2(x + 10, 20), new Vector2(x, 20));

    /// <summary>One frame's calls; <paramref name="change"/> names the one thing that differs from the standard frame.</summary>
    private static void Draw(DrawList list, string change)
    {
        list.AddPushClip(new RectF(0, 0, change == "clip" ? 101 : 100, 100));
        var q = Box(change == "corner" ? 1 : 0);
        if (change == "uv") q.uv = new RectF(0, 0, 0.5f, 1);
        list.AddQuad(change == "sprite" ? other : card, q, change == "tint" ? new Color(1, 1, 1, 0.99f) : Color.white);
        list.AddText(change == "font" ? null : font, change == "text" ? "Round 4" : "Round 3", new Vector2(5, change == "text place" ? 51 : 50),
            change == "size" ? 21 : 20, Color.black);
        if (change != "pop") list.AddPopClip();
        if (change == "extra") list.AddQuad(null, Box(50), Color.red);
    }

    [Theory]
    [InlineData("clip")]
    [InlineData("corner")]
    [InlineData("uv")]
    [InlineData("sprite")]
    [InlineData("tint")]
    [InlineData("font")]
    [InlineData("text")]
    [InlineData("text place")]
    [InlineData("size")]
    [InlineData("pop")]
    [InlineData("extra")]
    public void A_frame_that_differs_in_any_call_is_new(string change)
    {
        // Three frames: standard, changed, changed again. The third must count as the same, which
        // shows that the changed frame has become the one compared against. Begin alone moves to
        // the next frame; End is not needed for the first.
        var frames = new FrameRecord();
        frames.Begin();
        Draw(frames.frame, "");
        frames.Begin();
        Draw(frames.frame, change);
        Assert.False(frames.End());
        frames.Begin();
        Draw(frames.frame, change);
        Assert.True(frames.End());
    }

    [Fact]
    public void The_same_calls_with_equal_texts_built_anew_show_the_same_picture()
    {
        var frames = new FrameRecord();
        frames.Begin();
        Draw(frames.frame, "");
        frames.Begin();
        frames.frame.AddPushClip(new RectF(0, 0, 100, 100));
        frames.frame.AddQuad(card, Box(0), Color.white);
        // Builds "Round 3" at run time as a separate string object, so texts must be compared by
        // content and not by reference.
        frames.frame.AddText(font, string.Concat("Round ", 3.ToString(System.Globalization.CultureInfo.InvariantCulture)), new Vector2(5, 50), 20, Color.black);
        frames.frame.AddPopClip();
        Assert.True(frames.End());
    }

    [Fact]
    public void Calls_that_show_nothing_do_not_make_a_frame_new()
    {
        var frames = new FrameRecord();
        frames.Begin();
        Draw(frames.frame, "");
        frames.Begin();
        Draw(frames.frame, "");
        // A fully transparent quad, an empty text and a text with zero alpha are dropped when
        // added, so the count stays at the standard four.
        frames.frame.AddQuad(card, Box(30), Color.clear);
        frames.frame.AddText(font, "", new Vector2(5, 50), 20, Color.black);
        frames.frame.AddText(font, "hidden", new Vector2(5, 50), 20, Color.white.WithAlpha(0));
        Assert.True(frames.End());
        Assert.Equal(4, frames.frame.count);
    }

    [Fact]
    public void The_first_frame_and_an_emptied_screen_are_new()
    {
        var frames = new FrameRecord();
        frames.Begin();
        Draw(frames.frame, "");
        // With no earlier frame to match, the first must be shown. The empty frame after it is new
        // as well, or the old picture would stay on screen.
        Assert.False(frames.End());
        frames.Begin();
        Assert.False(frames.End());
    }
}
