/*
 * Checks when the rating dialog is offered, which of its two bodies it shows and how an answer
 * moves the next dates. TryShow with RatingType.NONE applies the schedule of dates, progress,
 * earlier rating and connection, and returns null when it offers nothing; RatingType.STOR forces
 * the store body. The stars body comes first, and a high rating leads on to the store body. Tests
 * set progress through Progress, move the clock with Advance, and tell the reasons for a refusal
 * apart by the last analytics event. Ratings and dates live in PlayerPrefs under keys that carry
 * the app version.
 */
using CardTable.App.Tests.Dialogs;

namespace CardTable.App.Tests.Shell2;

[Collection("Engine")]
public sealed class RateUsTests : ShellTestBase
{
    /// <summary>Both rating blocks missing, so both read as the defaults (the shipped configuration has its own).</summary>
    public RateUsTests()
    {
        // The two blocks must match for a high rating to lead straight to the store body; the test
        // where they differ shows the other outcome.
        Prefs.ratw = null;
        Prefs.rats = null;
    }

    /// <summary>
    /// Overwrites the three counts rather than adding to them, so a later call states the new
    /// totals. Multiplayer wins are left alone.
    /// </summary>
    private static void Progress(int sessions, int games, int rounds)
    {
        TQStorage.AppSessions = sessions;
        TQStorage.GamesWonLocal = games;
        TQStorage.RoundsWonLocal = rounds;
    }

    private static DateTime Stored(string key)
    {
        // Reads the preference itself instead of asking AlertRateUs, so a test sees what was
        // really saved. Text that is no date fails the test here.
        Assert.True(TQStorage.TryParseDate(PlayerPrefs.GetString(key, ""), out var d));
        return d;
    }

    private AlertRateUs OpenStars(ScreenProbe screen)
    {
        // These are the counts the fresh-install test shows to be enough. The frame after TryShow
        // lets the dialog start before a test presses anything.
        Progress(2, 1, 3);
        var dialog = AlertRateUs.TryShow(screen, AlertRateUs.RatingType.NONE)!;
        Engine.Step();
        return dialog;
    }

    [Fact]
    public void Fresh_install_waits_for_sessions_games_and_rounds_then_shows_the_stars()
    {
        var screen = MakeScreen();
        // One session short; games and rounds already have the values that pass below, so the
        // session count alone makes the difference.
        Progress(1, 1, 3);
        Assert.Null(AlertRateUs.TryShow(screen, AlertRateUs.RatingType.NONE));
        Assert.Contains("RateUs: BaseCritZpEvnt", Events);
        Assert.Contains("RateUs: TryShow", Events);

        Progress(2, 1, 3);
        var dialog = AlertRateUs.TryShow(screen, AlertRateUs.RatingType.NONE);
        Assert.NotNull(dialog);
        Assert.Contains("RateUs: ZpCritSucc", Events);
        Engine.Step();
        Assert.Equal(AlertRateUs.RatingType.ZEPH, AlertRateUs.ratingType);
        Assert.True(dialog!.content1!.gameObject.activeSelf);
        Assert.False(dialog.content2!.gameObject.activeSelf);
        Assert.Contains("RateUs: Start", Events);
    }

    [Fact]
    public void The_in_app_stage_waits_for_its_date()
    {
        Prefs.ratw = AppPrefModel.RatingSystem.CreateDefault();
        // Makes the stars wait five hours. Progress is far above what is needed, so the date is
        // the sole reason for the refusal, and at exactly five hours the dialog counts as due.
        Prefs.ratw.fshs = 5;
        var screen = MakeScreen();
        Progress(9, 9, 9);
        Assert.Null(AlertRateUs.TryShow(screen, AlertRateUs.RatingType.NONE));
        Assert.Contains("RateUs: BaseCritZpTim", Events);
        Advance(TimeSpan.FromHours(5));
        Assert.NotNull(AlertRateUs.TryShow(screen, AlertRateUs.RatingType.NONE));
    }

    [Fact]
    public void A_high_rating_thanks_moves_the_in_app_date_and_switches_to_the_store_body()
    {
        var screen = MakeScreen();
        var dialog = OpenStars(screen);
        var storeBefore = PlayerPrefs.GetString(AlertRateUs._rateNextDateStoreKey, "");
        // The stars are counted from zero, so index 4 is the fifth star and gives a rating of 5.
        Assert.True(UiTest.Click(dialog.stars[4].gameObject));
        Engine.Step();

        Assert.Equal(5, AlertRateUs.UserRating);
        Assert.Equal(now.AddHours(480), Stored(AlertRateUs._rateNextDateZepKey));
        // A high rating leaves the store date as it was; it moves once the player answers the
        // store body.
        Assert.Equal(storeBefore, PlayerPrefs.GetString(AlertRateUs._rateNextDateStoreKey, ""));
        Assert.Contains("We are glad that you are enjoying the game !", Under<AlertToast>(screen).Select(t => t.message!.text));
        Assert.Equal(AlertRateUs.RatingType.STOR, AlertRateUs.ratingType);
        Assert.Contains("Rated", Events);
        Assert.Contains("RateNow", Events);
        Assert.False(dialog.content1!.gameObject.activeSelf);
        Assert.True(dialog.content2!.gameObject.activeSelf);
        Assert.All(dialog.stars, s => Assert.Same(dialog.spriteRateFilled, s.sprite));
        var record = TQStorage.ZepRatedData;
        // The record keeps the progress at the moment of rating, here the 2 sessions, 1 game and 3
        // rounds from OpenStars.
        Assert.Equal((1, 2, 1, 3), (record.index, record.sessions, record.games, record.rounds));
    }

    [Fact]
    public void The_rating_is_saved_at_once()
    {
        string dir = Path.Combine(Path.GetTempPath(), "cardtable-rate-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string file = Path.Combine(dir, "prefs.json");
            PlayerPrefs.UseFile(file);
            var screen = MakeScreen();
            var dialog = OpenStars(screen);
            dialog.actRate(4);
            // Opening the same file again reads it from disk, so the rating is found just if
            // actRate has already written it.
            PlayerPrefs.UseFile(file);
            Assert.Equal(4, AlertRateUs.UserRating);
        }
        finally
        {
            // Preferences go back to memory before the folder that holds their file is deleted.
            PlayerPrefs.UseMemory();
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_low_rating_moves_both_dates_and_the_store_stage_is_never_offered()
    {
        var screen = MakeScreen();
        var dialog = OpenStars(screen);
        dialog.actRate(3);
        Engine.Step();
        Assert.Equal(now.AddHours(240), Stored(AlertRateUs._rateNextDateZepKey));
        Assert.Equal(now.AddHours(240), Stored(AlertRateUs._rateNextDateStoreKey));
        Assert.Contains("Thanks for your input! \n\nYou can send feedbacks at " + AlertRateUs.supportMail,
            Under<AlertToast>(screen).Select(t => t.message!.text));
        AlertRateUs.DismissMe();
        Engine.Step();

        // A hundred days and high counts rule out date and progress as the cause, which leaves the
        // low rating of 3.
        Advance(TimeSpan.FromDays(100));
        Progress(50, 50, 50);
        Assert.Null(AlertRateUs.TryShow(screen, AlertRateUs.RatingType.NONE));
        Assert.Equal("RateUs: TooLow", Events.Last());
    }

    [Fact]
    public void Blocks_that_differ_close_the_dialog_a_second_after_the_rating()
    {
        Prefs.rats = AppPrefModel.RatingSystem.CreateDefault();
        // The missing ratw block reads as the defaults, so changing one value here is enough to
        // make the two differ.
        Prefs.rats.fsss = 4;
        var screen = MakeScreen();
        var dialog = OpenStars(screen);
        dialog.actRate(5);
        Assert.Contains("RateLater", Events);
        Assert.Equal(AlertRateUs.RatingType.ZEPH, AlertRateUs.ratingType);
        // At sixty frames a second, 50 frames fall short of the one-second delay and 70 in all are
        // past it.
        Engine.Step(50);
        Assert.True(AlertTestLive(dialog));
        Engine.Step(20);
        Assert.False(AlertTestLive(dialog));
        Assert.Null(AlertRateUs.curInstance);
    }

    /// <summary>
    /// A destroyed component is still a non-null reference, so a null check would not show that the
    /// dialog is gone.
    /// </summary>
    private static bool AlertTestLive(AlertRateUs d) => Component.IsAlive(d);

    [Fact]
    public void Store_stage_after_a_store_visit_needs_the_date_and_more_progress()
    {
        var screen = MakeScreen();
        var dialog = OpenStars(screen);
        dialog.actRate(5);
        Engine.Step();
        dialog.actRateNow();
        Engine.Step();
        Assert.Equal(new[] { CardApp.TargetStoreUrl(null) }, Device.openedUrls);
        Assert.Contains("RateUs: RateNow", Events);
        Assert.Contains("RateUs: Opening", Events);
        Assert.Equal(now.AddHours(480), Stored(AlertRateUs._rateNextDateStoreKey));
        Assert.Null(AlertRateUs.curInstance);

        // One hour short of the 480, with plenty of progress, so the date alone holds the store
        // body back.
        Advance(TimeSpan.FromHours(479));
        Progress(10, 10, 10);
        Assert.Null(AlertRateUs.TryShow(screen, AlertRateUs.RatingType.NONE));
        Assert.Equal("RateUs: TimeLeft", Events.Last());

        Advance(TimeSpan.FromHours(1));
        // The date is now reached exactly. Compared with the 2, 1 and 3 at the rating, 4 sessions
        // and 2 games are enough, but 5 rounds are one too few; the next call changes just that
        // number to 6 and gets the dialog.
        Progress(4, 2, 5);
        Assert.Null(AlertRateUs.TryShow(screen, AlertRateUs.RatingType.NONE));
        Assert.Equal("RateUs: CriterionDue", Events.Last());
        Assert.Contains(Lines, l => l.StartsWith("TQAnalytics > RateUs: CriterionDue", StringComparison.Ordinal) && l.Contains("False-True-False"));

        Progress(4, 2, 6);
        var again = AlertRateUs.TryShow(screen, AlertRateUs.RatingType.NONE);
        Assert.NotNull(again);
        Assert.Equal("RateUs: StCritSucc", Events.Last());
        Engine.Step();
        Assert.True(again!.content2!.gameObject.activeSelf);
        Assert.False(again.content1!.gameObject.activeSelf);
    }

    [Theory]
    [InlineData("actMaybeLater", "RateUs: MaybeLater")]
    [InlineData("actCancel", "RateUs: Cancelled")]
    public void Maybe_later_and_cancel_move_only_the_store_date(string button, string evt)
    {
        var screen = MakeScreen();
        var zepBefore = AlertRateUs.NextRateZepDate();
        var dialog = AlertRateUs.TryShow(screen, AlertRateUs.RatingType.STOR)!;
        Engine.Step();
        // Moves the clock while the dialog is open, so the 48 hours below must be counted from the
        // press and not from the opening.
        Advance(TimeSpan.FromMinutes(7));
        // The method is looked up by name, so renaming it in AlertRateUs breaks this test at run
        // time and not at compile time.
        typeof(AlertRateUs).GetMethod(button)!.Invoke(dialog, null);
        Assert.Contains(evt, Events);
        Assert.Equal(now.AddHours(48), Stored(AlertRateUs._rateNextDateStoreKey));
        Assert.Equal(zepBefore, Stored(AlertRateUs._rateNextDateZepKey));
        Assert.Null(AlertRateUs.curInstance);
        Assert.Empty(Device.openedUrls);
    }

    [Fact]
    public void Forced_store_stage_opens_off_schedule_and_offline_but_not_twice()
    {
        // Neither the missing connection nor the lack of progress stops a forced store body; the
        // scheduled one is refused offline in the next test.
        Device.reachabilityOverride = false;
        var screen = MakeScreen();
        var dialog = AlertRateUs.TryShow(screen, AlertRateUs.RatingType.STOR);
        Assert.NotNull(dialog);
        Assert.Null(AlertRateUs.TryShow(screen, AlertRateUs.RatingType.STOR));
        Assert.Contains("AlertRateUs Screen is already visible", Lines);
        Engine.Step();
        Assert.True(dialog!.content2!.gameObject.activeSelf);
        Assert.Equal("Will you help us by rating us in Play Store and maybe write a review ?", dialog.storeRateText!.text);
        dialog.actWriteReview();
        Assert.Single(Device.openedUrls);
    }

    [Fact]
    public void Offline_the_store_stage_is_not_offered()
    {
        // A high rating and ample progress are in place, so the connection is what is left to
        // refuse.
        AlertRateUs.UserRating = 5;
        Device.reachabilityOverride = false;
        Progress(50, 50, 50);
        Assert.Null(AlertRateUs.TryShow(MakeScreen(), AlertRateUs.RatingType.NONE));
        Assert.Equal("RateUs: NoNet", Events.Last());
    }

    [Fact]
    public void An_unreadable_due_date_is_reported_and_counts_as_due()
    {
        PlayerPrefs.SetString(AlertRateUs._rateNextDateZepKey, "next tuesday-ish");
        // Unreadable text falls back to the earliest date, and the 96-hour wait is still added: 5
        // January of year 1, long past, so the stars are offered.
        Assert.Equal(DateTime.MinValue.AddHours(96), AlertRateUs.NextRateZepDate());
        // Accepts either trace of the report, the exception counter or a console line naming the
        // method.
        Assert.True(TQAnalytics.exceptionsCount > 0 || Lines.Any(l => l.Contains("NextRateZepDate")));
        Progress(2, 1, 3);
        Assert.NotNull(AlertRateUs.TryShow(MakeScreen(), AlertRateUs.RatingType.NONE));
    }

    /// <summary>
    /// From 24 hours in either direction the label counts days, below that hours, and fractions are
    /// cut towards zero: -30 hours is -1.25 days and gives D-1, 23.9 gives H23, and 291 hours gives
    /// D12.
    /// </summary>
    [Theory]
    [InlineData(0, "H0")]
    [InlineData(-30, "D-1")]
    [InlineData(-5, "H-5")]
    [InlineData(23.9, "H23")]
    [InlineData(24, "D1")]
    [InlineData(12 * 24 + 3, "D12")]
    public void Time_labels(double difference, string expected)
    {
        Assert.Equal(expected, AlertRateUs.TimeLabel(TimeSpan.FromHours(difference)));
    }

    [Fact]
    public void A_new_version_uses_new_keys()
    {
        Assert.EndsWith(GamesDatabase.AppVersion, AlertRateUs.kUserRatingVersioned);
        Assert.Equal("RateNextDateKey" + GamesDatabase.AppVersion, AlertRateUs._rateNextDateZepKey);
        Assert.Equal("RateNextDateStoreKey" + GamesDatabase.AppVersion, AlertRateUs._rateNextDateStoreKey);
        // A rating stored under 4.0.2 is not seen by the running version, which reads its own key
        // and finds the player unrated.
        PlayerPrefs.SetInt("kZpUserRatingVersioned4.0.2", 5);
        Assert.Equal(-1, AlertRateUs.UserRating);
    }
}
