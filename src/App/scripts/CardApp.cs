using System.Collections;
using System.Net.Http;

namespace CardTable;

/// <summary>
/// App-wide functions: the network test, device facts for analytics, the "Vital" snapshots, store links,
/// the card animation speeds and the one-time download of the remote app configuration.
/// </summary>
public static partial class CardApp
{
    /// <summary>The preference key of the cached remote configuration.</summary>
    public const string keyAppPrefs = "keyAppPrefsV4";

    /// <summary>The life of a toast of duration Normal, and the table's short waits.</summary>
    public static float toastDuration = 3.5f;
    public static float toastWaitDuration = 1.5f;

    /// <summary>The device's model name, read once.</summary>
    public static readonly string deviceModel = Device.model;

    private static string _deviceOsVersion = "";

    /// <summary>Whether the device reports a network connection; makes no request and cannot fail.</summary>
    public static bool haveInternet()
    {
        try { return Device.isNetworkReachable; }
        catch (Exception) { return false; }
    }

    // --- device facts ---

    /// <summary>The operating-system version text, parsed once; "NA" when there is none.</summary>
    public static string deviceOsVersion
    {
        get
        {
            if (_deviceOsVersion.Length > 0) return _deviceOsVersion;
            string text = GetDeviceOSVersion();
            _deviceOsVersion = string.IsNullOrEmpty(text) ? "NA" : text;
            return _deviceOsVersion;
        }
    }

    /// <summary>Forgets the cached version text (tests that change the description).</summary>
    internal static void ResetDeviceFacts() => _deviceOsVersion = "";

    public static string GetDeviceOSVersion()
    {
        try
        {
            var os = AndroidOsVersion();
            if (!string.IsNullOrEmpty(os)) return os;
            var api = AndroidAPILevel();
            if (!string.IsNullOrEmpty(api)) return api;
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, "OsVersion", "Android");
        }
        return Device.operatingSystem ?? "";
    }

    public static string? AndroidOsVersion() => FirstPieceContaining("androidos");

    public static string? AndroidAPILevel() => FirstPieceContaining("api-");

    private static string? FirstPieceContaining(string marker)
    {
        var pieces = (Device.operatingSystem ?? "").Split(new[] { '/', '(', ')' }, StringSplitOptions.RemoveEmptyEntries);
        foreach (var piece in pieces)
        {
            string compact = piece.Replace(" ", "");
            if (compact.ToLowerInvariant().Contains(marker, StringComparison.Ordinal)) return compact;
        }
        return null;
    }

    /// <summary>This platform has no app-tracking permission prompt.</summary>
    public static bool IsIosAttApplicable() => false;

    public static bool IsIosAttApplicableAndStatusNotDetermined() => false;

    // --- store links ---

    /// <summary>The web address of the edition's own store page (a setting of the build).</summary>
    public static string editionStoreWebUrl = "https://play.google.com/store/apps/details?id=" + TQCardsSetup.storePackageId;

    /// <summary>The other mobile platform's store-link prefix and the edition's ids there (settings of the build).</summary>
    public static string appStorePrefix = "itms-apps://itunes.apple.com/app/id";
    public static readonly Dictionary<GamesDatabase.GameType, string> appStoreIds = new()
    {
        [GamesDatabase.GameType.DEHLA] = "1474585231",
        [GamesDatabase.GameType.CALL_BREAK] = "1480117330",
        [GamesDatabase.GameType.SPADES] = "1487614513",
    };

    /// <summary>A store id is put into a link only when it is made of letters, digits, dots and underscores,
    /// so a remote configuration cannot smuggle another address or extra link parts into it.</summary>
    public static bool IsValidStoreId(string? appID)
    {
        if (string.IsNullOrEmpty(appID)) return false;
        foreach (char c in appID)
        {
            bool ok = c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '.' or '_';
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>The store link used by the whole app.</summary>
    public static string TargetStoreUrl(string? appID) => PlayStoreUrl(appID);

    /// <summary>"market://details?id=" + the id; without an id (or with one that is not a plain store id) the
    /// edition's own store page.</summary>
    public static string PlayStoreUrl(string? appID)
    {
        if (!string.IsNullOrEmpty(appID))
        {
            if (IsValidStoreId(appID)) return "market://details?id=" + appID;
            TQLog.Error("Store id refused: " + appID);
        }
        var edition = TQCardsSetup.gameTypeBundle;
        if (edition == GamesDatabase.GameType.DEHLA) return editionStoreWebUrl;
        return "market://details?id=" + Device.appIdentifier;
    }

    public static string AppStoreUrl(string? appID) =>
        appStorePrefix + (IsValidStoreId(appID) ? appID : AppStoreID());

    public static string AppStoreID() =>
        appStoreIds.TryGetValue(TQCardsSetup.gameTypeBundle, out var id) ? id : appStoreIds[GamesDatabase.GameType.DEHLA];

    // --- card animation speeds ---

    /// <summary>Speed of the normal deal and the realign (the realign passes step 0).</summary>
    public static float animSpeedCardDistribute(int step) => TQStorage.gameSpeed() + (step is 1 or 2 ? 3 : 0);

    /// <summary>Speed of the face-up deal that finds the first master.</summary>
    public static float animSpeedTrumpSelection(int step) => TQStorage.gameSpeed() + (step is 1 or 2 ? 4 : 2);

    /// <summary>Speed of the flight of a played card.</summary>
    public static float animSpeedMakeMove() => TQStorage.gameSpeed() + 11;

    /// <summary>Speed of the collection of a won trick; 0 while a replay runs fast (the collection then finishes at once).</summary>
    public static float animSpeedHandMade(int step) =>
        (Game.curGame?.gameUIMode ?? CardsPlayMode.NORMAL) != CardsPlayMode.NORMAL ? 0 : TQStorage.gameSpeed() + 4;

    // --- links ---

    /// <summary>A link the desktop could not open is named in a toast, so the player can open it by hand.</summary>
    public static void WatchLinkFailures()
    {
        Device.openFailed -= ShowLinkFailure;
        Device.openFailed += ShowLinkFailure;
    }

    private static void ShowLinkFailure(string url)
    {
        var text = LinkFailureText(url);
        if (text != null) AlertToast.Show(text, AlertToast.Duration.Large);
    }

    /// <summary>What the player is told when the desktop could not open a link: a web or store address is named
    /// so it can be opened by hand; for a mail only its recipient is named, never the encoded draft; a mail
    /// without a recipient (the invitation, already on the clipboard) needs no word at all.</summary>
    public static string? LinkFailureText(string url)
    {
        if (!url.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase)) return "Could not open " + url;
        string to = url["mailto:".Length..];
        int query = to.IndexOf('?');
        if (query >= 0) to = to[..query];
        to = Uri.UnescapeDataString(to);
        return to.Length == 0 ? null : "Could not open a mail program. Write to " + to;
    }

    // --- configuration download ---

    /// <summary>How long the download may take before it counts as a network error.</summary>
    public static TimeSpan downloadTimeout = TimeSpan.FromSeconds(20);

    private static readonly HttpClient http = new(new SocketsHttpHandler { ConnectTimeout = TimeSpan.FromSeconds(10) })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>What the HTTP request ended with; made on a pool thread, read on the main thread.</summary>
    internal sealed record DownloadResult(string? error, int status, bool hasBody, string? body);

    /// <summary>
    /// Fetches the remote configuration once: the request runs on a pool thread while the routine gives the
    /// frame back each step, and its outcome is judged on the main thread. Every outcome sends one
    /// "Api: AppPrefs" event; only a document the configuration parser takes replaces the live one and the cache.
    /// </summary>
    public static IEnumerator DownloadAppPrefs()
    {
        const string action = "AppPrefs";
        var task = Task.Run(() => Fetch(AppPrefModel.url, downloadTimeout));
        yield return new WaitUntil(() => task.IsCompleted);

        DownloadResult result = task.IsCompletedSuccessfully
            ? task.Result
            : new DownloadResult(task.Exception?.GetBaseException().Message ?? "request failed", 0, false, null);
        try
        {
            if (result.error != null)
            {
                PlatformLog.Error("Error: " + result.error);
                TQAnalytics.ApiEvent(action, "Fail", 3, new Dictionary<TQAnaParam, object> { [TQAnaParam.MsgMain] = result.error });
            }
            else if (result.status is < 200 or > 299)
            {
                TQAnalytics.ApiEvent(action, "Fail", 4, new Dictionary<TQAnaParam, object> { [TQAnaParam.MsgMain] = (long)result.status });
            }
            else if (!result.hasBody)
            {
                TQAnalytics.ApiEvent(action, "Fail", 5);
            }
            else
            {
                string text = result.body ?? "";
                TQLog.Debug("Received: " + text);
                if (text.Length == 0)
                {
                    TQAnalytics.ApiEvent(action, "Fail", 2);
                }
                else if (!AppPrefModel.ProcessAppPrefs(text))
                {
                    TQAnalytics.ApiEvent(action, "Fail", 1);
                }
                else
                {
                    TQAnalytics.ApiEvent(action, "Success");
                    SaveAppPrefsFile(text);
                }
            }
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, action, "Download");
        }
    }

    /// <summary>One GET with its own time limit; the response is read and released here, so a routine that is
    /// stopped before the answer comes holds nothing.</summary>
    internal static async Task<DownloadResult> Fetch(string url, TimeSpan timeout)
    {
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, url);
            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseContentRead, cts.Token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode) return new DownloadResult(null, status, false, null);
            string body = await response.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false);
            return new DownloadResult(null, status, true, body);
        }
        catch (OperationCanceledException)
        {
            return new DownloadResult("Request timeout", 0, false, null);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or UriFormatException)
        {
            return new DownloadResult(e.GetBaseException().Message, 0, false, null);
        }
    }

    /// <summary>Stores a taken configuration as the cached copy and offers the update prompt; never throws.</summary>
    public static void SaveAppPrefsFile(string text)
    {
        try
        {
            PlayerPrefs.SetString(keyAppPrefs, text);
            PlayerPrefs.Save();
            TQAnalytics.ApiEvent("Save", "Success");
            AlertUpdate.ShowIfAvaialable(null);
        }
        catch (Exception e)
        {
            TQLog.Exception(e);
            TQAnalytics.ApiEvent("Save", "Failed");
        }
    }
}
