using BenchmarkDotNet.Attributes;
using CardTable.Platform;

namespace CardTable.Benchmarks;

/// <summary>
/// The game table: drawing one card front folder (52 faces) and one card back, and a whole autoplayed
/// Dehla Pakad game run headless through the round state machine with its card animations.
/// </summary>
[MemoryDiagnoser]
public class TableBenchmarks
{
    [GlobalSetup]
    public void Setup()
    {
        Engine.Initialize(new HeadlessBackend { renderer = { record = false } });
        PlayerPrefs.UseMemory();
        TQAlertTemplates.RegisterAll();
    }

    [Benchmark]
    public int DrawCardFrontFolder()
    {
        int n = 0;
        for (int s = 1; s <= 4; s++)
        {
            for (int v = 1; v <= 13; v++) n += CardsCreator.WholeCard(8, s, v).width;
        }
        return n;
    }

    [Benchmark]
    public int DrawCardBack() => CardsCreator.Back(11).width;

    [Benchmark]
    public long AutoplayedDehlaGame()
    {
        var backend = new HeadlessBackend();
        backend.renderer.record = false;
        Engine.Initialize(backend);
        PlayerPrefs.UseMemory();
        TQDebugSetup.autoPlayGame = true;
        RandomRange.Seed(11);
        TQCardsSetup.gameTypePlay = GamesDatabase.GameType.DEHLA;
        Game.SetupVexaSystem();
        var page = GamePage.CreateTableScreen();
        Engine.Step(2);
        TQAppMain.ShowGameScreen();
        Engine.StepUntil(() => page.stateChangeCounts > 2 && page.curState == Game.State.None, 400000);
        return Engine.frameCount;
    }
}
