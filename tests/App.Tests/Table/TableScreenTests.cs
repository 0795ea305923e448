/*
 * Brings a table to a chosen state and then acts as the player would, by sending pointer events to
 * the page or writing a bid into the player's stats. Requests go through the static
 * GamePage.nextState and become curState only as frames run, so tests read nextState right after
 * an action and curState after stepping. AtLocalTurn, At and Drag set up the drag tests, and
 * FramesIn measures how long a state lasts. Several tests change static game settings directly and
 * restore them in a finally block, because later tests share them.
 */
using System.Numerics;
using S = CardTable.Game.State;

namespace CardTable.App.Tests.Table;

/// <summary>The local player's drag, the refusal and header texts, and the round's timed waits.</summary>
[Collection("Engine")]
public sealed class TableScreenTests
{
    private static TableFixture AtLocalTurn(GamesDatabase.GameType game = GamesDatabase.GameType.DEHLA, int seed = 5)
    {
        // Auto-play is off so that the table stops and waits for the local card. The caller owns
        // the returned fixture and must dispose of it.
        var t = new TableFixture(game, seed, autoPlay: false);
        t.StartGame();
        t.StepUntil(() => t.page.curState == S.WaitingLocalMove, 40000);
        return t;
    }

    /// <summary>
    /// Pointer positions count from the corner of the 1200 by 800 canvas and card positions from
    /// its centre, so local (0, 0) becomes (600, 400).
    /// </summary>
    private static PointerEventData At(Vector3 local) => new() { position = new Vector2(local.X + 600, local.Y + 400) };

    private static void Drag(GamePage page, Card card, Vector3 to)
    {
        // A whole drag in three calls with no frame between them, so the caller sees nextState
        // just as the drop left it.
        page.OnCardDragBegin(card, At(card.localPosition));
        page.OnCardDrag(card, At(to));
        page.OnCardDragEnd(card, At(to));
    }

    [Fact]
    public void CardDroppedJustPastSeventyUnitsIsPlayedAndExactlySeventyComesBack()
    {
        using var t = AtLocalTurn();
        var me = Game.curGame!.localPlayer!;
        var card = me.playableCards[0];
        // Taken before the drag, as the reference both for the drop distance and for the place the
        // card must return to.
        var hand = card.PositionWithPlayer;

        // The threshold has to be exceeded, so a drop at exactly 70 units is sent back. The drag
        // itself is already over at this point, before the return animation has run.
        Drag(t.page, card, hand + new Vector3(0, 70f, 0));
        Assert.Equal(S.ReversingMoveAnimation, GamePage.nextState);
        Assert.Equal(GamePage.DragState.NONE, t.page.dragState);
        Assert.Null(t.page.dragCard);
        // Both fields are tested because curState can still be WaitingLocalMove from before the
        // drag. On its own it could match before the card has travelled back.
        t.StepUntil(() => t.page.curState == S.WaitingLocalMove && GamePage.nextState == S.WaitingLocalMove);
        Assert.Equal(hand, card.localPosition);

        // The same card is used again, which also proves that a refused drop leaves it playable.
        Drag(t.page, card, hand + new Vector3(0, 70.01f, 0));
        Assert.Equal(S.MakingMoveAnimation, GamePage.nextState);
        t.StepUntil(() => Trick.curTrick!.playedCards.Contains(card));
    }

    [Fact]
    public void DragOutsideTheLocalTurnNeverMovesTheCard()
    {
        using var t = new TableFixture(GamesDatabase.GameType.DEHLA, 5, autoPlay: false);
        t.StartGame();
        // Realign comes before the local turn, so the page must refuse the drag at its start.
        t.StepUntil(() => t.page.curState == S.Realign);
        var card = Game.curGame!.localPlayer!.cards[0];
        var before = card.localPosition;
        t.page.OnCardDragBegin(card, At(before));
        // Moves 300 units, far past the threshold, to show that a move without an accepted begin
        // has no effect on the card.
        t.page.OnCardDrag(card, At(before + new Vector3(0, 300, 0)));
        Assert.Equal(GamePage.DragState.NONE, t.page.dragState);
        Assert.Equal(before, card.localPosition);
    }

    [Fact]
    public void DragThatIsInterruptedStillEndsCleanlyAndTheNextDragWorks()
    {
        using var t = AtLocalTurn();
        var me = Game.curGame!.localPlayer!;
        var card = me.playableCards[0];
        var hand = card.PositionWithPlayer;
        // Only the begin event is sent, which leaves the drag in BEGIN. OnCardDragEnd must
        // therefore work from BEGIN as well as after a movement.
        t.page.OnCardDragBegin(card, At(hand));
        Assert.Equal(GamePage.DragState.BEGIN, t.page.dragState);
        // the pointer is released without any drag movement: the drag must still end and free the card
        t.page.OnCardDragEnd(card, At(hand));
        Assert.Equal(GamePage.DragState.NONE, t.page.dragState);
        Assert.Null(t.page.dragCard);
        // The release sends the table through another state, so the next drag has to wait until
        // the local turn is both current and no longer being left.
        t.StepUntil(() => t.page.curState == S.WaitingLocalMove && GamePage.nextState == S.WaitingLocalMove);

        Drag(t.page, card, hand + new Vector3(0, 150, 0));
        Assert.Equal(S.MakingMoveAnimation, GamePage.nextState);
    }

    [Fact]
    public void NewGameClearsAStuckDrag()
    {
        using var t = AtLocalTurn();
        // The stuck drag is faked by setting the fields directly, since a drag through the page's
        // own methods would end properly.
        t.page.dragState = GamePage.DragState.DRAGGING;
        t.page.dragCard = Game.curGame!.localPlayer!.cards[0];
        GamePage.nextState = S.NewGame;
        // One frame is enough: the reset belongs to entering NewGame, not to a later step of the
        // deal.
        Engine.Step();
        Assert.Equal(GamePage.DragState.NONE, t.page.dragState);
        Assert.Null(t.page.dragCard);
    }

    /// <summary>
    /// Color.None as the led suit means an empty trick, so those rows are about leading. With
    /// Hearts led, a refused Heart is explained by the duty to play higher, and a refused Club gets
    /// the general text.
    /// </summary>
    [Theory]
    [InlineData(GamesDatabase.GameType.DEHLA, Suit.Color.Hearts, Suit.Color.Hearts, "You need to play higher than played card of same suit since you can")]
    [InlineData(GamesDatabase.GameType.DEHLA, Suit.Color.Hearts, Suit.Color.Clubs, "You can't play this card as per game rules")]
    [InlineData(GamesDatabase.GameType.SPADES, Suit.Color.None, Suit.Color.Spades, "You can't start with Spades since its not broken")]
    [InlineData(GamesDatabase.GameType.TARNEEB, Suit.Color.None, Suit.Color.Diamonds, "You can't start with this suit")]
    public void RefusalTextFollowsTheTrick(GamesDatabase.GameType game, Suit.Color led, Suit.Color dragged, string text)
    {
        // Both statics are saved as a pair and restored together even if the assertion fails.
        var saved = (TQCardsSetup.gameTypePlay, Trick.curTrick);
        try
        {
            TQCardsSetup.gameTypePlay = game;
            var trick = new Trick();
            if (led != Suit.Color.None) trick.playedCards.Add(new Card { suit = led });
            Trick.curTrick = trick;
            Assert.Equal(text, GamePage.RefusalText(new Card { suit = dragged }));
        }
        finally
        {
            (TQCardsSetup.gameTypePlay, Trick.curTrick) = saved;
        }
    }

    [Fact]
    public void ScoreTextWithoutGameAndPerGame()
    {
        // Without a game the text must still be produced, with a dash in place of a score.
        Game.curGame = null;
        Assert.Equal("Score\n-", GamePage.ScoreText());

        // Each fixture is disposed of before the next is created, because both write the same
        // static game type and current game.
        using (var t = new TableFixture(GamesDatabase.GameType.CALL_BREAK))
        {
            t.StartGame();
            t.StepUntil(() => t.page.curState == S.NewRoundPostAnim);
            Assert.Equal("Round 1 | 5", GamePage.ScoreText());
            Assert.Equal("Round 1 | 5", t.page.scoreText!.text);
        }
        using (var t = new TableFixture(GamesDatabase.GameType.SPADES))
        {
            t.StartGame();
            t.StepUntil(() => t.page.curState == S.NewRoundPostAnim);
            // SPADES uses a second line with two parts split by a bar, while CALL_BREAK fits on
            // one line.
            var lines = GamePage.ScoreText().Split('\n');
            Assert.Equal(2, lines.Length);
            Assert.StartsWith("Round 1", lines[0]);
            Assert.Equal(2, lines[1].Split(" | ").Length);
        }
    }

    /// <summary>
    /// A bid of zero is the case that differs: it is called as 0 in CALL_BREAK, reads Nil or Blind
    /// Nil in SPADES and means a pass in TARNEEB.
    /// </summary>
    [Theory]
    [InlineData(GamesDatabase.GameType.CALL_BREAK, 3, false, "I Call 3")]
    [InlineData(GamesDatabase.GameType.CALL_BREAK, 0, false, "I Call 0")]
    [InlineData(GamesDatabase.GameType.SPADES, 4, false, "I Bid 4")]
    [InlineData(GamesDatabase.GameType.SPADES, 0, false, "I Bid Nil")]
    [InlineData(GamesDatabase.GameType.SPADES, 0, true, "I Bid Blind Nil")]
    [InlineData(GamesDatabase.GameType.TARNEEB, 0, false, "Pass")]
    [InlineData(GamesDatabase.GameType.TARNEEB, 8, false, "I Bid 8")]
    public void BidBubbleTextPerGame(GamesDatabase.GameType game, int bid, bool blind, string text)
    {
        var saved = (TQCardsSetup.gameTypePlay, Game.vexaSystem);
        try
        {
            TQCardsSetup.gameTypePlay = game;
            // Must follow the change of game type, as in the fixture's constructor. The previous
            // system object is put back afterwards instead of being built again.
            Game.SetupVexaSystem();
            Assert.Equal(text, GamePage.BidMessage(bid, blind));
        }
        finally
        {
            (TQCardsSetup.gameTypePlay, Game.vexaSystem) = saved;
        }
    }

    [Fact]
    public void BidTextShowsDashesWithoutARound()
    {
        using var t = new TableFixture(GamesDatabase.GameType.SPADES);
        // StartGame is not called here, so there is no round and the texts have to fall back to
        // their placeholders.
        t.page.UpdateBidText();
        Assert.All(t.page.SeatWidgets(), w => Assert.Equal("-", w.txtBid!.text));
        Assert.Equal("cardback_blank", t.page.trumpIcon!.sprite!.name);
        t.page.actTrump();
        Assert.Equal("Trump colour will be displayed here", t.page.plrSystem!.msgBox!.shownText);
        Assert.False(t.page.btnChat!.gameObject.activeSelf);
    }

    /// <summary>How many frames in a row the machine spent in a state, the first time it entered it.</summary>
    private static int FramesIn(TableFixture t, S state, int maxFrames = 200000)
    {
        t.StepUntil(() => t.page.curState == state, maxFrames);
        // StepUntil stops on the frame that entered the state, so that frame is already number
        // one. A state that lasts for two more frames gives 3.
        int frames = 1;
        while (true)
        {
            Engine.Step();
            // Returns on the first frame outside the state, leaving the table in the next one.
            // Calls in a row must therefore follow the order of play, and the state has to be one
            // that ends by itself.
            if (t.page.curState != state) return frames;
            frames++;
        }
    }

    [Fact]
    public void WaitsAreCountedInFrameTime()
    {
        // Auto-play stays on, so the bids and the trump choice happen without help, and the seed
        // keeps the run repeatable.
        using var t = new TableFixture(GamesDatabase.GameType.TARNEEB, seed: 3);
        t.StartGame();
        // 1.2 s after the new round, entry frame included: 72 or 73 frames of 1/60 s
        Assert.InRange(FramesIn(t, S.NewRoundPostAnim), 72, 73);
        // the bid bubble stays 0.8 s: the entry frame, then 48 frames of 1/60 s
        Assert.InRange(FramesIn(t, S.MakingBidAnimation), 49, 50);
        // the trump animation waits until more than 1.5 s have passed in the state
        Assert.InRange(FramesIn(t, S.TrumpSelectedAnim), 91, 92);
        // the trump flies in from the chooser's screen seat, counted from 1 at the bottom
        int seat = Round.curRound!.trumpPlayer!.uiPosition;
        // uiPosition counts from 0, so the bottom seat 0 gives FromPl1. The last trigger is read
        // because the icon may have fired others before.
        Assert.Equal("FromPl" + (seat + 1), t.page.animatorTrumpIconAnim!.firedTriggers[^1]);
    }

    [Fact]
    public void EveryStateChangeWritesOneLogLineCountedFromZero()
    {
        var lines = new List<string>();
        // A named function, so that the removal in the finally block matches the subscription.
        void Take(PlatformLog.Level level, string text)
        {
            if (text.StartsWith("State Change [", StringComparison.Ordinal)) lines.Add(text);
        }
        using var t = new TableFixture(GamesDatabase.GameType.DEHLA);
        // Listening starts before StartGame, so the change numbered 0 is caught.
        PlatformLog.lineWritten += Take;
        TQDebugSetup.mainLog = true;
        try
        {
            t.StartGame();
            t.StepUntil(() => t.page.curState == S.NewTrick);
        }
        finally
        {
            TQDebugSetup.mainLog = false;
            PlatformLog.lineWritten -= Take;
        }
        Assert.Equal("State Change [0]None->NewGame", lines[0]);
        Assert.Equal("State Change [1]NewGame->NewRound", lines[1]);
        // The page's own counter and its state log must both agree with the lines caught, so a
        // change that skipped the log, or came before listening began, would fail here.
        Assert.Equal(t.page.stateChangeCounts, lines.Count);
        Assert.Equal(t.page.stateLog.Count, lines.Count);
    }

    [Fact]
    public void CoinFeeIsChargedOnceOnlyInACoinGameWithEnoughCoins()
    {
        using var t = new TableFixture(GamesDatabase.GameType.DEHLA);
        t.StartGame();
        // Waits until a game and its first round exist before any fee is tried.
        t.StepUntil(() => t.page.curState == S.NewRoundPostAnim);
        var rews = AppPrefModel.curPrefs!.RewardedSetup();
        var saved = (rews.ccplsin, Game.gameFundMode);
        long start = PellumData.totalCoins();
        try
        {
            // A fee of -1 means that nothing is charged, even in a coin game.
            rews.ccplsin = -1;
            Game.gameFundMode = Game.GameFundMode.COINS;
            Assert.False(GamePage.ChargeCoinFeeOnce());

            rews.ccplsin = 5;
            // earnedCoins adds a signed amount, so 3 - start brings the total to 3 whatever it
            // was, which is short of the fee of 5.
            PellumData.earnedCoins(3 - start);
            Assert.False(GamePage.ChargeCoinFeeOnce());
            // Brings the total to 10. The fee is affordable now, so only the fund mode can cause
            // the next refusal.
            PellumData.earnedCoins(7);
            Game.gameFundMode = Game.GameFundMode.AD_SUPPORTED;
            Assert.False(GamePage.ChargeCoinFeeOnce());
            Game.gameFundMode = Game.GameFundMode.COINS;
            // The three refusals before this must not have used up the single charge. This call
            // takes 5 and leaves 5.
            Assert.True(GamePage.ChargeCoinFeeOnce());
            Assert.Equal(5, PellumData.totalCoins());
            // The 5 coins left would cover the fee again, so this refusal comes from the charge
            // having been made already.
            Assert.False(GamePage.ChargeCoinFeeOnce());
            Assert.Equal(5, PellumData.totalCoins());
        }
        finally
        {
            // Adds back the difference to the starting total, which is negative if the test left
            // more coins than it found.
            PellumData.earnedCoins(start - PellumData.totalCoins());
            (rews.ccplsin, Game.gameFundMode) = saved;
        }
    }
}

/// <summary>The local bid through the bid dialog.</summary>
[Collection("Engine")]
public sealed class LocalBidTests
{
    [Fact]
    public void BidDialogClosedWithoutABidOpensAgainAndTheChosenBidIsShown()
    {
        using var t = new TableFixture(GamesDatabase.GameType.CALL_BREAK, seed: 2, autoPlay: false);
        t.StartGame();
        t.StepUntil(() => t.page.curState == S.MakeLocalBid, 40000);
        Engine.Step(2);
        Assert.True(t.page.IsBidDialogOpen());
        // Closes the dialog with no bid entered and the state unchanged, which the table must
        // answer by opening it again within 120 frames.
        AlertBid.DismissMe();
        Engine.Step(2);
        Assert.False(t.page.IsBidDialogOpen());
        t.StepUntil(() => t.page.IsBidDialogOpen(), 120);
        Assert.Equal(S.MakeLocalBid, t.page.curState);

        var stats = Game.curGame!.localPlayer!.bidCurRound!;
        // Read before the bid is made, because the table raises this count itself on the way to
        // showing the bid.
        int before = Round.curRound!.bidCount;
        stats.bidNum = 3;
        // The bid and the next state are both set before the dialog closes and before another
        // frame runs. As the first half shows, closing it while the table stays in MakeLocalBid
        // only brings it back.
        GamePage.nextState = S.MakingBidAnimation;
        AlertBid.DismissMe();
        t.StepUntil(() => t.page.curState == S.MakingBidAnimation);
        Assert.Equal("I Call 3", t.page.plr1!.msgBox!.shownText);
        Assert.Equal(before + 1, Round.curRound!.bidCount);
    }
}
