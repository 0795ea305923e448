using CardTable.App.Tests.Table;

namespace CardTable.App.Tests.Shell2;

/// <summary>The shell's dialogs opened from a live table screen.</summary>
[Collection("Engine")]
public sealed class TableThemeTests : IDisposable
{
    private readonly TableFixture table = new(GamesDatabase.GameType.DEHLA, autoPlay: false);

    public void Dispose() => table.Dispose();

    [Fact]
    public void The_tables_settings_lead_to_the_selector_and_a_base_theme_re_themes_the_table_at_once()
    {
        table.page.OpenSettingsDialog();
        Engine.Step();
        var settings = table.page.gameObject.GetComponentsInChildren<AlertSettings>(true).Single();
        settings.actChangeBGColors();
        Engine.Step(2);
        var selector = AlertThemeSelector.curInstance!;
        Assert.Same(table.page, selector.sender);

        int other = LThemeBuilder.resolvedBaseTheme == 4 ? 6 : 4;
        var before = table.page.imgBG!.sprite;
        selector.Cells().First(c => c.thType == other).actBuyOrSet();
        Assert.NotSame(before, table.page.imgBG.sprite);
        Assert.Same(LThemeBuilder.StreamingBackground(LThemeBuilder.ThemeResourceContainer.game_screen, LThemeBuilder.ThemeStreamingImg.game_bg),
            table.page.imgBG.sprite);

        GamePage.DismissPopups(GamePage.PopupAlert.None);
        Assert.Equal(other, PlayerPrefs.GetInt(LThemeBuilder.keyBGColors, -1));
    }

    [Fact]
    public void The_update_offer_without_a_screen_opens_on_the_table()
    {
        Clock.SetFixed(new DateTime(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc));
        var kept = AlertUpdate.screenWithoutSender;
        AlertUpdate.screenWithoutSender = () => AlertToast.curActiveScr;
        try
        {
            AppPrefModel.curPrefs!.version = new AppPrefModel.AppVersion { av = "9.0", at = "" };
            AlertUpdate.ShowIfAvaialable(null);
            Assert.Single(table.page.gameObject.GetComponentsInChildren<AlertUpdate>(true));
        }
        finally
        {
            Clock.Set(null);
            AppPrefModel.Reset();
            AlertUpdate.screenWithoutSender = kept;
        }
    }

#if DEBUG
    [Fact]
    public void The_tables_debug_buttons_exist_only_with_their_switch_and_open_the_testers()
    {
        Assert.False(table.page.debugBtn!.gameObject.activeSelf);
        Assert.False(table.page.debugSystemBtn!.gameObject.activeSelf);
        table.page.actFeatureTester();
        Engine.Step();
        Assert.NotNull(FeatureTester.curInstance);
        Assert.Same(table.page, FeatureTester.curInstance!.sender);
        FeatureTester.DismissMe();
        AdminTester.runningInEditor = true;
        try
        {
            table.page.actAdminTester();
            Engine.Step(2);
            Assert.NotNull(AdminTester.curInstance);
            AdminTester.DismissMe();
        }
        finally
        {
            AdminTester.runningInEditor = false;
        }
    }
#endif
}
