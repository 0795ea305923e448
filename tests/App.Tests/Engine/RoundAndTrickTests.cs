/*
 * Sets up small situations in a live game and checks who takes a trick, which bids are allowed,
 * and who deals and leads next. A test starts a game, opens a round, and then writes trump, bids
 * or the winning team straight onto the round and seat records before asking for a result. The
 * current round and trick are static, so a step acts on whichever was opened last. Rotation tests
 * depend on the order new round, dealer, master, because the second round is worked out from what
 * the first one left behind.
 */
using GT = CardTable.GamesDatabase.GameType;
using static CardTable.App.Tests.GameRules.EngineFixture;

namespace CardTable.App.Tests.GameRules;

/// <summary>
/// The tests share static game, round and trick state. xUnit runs the classes of one collection one
/// after another, so another class in this collection cannot replace that state halfway through a
/// test.
/// </summary>
[Collection("Engine")]
public class RoundAndTrickTests
{
    // four cards played by seats 0 to 3 in order; trump; the seat that takes the trick
    [Theory]
    [InlineData("H5", "HK", "S2", "HA", Suit.Color.Spades, 2)]
    [InlineData("H5", "HK", "S2", "S3", Suit.Color.Spades, 3)]
    [InlineData("H5", "HK", "S3", "S2", Suit.Color.Spades, 2)]
    [InlineData("H5", "HK", "S2", "HA", Suit.Color.None, 3)]
    [InlineData("H5", "CA", "DA", "SA", Suit.Color.None, 0)]
    [InlineData("H5", "CA", "DA", "H6", Suit.Color.None, 3)]
    [InlineData("S2", "SA", "H2", "HA", Suit.Color.Spades, 1)]
    [InlineData("C10", "CJ", "C9", "D2", Suit.Color.Diamonds, 3)]
    public void Trick_winner(string c0, string c1, string c2, string c3, Suit.Color trump, int winner)
    {
        var game = StartGame(GT.CALL_BREAK);
        var round = NewRound();
        // The rule table presets Spades as Call Break's trump, so the row's suit must be written
        // before the cards are played. With H5, HK, S2, HA the two of spades wins under Spades,
        // but the ace of hearts wins under None.
        round.trump = trump;
        var trick = PlayTrick((0, c0), (1, c1), (2, c2), (3, c3));
        Assert.Same(game.players[winner], trick.wonPlayer);
        Assert.Equal(4, trick.playedCards.Count);
        Assert.Equal(4, round.playedCards.Count);
        // The round's cards are the unplayed ones: 52 less the 4 just played leaves 48.
        Assert.Equal(48, round.cards.Count);
    }

    [Fact]
    public void Move_is_refused_for_a_card_the_mover_does_not_hold()
    {
        var game = StartGame(GT.SPADES);
        var round = NewRound();
        DealInDeckOrder();
        Trick.NewTrick(game.players[0]);
        // Seat 1's card is offered by seat 0, so the card is real and unplayed and only its holder
        // is wrong.
        var notHeld = game.players[1].cards[0];
        Assert.False(game.players[0].MoveMadeFinal(notHeld));
        // A refused move must leave no trace: nothing is recorded in the round or the trick, the
        // card stays in its owner's hand and among the unplayed cards, and no winning card is set.
        Assert.Empty(round.playedCards);
        Assert.Empty(Trick.curTrick!.playedCards);
        Assert.Contains(notHeld, game.players[1].cards);
        Assert.Contains(notHeld, round.cards);
        Assert.Null(Trick.curTrick.wonCard);

        var held = game.players[0].cards[0];
        Assert.True(game.players[0].MoveMadeFinal(held));
        // The same card is offered twice. The first move used it up, so the repeat returns false
        // and the round still counts one played card.
        Assert.False(game.players[0].MoveMadeFinal(held));
        Assert.Single(round.playedCards);
    }

    [Fact]
    public void Trick_credit_gives_the_winner_the_trick_and_its_point_cards()
    {
        var game = StartGame(GT.DEHLA);
        var round = NewRound();
        round.trump = Suit.Color.None;
        var trick = PlayTrick((0, "H10"), (1, "H2"), (2, "HA"), (3, "D10"));
        // Crediting is a step of its own after the fourth card. Hearts are led with no trump, so
        // seat 2's ace wins and the ten of diamonds cannot compete.
        trick.EvaluateAndSaveWinner();
        var winner = game.players[2];
        Assert.Equal(1, Stats(2).handsNum);
        // Two tens at 10 points each make 20; the ace and the two add nothing in this game.
        Assert.Equal(20, Stats(2).scrapPoints);
        Assert.Equal([C("H10"), C("D10")], winner.wonPointCards);
        Assert.Equal([C("H10"), C("D10")], winner.team.wonPointCards);
        // The winner is marked on all four cards, not just on the two that carry points.
        Assert.All(trick.playedCards, c => Assert.Same(winner, c.playerWonRef));
        // TeamStats(0) still reads zero after the trick is credited, while the winning team's own
        // running count, WonHands, already reads 1.
        Assert.Equal(0, TeamStats(0).scrapPoints);
        Assert.Equal(0, TeamStats(0).handsNum);
        Assert.Equal(1, winner.team.WonHands);
        Assert.Equal(0, game.teams[1].WonHands);
        // The index follows the order in which point cards were won: H10 is 0 and D10 is 1. A card
        // that scores nothing is not in the list and gives -1.
        Assert.Equal(1, winner.team.WonPointCardIndex(C("D10")));
        Assert.Equal(-1, winner.team.WonPointCardIndex(C("H2")));

        // Seat 1 wins with the five of clubs. A trick without point cards still counts as a hand
        // but adds no points and no cards.
        var plain = PlayTrick((2, "C2"), (3, "C3"), (0, "C4"), (1, "C5"));
        plain.EvaluateAndSaveWinner();
        Assert.Equal(1, Stats(1).handsNum);
        Assert.Equal(0, Stats(1).scrapPoints);
        Assert.Empty(game.players[1].wonPointCards);
    }

    // game, bids of seats 0..3 (-1 = not yet) -> complete
    [Theory]
    [InlineData(GT.TARNEEB, 8, 0, 0, -1, false)]
    [InlineData(GT.TARNEEB, 8, 0, 0, 0, true)]
    [InlineData(GT.TARNEEB, 8, 9, 0, 0, false)]
    [InlineData(GT.TARNEEB, 0, 0, 0, 0, false)]
    [InlineData(GT.TWENTY_NINE, 0, 16, 0, 0, true)]
    [InlineData(GT.SPADES, 0, 3, 0, 5, true)]
    [InlineData(GT.SPADES, 0, 3, -1, 5, false)]
    [InlineData(GT.CALL_BREAK, 1, 3, 2, 5, true)]
    [InlineData(GT.CALL_BREAK, 1, 3, 0, 5, false)]
    [InlineData(GT.CALL_BREAK, -1, 3, 2, 5, false)]
    [InlineData(GT.DEHLA, -1, -1, -1, -1, true)]
    [InlineData(GT.HOKM, -1, -1, -1, -1, true)]
    public void Bidding_complete(GT type, int b0, int b1, int b2, int b3, bool complete)
    {
        StartGame(type);
        var round = NewRound();
        int[] bids = [b0, b1, b2, b3];
        for (int i = 0; i < 4; i++) Stats(i).bidNum = bids[i];
        // What a zero means decides the result. In Tarneeb it is a pass, so 8, 0, 0, 0 is
        // complete, while 8, 9, 0, 0 still has two bidders and four zeros have none. In Spades
        // zero is a real bid; in Call Break it is below the minimum of 1, so bidding stays open.
        // Dehla and Hokm have no bidding and are complete at once.
        Assert.Equal(complete, round.isBiddingComplete);
    }

    // game, bids so far (seats 0..3), seat asking -> min, max
    [Theory]
    [InlineData(GT.TARNEEB, -1, -1, -1, -1, 0, 7, 13)]
    [InlineData(GT.TARNEEB, 7, 9, -1, -1, 2, 10, 13)]
    [InlineData(GT.TARNEEB, 0, 0, -1, -1, 2, 7, 13)]
    [InlineData(GT.TWENTY_NINE, 16, -1, -1, -1, 1, 17, 28)]
    [InlineData(GT.SPADES, 4, -1, -1, -1, 2, 0, 9)]
    [InlineData(GT.SPADES, 0, -1, -1, -1, 2, 0, 13)]
    [InlineData(GT.SPADES, 4, 6, -1, -1, 3, 0, 7)]
    [InlineData(GT.CALL_BREAK, 5, 6, -1, -1, 2, 1, 12)]
    public void Bid_limits(GT type, int b0, int b1, int b2, int b3, int seat, int min, int max)
    {
        var game = StartGame(type);
        var round = NewRound();
        int[] bids = [b0, b1, b2, b3];
        for (int i = 0; i < 4; i++) Stats(i).bidNum = bids[i];
        // The minimum depends on the bids alone: after 7 and 9 in Tarneeb it is 10, and after two
        // passes it is still 7. The maximum also depends on the seat: in Spades the partner's bid
        // comes off 13, so seat 2 gets 13 - 4 = 9 and seat 3 gets 13 - 6 = 7.
        Assert.Equal(min, round.curMinBid);
        Assert.Equal(max, round.curMaxBid(game.players[seat]));
    }

    [Theory]
    [InlineData(GT.TARNEEB, 13, -1, 0)]
    [InlineData(GT.TARNEEB, 12, -1, -1)]
    [InlineData(GT.TWENTY_NINE, -1, 28, 1)]
    [InlineData(GT.SPADES, 13, -1, -1)]
    public void Kot_declared_by_a_full_bid(GT type, int bid0, int bid1, int kotSeat)
    {
        var game = StartGame(type);
        var round = NewRound();
        Stats(0).bidNum = bid0;
        Stats(1).bidNum = bid1;
        round.CheckAndStoreKotDeclaration();
        // Only a bid at the game's ceiling declares it, 13 in Tarneeb and 28 in Twenty-Nine.
        // Spades allows 13 too, yet there it declares nothing and the player stays null.
        Assert.Same(kotSeat < 0 ? null : game.players[kotSeat], round.kotPlayer);
    }

    [Fact]
    public void Setting_a_master_moves_the_dealer_to_the_seat_before_it()
    {
        var game = StartGame(GT.DEHLA);
        var round = NewRound();
        // The dealer is first put on seat 2 so that the change is visible: making seat 0 the
        // master wraps back to seat 3. Clearing the master afterwards leaves the dealer where it
        // was.
        round.dealer = game.players[2];
        round.master = game.players[0];
        Assert.Same(game.players[3], round.dealer);
        round.master = null;
        Assert.Same(game.players[3], round.dealer);
    }

    /// <summary>
    /// Opens a first round with a known dealer. The dealer is set before ProcessDelaer runs, which
    /// keeps it instead of drawing one, and the null arguments mean that no received deck names the
    /// seats.
    /// </summary>
    private static void FirstRound(Game game, int dealer)
    {
        var round = Round.NewRound()!;
        round.dealer = game.players[dealer];
        Assert.True(Round.ProcessDelaer(null));
        Assert.True(Round.ProcessMaster(null));
    }

    // game, first dealer, first master (-1 none), previous master's team won?, next dealer, next master (-1 none)
    [Theory]
    [InlineData(GT.SPADES, 1, 2, true, 2, 3)]
    [InlineData(GT.CALL_BREAK, 3, 0, false, 0, 1)]
    [InlineData(GT.DEHLA, 1, 2, true, 1, 2)]
    [InlineData(GT.DEHLA, 1, 2, false, 2, 3)]
    [InlineData(GT.HOKM, 1, 2, true, 1, 2)]
    [InlineData(GT.HOKM, 1, 2, false, 2, 3)]
    [InlineData(GT.TARNEEB, 1, -1, true, 2, -1)]
    public void Dealer_and_master_rotation(GT type, int dealer, int master, bool masterWon, int nextDealer, int nextMaster)
    {
        var game = StartGame(type);
        FirstRound(game, dealer);
        var first = Round.curRound!;
        // Hokm has no master yet at this point, so the test names one. Seat 2 as master also puts
        // the dealer on seat 1, which matches the row.
        if (type == GT.HOKM) first.master = game.players[master];
        Assert.Same(game.players[dealer], first.dealer);
        Assert.Same(master < 0 ? null : game.players[master], first.master);
        if (first.master != null)
        {
            var masterTeam = first.master.team;
            // The previous result steers only some games. In Dehla with dealer 1 and master 2, a
            // win by the master's team keeps both seats, while a loss moves them to 2 and 3.
            // Spades and Call Break move on either way.
            first.winTeam = masterWon ? masterTeam : game.teams.First(t => t != masterTeam);
        }

        Round.NewRound();
        Assert.True(Round.ProcessDelaer(null));
        Assert.True(Round.ProcessMaster(null));
        var second = Round.curRound!;
        Assert.Same(game.players[nextDealer], second.dealer);
        Assert.Same(nextMaster < 0 ? null : game.players[nextMaster], second.master);
        // Whenever there is a master, the dealer is the seat just before it, whichever rule chose
        // them.
        if (second.master != null) Assert.Same(second.master.PrevPlayer, second.dealer);
    }

    [Fact]
    public void First_round_dealer_is_drawn_and_master_follows_it()
    {
        var game = StartGame(GT.SPADES, seed: 3);
        Round.NewRound();
        Assert.True(Round.ProcessDelaer(null));
        Assert.True(Round.ProcessMaster(null));
        var round = Round.curRound!;
        // The checks accept any drawn seat and test only its relation to the master, so they do
        // not hang on what the seed produces.
        Assert.NotNull(round.dealer);
        Assert.Same(round.dealer!.NextPlayer, round.master);
        Assert.Contains(round.dealer, game.players);
    }

    [Fact]
    public void Hokm_first_round_has_a_random_dealer_and_no_master_until_the_first_ace()
    {
        StartGame(GT.HOKM);
        Round.NewRound();
        Assert.True(Round.ProcessDelaer(null));
        Assert.True(Round.ProcessMaster(null));
        Assert.NotNull(Round.curRound!.dealer);
        Assert.Null(Round.curRound.master);
    }

    [Theory]
    [InlineData(GT.DEHLA)]
    [InlineData(GT.HOKM)]
    public void Missing_winning_team_falls_back_to_the_next_seat(GT type)
    {
        var game = StartGame(type);
        FirstRound(game, 1);
        Round.curRound!.master = game.players[2];
        // With no winning team recorded, the round is treated as lost by the master's side: master
        // 2 passes to seat 3 and dealer 1 to seat 2.
        Round.curRound.winTeam = null;
        Round.NewRound();
        Assert.True(Round.ProcessDelaer(null));
        Assert.True(Round.ProcessMaster(null));
        Assert.Same(game.players[3], Round.curRound!.master);
        Assert.Same(game.players[2], Round.curRound.dealer);
    }

    [Fact]
    public void Missing_previous_master_lets_the_seat_after_the_dealer_lead()
    {
        var game = StartGame(GT.SPADES);
        FirstRound(game, 1);
        // Clearing the master leaves dealer 1 in place. The next dealer is then seat 2, and the
        // master is taken from the seat after it.
        Round.curRound!.master = null;
        Round.NewRound();
        Assert.True(Round.ProcessDelaer(null));
        Assert.True(Round.ProcessMaster(null));
        Assert.Same(game.players[2], Round.curRound!.dealer);
        Assert.Same(game.players[3], Round.curRound.master);
    }

    [Theory]
    [InlineData(2, 3, true, true, 2, 3)]
    [InlineData(1, -1, true, true, 1, -1)]
    [InlineData(4, 0, false, true, -1, 0)]
    [InlineData(-1, -1, false, true, -1, -1)]
    [InlineData(0, 7, true, false, 0, -1)]
    public void Received_deck_names_dealer_and_master(int dealerIndex, int masterIndex, bool dealerOk, bool masterOk, int dealer, int master)
    {
        var game = StartGame(GT.TARNEEB);
        Round.NewRound();
        var record = new MLPDeck { dealerIndex = dealerIndex, masterIndex = masterIndex };
        // An index outside the four seats is refused, and so is -1 for the dealer, but -1 for the
        // master is accepted as none yet.
        Assert.Equal(dealerOk, Round.ProcessDelaer(record));
        Assert.Equal(masterOk, Round.ProcessMaster(record));
        var round = Round.curRound!;
        Assert.Same(master < 0 ? null : game.players[master], round.master);
        // A valid master overrides the dealer: with indexes 4 and 0 the dealer is refused, yet
        // master 0 still puts it on seat 3. Without a master the received dealer stands.
        if (master >= 0) Assert.Same(game.players[master].PrevPlayer, round.dealer);
        else Assert.Same(dealer < 0 ? null : game.players[dealer], round.dealer);
    }

    [Fact]
    public void Bid_holder_is_the_first_of_seats_0_to_2_with_a_positive_bid_else_seat_3()
    {
        var game = StartGame(GT.TARNEEB);
        var round = NewRound();
        for (int i = 0; i < 4; i++) Stats(i).bidNum = 0;
        // With no positive bid the answer falls through to seat 3, so a result is returned even
        // when everyone has bid zero.
        Assert.Same(game.playerAtAbsoluteUIPosition(3), round.BiddingHostPlayer);
        Stats(2).bidNum = 8;
        Assert.Same(game.players[2], round.BiddingHostPlayer);
    }

    [Fact]
    public void New_round_keeps_records_of_earlier_rounds_and_releases_their_cards()
    {
        var game = StartGame(GT.SPADES);
        var first = NewRound();
        DealInDeckOrder();
        Stats(0).bidNum = 3;
        Trick.NewTrick(game.players[0]);
        // Opening the second round empties the first one's cards and tricks, every hand and the
        // current trick, but the first round stays in the game's list.
        var second = Round.NewRound()!;
        Assert.Equal(2, game.rounds.Count);
        Assert.Same(second, Round.curRound);
        Assert.Empty(first.cards);
        Assert.Empty(first.tricks);
        Assert.Null(Trick.curTrick);
        Assert.All(game.players, p => Assert.Empty(p.cards));
        // Seat records are indexed by round: the old bid of 3 survives at index 0, and the new
        // record starts at -1, meaning no bid yet.
        Assert.Equal(3, game.players[0].plRoundStats[0].bidNum);
        Assert.Equal(-1, game.players[0].plRoundStats[1].bidNum);
        Assert.All(game.teams, t => Assert.Equal(2, t.tmRoundStats.Count));
    }

    [Fact]
    public void New_round_without_a_game_makes_nothing()
    {
        // A full clear leaves no current game, and NewRound answers that with null instead of
        // throwing.
        StartGame(GT.SPADES).ClearData(GameScreenClearType.Full);
        Assert.Null(Round.NewRound());
    }
}
