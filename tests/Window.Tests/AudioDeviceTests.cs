namespace CardTable.Window.Tests;

/// <summary>The sound device is open only while something plays: its mixing thread would otherwise keep a core busy.</summary>
[Collection("Window")]
public sealed class AudioDeviceTests
{
    private readonly WindowFixture window;

    public AudioDeviceTests(WindowFixture window) => this.window = window;

    [WindowFact]
    public void TheDeviceClosesWhenSilentAndOpensAgainForTheNextSound()
    {
        var backend = window.Begin();
        var audio = (CardTable.Platform.RaylibBackend.RaylibAudio)backend.Audio;
        var saved = audio.closeAfterSilence;
        try
        {
            audio.closeAfterSilence = TimeSpan.Zero;
            Engine.Step(3);
            Assert.False(audio.isDeviceOpen);

            var samples = new float[2205];
            for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.1f) * 0.2f;
            var clip = new AudioClip("blip", Wav.FromSamples(samples, 44100), 0.05f);
            int voice = audio.Play(clip, 1, false);
            if (!audio.isAvailable)
            {
                Assert.Equal(0, voice);
                Assert.False(audio.isDeviceOpen);
                return;
            }
            Assert.True(audio.isDeviceOpen);
            Assert.True(Engine.StepUntil(() => !audio.isDeviceOpen, 240), "the device stayed open after the sound ended");

            // The clip decoded for the closed device is decoded again for the new one.
            int again = audio.Play(clip, 1, false);
            Assert.NotEqual(0, again);
            Assert.True(audio.IsPlaying(again));
            audio.Stop(again);
        }
        finally
        {
            audio.closeAfterSilence = saved;
        }
    }
}
