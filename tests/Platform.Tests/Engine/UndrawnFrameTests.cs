using System.Numerics;
using CardTable.Platform;

namespace CardTable.Platform.Tests;

/// <summary>A frame run without drawing (a window's first, so that its first picture is of a started scene).</summary>
[Collection("Engine")]
public class UndrawnFrameTests : EngineTestBase
{
    /// <summary>Fills its label in Start, as the screens fill theirs.</summary>
    private sealed class Labeller : Behaviour
    {
        public Text? label;
        protected override void Start() => label!.text = "ready";
    }

    private int completed;

    public UndrawnFrameTests()
    {
        SceneManager.Register("Screen", _ =>
        {
            var canvas = UiBuild.Canvas();
            canvas.AddComponent<Labeller>().label = UiBuild.Text("label", canvas.transform, Vector2.Zero, new Vector2(200, 40), "");
        });
        Engine.frameCompleted += () => completed++;
        SceneManager.LoadScene("Screen");
    }

    [Fact]
    public void A_scene_loaded_in_an_undrawn_frame_shows_started_in_the_first_drawn_one()
    {
        Engine.Tick(1f / 60f, draw: false);
        Assert.NotNull(GameObject.Find("Canvas/label"));
        Assert.Empty(backend.renderer.lastFrame);
        Assert.Equal(0, completed);

        Engine.Tick(1f / 60f);
        Assert.Equal(new[] { "ready" }, backend.renderer.Texts);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Drawn_at_once_the_same_scene_shows_before_its_behaviours_start()
    {
        // what the undrawn frame is for: the frame that loads a scene draws it as built, before Start
        Engine.Tick(1f / 60f);
        Assert.DoesNotContain("ready", backend.renderer.Texts);
        Assert.Equal(1, completed);
    }
}
