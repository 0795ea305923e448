using CardTable.Platform;

namespace CardTable.Benchmarks;

/// <summary>Whole Spades hands through the game model, every choice uniformly random among the legal ones:
/// new round, dealer and master, the model's Fisher-Yates shuffle and deal, hand sort, four bids between the
/// lowest and highest bid allowed, thirteen tricks (legal-move builder, the chosen card played, trump breaking,
/// trick credited), the round-over test with its scoring, and the game-over test. The game never stops at its
/// target, so a hand deep into a long game costs what the first does only when nothing grows with the game.</summary>
public sealed class RandomLegalSpades
{
    private readonly List<Card> legal = new(13);
    private Game? game;

    /// <summary>Player actions taken so far: bids and card plays.</summary>
    public long actions;

    public long hands;

    /// <summary>The answer of the latest game-over test (the game goes on either way).</summary>
    public bool gameOverReached;

    public void NewGame(int seed)
    {
        PlatformLog.writeToConsole = false;
        RulesWiring.Connect();
        RandomRange.Seed(seed);
        Game.gameMode = Game.GameMode.LOCAL;
        TQCardsSetup.gameTypePlay = GamesDatabase.GameType.SPADES;
        Game.SetupVexaSystem();
        game = Game.NewGame();
        Team.CreateTeams();
        Player.CreatePlayers();
        game.localPlayer = game.players[0];
        game.hostPlayer = game.localPlayer;
        actions = 0;
        hands = 0;
    }

    public int roundsPlayed => game?.rounds.Count ?? 0;

    public void PlayHand()
    {
        var g = game ?? throw new InvalidOperationException("No game");
        var rules = Game.vexaSystem!;
        var round = Round.NewRound() ?? throw new InvalidOperationException("No round");
        round.trump = rules.preTrump;
        Round.ProcessDelaer(null);
        Round.ProcessMaster(null);
        if (!round.ShuffleAndDeal()) throw new InvalidOperationException("The deal failed");
        var players = g.players;
        for (int i = 0; i < players.Count; i++) players[i].SortHand();

        var bidder = round.dealer!.NextPlayer!;
        for (int i = 0; i < players.Count; i++)
        {
            var stats = round.plrStats(bidder)!;
            stats.isBidBlind = false;
            stats.bidNum = RandomRange.Range(round.curMinBid, round.curMaxBid(bidder) + 1);
            round.bidCount++;
            actions++;
            bidder = bidder.NextPlayer!;
        }
        round.CheckAndStoreKotDeclaration();
        Player.BuildPlayersStrategy();

        var trick = Trick.NewTrick(round.master);
        while (true)
        {
            for (int i = 0; i < players.Count; i++)
            {
                if (i > 0) trick.curPlayer = trick.curPlayer!.NextPlayer;
                var player = trick.curPlayer!;
                TQAIMove.BuildPlayableCards(player, legal);
                var card = legal[RandomRange.Range(0, legal.Count)];
                if (!player.MoveMadeFinal(card)) throw new InvalidOperationException("Move refused");
                round.MarkTrumpBrokenBy(card);
                actions++;
            }
            trick.EvaluateAndSaveWinner();
            if (EndRoundUtils.CheckAndStoreRoundOver()) break;
            trick = Trick.NewTrick(trick.wonPlayer);
        }
        gameOverReached = g.IsGameOver();
        hands++;
    }
}
