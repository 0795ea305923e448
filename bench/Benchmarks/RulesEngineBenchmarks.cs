/*
 * Measures building a rule set with VexaGame.NewGame for Spades and Dehla, after Setup has
 * prepared the static game state.
 */
using BenchmarkDotNet.Attributes;
using CardTable.Platform;

namespace CardTable.Benchmarks;

/// <summary>The rule engine without a table: building a rule set.</summary>
[MemoryDiagnoser]
public class RulesEngineBenchmarks
{
    [Params(GamesDatabase.GameType.SPADES, GamesDatabase.GameType.DEHLA)]
    public GamesDatabase.GameType game;

    [GlobalSetup]
    public void Setup()
    {
        RandomRange.Seed(11);
        Game.gameMode = Game.GameMode.LOCAL;
        TQCardsSetup.gameTypePlay = game;
        Game.SetupVexaSystem();
    }

    /// <summary>
    /// Returning the rule set lets BenchmarkDotNet consume it, so the build can't be dropped as
    /// dead code.
    /// </summary>
    [Benchmark]
    public VexaGame BuildRuleSet() => VexaGame.NewGame(game);
}
