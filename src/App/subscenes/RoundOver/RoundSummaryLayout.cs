using System.Globalization;

namespace CardTable;

/// <summary>
/// What the round summary shows where: which seat fills which slot, which column of a row carries a value,
/// the column titles and the values of each column kind. The dialog's cells only put these texts on screen.
/// </summary>
public static class RoundSummaryLayout
{
    /// <summary>Data columns per player slot and per team slot.</summary>
    public const int PlayerSlotColumns = 3;
    public const int TeamSlotColumns = 4;
    public const int PlayerSlots = 4;
    public const int TeamSlots = 2;

    /// <summary>How a column of a row is shown.</summary>
    public enum CellState
    {
        /// <summary>Shows its value.</summary>
        Value,
        /// <summary>The cell is hidden but its column slot keeps its place.</summary>
        Hidden,
        /// <summary>The whole column slot is switched off.</summary>
        Deactivated,
    }

    /// <summary>The player slot (0-based) of a screen seat: in a partnership game the partners take the first
    /// two slots (seat 0, then seat 2), then seat 1 and seat 3; otherwise slot = seat.</summary>
    public static int SlotForSeat(int seat, bool partnership) => partnership
        ? seat switch { 0 => 0, 1 => 2, 2 => 1, 3 => 3, _ => -1 }
        : seat is >= 0 and < PlayerSlots ? seat : -1;

    /// <summary>The screen seat shown in a player slot (0-based).</summary>
    public static int SeatForSlot(int slot, bool partnership) => partnership
        ? slot switch { 0 => 0, 1 => 2, 2 => 1, 3 => 3, _ => -1 }
        : slot is >= 0 and < PlayerSlots ? slot : -1;

    /// <summary>A round row: the first <paramref name="columnCount"/> columns carry values, the rest are off.</summary>
    public static CellState[] RoundRowStates(int columnCount, int slotColumns)
    {
        var states = new CellState[slotColumns];
        for (int c = 0; c < slotColumns; c++) states[c] = c < columnCount ? CellState.Value : CellState.Deactivated;
        return states;
    }

    /// <summary>The Total row: only the "Total Points" column carries the all-rounds total; the columns before
    /// it are hidden in place, the ones after it are off. Without such a column the whole group is off.</summary>
    public static CellState[] TotalRowStates(IReadOnlyList<VexaEnums.RoundOverCell> columns, int slotColumns)
    {
        int k = -1;
        for (int i = 0; i < columns.Count; i++)
        {
            if (columns[i] == VexaEnums.RoundOverCell.POINTS_TOTAL) { k = i; break; }
        }
        var states = new CellState[slotColumns];
        for (int c = 0; c < slotColumns; c++)
        {
            states[c] = k < 0 ? CellState.Deactivated
                : c < k ? CellState.Hidden
                : c == k ? CellState.Value
                : CellState.Deactivated;
        }
        return states;
    }

    /// <summary>The column title of a kind.</summary>
    public static string TitleFor(VexaEnums.RoundOverCell kind) => kind switch
    {
        VexaEnums.RoundOverCell.BID => "Bid",
        VexaEnums.RoundOverCell.HANDS => "Hands",
        VexaEnums.RoundOverCell.BAGS => "Bags",
        VexaEnums.RoundOverCell.BONUS => "Bonus",
        VexaEnums.RoundOverCell.PENALTY => "Penalty",
        VexaEnums.RoundOverCell.BID_HANDS => "Hands / Bid",
        VexaEnums.RoundOverCell.BID_POINTS => "Points / Bid",
        VexaEnums.RoundOverCell.BONUS_PENALTY => "Bonus / Penalty",
        VexaEnums.RoundOverCell.BAGS_BAGSPENALTY =>
            "Bags / " + (Game.vexaSystem?.basicObjective?.roundsBagsPenaltyAt ?? 0).ToString(CultureInfo.InvariantCulture) + " bags penalty",
        VexaEnums.RoundOverCell.POINTS_TOTAL => "Total Points",
        VexaEnums.RoundOverCell.POINTS_BASIC => "Points",
        VexaEnums.RoundOverCell.POINTS_SCRAP => "Points",
        _ => "TBD",
    };

    /// <summary>A player's value of a kind for a round; null keeps the text as the template has it.</summary>
    public static string? PlayerValue(VexaEnums.RoundOverCell kind, Round round, Player player)
    {
        var stats = round.plrStats(player);
        var team = player.team;
        string bidTxt = stats?.roundSumBidTxt ?? "";
        switch (kind)
        {
            case VexaEnums.RoundOverCell.BID: return bidTxt;
            case VexaEnums.RoundOverCell.HANDS: return Int(stats?.handsNum ?? 0);
            case VexaEnums.RoundOverCell.BAGS: return "BAGS TBD";
            case VexaEnums.RoundOverCell.BONUS: return RndStatsUtils.PlayerBonusPointsString(round, player);
            case VexaEnums.RoundOverCell.PENALTY: return RndStatsUtils.PlayerPenaltyPointsString(round, player);
            case VexaEnums.RoundOverCell.BID_HANDS: return Int(stats?.handsNum ?? 0) + " / " + bidTxt;
            case VexaEnums.RoundOverCell.BID_POINTS:
                return (stats?.basicPoints ?? 0f).ToString(CultureInfo.InvariantCulture) + " / " + bidTxt;
            case VexaEnums.RoundOverCell.BONUS_PENALTY:
                return team == null ? "" : RndStatsUtils.TeamBonusPointsString(round, team) + " / " + RndStatsUtils.TeamPenaltyPointsString(round, team);
            case VexaEnums.RoundOverCell.BAGS_BAGSPENALTY: return "NA Player";
            case VexaEnums.RoundOverCell.POINTS_TOTAL:
                if (Game.IsTeamSetup()) return RndStatsUtils.PlayerTotalPointsString(round, player);
                return team == null ? "" : RndStatsUtils.TeamTotalPointsString(round, team);
            case VexaEnums.RoundOverCell.POINTS_BASIC: return RndStatsUtils.PlayerBasicPointsString(round, player);
            case VexaEnums.RoundOverCell.POINTS_SCRAP: return RndStatsUtils.PlayerScrapPointsString(round, player);
            default: return null;
        }
    }

    /// <summary>A team's value of a kind for a round (its own record plus its seats').</summary>
    public static string? TeamValue(VexaEnums.RoundOverCell kind, Round round, Team team)
    {
        switch (kind)
        {
            case VexaEnums.RoundOverCell.BID: return RndStatsUtils.RoundSumTeamBidTxt(round, team);
            case VexaEnums.RoundOverCell.HANDS: return Int(RndStatsUtils.TeamHands(round, team));
            case VexaEnums.RoundOverCell.BAGS: return "BAGS TBD";
            case VexaEnums.RoundOverCell.BONUS: return RndStatsUtils.TeamBonusPointsString(round, team);
            case VexaEnums.RoundOverCell.PENALTY: return RndStatsUtils.TeamPenaltyPointsString(round, team);
            case VexaEnums.RoundOverCell.BID_HANDS:
                return Int(RndStatsUtils.TeamHands(round, team)) + " / " + RndStatsUtils.RoundSumTeamBidTxt(round, team);
            case VexaEnums.RoundOverCell.BID_POINTS:
                return RndStatsUtils.TeamBasicPointsString(round, team) + " / " + RndStatsUtils.RoundSumTeamBidTxt(round, team);
            case VexaEnums.RoundOverCell.BONUS_PENALTY:
                return RndStatsUtils.TeamBonusPointsString(round, team) + " / " + RndStatsUtils.TeamPenaltyPointsString(round, team);
            case VexaEnums.RoundOverCell.BAGS_BAGSPENALTY:
                return RndStatsUtils.TeamBagsString(round, team) + " / " + RndStatsUtils.TeamBagsPenaltyPointsString(round, team);
            case VexaEnums.RoundOverCell.POINTS_TOTAL: return RndStatsUtils.TeamTotalPointsString(round, team);
            case VexaEnums.RoundOverCell.POINTS_BASIC: return RndStatsUtils.TeamBasicPointsString(round, team);
            case VexaEnums.RoundOverCell.POINTS_SCRAP: return RndStatsUtils.TeamScrapPointsString(round, team);
            default: return "TBD";
        }
    }

    /// <summary>
    /// Whether the local side won the whole game: its total over all rounds is the best of all sides (the
    /// side that reached the target has the best total, since the game ends when the first side reaches it).
    /// A shared best counts as won. A game without a local side or without teams counts as lost.
    /// </summary>
    public static bool GameWonFromAllRounds(Game game, Team? localTeam)
    {
        if (localTeam == null || game.teams.Count == 0) return false;
        float mine = RndStatsUtils.AllRoundsTotalPointsWonFloat(localTeam);
        foreach (var team in game.teams)
        {
            if (team == localTeam) continue;
            if (RndStatsUtils.AllRoundsTotalPointsWonFloat(team) > mine) return false;
        }
        return true;
    }

    /// <summary>The tip line under the table of scores.</summary>
    public static string TipText(bool partnership, int targetPoints, int targetRounds) =>
        "- " + (partnership ? "Team" : "Player") + (targetPoints > 0
            ? " to reach " + Int(targetPoints) + " points will win the game"
            : " with max points at the end of " + Int(targetRounds) + " rounds will win the game");

    private static string Int(int v) => v.ToString(CultureInfo.InvariantCulture);
}
