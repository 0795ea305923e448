/*
 * Pins the rule values of each game by comparing them, as text, with a hand-written table. Row
 * generators turn the tables into one case per game and field; each case builds a new rule object,
 * Read follows the dotted field path by reflection, and Format turns the value into the table's
 * spelling. A change to a rule therefore needs the same change in its table cell. The remaining
 * tests cover what text cannot show: which lists and maps are shared, the order of the decks,
 * point totals, and what a bid of zero means.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using GT = CardTable.GamesDatabase.GameType;

namespace CardTable.App.Tests.GameRules;

/// <summary>Every field of the per-game rule table that differs from its start value in some game, for every
/// game with rules, one case per field and game.</summary>
public class RuleTableTests
{
    /// <summary>
    /// The order here is the column order of Table: game g is read from column g + 2, after the
    /// path and the start value. Moving a game without moving its column in every row would check
    /// it against another game's rules, and adding one at the end needs a new last cell in each
    /// row, or the generator runs past the row's end.
    /// </summary>
    private static readonly GT[] Games = [GT.SPADES, GT.DEHLA, GT.HOKM, GT.TARNEEB, GT.CALL_BREAK, GT.HEARTS, GT.TWENTY_NINE, GT.DURAK];

    // field path | start value | SPADES | DEHLA | HOKM | TARNEEB | CALL_BREAK | HEARTS | TWENTY_NINE | DURAK
    private static readonly string[][] Table =
    [
        ["scorePlayerGamePage", "PLAYER", "PLAYER", "TEAM", "TEAM", "TEAM", "PLAYER", "PLAYER", "TEAM", "PLAYER"],
        ["playDirection", "ANTI_CLOCK", "WITH_CLOCK", "ANTI_CLOCK", "ANTI_CLOCK", "ANTI_CLOCK", "ANTI_CLOCK", "WITH_CLOCK", "ANTI_CLOCK", "ANTI_CLOCK"],
        ["primObjective", "HANDS", "HANDS", "POINTS", "HANDS", "HANDS", "HANDS", "POINTS", "POINTS", "POINTS"],
        ["isPrimeObjectiveEarn", "true", "true", "true", "true", "true", "true", "true", "true", "false"],
        ["allPointsForGameOver", "false", "false", "true", "false", "false", "false", "false", "false", "false"],
        ["multipleWinners", "false", "true", "false", "false", "false", "true", "true", "false", "false"],
        ["showScorePointCardsSeparatelyGamePage", "false", "false", "true", "false", "false", "false", "false", "false", "false"],
        ["rndDistStl", "EACH_1", "EACH_1", "EACH_1", "CDS_544", "CDS_544", "CDS_544", "EACH_1", "CDS_44", "EACH_1"],
        ["rndDistAdn", "NONSTOP", "NONSTOP", "NONSTOP", "NONSTOP", "PLAYER_BREAK", "NONSTOP", "NONSTOP", "PLAYER_BREAK", "NONSTOP"],
        ["rndImpStopCards", "0", "0", "0", "5", "0", "0", "0", "16", "0"],
        ["cardsPassing", "", "", "", "", "", "", "LEFT 4, RIGHT 4, ACROSS 4, NONE 0", "", ""],
        ["cardsPassPlayer", "NONE", "NONE", "NONE", "NONE", "NONE", "NONE", "ALL", "NONE", "NONE"],
        ["trmpSel", "RULER_ALL_CARDS", "PREDEFINED_SUIT", "SUIT_FIRST_BROKEN", "RULER_5_CARDS", "BIDDER_HIGHEST", "PREDEFINED_SUIT", "NONE", "RULER_4_CARDS", "RULER_ALL_CARDS"],
        ["preTrump", "None", "Spades", "None", "None", "None", "Spades", "None", "None", "None"],
        ["startCardRstns", "", "TRUMP_BROKEN", "", "", "", "", "HEARTS_BROKEN", "", ""],
        ["followCardRstns", "SAME_COLOUR_ANY", "SAME_COLOUR_ANY", "SAME_COLOUR_ANY", "SAME_COLOUR_ANY", "SAME_COLOUR_ANY", "SAME_COLOUR_HIGH_WIN, SAME_COLOUR_ANY, TRUMP_COLOUR_HIGH_WIN", "SAME_COLOUR_ANY", "SAME_COLOUR_ANY", "SAME_COLOUR_ANY"],
        ["roundOverProto", "1", "4", "3", "1", "3", "2", "2", "3", "1"],
        ["rndOvrPlClms", "HANDS", "BID_HANDS, BONUS", "HANDS, POINTS_SCRAP", "HANDS", "BID_HANDS", "BID_HANDS, POINTS_TOTAL", "POINTS_TOTAL", "BID_POINTS", "HANDS"],
        ["rndOvrTmClms", "HANDS, POINTS_TOTAL", "BID_HANDS, BONUS_PENALTY, BAGS_BAGSPENALTY, POINTS_TOTAL", "HANDS, BONUS, POINTS_TOTAL", "HANDS, POINTS_TOTAL", "BID_HANDS, POINTS_TOTAL", "", "HANDS, POINTS_TOTAL", "BID_POINTS, BONUS_PENALTY, POINTS_TOTAL", "HANDS, POINTS_TOTAL"],

        ["curVariant.noPlayers", "4", "4", "4", "4", "4", "4", "4", "4", "4"],
        ["curVariant.deckCards", "none", "std13", "std13", "std13", "std13", "std13", "std13", "28", "none"],
        ["curVariant.deckPoints", "none", "{}", "{C:{10:10},H:{10:10},S:{10:10},D:{10:10}}", "{}", "{}", "{}", "{C:{},H:{1:1,2:1,3:1,4:1,5:1,6:1,7:1,8:1,9:1,10:1,11:1,12:1,13:1},S:{12:13},D:{}}", "{C:{11:3,9:2,1:1,10:1},H:{11:3,9:2,1:1,10:1},S:{11:3,9:2,1:1,10:1},D:{11:3,9:2,1:1,10:1}}", "none"],
        ["curVariant.playTillEnd", "true", "true", "false", "false", "true", "true", "true", "true", "true"],
        ["curVariant.roundTargetHands", "0", "0", "7", "7", "0", "0", "0", "0", "0"],
        ["curVariant.roundTargetPoints", "0", "0", "30", "0", "0", "0", "0", "0", "0"],
        ["curVariant.roundMinPoints", "0", "0", "20", "0", "0", "0", "0", "0", "0"],
        ["curVariant.roundMinHands", "0", "0", "7", "7", "0", "0", "0", "0", "0"],
        ["curVariant.allGameObjPoints", "", "500, 250", "150", "7", "41, 31, 61", "", "100", "150", ""],
        ["curVariant.allGameObjRounds", "", "", "", "", "", "5", "", "", ""],
        ["curVariant.curGameObjPoints", "0", "500", "150", "7", "41", "0", "100", "150", "0"],
        ["curVariant.curGameObjRounds", "0", "0", "0", "0", "0", "5", "0", "0", "0"],

        ["kotObjective.kotIs", "NA", "BID_NONE_AND_SCORE_NONE", "ALL_POINTS", "TARGET_HANDS_AND_NO_OPPONENT_HANDS", "ALL_HANDS", "NA", "ALL_POINTS", "ALL_POINTS", "NA"],
        ["kotObjective.assistPartnerPriority", "false", "true", "false", "false", "false", "false", "false", "false", "false"],
        ["kotObjective.kotStringMaster", "none", "none", "Kot", "Kot", "Kaboot", "none", "none", "Kot", "none"],
        ["kotObjective.kotStringNotMaster", "none", "none", "Double Kot", "H\u00e2kem Koti", "Kaboot", "none", "none", "Double Kot", "none"],
        ["kotObjective.plrBonusNonDecMaster", "0", "0", "0", "0", "0", "0", "-26", "0", "0"],
        ["kotObjective.plrBonusNonDecNonMaster", "0", "0", "0", "0", "0", "0", "-26", "0", "0"],
        ["kotObjective.teamBonusPreDecMaster", "0", "0", "0", "0", "13", "0", "0", "60", "0"],
        ["kotObjective.teamBonusNonDecMaster", "0", "0", "40", "1", "3", "0", "0", "30", "0"],
        ["kotObjective.teamBonusPreDecNonMaster", "0", "0", "0", "0", "0", "0", "0", "120", "0"],
        ["kotObjective.teamBonusNonDecNonMaster", "0", "0", "40", "2", "0", "0", "0", "60", "0"],
        ["kotObjective.teamPenaltyLostKotPreBid", "0", "0", "0", "0", "3", "0", "0", "60", "0"],
        ["kotObjective.oppPlrPenaltyNonDecMaster", "0", "0", "0", "0", "0", "0", "26", "0", "0"],
        ["kotObjective.oppPlrPenaltyNonDecNonMaster", "0", "0", "0", "0", "0", "0", "26", "0", "0"],
        ["kotObjective.plrBonusPreDecBlind", "0", "200", "0", "0", "0", "0", "0", "0", "0"],
        ["kotObjective.plrBonusPreDecNonBlind", "0", "100", "0", "0", "0", "0", "0", "0", "0"],
        ["kotObjective.plrPenaltyPreDecBlind", "0", "200", "0", "0", "0", "0", "0", "0", "0"],
        ["kotObjective.plrPenaltyPreDecNonBlind", "0", "100", "0", "0", "0", "0", "0", "0", "0"],
        ["kotObjective.oppPlrLostKotBonusType", "NONE", "NONE", "NONE", "NONE", "WIN_MULTIPLIER", "NONE", "NONE", "NONE", "NONE"],
        ["kotObjective.oppPlrBonusLostKotBid", "0", "0", "0", "0", "1", "0", "0", "0", "0"],

        ["basicObjective.objs", "", "ATLEAST_TARGET_HANDS", "ATLEAST_TARGET_POINTS, MIN_POINTS_AND_TARGET_HANDS", "EXACT_TARGET_HANDS", "ATLEAST_TARGET_HANDS", "ATLEAST_TARGET_HANDS", "AVOID_POINTS", "ATLEAST_TARGET_POINTS", ""],
        ["basicObjective.toBeAchBy", "TEAM_ONLY", "TEAM_ONLY", "TEAM_ONLY", "TEAM_ONLY", "TEAM_ONLY", "PLAYER_ONLY", "PLAYER_ONLY", "TEAM_ONLY", "TEAM_ONLY"],
        ["basicObjective.basicPlayerPointsEarned", "NA", "NA", "NUM_POINTS", "NA", "NA", "BID_HANDS", "NUM_POINTS", "NA", "NA"],
        ["basicObjective.basicPlayerMultiplier", "0", "0", "0", "0", "0", "1", "1", "0", "0"],
        ["basicObjective.basicTeamPointsEarned", "NA", "BID_HANDS", "NA", "STATIC_POINTS", "BID_HANDS", "NA", "NA", "BID_POINTS", "NA"],
        ["basicObjective.basicTeamMultiplier", "0", "10", "0", "0", "1", "0", "0", "1", "0"],
        ["basicObjective.basicTeamPoints", "0", "0", "0", "1", "0", "0", "0", "0", "0"],
        ["basicObjective.bonusTeamPointsEarned", "NA", "MULTIPLY_EXTRA_WITH_MULTIPLIER", "NA", "NA", "MULTIPLY_EXTRA_WITH_MULTIPLIER", "MULTIPLY_EXTRA_WITH_MULTIPLIER", "NA", "MULTIPLY_EXTRA_WITH_MULTIPLIER", "NA"],
        ["basicObjective.bonusTeamMultiplier", "0", "1", "0", "0", "1", "0.1", "0", "1", "0"],
        ["basicObjective.penaltyPlayerPoints", "NA", "NA", "NA", "NA", "NA", "MULTIPLY_BID_NUM", "NA", "NA", "NA"],
        ["basicObjective.penaltyPlayerMultiplier", "0", "0", "0", "0", "0", "1", "0", "0", "0"],
        ["basicObjective.penaltyTeamPoints", "NA", "MULTIPLY_BID_NUM", "NA", "NA", "MULTIPLY_BID_NUM", "NA", "NA", "MULTIPLY_BID_NUM", "NA"],
        ["basicObjective.penaltyTeamMultiplier", "0", "10", "0", "0", "1", "0", "0", "10", "0"],
        ["basicObjective.roundsBagsTeamPenalty", "0", "100", "0", "0", "0", "0", "0", "0", "0"],
        ["basicObjective.roundsBagsPenaltyAt", "0", "10", "0", "0", "0", "0", "0", "0", "0"],
        ["basicObjective.opponentPointsIfILost", "NONE", "NONE", "NONE", "NONE", "SCORED_HANDS", "NONE", "NONE", "NONE", "NONE"],

        ["dealerMaster.bootDelr", "NA", "NA", "NA", "RANDOM", "NA", "NA", "NA", "NA", "NA"],
        ["dealerMaster.firstRndDelr", "RANDOM", "RANDOM", "RANDOM", "MASTER_PREV", "RANDOM", "RANDOM", "RANDOM", "RANDOM", "RANDOM"],
        ["dealerMaster.firstRndMstr", "DEALER_NEXT", "DEALER_NEXT", "DEALER_NEXT", "HIGH_A", "BIDDER_HIGHEST", "DEALER_NEXT", "DEALER_NEXT", "DEALER_NEXT", "DEALER_NEXT"],
        ["dealerMaster.chngRndDelr", "NEXT_PLAYER_ALWAYS", "NEXT_PLAYER_ALWAYS", "NEXT_PLAYER_IF_WINNER_TEAM_CHANGE", "NEXT_PLAYER_IF_WINNER_TEAM_CHANGE", "NEXT_PLAYER_ALWAYS", "NEXT_PLAYER_ALWAYS", "NEXT_PLAYER_ALWAYS", "NEXT_PLAYER_ALWAYS", "NEXT_PLAYER_ALWAYS"],
        ["dealerMaster.chngRndMstr", "NEXT_PLAYER_ALWAYS", "NEXT_PLAYER_ALWAYS", "NEXT_PLAYER_IF_WINNER_TEAM_CHANGE", "NEXT_PLAYER_IF_WINNER_TEAM_CHANGE", "BIDDER_HIGHEST", "NEXT_PLAYER_ALWAYS", "NEXT_PLAYER_ALWAYS", "NEXT_PLAYER_ALWAYS", "NEXT_PLAYER_ALWAYS"],

        ["bidding.bidDefines", "NA", "HANDS", "NA", "NA", "HANDS", "HANDS", "HANDS", "POINTS", "NA"],
        ["bidding.bidFor", "JUSTME", "JUSTME", "JUSTME", "JUSTME", "TEAM", "JUSTME", "JUSTME", "TEAM", "JUSTME"],
        ["bidding.bidMinFirst", "0", "0", "0", "0", "7", "1", "0", "14", "0"],
        ["bidding.bidMinSubsequentPlayers", "NA", "NA", "NA", "NA", "HIGHER", "NA", "NA", "HIGHER", "NA"],
        ["bidding.bidMaxFirst", "13", "13", "13", "13", "13", "12", "13", "28", "13"],
        ["bidding.bidmaxSubsequentPlayers", "NA", "REDUCE_PARTNER", "NA", "NA", "NA", "NA", "REDUCE_PARTNER", "NA", "NA"],
        ["bidding.exceedBidResults", "BLIND_HEAVY_FINE, MINOR_FINE", "BLIND_HEAVY_FINE, MINOR_FINE", "BLIND_HEAVY_FINE, MINOR_FINE", "BLIND_HEAVY_FINE, MINOR_FINE", "EXTRA_POINTS", "EXTRA_POINTS", "BLIND_HEAVY_FINE, MINOR_FINE", "EXTRA_POINTS", "BLIND_HEAVY_FINE, MINOR_FINE"],
        ["bidding.isBlindAllowed", "false", "true", "false", "false", "false", "false", "true", "false", "false"],
    ];

    /// <summary>Fields that keep their start value in every game.</summary>
    private static readonly string[][] Unchanged =
    [
        ["bootCardsDistStl", "EACH_1"], ["bootCardsDistBrks", "NONSTOP"],
        ["kotObjective.plrBonusPreDecMaster", "0"], ["kotObjective.plrBonusPreDecNonMaster", "0"], ["kotObjective.plrPenaltyLostKotPreBid", "0"],
        ["kotObjective.oppTeamLostKotBonusType", "NONE"], ["kotObjective.oppTeamBonusLostKotBid", "0"],
        ["basicObjective.scrapPtWonUsage", "PLAYER_TAKES_SCRAP_POINTS"], ["basicObjective.scrapPtLostUsage", "DISOWN_SCRAP_POINTS"],
        ["basicObjective.basicPlayerPoints", "0"], ["basicObjective.basicPlayerPenaltyPoints", "NA"], ["basicObjective.basicPlayerPenaltyMultiplier", "0"],
        ["basicObjective.basicTeamPenaltyPoints", "NA"], ["basicObjective.basicTeamPenaltyMultiplier", "0"],
        ["basicObjective.bonusPlayerPointsEarned", "NA"], ["basicObjective.bonusPlayerMultiplier", "0"], ["basicObjective.plrBonusPoints", "0"],
        ["basicObjective.teamBonusPoints", "0"], ["basicObjective.plrPenaltyPoints", "0"], ["basicObjective.teamPenaltyPoints", "0"],
        ["basicObjective.opponentPointsIfIWon", "NONE"], ["bidding.bidIntOffset", "0"],
    ];

    public static IEnumerable<object[]> RuleRows()
    {
        // For the preTrump row and g = 0, the case is SPADES, "preTrump" and row[2], which is
        // "Spades". The start value in row[1] is passed over here and used only by StartRows.
        foreach (var row in Table)
            for (int g = 0; g < Games.Length; g++)
                yield return [Games[g], row[0], row[g + 2]];
        // These rows have just a path and one value, so the same expected text goes to every game
        // and a new game needs no edit to them.
        foreach (var row in Unchanged)
            foreach (var g in Games)
                yield return [g, row[0], row[1]];
    }

    /// <summary>Start values: a type without rules keeps them all (and has no deck).</summary>
    public static IEnumerable<object[]> StartRows()
    {
        // Neither type has a column in Table, so both are compared with the start value in row[1].
        foreach (var type in new[] { GT.NONE, GT.COURT_PIECE })
        {
            // The player count is passed over, so these types are held to every start value in
            // Table except that one. The ordinal comparison keeps the match independent of the
            // machine's language.
            foreach (var row in Table)
                if (!row[0].StartsWith("curVariant.noPlayers", StringComparison.Ordinal))
                    yield return [type, row[0], row[1]];
            foreach (var row in Unchanged)
                yield return [type, row[0], row[1]];
        }
    }

    [Theory]
    [MemberData(nameof(RuleRows))]
    public void Rule_table_sets_field(GT game, string field, string expected)
    {
        // Both sides are text, so one test body can check enums, numbers, flags, lists and maps
        // alike. Spelling and order count: Call Break's bonus multiplier must read "0.1", and its
        // three game targets must read "41, 31, 61" in that sequence.
        Assert.Equal(expected, Format(Read(VexaGame.NewGame(game), field)));
    }

    [Theory]
    [MemberData(nameof(StartRows))]
    public void Game_without_rules_keeps_start_value(GT game, string field, string expected)
    {
        // This catches a start value that has drifted even where each game with rules overwrites
        // it and RuleRows would still pass.
        Assert.Equal(expected, Format(Read(VexaGame.NewGame(game), field)));
    }

    [Fact]
    public void Standard_deck_shares_one_unmodifiable_list_under_all_suits_in_insertion_order()
    {
        var deck = VexaGame.NewGame(GT.SPADES).curVariant.deckCards!;
        // The sequence of the keys is compared too, not just their presence, so building the deck
        // with the suits in another order fails here.
        Assert.Equal([Suit.Color.Clubs, Suit.Color.Hearts, Suit.Color.Spades, Suit.Color.Diamonds], deck.Keys);
        // The four suits must hold the very same list object, not equal copies. Format relies on
        // this as well, since it recognises the standard deck by reference.
        Assert.All(deck.Values, l => Assert.Same(VexaDecks.DeckOrderStandard13, l));
        // Because one list serves all suits, a single edit would change every suit of every deck
        // that uses it. The cast reaches the Add method that the read-only type hides, and the
        // call must throw.
        Assert.Throws<NotSupportedException>(() => ((IList<int>)deck[Suit.Color.Clubs]).Add(99));
    }

    [Theory]
    [InlineData("DeckOrderStandard13", "2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 1")]
    [InlineData("DeckOrderTwentyeight", "7, 8, 12, 13, 10, 1, 9, 11")]
    [InlineData("DeckOrder325SpadesHearts", "7, 8, 9, 10, 11, 12, 13, 1")]
    [InlineData("DeckOrder325ClubsDiamonds", "8, 9, 10, 11, 12, 13, 1")]
    public void Deck_orders_run_weakest_first(string list, string faces)
    {
        // The list is found by name among the public static fields, so GetValue needs no instance.
        // A renamed field gives null from GetField and the case fails with an exception, not with
        // a mismatch.
        var value = typeof(VexaDecks).GetField(list)!.GetValue(null);
        // Faces are numbers, with 1 for the ace, 11 for the jack, 12 for the queen and 13 for the
        // king. Position sets the strength, not the number: the ace closes the standard list as
        // its strongest card, while in the Twentyeight list the nine and then the jack stand above
        // it.
        Assert.Equal(faces, Format(value));
    }

    [Theory]
    [InlineData(GT.DEHLA, 40)]
    [InlineData(GT.HEARTS, 26)]
    [InlineData(GT.TWENTY_NINE, 28)]
    [InlineData(GT.SPADES, 0)]
    [InlineData(GT.TARNEEB, 0)]
    public void Point_maps_add_up_over_the_deck(GT game, int total)
    {
        var v = VexaGame.NewGame(game).curVariant;
        int sum = 0;
        // Counting goes through the cards actually in the deck, so points mapped to a face the
        // deck lacks would not be counted. Dehla gives 4 tens at 10 = 40, Hearts gives 13 hearts
        // at 1 plus 13 for the queen of spades = 26, and Twenty-Nine gives 4 suits at 3 + 2 + 1 +
        // 1 = 28.
        foreach (var (suit, faces) in v.deckCards!)
            foreach (int face in faces)
                if (v.deckPoints!.TryGetValue(suit, out var m) && m.TryGetValue(face.ToString(CultureInfo.InvariantCulture), out int p)) sum += p;
        Assert.Equal(total, sum);
    }

    [Fact]
    public void Point_maps_share_inner_maps_as_built()
    {
        // The map is read once into a local because each read of the property builds a new outer
        // map, as the last check shows. Within one read, clubs and diamonds point to the same
        // inner map, so writing to one suit's points would change the other's.
        var dehla = VexaDecks.PointsDehla;
        Assert.Same(dehla[Suit.Color.Clubs], dehla[Suit.Color.Diamonds]);
        var hearts = VexaDecks.PointsHearts;
        Assert.Same(hearts[Suit.Color.Clubs], hearts[Suit.Color.Diamonds]);
        Assert.Empty(VexaDecks.PointsNone);
        // The key order is part of the expectation because Format prints entries in the order they
        // are enumerated, and the Twenty-Nine cells of Table spell them as 11, 9, 1, 10.
        Assert.Equal(["11", "9", "1", "10"], VexaDecks.SubPointsTwntyEightAllSuits.Keys);
        Assert.NotSame(VexaDecks.PointsDehla, VexaDecks.PointsDehla);
    }

    [Fact]
    public void Fresh_models_answer_the_bid_questions_from_their_start_values()
    {
        // No game has filled in this object. Its minimum bid starts at 0, so zero counts as a real
        // bid and not as a pass.
        var bid = new VexaBid();
        Assert.True(bid.isZeroBidSuckerGame);
        Assert.False(bid.isZeroPassAvailable);
        // The two names stand for the same value in each enum, so code that tests for one also
        // matches the other. A value prints under a single name, and Table spells it NA.
        Assert.Equal(VexaBid.BidSubsequentPlayers.NA, VexaBid.BidSubsequentPlayers.NOCHANGE);
        Assert.Equal(VexaBid.BidMaxSubsequentPlayers.NA, VexaBid.BidMaxSubsequentPlayers.NOCHANGE);
    }

    [Theory]
    [InlineData(GT.SPADES, true, false)]
    [InlineData(GT.CALL_BREAK, false, false)]
    [InlineData(GT.TARNEEB, false, true)]
    [InlineData(GT.DEHLA, true, false)]
    [InlineData(GT.TWENTY_NINE, false, true)]
    public void Zero_bid_meaning_per_game(GT game, bool zeroIsNil, bool zeroIsPass)
    {
        var bid = VexaGame.NewGame(game).bidding;
        // The two answers go with the game's lowest first bid. Spades starts at 0, so zero is a
        // bid to win nothing; Tarneeb starts at 7 and Twenty-Nine at 14, so zero can only be a
        // pass. Call Break starts at 1 and allows neither. Dehla has no bidding and simply shows
        // the start values.
        Assert.Equal(zeroIsNil, bid.isZeroBidSuckerGame);
        Assert.Equal(zeroIsPass, bid.isZeroPassAvailable);
    }

    /// <summary>
    /// Follows a dotted path one name at a time from the rule object. For "kotObjective.kotIs" it
    /// first fetches the kotObjective object and then reads kotIs from it. A null at the end of the
    /// path is returned as a value, but a null in the middle throws.
    /// </summary>
    private static object? Read(object root, string path)
    {
        object? cur = root;
        foreach (var part in path.Split('.'))
        {
            var t = cur!.GetType();
            // Fields are tried first and properties second, so a rule can change from one to the
            // other without an edit to Table. Only public instance members are seen; a misspelt
            // name matches neither and throws, so a wrong path cannot pass unnoticed.
            var f = t.GetField(part, BindingFlags.Public | BindingFlags.Instance);
            cur = f != null ? f.GetValue(cur) : t.GetProperty(part, BindingFlags.Public | BindingFlags.Instance)!.GetValue(cur);
        }
        return cur;
    }

    /// <summary>
    /// Gives the one spelling that the tables use for each kind of value. The order of the cases
    /// matters: text and dictionaries are also enumerable, so they must be caught before the
    /// general list case, which would otherwise split a string into characters.
    /// </summary>
    private static string Format(object? value)
    {
        switch (value)
        {
            // A missing value reads "none" while an empty list reads as empty text, so the two
            // stay distinct in the tables. The capitalised "None" in the preTrump row is something
            // else, the name of a suit value.
            case null:
                return "none";
            case string s:
                return s;
            case bool b:
                // Spelled out because a bool turns into "True" or "False" by default, which would
                // not match the lower-case cells.
                return b ? "true" : "false";
            case float f:
                // The invariant culture keeps the decimal point, so 0.1 does not become "0,1" on a
                // machine with other regional settings.
                return f.ToString(CultureInfo.InvariantCulture);
            case VexaCardPass pass:
                return pass.passWhere + " " + pass.noPassCards.ToString(CultureInfo.InvariantCulture);
            case Dictionary<Suit.Color, IReadOnlyList<int>> deck:
                // Decks are recognised by reference, not by content. A deck with equal faces in a
                // separate list reads "other" and fails its row, so the sharing of the lists is
                // checked for each game as well.
                if (deck.Count == 4 && deck.Values.All(l => ReferenceEquals(l, VexaDecks.DeckOrderStandard13))) return "std13";
                if (deck.Count == 4 && deck.Values.All(l => ReferenceEquals(l, VexaDecks.DeckOrderTwentyeight))) return "28";
                return "other";
            case Dictionary<Suit.Color, Dictionary<string, int>> points:
                // Each suit shrinks to its first letter, which stays unambiguous for C, H, S and
                // D. Dehla's clubs become C:{10:10}, face before points, and a map without suits
                // gives "{}". Nothing is sorted, so the cells must list suits and faces in the
                // maps' own order.
                return "{" + string.Join(",", points.Select(kv => kv.Key.ToString()[..1] + ":{" + string.Join(",", kv.Value.Select(e => e.Key + ":" + e.Value.ToString(CultureInfo.InvariantCulture))) + "}")) + "}";
            case IEnumerable list:
                // Each element goes back through Format, so a list of passes reads "LEFT 4, RIGHT
                // 4, ACROSS 4, NONE 0". The cast to object boxes numbers and enums so that one
                // method can take them all.
                return string.Join(", ", list.Cast<object>().Select(Format));
            case IFormattable fm:
                // Whole numbers and enums end up here; a null format gives an enum's name, such as
                // "ANTI_CLOCK", and a number's plain digits.
                return fm.ToString(null, CultureInfo.InvariantCulture);
            default:
                return value.ToString() ?? "";
        }
    }
}
