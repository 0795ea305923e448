using System.Numerics;
using CardTable.Platform.RaylibBackend;

namespace CardTable.Window.Tests;

/// <summary>The shell's dialogs in the real window: the theme selector re-themes the table's cards when a
/// card back is picked with the X server's pointer; the other dialogs are drawn and kept as pictures.</summary>
[Collection("Window")]
public sealed class ShellWindowTests
{
    private readonly WindowFixture window;

    public ShellWindowTests(WindowFixture window) => this.window = window;

    /// <summary>Keeps a picture of the window when CARDTABLE_SHOTS names a folder.</summary>
    private void SaveShot(string name)
    {
        var dir = Environment.GetEnvironmentVariable("CARDTABLE_SHOTS");
        if (string.IsNullOrEmpty(dir)) return;
        Directory.CreateDirectory(dir);
        window.backend!.SaveScreenshot(Path.Combine(dir, name + ".png"));
        Engine.Step();
    }

    /// <summary>The mean colour of a square patch around a window point.</summary>
    private static Vector3 Patch(ScreenCapture shot, Vector2 at, int half = 6)
    {
        var sum = Vector3.Zero;
        int n = 0;
        for (int y = (int)at.Y - half; y <= (int)at.Y + half; y++)
        {
            for (int x = (int)at.X - half; x <= (int)at.X + half; x++)
            {
                var p = shot.Pixel(Math.Clamp(x, 0, shot.width - 1), Math.Clamp(y, 0, shot.height - 1));
                sum += new Vector3(p.r, p.g, p.b);
                n++;
            }
        }
        return sum / n;
    }

    private static void EndTable()
    {
        GamePage.nextState = Game.State.ExitNow;
        Engine.Step(3);
        LThemeBuilder.ResetCache();
    }

    [XdotoolWindowFact]
    public void Picking_a_card_back_in_the_theme_selector_changes_the_tables_cards()
    {
        var page = window.StartDehlaTable();
        var screen = window.backend!.ScreenSize;
        var faceDown = Game.curGame!.players.Where(p => p != Game.curGame.localPlayer)
            .SelectMany(p => p.cards).Where(c => c.curVisibility == Card.Visibility.BACK).ToList();
        Assert.NotEmpty(faceDown);
        var probe = faceDown[0];
        var at = CanvasScaler.CanvasToScreen(UiTest.CenterOf(((CardView)probe.view!).gameObject), screen);
        int oldBack = LThemeBuilder.resolvedDeckBack;
        int newBack = oldBack == 5 ? 9 : 5;
        var before = Patch(window.Capture(), at);
        SaveShot("table-before-theme");

        var selector = AlertThemeSelector.Show(page, AlertThemeSelector.ThemeEditorType.CARDS_BACK)!;
        Engine.Step(3);
        SaveShot("theme-selector-cards-back");
        var cell = selector.Cells().First(c => c.thType == newBack);
        Pointer.Drive(Pointer.ClickAt(cell.btnBuyOrSet!.gameObject, screen));
        Assert.Equal(newBack, LThemeBuilder.tempDeckBack);

        Pointer.Drive(Pointer.ClickAt(selector.content1!.imgClose!.gameObject, screen));
        Assert.Null(AlertThemeSelector.curInstance);
        Assert.Equal(newBack, PlayerPrefs.GetInt(LThemeBuilder.keyCardsBack, -1));
        Engine.Step(2);
        var after = Patch(window.Capture(), at);
        SaveShot("table-after-theme");
        Assert.True(Vector3.Distance(before, after) > 30,
            $"the face-down card looks the same after the new back: {before} then {after}");
        EndTable();
    }

    [WindowFact]
    public void Shell_dialogs_draw_over_the_table()
    {
        var page = window.StartDehlaTable();
        AlertThemeSelector.Show(page, AlertThemeSelector.ThemeEditorType.BASE_AND_COLORS);
        Engine.Step(3);
        var shot = window.Capture();
        var mid = shot.Pixel(600, 100);
        Assert.True(mid.a > 0);
        SaveShot("theme-selector-base");
        AlertThemeSelector.curInstance!.actCardsFront();
        Engine.Step(3);
        SaveShot("theme-selector-cards-front");
        AlertThemeSelector.DismissMe();
        Engine.Step();

        var settings = AlertSettings.Show(page, page.transform)!;
        Engine.Step(3);
        SaveShot("settings");
        settings.actCancel();
        Engine.Step();

        AppPrefModel.curPrefs!.version = new AppPrefModel.AppVersion { av = "4.1", at = "New table themes and faster bidding." };
        PlayerPrefs.DeleteKey(AlertUpdate._lastRequestUpdate);
        var update = AlertUpdate.Show(page, page.transform)!;
        Engine.Step(3);
        SaveShot("update");
        update.actCancel();
        Engine.Step();

        var rate = AlertRateUs.TryShow(page, AlertRateUs.RatingType.ZEPH)!;
        Engine.Step(3);
        SaveShot("rate-stars");
        rate.actRate(5);
        Engine.Step(3);
        SaveShot("rate-store");
        AlertRateUs.DismissMe();
        Engine.Step();
#if DEBUG
        FeatureTester.Show(page);
        Engine.Step(3);
        SaveShot("feature-tester");
        FeatureTester.DismissMe();
        AdminTester.runningInEditor = true;
        AdminTester.Show(page);
        Engine.Step(3);
        SaveShot("admin-tester");
        AdminTester.DismissMe();
        AdminTester.runningInEditor = false;
        Engine.Step();
#endif
        EndTable();
    }
}
