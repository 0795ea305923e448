/*
 * Decides when to ask for a rating and handles the answers. TryShow loads both due dates, picks
 * the star stage while UserRating is -1 and the store stage afterwards, and goes on to open the
 * dialog if that stage's checks pass or the stage is forced. Start shows the body named by the
 * static ratingType. A tapped star runs actRate, which stores the rating before LogRating and
 * StoreNext run; StoreNext records the totals that the store stage later measures against. The
 * store body's buttons move the store date and close the dialog.
 */
using System.Collections;
using System.Globalization;

namespace CardTable;

/// <summary>
/// The rate-us flow: an in-app star rating (asked until the player rates this version) and then a request
/// to rate the app in the store. One dialog with two bodies: <see cref="TQAlertBase.content1"/> holds the
/// stars, <see cref="TQAlertBase.content2"/> the store request. The schedule lives in dates and a rating
/// stored per app version, and in the "ratw" and "rats" blocks of the remote configuration.
/// </summary>
public partial class AlertRateUs : TQAlertBase
{
    /// <summary>
    /// Passing NONE to TryShow leaves the choice to the schedule; ZEPH forces the star stage and
    /// STOR the store stage.
    /// </summary>
    public enum RatingType { NONE = 0, ZEPH = 1, STOR = 2 }

    public const string sceneName = "AlertRateUs";
    public const string eventAction = "RateUs";
    public const string templatePath = "TQGAlerts/AlertRateUsPrefab";

    /// <summary>The maker's support address named in the thanks for a low rating.</summary>
    public static string supportMail = "support@zephrant.com";

    public static AlertRateUs? curInstance;
    public static RatingType ratingType = RatingType.NONE;

    /// <summary>
    /// The version is part of these three keys, so a new app version finds no rating and no dates
    /// and begins the schedule again.
    /// </summary>
    public static readonly string kUserRatingVersioned = "kZpUserRatingVersioned" + GamesDatabase.AppVersion;
    public static readonly string _rateNextDateZepKey = "RateNextDateKey" + GamesDatabase.AppVersion;
    public static readonly string _rateNextDateStoreKey = "RateNextDateStoreKey" + GamesDatabase.AppVersion;

    public Sprite? spriteRateFilled;
    public Image[] stars = new Image[5];
    public Text? storeRateText;

    /// <summary>The star rating given for this version; -1 when the player never rated. Written at once, so
    /// a rating is not lost when the app ends before the next save.</summary>
    public static int UserRating
    {
        get => PlayerPrefs.GetInt(kUserRatingVersioned, -1);
        set
        {
            PlayerPrefs.SetInt(kUserRatingVersioned, value);
            PlayerPrefs.Save();
        }
    }

    /// <summary>
    /// Looked up at each use, so a change in curPrefs counts from the next read; the defaults stand
    /// in while there are no preferences or no block.
    /// </summary>
    private static AppPrefModel.RatingSystem Zep => AppPrefModel.curPrefs?.RatingZephrant() ?? AppPrefModel.RatingSystem.CreateDefault();

    private static AppPrefModel.RatingSystem Stor => AppPrefModel.curPrefs?.RatingStore() ?? AppPrefModel.RatingSystem.CreateDefault();

    // --- due dates ---

    public static DateTime NextRateZepDate() =>
        NextDate(_rateNextDateZepKey, Zep.fshs, SetupNextZepRateDate, "Next Zep Rate Date Set", "NextRateZepDate");

    public static DateTime NextRateStoreDate() =>
        NextDate(_rateNextDateStoreKey, Stor.fshs, SetupNextStoreRateDate, "Next Store Rate Date Set", "NextRateStoreDate");

    /// <summary>
    /// Returns the stored due date. On first use, setup stores the current time plus firstHours
    /// under the same key, and its text is parsed like a stored one. An unreadable text is reported
    /// but not replaced here, so later calls take the same path until a new date is set.
    /// </summary>
    private static DateTime NextDate(string key, int firstHours, Func<int, string> setup, string setLine, string place)
    {
        try
        {
            string text = PlayerPrefs.GetString(key, "");
            if (string.IsNullOrEmpty(text))
            {
                text = setup(firstHours);
                TQLog.Debug(setLine);
            }
            if (!TQStorage.TryParseDate(text, out var date)) throw new FormatException("Unreadable date: " + text);
            return date;
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, sceneName, place);
            // long past, so the stage is due
            return DateTime.MinValue.AddHours(96);
        }
    }

    public static string SetupNextZepRateDate(int hours)
    {
        LogPopupDebug("SetupNextZepRateDate(): " + hours.ToString(CultureInfo.InvariantCulture) + " hours");
        return StoreDate(_rateNextDateZepKey, hours);
    }

    public static string SetupNextStoreRateDate(int hours)
    {
        LogPopupDebug("SetupNextStoreRateDate(): " + hours.ToString(CultureInfo.InvariantCulture) + " hours");
        return StoreDate(_rateNextDateStoreKey, hours);
    }

    /// <summary>
    /// Counts from the current UTC time, matching the comparison in TryShow, and replaces the
    /// earlier date: 48 hours set at noon on the 1st make the stage due from noon on the 3rd.
    /// </summary>
    private static string StoreDate(string key, int hours)
    {
        string text = TQStorage.FormatDate(Clock.UtcNow.AddHours(hours));
        PlayerPrefs.SetString(key, text);
        PlayerPrefs.Save();
        return text;
    }

    // --- the schedule ---

    public static Dictionary<TQAnaParam, object> CreateAnaParamsDictionary() =>
        TQAnaUtils.EasyAnaParams(new List<TQAnaParam>
        {
            TQAnaParam.NetMain, TQAnaParam.Rating, TQAnaParam.InstallDays, TQAnaParam.GameWonLoc,
            TQAnaParam.GameWonMul, TQAnaParam.RoundsWon, TQAnaParam.Sessions,
        });

    /// <summary>"H" and the whole hours while the difference lies within a day either side, else "D" and the whole days.</summary>
    public static string TimeLabel(TimeSpan difference)
    {
        double hours = difference.TotalHours;
        // The casts cut toward zero: 5.9 hours gives H5, -0.5 gives H0, exactly 24 gives D1 and
        // -30 gives D-1. In TryShow a negative difference is time still to wait.
        if (hours > -24 && hours < 24) return "H" + ((int)hours).ToString(CultureInfo.InvariantCulture);
        return "D" + ((int)difference.TotalDays).ToString(CultureInfo.InvariantCulture);
    }

    private static int GamesWon => TQStorage.GamesWonLocal + TQStorage.GamesWonMulti;

    private static int RoundsWon => TQStorage.RoundsWonLocal + TQStorage.RoundsWonMulti;

    /// <summary>Opens the dialog when a stage is due, or the forced stage; refused while one is open.</summary>
    public static AlertRateUs? TryShow(Component? sentBy, RatingType forceRating)
    {
        if (IsOpen(curInstance))
        {
            TQLog.Debug("AlertRateUs Screen is already visible");
            return null;
        }
        // The slot may still hold a closed dialog, and Start tests it only for null.
        curInstance = null;
        var zep = Zep;
        var stor = Stor;
        // Reading the dates also creates them when missing, so the first call starts both waiting
        // periods even if no stage opens.
        var zepDate = NextRateZepDate();
        var storDate = NextRateStoreDate();
        var progress = TQStorage.ZepRatedData;
        int games = GamesWon, rounds = RoundsWon, sessions = TQStorage.AppSessions;
        var now = Clock.UtcNow;
        var zepDiff = now - zepDate;
        var storDiff = now - storDate;

        TQLog.Debug(string.Format(CultureInfo.InvariantCulture,
            "AlertRateUs: games {0} rounds {1} sessions {2} | ratw {3}/{4}/{5} min {6} | rats {7}/{8}/{9} min {10} | rated {11}: {12}/{13}/{14} | zep {15:F0} min {16:F1} h | store {17:F0} min {18:F1} h",
            games, rounds, sessions, zep.fsgm, zep.fsrd, zep.fsss, zep.min, stor.fsgm, stor.fsrd, stor.fsss, stor.min,
            progress.index, progress.games, progress.rounds, progress.sessions,
            zepDiff.TotalMinutes, zepDiff.TotalHours, storDiff.TotalMinutes, storDiff.TotalHours));

        var map = CreateAnaParamsDictionary();
        map[TQAnaParam.ZephTime] = TimeLabel(zepDiff);
        map[TQAnaParam.StorTime] = TimeLabel(storDiff);
        TQAnalytics.Event(eventAction, "TryShow", map);

        RatingType chosen;
        // A forced stage skips the date and the counts and, for the store, the connection and
        // minimum rating too.
        if (forceRating is RatingType.ZEPH or RatingType.STOR)
        {
            chosen = forceRating;
        }
        else if (UserRating == -1)
        {
            if (!ShouldPerformZephrantRating(zep, zepDiff, games, rounds, sessions, map)) return null;
            chosen = RatingType.ZEPH;
        }
        else
        {
            if (!ShouldPerformStoreRating(stor, storDiff, progress, games, rounds, sessions, map)) return null;
            chosen = RatingType.STOR;
        }

        // Set before the template is created, because Start and ShowCorrectContent read it to pick
        // the body.
        ratingType = chosen;
        if (sentBy == null || !Component.IsAlive(sentBy))
        {
            TQLog.Error("Error: AlertRateUs: no screen to open on");
            return null;
        }
        var go = Resources.Instantiate(templatePath, sentBy.transform);
        var dialog = go?.GetComponent<AlertRateUs>();
        // A created object without the expected component is destroyed, since no dialog would be
        // in the slot to close it by.
        if (dialog == null)
        {
            if (go != null) GameObject.Destroy(go);
            TQLog.Error("Error: AlertRateUs: template not found: " + templatePath);
            return null;
        }
        curInstance = dialog;
        dialog.sender = sentBy;
        return dialog;
    }

    /// <summary>
    /// The date must have been reached, and games, rounds and sessions must all be at or above the
    /// block's thresholds. The totals are compared as they stand, whereas the store stage counts
    /// from the last star rating.
    /// </summary>
    private static bool ShouldPerformZephrantRating(AppPrefModel.RatingSystem zep, TimeSpan zepDiff, int games, int rounds,
        int sessions, Dictionary<TQAnaParam, object> map)
    {
        if (zepDiff < TimeSpan.Zero)
        {
            TQAnalytics.Event(eventAction, "BaseCritZpTim", map);
            return false;
        }
        if (games >= zep.fsgm && rounds >= zep.fsrd && sessions >= zep.fsss)
        {
            TQAnalytics.Event(eventAction, "ZpCritSucc", map);
            return true;
        }
        TQAnalytics.Event(eventAction, "BaseCritZpEvnt", map);
        return false;
    }

    /// <summary>
    /// The checks run in a fixed order, and the first that fails decides the event logged. The
    /// counts are measured from the totals StoreNext saved: with 10 games at that time and fsgm at
    /// 5, the store request needs 15.
    /// </summary>
    private static bool ShouldPerformStoreRating(AppPrefModel.RatingSystem stor, TimeSpan storDiff, ZephrantRatedData progress,
        int games, int rounds, int sessions, Dictionary<TQAnaParam, object> map)
    {
        if (!CardApp.haveInternet())
        {
            TQAnalytics.Event(eventAction, "NoNet", map);
            return false;
        }
        if (UserRating < stor.min)
        {
            TQAnalytics.Event(eventAction, "TooLow", map);
            return false;
        }
        if (storDiff < TimeSpan.Zero)
        {
            TQAnalytics.Event(eventAction, "TimeLeft", map);
            return false;
        }
        bool gamesOk = games >= progress.games + stor.fsgm;
        bool roundsOk = rounds >= progress.rounds + stor.fsrd;
        bool sessionsOk = sessions >= progress.sessions + stor.fsss;
        if (gamesOk && roundsOk && sessionsOk)
        {
            TQAnalytics.Event(eventAction, "StCritSucc", map);
            return true;
        }
        // True marks a criterion still missing, so a player short of games alone logs
        // True-False-False.
        map[TQAnaParam.DueDetails] = Flag(!gamesOk) + "-" + Flag(!roundsOk) + "-" + Flag(!sessionsOk);
        TQAnalytics.Event(eventAction, "CriterionDue", map);
        return false;
    }

    private static string Flag(bool value) => value ? "True" : "False";

    public static void DismissMe() => DismissSlot(ref curInstance);

    // --- the dialog ---

    protected override void Start()
    {
        if (curInstance == null) curInstance = this;
        ApplyBaseTheme();
        ShowCorrectContent();
        if (storeRateText != null) storeRateText.text = "Will you help us by rating us in Play Store and maybe write a review ?";
        TQAnalytics.Event(eventAction, "Start", new Dictionary<TQAnaParam, object> { [TQAnaParam.DisplayType] = ratingType.ToString() });
    }

    /// <summary>
    /// Shows at most one body; with NONE both are hidden. StoreNext calls it again to swap the
    /// stars for the store request within the open dialog.
    /// </summary>
    public void ShowCorrectContent()
    {
        content1?.gameObject.SetActive(ratingType == RatingType.ZEPH);
        content2?.gameObject.SetActive(ratingType == RatingType.STOR);
    }

    /// <summary>
    /// The rating is read back from storage, so a new one must be stored before these parameters
    /// are built.
    /// </summary>
    private static Dictionary<TQAnaParam, object> RatingParams(bool withNet)
    {
        var map = new Dictionary<TQAnaParam, object>();
        if (withNet) map[TQAnaParam.NetMain] = CardApp.haveInternet();
        map[TQAnaParam.Rating] = UserRating;
        map[TQAnaParam.InstallDays] = TQStorage.InstalledDays();
        return map;
    }

    /// <summary>A star tapped: the rating is stored at once, logged, and the schedule moves on.</summary>
    public void actRate(int rating)
    {
        UserRating = rating;
        // A rating of 3 fills indexes 0, 1 and 2; the other stars are left as they are.
        for (int i = 0; i < stars.Length; i++)
        {
            if (i < rating && stars[i] != null && spriteRateFilled != null)
            {
                stars[i].sprite = spriteRateFilled;
                stars[i].color = Color.white;
            }
        }
        LogRating(rating);
        StoreNext(0, rating);
    }

    public static void LogRating(int rating)
    {
        // A failure in logging is reported and goes no further, so actRate still reaches StoreNext
        // and the schedule advances.
        try
        {
            TQAnalytics.Event("Rated", null, RatingParams(false));
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, sceneName, "LogRating");
        }
    }

    /// <summary>The progress update after a star rating: totals recorded, dates moved, the thanks shown and
    /// either the store body shown (when both blocks ask the same) or the dialog closed a second later.</summary>
    public void StoreNext(float delayDimissSecs, int rating)
    {
        // The totals at the moment of rating become the baseline for ShouldPerformStoreRating, and
        // index goes up by one per rating.
        var progress = TQStorage.ZepRatedData;
        progress.sessions = TQStorage.AppSessions;
        progress.games = GamesWon;
        progress.rounds = RoundsWon;
        progress.index += 1;
        TQStorage.ZepRatedData = progress;

        var zep = Zep;
        var stor = Stor;
        // A rating below the store block's minimum puts off both stages, each by its own block's
        // nxng hours. With min at 4, a 3 lands here and a 4 takes the other branch.
        if (rating < stor.min)
        {
            SetupNextZepRateDate(zep.nxng);
            SetupNextStoreRateDate(stor.nxng);
            Toast("Thanks for your input! \n\nYou can send feedbacks at " + supportMail, AlertToast.Duration.Large);
        }
        else
        {
            Toast("We are glad that you are enjoying the game !", AlertToast.Duration.Normal);
            // Only the star date moves in this branch; the store date keeps the value it had.
            SetupNextZepRateDate(stor.nxpt);
        }

        var map = RatingParams(false);
        if (BlocksAgree(zep, stor))
        {
            ratingType = RatingType.STOR;
            TQAnalytics.Event("RateNow", null, map);
            ShowCorrectContent();
        }
        else
        {
            TQAnalytics.Event("RateLater", null, map);
            StartCoroutine(DismissDelayed());
        }
    }

    /// <summary>
    /// Compares fshs, the three count thresholds and min; nxng, nxpt and nxlt may differ without
    /// changing the result. StoreNext goes straight on to the store request when the blocks agree.
    /// </summary>
    private static bool BlocksAgree(AppPrefModel.RatingSystem a, AppPrefModel.RatingSystem b) =>
        a.fshs == b.fshs && a.fsgm == b.fsgm && a.fsrd == b.fsrd && a.fsss == b.fsss && a.min == b.min;

    /// <summary>The thanks go on the screen that opened the dialog, so they outlive it.</summary>
    private void Toast(string text, AlertToast.Duration duration)
    {
        // When that screen is gone, the toast is shown without one.
        var screen = sender;
        if (screen != null && Component.IsAlive(screen))
            AlertToast.Show(screen, text, screen.transform, AlertToast.Position.Top, duration);
        else
            AlertToast.Show(text, duration, AlertToast.Position.Top);
    }

    /// <summary>
    /// Leaves the filled stars in view for a second before closing.
    /// </summary>
    private IEnumerator DismissDelayed()
    {
        yield return new WaitForSeconds(1f);
        DismissMe();
    }

    public void actRateNow()
    {
        TQAnalytics.Event(eventAction, "RateNow", RatingParams(true));
        ProceedToRate();
    }

    public void actWriteReview()
    {
        TQAnalytics.Event(eventAction, "WriteReview", RatingParams(true));
        ProceedToRate();
    }

    /// <summary>
    /// The store date is saved before the link opens, so the next request is already put off by
    /// nxpt hours if the app is ended while the player is in the store.
    /// </summary>
    public void ProceedToRate()
    {
        SetupNextStoreRateDate(Stor.nxpt);
        OpenStoreForRating();
        DismissMe();
    }

    public static void OpenStoreForRating()
    {
        string link = CardApp.TargetStoreUrl(null);
        var map = RatingParams(true);
        map[TQAnaParam.Url] = string.IsNullOrEmpty(link) ? "NA" : link;
        // Without a link the attempt is logged as Failed, with NA as the address, and nothing
        // opens; ProceedToRate closes the dialog all the same.
        if (string.IsNullOrEmpty(link))
        {
            TQAnalytics.Event(eventAction, "Failed", map);
            return;
        }
        TQAnalytics.Event(eventAction, "Opening", map);
        Device.OpenUrl(link);
    }

    public void actMaybeLater()
    {
        TQAnalytics.Event(eventAction, "MaybeLater", RatingParams(false));
        SetupNextStoreRateDate(Stor.nxlt);
        DismissMe();
    }

    /// <summary>
    /// Serves the store body's close control: it puts the request off by nxlt hours, as Maybe Later
    /// does, but logs its own event with the connection state.
    /// </summary>
    public void actCancel()
    {
        TQAnalytics.Event(eventAction, "Cancelled", RatingParams(true));
        SetupNextStoreRateDate(Stor.nxlt);
        DismissMe();
    }
}
