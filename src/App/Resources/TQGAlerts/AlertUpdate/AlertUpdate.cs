using System.Globalization;

namespace CardTable;

/// <summary>
/// The update prompt: tells the player that the remote configuration announces a newer version and leads to
/// the store page. Offered after a successful configuration download, at most once every 12 hours unless the
/// configuration forces it.
/// </summary>
public partial class AlertUpdate : TQAlertBase
{
    public static string eventAction = "AppUpdate";
    public const string templatePath = "TQGAlerts/AlertUpdate/AlertUpdatePrefab";
    public const string _lastRequestUpdate = "KeyLastReqUpdate";

    /// <summary>The hours that must pass between two prompts.</summary>
    public const double minHoursBetweenPrompts = 12;

    /// <summary>The screen the prompt opens on when the offer comes without one (the configuration download):
    /// the active screen, as for toasts.</summary>
    public static Func<Component?> screenWithoutSender = () => AlertToast.curActiveScr;

    public Text? updatetxt;

    // --- the update test ---

    /// <summary>True when the configuration names a version above the running one; an unreadable version is no update.</summary>
    public static bool IsNewUpdateAvailable()
    {
        string current = GamesDatabase.AppVersion;
        var available = AppPrefModel.curPrefs?.version?.av;
        if (string.IsNullOrEmpty(available) || available == current) return false;
        if (!TryParseVersion(current, out var cur) || !TryParseVersion(available, out var av)) return false;
        int comparison = CompareVersions(cur, av);
        TQLog.Debug("curVersion: " + current + " avVersion: " + available + " result: " + comparison.ToString(CultureInfo.InvariantCulture));
        return comparison < 0;
    }

    /// <summary>Reads a dotted version of two to four non-negative integer parts.</summary>
    public static bool TryParseVersion(string? text, out int[] parts)
    {
        parts = Array.Empty<int>();
        if (string.IsNullOrEmpty(text)) return false;
        var pieces = text.Split('.');
        if (pieces.Length is < 2 or > 4) return false;
        var result = new int[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
        {
            string p = pieces[i];
            if (p.Length == 0 || !p.All(char.IsAsciiDigit) ||
                !int.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out result[i])) return false;
        }
        parts = result;
        return true;
    }

    /// <summary>Compares part by part (major, minor, build, revision); an absent part ranks below 0.</summary>
    public static int CompareVersions(int[] a, int[] b)
    {
        for (int i = 0; i < 4; i++)
        {
            int x = i < a.Length ? a[i] : -1;
            int y = i < b.Length ? b[i] : -1;
            if (x != y) return x < y ? -1 : 1;
        }
        return 0;
    }

    // --- offering and opening ---

    /// <summary>Opens the prompt on the sender's screen when an update exists (and the 12-hour rule allows it).</summary>
    public static void ShowIfAvaialable(Component? sender)
    {
        sender ??= screenWithoutSender();
        if (sender == null || !Component.IsAlive(sender) || sender.gameObject == null) return;
        if (!IsNewUpdateAvailable()) return;
        Show(sender, sender.transform);
    }

    /// <summary>The prompt on screen, if any: a second offer (a forced update offers on every download) does
    /// not stack another prompt on it.</summary>
    public static AlertUpdate? onScreen;

    public static AlertUpdate? Show(Component? sender, Transform? parentTransform)
    {
        if (onScreen != null && Component.IsAlive(onScreen) && !onScreen.gameObject.IsDestroyed &&
            ReferenceEquals(onScreen.gameObject.scene, SceneManager.activeScene))
        {
            TQLog.Debug("AlertUpdate Screen is already visible");
            return null;
        }
        if (!ShouldShowUpdateTimeBased())
        {
            TQLog.Debug("AlertUpdate: Dont show. Not enough time");
            return null;
        }
        UpdateLastReqDateToCurrent();
        if (!Resources.HasTemplate(templatePath))
        {
            TQAnalytics.Event(TQAnalytics.catPopUp, eventAction, "Ignore Start", 2);
            return null;
        }
        var go = InstantiatePlaced(templatePath, sender, parentTransform);
        var dialog = go?.GetComponent<AlertUpdate>();
        if (dialog != null) dialog.sender = sender;
        onScreen = dialog;
        return dialog;
    }

    // --- the 12-hour rule ---

    public static bool ShouldShowUpdateTimeBased() =>
        timeSinceLastUpdateShown().TotalHours >= minHoursBetweenPrompts || AppPrefModel.curPrefs?.forceUpdateFull == true;

    /// <summary>The time since the prompt was last shown. A missing or unreadable stored time is replaced by
    /// now minus 5 days, so the first check passes and a damaged value cannot hold the prompt back for good.</summary>
    public static TimeSpan timeSinceLastUpdateShown()
    {
        var now = Clock.UtcNow;
        string stored = PlayerPrefs.GetString(_lastRequestUpdate, "");
        if (!TQStorage.TryParseDate(stored, out var last))
        {
            if (!string.IsNullOrEmpty(stored)) TQLog.Error("AlertUpdate: unreadable time of the last prompt: " + stored);
            last = now - TimeSpan.FromDays(5);
            StoreTime(last);
        }
        var span = now - last;
        TQLog.Debug("Time Since last update shown: " + span.TotalSeconds.ToString(CultureInfo.InvariantCulture));
        return span;
    }

    public static void UpdateLastReqDateToCurrent() => StoreTime(Clock.UtcNow);

    private static void StoreTime(DateTime utc)
    {
        PlayerPrefs.SetString(_lastRequestUpdate, TQStorage.FormatDate(utc));
        PlayerPrefs.Save();
    }

    // --- the store page ---

    public static void OpenAppStoreUrl()
    {
        string link = CardApp.TargetStoreUrl(null);
        PlatformLog.Info("Open URL: " + link);
        TQAnalytics.Event(TQAnalytics.catPopUp, eventAction, "Update");
        Device.OpenUrl(link);
    }

    // --- the dialog ---

    protected override void Start()
    {
        TQAnalytics.Event(TQAnalytics.catPopUp, eventAction, "Start", TQAlerts.GameModeDictionary());
        ApplyBaseTheme();
        var prefs = AppPrefModel.curPrefs;
        if (updatetxt != null)
            updatetxt.text = "Changes:  " + (prefs?.version?.at ?? "") +
                             "\n\nDownload it to ensure that you have latest features and bug fixes. ";
        if (prefs != null && (prefs.forceUpdateOnce || prefs.forceUpdateFull))
        {
            content1?.imgClose?.gameObject.SetActive(false);
            TQAnalytics.Event(TQAnalytics.catPopUp, eventAction, "Force");
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(onScreen, this)) onScreen = null;
    }

    public void actUpdateNow()
    {
        OpenAppStoreUrl();
        DismissMeBasics();
    }

    public void actCancel()
    {
        TQAnalytics.Event(TQAnalytics.catPopUp, eventAction, "Cancel");
        DismissMeBasics();
    }
}
