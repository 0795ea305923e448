/*
 * Tests when the update prompt appears and what its buttons do. Announce puts an available version
 * into the current preferences; AlertUpdate then compares it with the app's version, and applies a
 * twelve-hour interval unless a full force is set. The time of the last request is kept as text in
 * PlayerPrefs, and the tests move the fixed clock with Advance to cross the interval. Opened links
 * are recorded by Device, so no browser starts.
 */
namespace CardTable.App.Tests.Shell2;

[Collection("Engine")]
public sealed class UpdatePromptTests : ShellTestBase
{
    private void Announce(string? version, string changes = "Faster bidding")
    {
        Prefs.version = new AppPrefModel.AppVersion { av = version, at = changes };
    }

    /// <summary>
    /// The rows turn on 4.0.3, which is not newer than the app. Parts compare as numbers, so 4.0.10
    /// beats 4.0.3 although it sorts lower as text, and an extra part counts as newer, as in
    /// 4.0.3.0. A version needs two to four plain numeric parts; malformed, empty or null text
    /// means no update and must not throw.
    /// </summary>
    [Theory]
    [InlineData("4.0.3", false)]
    [InlineData("4.0.3.0", true)]
    [InlineData("4.1", true)]
    [InlineData("4.0.2", false)]
    [InlineData("4.0.10", true)]
    [InlineData("5.0", true)]
    [InlineData("3.99.99.99", false)]
    [InlineData("4.0.3.1.1", false)]
    [InlineData("5", false)]
    [InlineData("4.x", false)]
    [InlineData("4..1", false)]
    [InlineData("-5.0", false)]
    [InlineData(" 5.0", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Version_comparison(string? available, bool expected)
    {
        Announce(available);
        Assert.Equal(expected, AlertUpdate.IsNewUpdateAvailable());
    }

    [Fact]
    public void No_version_section_is_no_update()
    {
        Prefs.version = null;
        Assert.False(AlertUpdate.IsNewUpdateAvailable());
    }

    [Fact]
    public void First_check_passes_then_the_prompt_keeps_twelve_hours_apart()
    {
        Announce("4.1");
        var screen = MakeScreen();
        var first = AlertUpdate.Show(screen, screen.transform);
        Assert.NotNull(first);
        // Showing the prompt stamps the current time, which starts the twelve-hour wait.
        Assert.Equal(TQStorage.FormatDate(now), PlayerPrefs.GetString(AlertUpdate._lastRequestUpdate, ""));
        first!.actCancel();
        Engine.Step();

        Advance(TimeSpan.FromHours(11.9));
        Assert.Null(AlertUpdate.Show(screen, screen.transform));
        Assert.Contains("AlertUpdate: Dont show. Not enough time", Lines);

        // 11.9 and 0.1 hours add up to exactly 12, so the limit itself is enough. It also shows
        // that the refused attempt did not move the stored time, or just 0.1 hours would have
        // passed.
        Advance(TimeSpan.FromHours(0.1));
        Assert.NotNull(AlertUpdate.Show(screen, screen.transform));
    }

    [Fact]
    public void A_new_install_stores_five_days_ago_before_the_first_check()
    {
        // Asking for the elapsed time has a side effect: with nothing stored, it writes a date
        // five days back. That is well over twelve hours, so the first prompt is not held up.
        Assert.Equal(TimeSpan.FromDays(5), AlertUpdate.timeSinceLastUpdateShown());
        Assert.Equal(TQStorage.FormatDate(now - TimeSpan.FromDays(5)), PlayerPrefs.GetString(AlertUpdate._lastRequestUpdate, ""));
    }

    [Fact]
    public void Force_full_shows_within_twelve_hours()
    {
        Announce("4.1");
        var screen = MakeScreen();
        // Stamps the present as the last request, so one hour later the time rule refuses and the
        // prompt can come only from forceUpdateFull.
        AlertUpdate.UpdateLastReqDateToCurrent();
        Advance(TimeSpan.FromHours(1));
        Assert.False(AlertUpdate.ShouldShowUpdateTimeBased());
        Prefs.forceUpdateFull = true;
        Assert.NotNull(AlertUpdate.Show(screen, screen.transform));
    }

    /// <summary>
    /// Text that does not parse as a date must not block the prompt for good; showing it replaces
    /// the bad text with a readable time.
    /// </summary>
    [Theory]
    [InlineData("not a date")]
    [InlineData("31/31/2026 99:99")]
    public void An_unreadable_stored_time_counts_as_absent(string stored)
    {
        Announce("4.1");
        PlayerPrefs.SetString(AlertUpdate._lastRequestUpdate, stored);
        var screen = MakeScreen();
        Assert.NotNull(AlertUpdate.Show(screen, screen.transform));
        Assert.Equal(TQStorage.FormatDate(now), PlayerPrefs.GetString(AlertUpdate._lastRequestUpdate, ""));
    }

    [Fact]
    public void Offer_needs_a_screen_and_an_update()
    {
        var screen = MakeScreen();
        Announce("4.0.3");
        AlertUpdate.ShowIfAvaialable(screen);
        Assert.Empty(Under<AlertUpdate>(screen));
        // An offer that ends early must leave the time unwritten, otherwise it would silence a
        // real offer for the next twelve hours.
        Assert.False(PlayerPrefs.HasKey(AlertUpdate._lastRequestUpdate));

        Announce("4.1");
        AlertUpdate.ShowIfAvaialable(null);
        Assert.False(PlayerPrefs.HasKey(AlertUpdate._lastRequestUpdate));

        AlertUpdate.ShowIfAvaialable(screen);
        Assert.Single(Under<AlertUpdate>(screen));
    }

    [Fact]
    public void Missing_template_reports_and_keeps_the_stored_time()
    {
        Announce("4.1");
        Resources.Clear();
        var screen = MakeScreen();
        Assert.Null(AlertUpdate.Show(screen, screen.transform));
        Assert.Contains("PopUp: AppUpdate: Ignore Start", Events);
        // The time is stamped even though no dialog could be built, so this attempt also starts
        // the wait.
        Assert.Equal(TQStorage.FormatDate(now), PlayerPrefs.GetString(AlertUpdate._lastRequestUpdate, ""));
    }

    [Fact]
    public void Prompt_shows_the_changes_and_the_update_button_opens_the_store()
    {
        Announce("4.1", "New table themes");
        var screen = MakeScreen();
        var dialog = AlertUpdate.Show(screen, screen.transform)!;
        Engine.Step();
        Assert.Contains("PopUp: AppUpdate: Start", Events);
        Assert.Equal("Changes:  New table themes\n\nDownload it to ensure that you have latest features and bug fixes. ", dialog.updatetxt!.text);
        Assert.True(dialog.content1!.imgClose!.gameObject.activeSelf);

        dialog.actUpdateNow();
        Engine.Step();
        // The comparison covers the whole list, so exactly one address may have been opened.
        Assert.Equal(new[] { CardApp.TargetStoreUrl(null) }, Device.openedUrls);
        Assert.Contains("Open URL: " + CardApp.TargetStoreUrl(null), Lines);
        Assert.Contains("PopUp: AppUpdate: Update", Events);
        Assert.Empty(Under<AlertUpdate>(screen));
    }

    /// <summary>
    /// Either flag alone is enough to remove the close control; the two rows set them one at a
    /// time.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_forced_update_has_no_close_control(bool once, bool full)
    {
        Announce("4.1");
        Prefs.forceUpdateOnce = once;
        Prefs.forceUpdateFull = full;
        var screen = MakeScreen();
        var dialog = AlertUpdate.Show(screen, screen.transform)!;
        Engine.Step();
        Assert.False(dialog.content1!.imgClose!.gameObject.activeSelf);
        Assert.Contains("PopUp: AppUpdate: Force", Events);
    }

    [Fact]
    public void Cancel_closes_without_opening_anything()
    {
        Announce("4.1");
        var screen = MakeScreen();
        var dialog = AlertUpdate.Show(screen, screen.transform)!;
        Engine.Step();
        // Clicks the real close control instead of calling actCancel, so the wiring between them
        // is tested as well.
        Assert.True(UiTest.Click(dialog.content1!.imgClose!.gameObject));
        Engine.Step();
        Assert.Contains("PopUp: AppUpdate: Cancel", Events);
        Assert.Empty(Device.openedUrls);
        Assert.Empty(Under<AlertUpdate>(screen));
    }
}
