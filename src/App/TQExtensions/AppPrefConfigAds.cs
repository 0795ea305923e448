namespace CardTable;

/// <summary>The ads section "a" of the remote app configuration: slot plans per location and precache tricks.</summary>
public static class AppPrefConfigAds
{
    public sealed class Ads
    {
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
