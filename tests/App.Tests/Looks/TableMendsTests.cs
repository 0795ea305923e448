/*
 * Brings a real table to a wanted state, disturbs it through the page, a dialog or simulated
 * input, and then checks the widgets and the rendered frame. The usual path is StartGame,
 * StepUntil, the action, a few engine steps and the asserts; with autoPlay off the game waits at
 * the local player's turn. The tests read and write static game state such as Game.curGame,
 * Round.curRound and GamePage.nextState, so they share the "Engine" collection, which keeps them
 * from running in parallel.
 */
using System.Numerics;
using CardTable.App.Tests.Table;
using S = CardTable.Game.State;

namespace CardTable.App.Tests.Looks;

/// <summary>The table's own display mends: bubbles that outlive their game, dimming after a new card front,
/// and the header's trump button.</summary>
[Collection("Engine")]
public sealed class TableMendsTests
{
    /// <summary>
    /// Turns a local point into a pointer position by adding (600, 400): local (0, 200) becomes
    /// (600, 600). The Z part is dropped.
    /// </summary>
    private static PointerEventData At(Vector3 local) => new() { position = new Vector2(local.X + 600, local.Y + 400) };

    /// <summary>Plays the local player's first legal card until a turn comes where some card may not be played.</summary>
    private static void ToTurnWithIllegalCards(TableFixture t)
    {
        // Thirteen turns bound the search; if none brings a deactivated card the test fails
        // instead of passing without proof.
        for (int turn = 0; turn < 13; turn++)
        {
            // The next state must be the waiting one too, otherwise a change of state is still
            // pending and the drag would come too early.
            t.StepUntil(() => t.page.curState == S.WaitingLocalMove && GamePage.nextState == S.WaitingLocalMove, 40000);
            var me = Game.curGame!.localPlayer!;
            if (me.cards.Any(c => c.isDeactivated)) return;
            var card = me.playableCards[0];
            var hand = card.PositionWithPlayer;
            // The drag starts at the card's own place in the hand and ends 200 higher, which plays
            // it.
            t.page.OnCardDragBegin(card, At(hand));
            t.page.OnCardDrag(card, At(hand + new Vector3(0, 200, 0)));
            t.page.OnCardDragEnd(card, At(hand + new Vector3(0, 200, 0)));
            // Without this wait the loop could meet the same turn again before the card has left
            // the hand.
            t.StepUntil(() => Trick.curTrick == null || !me.cards.Contains(card));
        }
        Assert.Fail("no turn with a card that may not be played");
    }

    [Fact]
    public void Illegal_cards_stay_dimmed_after_the_card_front_changes_mid_hand()
    {
        using var t = new TableFixture(GamesDatabase.GameType.DEHLA, 5, autoPlay: false);
        t.StartGame();
        ToTurnWithIllegalCards(t);
        var hand = Game.curGame!.localPlayer!.cards;

        // Picks a front other than the one in force, 9 if it is 8 and otherwise 8, so the change
        // is a real one.
        LThemeBuilder.SaveThemeCardsFront(LThemeBuilder.resolvedDeckFront == 8 ? 9 : 8, true);
        GamePage.ThemeChangedCards();
        Engine.Step(2);

        foreach (var c in hand)
        {
            var face = ((CardView)c.view!).graphic!;
            // A dimmed face has 0.7 in its red channel and a playable one 1, compared to three
            // decimals.
            float expected = c.isDeactivated ? 0.7f : 1f;
            Assert.Equal(expected, face.frontBG!.color.r, 3);
        }
        // Keeps the loop above honest: with no deactivated card left, it would only have compared
        // full brightness.
        Assert.Contains(hand, c => c.isDeactivated);
    }

    [Fact]
    public void Bubbles_end_with_their_game_and_with_the_table_page()
    {
        using var t = new TableFixture(GamesDatabase.GameType.TARNEEB, 3, autoPlay: true);
        t.StartGame();
        // While there is no round the count is null and the comparison false, so the wait goes on
        // until the deal or a first trick.
        t.StepUntil(() => t.page.curState == S.Distribute || Round.curRound?.tricks.Count > 0, 40000);
        var seat = t.page.plr2!;
        seat.ShowMsgDef("Pass", PlrMsging.ChatMsgDuration.HIGH);
        Assert.Equal("Pass", seat.msgBox!.shownText);
        // No engine step lies between showing the bubble and the check, so the new game must clear
        // it, not the end of its display time.
        Game.NewGame();
        Assert.Null(seat.msgBox.shownText);

        seat.ShowMsgDef("Pass", PlrMsging.ChatMsgDuration.HIGH);
        // The second way a bubble ends: switching the page off clears it, and it must not return
        // when the page comes back.
        t.page.gameObject.SetActive(false);
        t.page.gameObject.SetActive(true);
        Assert.Null(seat.msgBox.shownText);
    }

    [Fact]
    public void The_biddings_bubbles_go_when_the_trump_chooser_opens()
    {
        using var t = new TableFixture(GamesDatabase.GameType.HOKM, 3, autoPlay: false);
        t.StartGame();
        t.StepUntil(() => Round.curRound != null, 40000);
        var seats = t.page.SeatWidgets().ToList();
        foreach (var seat in seats) seat.ShowMsgDef("Pass", PlrMsging.ChatMsgDuration.HIGH);
        t.page.OpenTrumpDialog();
        Engine.Step(2);
        Assert.True(t.page.IsTrumpDialogOpen());
        Assert.All(seats, seat => Assert.Null(seat.msgBox!.shownText));
        // The bubbles' own state is empty by now; this makes sure the word is not drawn by
        // anything else either.
        Assert.DoesNotContain("Pass", t.backend.renderer.Texts);
    }

    [Theory]
    [InlineData(Suit.Color.Clubs, "club_medium")]
    [InlineData(Suit.Color.Diamonds, "diamond_medium")]
    [InlineData(Suit.Color.Hearts, "heart_medium")]
    [InlineData(Suit.Color.Spades, "spade_medium")]
    public void The_trump_button_shows_the_trump_of_the_round(Suit.Color trump, string sprite)
    {
        using var t = new TableFixture(GamesDatabase.GameType.HOKM, 3, autoPlay: true);
        t.StartGame();
        t.StepUntil(() => Round.curRound != null, 40000);
        // The search includes inactive objects and starts with the button's own image, so the icon
        // is the last one in hierarchy order.
        var icon = t.page.headerBtns[6]!.gameObject.GetComponentsInChildren<Image>(true).Last();

        // Starting from no trump shows the blank sprite first, so the suit's sprite below can only
        // come from the second update.
        Round.curRound!.trump = Suit.Color.None;
        t.page.UpdateTrumpIcon();
        Assert.Equal("cardback_blank", icon.sprite?.name);

        Round.curRound.trump = trump;
        t.page.UpdateTrumpIcon();
        Assert.Equal(sprite, icon.sprite?.name);
        Assert.Same(t.page.trumpIcon!.sprite, icon.sprite);
    }

    /// <summary>A press and release on the visible left strip of a card of the hand, without a drag.</summary>
    private static void Tap(TableFixture t, Card card)
    {
        var rect = Renderer2D.WorldRect(((CardView)card.view!).transform);
        // Presses 12 in from the left edge at half height. Press and release each get their own
        // engine step, so they reach the game in separate frames.
        t.backend.input.Press(new Vector2(rect.x + 12, rect.y + rect.height / 2));
        Engine.Step();
        t.backend.input.Release();
        Engine.Step();
    }

    [Fact]
    public void A_tapped_card_is_answered_with_the_reason_or_the_hint()
    {
        using var t = new TableFixture(GamesDatabase.GameType.DEHLA, 5, autoPlay: false);
        t.StartGame();
        ToTurnWithIllegalCards(t);
        var me = Game.curGame!.localPlayer!;
        var message = t.page.plrSystem!.msgBox!.txtMsgVisible!;
        // each card's left strip shows: the card on its right lies over the rest of it
        var illegal = me.cards.First(c => c.isDeactivated);
        // The shake moves the graphic inside the card view, so the graphic's local position is
        // what has to be watched.
        var face = ((CardView)illegal.view!).graphic!.transform;
        Tap(t, illegal);
        Assert.Equal(GamePage.RefusalText(illegal), message.text);
        // A shake swings to and fro, so the largest distance over 40 frames is kept: it must reach
        // 5, and the face must rest at 0 again afterwards.
        float furthest = 0;
        for (int i = 0; i < 40; i++)
        {
            furthest = MathF.Max(furthest, MathF.Abs(face.localPosition.X));
            Engine.Step();
        }
        Assert.True(furthest >= 5, "the refused card did not shake");
        Assert.Equal(0, face.localPosition.X, 3);
        Assert.Contains(illegal, me.cards);
        Assert.Equal(S.WaitingLocalMove, t.page.curState);

        // A playable card is not played by a tap either; it stays in the hand, the turn goes on
        // and the message gives the hint.
        var legal = me.playableCards[0];
        Tap(t, legal);
        Assert.Equal(GamePage.YourTurnText(me), message.text);
        Assert.Contains(legal, me.cards);
        Assert.Equal(S.WaitingLocalMove, t.page.curState);
    }

    [Fact]
    public void The_seat_on_turn_glows_while_its_turn_lasts()
    {
        using var t = new TableFixture(GamesDatabase.GameType.DEHLA, 5, autoPlay: false);
        t.StartGame();
        t.StepUntil(() => t.page.curState == S.WaitingLocalMove, 40000);
        var marks = t.page.plr1!.progressBar!.turnMarks;
        Assert.NotEmpty(marks);
        Assert.All(marks, m => Assert.True(m.activeInHierarchy, m.name + " is not shown on the local turn"));
        // An active object can still go undrawn, so at least one mark must also appear among the
        // frame's commands.
        Assert.Contains(t.backend.renderer.lastFrame, c => c.source != null && marks.Contains(c.source));
        foreach (var other in new[] { t.page.plr2, t.page.plr3, t.page.plr4 })
        {
            Assert.All(other!.progressBar!.turnMarks, m => Assert.False(m.activeInHierarchy, other.name + " glows off its turn"));
        }
        t.page.HideAllPlayersProgressBar("test");
        Assert.All(marks, m => Assert.False(m.activeInHierarchy, m.name + " outlives the turn"));
    }

    [Theory]
    [InlineData(AlertToast.Position.Top)]
    [InlineData(AlertToast.Position.Middle)]
    [InlineData(AlertToast.Position.Bottom)]
    public void Toasts_on_the_table_keep_clear_of_the_seat_names(AlertToast.Position position)
    {
        using var t = new TableFixture(GamesDatabase.GameType.DEHLA, 5, autoPlay: false);
        t.StartGame();
        t.StepUntil(() => t.page.curState == S.WaitingLocalMove, 40000);
        var toast = AlertToast.Show(t.page, "Player 3 > Well played!", t.page.transform, position, AlertToast.Duration.Large)!;
        Engine.Step();
        var box = Renderer2D.WorldRect(toast.bgImage!.transform);
        foreach (var seat in new[] { t.page.plr1, t.page.plr2, t.page.plr3, t.page.plr4 })
        {
            foreach (var part in new Component?[] { seat!.nameBG, seat.txtBid })
            {
                var r = Renderer2D.WorldRect(part!.transform);
                // Edges that only touch do not count as overlapping.
                bool overlaps = box.x < r.xMax && r.x < box.xMax && box.y < r.yMax && r.y < box.yMax;
                Assert.False(overlaps, $"a {position} toast {box} covers {seat.name}'s {part.name} {r}");
            }
        }
        // The toast must also stay within the 800 high screen: one 60 high may start at 740 at
        // most.
        Assert.InRange(box.y, 0, 800 - box.height);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_round_summary_ad_follows_a_summary_that_closes_itself(bool online)
    {
        using var t = new TableFixture(GamesDatabase.GameType.DEHLA, 5, autoPlay: false);
        t.StartGame();
        t.StepUntil(() => t.page.curState == S.WaitingLocalMove, 40000);
        var asked = new List<string>();
        void Listen(PlatformLog.Level level, string line)
        {
            // the event's echo; the analytics record of the same event is another line
            if (line.StartsWith("TQAnalytics > ", StringComparison.Ordinal) && line.Contains("CoinsFundedNoAds", StringComparison.Ordinal)) asked.Add(line);
        }
        // The listener depends on the analytics log lines, so logging is switched on before the
        // summary opens.
        TQDebugSetup.testsMayWrite = true;
        TQDebugSetup.analyticsLog = true;
        PlatformLog.lineWritten += Listen;
        try
        {
            // a coin-funded game answers the table's ask for the summary's ad with an event, and shows none
            Game.gameFundMode = Game.GameFundMode.COINS;
            if (online) Game.gameMode = Game.GameMode.FirePlay;
            // Setting the next state by hand takes the table to the summary without playing the
            // round out.
            GamePage.nextState = S.RoundSummary;
            Engine.Step(3);
            Assert.True(t.page.IsRoundSummaryOpen());
            // Offline the ad is asked for as soon as the summary opens; online nothing may be
            // asked until it closes.
            Assert.Equal(online ? 0 : 1, asked.Count);
            if (!online) return;
            // Thirty more frames show that the online request waits for the closing and is not
            // merely a little late.
            Engine.Step(30);
            Assert.Empty(asked);
            AlertRoundOver.DismissMe();
            Engine.Step(3);
            Assert.Single(asked);
        }
        finally
        {
            // The event is static, so a handler left on it would outlive this test and go on
            // collecting lines from later ones.
            PlatformLog.lineWritten -= Listen;
        }
    }

    [Fact]
    public void Leaving_a_game_in_progress_asks_first()
    {
        using var t = new TableFixture(GamesDatabase.GameType.DEHLA, 5, autoPlay: false);
        t.StartGame();
        t.StepUntil(() => t.page.curState == S.WaitingLocalMove, 40000);
        // Gives null when no question is open and throws when two are, so each call also checks
        // for duplicates. Inactive questions are not found.
        AlertConfirmLeave? Question() => t.page.gameObject.GetComponentsInChildren<AlertConfirmLeave>().SingleOrDefault();

        // Leaving takes two dialogs: home opens the new game dialog, and its exit opens the
        // question.
        t.page.actHome();
        Engine.Step(2);
        AlertNewGame.curInstance!.actExit();
        Engine.Step(2);
        var ask = Question();
        Assert.NotNull(ask);
        Assert.Contains(AlertConfirmLeave.Question, t.backend.renderer.Texts);
        Assert.Equal(S.WaitingLocalMove, t.page.curState);
        // Staying must only close the question; the turn and the game are as before.
        ask!.actStay();
        Engine.Step(2);
        Assert.Null(Question());
        Assert.Equal(S.WaitingLocalMove, t.page.curState);
        Assert.NotNull(Game.curGame);

        t.page.actHome();
        Engine.Step(2);
        AlertNewGame.curInstance!.actExit();
        Engine.Step(2);
        Question()!.actLeave();
        // Leaving counts as done when the game is gone or when one without rounds has taken its
        // place.
        t.StepUntil(() => Game.curGame == null || Game.curGame.rounds.Count == 0, 2000);
        Assert.False(AlertConfirmLeave.GameInProgress());
    }
}
