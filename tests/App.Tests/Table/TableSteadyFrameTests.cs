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
}
