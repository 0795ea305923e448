/*
 * Drives the path from landing page through game chooser to a running game with pointer clicks,
 * then checks which pages remain active. Each click needs the screen left by the one before, so
 * the steps cannot be reordered.
 */
using System.Numerics;

namespace CardTable.Window.Tests;

/// <summary>From the landing page into a game with the X server's own pointer.</summary>
[Collection("Window")]
public sealed class LandingWindowTests
{
    private readonly WindowFixture window;

    public LandingWindowTests(WindowFixture window) => this.window = window;

    [XdotoolWindowFact]
    public void A_real_click_on_single_player_and_then_on_a_game_shows_the_table()
    {
        var backend = window.Begin();
        Device.launchExternal = false;
        RandomRange.Seed(3);
        try
        {
            ShellScenes.RegisterAll();
            // Consent is stored before the scene loads, so it is already on when the landing page
            // starts.
            ConsentStorage.SetUserConsentState(ConsentSdkNameEnum.appTnCnPrivacy, SwitchStateEnum.ON);
            SceneManager.LoadScene(LandingPage.SceneName);
            // Clicking waits until the page both exists and accepts clicks, for at most 120 steps.
            Assert.True(Engine.StepUntil(() => LandingPage.exists && LandingPage.isAcceptingClicks, 120));
            // Held now because its game object is checked for being inactive after the game has
            // started.
            var landing = LandingPage.curInstance!;
            var screen = backend.ScreenSize;

            Pointer.Drive(Pointer.ClickAt(UiTest.Find("btnSinglePlayer"), screen));
            Assert.True(TQAlertBase.IsOpen(SelectGameMain.curInstance), "the chooser did not open");

            Pointer.Drive(Pointer.ClickAt(UiTest.Find("Game8"), screen));
            Assert.True(Engine.StepUntil(() => Game.curGame != null, 120), "no game started");
            Assert.Equal(GamesDatabase.GameType.CALL_BREAK, TQCardsSetup.gameTypePlay);
            Assert.False(landing.gameObject.activeInHierarchy);
            Assert.True(GamePage.curInstance!.gameObject.activeInHierarchy);
            Assert.Null(SelectGameMain.curInstance);
        }
        finally
        {
            // Runs after a failed assertion too, so the loaded scene is not left to later tests.
            Engine.Reset();
        }
    }
}
