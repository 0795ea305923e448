/*
 * Decides after a trick whether the round has ended and, once it has, books the points on the seat
 * and team records of Round.curRound. CheckAndStoreRoundOver is the entry: it settles the KOT
 * statuses first, then ProcessBasicObjective marks who reached the target and hands over to
 * ProcessBasicPointsFinal, which picks the winning team and books basic, bonus, penalty and bags
 * points. The class has no fields of its own; it works on the static current round, game and rule
 * model. Basic, bonus and penalty amounts are added to what the records already hold, so a
 * repeated pass would count them twice; round.isRoundOver stops the entry from scoring again once
 * it is set.
 */
using System.Globalization;

namespace CardTable;

/// <summary>The round-over test and the round-end scoring, driven by the rule model of the game being played.
/// Team-level amounts are added once per team, by the team's first player.</summary>
public static class EndRoundUtils
{
    /// <summary>The KOT state of a seat's record; carried online as an integer.</summary>
    public enum ObjectiveKotStatus
    {
        /// <summary>
        /// Also what the round-over test assumes for a seat that has no record.
        /// </summary>
        NA = 0,
        REACHED = 1,
        /// <summary>
        /// While any seat has this status and none has REACHED, the round-over test leaves the
        /// basic objective alone.
        /// </summary>
        IN_PROGRESS = 2,
        /// <summary>
        /// An opponent's trick or card points rule the KOT out, or, for a seat that bid zero, what
        /// the seat itself has taken.
        /// </summary>
        UNREACHABLE = 3,
    }

    /// <summary>Asked after every trick that has a winner. Once true, later calls answer true and score nothing.</summary>
    public static bool CheckAndStoreRoundOver()
    {
        var round = Round.curRound;
        var game = Game.curGame;
        var variant = Game.vexaSystem?.curVariantOrNull;
        if (round == null || game == null || variant == null) return false;
        if (round.isRoundOver) return true;

        if (variant.playTillEnd)
        {
            // round.cards holds the cards not yet played, so an empty list means the last trick is
            // done. Before that no status and no score is touched.
            if (round.cards.Count > 0) return false;
            // The result of ProcessBasicObjective can be ignored below: with shouldEndGame true
            // and no cards left, neither of its early exits can hold the scoring back.
            round.isRoundOver = true;
            ProcessKotObjective();
            ProcessBasicObjective(true, false);
            return true;
        }

        // Has to run before the loop, which reads the statuses this call stores in the seats'
        // records.
        ProcessKotObjective();
        Player? reached = null;
        bool inProgress = false;
        foreach (var p in game.players)
        {
            var status = round.plrStats(p)?.objKotStatus ?? ObjectiveKotStatus.NA;
            if (status == ObjectiveKotStatus.REACHED && reached == null) reached = p;
            if (status == ObjectiveKotStatus.IN_PROGRESS) inProgress = true;
        }
        if (reached != null)
        {
            // A reached KOT ends the round whatever the basic call further down returns. That call
            // still runs, so basic points are booked as well if someone has met the basic
            // objective, and are left out when it returns false.
            round.isRoundOver = true;
            if (RulesLog.debugOn) RulesLog.Debug("Its a KOT by " + reached.logName + "'s Team");
        }
        else if (inProgress)
        {
            // Returning here means the reachedTarget flags are not refreshed either: a team that
            // already has its target plays on while a KOT is still possible for some seat.
            RulesLog.Debug("Kot In Progress. Ignore Basic objective");
            return false;
        }
        if (ProcessBasicObjective(false, true)) round.isRoundOver = true;
        return round.isRoundOver;
    }

    /// <summary>
    /// Guards the team amounts: the loops visit every seat, so without this test a team of two
    /// would be credited twice. It compares references, so the seat must be the very object in the
    /// team's list.
    /// </summary>
    private static bool IsFirstMember(Player p) => p.team.players.Count > 0 && ReferenceEquals(p.team.players[0], p);

    /// <summary>
    /// True for the given player and for his partner, so both members of a pair count as declarer's
    /// or master's side. Without a declarer or master it is false for everyone.
    /// </summary>
    private static bool IsSideOf(Player? side, Player p) => side != null && (ReferenceEquals(side, p) || ReferenceEquals(side, p.PartnerPlayer));

    /// <summary>KOT statuses, bonuses and penalties of every seat.</summary>
    public static void ProcessKotObjective()
    {
        var round = Round.curRound;
        var game = Game.curGame;
        var rules = Game.vexaSystem;
        var variant = rules?.curVariantOrNull;
        if (round == null || game == null || rules == null || variant == null) return;
        // With playTillEnd the KOT is judged on the finished round only, so a direct call before
        // the last card is played changes nothing.
        if (variant.playTillEnd && round.cards.Count > 0) return;
        var kot = rules.kotObjective;
        if (kot.kotIs == VexaKotObjective.KotCondition.NA) return;

        foreach (var p in game.players)
        {
            var own = round.plrStats(p);
            var teamRec = round.TeamStats(p.team);
            if (own == null) continue;
            bool declared = IsSideOf(round.kotPlayer, p);
            bool masterSide = IsSideOf(round.master, p);
            ObjectiveKotStatus status;
            switch (kot.kotIs)
            {
                case VexaKotObjective.KotCondition.ALL_HANDS:
                    // The opponents are tested first, here and in the next three cases, because
                    // one trick or point of theirs settles the matter whatever the own team holds.
                    // Without any, this KOT stays IN_PROGRESS until no card is left to play.
                    status = OpponentScoreAnyHand(p) ? ObjectiveKotStatus.UNREACHABLE
                        : round.cards.Count > 0 ? ObjectiveKotStatus.IN_PROGRESS : ObjectiveKotStatus.REACHED;
                    break;
                case VexaKotObjective.KotCondition.ALL_POINTS:
                    // Complete only when the team holds all the card points of the game: with 100
                    // in the cards and no opponent points, 95 is IN_PROGRESS and 100 is REACHED.
                    status = OpponentsScoredAnyPoint(p) ? ObjectiveKotStatus.UNREACHABLE
                        : RndStatsUtils.TeamScrapPointsInt(round, p.team) < game.totalPointsInCards ? ObjectiveKotStatus.IN_PROGRESS : ObjectiveKotStatus.REACHED;
                    break;
                case VexaKotObjective.KotCondition.TARGET_HANDS_AND_NO_OPPONENT_HANDS:
                    // Can be reached before the cards run out. With a target of 7, five tricks to
                    // none is IN_PROGRESS and seven to none is REACHED, while seven to one is
                    // UNREACHABLE.
                    status = OpponentScoreAnyHand(p) ? ObjectiveKotStatus.UNREACHABLE
                        : RndStatsUtils.TeamHands(round, p.team) < variant.roundTargetHands ? ObjectiveKotStatus.IN_PROGRESS : ObjectiveKotStatus.REACHED;
                    break;
                case VexaKotObjective.KotCondition.TARGET_POINTS_AND_NO_OPPONENT_POINTS:
                    status = OpponentsScoredAnyPoint(p) ? ObjectiveKotStatus.UNREACHABLE
                        : RndStatsUtils.TeamScrapPointsInt(round, p.team) < variant.roundTargetPoints ? ObjectiveKotStatus.IN_PROGRESS : ObjectiveKotStatus.REACHED;
                    break;
                case VexaKotObjective.KotCondition.BID_NONE_AND_SCORE_NONE:
                    if (own.bidNum != 0)
                    {
                        status = ObjectiveKotStatus.NA;
                    }
                    else
                    {
                        // A bid of zero is itself the declaration, so the seat is handled as a
                        // declarer even if round.kotPlayer is someone else or not set.
                        declared = true;
                        // Looks at the seat's own record, not the team's: what the partner takes
                        // does not spoil a zero bid.
                        bool nothing = rules.primObjective == VexaEnums.PrimaryObjective.HANDS ? own.handsNum == 0 : own.scrapPoints == 0;
                        status = nothing ? ObjectiveKotStatus.REACHED : ObjectiveKotStatus.UNREACHABLE;
                    }
                    break;
                default:
                    status = ObjectiveKotStatus.NA;
                    break;
            }
            own.objKotStatus = status;
            bool first = IsFirstMember(p);

            if (status == ObjectiveKotStatus.REACHED)
            {
                if (declared)
                {
                    // The seat's bonus has two parts, one for being on the master's side or not
                    // and one for a blind or open bid. The team's bonus below has only the first
                    // part, and is added on the first member's turn.
                    own.bonusPoints += (masterSide ? kot.plrBonusPreDecMaster : kot.plrBonusPreDecNonMaster)
                        + (own.isBidBlind ? kot.plrBonusPreDecBlind : kot.plrBonusPreDecNonBlind);
                    if (first && teamRec != null) teamRec.bonusPoints += masterSide ? kot.teamBonusPreDecMaster : kot.teamBonusPreDecNonMaster;
                }
                else
                {
                    own.bonusPoints += masterSide ? kot.plrBonusNonDecMaster : kot.plrBonusNonDecNonMaster;
                    if (first && teamRec != null) teamRec.bonusPoints += masterSide ? kot.teamBonusNonDecMaster : kot.teamBonusNonDecNonMaster;
                }
            }
            else if (declared)
            {
                own.penaltyPoints += kot.plrPenaltyLostKotPreBid + (own.isBidBlind ? kot.plrPenaltyPreDecBlind : kot.plrPenaltyPreDecNonBlind);
                if (first)
                {
                    if (teamRec != null) teamRec.penaltyPoints += kot.teamPenaltyLostKotPreBid;
                    RewardOpponentsForLostKot(round, rules, p);
                }
            }
        }
    }

    /// <summary>
    /// Credits the opponents of a declaring side. Each opponent's record gets its own amount, and
    /// the team's amount is added on the turn of its first member. Called for the first member of
    /// the declaring team only, so that partners do not reward the same opponents twice.
    /// </summary>
    private static void RewardOpponentsForLostKot(Round round, VexaGame rules, Player p)
    {
        var kot = rules.kotObjective;
        var defines = rules.bidding.bidDefines;
        foreach (var opp in p.OpponentPlayers)
        {
            var oppRec = round.plrStats(opp);
            var oppTeamRec = IsFirstMember(opp) ? round.TeamStats(opp.team) : null;
            switch (kot.oppPlrLostKotBonusType)
            {
                case VexaKotObjective.OpponentLostKotBonus.WIN_ADDITION:
                    if (oppRec != null) oppRec.bonusPoints += kot.oppPlrBonusLostKotBid;
                    if (oppTeamRec != null) oppTeamRec.bonusPoints += kot.oppTeamBonusLostKotBid;
                    break;
                case VexaKotObjective.OpponentLostKotBonus.WIN_MULTIPLIER:
                    // The multiplier is applied to whatever unit the bids are made in. With hands,
                    // a factor of 2 for both, an opponent with 3 tricks and a team with 5, the
                    // seat gets 6 and the team 10. When bids are neither points nor hands, nothing
                    // is added.
                    if (defines == VexaBid.BidDefination.POINTS)
                    {
                        if (oppRec != null) oppRec.bonusPoints += kot.oppPlrBonusLostKotBid * oppRec.scrapPoints;
                        if (oppTeamRec != null) oppTeamRec.bonusPoints += kot.oppTeamBonusLostKotBid * RndStatsUtils.TeamScrapPointsInt(round, opp.team);
                    }
                    else if (defines == VexaBid.BidDefination.HANDS)
                    {
                        if (oppRec != null) oppRec.bonusPoints += kot.oppPlrBonusLostKotBid * oppRec.handsNum;
                        if (oppTeamRec != null) oppTeamRec.bonusPoints += kot.oppTeamBonusLostKotBid * RndStatsUtils.TeamHands(round, opp.team);
                    }
                    break;
            }
        }
    }

    /// <summary>
    /// Tests one objective against one set of totals, for a seat or a team alike. The last named
    /// case ignores target and reads both limits from the variant, so a bid does not change it. An
    /// objective not listed never holds.
    /// </summary>
    private static bool Holds(VexaEnums.RoundObjectives obj, int points, int hands, int target, VexaPlrVariant variant) => obj switch
    {
        VexaEnums.RoundObjectives.ATLEAST_TARGET_POINTS => points >= target,
        VexaEnums.RoundObjectives.EXACT_TARGET_POINTS => points == target,
        VexaEnums.RoundObjectives.ATLEAST_TARGET_HANDS => hands >= target,
        VexaEnums.RoundObjectives.EXACT_TARGET_HANDS => hands == target,
        VexaEnums.RoundObjectives.MIN_POINTS_AND_TARGET_HANDS => points >= variant.roundMinPoints && hands >= variant.roundTargetHands,
        _ => false,
    };

    /// <summary>
    /// One objective that holds is enough. An empty list gives false, so a game without objectives
    /// has nobody reaching the target.
    /// </summary>
    private static bool AnyHolds(List<VexaEnums.RoundObjectives> objs, int points, int hands, int target, VexaPlrVariant variant)
    {
        foreach (var o in objs)
            if (Holds(o, points, hands, target, variant)) return true;
        return false;
    }

    /// <summary>Stores who reached the round objective and decides whether to score the round now.</summary>
    public static bool ProcessBasicObjective(bool shouldEndGame, bool ifAnyPlReachedTargetEndGame)
    {
        var round = Round.curRound;
        var game = Game.curGame;
        var rules = Game.vexaSystem;
        var variant = rules?.curVariantOrNull;
        if (round == null || game == null || rules == null || variant == null) return false;
        var basic = rules.basicObjective;
        bool withBidding = rules.bidding.bidDefines != VexaBid.BidDefination.NA;
        // Used for seats and teams alike when there is no bidding.
        int fixedTarget = rules.primObjective == VexaEnums.PrimaryObjective.HANDS ? variant.roundTargetHands : variant.roundTargetPoints;
        bool someoneReached = false;

        foreach (var p in game.players)
        {
            var own = round.plrStats(p);
            var teamRec = round.TeamStats(p.team);
            if (own == null) continue;
            // With bidding the bid itself is the target: a seat that bid 4 in a team whose bid is
            // 7 is measured against 4, and its team against 7.
            int ownTarget = withBidding ? own.bidNum : fixedTarget;
            int teamTarget = withBidding ? RndStatsUtils.TeamBid(round, p.team) : fixedTarget;
            bool ownReach = AnyHolds(basic.objs, own.scrapPoints, own.handsNum, ownTarget, variant);
            bool teamReach = AnyHolds(basic.objs, RndStatsUtils.TeamScrapPointsInt(round, p.team), RndStatsUtils.TeamHands(round, p.team), teamTarget, variant);
            var by = basic.toBeAchBy;
            // Only the records that count for the objective are written; with TEAM_ONLY the seat's
            // own flag keeps its earlier value, and with PLAYER_ONLY the team's does. The flags
            // are assigned rather than added to, so going over a team once per member does no
            // harm.
            if (by != VexaBasicObjective.ObjectiveToBeAchievedBy.TEAM_ONLY)
            {
                own.reachedTarget = ownReach;
                if (ownReach)
                {
                    someoneReached = true;
                    if (RulesLog.debugOn) RulesLog.Debug("ProcessBasicObjective(): " + p.logName + " : Target Achieved " + basic.basicPlayerPointsEarned);
                }
            }
            if (by != VexaBasicObjective.ObjectiveToBeAchievedBy.PLAYER_ONLY && teamRec != null)
            {
                teamRec.reachedTarget = teamReach;
                if (teamReach)
                {
                    someoneReached = true;
                    if (RulesLog.debugOn) RulesLog.Debug("ProcessBasicObjective(): " + p.logName + " : Target Achieved " + basic.basicTeamPointsEarned);
                }
            }
        }

        // The flags above are stored even when this returns false. With shouldEndGame the scoring
        // goes ahead though nobody reached the target, which is how those who missed it get their
        // penalties.
        if (!shouldEndGame && !(ifAnyPlReachedTargetEndGame && someoneReached)) return false;
        // Under this rule scoring waits while any unplayed card is still worth points, even if a
        // target has been reached. Cards without points do not delay it.
        if (rules.allPointsForGameOver)
        {
            foreach (var c in round.cards)
            {
                if (c.pointsVal > 0)
                {
                    RulesLog.Debug("AllPointsForGameOver(): Continue Game");
                    return false;
                }
            }
        }
        ProcessBasicPointsFinal();
        return true;
    }

    private static bool IsBidKind(VexaBasicObjective.BasicPointsEarned k) =>
        k == VexaBasicObjective.BasicPointsEarned.BID_HANDS || k == VexaBasicObjective.BasicPointsEarned.BID_POINTS;

    /// <summary>The winning team and the round's basic, bonus, penalty and bags points.</summary>
    public static void ProcessBasicPointsFinal()
    {
        var round = Round.curRound;
        var game = Game.curGame;
        var rules = Game.vexaSystem;
        if (round == null || game == null || rules == null) return;
        // With multipleWinners no team is chosen here. As long as round.winTeam is null, every
        // player who achieved the objective scores and every one who missed it is penalised.
        var penalised = rules.multipleWinners ? null : DecideWinnerTeam(round, game, rules);
        foreach (var p in game.players)
        {
            var own = round.plrStats(p);
            if (own == null) continue;
            var teamRec = round.TeamStats(p.team);
            // A team without a record counts as not having reached its target.
            bool achieved = Achieved(rules.basicObjective.toBeAchBy, own.reachedTarget, teamRec?.reachedTarget == true);
            // Achieving the objective is not enough once a winning team is set: an achiever from
            // another team falls through both branches and neither gains nor loses.
            if (achieved && (round.winTeam == null || ReferenceEquals(round.winTeam, p.team)))
            {
                AddBasicPoints(round, rules, p, own, teamRec);
                AddBonusPoints(round, rules, p, own, teamRec);
            }
            else if (!achieved && (penalised == null || ReferenceEquals(penalised, p.team)))
            {
                var basic = rules.basicObjective;
                own.penaltyPoints += Penalty(basic.penaltyTeamPoints, basic.penaltyTeamMultiplier, own)
                    + Penalty(basic.penaltyPlayerPoints, basic.penaltyPlayerMultiplier, own);
            }
        }
    }

    /// <summary>
    /// The winner and penalty rule of a game with one winning team. With bidding, only the bidding host's team is
    /// judged: it wins when it reached its target (the team's record when the bid is for the team, else each
    /// member's own), and otherwise it is the penalised team and its opponents win. Without bidding the first
    /// player (in seat order) whose own or team record reached the target wins for his team. Returns the penalised
    /// team: only its members lose points; without one, every player that missed the objective does.
    /// </summary>
    private static Team? DecideWinnerTeam(Round round, Game game, VexaGame rules)
    {
        var bid = rules.bidding;
        Team? penalised = null;
        if (bid.bidDefines != VexaBid.BidDefination.NA)
        {
            var host = round.BiddingHostPlayer;
            foreach (var p in game.players)
            {
                // Without a bidding host no seat passes this test, so no winner is set and no team
                // is penalised.
                if (host == null || !ReferenceEquals(p.team, host.team)) continue;
                // When the bid is not for the team, each member is judged in turn. If one reaches
                // his target and the other does not, both winTeam and penalised get set, and the
                // step after the loop then gives the win to the opponents.
                bool reached = bid.bidFor == VexaBid.BidIsFor.TEAM
                    ? round.TeamStats(p.team)?.reachedTarget == true
                    : round.plrStats(p)?.reachedTarget == true;
                if (reached) round.winTeam = p.team;
                else penalised = p.team;
            }
        }
        else
        {
            foreach (var p in game.players)
            {
                if (round.plrStats(p)?.reachedTarget == true || round.TeamStats(p.team)?.reachedTarget == true)
                {
                    round.winTeam = p.team;
                    // Stops at the first seat that qualifies; going on would let a later seat's
                    // team replace the winner.
                    break;
                }
            }
        }
        // Comes after the loop so that it overrides a win noted for the host's team. If the
        // penalised team has no opponents, round.winTeam is left as it was.
        if (penalised != null && penalised.players.Count > 0)
        {
            var opponents = penalised.players[0].OpponentPlayers;
            if (opponents.Count > 0) round.winTeam = opponents[0].team;
        }
        return penalised;
    }

    /// <summary>
    /// Any setting other than the two named ones requires both the seat and its team to have
    /// reached the target.
    /// </summary>
    private static bool Achieved(VexaBasicObjective.ObjectiveToBeAchievedBy by, bool ownReached, bool teamReached) => by switch
    {
        VexaBasicObjective.ObjectiveToBeAchievedBy.PLAYER_ONLY => ownReached,
        VexaBasicObjective.ObjectiveToBeAchievedBy.TEAM_ONLY => teamReached,
        _ => ownReached && teamReached,
    };

    /// <summary>The basic points of a player who achieved the objective; the team's points go on its first member's turn.</summary>
    private static void AddBasicPoints(Round round, VexaGame rules, Player p, RoundStats own, RoundStats? teamRec)
    {
        var basic = rules.basicObjective;
        // Includes the check for a team record, which is what the teamRec! uses below rely on.
        bool first = IsFirstMember(p) && teamRec != null;
        int teamBid = RndStatsUtils.TeamBid(round, p.team);
        int teamHands = RndStatsUtils.TeamHands(round, p.team);
        var P = basic.basicPlayerPointsEarned;
        var T = basic.basicTeamPointsEarned;
        // Either the player's or the team's setting selects the branch, and that branch then
        // serves both. The order matters when they differ: a bid kind on one side wins over
        // NUM_HANDS on the other.
        if (IsBidKind(P) || IsBidKind(T))
        {
            // With a multiplier of 10, a bid of 4 earns the seat 40 even if it took 5 tricks; the
            // extra trick counts only through the bonus, penalty and bags rules.
            own.basicPoints += basic.basicPlayerMultiplier * own.bidNum;
            if (first)
            {
                teamRec!.basicPoints += basic.basicTeamMultiplier * teamBid;
                // With a team bid of 7, 9 tricks and a multiplier of 1, this adds 2 to the team's
                // penalty points.
                if (basic.basicTeamPenaltyPoints == VexaBasicObjective.PenltyPointsLost.MULTIPLY_EXTRA_HANDS)
                    teamRec.penaltyPoints += basic.basicTeamPenaltyMultiplier * (teamHands - teamBid);
                ApplyBagsPenalty(round, basic, p.team, teamRec, teamHands, teamBid);
            }
        }
        else if (P == VexaBasicObjective.BasicPointsEarned.NUM_HANDS || T == VexaBasicObjective.BasicPointsEarned.NUM_HANDS)
        {
            own.basicPoints += basic.basicPlayerMultiplier * own.handsNum;
            if (first) teamRec!.basicPoints += basic.basicTeamMultiplier * teamHands;
        }
        else if (P == VexaBasicObjective.BasicPointsEarned.NUM_POINTS || T == VexaBasicObjective.BasicPointsEarned.NUM_POINTS)
        {
            own.basicPoints += own.scrapPoints;
        }
        else if (P == VexaBasicObjective.BasicPointsEarned.STATIC_POINTS || T == VexaBasicObjective.BasicPointsEarned.STATIC_POINTS)
        {
            own.basicPoints += basic.basicPlayerPoints;
            if (first) teamRec!.basicPoints += basic.basicTeamPoints;
        }
    }

    /// <summary>The bonus points of a player who achieved the objective: for what he made beyond his bid, or fixed points.</summary>
    private static void AddBonusPoints(Round round, VexaGame rules, Player p, RoundStats own, RoundStats? teamRec)
    {
        var basic = rules.basicObjective;
        var bid = rules.bidding;
        bool first = IsFirstMember(p) && teamRec != null;
        var bp = basic.bonusPlayerPointsEarned;
        var bt = basic.bonusTeamPointsEarned;
        if (bp == VexaBasicObjective.BonusPointsEarned.MULTIPLY_EXTRA_WITH_MULTIPLIER || bt == VexaBasicObjective.BonusPointsEarned.MULTIPLY_EXTRA_WITH_MULTIPLIER)
        {
            own.bonusPoints += basic.bonusPlayerMultiplier * (own.handsNum - own.bidNum);
            // What follows concerns the team's record alone.
            if (!first) return;
            int teamBid = RndStatsUtils.TeamBid(round, p.team);
            // The team's surplus is measured in the unit of its bid: a points bid of 100 with 120
            // points made and a multiplier of 1 gives 20. Any other kind of bid adds nothing to
            // the team.
            if (bid.bidDefines == VexaBid.BidDefination.POINTS)
                teamRec!.bonusPoints += basic.bonusTeamMultiplier * (RndStatsUtils.TeamScrapPointsInt(round, p.team) - teamBid);
            else if (bid.bidDefines == VexaBid.BidDefination.HANDS)
                teamRec!.bonusPoints += basic.bonusTeamMultiplier * (RndStatsUtils.TeamHands(round, p.team) - teamBid);
        }
        else if (bp == VexaBasicObjective.BonusPointsEarned.STATIC_POINTS || bt == VexaBasicObjective.BonusPointsEarned.STATIC_POINTS)
        {
            own.bonusPoints += basic.plrBonusPoints;
            if (first) teamRec!.bonusPoints += basic.teamBonusPoints;
        }
    }

    /// <summary>
    /// The multiplier is applied to a number taken from the seat's own record: with
    /// MULTIPLY_BID_NUM, a multiplier of 10 and a bid of 4 cost 40. A kind not listed costs
    /// nothing.
    /// </summary>
    private static float Penalty(VexaBasicObjective.PenltyPointsLost kind, float multiplier, RoundStats own) => kind switch
    {
        VexaBasicObjective.PenltyPointsLost.MULTIPLY_EXTRA_HANDS => multiplier * (own.handsNum - own.bidNum),
        VexaBasicObjective.PenltyPointsLost.MULTIPLY_BID_NUM => multiplier * own.bidNum,
        _ => 0f,
    };

    /// <summary>The team pays once for every multiple of the bags step its accumulated bags cross this round.</summary>
    private static void ApplyBagsPenalty(Round round, VexaBasicObjective basic, Team team, RoundStats teamRec, int teamHands, int teamBid)
    {
        int n = basic.roundsBagsPenaltyAt;
        // A step below 1 would make the divisions below fail or lose their meaning, so it switches
        // the rule off, as does a penalty that is not positive.
        if (n < 1 || basic.roundsBagsTeamPenalty <= 0) return;
        int total = RndStatsUtils.AllRoundsTotalBagsInt(team);
        // Tricks beyond the team's bid are this round's bags. A team below its bid has none,
        // rather than a negative number that would raise the earlier total.
        int current = Math.Max(0, teamHands - teamBid);
        int bagX = total / n;
        // Takes this round's bags off again, treating total as including them, to see how many
        // steps had been crossed before. With a step of 10, a total of 12 and 4 bags this round,
        // bagX is 1 and bagY is 0, so one penalty is due; a total of 23 with 2 new bags gives 2
        // and 2, so none.
        int bagY = (total - current) / n;
        // Assigned, not added, unlike the other amounts.
        teamRec.bagsPenalty = basic.roundsBagsTeamPenalty * (bagX - bagY);
        if (RulesLog.debugOn)
        {
            RulesLog.Debug("totalBags: " + total.ToString(CultureInfo.InvariantCulture) + " curRoundBags: " + current.ToString(CultureInfo.InvariantCulture)
                + " bagX: " + bagX.ToString(CultureInfo.InvariantCulture) + " bagY: " + bagY.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Some opponent's own record, or its team record, holds card points.</summary>
    public static bool OpponentsScoredAnyPoint(Player player)
    {
        var round = Round.curRound;
        if (round == null) return false;
        foreach (var opp in player.OpponentPlayers)
        {
            // Both records are checked, so points held only by the team's record still count. A
            // missing record counts as zero.
            if ((round.plrStats(opp)?.scrapPoints ?? 0) > 0) return true;
            if ((round.TeamStats(opp.team)?.scrapPoints ?? 0) > 0) return true;
        }
        return false;
    }

    /// <summary>Some opponent has won a trick this round.</summary>
    public static bool OpponentScoreAnyHand(Player player)
    {
        var round = Round.curRound;
        if (round == null) return false;
        // Only the seats' own trick counts are read here, not the team's record.
        foreach (var opp in player.OpponentPlayers)
            if ((round.plrStats(opp)?.handsNum ?? 0) > 0) return true;
        return false;
    }

    public static void LogEndRound(string text) { }

    public static void LogEndRound(string text, Player player) { }
}
