/*
 * Tests the smaller in-game dialogs: round moves, kicked notice, game menu, rules, trump-broken
 * banner and offline notice. Each opens on one still table, and the engine is stepped before the
 * content is read. Where a button moves the game on, the test reads GamePage.nextState, which
 * stays put because the disabled page doesn't act on it. The kicked notice and the banner refuse a
 * second copy through a static curInstance, while round moves may be open more than once.
 */
using GT = CardTable.GamesDatabase.GameType;

namespace CardTable.App.Tests.Dialogs;

[Collection("Engine")]
public sealed class InGameDialogTests : DialogTestBase
{
    private readonly GamePage page;

    /// <summary>
    /// The base constructor runs first and prepares the engine that the table object needs.
    /// StillTable also sets nextState to None, so a state left by an earlier test can't satisfy a
    /// check here.
    /// </summary>
    public InGameDialogTests()
    {
        page = StillTable();
    }

    /// <summary>
    /// Adds a card to the current trick without applying any game rules, so Trick.NewTrick must
    /// have run first. playerRef ties the card to its seat, and the drawn suit and value are set
    /// equal to the played ones.
    /// </summary>
    private static Card Played(Player p, Suit.Color suit, int value)
    {
        var c = new Card { suit = suit, gameVal = value, imgSuit = suit, imgVal = value, playerRef = p };
        Trick.curTrick!.playedCards.Add(c);
        return c;
    }

    /// <summary>
    /// Of the three fronts, 8 is the legacy one; 0 and 26 are assembled from parts, so only they
    /// get the rank and suit checks.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(26)]
    [InlineData(8)]
    public void Round_moves_show_each_played_card_whole_and_leave_other_seats_empty(int front)
    {
        LThemeBuilder.tempDeckFront = front;
        var game = GameFixture.Start(GT.CALL_BREAK);
        Round.NewRound();
        Trick.NewTrick(game.players[0]);
        Played(game.players[0], Suit.Color.Hearts, 1);
        Played(game.players[1], Suit.Color.Hearts, 12);
        Played(game.players[2], Suit.Color.Hearts, 7);
        Played(game.players[3], Suit.Color.Spades, 13);
        // Replaces curTrick, so the next card lands in a second trick and gives the dialog its
        // second row.
        Trick.NewTrick(game.players[3]);
        Played(game.players[3], Suit.Color.Clubs, 10);
        var a = AlertRoundMoves.Show(page, page.transform);
        var b = AlertRoundMoves.Show(page, page.transform);
        Assert.NotNull(a);
        Assert.NotSame(a, b);
        Engine.Step(2);
        var rows = a!.tricksContainer!.gameObject.GetComponentsInChildren<RoundTrickCell>();
        Assert.Equal(2, rows.Count);
        Assert.Equal("Trick 1", rows[0].title!.text);
        Assert.Equal("Trick 2", rows[1].title!.text);
        // Seat 1 played value 12, which must be drawn as Q.
        var queen = rows[0].CardFace(1)!;
        bool legacy = LThemeBuilder.IsResolvedDeckFrontLegacy();
        Assert.Equal(legacy, front == 8);
        Assert.NotNull(queen.frontBG!.sprite);
        if (!legacy)
        {
            // an assembled front: rank and suit parts are drawn over the background
            Assert.True(queen.numTextTL!.gameObject.activeSelf);
            Assert.Equal("Q", queen.numTextBR!.text);
            Assert.True(queen.suitCenter!.gameObject.activeSelf);
            Assert.NotNull(queen.suitCenter.sprite);
        }
        // the second trick: only the fourth seat has played
        Assert.Null(rows[1].CardFace(0)!.frontBG!.sprite);
        Assert.False(rows[1].CardFace(0)!.numTextTL!.gameObject.activeSelf);
        Assert.NotNull(rows[1].CardFace(3)!.frontBG!.sprite);
        // each dialog closes on its own cancel button
        a.btnCancel!.onClick.Invoke();
        // The closed dialog is gone only once the engine has stepped, so both dialogs are checked
        // afterwards.
        Engine.Step();
        Assert.False(Component.IsAlive(a));
        Assert.True(Component.IsAlive(b));
    }

    [Fact]
    public void Kicked_notice_shows_the_reason_and_a_second_kick_changes_nothing()
    {
        // An empty reason is shown as Unknown. The second call comes before any step and the third
        // after one, so a notice must block another both before and after its first frame, and the
        // first text stays.
        AlertKicked.Show(page, "", "PlrLeft");
        AlertKicked.Show(page, "Slow game play", "PlrLeft");
        Engine.Step();
        var notices = page.gameObject.GetComponentsInChildren<AlertKicked>();
        Assert.Single(notices);
        Assert.StartsWith("Reason: Unknown\n\nYou can...\n- Rejoin", notices[0].kickText!.text);
        AlertKicked.Show(page, "Other", "X");
        Engine.Step();
        Assert.Single(page.gameObject.GetComponentsInChildren<AlertKicked>());
        Assert.Contains("PopUp: AlertKicked", Events);
    }

    [Fact]
    public void Kicked_rejoin_leaves_the_game()
    {
        AlertKicked.Show(page, "Move Setup", "InterMove");
        Engine.Step();
        // Rejoining goes through ExitNow, the same state as the menu's exit, and clears
        // curInstance without waiting for a step.
        AlertKicked.curInstance!.actRejoin();
        Assert.Equal(Game.State.ExitNow, GamePage.nextState);
        Assert.Null(AlertKicked.curInstance);
    }

    [Fact]
    public void Menu_shows_the_game_name_and_hides_single_player_online()
    {
        GameFixture.Start(GT.TARNEEB);
        // Must come after Start, which resets the mode to LOCAL, and before Show, as the button is
        // checked right after the first frame.
        Game.gameMode = Game.GameMode.FirePlay;
        AlertNewGame.Show(page);
        Engine.Step();
        var menu = AlertNewGame.curInstance!;
        Assert.Equal(GamesDatabase.shortName(GT.TARNEEB, false), menu.content1!.txtTitle!.text);
        Assert.False(menu.btnSinglePlayer!.gameObject.activeSelf);
        menu.actExit();
        Assert.Equal(Game.State.ExitNow, GamePage.nextState);
    }

    [Fact]
    public void Menu_single_player_starts_a_new_local_game()
    {
        GameFixture.Start(GT.HOKM);
        AlertNewGame.Show(page);
        Engine.Step();
        // The click's own result is asserted, so a button that can't be clicked fails here and not
        // at the state check below.
        Assert.True(UiTest.Click(AlertNewGame.curInstance!.btnSinglePlayer!.gameObject));
        Assert.Equal(Game.State.NewGame, GamePage.nextState);
        Assert.Equal(Game.GameMode.LOCAL, Game.gameMode);
        Assert.Null(AlertNewGame.curInstance);
    }

    /// <summary>
    /// The number is the count of headings. Hearts has none, so its dialog shows the credits alone.
    /// </summary>
    [Theory]
    [InlineData(GT.SPADES, 5)]
    [InlineData(GT.DEHLA, 4)]
    [InlineData(GT.HOKM, 4)]
    [InlineData(GT.TARNEEB, 5)]
    [InlineData(GT.CALL_BREAK, 5)]
    [InlineData(GT.HEARTS, 0)]
    public void Rules_list_the_headings_of_the_game_and_end_with_the_credits(GT type, int headings)
    {
        TQCardsSetup.gameTypePlay = type;
        AlertRules.Show(page);
        Engine.Step();
        var rules = AlertRules.curInstance!;
        var shown = rules.rulesScrollContent!.children.Where(c => c.gameObject.activeSelf)
            .Select(c => c.gameObject.GetComponent<Text>()!.text).ToList();
        // Each heading is paired with one body text, and the credits add one more: 5 headings give
        // 5 * 2 + 1 = 11 active texts, and 0 give 1.
        Assert.Equal(headings * 2 + 1, shown.Count);
        Assert.Equal(AlertRules.CreditsText, shown[^1]);
        if (headings > 0) Assert.Equal("Few Facts", shown[0]);
        Assert.Contains("PopUp: Rules: Start", Events);
    }

    [Fact]
    public void Trump_broken_banner_names_the_suit_and_goes_after_two_seconds()
    {
        var game = GameFixture.Start(GT.SPADES);
        // The banner takes its title from the round's trump, so the suit is set before Show.
        Round.NewRound()!.trump = Suit.Color.Spades;
        TrumpBrokenToast.Show(page);
        TrumpBrokenToast.Show(page);
        // One step of half a second leaves the banner up; the three further steps below bring the
        // total to 2 seconds, when it must be gone.
        Engine.Step(1, 0.5f);
        var banner = TrumpBrokenToast.curInstance!;
        Assert.Single(page.gameObject.GetComponentsInChildren<TrumpBrokenToast>());
        Assert.Equal("Spades Broken", banner.content1!.txtTitle!.text);
        Engine.Step(3, 0.5f);
        Assert.Null(TrumpBrokenToast.curInstance);
        // curInstance is cleared first, and the object itself dies with this further step.
        Engine.Step();
        Assert.False(Component.IsAlive(banner));
        // A round without trump still gets a title rather than an error.
        Assert.Equal("None Broken", TrumpBrokenToast.TitleFor(Suit.Color.None));
    }

    [Fact]
    public void Offline_notice_stays_while_offline_and_closes_itself_when_the_network_returns()
    {
        // Forced before the notice opens, since it closes itself as soon as it sees a connection.
        // The three steps then prove that it stays while offline.
        Device.reachabilityOverride = false;
        AlertConnectNet.Show(page);
        Engine.Step(3);
        var notice = AlertConnectNet.curInstance!;
        Assert.Equal("Offline", notice.content1!.txtTitle!.text);
        Assert.Equal("Please check your Internet connection.", notice.descText!.text);
        // A retry that finds no network keeps the notice open, sends the failure event and
        // explains itself in a toast.
        notice.actRetryNet();
        Assert.NotNull(AlertConnectNet.curInstance);
        Assert.Contains("AlertConnectNet: NetRestoredFailed", Events);
        Assert.Contains(page.gameObject.GetComponentsInChildren<AlertToast>(), t => t.message!.text == "Internet connection seems to be offline.");
        // Nothing is tapped from here on: the notice sees the change during the next step and
        // closes itself, which the AutoDismiss event records.
        Device.reachabilityOverride = true;
        Engine.Step();
        Assert.Null(AlertConnectNet.curInstance);
        Assert.Contains("AlertConnectNet: AutoDismiss", Events);
    }
}
