/*
 * Exercises what changes with time: clips played by triggers, tweens, a particle effect and audio
 * sources. Each test builds its objects, advances frames with Engine.Step, then reads transforms,
 * recorded draws or the list of clips the headless audio was asked to play. Frame counts stand for
 * time here, with a default step of a sixtieth of a second, so a changed duration or step count
 * moves the expected values. One audio test replaces the fixture's backend to see how a source
 * behaves without a working device.
 */
using System.Numerics;

namespace CardTable.Platform.Tests.Ui;

[Collection("Engine")]
public class UiAnimationTests : UiFixture
{
    [Fact]
    public void A_trigger_plays_its_clip_over_frame_time_and_is_recorded()
    {
        // The log is static and outlives a test, so it is emptied for index 0 to be this test's
        // first trigger.
        Animator.triggerLog.Clear();
        var pages = UiBuild.Rect("Pages", canvas.transform, Vector2.Zero, new Vector2(1200, 800));
        var landing = UiBuild.Rect("LandingPage", pages.transform, Vector2.Zero, new Vector2(1200, 800));
        var game = UiBuild.Rect("GamePage", pages.transform, Vector2.Zero, new Vector2(1200, 800));
        // Hidden at first, so that the clip's key at time 0 is what shows it.
        game.SetActive(false);
        var anim = pages.AddComponent<Animator>();
        anim.AddTrigger("LaunchGamePage", new AnimationClip("ShowGame")
            .SetActive("GamePage", 0, true)
            .Position("GamePage", (0f, new Vector3(1200, 0, 0)), (0.5f, Vector3.Zero))
            .SetActive("LandingPage", 0.5f, false));
        Engine.Step();

        // Keys at time 0 take effect inside SetTrigger: the page is active and at x 1200 before
        // another frame runs.
        anim.SetTrigger("LaunchGamePage");
        Assert.True(game.activeSelf);
        Assert.Equal(1200f, game.transform.localPosition.X);
        // 15 frames are 0.25 s, half of the 0.5 s slide, so x is halfway from 1200 to 0. The
        // landing page's key at 0.5 s has not been reached.
        Engine.Step(15, 1f / 60f);
        Assert.Equal(600f, game.transform.localPosition.X, 2);
        Assert.True(landing.activeSelf);
        Engine.Step(15, 1f / 60f);
        Assert.Equal(0f, game.transform.localPosition.X, 2);
        Assert.False(landing.activeSelf);
        Assert.False(anim.isPlaying);

        // No clip was added under this name, yet the trigger is still recorded.
        anim.SetTrigger("Default");
        Assert.Equal(new[] { "LaunchGamePage", "Default" }, anim.firedTriggers);
        Assert.Equal(("Pages", "LaunchGamePage"), Animator.triggerLog[0]);
    }

    [Fact]
    public void Firing_a_trigger_again_restarts_the_clip_and_alpha_drives_a_group()
    {
        var bubble = UiBuild.Image("Bubble", canvas.transform, Vector2.Zero, new Vector2(100, 50));
        var group = bubble.gameObject.AddComponent<CanvasGroup>();
        var anim = bubble.gameObject.AddComponent<Animator>();
        int ends = 0;
        anim.onClipFinished.AddListener(_ => ends++);
        // The empty path addresses the animator's own object, here the bubble that carries the
        // group.
        anim.AddTrigger("ShowMsgBubble", new AnimationClip("Pop")
            .Scale("", (0f, Vector3.Zero), (0.2f, Vector3.One))
            .Alpha("", (0f, 0f), (0.2f, 1f)));
        Engine.Step();
        anim.SetTrigger("ShowMsgBubble");
        // 6 frames are 0.1 s of a 0.2 s clip, hence alpha 0.5.
        Engine.Step(6);
        Assert.Equal(0.5f, group.alpha, 2);
        // Fired again halfway, the clip goes back to its first keys at once. The interrupted run
        // does not count as finished, which is why ends is 1 and not 2.
        anim.SetTrigger("ShowMsgBubble");
        Assert.Equal(0f, group.alpha);
        Engine.Step(20);
        Assert.Equal(1f, group.alpha);
        Assert.Equal(Vector3.One, bubble.transform.localScale);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void A_tween_reaches_its_end_exactly_and_stops_with_its_object()
    {
        var card = UiBuild.Image("Card", canvas.transform, Vector2.Zero, new Vector2(70, 100));
        bool done = false;
        // 0.25 s is 15 frames: after 10 the callback has not run, after 20 it has. The end
        // position is compared without a tolerance, so the last step must set the target itself
        // and not an eased value near it.
        Tweens.MoveLocal(card.transform, new Vector3(100, 50, 0), 0.25f, Ease.OutQuad, () => done = true);
        Engine.Step(10);
        Assert.False(done);
        Engine.Step(10);
        Assert.True(done);
        Assert.Equal(new Vector3(100, 50, 0), card.transform.localPosition);

        var t = Tweens.Fade(card, 0f, 1f);
        GameObject.Destroy(card.gameObject);
        // 5 frames are far short of the fade's one second, so only the loss of its object can have
        // finished it.
        Engine.Step(5);
        Assert.True(t.isDone);
    }

    [Fact]
    public void A_killed_tween_can_jump_to_its_end()
    {
        var card = UiBuild.Image("Card", canvas.transform, Vector2.Zero, new Vector2(70, 100));
        var t = Tweens.RotateLocal(card.transform, new Vector3(0, 0, 350), 1f);
        Engine.Step(30);
        // the shortest way from 0 to 350 is ten degrees backwards
        Assert.InRange(card.transform.localEulerAngles.Z, 350f, 360f);
        // Completing sets the end value at once. The 60 frames stepped afterwards would show a
        // tween that was still running.
        t.Kill(complete: true);
        Assert.Equal(350f, card.transform.localEulerAngles.Z, 2);
        Engine.Step(60);
        Assert.Equal(350f, card.transform.localEulerAngles.Z, 2);
    }

    [Fact]
    public void A_sparkle_plays_when_shown_fades_out_and_stops()
    {
        var spark = UiBuild.Rect("Magic", canvas.transform, Vector2.Zero, new Vector2(10, 10));
        // Inactive while the component is added and set up, so that count and duration are in
        // place before showing the object starts the effect.
        spark.SetActive(false);
        var fx = spark.AddComponent<ParticleEffect>();
        fx.count = 6;
        fx.duration = 0.5f;
        spark.SetActive(true);
        Engine.Step();
        var first = Draws("quad").ToList();
        Assert.Equal(6, first.Count);
        Engine.Step(15);
        var later = Draws("quad").ToList();
        Assert.True(later[0].color.a < first[0].color.a);
        // (600, 400) is the middle of the canvas, where the effect sits, so a growing distance
        // means the particles fly outwards.
        Assert.True(Vector2.Distance(later[0].quad.Center, new Vector2(600, 400)) > Vector2.Distance(first[0].quad.Center, new Vector2(600, 400)));
        // 46 frames in all, about 0.77 s, are past the 0.5 s duration.
        Engine.Step(30);
        Assert.False(fx.isPlaying);
        Assert.Empty(Draws("quad"));

        fx.Play();
        Engine.Step();
        Assert.Equal(6, Draws("quad").Count());
        spark.SetActive(false);
        Assert.False(fx.isPlaying);
    }
}

[Collection("Engine")]
public class UiAudioTests : UiFixture
{
    /// <summary>
    /// Builds a sine tone at 8000 samples a second, so 0.5 s gives 4000 samples. The length is also
    /// handed to the clip directly, and both must agree for the timing checks to make sense.
    /// </summary>
    private static AudioClip Clip(string name, float seconds)
    {
        var samples = new float[(int)(8000 * seconds)];
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.3f) * 0.5f;
        return new AudioClip(name, Wav.FromSamples(samples, 8000), seconds);
    }

    [Fact]
    public void One_shots_overlap_and_the_source_plays_until_the_last_ends()
    {
        var src = new GameObject("Sfx").AddComponent<AudioSource>();
        src.PlayOneShot(Clip("card_move_1", 0.5f));
        src.PlayOneShot(Clip("btn_click_1", 0.1f));
        Assert.True(src.isPlaying);
        Assert.Equal(new[] { "card_move_1", "btn_click_1" }, backend.audio.played);
        // At 0.2 s the short clip is over and the long one still sounds. 20 frames more make 0.53
        // s, past the end of both.
        Engine.Step(12);
        Assert.True(src.isPlaying);
        Engine.Step(20);
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void Music_loops_until_stopped_and_stops_with_its_object()
    {
        var src = new GameObject("Music").AddComponent<AudioSource>();
        src.clip = Clip("music", 0.2f);
        src.loop = true;
        src.Play();
        // Two seconds are ten times the clip's length, so only looping keeps it playing.
        Engine.Step(120);
        Assert.True(src.isPlaying);
        src.Play();
        Assert.Equal(new[] { "music", "music" }, backend.audio.played);
        GameObject.Destroy(src.gameObject);
        Engine.Step();
        // Voices 1 and 2 belong to the two Play calls. Neither may outlive the source's object.
        Assert.False(backend.audio.IsPlaying(1));
        Assert.False(backend.audio.IsPlaying(2));
    }

    /// <summary>
    /// Reports itself unavailable and hands out voice 0, with nothing ever playing.
    /// </summary>
    private sealed class NoDevice : IAudioBackend
    {
        public bool isAvailable => false;
        public int Play(AudioClip clip, float volume, bool loop) => 0;
        public void Stop(int voice) { }
        public bool IsPlaying(int voice) => false;
        public void Update() { }
    }

    /// <summary>
    /// Claims to be available but throws from each voice call, as a device lost in use might. The
    /// test passes only if the exceptions are caught before they reach the caller.
    /// </summary>
    private sealed class Broken : IAudioBackend
    {
        public bool isAvailable => true;
        public int Play(AudioClip clip, float volume, bool loop) => throw new InvalidOperationException("device lost");
        public void Stop(int voice) => throw new InvalidOperationException("device lost");
        public bool IsPlaying(int voice) => throw new InvalidOperationException("device lost");
        public void Update() { }
    }

    /// <summary>
    /// Takes everything but audio from a headless backend, so that frames still run as usual.
    /// </summary>
    private sealed class Backend(IAudioBackend audio) : IBackend
    {
        private readonly HeadlessBackend inner = new();
        public IRenderer Renderer => inner.Renderer;
        public IInput Input => inner.Input;
        public IAudioBackend Audio => audio;
        public bool ShouldClose => false;
        public Vector2 ScreenSize => inner.ScreenSize;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_working_device_playing_is_silent_and_never_throws(bool broken)
    {
        // The flag is static, so the old value is put back in the finally block even when an
        // assertion fails.
        var wasWriting = PlatformLog.writeToConsole;
        PlatformLog.writeToConsole = false;
        try
        {
            // From here the engine no longer uses the fixture's backend, so the checks read the
            // source and not backend.audio.
            Engine.Initialize(new Backend(broken ? new Broken() : new NoDevice()));
            var src = new GameObject("Sfx").AddComponent<AudioSource>();
            src.clip = Clip("music", 1f);
            src.loop = true;
            src.Play();
            src.PlayOneShot(Clip("btn", 0.1f));
            // A missing clip must be ignored too, and not throw.
            src.PlayOneShot(null);
            Engine.Step(3);
            Assert.False(src.isPlaying);
            src.Stop();
        }
        finally
        {
            PlatformLog.writeToConsole = wasWriting;
        }
    }

    [Fact]
    public void A_muted_source_still_plays_its_clips_at_no_volume()
    {
        var src = new GameObject("Sfx").AddComponent<AudioSource>();
        src.mute = true;
        // Muting does not skip the clip: the backend is still asked to play it, and the source
        // counts as playing for its length.
        src.PlayOneShot(Clip("btn_click_1", 0.1f));
        Assert.Equal(new[] { "btn_click_1" }, backend.audio.played);
        Assert.True(src.isPlaying);
    }
}
