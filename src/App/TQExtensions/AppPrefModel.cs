using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace CardTable;

/// <summary>
/// The remote app configuration: one JSON document, taken from the cached download, else the built-in copy,
/// else the copy compiled into the program. Sections missing from the document are created with defaults on first use.
/// </summary>
public static class AppPrefModel
{
    public const string eventCategory = "App Prefs";
    public const string kAppPrefs = "keyAppPrefsV4";
    public const string builtInResource = "Configs/app-config";
    public const string compiledResourceName = "CardTable.Configs.app-config.json";

    /// <summary>The static-file host of the remote copy when <see cref="HostVariable"/> does not name another.</summary>
    public const string DefaultStaticHost = "https://static.zephrant.com";

    /// <summary>The environment variable that names the configuration's host ("http://127.0.0.1:8080" and the like).</summary>
    public const string HostVariable = "CARDTABLE_CONFIG_HOST";

    public static string staticHost = ConfiguredHost();

    /// <summary>The host named by <see cref="HostVariable"/> (without a trailing slash), or the default when it is
    /// unset; a value that is not an absolute http or https address is refused with an error line.</summary>
    public static string ConfiguredHost() => ReadHost(Environment.GetEnvironmentVariable(HostVariable));

    internal static string ReadHost(string? value)
    {
        var text = value?.Trim();
        if (string.IsNullOrEmpty(text)) return DefaultStaticHost;
        if (Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && string.IsNullOrEmpty(uri.Query) && string.IsNullOrEmpty(uri.Fragment))
            return text.TrimEnd('/');
        PlatformLog.Error(HostVariable + " is not an http or https address, the default host is used: " + text);
        return DefaultStaticHost;
    }

    private static Root? _curPrefs;

    internal static readonly JsonSerializerOptions json = new() { IncludeFields = true };

    /// <summary>The current document; loaded on first use.</summary>
    public static Root? curPrefs
    {
        get
        {
            if (_curPrefs == null) loadDefaults();
            return _curPrefs;
        }
    }

    /// <summary>Forgets the current document (tests).</summary>
    public static void Reset() => _curPrefs = null;

    public static void loadDefaults()
    {
        try
        {
            string cached = PlayerPrefs.GetString(kAppPrefs, "");
            if (!string.IsNullOrEmpty(cached))
            {
                if (ProcessAppPrefs(cached))
                {
                    TQAnalytics.Event(eventCategory, "Remote Loaded");
                    return;
                }
                TQAnalytics.Event(eventCategory, "Remote Load Failed");
            }
        }
        catch (Exception e)
        {
            TQLog.Debug("App Prefs: Exceptin in reading remote file " + e.Message);
        }

        var builtIn = Resources.TryLoad<TextAsset>(builtInResource);
        if (builtIn != null)
        {
            ProcessAppPrefs(builtIn.text);
        }
        else
        {
            TQAnalytics.Event(eventCategory, "Local Load Failed");
        }

        // readers expect a document: without a usable copy the one compiled into the program serves
        if (_curPrefs == null)
        {
            _curPrefs = CompiledDefault();
            TQLog.Error("App Prefs: compiled-in default used");
            TQAnalytics.Event(eventCategory, "Default Loaded");
        }
    }

    /// <summary>Reads the compiled-in document once on a worker and drops it, so that the serializer has built
    /// its description of the document's types before the main thread reads the configuration.</summary>
    public static void WarmReader() => Task.Run(() =>
    {
        try
        {
            using var stream = typeof(AppPrefModel).Assembly.GetManifestResourceStream(compiledResourceName);
            if (stream != null) JsonSerializer.Deserialize<Root>(stream, json);
        }
        catch (JsonException)
        {
            // the main thread's own read reports an unreadable document
        }
    });

    /// <summary>The document compiled into the program: the shipped configuration, or every section at its defaults.</summary>
    public static Root CompiledDefault()
    {
        try
        {
            using var stream = typeof(AppPrefModel).Assembly.GetManifestResourceStream(compiledResourceName);
            if (stream != null)
            {
                var doc = JsonSerializer.Deserialize<Root>(stream, json);
                if (doc?.a != null) return doc;
            }
        }
        catch (Exception e)
        {
            TQLog.Exception(e);
        }
        return Root.WithAllSections();
    }

    /// <summary>Makes a valid document the current one; false for an empty, unparsable or ads-less text.</summary>
    public static bool ProcessAppPrefs(string? textData)
    {
        TQLog.Debug("ProcessAppPrefs()");
        if (string.IsNullOrEmpty(textData))
        {
            TQAnalytics.ErrorEvnt("AppPrefs", "InvAppPref1", null);
            return false;
        }
        Root? parsed;
        try
        {
            parsed = JsonSerializer.Deserialize<Root>(textData, json);
            TQLog.Debug("ProcessAppPrefs(): Success 1");
        }
        catch (Exception e)
        {
            PlatformLog.Error("App configuration unreadable (" + e.GetType().Name + ": " + e.Message + "); another copy is used");
            TQAnalytics.ErrorEvnt("AppPrefs", "InvAppPref2", null);
            return false;
        }
        if (parsed?.a == null) return false;
        _curPrefs = parsed;
        return true;
    }

    public static bool HaveRemotePrefs() => !string.IsNullOrEmpty(PlayerPrefs.GetString(kAppPrefs, ""));

    public static string devPrefsSuffix => "-and";

    public static string url
    {
        get
        {
            string address = staticHost + "/adprefs/v23.8.27/config-" +
                             CoreGameFacts.BundleGameType().ToString(CultureInfo.InvariantCulture) + devPrefsSuffix + ".json";
            TQLog.Debug("Remote App Prefs: " + address);
            return address;
        }
    }

    /// <summary>The ad locations of a game played for coins, at a local and at an online table.</summary>
    public const int CoinGameLocalAdLocation = 41, CoinGameOnlineAdLocation = 42;

    /// <summary>The table's ad location: a coin game has its own, any other game the number of its rounds.</summary>
    public static int TableAdLocation(int roundCount) => Game.gameFundMode != Game.GameFundMode.COINS ? roundCount
        : Game.gameMode == Game.GameMode.LOCAL ? CoinGameLocalAdLocation : CoinGameOnlineAdLocation;

    /// <summary>The interstitial slot plan of an ad location, with the location reduced over the round cycle.</summary>
    public static (AppPrefConfigAds.AdsConfig? slot, int index) ConfigForRound(int roundIndex)
    {
        var ads = curPrefs?.a;
        int rcnt = ads?.rcnt ?? 0;
        if (rcnt < 1)
        {
            PlatformLog.Error("Force correct rcnt. Check config file.");
            rcnt = 1;
        }
        if (roundIndex <= 29)
        {
            roundIndex %= rcnt;
            if (roundIndex == 0) roundIndex = rcnt;
        }
        AppPrefConfigAds.AdsConfig? slot = ads == null ? null : roundIndex switch
        {
            1 => ads.r1,
            2 => ads.r2,
            3 => ads.r3,
            4 => ads.r4,
            5 => ads.r5,
            6 => ads.r6,
            CoinGameLocalAdLocation => ads.g41,
            CoinGameOnlineAdLocation => ads.g42,
            51 => ads.g51,
            52 => ads.g52,
            53 => ads.g53,
            54 => ads.g54,
            55 => ads.g55,
            56 => ads.g56,
            57 => ads.g57,
            58 => ads.g58,
            59 => ads.g59,
            60 => ads.g60,
            _ => null,
        };
        return (slot, roundIndex);
    }

    private static T Section<T>(ref T? field, Func<T> create, string name) where T : class
    {
        if (field != null) return field;
        field = create();
        TQLog.Error(name);
        return field;
    }

    public sealed class Root
    {
        public AppPrefConfigAds.Ads? a;
        public AppVersion? version;
        public bool forceUpdateOnce;
        public bool forceUpdateFull;
        public bool shbanr;
        public TQAdType rwrdtype;
        public int durfree;
        public List<SecondaryApp>? sa;
        public RewSetup? rews;
        public RatingSystem? ratw;
        public RatingSystem? rats;
        public RoomsSystem? rmst;

        public RewSetup RewardedSetup() => Section(ref rews, RewSetup.CreateDefault, "rews()");
        public RatingSystem RatingZephrant() => Section(ref ratw, RatingSystem.CreateDefault, "ratw()");
        public RatingSystem RatingStore() => Section(ref rats, RatingSystem.CreateDefault, "rats()");
        public RoomsSystem RoomsObject() => Section(ref rmst, RoomsSystem.CreateDefault, "rmst()");

        /// <summary>A document with every section at its defaults and a single-plan ads section.</summary>
        public static Root WithAllSections() => new()
        {
            a = new AppPrefConfigAds.Ads { rcnt = 1, r1 = new AppPrefConfigAds.AdsConfig { at1 = TQAdType.ADMOB, pi1 = 1 } },
            version = new AppVersion { av = "", at = "" },
            shbanr = false,
            sa = new List<SecondaryApp>(),
            rews = RewSetup.CreateDefault(),
            ratw = RatingSystem.CreateDefault(),
            rats = RatingSystem.CreateDefault(),
            rmst = RoomsSystem.CreateDefault(),
        };
    }

    public sealed class AppVersion
    {
        public string? av;
        public string? at;
    }

    public sealed class SecondaryApp
    {
        public string? a;
        public string? g;
        public int t;
        public string? n;

        /// <summary>A store id is needed, and only a plain one (letters, digits, dots, underscores) is taken.</summary>
        public bool IsAvailable() => CardApp.IsValidStoreId(g);
        public string StoreUrl() => CardApp.TargetStoreUrl(g);
    }

    public sealed class RewSetup
    {
        public bool isOn;
        public bool sineasy1;
        public bool sineasy2;
        public int sineasycnt;
        public int mindurfan;
        public int mindurgan;
        public int ccplsin;
        public int ccplmul;
        public int ca1;
        public int ca2;
        public int ca3;
        public int ca41;
        public int ca42;
        public int cax;
        public int crsin;
        public int crmul;
        public RewOrder? sdor1;
        public RewOrder? sdor2;
        public RewOrder? sdor3;
        public RewOrder? sdorx;
        public RewOrder? sdor41;
        public RewOrder? sdor42;

        public static RewSetup CreateDefault() => new()
        {
            sineasy1 = true,
            sineasycnt = 3,
            mindurfan = 5,
            ccplsin = -1,
            ccplmul = -1,
        };

        public RewOrder SdkOrder1() => Section(ref sdor1, () => new RewOrder(), "sdor1()");
        public RewOrder SdkOrder2() => Section(ref sdor2, () => new RewOrder(), "sdor2()");
        public RewOrder SdkOrder3() => Section(ref sdor3, () => new RewOrder(), "sdor3()");
        public RewOrder SdkOrder41() => Section(ref sdor41, () => new RewOrder(), "sdor41()");
        public RewOrder SdkOrder42() => Section(ref sdor42, () => new RewOrder(), "sdor42()");
        public RewOrder SdkOrderX() => Section(ref sdorx, () => new RewOrder(), "sdorx()");

        public RewOrder RewOrderForVideoIndex(int index) => index switch
        {
            1 => SdkOrder1(),
            2 => SdkOrder2(),
            3 => SdkOrder3(),
            41 => SdkOrder41(),
            42 => SdkOrder42(),
            _ => SdkOrderX(),
        };

        public int CoinsForVideoIndex(int index) => index switch
        {
            1 => ca1,
            2 => ca2,
            3 => ca3,
            41 => ca41,
            42 => ca42,
            _ => cax,
        };
    }

    public sealed class RewOrder
    {
        public RewSrc? ad1;
        public RewSrc? ad2;
        public RewSrc? ad3;

        public RewSrc AdSource1() => Section(ref ad1, () => new RewSrc(), "ad1()");
        public RewSrc AdSource2() => Section(ref ad2, () => new RewSrc(), "ad2()");
        public RewSrc AdSource3() => Section(ref ad3, () => new RewSrc(), "ad3()");
    }

    public sealed class RewSrc
    {
        public TQAdType adt;
        public int num;
    }

    public sealed class RatingSystem
    {
        public int fshs;
        public int fsgm;
        public int fsrd;
        public int fsss;
        public int nxlt;
        public int nxng;
        public int nxpt;
        public int min;

        public static RatingSystem CreateDefault() => new()
        {
            fshs = 0, fsgm = 1, fsrd = 3, fsss = 2, nxlt = 48, nxng = 240, nxpt = 480, min = 4,
        };
    }

    public sealed class RoomsSystem
    {
        public RoomVisibility pur0;
        public RoomVisibility pur1;
        public RoomVisibility pur2;
        public RoomVisibility pur11;
        public RoomVisibility pur12;
        public RoomVisibility pur21;
        public RoomVisibility pur22;
        public RoomVisibility pvro;
        public int pvrclm;
        public int pvrjlm;

        public static RoomsSystem CreateDefault() => new()
        {
            pur0 = RoomVisibility.AVAILABLE,
            pvro = RoomVisibility.AVAILABLE,
            pvrclm = 12,
            pvrjlm = 2,
        };
    }
}
