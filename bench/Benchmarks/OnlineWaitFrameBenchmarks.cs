using BenchmarkDotNet.Attributes;

using CardTable.Platform;

namespace CardTable.Benchmarks;

/// <summary>
/// One frame of an online table that waits for another person's decision: this device hosts seat A, seat B is a
/// seated person whose bid has not arrived; each operation is one engine tick.
/// </summary>
[MemoryDiagnoser]
public class OnlineWaitFrameBenchmarks
{
    private GamePage page = null!;

    [GlobalSetup]
    public void Setup()
    {
        page = HeadlessTable.Open(GamesDatabase.GameType.CALL_BREAK, Game.GameMode.FirePlay, autoPlay: true);
        Reach(() => page.curState == Game.State.MultiplayerWaitForGameStateToLoad);
        // the seats are set here by hand, so the lobby that this state opened (it would seat the player itself) goes
        if (AlertMultiPlayer.curInstance is { } lobby) Engine.DestroyImmediate(lobby.gameObject);
        AlertMultiPlayer.curInstance = null;
        AlertMultiPlayer.loginCheckInNextUpdate = false;
        AlertMLPRealTimeSel.DismissMe();
        var g = Game.curGame!;
        g.localPlayer = g.players[0];
        g.hostPlayer = g.players[0];
        g.players[0].playID = "u1";
        g.players[1].playID = "u2";
        g.players[1].mlpInfo = true;
        GamePage.nextState = Game.State.NewRound;
        Reach(() => page.curState == Game.State.InterBid && ReferenceEquals(g.biddingPlayer, g.players[1]) && GamePage.nextState == Game.State.InterBid);
        Engine.Step(120);
    }

    private void Reach(Func<bool> condition) => HeadlessTable.Reach(page, condition);

    [Benchmark]
    public Game.State WaitingForRemoteBid()
    {
        Engine.Tick(1f / 60f);
        return page.curState;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (page.curState != Game.State.InterBid) throw new InvalidOperationException("the table stopped waiting; state " + page.curState);
        Game.gameMode = Game.GameMode.LOCAL;
    }
}
