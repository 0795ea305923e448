using Raylib_cs;

namespace CardTable.Platform.RaylibBackend;

/// <summary>
/// Sounds through raylib's audio device. Each clip is decoded once per opening of the device; every play
/// gets its own alias, so the same clip can overlap itself. Loops restart when they end. The device is
/// opened by the first sound and closed again once nothing has played for <see cref="closeAfterSilence"/>:
/// raylib's mixing thread keeps a core busy while the device is open, even when nothing plays. With no
/// sound device nothing plays and nothing fails.
/// </summary>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    private sealed class Decoded
    {
        public Sound sound;
        public bool valid;
        public int opening;
    }

    private readonly Dictionary<int, (Sound alias, bool loop)> voices = new();
    private readonly List<int> ended = new();
    private readonly List<Decoded> decoded = new();
    private readonly System.Diagnostics.Stopwatch silence = new();
    private readonly bool wanted;
    private int nextVoice = 1;
    private int openings;
    private bool deviceOpen;
    private bool deviceMissing;

    /// <summary>How long the device stays open after the last sound has ended.</summary>
    public TimeSpan closeAfterSilence = TimeSpan.FromSeconds(3);

    internal RaylibAudio(bool open) => wanted = open;

    /// <summary>Sounds can play: a device was asked for and none failed to open.</summary>
    public bool isAvailable => wanted && !deviceMissing;

    /// <summary>The device is open (only while sounds play and shortly after).</summary>
    public bool isDeviceOpen => deviceOpen;

    private bool EnsureOpen()
    {
        if (deviceOpen) return true;
        if (!wanted || deviceMissing) return false;
        Raylib.InitAudioDevice();
        deviceOpen = Raylib.IsAudioDeviceReady();
        if (!deviceOpen)
        {
            deviceMissing = true;
            PlatformLog.Warning("No sound device: the game plays silently");
            return false;
        }
        openings++;
        return true;
    }

    /// <summary>Releases every voice and decoded clip and closes the device; the next sound opens it again.</summary>
    private void CloseDevice()
    {
        if (!deviceOpen) return;
        foreach (var v in voices.Values)
        {
            Raylib.StopSound(v.alias);
            Raylib.UnloadSoundAlias(v.alias);
        }
        voices.Clear();
        foreach (var d in decoded)
        {
            if (d.valid) Raylib.UnloadSound(d.sound);
            d.valid = false;
        }
        decoded.Clear();
        Raylib.CloseAudioDevice();
        deviceOpen = false;
        silence.Reset();
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        if (!EnsureOpen()) return 0;
        var d = Decode(clip);
        if (!d.valid) return 0;
        var alias = Raylib.LoadSoundAlias(d.sound);
        Raylib.SetSoundVolume(alias, Math.Clamp(volume, 0, 1));
        Raylib.PlaySound(alias);
        int id = nextVoice++;
        voices[id] = (alias, loop);
        return id;
    }

    private Decoded Decode(AudioClip clip)
    {
        if (clip.native is Decoded done && done.opening == openings) return done;
        var d = new Decoded { opening = openings };
        try
        {
            var wave = Raylib.LoadWaveFromMemory(".wav", clip.wavBytes);
            if (Raylib.IsWaveValid(wave))
            {
                d.sound = Raylib.LoadSoundFromWave(wave);
                d.valid = Raylib.IsSoundValid(d.sound);
                Raylib.UnloadWave(wave);
            }
            if (!d.valid) PlatformLog.Error($"Sound '{clip.name}' could not be decoded");
        }
        catch (Exception e)
        {
            PlatformLog.Exception(e);
        }
        clip.native = d;
        decoded.Add(d);
        return d;
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.alias);
        Raylib.UnloadSoundAlias(v.alias);
    }

    public bool IsPlaying(int voice) => voices.ContainsKey(voice);

    public void Update()
    {
        if (!deviceOpen) return;
        if (voices.Count == 0)
        {
            if (!silence.IsRunning) silence.Restart();
            else if (silence.Elapsed >= closeAfterSilence) CloseDevice();
            return;
        }
        silence.Reset();
        ended.Clear();
        foreach (var (id, v) in voices)
        {
            if (Raylib.IsSoundPlaying(v.alias)) continue;
            if (v.loop) Raylib.PlaySound(v.alias);
            else ended.Add(id);
        }
        foreach (var id in ended)
        {
            Raylib.UnloadSoundAlias(voices[id].alias);
            voices.Remove(id);
        }
    }

    public void Dispose() => CloseDevice();
}
