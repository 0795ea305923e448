namespace CardTable;

/// <summary>The ads section "a" of the remote app configuration: slot plans per location and precache tricks.</summary>
public static class AppPrefConfigAds
{
    public sealed class Ads
    {
        /// <summary>Ad policy; read into memory with the section, acted on by nothing.</summary>
        public AdPolicy? poli;
        /// <summary>Round plans in the cycle; below 1 counts as 1.</summary>
        public int rcnt;
        /// <summary>Tricks played before the precache starts (0 means 4): offline/online, first/later rounds.</summary>
        public int ltnl1;
        public int ltnm1;
        public int ltnlx;
        public int ltnmx;
        public AdsConfig? r1;
        public AdsConfig? r2;
        public AdsConfig? r3;
        public AdsConfig? r4;
        public AdsConfig? r5;
        public AdsConfig? r6;
        public AdsConfig? g41;
        public AdsConfig? g42;
        public AdsConfig? g51;
        public AdsConfig? g52;
        public AdsConfig? g53;
        public AdsConfig? g54;
        public AdsConfig? g55;
        public AdsConfig? g56;
        public AdsConfig? g57;
        public AdsConfig? g58;
        public AdsConfig? g59;
        public AdsConfig? g60;

        /// <summary>The plan a level would use under the policy; every level uses "r1".</summary>
        public AdsConfig? LevelAdConfig(int round)
        {
            if (poli?.conf == AdPolicyType.PROB_BASED) _ = AppPrefsAdsStorage.PrevShownRx;
            return r1;
        }
    }

    public enum AdPolicyType
    {
        LEGACY = 0,
        PROB_BASED = 1,
    }

    public sealed class AdPolicy
    {
        public AdPolicyType conf;
        public List<AdMax> amax = new();
        public List<AdProbability> prob = new();
    }

    public sealed class AdMax
    {
        public AdMaxKey ky = new();
        public AdMaxValue val = new();
    }

    public sealed class AdMaxKey
    {
        public string dy = "x";
    }

    public sealed class AdMaxValue
    {
        public int tt;
        public int df = 5;
        public int a1 = 5;
        public int a2 = 5;
        public int a3 = 5;
        public int a4 = 5;
        public int a5 = 5;
        public int a6 = 5;
        public int a7 = 5;
        public int a8 = 5;
        public int a9 = 5;
        public int a10 = 5;

        /// <summary>The network's own maximum when set, else the default one.</summary>
        public int AdTypeMax(TQAdType adtype)
        {
            int v = (int)adtype switch
            {
                1 => a1, 2 => a2, 3 => a3, 4 => a4, 5 => a5, 6 => a6, 7 => a7, 8 => a8, 9 => a9, 10 => a10,
                _ => 0,
            };
            return v != 0 ? v : df;
        }
    }

    public sealed class AdProbability
    {
        public AdProbKey ky = new();
        public AdProbParam pm = new();
        public AdProbValue val = new();
    }

    public sealed class AdProbKey
    {
        public string dy = "x";
        public string gm = "x";
        public int rank;
    }

    public sealed class AdProbParam
    {
        public bool netf;
        public bool rept;
        public int rndx = 1;
    }

    public sealed class AdProbValue
    {
        public int prb = 20;
        public int rx = 1;
    }

    public static class AppPrefsAdsStorage
    {
        public const string kPrevShownRx = "keyPrevAdR";

        public static int PrevShownRx
        {
            get => PlayerPrefs.GetInt(kPrevShownRx, 0);
            set
            {
                PlayerPrefs.SetInt(kPrevShownRx, value);
                PlayerPrefs.Save();
            }
        }
    }

    /// <summary>The plan of one location: network, position id and cumulative weight of six slots.</summary>
    public sealed class AdsConfig
    {
        public TQAdType at1;
        public TQAdType at2;
        public TQAdType at3;
        public TQAdType at4;
        public TQAdType at5;
        public TQAdType at6;
        public int pi1;
        public int pi2;
        public int pi3;
        public int pi4;
        public int pi5;
        public int pi6;
        public int aw1;
        public int aw2;
        public int aw3;
        public int aw4;
        public int aw5;
        public int aw6;
    }
}

/// <summary>The last-ad time of the ad policy; nothing in the running system asks it.</summary>
public static class TQAdsPreferences
{
    public const string lastAdKey = "lastAdKey";

    public static bool ShouldShowAd() => true;

    public static void UpdateLastAdDateToCurrent()
    {
        PlayerPrefs.SetString(lastAdKey, Clock.UtcNow.ToString("o", System.Globalization.CultureInfo.InvariantCulture));
        PlayerPrefs.Save();
    }

    public static TimeSpan timeSinceLastAd()
    {
        string text = PlayerPrefs.GetString(lastAdKey, "");
        if (text.Length == 0)
        {
            UpdateLastAdDateToCurrent();
            text = PlayerPrefs.GetString(lastAdKey, "");
        }
        if (!DateTime.TryParse(text, System.Globalization.CultureInfo.InvariantCulture,
                System.Globalization.DateTimeStyles.RoundtripKind, out var last))
            last = Clock.UtcNow;
        var since = Clock.UtcNow - last.ToUniversalTime();
        TQLog.Debug("Time Since last ad: " + since.TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return since;
    }
}
