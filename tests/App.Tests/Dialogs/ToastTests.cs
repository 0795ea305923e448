/*
 * Tests the short messages shown over a screen: first the pure functions for position, duration
 * and fade, then live toasts driven by engine frames. Show needs an active sender, a parent and a
 * registered template; when one is lacking it returns null and logs a line. A live toast is a
 * child of the given parent, so it ends when its time runs out or when its parent is destroyed.
 */
using System.Numerics;

namespace CardTable.App.Tests.Dialogs;

[Collection("Engine")]
public sealed class ToastTests : DialogTestBase
{
    /// <summary>
    /// The last row casts a number that is tested as an unknown position and falls back to the
    /// middle.
    /// </summary>
    [Theory]
    [InlineData(AlertToast.Position.Top, 200)]
    [InlineData(AlertToast.Position.Middle, 0)]
    [InlineData(AlertToast.Position.Bottom, -200)]
    [InlineData((AlertToast.Position)9, 0)]
    public void Positions_sit_above_or_below_the_parent(AlertToast.Position position, float y)
    {
        Assert.Equal(new Vector3(0, y, 0), AlertToast.VectorForPosition(position));
    }

    /// <summary>
    /// An unknown kind falls back to 2 seconds, a length that none of the three named kinds has.
    /// </summary>
    [Theory]
    [InlineData(AlertToast.Duration.Short, 1.0f)]
    [InlineData(AlertToast.Duration.Normal, 3.5f)]
    [InlineData(AlertToast.Duration.Large, 5.5f)]
    [InlineData((AlertToast.Duration)7, 2.0f)]
    public void Durations_by_kind(AlertToast.Duration kind, float seconds)
    {
        Assert.Equal(seconds, AlertToast.DurationForState(kind));
    }

    /// <summary>
    /// The same number means different things: as an index, 0, 1, 2 are top, middle, bottom; as a
    /// seat, 1 is top and 3 is bottom. Any other tested value gives the middle.
    /// </summary>
    [Theory]
    [InlineData(0, AlertToast.Position.Top, AlertToast.Position.Middle)]
    [InlineData(1, AlertToast.Position.Middle, AlertToast.Position.Top)]
    [InlineData(2, AlertToast.Position.Bottom, AlertToast.Position.Middle)]
    [InlineData(3, AlertToast.Position.Middle, AlertToast.Position.Bottom)]
    [InlineData(-1, AlertToast.Position.Middle, AlertToast.Position.Middle)]
    public void Index_and_seat_positions(int value, AlertToast.Position byIndex, AlertToast.Position bySeat)
    {
        Assert.Equal(byIndex, AlertToast.PositionForIndex(value));
        Assert.Equal(bySeat, AlertToast.PositionForSeat(value));
    }

    /// <summary>
    /// Alpha rises as t / 0.5, holds at 1, then falls as (total - t) / 0.5. At 3.25 of 3.5 seconds
    /// it is 0.25 / 0.5 = 0.5. A toast of one second has no plateau: it reaches 1 at 0.5 and starts
    /// to fade at once.
    /// </summary>
    [Theory]
    [InlineData(0f, 3.5f, 0f)]
    [InlineData(0.25f, 3.5f, 0.5f)]
    [InlineData(1f, 3.5f, 1f)]
    [InlineData(3.25f, 3.5f, 0.5f)]
    [InlineData(0.5f, 1f, 1f)]
    [InlineData(0.75f, 1f, 0.5f)]
    public void Background_fades_in_and_out_over_half_a_second(float t, float total, float alpha)
    {
        Assert.Equal(alpha, AlertToast.FadeAlpha(t, total), 3);
    }

    /// <summary>
    /// Unlike the single-instance dialogs, toasts do not refuse one another. Top is 200 above and
    /// bottom 200 below the same parent, so the parent's own position cancels out and the gap is
    /// 400.
    /// </summary>
    [Fact]
    public void Three_toasts_stack_and_top_and_bottom_sit_400_apart()
    {
        var screen = MakeScreen();
        var top = AlertToast.Show(screen, "one", screen.transform, AlertToast.Position.Top, AlertToast.Duration.Normal);
        var mid = AlertToast.Show(screen, "two", screen.transform);
        var bottom = AlertToast.Show(screen, "three", screen.transform, AlertToast.Position.Bottom, AlertToast.Duration.Large);
        Engine.Step();
        var all = screen.gameObject.GetComponentsInChildren<AlertToast>();
        Assert.Equal(3, all.Count);
        Assert.Equal(400f, top!.transform.position.Y - bottom!.transform.position.Y, 3);
        Assert.Equal("two", mid!.message!.text);
        Assert.Equal(AlertToast.Duration.Large, bottom.totTime);
    }

    /// <summary>
    /// The lifetime is measured in stepped frames, not wall-clock time: at 0.125 per frame the
    /// three kinds take 8, 28 and 44 frames. The limit of 1000 frames keeps a toast that never dies
    /// from hanging the test.
    /// </summary>
    [Theory]
    [InlineData(AlertToast.Duration.Short, 1.0f)]
    [InlineData(AlertToast.Duration.Normal, 3.5f)]
    [InlineData(AlertToast.Duration.Large, 5.5f)]
    public void A_toast_lives_its_duration_in_frame_time(AlertToast.Duration kind, float seconds)
    {
        var screen = MakeScreen();
        var toast = AlertToast.Show(screen, "hello", screen.transform, AlertToast.Position.Middle, kind)!;
        const float dt = 0.125f; // exact in binary, so the sum of frames is exact
        int frames = 0;
        while (Component.IsAlive(toast) && frames < 1000)
        {
            Engine.Step(1, dt);
            frames++;
        }
        Assert.Equal(seconds, frames * dt, 2);
    }

    /// <summary>
    /// Only the parent dialog is destroyed, long before the toast's own time is up, while the
    /// sender's screen stays alive.
    /// </summary>
    [Fact]
    public void A_toast_goes_with_its_parent()
    {
        var screen = MakeScreen();
        var dialog = new GameObject("Dialog", screen.transform);
        var toast = AlertToast.Show(screen, "bye", dialog.transform)!;
        Engine.Step();
        GameObject.Destroy(dialog);
        Engine.Step();
        Assert.False(Component.IsAlive(toast));
    }

    /// <summary>
    /// The overload without a sender relies on the current page. No screen is made here, so an
    /// empty list of scene roots proves that nothing was created.
    /// </summary>
    [Fact]
    public void No_active_screen_shows_nothing_and_says_so()
    {
        GamePage.curInstance = null;
        AlertToast.Show("nobody sees this");
        Assert.Contains("ShowToast: View is Null", Lines);
        var roots = new List<GameObject>();
        SceneManager.GetRoots(roots);
        Assert.Empty(roots);
    }

    /// <summary>
    /// The missing parent is tried while the screen is still active and the inactive sender with a
    /// valid parent, so each cause is tested alone. Both write the same line, hence the count of 2.
    /// </summary>
    [Fact]
    public void Inactive_sender_or_missing_parent_shows_nothing()
    {
        var screen = MakeScreen();
        Assert.Null(AlertToast.Show(screen, "x", null));
        screen.gameObject.SetActive(false);
        Assert.Null(AlertToast.Show(screen, "x", screen.transform));
        Assert.Equal(2, CountLines("ShowMsg: Cant. No screen to display"));
    }

    /// <summary>
    /// Sender and parent are valid here, so the cleared template is the only reason for the
    /// refusal.
    /// </summary>
    [Fact]
    public void Missing_template_is_reported_and_shows_nothing()
    {
        Resources.Clear();
        var screen = MakeScreen();
        Assert.Null(AlertToast.Show(screen, "x", screen.transform));
        Assert.Contains("Error: ShowMsg: Prefab not found", Lines);
    }
}
