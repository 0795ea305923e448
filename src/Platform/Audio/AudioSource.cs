namespace CardTable.Platform;

/// <summary>
/// Plays clips through the backend's audio. <see cref="Play"/> plays <see cref="clip"/> (looping
/// with <see cref="loop"/>: music), replacing what Play started before; <see cref="PlayOneShot"/>
/// plays a clip once beside everything else, so one-shots overlap. <see cref="isPlaying"/> is true
/// while any sound of this source plays. Muted sources play at volume 0. Without an audio device
/// nothing plays and nothing throws: <see cref="isPlaying"/> then stays false.
/// Disabling or destroying the source stops its sounds.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private readonly List<int> voices = new();
    private int mainVoice;

    public AudioClip? clip;
    public float volume = 1f;
    public bool mute;
    public bool loop;
    /// <summary>Plays <see cref="clip"/> when the source is enabled.</summary>
    public bool playOnAwake;

    public bool isPlaying
    {
        get
        {
            Prune();
            return voices.Count > 0;
        }
    }

    private float EffectiveVolume(float scale) => mute ? 0f : Math.Clamp(volume * scale, 0f, 1f);

    public void Play()
    {
        if (clip == null)
        {
            PlatformLog.Warning($"AudioSource '{SafeName()}': Play without a clip");
            return;
        }
        if (mainVoice != 0)
        {
            StopVoice(mainVoice);
            voices.Remove(mainVoice);
        }
        mainVoice = Start(clip, EffectiveVolume(1f), loop);
    }

    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null)
        {
            PlatformLog.Warning($"AudioSource '{SafeName()}': PlayOneShot without a clip");
            return;
        }
        Start(oneShot, EffectiveVolume(volumeScale), false);
    }

    /// <summary>Stops every sound of this source.</summary>
    public void Stop()
    {
        foreach (var v in voices) StopVoice(v);
        voices.Clear();
        mainVoice = 0;
    }

    private int Start(AudioClip c, float vol, bool looping)
    {
        int voice;
        try { voice = Engine.backend.Audio.Play(c, vol, looping); }
        catch (Exception e)
        {
            PlatformLog.Error($"Audio play failed for '{c.name}': {e.Message}");
            return 0;
        }
        if (voice != 0) voices.Add(voice);
        return voice;
    }

    private static void StopVoice(int voice)
    {
        try { Engine.backend.Audio.Stop(voice); }
        catch (Exception e) { PlatformLog.Error($"Audio stop failed: {e.Message}"); }
    }

    private void Prune()
    {
        var audio = Engine.backend.Audio;
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            bool playing;
            try { playing = audio.IsPlaying(voices[i]); }
            catch (Exception) { playing = false; }
            if (playing) continue;
            if (voices[i] == mainVoice) mainVoice = 0;
            voices.RemoveAt(i);
        }
    }

    protected override void OnEnable()
    {
        if (playOnAwake && clip != null) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void Update() => Prune();

    private string SafeName() => IsDestroyed ? "(destroyed)" : gameObject.name;
}
