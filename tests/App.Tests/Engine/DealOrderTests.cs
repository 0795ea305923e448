/*
 * Checks the order and batches in which dealt cards travel from the pile to the hands. DeckUtils
 * works from hands that are already filled: it walks the seats from the one after the dealer,
 * packet by packet, and writes the result to distCardsForward and distCardsTemp. The batch size is
 * then asked for repeatedly while cards are taken off the front of distCardsTemp. The dealer, or
 * the master that implies one, must therefore be set and the hands dealt before a build. Other
 * tests cover the sorting done by Round.DealCards and the stacking of the card views.
 */
using GT = CardTable.GamesDatabase.GameType;
using static CardTable.App.Tests.GameRules.EngineFixture;

namespace CardTable.App.Tests.GameRules;

[Collection("Engine")]
public class DealOrderTests
{
    /// <summary>
    /// Card i lands at seat i mod 4 and hand position i / 4, so a card's seat and position show
    /// where the build placed it. The dealer has to be set before the caller builds, or the lists
    /// stay empty.
    /// </summary>
    private static Round DealtRound(GT type, int dealer)
    {
        var game = StartGame(type);
        var round = NewRound();
        round.dealer = game.players[dealer];
        DealInDeckOrder();
        return round;
    }

    /// <summary>The deal order written as seat:handPosition pairs.</summary>
    private static string Order(Round round, int take) =>
        string.Join(" ", round.distCardsForward.Take(take).Select(c => c.playerRef!.index + ":" + c.playerRef.cards.IndexOf(c)));

    // game, dealer -> the first cards of the deal as seat:hand position
    [Theory]
    [InlineData(GT.SPADES, 0, 8, "1:0 2:0 3:0 0:0 1:1 2:1 3:1 0:1")]
    [InlineData(GT.DEHLA, 3, 5, "0:0 1:0 2:0 3:0 0:1")]
    [InlineData(GT.CALL_BREAK, 0, 22, "1:0 1:1 1:2 1:3 1:4 2:0 2:1 2:2 2:3 2:4 3:0 3:1 3:2 3:3 3:4 0:0 0:1 0:2 0:3 0:4 1:5 1:6")]
    [InlineData(GT.TWENTY_NINE, 1, 18, "2:0 2:1 2:2 2:3 3:0 3:1 3:2 3:3 0:0 0:1 0:2 0:3 1:0 1:1 1:2 1:3 2:4 2:5")]
    public void Packets_go_round_the_table_from_the_seat_after_the_dealer(GT type, int dealer, int take, string expected)
    {
        // Call break with dealer 0 starts at seat 1 with hand positions 0 to 4. Four such packets
        // make 20 cards, so the 21st is seat 1 again at position 5.
        var round = DealtRound(type, dealer);
        DeckUtils.BuildGamePlayDistributionDeck();
        Assert.Equal(expected, Order(round, take));
        Assert.Equal(round.cards.Count, round.distCardsForward.Count);
        Assert.Equal(round.distCardsForward, round.distCardsTemp);
        // The lists must be separate objects, because the batch loop removes cards from
        // distCardsTemp and would otherwise eat the full order too.
        Assert.NotSame(round.distCardsForward, round.distCardsTemp);
        Assert.Equal(round.cards.Count, round.distCardsForward.Distinct().Count());
    }

    [Fact]
    public void Call_break_packets_are_five_four_four()
    {
        var round = DealtRound(GT.CALL_BREAK, 0);
        DeckUtils.BuildGamePlayDistributionDeck();
        var positions = round.distCardsForward.Select(c => c.playerRef!.cards.IndexOf(c)).ToList();
        // The first circuit takes 4 x 5 = 20 cards, so entries 15 to 19 are its last packet. Entry
        // 20 opens the circuit of positions 5 to 8, and entries 48 to 51 are the final packet at
        // positions 9 to 12.
        Assert.Equal(Enumerable.Range(0, 5), positions.Skip(15).Take(5));
        Assert.Equal(Enumerable.Range(5, 4), positions.Skip(20).Take(4));
        Assert.Equal(Enumerable.Range(9, 4), positions.Skip(48).Take(4));
    }

    // packet style -> the hand positions that close a packet, from each start position
    [Theory]
    [InlineData(VexaEnums.CardsDistStyle.EACH_1, "0 1 2 3 4 5 6 7 8 9 10 11 12")]
    [InlineData(VexaEnums.CardsDistStyle.CDS_544, "4 8 12")]
    [InlineData(VexaEnums.CardsDistStyle.CDS_44, "3 7 8 9 10 11 12")]
    [InlineData(VexaEnums.CardsDistStyle.CDS_13, "12")]
    public void Packet_ends(VexaEnums.CardsDistStyle style, string ends)
    {
        StartGame(GT.SPADES);
        Game.vexaSystem!.rndDistStl = style;
        var result = new List<int>();
        // Each pass jumps to the position after the packet's end. For CDS_544 the starts are 0, 5
        // and 9 and the ends 4, 8 and 12. An end below its start would keep the loop from
        // finishing.
        for (int start = 0; start < 13; start = DeckUtils.EndDistCardIndexForStartIndex(start) + 1)
            result.Add(DeckUtils.EndDistCardIndexForStartIndex(start));
        Assert.Equal(ends, string.Join(" ", result));
    }

    // game -> the batch sizes of the deal animation
    [Theory]
    [InlineData(GT.DEHLA, "52")]
    [InlineData(GT.SPADES, "52")]
    [InlineData(GT.CALL_BREAK, "52")]
    [InlineData(GT.TARNEEB, "20 16 16")]
    [InlineData(GT.HOKM, "5 47")]
    [InlineData(GT.TWENTY_NINE, "16 16")]
    public void Batches_of_the_deal(GT type, string batches)
    {
        var round = DealtRound(type, 0);
        DeckUtils.BuildGamePlayDistributionDeck();
        var sizes = new List<int>();
        while (round.distCardsTemp.Count > 0)
        {
            int n = DeckUtils.MaxCardsIndexForDistInCurrentCycle();
            // At least 1 lets the loop finish, and at most the remaining count keeps RemoveRange
            // from throwing. Tarneeb gives 20, 16 and 16: four seats times packets of 5, 4 and 4.
            Assert.InRange(n, 1, round.distCardsTemp.Count);
            sizes.Add(n);
            round.distCardsTemp.RemoveRange(0, n);
        }
        Assert.Equal(batches, string.Join(" ", sizes));
    }

    [Fact]
    public void Hokm_opening_batch_is_the_masters_first_packet()
    {
        var game = StartGame(GT.HOKM);
        var round = NewRound();
        // No dealer is set here: assigning the master makes the seat before it the dealer, so the
        // deal order starts with the master's own packet.
        round.master = game.players[2];
        DealInDeckOrder();
        DeckUtils.BuildGamePlayDistributionDeck();
        int n = DeckUtils.MaxCardsIndexForDistInCurrentCycle();
        Assert.Equal(5, n);
        Assert.All(round.distCardsTemp.Take(n), c => Assert.Same(game.players[2], c.playerRef));
    }

    // game -> the size of each seat's opening packet that is sorted before the deal goes on (0: none)
    [Theory]
    [InlineData(GT.HOKM, 5)]
    [InlineData(GT.TWENTY_NINE, 4)]
    [InlineData(GT.SPADES, 0)]
    [InlineData(GT.CALL_BREAK, 0)]
    public void A_deal_that_stops_after_the_opening_packets_sorts_them_as_whole_hands_are(GT type, int packet)
    {
        var game = StartGame(type, seed: 21);
        var round = NewRound();
        round.ShuffleCards();
        round.dealer = game.players[1];
        round.master = game.players[2];
        // Copied before the deal so that the hands can be compared with the shuffled order.
        var deckOrder = round.cards.ToList();
        round.DealCards();

        int perSeat = round.cards.Count / game.players.Count;
        bool ascending = Game.playDirection == VexaEnums.PlayDirn.WITH_CLOCK;
        for (int seat = 0; seat < game.players.Count; seat++)
        {
            var hand = game.players[seat].cards;
            // DealCards hands out whole blocks, starting with seat 2, the seat after the dealer.
            // With 13 cards a seat, seat 2 starts at 0, seat 0 at (0 - 2 + 4) % 4 * 13 = 26 and
            // seat 1 at 39.
            int from = (seat - 2 + game.players.Count) % game.players.Count * perSeat;
            var dealt = deckOrder.Skip(from).Take(perSeat).ToList();
            // the same cards open the hand; only their order within the packet changes
            Assert.Equal(dealt.Take(packet).OrderBy(c => c.posVal), hand.Take(packet).OrderBy(c => c.posVal));
            Assert.Equal(dealt.Skip(packet), hand.Skip(packet));
            var keys = hand.Take(packet).Select(c => c.posVal).ToList();
            // The sort direction follows the play direction: ascending posVal when play goes with
            // the clock, descending otherwise.
            Assert.Equal(ascending ? keys.Order() : keys.OrderDescending(), keys);
        }
        if (packet == 0) Assert.Equal(deckOrder.Skip(0).Take(perSeat), round.master.cards);
    }

    [Fact]
    public void Sorting_the_opening_packet_leaves_the_computers_trump_choice_as_it_was()
    {
        var game = StartGame(GT.HOKM, seed: 4);
        var round = NewRound();
        round.ShuffleCards();
        round.dealer = game.players[1];
        round.master = game.players[2];
        var firstFive = round.cards.Take(5).ToList();
        round.DealCards();
        var master = round.master;
        var sorted = master.cards.Take(5).ToList();
        // Guards the test itself: if this seed dealt the five cards already in sorted order, the
        // comparison below would prove nothing.
        Assert.NotEqual(firstFive, sorted);
        var choice = TQAITrump.ProposedAITrump(master);
        // Puts the same five cards back in dealt order, so that order is the one thing that
        // differs between the two trump choices.
        for (int i = 0; i < 5; i++) master.cards[i] = firstFive[i];
        Assert.Equal(choice, TQAITrump.ProposedAITrump(master));
    }

    [Fact]
    public void Tarneeb_odd_remainder_goes_in_one_batch()
    {
        var round = DealtRound(GT.TARNEEB, 0);
        DeckUtils.BuildGamePlayDistributionDeck();
        // Leaves 22 cards, which is not a point where a Tarneeb circuit ends (32 or 16 left), so
        // the whole rest must come as one batch.
        round.distCardsTemp.RemoveRange(0, 30);
        Assert.Equal(22, DeckUtils.MaxCardsIndexForDistInCurrentCycle());
    }

    [Fact]
    public void First_ace_deal_goes_one_card_at_a_time_round_the_table()
    {
        var game = StartGame(GT.HOKM);
        var round = NewRound();
        round.dealer = game.players[1];
        DealInDeckOrder();
        DeckUtils.BuildTrumpSelectionDistributionDeck();
        Assert.Equal("2:0 3:0 0:0 1:0 2:1 3:1", Order(round, 6));
        Assert.Equal(52, round.distCardsForward.Count);
        var firstAce = round.distCardsForward.First(c => c.imgVal == 1);
        // An imgVal of 1 is an ace. Making its holder the master moves the dealer to the seat
        // before, so the real deal will start with that holder.
        round.master = firstAce.playerRef;
        Assert.Same(firstAce.playerRef!.PrevPlayer, round.dealer);
    }

    [Fact]
    public void Without_a_dealer_no_order_is_built()
    {
        StartGame(GT.SPADES);
        var round = NewRound();
        DealInDeckOrder();
        DeckUtils.BuildGamePlayDistributionDeck();
        DeckUtils.BuildTrumpSelectionDistributionDeck();
        // Both builds return without throwing and leave the lists empty when the round has no
        // dealer.
        Assert.False(DeckUtils.IsValidDataForBuildingDeck());
        Assert.Empty(round.distCardsForward);
        Assert.Empty(round.distCardsTemp);
    }

    private sealed class RecordingView : ICardView
    {
        public bool active;
        /// <summary>
        /// Starts at -1, so a card that was never placed cannot pass for one at index 0.
        /// </summary>
        public int sibling = -1;
        public void LoadFace(Card card) { }
        public void SetActive(bool value) => active = value;
        public void PlaceOnDealerPile(Card card, int siblingIndex) => sibling = siblingIndex;
        public void Release(Card card) { }
    }

    [Fact]
    public void Pile_puts_the_first_card_to_be_dealt_on_top()
    {
        var game = StartGame(GT.SPADES);
        var round = Round.NewRound()!;
        // Creates the cards directly, not through the fixture's NewRound, because each card needs
        // its own recording view.
        Assert.True(round.CreateCards(null, () => new Card { view = new RecordingView() }));
        round.dealer = game.players[0];
        DealInDeckOrder();
        DeckUtils.BuildGamePlayDistributionDeck();
        var views = round.distCardsForward.Select(c => (RecordingView)c.view!).ToList();
        Assert.All(views, v => Assert.True(v.active));
        // The first card to leave has the highest of the 52 sibling indexes, 51, and the last card
        // has 0.
        Assert.Equal(51, views[0].sibling);
        Assert.Equal(0, views[^1].sibling);
    }
}
