using S = CardTable.Game.State;

namespace CardTable.App.Tests.Table;

/// <summary>A table waiting on the local player's card draws its frames without making garbage.</summary>
[Collection("Engine")]
public sealed class TableSteadyFrameTests
{
    [Theory]
    [InlineData(GamesDatabase.GameType.DEHLA)]
    [InlineData(GamesDatabase.GameType.CALL_BREAK)]
    public void WaitingOnTheLocalCardAllocatesNothingPerFrame(GamesDatabase.GameType game)
    {
        using var t = new TableFixture(game, 5, autoPlay: false);
        t.StartGame();
        t.StepUntil(() => t.page.curState is S.WaitingLocalMove or S.MakeLocalBid && GamePage.nextState == t.page.curState, 40000);
        if (t.page.curState == S.MakeLocalBid)
        {
            // the local bid is made as the bid dialog would make it
            Engine.Step(2);
            Game.curGame!.localPlayer!.bidCurRound!.bidNum = 3;
            GamePage.nextState = S.MakingBidAnimation;
            AlertBid.DismissMe();
            t.StepUntil(() => t.page.curState == S.WaitingLocalMove && GamePage.nextState == S.WaitingLocalMove, 40000);
        }
        // the seat's first picture animation and the turn's one-off effects settle within a few seconds
        Engine.Step(300);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Engine.Step(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(S.WaitingLocalMove, t.page.curState);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void WaitingOnARemoteDecisionAllocatesNothingPerFrame()
    {
        using var t = new TableFixture(GamesDatabase.GameType.CALL_BREAK, 5, autoPlay: true);
        Game.gameMode = Game.GameMode.FirePlay;
        try
        {
            t.StartGame();
            t.StepUntil(() => t.page.curState == S.MultiplayerWaitForGameStateToLoad, 10000);
            // the seats are set here by hand, so the lobby that state 11 opened (it would seat the player itself) goes
            AlertMultiPlayer.ResetForTests();
            // this device hosts seat A; seat B is another person who is seated and has joined
            var g = Game.curGame!;
            g.localPlayer = g.players[0];
            g.hostPlayer = g.players[0];
            g.players[0].playID = "u1";
            g.players[1].playID = "u2";
            g.players[1].mlpInfo = true;
            GamePage.nextState = S.NewRound;
            // the remote bid comes first: the table waits for it
            t.StepUntil(() => t.page.curState == S.InterBid && ReferenceEquals(g.biddingPlayer, g.players[1]) && GamePage.nextState == S.InterBid, 40000);
            Engine.Step(120);
            long before = GC.GetAllocatedBytesForCurrentThread();
            Engine.Step(600);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(S.InterBid, t.page.curState);
            Assert.Equal(0, allocated);
        }
        finally
        {
            Game.gameMode = Game.GameMode.LOCAL;
        }
    }
}
