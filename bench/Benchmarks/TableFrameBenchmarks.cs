using BenchmarkDotNet.Attributes;
using CardTable.Platform;

namespace CardTable.Benchmarks;

/// <summary>
/// One steady frame of the game table: an offline game set up headless and stepped until the state
/// machine waits on the local player's card, with nothing moving; each operation is one engine tick.
/// </summary>
[MemoryDiagnoser]
public class TableFrameBenchmarks
{
    [Params(GamesDatabase.GameType.DEHLA, GamesDatabase.GameType.CALL_BREAK)]
    public GamesDatabase.GameType game = GamesDatabase.GameType.DEHLA;

    private GamePage page = null!;

    [GlobalSetup]
    public void Setup()
    {
        page = HeadlessTable.Open(game, Game.GameMode.LOCAL, autoPlay: false);
        Reach(() => page.curState is Game.State.WaitingLocalMove or Game.State.MakeLocalBid && GamePage.nextState == page.curState);
        if (page.curState == Game.State.MakeLocalBid)
        {
            // the local bid is made as the bid dialog would make it
            Engine.Step(2);
            Game.curGame!.localPlayer!.bidCurRound!.bidNum = 3;
            GamePage.nextState = Game.State.MakingBidAnimation;
            AlertBid.DismissMe();
            Reach(() => page.curState == Game.State.WaitingLocalMove && GamePage.nextState == Game.State.WaitingLocalMove);
        }
        Engine.Step(300);
    }

    private void Reach(Func<bool> condition) => HeadlessTable.Reach(page, condition);

    [Benchmark]
    public Game.State SteadyTableFrame()
    {
        Engine.Tick(1f / 60f);
        return page.curState;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (page.curState != Game.State.WaitingLocalMove) throw new InvalidOperationException("the table left the local turn during the run; state " + page.curState);
    }
}

/// <summary>A game table set up headless for a benchmark, started and stepped to where it is measured.</summary>
internal static class HeadlessTable
{
    public static GamePage Open(GamesDatabase.GameType game, Game.GameMode mode, bool autoPlay)
    {
        var backend = new HeadlessBackend();
        backend.renderer.record = false;
        Engine.Initialize(backend);
        PlayerPrefs.UseMemory();
        Resources.Clear();
        TQAlertTemplates.RegisterAll();
        CardsCreator.Reset();
        Game.curGame = null;
        Game.gameMode = mode;
        GamePage.nextState = Game.State.None;
        TQDebugSetup.autoPlayGame = autoPlay;
        RandomRange.Seed(5);
        TQCardsSetup.gameTypePlay = game;
        Game.SetupVexaSystem();
        var page = GamePage.CreateTableScreen();
        Engine.Step(2);
        TQAppMain.ShowGameScreen();
        return page;
    }

    public static void Reach(GamePage page, Func<bool> condition)
    {
        if (!Engine.StepUntil(condition, 40000)) throw new InvalidOperationException("the table never reached the measured state; state " + page.curState);
    }
}
