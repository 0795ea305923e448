using BenchmarkDotNet.Attributes;
using CardTable.Platform;

namespace CardTable.Benchmarks;

/// <summary>The rule engine without a table: building a rule set, and one whole round from the deal to the score.</summary>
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

    [Benchmark]
    public VexaGame BuildRuleSet() => VexaGame.NewGame(game);

    /// <summary>A new game's first round: seats, 52 cards, deal order, 13 tricks (each seat plays its first card), round-over test after each trick.</summary>
    [Benchmark]
    public bool PlayOneRound()
    {
        var g = Game.NewGame();
        Team.CreateTeams();
        Player.CreatePlayers();
        var round = Round.NewRound()!;
        foreach (var s in g.players) round.plrStats(s)!.bidNum = 3;
        round.CreateCards();
        g.EvaluateTotalPointsInCards();
        for (int i = 0; i < round.cards.Count; i++)
        {
            var p = g.players[i % 4];
            round.cards[i].playerRef = p;
            p.cards.Add(round.cards[i]);
        }
        round.dealer = g.players[0];
        round.master = g.players[1];
        DeckUtils.BuildGamePlayDistributionDeck();
        var leader = round.master!;
        bool over = false;
        while (!over && round.cards.Count > 0)
        {
            var trick = Trick.NewTrick(leader);
            var p = leader;
            for (int k = 0; k < 4; k++)
            {
                p.MoveMadeFinal(p.cards[0]);
                p = p.NextPlayer!;
            }
            trick.EvaluateAndSaveWinner();
            leader = trick.wonPlayer!;
            over = EndRoundUtils.CheckAndStoreRoundOver();
        }
        return over;
    }
}
