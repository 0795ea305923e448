/*
 * Sets up a table that tests can drive frame by frame. The constructor seeds the randomness and
 * picks the game before it creates the screen, StartGame opens the game, and StepUntil runs frames
 * until a test's condition holds. Log lines gathered along the way go into the failure message,
 * together with recent states and a summary of the hands.
 */
namespace CardTable.App.Tests.Table;

/// <summary>A headless engine with a table screen, a fresh preference store and seeded randomness.</summary>
public sealed class TableFixture : AppTestBase
{
    public readonly GamePage page;

    public readonly List<string> errors = new();
    private readonly Action<PlatformLog.Level, string> logHandler;

    public TableFixture(GamesDatabase.GameType game, int seed = 7, bool autoPlay = true)
    {
        // Keeps all lines above or below Info level, plus Info lines that mention a move, so
        // errors holds more than failures.
        logHandler = (level, text) => { if (level != PlatformLog.Level.Info || text.Contains("Move")) errors.Add(text); };
        PlatformLog.lineWritten += logHandler;
        TQDebugSetup.errorLog = true;
        TQDebugSetup.autoPlayGame = autoPlay;
        RandomRange.Seed(seed);
        // The game type is set before SetupVexaSystem, which relies on it.
        TQCardsSetup.gameTypePlay = game;
        Game.SetupVexaSystem();
        page = GamePage.CreateTableScreen();
        page.keepStateLog = true;
        Engine.Step(2);
    }

    public void StartGame() => TQAppMain.ShowGameScreen();

    /// <summary>Steps frames until the condition holds; fails the test when it never does.</summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 400000)
    {
        // The message is built even when the condition was met, so Describe must cope with a
        // missing game, round or trick.
        Assert.True(Engine.StepUntil(condition, maxFrames), "condition not reached; state " + page.curState + "; last states: " +
            string.Join(",", page.stateLog.Skip(Math.Max(0, page.stateLog.Count - 14))) + "; errors: " + string.Join(" | ", errors.TakeLast(5)) + "; " + Describe());
    }

    private static string Describe()
    {
        var g = Game.curGame;
        var r = Round.curRound;
        if (g == null) return "no game";
        return "hands " + string.Join("/", g.players.Select(p => p.cards.Count)) + " dealer " + r?.dealer?.logName + " master " + r?.master?.logName +
               " cur " + Trick.curTrick?.curPlayer?.logName + " type " + TQCardsSetup.gameTypePlay + " rounds " + g.rounds.Count + " cards " + r?.cards.Count;
    }

    public override void Dispose()
    {
        // The event is static and would keep this fixture alive. The handler sits in a field so
        // that the same delegate is removed.
        PlatformLog.lineWritten -= logHandler;
        base.Dispose();
    }
}
