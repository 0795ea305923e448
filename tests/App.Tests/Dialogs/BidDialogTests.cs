/*
 * Checks the bid picker and the trump picker: first the helpers that turn a bid range into button
 * labels and a label back into a number, then the live dialogs on a headless engine. Each dialog
 * test starts a game and a round, shows the dialog on a probe screen and steps the engine before
 * reading it. Choices are judged by what they leave behind: the local player's bid or the round's
 * trump, the state put in GamePage.nextState and a cleared curInstance. Game, round and dialog are
 * static, so the classes share one xUnit collection and don't run in parallel with each other.
 */
using GT = CardTable.GamesDatabase.GameType;

namespace CardTable.App.Tests.Dialogs;

[Collection("Engine")]
public sealed class BidLabelTests
{
    /// <summary>
    /// The flags are pass, then nil. Zero becomes Nil only with the nil flag: 0 to 9 gives Nil,1 up
    /// to 9, while 0 to 3 with pass gives Pass,1,2,3 and no label for zero. With a minimum of 3 the
    /// nil flag adds nothing.
    /// </summary>
    [Theory]
    [InlineData(10, 13, true, false, "Pass,10,11,12,13")]
    [InlineData(0, 9, false, true, "Nil,1,2,3,4,5,6,7,8,9")]
    [InlineData(1, 12, false, false, "1,2,3,4,5,6,7,8,9,10,11,12")]
    [InlineData(0, 13, false, true, "Nil,1,2,3,4,5,6,7,8,9,10,11,12,13")]
    [InlineData(3, 5, false, true, "3,4,5")]
    [InlineData(0, 3, true, false, "Pass,1,2,3")]
    public void Labels_run_from_the_lowest_legal_bid_to_the_maximum(int min, int max, bool pass, bool nil, string expected)
    {
        var labels = AlertBid.BidLabels(min, max, pass, nil, AlertBid.BidButtonCount);
        Assert.Equal(expected, string.Join(",", labels.Where(l => l != null)));
        // shown labels come first; every later button is hidden
        int shown = labels.Count(l => l != null);
        // Skipping as many entries as there are labels lands on the first null only if there are
        // no gaps. A null in the middle would push a real label into this tail and fail the check.
        Assert.All(labels.Skip(shown), l => Assert.Null(l));
    }

    /// <summary>
    /// Pass and Nil both parse to 0, so the number alone can't tell them apart. Empty and null
    /// labels also give 0 instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("Pass", 0)]
    [InlineData("Nil", 0)]
    [InlineData("7", 7)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    public void A_label_that_is_not_a_number_bids_zero(string? label, int bid)
    {
        Assert.Equal(bid, AlertBid.ParseBidLabel(label));
    }
}

[Collection("Engine")]
public sealed class BidDialogTests : DialogTestBase
{
    /// <summary>
    /// Reads active buttons in child order, so comparisons cover the order of the labels as well as
    /// their text.
    /// </summary>
    private static List<string> ShownLabels(AlertBid dialog) =>
        dialog.bidsContainer!.transform.children.Where(c => c.gameObject.activeSelf)
            .Select(c => DialogKit.ChildText(c.gameObject)!.text).ToList();

    /// <summary>
    /// The round exists and the local player is the bidder before Show, and one step runs before
    /// the dialog is returned. Callers can then change other seats' bids and refresh the buttons.
    /// </summary>
    private AlertBid OpenFor(GT type)
    {
        var game = GameFixture.Start(type);
        Round.NewRound();
        game.biddingPlayer = game.localPlayer;
        var screen = MakeScreen();
        AlertBid.Show(screen);
        Engine.Step();
        return AlertBid.curInstance!;
    }

    [Fact]
    public void Call_break_offers_1_to_12()
    {
        var d = OpenFor(GT.CALL_BREAK);
        Assert.Equal(Enumerable.Range(1, 12).Select(i => i.ToString()), ShownLabels(d));
    }

    [Fact]
    public void Tarneeb_after_a_bid_of_9_offers_pass_then_10_to_13_and_pass_stores_zero()
    {
        var d = OpenFor(GT.TARNEEB);
        var game = Game.curGame!;
        // The bid goes straight into seat 1's round stats after the dialog has opened, so
        // UpdateAvailableBids must run before the labels follow it. A bid of 9 makes 10 the lowest
        // number left.
        Round.curRound!.plrStats(game.players[1])!.bidNum = 9;
        d.UpdateAvailableBids();
        Assert.Equal(new[] { "Pass", "10", "11", "12", "13" }, ShownLabels(d));
        var pass = d.bidsContainer!.transform.GetChild(0).gameObject;
        d.actBidSelected(pass);
        var mine = game.localPlayer!.bidCurRound!;
        Assert.Equal(0, mine.bidNum);
        // A pass and a blind nil both store 0; this flag is what separates them.
        Assert.False(mine.isBidBlind);
        Assert.Equal(Game.State.MakingBidAnimation, GamePage.nextState);
        Assert.Null(AlertBid.curInstance);
    }

    [Fact]
    public void Spades_with_a_partner_bid_of_4_offers_nil_then_1_to_9()
    {
        var d = OpenFor(GT.SPADES);
        var game = Game.curGame!;
        var partner = game.localPlayer!.PartnerPlayer!;
        // The partner's 4 leaves 13 - 4 = 9 as the top bid.
        Round.curRound!.plrStats(partner)!.bidNum = 4;
        // a blind view first when blind bids are allowed; seeing the cards shows the bids
        if (Game.vexaSystem!.bidding.isBlindAllowed)
        {
            Assert.True(d.content1!.gameObject.activeSelf);
            d.actSeeCards();
        }
        Assert.True(d.content2!.gameObject.activeSelf);
        d.UpdateAvailableBids();
        Assert.Equal(new[] { "Nil", "1", "2", "3", "4", "5", "6", "7", "8", "9" }, ShownLabels(d));
        // Nil takes child 0, so child 5 is the button labelled 5.
        d.actBidSelected(d.bidsContainer!.transform.GetChild(5).gameObject);
        Assert.Equal(5, game.localPlayer.bidCurRound!.bidNum);
    }

    [Fact]
    public void Blind_nil_bids_zero_blind()
    {
        var d = OpenFor(GT.SPADES);
        d.actBlindNil();
        var mine = Game.curGame!.localPlayer!.bidCurRound!;
        Assert.Equal(0, mine.bidNum);
        Assert.True(mine.isBidBlind);
        Assert.Equal(Game.State.MakingBidAnimation, GamePage.nextState);
    }

    [Fact]
    public void The_picker_has_no_way_out_without_a_bid_and_opens_again_when_closed()
    {
        var d = OpenFor(GT.CALL_BREAK);
        var buttons = d.gameObject.GetComponentsInChildren<Button>(true);
        Assert.All(buttons, b => Assert.DoesNotContain("Close", b.gameObject.name));
        Assert.All(buttons, b => Assert.DoesNotContain("Cancel", b.gameObject.name));
        AlertBid.DismissMe();
        var screen = MakeScreen("Table");
        // Both calls run before the engine steps, so the first must set curInstance at once. The
        // second must neither open another dialog nor log that one is visible.
        AlertBid.ShowIfClosed(screen);
        AlertBid.ShowIfClosed(screen);
        Assert.NotNull(AlertBid.curInstance);
        Assert.Equal(0, CountLines("AlertBid Screen is already visible"));
        Engine.Step();
        Assert.Single(screen.gameObject.GetComponentsInChildren<AlertBid>());
    }

    [Fact]
    public void First_frame_sends_the_start_event()
    {
        // The event is found in the captured console lines; the single step inside OpenFor is the
        // frame that sends it.
        OpenFor(GT.CALL_BREAK);
        Assert.Contains("PopUp: Bid: Start", Events);
    }
}

[Collection("Engine")]
public sealed class TrumpDialogTests : DialogTestBase
{
    [Theory]
    [InlineData("BtnClubs", Suit.Color.Clubs)]
    [InlineData("BtnDiamonds", Suit.Color.Diamonds)]
    [InlineData("BtnHearts", Suit.Color.Hearts)]
    [InlineData("BtnSpades", Suit.Color.Spades)]
    public void Choosing_a_suit_sets_the_round_trump_and_moves_on(string button, Suit.Color suit)
    {
        GameFixture.Start(GT.HOKM);
        Round.NewRound();
        var screen = MakeScreen();
        AlertSelectTrump.Show(screen, screen.transform);
        // The repeated call must not add a second dialog, which the single count after the step
        // proves.
        AlertSelectTrump.Show(screen, screen.transform);
        Engine.Step();
        Assert.Single(screen.gameObject.GetComponentsInChildren<AlertSelectTrump>());
        // Clicking the button found by name tests its wiring to the suit, which a direct handler
        // call would miss.
        Assert.True(UiTest.Click(screen.transform.FindDeep(button)!.gameObject));
        Assert.Equal(suit, Round.curRound!.trump);
        Assert.Equal(Game.State.TrumpSelectedAnim, GamePage.nextState);
        // The closed dialog's components are looked for only after another step, when the
        // destroyed object is gone.
        Engine.Step();
        Assert.Null(AlertSelectTrump.curInstance);
        Assert.Empty(screen.gameObject.GetComponentsInChildren<AlertSelectTrump>());
    }
}
