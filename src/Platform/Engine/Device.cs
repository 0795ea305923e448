using System.Diagnostics;
using System.Globalization;
using System.Net.NetworkInformation;
using System.Security.Cryptography;

namespace CardTable.Platform;

/// <summary>Facts about this device. Every value can be overridden in tests.</summary>
public static class Device
{
    public static string model = Environment.MachineName;
    public static string operatingSystem = System.Runtime.InteropServices.RuntimeInformation.OSDescription;
    /// <summary>The system language as an English name ("English", "Arabic" ...).</summary>
    public static string systemLanguage = LanguageName(CultureInfo.CurrentUICulture);
    public const string DefaultAppVersion = "1.0.0";
    public static string appVersion = DefaultAppVersion;
    public static string appIdentifier = "com.cardtable.dehla";
    public static string timeZone = TimeZoneInfo.Local.Id;
    /// <summary>Screen size in pixels (the window's, when there is one).</summary>
    public static System.Numerics.Vector2 screenSize => Engine.backend.ScreenSize;

    private static string? deviceId;

    /// <summary>The settings and records that the app and tests change, back to their start values (the
    /// engine's reset; the device id is read again from the new preference store).</summary>
    internal static void Reset()
    {
        appVersion = DefaultAppVersion;
        deviceId = null;
        vibrateCount = 0;
        sleepTimeout = -2;
        openedUrls.Clear();
        launchExternal = true;
        openFailed = null;
        reachabilityOverride = null;
        reachabilityCheckedAt = long.MinValue;
        reachabilityCached = false;
    }

    /// <summary>The English name of a culture's language without its region: "ar-SA" and "ar" give
    /// "Arabic"; the invariant culture (LANG=C) gives "English".</summary>
    public static string LanguageName(CultureInfo culture)
    {
        var c = culture;
        while (!c.IsNeutralCulture && !Equals(c.Parent, CultureInfo.InvariantCulture) && !Equals(c, c.Parent)) c = c.Parent;
        if (Equals(c, CultureInfo.InvariantCulture) || c.TwoLetterISOLanguageName == "iv") return "English";
        var name = c.EnglishName;
        int paren = name.IndexOf(" (", StringComparison.Ordinal);
        return paren > 0 ? name[..paren] : name;
    }

    /// <summary>A stable identifier for this installation, kept in the preference store.</summary>
    public static string deviceUniqueIdentifier
    {
        get
        {
            if (deviceId != null) return deviceId;
            const string key = "platformDeviceId";
            var stored = PlayerPrefs.GetString(key, "");
            if (stored.Length == 0)
            {
                stored = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
                PlayerPrefs.SetString(key, stored);
                PlayerPrefs.Save();
            }
            deviceId = stored;
            return deviceId;
        }
        set => deviceId = value;
    }

    // --- services that have no effect on a desktop, recorded for tests ---

    public static int vibrateCount { get; private set; }
    public static void Vibrate() => vibrateCount++;

    /// <summary>Screen sleep time-out in seconds (negative: never sleep); recorded only.</summary>
    public static int sleepTimeout = -2;

    /// <summary>Addresses handed to <see cref="OpenUrl"/>; tests read them.</summary>
    public static readonly List<string> openedUrls = new();

    /// <summary>When false the desktop opener is not started (tests).</summary>
    public static bool launchExternal = true;

    /// <summary>The desktop's address opener (the install step brings xdg-utils).</summary>
    public static string openerCommand = "xdg-open";

    /// <summary>Raised on the main thread with the address when the desktop could not open it.</summary>
    public static event Action<string>? openFailed;

    /// <summary>Opens a web, store or mail address with the desktop's handler. Failures are logged and
    /// reported through <see cref="openFailed"/>, never thrown.</summary>
    public static void OpenUrl(string url)
    {
        openedUrls.Add(url);
        if (!launchExternal) return;
        try
        {
            var psi = new ProcessStartInfo(openerCommand) { UseShellExecute = false, RedirectStandardError = true };
            psi.ArgumentList.Add(url);
            var opener = Process.Start(psi);
            if (opener == null) { Failed(url, "no opener started"); return; }
            // the opener's complaints are not the program's: read and drop them
            opener.ErrorDataReceived += (_, _) => { };
            opener.BeginErrorReadLine();
            opener.WaitForExitAsync().ContinueWith(_ =>
            {
                int code = opener.ExitCode;
                opener.Dispose();
                if (code != 0) MainThread.Post(() => Failed(url, $"the opener ended with code {code}"));
            }, TaskScheduler.Default);
        }
        catch (Exception e)
        {
            Failed(url, e.Message);
        }
    }

    private static void Failed(string url, string reason)
    {
        PlatformLog.Error($"Could not open {url}: {reason}");
        try
        {
            openFailed?.Invoke(url);
        }
        catch (Exception e)
        {
            PlatformLog.Error("Could not report a failed address: " + e.Message);
        }
    }

    // --- network reachability ---

    /// <summary>Set in tests to force the answer; null asks the machine.</summary>
    public static bool? reachabilityOverride;

    /// <summary>How long one look at the machine's network interfaces answers (a look costs tens of kilobytes).</summary>
    public const int ReachabilityCacheMilliseconds = 1000;

    private static long reachabilityCheckedAt = long.MinValue;
    private static bool reachabilityCached;

    /// <summary>Whether the device has a network interface that is up (other than loopback); the answer is kept
    /// for a second, so the screens may ask every frame.</summary>
    public static bool isNetworkReachable
    {
        get
        {
            if (reachabilityOverride is { } forced) return forced;
            long now = Environment.TickCount64;
            if (reachabilityCheckedAt != long.MinValue && now - reachabilityCheckedAt < ReachabilityCacheMilliseconds) return reachabilityCached;
            bool up;
            try
            {
                up = NetworkInterface.GetIsNetworkAvailable() && NetworkInterface.GetAllNetworkInterfaces()
                    .Any(n => n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback);
            }
            catch (NetworkInformationException)
            {
                up = false;
            }
            reachabilityCached = up;
            reachabilityCheckedAt = now;
            return up;
        }
    }
}

/// <summary>
/// The engine's random source: integer ranges with the maximum excluded, and floats. Seed it to replay
/// a game exactly.
/// </summary>
public static class RandomRange
{
    private static System.Random rng = new();

    public static void Seed(int seed) => rng = new System.Random(seed);

    /// <summary>Back to an unseeded source (the engine's reset).</summary>
    public static void Reset() => rng = new System.Random();

    /// <summary>An integer in [min, max); returns min when max &lt;= min.</summary>
    public static int Range(int min, int max) => max <= min ? min : rng.Next(min, max);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)rng.NextDouble() * (max - min);

    public static float value => (float)rng.NextDouble();
}
