namespace CardTable;

/// <summary>
/// The sound-effect object: one live instance that survives scene loads and plays each effect once,
/// unless the stored sound switch is off. The clips are synthesised and registered under their resource paths.
/// </summary>
public sealed class TQAudioEffects : Behaviour
{
    public enum EffectID
    {
        CLIP_BUTTON_1 = 0,
        CLIP_BUTTON_2 = 1,
        CARD_MOVE_1 = 2,
        CARD_MOVE_2 = 3,
        CLIP_GAME_WON = 4,
        CLIP_GAME_LOST = 5,
        CLIP_PAGE_CHANGE = 6,
        CLIP_PLAYCARD_1 = 7,
        CLIP_GLASS_BROKEN = 8,
        CLIP_PLAYER_JOINED = 9,
        CLIP_PLAYER_LEFT = 10,
    }

    public const string evName = "TQAudioEffects";
    public const string BASE_FOLDER = "TQAudioEffects";
    public const string PrefabPath = "TQAudioEffects/TQAudioEffectsPrefab";
    public const string CLIP_BUTTON_1 = "btn_click_1";
    public const string CLIP_BUTTON_2 = "btn_click_2";
    public const string CARD_MOVE_1 = "card_move_1";
    public const string CARD_MOVE_2 = "card_move_2";
    public const string CLIP_GAME_WON = "game_won";
    public const string CLIP_GAME_LOST = "game_lost";
    public const string CLIP_PAGE_CHANGE = "page_change";
    public const string CLIP_PLAYCARD_1 = "play_card_1";
    public const string CLIP_GLASS_BROKEN = "glass_broken";
    public const string CLIP_PLAYER_JOINED = "plr_joined";
    public const string CLIP_PLAYER_LEFT = "plr_left";

    private static readonly string[] clipFiles =
    {
        CLIP_BUTTON_1, CLIP_BUTTON_1, CARD_MOVE_1, CARD_MOVE_2, CLIP_GAME_WON, CLIP_GAME_LOST, CLIP_PAGE_CHANGE,
        CLIP_PLAYCARD_1, CLIP_GLASS_BROKEN, CLIP_PLAYER_JOINED, CLIP_PLAYER_LEFT,
    };

    private static AudioClip? btnClick;
    private static TQAudioEffects? live;
    private static Task<Dictionary<string, AudioClip?>>? synthesising;

    /// <summary>The object's audio source.</summary>
    public AudioSource? audSource;

    /// <summary>Registers the template and the synthesised clips (once per run; again after the resources are cleared).</summary>
    public static void RegisterResources()
    {
        if (!Resources.HasTemplate(PrefabPath))
        {
            Resources.RegisterTemplate(PrefabPath, parent =>
            {
                var go = new GameObject("TQAudioEffectsPrefab", parent);
                go.AddComponent<AudioSource>();
                go.AddComponent<TQAudioEffects>();
                return go;
            });
        }
        var made = TakeSynthesised();
        foreach (var name in clipFiles.Distinct())
        {
            string path = AudioFile(name);
            if (Resources.TryLoad<AudioClip>(path) != null) continue;
            var clip = made != null && made.TryGetValue(name, out var ready) ? ready : SoundSynth.Make(name);
            if (clip != null) Resources.Register(path, clip);
        }
    }

    /// <summary>Starts synthesising the clips on a worker (at start-up, before the table needs them); the
    /// registration then takes them, in the order it would have made them itself.</summary>
    public static void PrewarmClips() =>
        synthesising ??= Task.Run(() => clipFiles.Distinct().ToDictionary(n => n, SoundSynth.Make, StringComparer.Ordinal));

    /// <summary>The clips the worker made, if any were asked for (see <see cref="MadeAhead.Take"/>).</summary>
    private static Dictionary<string, AudioClip?>? TakeSynthesised()
    {
        var pending = synthesising;
        synthesising = null;
        return MadeAhead.Take(pending, "TQAudioEffects", "synthesis");
    }

    public static string AudioFile(string name) => BASE_FOLDER + "/" + name;

    /// <summary>The live sound-effect object, made from its template on first use; null when that fails.</summary>
    public static TQAudioEffects? Instance
    {
        get
        {
            if (IsAlive(live)) return live;
            if (!Resources.HasTemplate(PrefabPath))
            {
                TQAnalytics.Event(evName, "ErrorPrefab");
                return null;
            }
            var go = Resources.Instantiate(PrefabPath);
            if (go == null)
            {
                TQAnalytics.Event(evName, "ErrorPrefab");
                return null;
            }
            var fx = go.GetComponent<TQAudioEffects>();
            if (fx == null)
            {
                TQAnalytics.Event(evName, "ErrorScript");
                return null;
            }
            live = fx;
            return fx;
        }
    }

    protected override void Awake()
    {
        if (live != null && !ReferenceEquals(live, this)) Cleanup();
        live = this;
        audSource = GetComponent<AudioSource>();
        GameObject.DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(live, this)) live = null;
    }

    /// <summary>Destroys the live object, if any, and forgets it.</summary>
    public static void Cleanup()
    {
        var old = live;
        live = null;
        if (IsAlive(old)) Engine.DestroyImmediate(old!.gameObject);
    }

    /// <summary>Plays one effect, or nothing; never fails to the caller.</summary>
    public static void Play(EffectID effectID)
    {
        try
        {
            if (TQStorage.soundState() == SwitchStateEnum.OFF) return;
            var fx = Instance;
            if (fx == null) return;
            AudioClip? clip = null;
            int id = (int)effectID;
            if (id is 0 or 1)
            {
                btnClick ??= Resources.TryLoad<AudioClip>(AudioFile(CLIP_BUTTON_1));
                clip = btnClick;
            }
            else if (id is >= 2 and <= 10)
            {
                clip = Resources.TryLoad<AudioClip>(AudioFile(clipFiles[id]));
            }
            if (clip == null)
            {
                TQAnalytics.Event(evName, "Clip NA");
                return;
            }
            fx.audSource?.PlayOneShot(clip);
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, evName, "Play");
        }
    }

    /// <summary>Whether the live object's audio source is playing.</summary>
    public static bool IsAudioEffectPlaying() => IsAlive(live) && live!.audSource != null && live.audSource.isPlaying;

    /// <summary>Forgets the cached button clip (tests that clear the resources).</summary>
    public static void ResetCache()
    {
        btnClick = null;
        live = null;
        synthesising = null;
    }
}
