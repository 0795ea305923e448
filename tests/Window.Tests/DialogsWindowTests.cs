using GT = CardTable.GamesDatabase.GameType;

namespace CardTable.Window.Tests;

/// <summary>The table's dialogs drawn in the real window: the round summary of a finished round, the bid picker and the
/// invitation.</summary>
[Collection("Window")]
public sealed class DialogsWindowTests
{
    private readonly WindowFixture window;

    public DialogsWindowTests(WindowFixture window) => this.window = window;

    private static Component Screen() => UiBuild.Canvas("Table").AddComponent<WindowScreenProbe>();

    private static void StartGame(GT type)
    {
        RandomRange.Seed(3);
        Game.gameMode = Game.GameMode.LOCAL;
        TQCardsSetup.gameTypePlay = type;
        Game.SetupVexaSystem();
        Game.NewGame();
        Team.CreateTeams();
        Player.CreatePlayers();
    }

    /// <summary>Keeps a picture of the window when CARDTABLE_SHOTS names a folder.</summary>
    private void SaveShot(string name)
    {
        var dir = Environment.GetEnvironmentVariable("CARDTABLE_SHOTS");
        if (string.IsNullOrEmpty(dir)) return;
        Directory.CreateDirectory(dir);
        window.backend!.SaveScreenshot(Path.Combine(dir, name + ".png"));
        Engine.Step();
    }

    [WindowFact]
    public void Round_summary_and_bid_picker_draw_over_the_table()
    {
        window.Begin();
        var screen = Screen();
        StartGame(GT.CALL_BREAK);
        var round = Round.NewRound()!;
        var game = Game.curGame!;
        for (int i = 0; i < 4; i++)
        {
            var s = round.plrStats(game.players[i])!;
            s.bidNum = i + 2;
            s.handsNum = i + 3;
            s.basicPoints = i + 2.1f;
        }
        round.isRoundOver = true;
        AlertRoundOver.Show(screen, false);
        Engine.Step(3);
        var summary = window.Capture();
        // the body's panel covers the middle of the window, darker than white and not the clear colour
        var mid = summary.Pixel(600, 400);
        Assert.True(mid.r < 200 && mid.b > 20, $"summary panel not drawn: {mid}");
        SaveShot("round-summary-callbreak");
        AlertRoundOver.DismissMe();
        Engine.Step();

        game.biddingPlayer = game.localPlayer;
        Round.NewRound();
        AlertBid.Show(screen);
        Engine.Step(3);
        SaveShot("bid-callbreak");
        var shot = window.Capture();
        var px = shot.Pixel(600, 280);
        Assert.True(px.a > 0);
        Assert.NotNull(AlertBid.curInstance);
        AlertBid.DismissMe();
        Engine.Step();

        // the other dialogs, kept as pictures when asked
        game.chatMsgs.Add(new ChatMsg("Player 2", "Good luck!"));
        AlertChat.Show(screen);
        Engine.Step(3);
        SaveShot("chat");
        AlertChat.DismissMe();
        AlertRules.Show(screen);
        Engine.Step(3);
        SaveShot("rules");
        AlertRules.DismissMe();
        AlertSelectTrump.Show(screen);
        Engine.Step(3);
        SaveShot("trump");
        AlertSelectTrump.DismissMe();
        AlertNewGame.Show(screen);
        Engine.Step(3);
        SaveShot("menu");
        AlertNewGame.DismissMe();
        AlertKicked.Show(screen, "Move Setup", "Test");
        AlertToast.Show(screen, "Internet connection seems to be offline.", screen.transform, AlertToast.Position.Top, AlertToast.Duration.Large);
        Engine.Step(40);
        SaveShot("kicked");
        AlertKicked.curInstance?.DismissMe();
        Game.curGame?.ClearData(GameScreenClearType.Full);
        Engine.Step();

        // a partnership game's summary with its team columns
        StartGame(GT.SPADES);
        var sp = Round.NewRound()!;
        foreach (var p in Game.curGame!.players)
        {
            var st = sp.plrStats(p)!;
            st.bidNum = 3;
            st.handsNum = 4;
            st.bonusPoints = 1;
        }
        sp.TeamStats(Game.curGame.players[0].team)!.basicPoints = 61;
        sp.isRoundOver = true;
        AlertRoundOver.Show(screen, false);
        Engine.Step(3);
        SaveShot("round-summary-spades");
        // fitted with the window's own font, the long column titles keep 12 units or more
        var texts = AlertRoundOver.curInstance!.gameObject.GetComponentsInChildren<Text>().Where(t => !string.IsNullOrWhiteSpace(t.text)).ToList();
        Assert.Contains(texts, t => t.text.StartsWith("Bags / ", StringComparison.Ordinal));
        Assert.All(texts, t => Assert.True(t.fontSizeUsed >= 12, $"'{t.text}' is {t.fontSizeUsed}"));
        AlertRoundOver.DismissMe();
        Game.curGame?.ClearData(GameScreenClearType.Full);
        Engine.Step();
    }

    [WindowFact]
    public void An_invitation_draws_over_the_running_table()
    {
        var page = window.StartDehlaTable();
        TQGoglMultiplayer.havePendingGameInvite = true;
        Engine.Step(4);
        Assert.NotNull(AlertAcceptInvite.curInstance);
        var shot = window.Capture();
        // the body's panel covers the middle of the window, over the dimmed table
        var mid = shot.Pixel(600, 400);
        Assert.True(mid.r < 200 && mid.b > 20, $"invitation panel not drawn: {mid}");
        window.SaveShot("accept-invite");
        AlertAcceptInvite.curInstance!.actDecline();
        Engine.Step(2);
        Assert.Null(AlertAcceptInvite.curInstance);
        Assert.Equal(Game.State.WaitingLocalMove, page.curState);
    }
}

/// <summary>A plain screen component for window tests.</summary>
public sealed class WindowScreenProbe : Behaviour
{
}
