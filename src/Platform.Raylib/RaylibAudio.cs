using Raylib_cs;

namespace CardTable.Platform.RaylibBackend;

/// <summary>
/// Sounds through raylib's audio device. Each clip is decoded once; every play gets its own alias, so
/// the same clip can overlap itself. Loops restart when they end. With no sound device nothing plays
/// and nothing fails.
/// </summary>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    private sealed class Decoded
    {
        public Sound sound;
        public bool valid;
    }

    private readonly Dictionary<int, (Sound alias, bool loop)> voices = new();
    private readonly List<int> ended = new();
    private readonly List<Decoded> decoded = new();
    private int nextVoice = 1;
    private bool deviceOpen;

    internal RaylibAudio(bool open)
    {
        if (!open) return;
        Raylib.InitAudioDevice();
        deviceOpen = Raylib.IsAudioDeviceReady();
        if (!deviceOpen) PlatformLog.Warning("No sound device: the game plays silently");
    }

    public bool isAvailable => deviceOpen;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        if (!deviceOpen) return 0;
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
        if (clip.native is Decoded done) return done;
        var d = new Decoded();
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
        if (voices.Count == 0) return;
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

    public void Dispose()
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
    }
}
