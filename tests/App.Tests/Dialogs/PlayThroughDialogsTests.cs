/*
 * Plays complete games against the engine and checks what the local seat was asked to do. The test
 * steps the engine one frame at a time and calls Answer after each step; Answer looks at the open
 * dialogs and the page state and performs at most one action. Counts carries the tallies and the
 * set of dialogs already seen from frame to frame. After the game has left the table, the tallies
 * are compared with the page's state log.
 */
using CardTable.App.Tests.Table;
using S = CardTable.Game.State;

namespace CardTable.App.Tests.Dialogs;

/// <summary>Whole offline games in which the local seat bids, chooses trump and goes on after each round through
/// the dialogs, and plays its cards by dragging them to the table.</summary>
[Collection("Engine")]
public sealed class PlayThroughDialogsTests
{
    public static TheoryData<GamesDatabase.GameType> OfferedGames => new()
    {
        GamesDatabase.GameType.DEHLA, GamesDatabase.GameType.CALL_BREAK, GamesDatabase.GameType.TARNEEB,
        GamesDatabase.GameType.HOKM, GamesDatabase.GameType.SPADES,
    };

    /// <summary>
    /// Lives for one game: Answer raises the tallies and the test reads them at the end.
    /// </summary>
    private sealed class Counts
    {
        public int bids, trumps, summaries, moves;
        /// <summary>Dialogs seen open on an earlier frame: their first frame has run.</summary>
        public readonly HashSet<TQAlertBase> seen = new();

        /// <summary>
        /// The first call for an open dialog only records it and returns false; a call on a later
        /// frame finds it in the set and returns true. Call it once per frame, since a second call
        /// in the same frame would already report ready.
        /// </summary>
        public bool Ready(TQAlertBase? d)
        {
            if (!TQAlertBase.IsOpen(d)) return false;
            return !seen.Add(d!);
        }
    }

    /// <summary>Answers whatever the table waits for from the local player; true when it did something.</summary>
    private static bool Answer(GamePage page, Counts n)
    {
        if (n.Ready(AlertBid.curInstance))
        {
            var d = AlertBid.curInstance!;
            // When the first panel is on, it is passed before the bid buttons are read, because
            // only active buttons are collected.
            if (d.content1 != null && d.content1.gameObject.activeSelf) d.actSeeCards();
            var buttons = d.bidsContainer!.transform.children.Where(c => c.gameObject.activeSelf).ToList();
            // the middle of the offered bids, so bids rise in games that need it
            Assert.True(UiTest.Click(buttons[buttons.Count / 2].gameObject));
            n.bids++;
            return true;
        }
        if (n.Ready(AlertSelectTrump.curInstance))
        {
            Assert.True(UiTest.Click(AlertSelectTrump.curInstance!.btnSpades!.gameObject));
            n.trumps++;
            return true;
        }
        if (n.Ready(AlertRoundOver.curInstance))
        {
            var d = AlertRoundOver.curInstance!;
            Assert.NotEmpty(d.roundSumCells);
            Assert.Equal("Total", d.roundSumCells[^1].rSumSubCells.Single().mainTitle!.text);
            var next = d.nextRoundGameText!.transform.parent!.gameObject;
            // Between rounds the next-round button is showing; at game over it is off and the
            // close image is the way out.
            if (next.activeInHierarchy) Assert.True(UiTest.Click(next));
            else Assert.True(UiTest.Click(d.content1!.imgClose!.gameObject));
            n.summaries++;
            return true;
        }
        // Waits until the table has been in the waiting state for more than 0.1 before playing.
        if (page.curState == S.WaitingLocalMove && page.stateTime > 0.1f)
        {
            var me = Game.curGame!.localPlayer!;
            var card = me.playableCards.First();
            // One pointer position serves the begin, drag and end events, so the card is let go at
            // (600, 420).
            var data = new PointerEventData { position = new System.Numerics.Vector2(600, 420) };
            page.OnCardDragBegin(card, data);
            page.OnCardDrag(card, data);
            page.OnCardDragEnd(card, data);
            n.moves++;
            return true;
        }
        return false;
    }

    [Theory]
    [MemberData(nameof(OfferedGames))]
    public void A_whole_game_is_played_through_the_dialogs(GamesDatabase.GameType game)
    {
        // With autoPlay off the local moves are left to Answer, and the fixed seed is passed for
        // the deal.
        using var t = new TableFixture(game, seed: 5, autoPlay: false);
        t.StartGame();
        var n = new Counts();
        int frames = 0;
        // State None ends the loop only once ExitNow has been logged. The frame limit turns a
        // stalled game into a failed assertion that reports the state.
        while (!(t.page.stateLog.Contains(S.ExitNow) && t.page.curState == S.None) && frames++ < 400000)
        {
            Engine.Step();
            Answer(t.page, n);
        }
        Assert.True(t.page.curState == S.None && t.page.stateLog.Contains(S.ExitNow), "game did not end; state " + t.page.curState);
        int rounds = t.page.stateLog.Count(s => s == S.RoundSummary);
        Assert.Equal(rounds, n.summaries);
        // The product is taken first, so the bound is two local moves per round: 5 rounds need at
        // least 10.
        Assert.True(n.moves >= rounds * 8 / 4, $"{n.moves} local moves in {rounds} rounds");
        // The comparison works both ways: bidding games must have shown a bid dialog, and Dehla
        // and Hokm must have shown none.
        bool bidding = game is GamesDatabase.GameType.CALL_BREAK or GamesDatabase.GameType.SPADES or GamesDatabase.GameType.TARNEEB;
        Assert.Equal(bidding, n.bids > 0);
        // Another seat may choose trump in every round, so the logged trump animation is accepted
        // in place of a local choice.
        if (game == GamesDatabase.GameType.HOKM) Assert.True(n.trumps > 0 || t.page.stateLog.Contains(S.TrumpSelectedAnim));
    }
}
