/*
 * Fills the round-summary table: header components write player names and column titles, and row
 * components write the values of one round or of the Total. A row first keeps the one data cell
 * that fits the layout in force, then passes the work on to it. RoundSummaryLayout decides which
 * seat goes to which slot, which columns are on and what text they carry; the classes here look up
 * the matching text by slot and column, then write it or switch its objects on or off. The game,
 * the column lists and the layout number are read from static state on Game at load time.
 */
using System.Numerics;

namespace CardTable;

/// <summary>The header of one round-summary layout: four player groups and the team groups.</summary>
public class RoundsSumHeader : Behaviour
{
    public Text? mainTitle;
    public RndSumHdrPlr? pl1Clm1;
    public RndSumHdrPlr? pl2Clm1;
    public RndSumHdrPlr? pl3Clm1;
    public RndSumHdrPlr? pl4Clm1;
    public RndSumHdrTeam? tm1Clm1;
    public RndSumHdrTeam? tm1Clm2;
    public RndSumHdrTeam? tm2Clm1;
    public RndSumHdrTeam? tm2Clm2;

    /// <summary>
    /// Slots count from 0 while the field names count from 1, so slot 2 is pl3Clm1. A slot outside
    /// 0 to 3 gives null, which callers skip.
    /// </summary>
    public RndSumHdrPlr? PlayerGroup(int slot) => slot switch { 0 => pl1Clm1, 1 => pl2Clm1, 2 => pl3Clm1, 3 => pl4Clm1, _ => null };

    public RndSumHdrTeam? Team1Column1 => tm1Clm1;
    public RndSumHdrTeam? Team1Column2 => tm1Clm2;

    /// <summary>
    /// Reaches only the first group of each team; ColumnGrid.ApplyToHeader switches the second
    /// groups off if they are set.
    /// </summary>
    public RndSumHdrTeam? TeamGroup(int slot) => slot switch { 0 => tm1Clm1, 1 => tm2Clm1, _ => null };

    protected override void Start() => LoadHeader();

    /// <summary>Names and column titles of the player groups, by the slot table.</summary>
    public void LoadHeader()
    {
        var game = Game.curGame;
        // Without a game or a current round the header keeps the texts it was built with, and no
        // group is hidden.
        if (game == null || Round.curRound == null) return;
        bool partner = GamesDatabase.isPartnerGame();
        for (int slot = 0; slot < RoundSummaryLayout.PlayerSlots; slot++)
        {
            var group = PlayerGroup(slot);
            if (group == null) continue;
            // Must stay the inverse of SlotForSeat, which the rows use, or names would stand above
            // another player's numbers. In a partnership game slot 1 asks for seat 2, so partners
            // stand next to each other.
            var player = game.playerAtAbsoluteUIPosition(RoundSummaryLayout.SeatForSlot(slot, partner));
            // An empty seat hides the whole group. This method does not show it again on a later
            // call.
            if (player == null) { group.gameObject.SetActive(false); continue; }
            group.LoadPlayerData(player);
        }
    }
}

/// <summary>The header of one player group: avatar, name and up to four column titles.</summary>
public class RndSumHdrPlr : Behaviour
{
    public Image? plIcon;
    public Text? plName;
    public Text? plCl1Txt;
    public Text? plCl2Txt;
    public Text? plCl3Txt;
    public Text? plCl4Txt;

    public Text? TxtColumn(int c) => c switch { 0 => plCl1Txt, 1 => plCl2Txt, 2 => plCl3Txt, 3 => plCl4Txt, _ => null };

    public void LoadPlayerData(Player player)
    {
        if (plName != null) plName.text = player.name;
        // Without a rule model the list is empty, so all four titles are hidden.
        var cols = Game.vexaSystem?.rndOvrPlClms ?? new List<VexaEnums.RoundOverCell>();
        // With two columns in the list, c = 0 and 1 get their kind and c = 2 and 3 get null, which
        // hides them.
        for (int c = 0; c < 4; c++) ApplyTitle(TxtColumn(c), c < cols.Count ? cols[c] : null);
    }

    /// <summary>A title in use is shown (its parent too); one not in use hides its parent.</summary>
    internal static void ApplyTitle(Text? txt, VexaEnums.RoundOverCell? kind)
    {
        if (txt == null) return;
        // A text without a parent acts as its own holder, so hiding still works on it.
        var holder = txt.transform.parent?.gameObject ?? txt.gameObject;
        if (kind is { } k)
        {
            LoadTitleText(txt, k);
            holder.SetActive(true);
            txt.gameObject.SetActive(true);
        }
        else
        {
            holder.SetActive(false);
        }
    }

    public static void LoadTitleText(Text text, VexaEnums.RoundOverCell kind) => text.text = RoundSummaryLayout.TitleFor(kind);
}

/// <summary>The header of one team group: its name and up to four column titles.</summary>
public class RndSumHdrTeam : Behaviour
{
    public Text? mainText;
    public Text? tmCl1Txt;
    public Text? tmCl2Txt;
    public Text? tmCl3Txt;
    public Text? tmCl4Txt;

    public Text? TxtColumn(int c) => c switch { 0 => tmCl1Txt, 1 => tmCl2Txt, 2 => tmCl3Txt, 3 => tmCl4Txt, _ => null };

    /// <summary>
    /// The team's name is set when the header is built, so only the column titles are left to fill,
    /// and these depend on the rule model alone.
    /// </summary>
    protected override void Start()
    {
        var cols = Game.vexaSystem?.rndOvrTmClms ?? new List<VexaEnums.RoundOverCell>();
        for (int c = 0; c < 4; c++) RndSumHdrPlr.ApplyTitle(TxtColumn(c), c < cols.Count ? cols[c] : null);
    }
}

/// <summary>One row of the summary: a round, or the Total.</summary>
public class RoundSumCell : Behaviour
{
    /// <summary>
    /// After a load this holds the kept data cell, or nothing when the layout's cell is missing.
    /// </summary>
    public List<RoundSumSubCell> rSumSubCells = new();
    public RoundSumSubCell? rSumSubCellProto1;
    public RoundSumSubCell? rSumSubCellProto2;
    public RoundSumSubCell? rSumSubCellProto3;
    public RoundSumSubCell? rSumSubCellProto4;
    public Text? roundTitle;
    /// <summary>
    /// Set by LoadRound only; LoadTotal leaves it as it was, so it is null on a fresh Total row.
    /// </summary>
    public Round? rndRef;

    /// <summary>The data cell of the layout in force: 2, 3 or 4 pick their own, anything else the first.</summary>
    public RoundSumSubCell? sumSubCellProto => (Game.vexaSystem?.roundOverProto ?? 1) switch
    {
        2 => rSumSubCellProto2,
        3 => rSumSubCellProto3,
        4 => rSumSubCellProto4,
        _ => rSumSubCellProto1,
    };

    public void LoadRound(Round round)
    {
        rndRef = round;
        // IndexOf counts from 0, so index 2 becomes "Round 3". A round that is not in the list, or
        // no game at all, gives -1 + 1 and so "Round 0".
        int number = (Game.curGame?.rounds.IndexOf(round) ?? -1) + 1;
        if (roundTitle != null) roundTitle.text = "Round " + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The layout's cell has to be picked before anything is written, since the data cells are
        // built inactive and only the kept one is switched on.
        var cell = KeepLayoutCell();
        cell?.LoadSingleRowFullRoundColumn(round);
        // Fixes the height at 50 and keeps the width, so the row fits within
        // RoundSummaryTemplate.RowPitch.
        transform.sizeDelta = new Vector2(transform.sizeDelta.X, 50);
    }

    public void LoadTotal()
    {
        var cell = KeepLayoutCell();
        cell?.LoadTotalRow();
        transform.sizeDelta = new Vector2(transform.sizeDelta.X, 50);
    }

    /// <summary>Activates the layout's data cell and destroys the other three.</summary>
    private RoundSumSubCell? KeepLayoutCell()
    {
        var keep = sumSubCellProto;
        foreach (var proto in new[] { rSumSubCellProto1, rSumSubCellProto2, rSumSubCellProto3, rSumSubCellProto4 })
        {
            if (proto == null || proto == keep) continue;
            GameObject.Destroy(proto.gameObject);
        }
        // Emptied first, so loading the same row twice does not list the cell twice.
        rSumSubCells.Clear();
        // A missing cell leaves the list empty and returns null; the callers then skip the data
        // and only size the row.
        if (keep != null)
        {
            keep.gameObject.SetActive(true);
            rSumSubCells.Add(keep);
        }
        return keep;
    }
}

/// <summary>The data texts of one row. Each text sits in a cell object, which sits in a column slot.</summary>
public class RoundSumSubCell : Behaviour
{
    public Text? mainTitle;
    /// <summary>
    /// The names give the slot first and then the column, both from 1: pl3Cl2Data is PlayerData(2,
    /// 1).
    /// </summary>
    public Text? pl1Cl1Data, pl2Cl1Data, pl3Cl1Data, pl4Cl1Data;
    public Text? pl1Cl2Data, pl2Cl2Data, pl3Cl2Data, pl4Cl2Data;
    public Text? pl1Cl3Data, pl2Cl3Data, pl3Cl3Data, pl4Cl3Data;
    /// <summary>
    /// Same order as for the players: tm2Clm3Data is TeamData(1, 2).
    /// </summary>
    public Text? tm1Clm1Data, tm1Clm2Data, tm1Clm3Data, tm1Clm4Data;
    public Text? tm2Clm1Data, tm2Clm2Data, tm2Clm3Data, tm2Clm4Data;

    /// <summary>The text of player slot <paramref name="slot"/>, column <paramref name="c"/> (0-based).</summary>
    public Text? PlayerData(int slot, int c) => (slot, c) switch
    {
        (0, 0) => pl1Cl1Data, (1, 0) => pl2Cl1Data, (2, 0) => pl3Cl1Data, (3, 0) => pl4Cl1Data,
        (0, 1) => pl1Cl2Data, (1, 1) => pl2Cl2Data, (2, 1) => pl3Cl2Data, (3, 1) => pl4Cl2Data,
        (0, 2) => pl1Cl3Data, (1, 2) => pl2Cl3Data, (2, 2) => pl3Cl3Data, (3, 2) => pl4Cl3Data,
        _ => null,
    };

    public Text? TeamData(int slot, int c) => (slot, c) switch
    {
        (0, 0) => tm1Clm1Data, (0, 1) => tm1Clm2Data, (0, 2) => tm1Clm3Data, (0, 3) => tm1Clm4Data,
        (1, 0) => tm2Clm1Data, (1, 1) => tm2Clm2Data, (1, 2) => tm2Clm3Data, (1, 3) => tm2Clm4Data,
        _ => null,
    };

    public void LoadSingleRowFullRoundColumn(Round round)
    {
        var game = Game.curGame;
        // Without a game the cell keeps its built texts and its column slots stay as they are.
        if (game == null) return;
        int number = game.rounds.IndexOf(round) + 1;
        if (mainTitle != null) mainTitle.text = "Round " + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        bool partner = GamesDatabase.isPartnerGame();
        var plCols = Game.vexaSystem?.rndOvrPlClms ?? new List<VexaEnums.RoundOverCell>();
        var tmCols = Game.vexaSystem?.rndOvrTmClms ?? new List<VexaEnums.RoundOverCell>();
        // The array has one state per built column, whatever the length of the list. Two player
        // columns give Value, Value, Deactivated, and a longer list is cut at three.
        var plStates = RoundSummaryLayout.RoundRowStates(plCols.Count, RoundSummaryLayout.PlayerSlotColumns);
        var tmStates = RoundSummaryLayout.RoundRowStates(tmCols.Count, RoundSummaryLayout.TeamSlotColumns);
        for (int seat = 0; seat < game.players.Count; seat++)
        {
            var player = game.playerAtAbsoluteUIPosition(seat);
            // In a partnership game seat 1 lands in slot 2, the third group. A seat without a slot
            // gives -1, for which PlayerData returns null, so it is skipped.
            int slot = RoundSummaryLayout.SlotForSeat(seat, partner);
            for (int c = 0; c < RoundSummaryLayout.PlayerSlotColumns; c++)
            {
                var txt = PlayerData(slot, c);
                if (txt == null) continue;
                // The state is tested first because plCols[c] exists only where the state is
                // Value. A null value still shows the column but leaves its text alone.
                string? value = plStates[c] == RoundSummaryLayout.CellState.Value && player != null
                    ? RoundSummaryLayout.PlayerValue(plCols[c], round, player) : null;
                Apply(txt, plStates[c], value);
            }
        }
        for (int t = 0; t < game.teams.Count; t++)
        {
            // Team slots follow the seats, not the order of game.teams: slot 0 is the team of seat
            // 0 and slot 1 that of seat 1. In a partnership game partners sit at 0 and 2, so these
            // two seats belong to different sides.
            var team = game.playerAtAbsoluteUIPosition(t)?.team;
            for (int c = 0; c < RoundSummaryLayout.TeamSlotColumns; c++)
            {
                var txt = TeamData(t, c);
                if (txt == null) continue;
                string? value = tmStates[c] == RoundSummaryLayout.CellState.Value && team != null
                    ? RoundSummaryLayout.TeamValue(tmCols[c], round, team) : null;
                Apply(txt, tmStates[c], value);
            }
        }
    }

    public void LoadTotalRow()
    {
        var game = Game.curGame;
        // Written before the game check, so the row is labelled even when there is no game to
        // total.
        if (mainTitle != null) mainTitle.text = "Total";
        if (game == null) return;
        bool partner = GamesDatabase.isPartnerGame();
        var plCols = Game.vexaSystem?.rndOvrPlClms ?? new List<VexaEnums.RoundOverCell>();
        var tmCols = Game.vexaSystem?.rndOvrTmClms ?? new List<VexaEnums.RoundOverCell>();
        var plStates = RoundSummaryLayout.TotalRowStates(plCols, RoundSummaryLayout.PlayerSlotColumns);
        var tmStates = RoundSummaryLayout.TotalRowStates(tmCols, RoundSummaryLayout.TeamSlotColumns);
        for (int seat = 0; seat < game.players.Count; seat++)
        {
            var team = game.playerAtAbsoluteUIPosition(seat)?.team;
            int slot = RoundSummaryLayout.SlotForSeat(seat, partner);
            // A player group shows the total of the player's team, so partners show the same
            // number.
            string total = team != null ? RndStatsUtils.AllRoundsTotalPointsWonString(team) : "";
            for (int c = 0; c < RoundSummaryLayout.PlayerSlotColumns; c++)
            {
                var txt = PlayerData(slot, c);
                // The total is passed for each column, but Apply writes it only in the Value
                // state. With BID, BAGS and POINTS_TOTAL as columns, the first two are hidden and
                // the third shows it.
                if (txt != null) Apply(txt, plStates[c], total);
            }
        }
        for (int t = 0; t < game.teams.Count; t++)
        {
            var team = game.playerAtAbsoluteUIPosition(t)?.team;
            // For a team of one the player group already shows this same total, so the team
            // columns go off whatever tmStates says. A seat without a team is treated alike.
            bool single = team == null || team.players.Count == 1;
            string total = team != null ? RndStatsUtils.AllRoundsTotalPointsWonString(team) : "";
            for (int c = 0; c < RoundSummaryLayout.TeamSlotColumns; c++)
            {
                var txt = TeamData(t, c);
                if (txt != null) Apply(txt, single ? RoundSummaryLayout.CellState.Deactivated : tmStates[c], total);
            }
        }
    }

    /// <summary>Puts a state on a data text: the value, its cell hidden, or its column slot off.</summary>
    internal static void Apply(Text txt, RoundSummaryLayout.CellState state, string? value)
    {
        // Relies on the nesting made by RoundSummaryTemplate.DataText: the text's parent is the
        // cell, and the cell's parent is the column slot.
        var cell = txt.transform.parent?.gameObject;
        var slot = txt.transform.parent?.parent?.gameObject;
        switch (state)
        {
            case RoundSummaryLayout.CellState.Value:
                // Both levels are switched on, because an earlier Hidden state turns off the cell
                // and an earlier Deactivated state turns off the slot.
                slot?.SetActive(true);
                cell?.SetActive(true);
                if (value != null) txt.text = value;
                break;
            case RoundSummaryLayout.CellState.Hidden:
                slot?.SetActive(true);
                cell?.SetActive(false);
                break;
            default:
                slot?.SetActive(false);
                break;
        }
    }
}
