using CardTable.Platform;

namespace CardTable.App.Tests.SelfPlay;

/// <summary>
/// Plays whole offline games with four computer seats, headless, through the engine's own operations in the
/// order the table calls them: new game, teams and players, new round, dealer and master, deal, bids, trump,
/// moves, trick winner, round-over test, scoring, game over, with the model's own shuffle and deal, hand sort,
/// trump breaking and trump declaration, as the table calls them.
/// </summary>
public sealed class SelfPlayDriver
{
    /// <summary>A move: the seat, its legal list as the table would build it, its hand before the move and the
    /// card chosen. The lists are filled only while someone observes the moves.</summary>
    public readonly record struct MoveInfo(Player player, List<Card> legal, List<Card> handBefore, Card? card);

    public readonly GamesDatabase.GameType gameType;
    public readonly int seed;

    /// <summary>Safety net: a game that has not ended after this many rounds is reported as not ending.</summary>
    public int maxRounds = 400;

    /// <summary>Redeals (first-ace deal, four passes) allowed within one round before it is called stuck.</summary>
    public int maxDealsPerRound = 50;

    public Action<MoveInfo>? beforeMove;
    public Action<MoveInfo>? afterMove;

    /// <summary>After each trick has been credited and the round-over test asked; the flag is its answer.</summary>
    public Action<Trick, bool>? afterTrick;

    /// <summary>After each round has been scored.</summary>
    public Action<Round>? afterRound;

    public int moves { get; private set; }

    /// <summary>Computer bids made.</summary>
    public int bids { get; private set; }
    public int roundsPlayed { get; private set; }
    public int redeals { get; private set; }
    public int tricksPlayed { get; private set; }
    public bool ended { get; private set; }

    public SelfPlayDriver(GamesDatabase.GameType gameType, int seed)
    {
        this.gameType = gameType;
        this.seed = seed;
    }

    private static VexaGame Rules => Game.vexaSystem!;

    /// <summary>Plays one whole game; true when it ended by the game-over test within <see cref="maxRounds"/>.</summary>
    public bool PlayGame()
    {
        StartGame();
        while (roundsPlayed < maxRounds)
        {
            if (!PlayNextRound()) return false;
            if (Game.curGame!.IsGameOver())
            {
                ended = true;
                return true;
            }
        }
        return false;
    }

    /// <summary>A new game with four computer seats, seeded.</summary>
    public void StartGame()
    {
        RulesWiring.Connect();
        RandomRange.Seed(seed);
        Game.gameMode = Game.GameMode.LOCAL;
        TQCardsSetup.gameTypePlay = gameType;
        Game.SetupVexaSystem();

        var game = Game.NewGame();
        Team.CreateTeams();
        Player.CreatePlayers();
        game.localPlayer = game.players[0];
        game.hostPlayer = game.localPlayer;
        ended = false;
    }

    /// <summary>Plays the next round of the game, whether or not the game is over; false when it got stuck.</summary>
    public bool PlayNextRound()
    {
        if (!PlayRound(Game.curGame!)) return false;
        roundsPlayed++;
        return true;
    }

    private bool PlayRound(Game game)
    {
        var round = Round.NewRound() ?? throw new InvalidOperationException("No round");
        if (Rules.trmpSel == VexaEnums.TrumpSelection.PREDEFINED_SUIT) round.trump = Rules.preTrump;

        int deals = 0;
        while (true)
        {
            if (++deals > maxDealsPerRound) return false;
            Deal(game, round);
            if (round.master == null && Rules.dealerMaster.firstRndMstr == VexaEnums.FirstMaster.HIGH_A)
            {
                FirstAceDeal(round);
                redeals++;
                game.ClearData(GameScreenClearType.ReDeal);
                continue;
            }
            if (round.master == null && Rules.dealerMaster.firstRndMstr == VexaEnums.FirstMaster.DEALER_NEXT)
                round.master = round.dealer?.NextPlayer;

            if (gameType == GamesDatabase.GameType.HOKM && Rules.rndImpStopCards > 0 && round.master != null)
            {
                // The deal pauses after the master's first packet for his trump choice.
                round.trumpPlayer = round.master;
                if (round.trump == Suit.Color.None) round.trump = TQAITrump.ProposedAITrump(round.master);
            }
            foreach (var p in game.players) SortHand(p);

            if (Rules.bidding.bidDefines != VexaBid.BidDefination.NA && !round.isBiddingComplete)
            {
                if (!Bid(game, round))
                {
                    redeals++;
                    game.ClearData(GameScreenClearType.ReDeal);
                    continue;
                }
            }
            break;
        }

        round.CheckAndStoreKotDeclaration();
        Player.BuildPlayersStrategy();
        var trick = Trick.NewTrick(round.master);
        while (true)
        {
            PlayTrick(game, round, trick);
            trick.EvaluateAndSaveWinner();
            TQAIPlrData.BuildAIDataTrickFinished();
            tricksPlayed++;
            bool over = EndRoundUtils.CheckAndStoreRoundOver();
            afterTrick?.Invoke(trick, over);
            if (over) break;
            if (trick.wonPlayer == null || round.tricks.Count > game.cardsPerPlayer) return false;
            trick = Trick.NewTrick(trick.wonPlayer);
        }
        afterRound?.Invoke(round);
        return true;
    }

    /// <summary>Dealer and master, then the cards: made, shuffled, handed out and bound to their holders.</summary>
    private static void Deal(Game game, Round round)
    {
        Round.ProcessDelaer(null);
        Round.ProcessMaster(null);
        if (!round.ShuffleAndDeal()) throw new InvalidOperationException("The deal failed");
    }

    /// <summary>The face-up deal that finds the first master: the holder of the first Ace dealt.</summary>
    private static void FirstAceDeal(Round round)
    {
        DeckUtils.BuildTrumpSelectionDistributionDeck();
        var ace = round.distCardsForward.FirstOrDefault(c => c.imgVal == 1)
            ?? throw new InvalidOperationException("First-ace deal without an Ace");
        round.master = ace.playerRef;
    }

    /// <summary>Bidding until complete. False after four passes in a game where the highest bidder chooses trump.</summary>
    private bool Bid(Game game, Round round)
    {
        round.bidCount = 0;
        game.biddingPlayer = round.dealer?.NextPlayer;
        for (int guard = 0; guard < 200; guard++)
        {
            if (round.isBiddingComplete)
            {
                if (Rules.bidding.bidMinSubsequentPlayers == VexaBid.BidSubsequentPlayers.HIGHER)
                {
                    foreach (var p in game.players)
                    {
                        if ((round.plrStats(p)?.bidNum ?? -1) > 0) round.master = p;
                    }
                }
                if (Rules.trmpSel is VexaEnums.TrumpSelection.RULER_4_CARDS or VexaEnums.TrumpSelection.BIDDER_HIGHEST && round.master != null)
                {
                    round.trumpPlayer = round.master;
                    if (round.trump == Suit.Color.None) round.trump = TQAITrump.ProposedAITrump(round.master);
                }
                return true;
            }
            if (Rules.trmpSel == VexaEnums.TrumpSelection.BIDDER_HIGHEST && AllPassed(game, round)) return false;

            var bidder = game.biddingPlayer ?? throw new InvalidOperationException("No bidder");
            var stats = round.plrStats(bidder)!;
            stats.isBidBlind = false;
            stats.bidNum = TQAIBid.ProposedBid(bidder, TQAIBid.BidConfidenceLevel.AVERAGE);
            round.bidCount++;
            bids++;

            // The next bidder skips the seats that passed, at most five steps.
            var next = bidder.NextPlayer;
            for (int step = 1; step < 5 && next != null && round.plrStats(next)?.bidNum == 0; step++) next = next.NextPlayer;
            game.biddingPlayer = next;
        }
        throw new InvalidOperationException("Bidding does not end");
    }

    /// <summary>Every seat has passed (a loop, not a query, so a bid allocates nothing).</summary>
    private static bool AllPassed(Game game, Round round)
    {
        foreach (var p in game.players)
        {
            if (round.plrStats(p)?.bidNum != 0) return false;
        }
        return true;
    }

    /// <summary>The lists of a move nobody observes.</summary>
    private static readonly List<Card> NotObserved = [];

    private void PlayTrick(Game game, Round round, Trick trick)
    {
        for (int i = 0; i < game.players.Count; i++)
        {
            if (i > 0) trick.curPlayer = trick.curPlayer?.NextPlayer;
            var player = trick.curPlayer ?? throw new InvalidOperationException("No player to move");

            bool observed = beforeMove != null || afterMove != null;
            var legal = observed ? TQAIMove.BuildAndGetPlayableCards(player) : NotObserved;
            var before = observed ? new List<Card>(player.cards) : NotObserved;
            var card = player.GetComputerMove();
            var info = new MoveInfo(player, legal, before, card);
            beforeMove?.Invoke(info);
            if (card == null || !player.MoveMadeFinal(card)) throw new InvalidOperationException("Move refused for " + player.logName);
            moves++;
            SortHand(player);

            round.MarkTrumpBrokenBy(card);
            round.DeclareTrumpByFirstOffSuit(trick);
            afterMove?.Invoke(info);
        }
    }

    /// <summary>Sorts a hand as the table does after the deal and after each move.</summary>
    public static void SortHand(Player p) => p.SortHand();
}
