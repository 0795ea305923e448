/*
 * Tests the rules engine's basic data: how a deck index becomes a card, how a round takes its
 * deck, and how seats, teams and play order relate. Card tests ask VexaGame for a game's variant
 * or compare cards directly; seat tests start a game through the fixture, with an optional seat
 * offset that turns the table. The list index of a player stays fixed, while the position index
 * follows the offset and the screen seat also follows the game's play direction.
 */
using GT = CardTable.GamesDatabase.GameType;
using static CardTable.App.Tests.GameRules.EngineFixture;

namespace CardTable.App.Tests.GameRules;

[Collection("Engine")]
public class CardAndSeatTests
{
    /// <summary>
    /// The index splits into suit block and strength: in Spades 34 = 2 × 13 + 8, so Hearts with
    /// strength 8 and face 10. Face is strength + 2, with the ace (1) on top at 12. Twenty-nine has
    /// 8 cards per suit in its own order: 14 = 8 + 6 is the nine of Diamonds, worth 2. The position
    /// value is a suit hundred plus strength, and there Spades (300) comes before Hearts (400),
    /// unlike in the deck.
    /// </summary>
    [Theory]
    [InlineData(GT.SPADES, 0, Suit.Color.Clubs, 0, 2, 0, 100)]
    [InlineData(GT.SPADES, 12, Suit.Color.Clubs, 12, 1, 0, 112)]
    [InlineData(GT.SPADES, 13, Suit.Color.Diamonds, 0, 2, 0, 200)]
    [InlineData(GT.SPADES, 26, Suit.Color.Hearts, 0, 2, 0, 400)]
    [InlineData(GT.SPADES, 34, Suit.Color.Hearts, 8, 10, 0, 408)]
    [InlineData(GT.SPADES, 39, Suit.Color.Spades, 0, 2, 0, 300)]
    [InlineData(GT.SPADES, 51, Suit.Color.Spades, 12, 1, 0, 312)]
    [InlineData(GT.DEHLA, 8, Suit.Color.Clubs, 8, 10, 10, 108)]
    [InlineData(GT.DEHLA, 21, Suit.Color.Diamonds, 8, 10, 10, 208)]
    [InlineData(GT.DEHLA, 34, Suit.Color.Hearts, 8, 10, 10, 408)]
    [InlineData(GT.DEHLA, 47, Suit.Color.Spades, 8, 10, 10, 308)]
    [InlineData(GT.DEHLA, 51, Suit.Color.Spades, 12, 1, 0, 312)]
    [InlineData(GT.HEARTS, 36, Suit.Color.Hearts, 10, 12, 1, 410)]
    [InlineData(GT.HEARTS, 49, Suit.Color.Spades, 10, 12, 13, 310)]
    [InlineData(GT.HEARTS, 10, Suit.Color.Clubs, 10, 12, 0, 110)]
    [InlineData(GT.TWENTY_NINE, 0, Suit.Color.Clubs, 0, 7, 0, 100)]
    [InlineData(GT.TWENTY_NINE, 7, Suit.Color.Clubs, 7, 11, 3, 107)]
    [InlineData(GT.TWENTY_NINE, 14, Suit.Color.Diamonds, 6, 9, 2, 206)]
    [InlineData(GT.TWENTY_NINE, 21, Suit.Color.Hearts, 5, 1, 1, 405)]
    [InlineData(GT.TWENTY_NINE, 28, Suit.Color.Spades, 4, 10, 1, 304)]
    [InlineData(GT.TWENTY_NINE, 31, Suit.Color.Spades, 7, 11, 3, 307)]
    public void Card_identity_from_deck_index(GT game, int index, Suit.Color suit, int gameVal, int face, int points, int posVal)
    {
        var c = new Card();
        Assert.True(c.SetupFromDeckIndex(index, VexaGame.NewGame(game).curVariant));
        Assert.Equal((suit, gameVal, face, points, posVal, index, suit), (c.suit, c.gameVal, c.imgVal, c.pointsVal, c.posVal, c.cleanDeckIndex, c.imgSuit));
    }

    /// <summary>
    /// Indexes just outside the deck are refused, 32 being the first past the Twenty-nine deck.
    /// Court Piece refuses even index 0. The card's suit stays None after a refusal.
    /// </summary>
    [Theory]
    [InlineData(GT.SPADES, -1)]
    [InlineData(GT.SPADES, 52)]
    [InlineData(GT.TWENTY_NINE, 32)]
    [InlineData(GT.COURT_PIECE, 0)]
    public void Deck_index_outside_the_deck_is_refused(GT game, int index)
    {
        var c = new Card();
        Assert.False(c.SetupFromDeckIndex(index, VexaGame.NewGame(game).curVariant));
        Assert.Equal(Suit.Color.None, c.suit);
    }

    /// <summary>
    /// An order must have the full length and name each card once. Setting entry 5 to 4 makes a
    /// duplicate and drops card 5, and the refused round stays empty. The reversed deck is accepted
    /// in the order given, so its first card is index 51, and cards start face down. The four tens
    /// at 10 points each make the total of 40.
    /// </summary>
    [Fact]
    public void Round_cards_come_from_the_deck_and_refuse_a_bad_order()
    {
        var game = StartGame(GT.DEHLA);
        Assert.Equal(52, game.stpTotalCards);
        Assert.Equal(13, game.cardsPerPlayer);
        var round = Round.NewRound()!;
        Assert.False(round.CreateCards([0, 1, 2]));
        var dup = Enumerable.Range(0, 52).ToList();
        dup[5] = 4;
        Assert.False(round.CreateCards(dup));
        Assert.Empty(round.cards);
        var reversed = Enumerable.Range(0, 52).Reverse().ToList();
        Assert.True(round.CreateCards(reversed));
        Assert.Equal(51, round.cards[0].cleanDeckIndex);
        Assert.All(round.cards, c => Assert.Equal(Card.Visibility.BACK, c.curVisibility));
        game.EvaluateTotalPointsInCards();
        Assert.Equal(40, game.totalPointsInCards);
    }

    /// <summary>
    /// Twenty-nine has 3 + 2 + 1 + 1 = 7 points in each suit, so 28 in all. Hearts has 13 hearts at
    /// 1 plus the queen of Spades at 13, so 26. The round is created before the points are read.
    /// </summary>
    [Theory]
    [InlineData(GT.TWENTY_NINE, 32, 8, 28)]
    [InlineData(GT.HEARTS, 52, 13, 26)]
    [InlineData(GT.CALL_BREAK, 52, 13, 0)]
    public void Deck_size_cards_per_seat_and_points(GT type, int total, int perSeat, int points)
    {
        var game = StartGame(type);
        NewRound();
        Assert.Equal((total, perSeat, points), (game.stpTotalCards, game.cardsPerPlayer, game.totalPointsInCards));
    }

    /// <summary>
    /// Points decide first, so a 10-point card of strength 0 beats a pointless card of strength 12.
    /// Strength only breaks ties, and equal cards give 0.
    /// </summary>
    [Theory]
    [InlineData(10, 0, 0, 12, 1)]
    [InlineData(0, 12, 10, 0, -1)]
    [InlineData(0, 5, 0, 12, -1)]
    [InlineData(10, 12, 10, 3, 1)]
    [InlineData(3, 4, 3, 4, 0)]
    public void Compare_by_points_then_strength(int pointsA, int gvA, int pointsB, int gvB, int expected)
    {
        var a = new Card { pointsVal = pointsA, gameVal = gvA };
        var b = new Card { pointsVal = pointsB, gameVal = gvB };
        Assert.Equal(expected, Card.CompareToPointsAndGameVal(a, b));
    }

    // game (play direction), seat offset, list index -> position index, screen seat
    [Theory]
    [InlineData(GT.DEHLA, 0, 0, 0, 0)]
    [InlineData(GT.DEHLA, 0, 1, 1, 1)]
    [InlineData(GT.DEHLA, 0, 3, 3, 3)]
    [InlineData(GT.SPADES, 0, 1, 1, 3)]
    [InlineData(GT.SPADES, 0, 3, 3, 1)]
    [InlineData(GT.SPADES, 0, 2, 2, 2)]
    [InlineData(GT.DEHLA, -2, 2, 0, 0)]
    [InlineData(GT.DEHLA, -2, 3, 1, 1)]
    [InlineData(GT.SPADES, -2, 3, 1, 3)]
    [InlineData(GT.DEHLA, -2, 0, 2, 2)]
    [InlineData(GT.DEHLA, -2, 1, 3, 3)]
    [InlineData(GT.SPADES, -2, 1, 3, 1)]
    [InlineData(GT.CALL_BREAK, -3, 0, 1, 1)]
    [InlineData(GT.CALL_BREAK, -1, 0, 3, 3)]
    public void Seat_numbering(GT type, int offset, int index, int position, int uiSeat)
    {
        // Position is index plus offset, wrapped to 0 to 3: index 0 with offset -3 gives 1. Dehla
        // and Call Break use the position as the screen seat; Spades runs the other way, so 1 and
        // 3 swap while 0 and 2 stay.
        var game = StartGame(type, offset);
        var p = game.players[index];
        Assert.Equal(position, p.positionIndex);
        Assert.Equal(uiSeat, p.uiPosition);
        // Looking up the screen seat must lead back to the same player, or clicks and labels would
        // belong to the wrong seat.
        Assert.Equal(index, game.playerAbsoluteUIPositionToVirtualIndex(uiSeat));
        Assert.Same(p, game.playerAtAbsoluteUIPosition(uiSeat));
        // The log name comes from the position, not the list index, so it changes with the offset.
        Assert.Equal("PL" + (position + 1), p.logName);
    }

    /// <summary>
    /// Partners are two places apart in the list: players 0 and 2 form the first team, 1 and 3 the
    /// second. With no offset, player 0 is the local human at screen seat 0.
    /// </summary>
    [Fact]
    public void Partnership_game_has_two_teams_across_the_table()
    {
        var game = StartGame(GT.DEHLA);
        Assert.Equal(["Player 1", "Player 2", "Player 3", "Player 4"], game.players.Select(p => p.name));
        Assert.Equal([Player.Identity.PL1, Player.Identity.PL2, Player.Identity.PL3, Player.Identity.PL4], game.players.Select(p => p.identity));
        Assert.Equal(["Team 1", "Team 2"], game.teams.Select(t => t.name));
        Assert.Equal([game.players[0], game.players[2]], game.teams[0].players);
        Assert.Equal([game.players[1], game.players[3]], game.teams[1].players);
        Assert.Same(game.players[0], game.localPlayer);
        Assert.Equal(0, game.localPlayer!.uiPosition);
        Assert.Same(game.players[2], game.players[0].PartnerPlayer);
        Assert.Equal([game.players[1], game.players[3]], game.players[0].OpponentPlayers);
        Assert.True(Game.IsTeamSetup());
        Assert.True(game.localPlayer.isHuman);
        Assert.True(game.players[1].isBot);
    }

    /// <summary>
    /// Without partnerships each player still has a team, holding only that player. Code may
    /// therefore rely on a team being there, but the partner is null and the other three seats are
    /// opponents.
    /// </summary>
    [Fact]
    public void Call_break_seats_are_teams_of_one()
    {
        var game = StartGame(GT.CALL_BREAK);
        Assert.Equal(4, game.teams.Count);
        Assert.All(game.players, p => Assert.Equal([p], p.team.players));
        Assert.Null(game.players[1].PartnerPlayer);
        Assert.Equal([game.players[0], game.players[2], game.players[3]], game.players[1].OpponentPlayers);
        Assert.False(Game.IsTeamSetup());
    }

    /// <summary>
    /// The order is a ring, so PL4 is followed by PL1 and PL1 is preceded by PL4. UNKNOWN stays
    /// UNKNOWN in both directions.
    /// </summary>
    [Theory]
    [InlineData(Player.Identity.PL1, Player.Identity.PL2, Player.Identity.PL4)]
    [InlineData(Player.Identity.PL2, Player.Identity.PL3, Player.Identity.PL1)]
    [InlineData(Player.Identity.PL3, Player.Identity.PL4, Player.Identity.PL2)]
    [InlineData(Player.Identity.PL4, Player.Identity.PL1, Player.Identity.PL3)]
    [InlineData(Player.Identity.UNKNOWN, Player.Identity.UNKNOWN, Player.Identity.UNKNOWN)]
    public void Play_order(Player.Identity id, Player.Identity next, Player.Identity prev)
    {
        Assert.Equal(next, PlayerUtils.NextPlayer(id));
        Assert.Equal(prev, PlayerUtils.PrevPlayer(id));
    }

    /// <summary>
    /// Neighbours are found by identity, not list place. Clearing the identity of player 2 removes
    /// that player's own neighbour and also leaves player 1 with none, since no seat is PL3 any
    /// more.
    /// </summary>
    [Fact]
    public void Seat_without_identity_has_no_neighbours()
    {
        var game = StartGame(GT.DEHLA);
        Assert.Same(game.players[0], game.players[3].NextPlayer);
        game.players[2].identity = Player.Identity.UNKNOWN;
        Assert.Null(game.players[2].NextPlayer);
        Assert.Null(game.players[1].NextPlayer);
    }

    /// <summary>
    /// Checked without an offset, where the first seat is A and the fourth is D.
    /// </summary>
    [Theory]
    [InlineData(0, "A")]
    [InlineData(3, "D")]
    public void Seat_letters(int index, string letter) => Assert.Equal(letter, StartGame(GT.DEHLA).players[index].positionChar);

    // team index, seat offset, game -> team table position
    [Theory]
    [InlineData(GT.DEHLA, 0, 0, 0)]
    [InlineData(GT.DEHLA, 1, 0, 1)]
    [InlineData(GT.DEHLA, 0, -1, 1)]
    [InlineData(GT.SPADES, 1, 0, 3)]
    [InlineData(GT.CALL_BREAK, 2, -3, 3)]
    [InlineData(GT.CALL_BREAK, 0, -2, 2)]
    public void Team_table_position(GT type, int team, int offset, int expected)
    {
        // The expected values match the screen seat of the member with the lowest position. In
        // Dehla with offset -1, players 0 and 2 are at positions 3 and 1, so their team is at 1.
        // In Spades the second team's lowest position is also 1, which the opposite direction puts
        // at screen seat 3.
        var game = StartGame(type, offset);
        Assert.Equal(expected, game.teams[team].positionIndex);
    }
}
