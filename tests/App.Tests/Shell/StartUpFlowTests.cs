/*
 * Runs the whole start-up path in the headless engine, from AppBoot.Start through splash and
 * consent to the landing page, into a game and back. The steps depend on one another, so each
 * waits with StepUntil for the state the next one needs, and the frame count there is just a
 * limit. A second test stores the consent beforehand and checks that the dialog is left out.
 */
namespace CardTable.App.Tests.Shell;

/// <summary>The program as a player meets it: splash, consent, landing page, chooser, table and back.</summary>
[Collection("Engine")]
public sealed class StartUpFlowTests : ShellTestBase
{
    /// <summary>
    /// Scene names in the order they loaded. xUnit creates a new instance of the class for each
    /// row, so the list starts empty.
    /// </summary>
    private readonly List<string> scenes = new();

    private void Record(Scene s) => scenes.Add(s.name);

    [Theory]
    [InlineData("Game3", GamesDatabase.GameType.DEHLA)]
    [InlineData("Game8", GamesDatabase.GameType.CALL_BREAK)]
    [InlineData("Game7", GamesDatabase.GameType.TARNEEB)]
    [InlineData("Game4", GamesDatabase.GameType.HOKM)]
    [InlineData("Game2", GamesDatabase.GameType.SPADES)]
    public void Boot_through_consent_into_a_game_and_back(string cell, GamesDatabase.GameType game)
    {
        // Subscribed before AppBoot.Start so that the splash scene is counted. The event is
        // static, so the finally block must remove the handler or it would go on recording in
        // later tests.
        SceneManager.sceneLoaded += Record;
        try
        {
            AppBoot.Start();
            Engine.Step(2);
            Assert.Equal(ZPSplash.SceneName, SceneManager.activeScene!.name);
            Assert.Equal("Version: 4.0.3 (121)", UiTest.Find("appVersionText").GetComponent<Text>()!.text);

            Assert.True(Engine.StepUntil(() => TQAlertBase.IsOpen(PopupUserConsent.curInstance), 300));
            Assert.Equal(ZPConsent.SceneName, SceneManager.activeScene!.name);
            Engine.Step(2);
            Assert.True(UiTest.Click("BtnAgree"));

            Assert.True(Engine.StepUntil(() => LandingPage.exists && LandingPage.isAcceptingClicks, 120));
            Assert.Equal(new[] { ZPSplash.SceneName, ZPConsent.SceneName, LandingPage.SceneName }, scenes);
            var landing = LandingPage.curInstance!;
            Assert.False(GamePage.curInstance?.gameObject.activeInHierarchy ?? false);

            Assert.True(UiTest.Click("btnSinglePlayer"));
            Engine.Step();
            Assert.True(UiTest.Click(cell));
            Assert.True(Engine.StepUntil(() => Game.curGame != null && GamePage.curInstance!.gameObject.activeInHierarchy, 60));
            Assert.Equal(game, TQCardsSetup.gameTypePlay);
            Assert.Equal(game, Game.vexaSystem!.gameType);
            Assert.False(landing.gameObject.activeInHierarchy);
            Engine.Step(30);

            // Ends the game by setting the state the table acts on next, instead of pressing
            // through its dialogs.
            GamePage.nextState = Game.State.ExitNow;
            Assert.True(Engine.StepUntil(() => landing.gameObject.activeInHierarchy, 600));
            Assert.False(GamePage.curInstance!.gameObject.activeInHierarchy);
            Assert.Equal(GamesDatabase.GameType.DEHLA, TQCardsSetup.gameTypePlay);
            Assert.Single(Events, e => e == "RateUs: TryShow");
            // Still three: the landing page and the table trade places by being switched on and
            // off, without another scene load.
            Assert.Equal(3, scenes.Count);
        }
        finally
        {
            SceneManager.sceneLoaded -= Record;
        }
    }

    [Fact]
    public void A_second_launch_with_consent_given_skips_the_dialog()
    {
        ConsentStorage.SetUserConsentState(ConsentSdkNameEnum.appTnCnPrivacy, SwitchStateEnum.ON);
        TQStorage.AppSessions = 4;
        AppBoot.Start();
        Assert.True(Engine.StepUntil(() => LandingPage.exists, 300));
        Assert.Null(PopupUserConsent.curInstance);
        // The launch itself adds one to the four stored sessions.
        Assert.Equal(5, TQStorage.AppSessions);
    }
}
