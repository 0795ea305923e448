namespace CardTable;

/// <summary>The background-music object. Nothing in the app starts music; the object only exists once loaded.</summary>
public sealed class TQMusic : Behaviour
{
    public const string PrefabPath = "TQMusic/TQGameMusic";
    public static TQMusic? curInstance;

    protected override void Awake()
    {
        curInstance = this;
        GameObject.DontDestroyOnLoad(gameObject);
    }

    /// <summary>Makes the music object from its template when none exists.</summary>
    public static void AutomaticLoad()
    {
        if (IsAlive(curInstance)) return;
        if (!Resources.HasTemplate(PrefabPath))
        {
            PlatformLog.Info("Error: TQMusic: Prefab not found");
            return;
        }
        var go = Resources.Instantiate(PrefabPath);
        curInstance = go?.GetComponent<TQMusic>() ?? curInstance;
    }
}

/// <summary>A one-shot play function under the sound switch.</summary>
public static class TQSound
{
    public static void Play(AudioSource? source, AudioClip? clip)
    {
        if (source == null || clip == null || TQStorage.soundState() != SwitchStateEnum.ON) return;
        source.PlayOneShot(clip, 1f);
    }
}

/// <summary>A demonstration button handler that plays one sound effect.</summary>
public sealed class AudioEffectExample : Behaviour
{
    public void actPlayEffect(int effectID) => TQAudioEffects.Play((TQAudioEffects.EffectID)effectID);
}
