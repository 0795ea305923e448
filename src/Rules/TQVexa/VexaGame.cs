/*
 * Describes each card game as plain data: deck, scoring, bidding, trump choice, dealer rotation
 * and result columns. NewGame creates an instance whose field initializers give common start
 * values, then LoadGame adds one variant, lets the method for the game type overwrite what
 * differs, and finishes with FinalDefaultPrep on that variant. Because the Load methods set only
 * the differences, changing an initializer changes every game that does not set that field itself.
 * The static lists are separate from the rules and stay incomplete until LoadVexaStatics has run.
 */
using static CardTable.VexaEnums;
using GT = CardTable.GamesDatabase.GameType;

namespace CardTable;

/// <summary>The rule model of one game type. Built once per game choice by <see cref="NewGame"/>
/// and never changed afterwards.</summary>
public class VexaGame
{
    /// <summary>
    /// Source list for SecondaryGames. A type can have rules without being listed: NewGame builds
    /// GT.HEARTS, for example, although it is absent here.
    /// </summary>
    public static List<GT> AllGames = [GT.SPADES, GT.CALL_BREAK, GT.HOKM, GT.DEHLA, GT.TARNEEB];
    public static List<GT> PrimaryGames = [];
    public static List<GT> SecondaryGames = [];
    public static bool isLoaded;

    public GT gameType;
    /// <summary>
    /// The start values from here down describe a game scored by hands, without bidding, whose
    /// ruler picks trump from all cards. A Load method has to switch off whatever does not fit its
    /// game.
    /// </summary>
    public GameOnScoreDisPlay scorePlayerGamePage = GameOnScoreDisPlay.PLAYER;
    public PlayDirn playDirection = PlayDirn.ANTI_CLOCK;
    public PrimaryObjective primObjective = PrimaryObjective.HANDS;
    public bool isPrimeObjectiveEarn = true;
    public bool allPointsForGameOver;
    public VexaKotObjective kotObjective = new();
    public VexaBasicObjective basicObjective = new();
    public bool multipleWinners;
    public VexaDealerAndMaster dealerMaster = new();
    public List<VexaPlrVariant> variants = [];
    public VexaBid bidding = new();
    public bool showScorePointCardsSeparatelyGamePage;
    public CardsDistStyle bootCardsDistStl = CardsDistStyle.EACH_1;
    public CardsDistBreaks bootCardsDistBrks = CardsDistBreaks.NONSTOP;
    public CardsDistStyle rndDistStl = CardsDistStyle.EACH_1;
    public CardsDistBreaks rndDistAdn = CardsDistBreaks.NONSTOP;
    public int rndImpStopCards;
    public List<VexaCardPass> cardsPassing = [];
    public VexaCardPass.CardPassedBy cardsPassPlayer = VexaCardPass.CardPassedBy.NONE;
    public TrumpSelection trmpSel = TrumpSelection.RULER_ALL_CARDS;
    /// <summary>
    /// Has a suit only when trmpSel is PREDEFINED_SUIT; otherwise None, since trump is settled
    /// during play or not used.
    /// </summary>
    public Suit.Color preTrump = Suit.Color.None;
    public List<StartCardRestriction> startCardRstns = [];
    public List<FollowCardRestriction> followCardRstns = [FollowCardRestriction.SAME_COLOUR_ANY];
    public int roundOverProto = 1;
    /// <summary>
    /// The Load methods replace this list by assignment instead of adding to it, so the start
    /// column does not linger beside a game's own columns.
    /// </summary>
    public List<RoundOverCell> rndOvrPlClms = [RoundOverCell.HANDS];
    public List<RoundOverCell> rndOvrTmClms = [RoundOverCell.HANDS, RoundOverCell.POINTS_TOTAL];

    /// <summary>The single variant of the rule set.</summary>
    public VexaPlrVariant curVariant => variants[0];

    /// <summary>The single variant, or none before the rule table has run.</summary>
    public VexaPlrVariant? curVariantOrNull => variants.Count > 0 ? variants[0] : null;

    /// <summary>Builds the rule set of a game type. A type without rules keeps every start value and has no deck.</summary>
    public static VexaGame NewGame(GT type)
    {
        var game = new VexaGame { gameType = type };
        // Must run exactly once per instance. A second run would append another variant, which
        // curVariant would ignore, and would add the objectives again to the lists already filled.
        game.LoadGame();
        return game;
    }

    /// <summary>Fills the chooser's lists once per run.</summary>
    public static void LoadVexaStatics()
    {
        // Without this check a second call would append the same games again and the chooser would
        // show duplicates.
        if (isLoaded) return;
        PrimaryGames.AddRange([GT.DEHLA, GT.CALL_BREAK, GT.TARNEEB, GT.HOKM, GT.SPADES]);
        // AddRange copies the entries, so the removals below leave AllGames untouched.
        SecondaryGames.AddRange(AllGames);
        // What remains is AllGames minus PrimaryGames. Both now name the same five types, so
        // SecondaryGames ends up empty; a type added to AllGames alone would appear there.
        foreach (var g in PrimaryGames) SecondaryGames.Remove(g);
        isLoaded = true;
    }

    /// <summary>The per-game rule table: one method per game fills the variant and the objectives.</summary>
    public void LoadGame()
    {
        var v = new VexaPlrVariant();
        // Added before the switch, so curVariant works after loading even for a type that has no
        // rules. The Load methods fill this same object through their parameter.
        variants.Add(v);
        // A type without a case falls through with no error and keeps the start values.
        switch (gameType)
        {
            case GT.SPADES: LoadSpades(v); break;
            case GT.DEHLA: LoadDehla(v); break;
            case GT.HOKM: LoadHokm(v); break;
            case GT.TARNEEB: LoadTarneeb(v); break;
            case GT.CALL_BREAK: LoadCallBreak(v); break;
            case GT.HEARTS: LoadHearts(v); break;
            case GT.TWENTY_NINE: LoadTwentyNine(v); break;
            case GT.DURAK: LoadDurak(v); break;
        }
        // Comes after the switch so that it works on the values the game's own method has set;
        // called earlier, it would see an unfilled variant.
        v.FinalDefaultPrep();
    }

    /// <summary>
    /// Partners bid separately but are scored as a team, and spades are fixed as trump. Cards carry
    /// no points because only hands count.
    /// </summary>
    private void LoadSpades(VexaPlrVariant v)
    {
        var kot = kotObjective;
        var basic = basicObjective;
        var bid = bidding;
        v.noPlayers = Game.SeatCount;
        v.deckCards = VexaDecks.DeckFullStandard13;
        v.deckPoints = VexaDecks.PointsNone;
        v.allGameObjPoints.AddRange([500, 250]);
        playDirection = PlayDirn.WITH_CLOCK;
        multipleWinners = true;
        trmpSel = TrumpSelection.PREDEFINED_SUIT;
        preTrump = Suit.Color.Spades;
        startCardRstns = [StartCardRestriction.TRUMP_BROKEN];
        roundOverProto = 4;
        rndOvrPlClms = [RoundOverCell.BID_HANDS, RoundOverCell.BONUS];
        rndOvrTmClms = [RoundOverCell.BID_HANDS, RoundOverCell.BONUS_PENALTY, RoundOverCell.BAGS_BAGSPENALTY, RoundOverCell.POINTS_TOTAL];
        // The sweep slot holds the nil bid here: bid nothing and take nothing. Bonus and penalty
        // are equal, 100 either way, or 200 either way when blind.
        kot.kotIs = VexaKotObjective.KotCondition.BID_NONE_AND_SCORE_NONE;
        kot.assistPartnerPriority = true;
        kot.plrBonusPreDecBlind = 200;
        kot.plrBonusPreDecNonBlind = 100;
        kot.plrPenaltyPreDecBlind = 200;
        kot.plrPenaltyPreDecNonBlind = 100;
        basic.objs.Add(RoundObjectives.ATLEAST_TARGET_HANDS);
        basic.toBeAchBy = VexaBasicObjective.ObjectiveToBeAchievedBy.TEAM_ONLY;
        // By these values a team bid of 5 with 7 hands taken gives 5 x 10 + 2 x 1 = 52, while
        // missing that bid costs 5 x 10 = 50.
        basic.basicTeamPointsEarned = VexaBasicObjective.BasicPointsEarned.BID_HANDS;
        basic.basicTeamMultiplier = 10;
        basic.bonusTeamPointsEarned = VexaBasicObjective.BonusPointsEarned.MULTIPLY_EXTRA_WITH_MULTIPLIER;
        basic.bonusTeamMultiplier = 1;
        basic.penaltyTeamPoints = VexaBasicObjective.PenltyPointsLost.MULTIPLY_BID_NUM;
        basic.penaltyTeamMultiplier = 10;
        basic.roundsBagsTeamPenalty = 100;
        basic.roundsBagsPenaltyAt = 10;
        bid.bidDefines = VexaBid.BidDefination.HANDS;
        bid.bidFor = VexaBid.BidIsFor.JUSTME;
        // Zero is allowed because exceedBidResults keeps its start value, which makes
        // isZeroBidSuckerGame true. Replacing that list with EXTRA_POINTS alone would stop a bid
        // of 0 from being a nil bid.
        bid.bidMinFirst = 0;
        bid.bidMaxFirst = 13;
        bid.bidmaxSubsequentPlayers = VexaBid.BidMaxSubsequentPlayers.REDUCE_PARTNER;
        bid.isBlindAllowed = true;
    }

    /// <summary>
    /// A points game on the tens, played for teams to a total of 150, with no bidding, so
    /// bidDefines stays NA.
    /// </summary>
    private void LoadDehla(VexaPlrVariant v)
    {
        var kot = kotObjective;
        var basic = basicObjective;
        var dm = dealerMaster;
        v.noPlayers = Game.SeatCount;
        v.deckCards = VexaDecks.DeckFullStandard13;
        v.deckPoints = VexaDecks.PointsDehla;
        v.playTillEnd = false;
        // These limits serve the two objectives added below. The deck holds 40 points, so 30 means
        // three tens; with the tens split 20 to 20, the seven hands decide. Changing PointsDehla
        // means rethinking both point limits.
        v.roundTargetHands = 7;
        v.roundTargetPoints = 30;
        v.roundMinPoints = 20;
        v.roundMinHands = 7;
        v.allGameObjPoints.Add(150);
        scorePlayerGamePage = GameOnScoreDisPlay.TEAM;
        primObjective = PrimaryObjective.POINTS;
        allPointsForGameOver = true;
        showScorePointCardsSeparatelyGamePage = true;
        // No suit is known at load time, so preTrump stays None.
        trmpSel = TrumpSelection.SUIT_FIRST_BROKEN;
        roundOverProto = 3;
        rndOvrPlClms = [RoundOverCell.HANDS, RoundOverCell.POINTS_SCRAP];
        rndOvrTmClms = [RoundOverCell.HANDS, RoundOverCell.BONUS, RoundOverCell.POINTS_TOTAL];
        kot.kotIs = VexaKotObjective.KotCondition.ALL_POINTS;
        kot.kotStringMaster = "Kot";
        kot.kotStringNotMaster = "Double Kot";
        // The sweep is worth 40 on either side; only its name differs between master and
        // non-master.
        kot.teamBonusNonDecMaster = 40;
        kot.teamBonusNonDecNonMaster = 40;
        basic.objs.AddRange([RoundObjectives.ATLEAST_TARGET_POINTS, RoundObjectives.MIN_POINTS_AND_TARGET_HANDS]);
        basic.basicPlayerPointsEarned = VexaBasicObjective.BasicPointsEarned.NUM_POINTS;
        dm.chngRndDelr = RoundDealerChange.NEXT_PLAYER_IF_WINNER_TEAM_CHANGE;
        dm.chngRndMstr = RoundMasterChange.NEXT_PLAYER_IF_WINNER_TEAM_CHANGE;
    }

    /// <summary>
    /// A race to 7 hands that earns one fixed point, whatever the margin. There is no bidding, and
    /// playTillEnd is off because a round is decided once the seventh hand is taken.
    /// </summary>
    private void LoadHokm(VexaPlrVariant v)
    {
        var kot = kotObjective;
        var basic = basicObjective;
        var dm = dealerMaster;
        v.noPlayers = Game.SeatCount;
        v.deckCards = VexaDecks.DeckFullStandard13;
        v.deckPoints = VexaDecks.PointsNone;
        v.playTillEnd = false;
        v.roundTargetHands = 7;
        v.roundMinHands = 7;
        v.allGameObjPoints.Add(7);
        scorePlayerGamePage = GameOnScoreDisPlay.TEAM;
        rndDistStl = CardsDistStyle.CDS_544;
        rndImpStopCards = 5;
        trmpSel = TrumpSelection.RULER_5_CARDS;
        kot.kotIs = VexaKotObjective.KotCondition.TARGET_HANDS_AND_NO_OPPONENT_HANDS;
        kot.kotStringMaster = "Kot";
        kot.kotStringNotMaster = "H\u00e2kem Koti";
        // A sweep by the side that is not master earns 2, twice what the master's side gets.
        kot.teamBonusNonDecMaster = 1;
        kot.teamBonusNonDecNonMaster = 2;
        basic.objs.Add(RoundObjectives.EXACT_TARGET_HANDS);
        basic.basicTeamPointsEarned = VexaBasicObjective.BasicPointsEarned.STATIC_POINTS;
        basic.basicTeamPoints = 1;
        dm.bootDelr = BootDealer.RANDOM;
        // Reverses the usual dependency: the first master is found by HIGH_A and the dealer is
        // derived from the master, whereas the start values derive the master from the dealer. The
        // two settings must change together, or each could end up depending on the other.
        dm.firstRndDelr = FirstDealer.MASTER_PREV;
        dm.firstRndMstr = FirstMaster.HIGH_A;
        dm.chngRndDelr = RoundDealerChange.NEXT_PLAYER_IF_WINNER_TEAM_CHANGE;
        dm.chngRndMstr = RoundMasterChange.NEXT_PLAYER_IF_WINNER_TEAM_CHANGE;
    }

    /// <summary>
    /// The highest bidder becomes master and names trump, so trmpSel, firstRndMstr and chngRndMstr
    /// all say BIDDER_HIGHEST and need to stay in step. The dealer rotates independently.
    /// </summary>
    private void LoadTarneeb(VexaPlrVariant v)
    {
        var kot = kotObjective;
        var basic = basicObjective;
        var dm = dealerMaster;
        var bid = bidding;
        v.noPlayers = Game.SeatCount;
        v.deckCards = VexaDecks.DeckFullStandard13;
        v.deckPoints = VexaDecks.PointsNone;
        // The targets are not in ascending order, so a reader of this list must not take the first
        // as the smallest.
        v.allGameObjPoints.AddRange([41, 31, 61]);
        scorePlayerGamePage = GameOnScoreDisPlay.TEAM;
        rndDistStl = CardsDistStyle.CDS_544;
        rndDistAdn = CardsDistBreaks.PLAYER_BREAK;
        trmpSel = TrumpSelection.BIDDER_HIGHEST;
        roundOverProto = 3;
        rndOvrPlClms = [RoundOverCell.BID_HANDS];
        rndOvrTmClms = [RoundOverCell.BID_HANDS, RoundOverCell.POINTS_TOTAL];
        kot.kotIs = VexaKotObjective.KotCondition.ALL_HANDS;
        kot.kotStringMaster = "Kaboot";
        kot.kotStringNotMaster = "Kaboot";
        kot.teamBonusPreDecMaster = 13;
        kot.teamBonusNonDecMaster = 3;
        kot.teamPenaltyLostKotPreBid = 3;
        kot.oppPlrLostKotBonusType = VexaKotObjective.OpponentLostKotBonus.WIN_MULTIPLIER;
        kot.oppPlrBonusLostKotBid = 1;
        basic.objs.Add(RoundObjectives.ATLEAST_TARGET_HANDS);
        // A bid of 8 with 10 hands taken gives 8 + 2 = 10. Missing that bid costs 8, and
        // opponentPointsIfILost lets the other side score the hands it took.
        basic.basicTeamPointsEarned = VexaBasicObjective.BasicPointsEarned.BID_HANDS;
        basic.basicTeamMultiplier = 1;
        basic.bonusTeamPointsEarned = VexaBasicObjective.BonusPointsEarned.MULTIPLY_EXTRA_WITH_MULTIPLIER;
        basic.bonusTeamMultiplier = 1;
        basic.penaltyTeamPoints = VexaBasicObjective.PenltyPointsLost.MULTIPLY_BID_NUM;
        basic.penaltyTeamMultiplier = 1;
        basic.opponentPointsIfILost = VexaBasicObjective.OpponentPoints.SCORED_HANDS;
        dm.firstRndMstr = FirstMaster.BIDDER_HIGHEST;
        dm.chngRndMstr = RoundMasterChange.BIDDER_HIGHEST;
        bid.bidDefines = VexaBid.BidDefination.HANDS;
        bid.bidFor = VexaBid.BidIsFor.TEAM;
        bid.bidMinFirst = 7;
        // HIGHER makes isZeroPassAvailable true, so 0 is a pass even though real bids start at 7.
        bid.bidMinSubsequentPlayers = VexaBid.BidSubsequentPlayers.HIGHER;
        bid.bidMaxFirst = 13;
        // Dropping the two fine outcomes makes isZeroBidSuckerGame false; otherwise a bid of 0
        // would count as both a pass and a nil bid.
        bid.exceedBidResults = [VexaBid.MoreThanBidOutcome.EXTRA_POINTS];
    }

    /// <summary>
    /// Each player bids and plays alone, with spades as fixed trump.
    /// </summary>
    private void LoadCallBreak(VexaPlrVariant v)
    {
        var basic = basicObjective;
        var bid = bidding;
        v.noPlayers = Game.SeatCount;
        v.deckCards = VexaDecks.DeckFullStandard13;
        v.deckPoints = VexaDecks.PointsNone;
        // The game's length is set in rounds, five of them, so allGameObjPoints gets no target.
        v.allGameObjRounds.Add(5);
        multipleWinners = true;
        rndDistStl = CardsDistStyle.CDS_544;
        trmpSel = TrumpSelection.PREDEFINED_SUIT;
        preTrump = Suit.Color.Spades;
        // Replaces the start rule, which is only to follow suit, with one that also asks for
        // winning cards. SAME_COLOUR_ANY remains for a hand that can follow suit but not win.
        followCardRstns = [FollowCardRestriction.SAME_COLOUR_HIGH_WIN, FollowCardRestriction.SAME_COLOUR_ANY, FollowCardRestriction.TRUMP_COLOUR_HIGH_WIN];
        roundOverProto = 2;
        rndOvrPlClms = [RoundOverCell.BID_HANDS, RoundOverCell.POINTS_TOTAL];
        // Cleared on purpose: the start value would otherwise show team columns in a game without
        // team scores.
        rndOvrTmClms = [];
        basic.objs.Add(RoundObjectives.ATLEAST_TARGET_HANDS);
        basic.toBeAchBy = VexaBasicObjective.ObjectiveToBeAchievedBy.PLAYER_ONLY;
        basic.basicPlayerPointsEarned = VexaBasicObjective.BasicPointsEarned.BID_HANDS;
        basic.basicPlayerMultiplier = 1;
        basic.bonusTeamPointsEarned = VexaBasicObjective.BonusPointsEarned.MULTIPLY_EXTRA_WITH_MULTIPLIER;
        basic.bonusTeamMultiplier = 0.1f;
        basic.penaltyPlayerPoints = VexaBasicObjective.PenltyPointsLost.MULTIPLY_BID_NUM;
        basic.penaltyPlayerMultiplier = 1;
        bid.bidDefines = VexaBid.BidDefination.HANDS;
        bid.bidFor = VexaBid.BidIsFor.JUSTME;
        // Zero has no meaning here, neither pass nor nil, because later players need not outbid
        // and the fine outcomes are removed. The lowest bid is therefore 1.
        bid.bidMinFirst = 1;
        bid.bidMaxFirst = 12;
        bid.exceedBidResults = [VexaBid.MoreThanBidOutcome.EXTRA_POINTS];
    }

    /// <summary>
    /// Points count against the player who takes them, so the objective is to avoid them and each
    /// player is scored alone.
    /// </summary>
    private void LoadHearts(VexaPlrVariant v)
    {
        var kot = kotObjective;
        var basic = basicObjective;
        var bid = bidding;
        v.noPlayers = Game.SeatCount;
        v.deckCards = VexaDecks.DeckFullStandard13;
        v.deckPoints = VexaDecks.PointsHearts;
        v.allGameObjPoints.Add(100);
        playDirection = PlayDirn.WITH_CLOCK;
        primObjective = PrimaryObjective.POINTS;
        multipleWinners = true;
        // The four entries form a cycle of left, right, across and none, so their order matters;
        // the last one stands for a round without passing.
        cardsPassing.Add(new VexaCardPass(VexaCardPass.CardPassing.LEFT, 4));
        cardsPassing.Add(new VexaCardPass(VexaCardPass.CardPassing.RIGHT, 4));
        cardsPassing.Add(new VexaCardPass(VexaCardPass.CardPassing.ACROSS, 4));
        cardsPassing.Add(new VexaCardPass(VexaCardPass.CardPassing.NONE, 0));
        cardsPassPlayer = VexaCardPass.CardPassedBy.ALL;
        // Has to be set, since the start value would have a ruler choose trump.
        trmpSel = TrumpSelection.NONE;
        startCardRstns = [StartCardRestriction.HEARTS_BROKEN];
        roundOverProto = 2;
        rndOvrPlClms = [RoundOverCell.POINTS_TOTAL];
        kot.kotIs = VexaKotObjective.KotCondition.ALL_POINTS;
        // The bonus is negative because a low score is good. It cancels the 26 points in
        // PointsHearts: 26 - 26 = 0, while the penalty below is the same 26. A change to that
        // table must be carried into all four values.
        kot.plrBonusNonDecMaster = -26;
        kot.plrBonusNonDecNonMaster = -26;
        kot.oppPlrPenaltyNonDecMaster = 26;
        kot.oppPlrPenaltyNonDecNonMaster = 26;
        basic.objs.Add(RoundObjectives.AVOID_POINTS);
        basic.toBeAchBy = VexaBasicObjective.ObjectiveToBeAchievedBy.PLAYER_ONLY;
        basic.basicPlayerPointsEarned = VexaBasicObjective.BasicPointsEarned.NUM_POINTS;
        basic.basicPlayerMultiplier = 1;
        bid.bidDefines = VexaBid.BidDefination.HANDS;
        bid.bidmaxSubsequentPlayers = VexaBid.BidMaxSubsequentPlayers.REDUCE_PARTNER;
        bid.isBlindAllowed = true;
    }

    /// <summary>
    /// A bidding game on a 32-card deck, eight faces per suit, where the bid is in card points
    /// instead of hands.
    /// </summary>
    private void LoadTwentyNine(VexaPlrVariant v)
    {
        var kot = kotObjective;
        var basic = basicObjective;
        var bid = bidding;
        v.noPlayers = Game.SeatCount;
        v.deckCards = VexaDecks.DeckFullTwentyEight;
        v.deckPoints = VexaDecks.PointsTwentyEight;
        v.allGameObjPoints.Add(150);
        scorePlayerGamePage = GameOnScoreDisPlay.TEAM;
        primObjective = PrimaryObjective.POINTS;
        rndDistStl = CardsDistStyle.CDS_44;
        rndDistAdn = CardsDistBreaks.PLAYER_BREAK;
        rndImpStopCards = 16;
        trmpSel = TrumpSelection.RULER_4_CARDS;
        roundOverProto = 3;
        rndOvrPlClms = [RoundOverCell.BID_POINTS];
        rndOvrTmClms = [RoundOverCell.BID_POINTS, RoundOverCell.BONUS_PENALTY, RoundOverCell.POINTS_TOTAL];
        kot.kotIs = VexaKotObjective.KotCondition.ALL_POINTS;
        kot.kotStringMaster = "Kot";
        kot.kotStringNotMaster = "Double Kot";
        // The amounts double twice: 30 for the master undeclared, 60 declared, and the non-master
        // values are twice those, 60 and 120.
        kot.teamBonusPreDecMaster = 60;
        kot.teamBonusNonDecMaster = 30;
        kot.teamBonusPreDecNonMaster = 120;
        kot.teamBonusNonDecNonMaster = 60;
        kot.teamPenaltyLostKotPreBid = 60;
        basic.objs.Add(RoundObjectives.ATLEAST_TARGET_POINTS);
        basic.basicTeamPointsEarned = VexaBasicObjective.BasicPointsEarned.BID_POINTS;
        basic.basicTeamMultiplier = 1;
        basic.bonusTeamPointsEarned = VexaBasicObjective.BonusPointsEarned.MULTIPLY_EXTRA_WITH_MULTIPLIER;
        basic.bonusTeamMultiplier = 1;
        basic.penaltyTeamPoints = VexaBasicObjective.PenltyPointsLost.MULTIPLY_BID_NUM;
        basic.penaltyTeamMultiplier = 10;
        bid.bidDefines = VexaBid.BidDefination.POINTS;
        bid.bidFor = VexaBid.BidIsFor.TEAM;
        // The range is tied to the deck's 28 points: the opening bid is at least half of them and
        // the ceiling is all of them. HIGHER also lets a later bidder pass with 0.
        bid.bidMinFirst = 14;
        bid.bidMinSubsequentPlayers = VexaBid.BidSubsequentPlayers.HIGHER;
        bid.bidMaxFirst = 28;
        bid.exceedBidResults = [VexaBid.MoreThanBidOutcome.EXTRA_POINTS];
    }

    /// <summary>
    /// Switches isPrimeObjectiveEarn off, which the other rule sets leave true; trump choice,
    /// bidding and result columns keep their start values.
    /// </summary>
    private void LoadDurak(VexaPlrVariant v)
    {
        v.noPlayers = Game.SeatCount;
        primObjective = PrimaryObjective.POINTS;
        isPrimeObjectiveEarn = false;
    }
}
