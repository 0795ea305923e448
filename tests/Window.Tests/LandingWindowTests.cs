using System.Diagnostics;
using System.Globalization;
using System.Numerics;

namespace CardTable.Window.Tests;

/// <summary>From the landing page into a game with the X server's own pointer.</summary>
[Collection("Window")]
public sealed class LandingWindowTests
{
    private readonly WindowFixture window;

    public LandingWindowTests(WindowFixture window) => this.window = window;

    private static void Drive(string actions)
    {
        var psi = new ProcessStartInfo("sh", new[] { "-c",
            $"xdotool search --sync --onlyvisible --name '^{WindowFixture.Title}$' {actions}" })
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("xdotool did not start");
        int frames = 0;
        while (!p.HasExited && frames++ < 1800) Engine.Step();
        if (!p.HasExited)
        {
            p.Kill();
            throw new TimeoutException("xdotool did not finish: " + actions);
        }
        Assert.True(p.ExitCode == 0, "xdotool failed: " + p.StandardError.ReadToEnd());
        Engine.Step(4);
    }

    private static string ClickAt(GameObject target, Vector2 screen)
    {
        var px = CanvasScaler.CanvasToScreen(UiTest.CenterOf(target), screen);
        return string.Create(CultureInfo.InvariantCulture,
            $"mousemove --window %1 {(int)px.X} {(int)px.Y} sleep 0.1 mousedown 1 sleep 0.05 mouseup 1 sleep 0.1");
    }

    [XdotoolWindowFact]
    public void A_real_click_on_single_player_and_then_on_a_game_shows_the_table()
    {
        var backend = window.Begin();
        Device.launchExternal = false;
        LandingPage.ResetForTests();
        SelectGameMain.curInstance = null;
        TQDebugSetup.autoPlayGame = false;
        Game.curGame = null;
        GamePage.nextState = Game.State.None;
        RandomRange.Seed(3);
        try
        {
            ShellScenes.RegisterAll();
            ConsentStorage.SetUserConsentState(ConsentSdkNameEnum.appTnCnPrivacy, SwitchStateEnum.ON);
            SceneManager.LoadScene(LandingPage.SceneName);
            Assert.True(Engine.StepUntil(() => LandingPage.exists && LandingPage.isAcceptingClicks, 120));
            var landing = LandingPage.curInstance!;
            var screen = backend.ScreenSize;

            Drive(ClickAt(UiTest.Find("btnSinglePlayer"), screen));
            Assert.True(TQAlertBase.IsOpen(SelectGameMain.curInstance), "the chooser did not open");

            Drive(ClickAt(UiTest.Find("Game8"), screen));
            Assert.True(Engine.StepUntil(() => Game.curGame != null, 120), "no game started");
            Assert.Equal(GamesDatabase.GameType.CALL_BREAK, TQCardsSetup.gameTypePlay);
            Assert.False(landing.gameObject.activeInHierarchy);
            Assert.True(GamePage.curInstance!.gameObject.activeInHierarchy);
            Assert.Null(SelectGameMain.curInstance);
        }
        finally
        {
            GamePage.nextState = Game.State.None;
            Game.curGame = null;
            LandingPage.ResetForTests();
            GamePage.curInstance = null;
            Device.launchExternal = true;
            Engine.Reset();
        }
    }
}
