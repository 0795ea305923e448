/*
 * Checks the round summary at two levels. The first class calls the pure layout functions that map
 * seats to slots and decide which cells show. The second builds finished rounds with GameFixture,
 * opens the real dialog through Open, and reads its rows, header, tip, closing behaviour and win
 * counters. Rounds and their statistics must be in place before Open, because the texts are read
 * from what the dialog built then. The dialog's current instance, its screen type and the page's
 * next state are static and carry the results between calls.
 */
using GT = CardTable.GamesDatabase.GameType;
using RC = CardTable.VexaEnums.RoundOverCell;
using CS = CardTable.RoundSummaryLayout.CellState;

namespace CardTable.App.Tests.Dialogs;

[Collection("Engine")]
public sealed class RoundSummaryColumnTests
{
    /// <summary>
    /// In a partnership, slots 0 to 3 hold seats 0, 2, 1, 3, so partners stand side by side;
    /// otherwise slot and seat are equal. Swapping 1 and 2 undoes itself, and the test checks both
    /// directions.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 0, 2, 1, 3 })]
    [InlineData(false, new[] { 0, 1, 2, 3 })]
    public void Partners_take_the_first_two_slots(bool partnership, int[] seatBySlot)
    {
        for (int slot = 0; slot < 4; slot++)
        {
            Assert.Equal(seatBySlot[slot], RoundSummaryLayout.SeatForSlot(slot, partnership));
            Assert.Equal(slot, RoundSummaryLayout.SlotForSeat(seatBySlot[slot], partnership));
        }
    }

    /// <summary>
    /// Columns before the total are Hidden, the total is Value, and slots after it are Deactivated.
    /// With hands and total in 3 slots the result is Hidden, Value, Deactivated. Hidden keeps the
    /// slot on with its cell off, so the total stays under its own header, while Deactivated turns
    /// the slot itself off.
    /// </summary>
    public static TheoryData<RC[], int, CS[]> TotalRows => new()
    {
        // Call Break players: "Hands / Bid", "Total Points"
        { new[] { RC.BID_HANDS, RC.POINTS_TOTAL }, 3, new[] { CS.Hidden, CS.Value, CS.Deactivated } },
        // the total as the second of three team columns
        { new[] { RC.HANDS, RC.POINTS_TOTAL, RC.BONUS }, 4, new[] { CS.Hidden, CS.Value, CS.Deactivated, CS.Deactivated } },
        // Dehla teams
        { new[] { RC.HANDS, RC.BONUS, RC.POINTS_TOTAL }, 4, new[] { CS.Hidden, CS.Hidden, CS.Value, CS.Deactivated } },
        // no total column: the whole group is off
        { new[] { RC.HANDS, RC.POINTS_SCRAP }, 3, new[] { CS.Deactivated, CS.Deactivated, CS.Deactivated } },
        { new RC[0], 4, new[] { CS.Deactivated, CS.Deactivated, CS.Deactivated, CS.Deactivated } },
    };

    [Theory]
    [MemberData(nameof(TotalRows))]
    public void Total_row_shows_only_the_total_column(RC[] columns, int slots, CS[] expected)
    {
        Assert.Equal(expected, RoundSummaryLayout.TotalRowStates(columns, slots));
    }

    /// <summary>
    /// Two columns spread over three slots leave the third one off.
    /// </summary>
    [Fact]
    public void Round_rows_switch_off_the_columns_beyond_the_list()
    {
        Assert.Equal(new[] { CS.Value, CS.Value, CS.Deactivated }, RoundSummaryLayout.RoundRowStates(2, 3));
    }

    /// <summary>
    /// A partnership tip uses the points target and ignores the rounds; the other tip uses the
    /// number of rounds. The unused argument is 0 in each case.
    /// </summary>
    [Theory]
    [InlineData(true, 150, 0, "- Team to reach 150 points will win the game")]
    [InlineData(false, 0, 5, "- Player with max points at the end of 5 rounds will win the game")]
    public void Tip_names_the_target(bool partner, int points, int rounds, string expected)
    {
        Assert.Equal(expected, RoundSummaryLayout.TipText(partner, points, rounds));
    }
}

/// <summary>
/// Runs in the shared Engine collection, so xUnit does not run it in parallel with the other
/// classes there, which use the same static engine and dialog state.
/// </summary>
[Collection("Engine")]
public sealed class RoundSummaryDialogTests : DialogTestBase
{
    private readonly GamePage page;

    /// <summary>
    /// The screen type is static and would keep the value from an earlier test, so it is reset
    /// before the table is made.
    /// </summary>
    public RoundSummaryDialogTests()
    {
        AlertRoundOver.screenType = AlertRoundOver.ScreenDetails.None;
        page = StillTable();
    }


    /// <summary>
    /// The page must be in RoundSummary, because closing the dialog moves the game on only from
    /// that state. Two frames run before the instance is handed back. Calling it with a summary
    /// still open replaces that summary.
    /// </summary>
    private AlertRoundOver Open()
    {
        page.curState = Game.State.RoundSummary;
        AlertRoundOver.Show(page, false);
        Engine.Step(2);
        return AlertRoundOver.curInstance!;
    }

    /// <summary>
    /// Fails when a row holds anything but exactly one sub cell. Rounds come first, and the Total
    /// row is last.
    /// </summary>
    private static RoundSumSubCell Row(AlertRoundOver d, int i) => d.roundSumCells[i].rSumSubCells.Single();

    /// <summary>
    /// The slot is the text's grandparent and the cell its parent. A hidden cell has its slot on
    /// and its cell off, so the two checks together tell hidden from deactivated. Both read the
    /// object's own flag, not that of its ancestors.
    /// </summary>
    private static bool SlotOn(Text? t) => t!.transform.parent!.parent!.gameObject.activeSelf;

    private static bool CellOn(Text? t) => t!.transform.parent!.gameObject.activeSelf;

    /// <summary>
    /// Each tuple is bid, hands and points for one seat, so (5, 7, 5.2) reads "7 / 5" and "5.2".
    /// Totals add the rounds: 5.2 + 3 = 8.2, -4 + 2.2 = -1.8, 3 + 4 = 7.0 and -2 + 1.1 = -0.9. Two
    /// rounds plus the Total row give the three rows.
    /// </summary>
    [Fact]
    public void Call_break_rows_show_hands_over_bid_and_totals_with_one_decimal()
    {
        var game = GameFixture.Start(GT.CALL_BREAK);
        GameFixture.FinishedRound((5, 7, 5.2f), (4, 3, -4f), (3, 3, 3f), (2, 0, -2f));
        GameFixture.FinishedRound((3, 3, 3f), (2, 4, 2.2f), (4, 4, 4f), (1, 2, 1.1f));
        var d = Open();
        Assert.Equal(3, d.roundSumCells.Count);
        var r1 = Row(d, 0);
        Assert.Equal("Round 1", r1.mainTitle!.text);
        Assert.Equal("7 / 5", r1.PlayerData(0, 0)!.text);
        Assert.Equal("5.2", r1.PlayerData(0, 1)!.text);
        Assert.Equal("-4.0", r1.PlayerData(1, 1)!.text);
        Assert.False(SlotOn(r1.PlayerData(0, 2)));
        // no team columns in Call Break
        for (int t = 0; t < 2; t++)
            for (int c = 0; c < 4; c++) Assert.False(SlotOn(r1.TeamData(t, c)));
        var total = Row(d, 2);
        Assert.Equal("Total", total.mainTitle!.text);
        // The hands column is hidden, not deactivated, in the Total row: its slot stays on and
        // only the cell goes off.
        Assert.True(SlotOn(total.PlayerData(0, 0)));
        Assert.False(CellOn(total.PlayerData(0, 0)));
        Assert.Equal("8.2", total.PlayerData(0, 1)!.text);
        Assert.Equal("-1.8", total.PlayerData(1, 1)!.text);
        Assert.Equal("7.0", total.PlayerData(2, 1)!.text);
        Assert.Equal("-0.9", total.PlayerData(3, 1)!.text);
        Assert.False(SlotOn(total.PlayerData(0, 2)));
        // the header names the seats in screen order, with the two column titles
        var header = d.headerRow!;
        Assert.Same(d.headerProto2, header);
        Assert.Equal(game.playerAtAbsoluteUIPosition(1)!.name, header.PlayerGroup(1)!.plName!.text);
        Assert.Equal("Hands / Bid", header.PlayerGroup(0)!.plCl1Txt!.text);
        Assert.Equal("Total Points", header.PlayerGroup(0)!.plCl2Txt!.text);
        Assert.False(header.PlayerGroup(0)!.plCl3Txt!.transform.parent!.gameObject.activeSelf);
        Assert.Equal("- Player with max points at the end of 5 rounds will win the game", d.tipText!.text);
    }

    /// <summary>
    /// Player and team figures are set on the round's statistics before the dialog opens. Player
    /// slot 1 then shows screen seat 2, the partner, and slot 2 shows screen seat 1. The team total
    /// sits in the third team column, so in the Total row the two columns before it are hidden and
    /// the fourth is off.
    /// </summary>
    [Fact]
    public void Partnership_rows_put_the_partner_second_and_the_team_total_in_its_column()
    {
        var game = GameFixture.Start(GT.DEHLA);
        var r = GameFixture.FinishedRound((0, 5, 0f), (0, 2, 0f), (0, 4, 0f), (0, 2, 0f));
        r.plrStats(game.players[0])!.scrapPoints = 20;
        r.TeamStats(game.players[0].team)!.basicPoints = 30;
        var d = Open();
        var header = d.headerRow!;
        Assert.Same(d.headerProto3, header);
        Assert.Equal(game.playerAtAbsoluteUIPosition(0)!.name, header.PlayerGroup(0)!.plName!.text);
        Assert.Equal(game.playerAtAbsoluteUIPosition(2)!.name, header.PlayerGroup(1)!.plName!.text);
        Assert.Equal(game.playerAtAbsoluteUIPosition(1)!.name, header.PlayerGroup(2)!.plName!.text);
        var row = Row(d, 0);
        var partnerHands = r.plrStats(game.playerAtAbsoluteUIPosition(2))!.handsNum;
        Assert.Equal(partnerHands.ToString(), row.PlayerData(1, 0)!.text);
        Assert.Equal("20", row.PlayerData(0, 1)!.text);
        // team slot 1 is the local side: its tricks, bonus and total
        var mine = game.localPlayer!.team;
        Assert.Equal(RndStatsUtils.TeamHands(r, mine).ToString(), row.TeamData(0, 0)!.text);
        Assert.Equal("30", row.TeamData(0, 2)!.text);
        Assert.False(SlotOn(row.TeamData(0, 3)));
        var total = Row(d, 1);
        // players have no total column: every player slot of the Total row is off
        for (int s = 0; s < 4; s++)
            for (int c = 0; c < 3; c++) Assert.False(SlotOn(total.PlayerData(s, c)));
        Assert.True(SlotOn(total.TeamData(0, 0)));
        Assert.False(CellOn(total.TeamData(0, 0)));
        Assert.False(CellOn(total.TeamData(0, 1)));
        Assert.Equal("30", total.TeamData(0, 2)!.text);
        Assert.Equal("0", total.TeamData(1, 2)!.text);
        Assert.Equal("- Team to reach 150 points will win the game", d.tipText!.text);
        // The local team leads 30 to 0, and the screen type already says won although the 150
        // target is not reached.
        Assert.Equal(AlertRoundOver.ScreenDetails.GameWonTeam, AlertRoundOver.screenType);
    }

    /// <summary>
    /// After one round the next button is on and the close image off; actNext asks for NewRound and
    /// frees the static instance. Four more rounds make five, the Call Break limit named in the
    /// tip, so the buttons swap and actCancel asks for ExitNow.
    /// </summary>
    [Fact]
    public void Closing_in_round_summary_starts_the_next_round_or_exits_at_game_over()
    {
        GameFixture.Start(GT.CALL_BREAK);
        GameFixture.FinishedRound((1, 1, 1f), (1, 1, 1f), (1, 1, 1f), (1, 1, 1f));
        var d = Open();
        Assert.True(d.nextRoundGameText!.transform.parent!.gameObject.activeSelf);
        Assert.False(d.content1!.imgClose!.gameObject.activeSelf);
        d.actNext();
        Assert.Equal(Game.State.NewRound, GamePage.nextState);
        Assert.Null(AlertRoundOver.curInstance);

        for (int i = 0; i < 4; i++) GameFixture.FinishedRound((1, 1, 1f), (1, 1, 1f), (1, 1, 1f), (1, 1, 1f));
        var over = Open();
        Assert.Equal("GAME OVER !!!", over.tipText!.text);
        Assert.False(over.nextRoundGameText!.transform.parent!.gameObject.activeSelf);
        Assert.True(over.content1!.imgClose!.gameObject.activeSelf);
        over.actCancel();
        Assert.Equal(Game.State.ExitNow, GamePage.nextState);
    }

    /// <summary>
    /// Once the page has moved to NewBid, dismissing only writes a log line and leaves the next
    /// state at None, so a late close cannot disturb the running round.
    /// </summary>
    [Fact]
    public void Closing_in_another_state_changes_nothing()
    {
        GameFixture.Start(GT.CALL_BREAK);
        GameFixture.FinishedRound((1, 1, 1f), (1, 1, 1f), (1, 1, 1f), (1, 1, 1f));
        Open();
        page.curState = Game.State.NewBid;
        AlertRoundOver.DismissMe();
        Assert.Equal(Game.State.None, GamePage.nextState);
        Assert.Contains("AlertRoundOver: No State change on close since state is not none", Lines);
    }

    /// <summary>
    /// Showing again does not refuse: the open summary is closed with its normal step, which
    /// already sets NewRound, and a new one takes its place. A frame is stepped before checking
    /// that the first is gone.
    /// </summary>
    [Fact]
    public void A_second_summary_replaces_the_first_and_runs_its_closing_step()
    {
        GameFixture.Start(GT.CALL_BREAK);
        GameFixture.FinishedRound((1, 1, 1f), (1, 1, 1f), (1, 1, 1f), (1, 1, 1f));
        var first = Open();
        AlertRoundOver.Show(page, false);
        Assert.Equal(Game.State.NewRound, GamePage.nextState);
        Assert.Contains("AlertRoundOver Screen is already visible", Lines);
        Engine.Step();
        Assert.False(Component.IsAlive(first));
        Assert.NotNull(AlertRoundOver.curInstance);
        Assert.NotSame(first, AlertRoundOver.curInstance);
    }

    /// <summary>
    /// The local seat ends at 4 × -5 + 2 = -18 against 4 × 3 - 3 = 9 for the next seat. It won the
    /// last round by 2 to -3, so roundWon is true while the screen type says the game is lost.
    /// </summary>
    [Fact]
    public void The_game_counts_as_won_or_lost_from_all_rounds_not_the_last()
    {
        GameFixture.Start(GT.CALL_BREAK);
        // the local seat loses four rounds badly and wins the fifth
        for (int i = 0; i < 4; i++) GameFixture.FinishedRound((5, 1, -5f), (3, 3, 3f), (1, 1, 1f), (1, 1, 1f));
        GameFixture.FinishedRound((2, 2, 2f), (3, 1, -3f), (1, 1, 1f), (1, 1, 1f));
        var d = Open();
        Assert.True(d.roundWon);
        Assert.Equal(AlertRoundOver.ScreenDetails.GameLostTeam, AlertRoundOver.screenType);
    }

    /// <summary>
    /// The local seat scores 0 and the others 1. The screen type is set to lost after this single
    /// round, without waiting for the end of the game.
    /// </summary>
    [Fact]
    public void A_round_total_of_exactly_zero_counts_as_lost()
    {
        GameFixture.Start(GT.CALL_BREAK);
        GameFixture.FinishedRound((0, 0, 0f), (1, 1, 1f), (1, 1, 1f), (1, 1, 1f));
        var d = Open();
        Assert.False(d.roundWon);
        Assert.Equal(AlertRoundOver.ScreenDetails.GameLostTeam, AlertRoundOver.screenType);
    }

    /// <summary>
    /// FirePlay mode replaces the next button with a countdown. Frames of half a second can show
    /// the same whole second more than once, so the texts are made distinct and empty ones dropped.
    /// The loop allows 12 frames, a little more than five seconds, and stops when the instance is
    /// cleared; the dialog is held in a local variable so its last text can still be read.
    /// </summary>
    [Fact]
    public void Online_summary_counts_down_and_closes_itself_after_five_seconds()
    {
        GameFixture.Start(GT.CALL_BREAK);
        Game.gameMode = Game.GameMode.FirePlay;
        GameFixture.FinishedRound((1, 1, 1f), (1, 1, 1f), (1, 1, 1f), (1, 1, 1f));
        page.curState = Game.State.RoundSummary;
        AlertRoundOver.Show(page, false);
        var seen = new List<string>();
        Engine.Step(1, 0.5f);
        var d = AlertRoundOver.curInstance!;
        Assert.True(d.autoStartNextRound);
        Assert.False(d.nextRoundGameText!.transform.parent!.gameObject.activeSelf);
        for (int i = 0; i < 12 && AlertRoundOver.curInstance != null; i++)
        {
            Engine.Step(1, 0.5f);
            seen.Add(d.autoNextRoundText!.text);
        }
        Assert.Equal(new[] { "Next Round In (4)", "Next Round In (3)", "Next Round In (2)", "Next Round In (1)", "Next Round In (0)" },
            seen.Distinct().Where(s => s.Length > 0));
        Assert.Null(AlertRoundOver.curInstance);
        Assert.Equal(Game.State.NewRound, GamePage.nextState);
    }

    /// <summary>
    /// With no game the summary still opens, with a message in the tip, no rows and a way to close
    /// it.
    /// </summary>
    [Fact]
    public void Without_a_game_it_says_so_and_shows_only_the_close_button()
    {
        GameFixture.End();
        var d = Open();
        Assert.Equal("Game / Round has not started yet!", d.tipText!.text);
        Assert.Empty(d.roundSumCells);
        Assert.True(d.content1!.imgClose!.gameObject.activeSelf);
    }

    /// <summary>
    /// Counting happens when a summary opens, not when a round finishes: four won rounds followed
    /// by one Open add 1. The fifth round completes the game, so the next Open adds one round and
    /// one game. Opening again for the same round must add nothing, or redrawing the summary would
    /// inflate the counters.
    /// </summary>
    [Fact]
    public void Won_games_and_rounds_are_counted_once_per_round()
    {
        GameFixture.Start(GT.CALL_BREAK);
        for (int i = 0; i < 4; i++) GameFixture.FinishedRound((2, 2, 2f), (1, 1, -1f), (1, 1, -1f), (1, 1, -1f));
        Open();
        Assert.Equal(1, TQStorage.RoundsWonLocal);
        Assert.Equal(0, TQStorage.GamesWonLocal);
        GameFixture.FinishedRound((2, 2, 2f), (1, 1, -1f), (1, 1, -1f), (1, 1, -1f));
        Open();
        Assert.Equal(2, TQStorage.RoundsWonLocal);
        Assert.Equal(1, TQStorage.GamesWonLocal);
        // the same summary again changes no counter
        Open();
        Assert.Equal(2, TQStorage.RoundsWonLocal);
        Assert.Equal(1, TQStorage.GamesWonLocal);
    }
}
