/*
 * Checks the state a game holds around the play itself: its message queues, seats, round records
 * and the texts drawn from them. Tests start from a fresh local game made by the fixture, then set
 * fields on the game, the seats or the current round's stats and read back what the model derives.
 * Online behaviour is reached by switching the static Game.gameMode after the game has started,
 * since StartGame sets it to LOCAL. Per-round stats exist once Round.NewRound has run, so bids and
 * tricks are filled in after that.
 */
using GT = CardTable.GamesDatabase.GameType;
using static CardTable.App.Tests.GameRules.EngineFixture;

namespace CardTable.App.Tests.GameRules;

[Collection("Engine")]
public class GameModelTests : IDisposable
{
    /// <summary>
    /// xUnit calls this after each test. StartGame resets the mode but not the group id, so a group
    /// left here would leak into later tests.
    /// </summary>
    public void Dispose()
    {
        Game.gameMode = Game.GameMode.LOCAL;
        Game.groupId = null;
    }

    /// <summary>
    /// Puts one entry in each list that a full clear has to empty, so a list skipped by the clear
    /// shows up as non-empty.
    /// </summary>
    private static void FillQueues(Game game)
    {
        game.queueCards.Add(new MLPCard());
        game.queueBids.Add(new MLPBid());
        game.queueTrumpSelection.Add(new MLPTrump());
        game.queueDeck.Add(new MLPDeck());
        game.queueRoundSummary.Add(new RndSumFeedModel());
        game.chatMsgs.Add(new ChatMsg("hello"));
    }

    [Fact]
    public void Full_clear_empties_every_queue_and_releases_the_game()
    {
        var game = StartGame(GT.SPADES);
        NewRound();
        DealInDeckOrder();
        FillQueues(game);
        game.isExecQueuedMsg = true;
        game.markedGameOver = true;
        game.deckUniversalIndex = 5;
        Game.gameIsInProgress = true;
        game.players[1].playID = "remote";
        // Held in locals because the clear empties game.players, and the test still has to see
        // that the seat and team objects were reset themselves.
        var player = game.players[1];
        var team = game.teams[0];

        game.ClearData(GameScreenClearType.Full);
        Assert.Empty(game.queueCards);
        Assert.Empty(game.queueBids);
        Assert.Empty(game.queueTrumpSelection);
        Assert.Empty(game.queueDeck);
        Assert.Empty(game.queueRoundSummary);
        Assert.Empty(game.chatMsgs);
        Assert.False(game.isExecQueuedMsg);
        Assert.False(game.markedGameOver);
        Assert.False(Game.gameIsInProgress);
        Assert.Equal(-1, game.deckUniversalIndex);
        Assert.Empty(game.players);
        Assert.Empty(game.rounds);
        Assert.Empty(team.players);
        Assert.Null(Game.curGame);
        Assert.Null(Round.curRound);
        Assert.Null(player.playID);
        Assert.Empty(player.plRoundStats);
    }

    private sealed class FailingView : ICardView
    {
        public int released;
        public void LoadFace(Card card) { }
        public void SetActive(bool active) { }
        public void PlaceOnDealerPile(Card card, int siblingIndex) { }
        /// <summary>
        /// Counts before throwing, so the test can tell that the release was attempted even though
        /// it failed.
        /// </summary>
        public void Release(Card card) { released++; throw new InvalidOperationException("view gone"); }
    }

    [Fact]
    public void Full_clear_finishes_every_step_when_one_fails()
    {
        var game = StartGame(GT.DEHLA);
        NewRound();
        FillQueues(game);
        // Plants two separate failures: a null seat among the players and a card view that throws
        // on release. The clear has to log them and still reach its last step, letting go of
        // Game.curGame.
        game.players.Insert(1, null!);
        var view = new FailingView();
        Round.curRound!.cards[0].view = view;
        // The counter is static and may already be above zero from other tests, so the check is
        // for growth and not for a fixed number.
        int before = TQAnalytics.exceptionsCount;

        game.ClearData(GameScreenClearType.Full);
        Assert.True(TQAnalytics.exceptionsCount > before);
        Assert.Equal(1, view.released);
        Assert.Empty(game.players);
        Assert.Empty(game.rounds);
        Assert.Empty(game.queueRoundSummary);
        Assert.Null(Game.curGame);
    }

    [Fact]
    public void Redeal_replaces_only_the_current_round_record()
    {
        var game = StartGame(GT.SPADES);
        Round.NewRound();
        Stats(0).bidNum = 4;
        Round.NewRound();
        Stats(0).bidNum = 6;
        // A redeal swaps the record of round 2 for a fresh one, whose bid is -1 for "not bid yet".
        // The record of round 1 keeps its bid of 4, and no round is added.
        game.ClearData(GameScreenClearType.ReDeal);
        var stats = game.players[0].plRoundStats;
        Assert.Equal(2, stats.Count);
        Assert.Equal(4, stats[0].bidNum);
        Assert.Equal(-1, stats[1].bidNum);
        Assert.Equal(2, game.rounds.Count);
    }

    [Fact]
    public void Creating_again_only_clears_players_and_teams()
    {
        var game = StartGame(GT.DEHLA);
        var p0 = game.players[0];
        p0.name = "Asha";
        // StartGame has already made the seats and teams, so this second call has to reuse the
        // objects: the same seat 0 remains, with its name intact.
        Team.CreateTeams();
        Player.CreatePlayers();
        Assert.Equal(4, game.players.Count);
        Assert.Equal(2, game.teams.Count);
        Assert.Same(p0, game.players[0]);
        Assert.Equal("Asha", p0.name);
    }

    private static MLPDeck Deck(int round, int deckIndex, IEnumerable<int>? cards = null) =>
        new() { round = round, deckIndex = deckIndex, dealerIndex = 0, cards = (cards ?? Enumerable.Range(0, 52)).ToList() };

    [Fact]
    public void Next_deck_takes_the_newest_of_this_round_online_only()
    {
        var game = StartGame(GT.SPADES);
        Round.NewRound();
        // The current round is 1. Index 5 must win over 4, which was queued later, and over 9,
        // which belongs to round 2.
        game.queueDeck.AddRange([Deck(1, 3), Deck(1, 5), Deck(2, 9), Deck(1, 4)]);
        Assert.Null(game.NextDeckObj());
        Game.gameMode = Game.GameMode.FirePlay;
        Assert.True(game.HaveNextDeck());
        var d = game.NextDeckObj();
        Assert.Equal(5, d!.deckIndex);
        Assert.Equal(5, game.deckUniversalIndex);
        Assert.Same(d, game.curDeckObj);
        // Taking deck 5 moved deckUniversalIndex to 5, so the decks 3 and 4 still queued for this
        // round are too old to be used.
        Assert.Null(game.NextDeckObj());
        game.CleanOldDecks();
        Assert.Equal([9], game.queueDeck.Select(x => x.deckIndex));
    }

    [Theory]
    [InlineData(51)]
    [InlineData(53)]
    public void Received_deck_that_is_not_a_permutation_is_refused(int count)
    {
        var game = StartGame(GT.SPADES);
        Round.NewRound();
        Game.gameMode = Game.GameMode.FirePlay;
        game.queueDeck.Add(Deck(1, 2));
        // The bad deck has the higher index, so it is tried first. With a count of 51 the card 51
        // is missing; with 53 the modulo repeats card 0.
        game.queueDeck.Add(Deck(1, 3, Enumerable.Range(0, count).Select(i => i % 52)));
        Assert.Equal(Game.DeckTakeResult.Refused, game.TakeNextDeck(out var refused));
        Assert.Null(refused);
        // A refusal leaves the index at -1. Had it moved to 3, the good deck with index 2 would
        // count as old and could not be taken next.
        Assert.Equal(-1, game.deckUniversalIndex);
        Assert.Equal(Game.DeckTakeResult.Taken, game.TakeNextDeck(out var taken));
        Assert.Equal(2, taken!.deckIndex);
    }

    [Fact]
    public void Clean_ups_drop_records_of_earlier_rounds()
    {
        var game = StartGame(GT.SPADES);
        Round.NewRound();
        Round.NewRound();
        game.queueCards.AddRange([new MLPCard { round = 1 }, new MLPCard { round = 2 }]);
        game.queueBids.AddRange([new MLPBid { round = 1 }, new MLPBid { round = 2 }, new MLPBid { round = 3 }]);
        game.queueTrumpSelection.AddRange([new MLPTrump { round = 2 }, new MLPTrump { round = 3 }]);
        game.queueRoundSummary.AddRange([new RndSumFeedModel { rd = 2 }, new RndSumFeedModel { rd = 3 }]);
        // The current round is 2, and the limits differ: cards and bids of the current round are
        // kept, while trumps and summaries of round 2 go too and just those of round 3 stay.
        game.CleanOldRoundCards();
        game.CleanOldRoundBids();
        game.CleanOldTrumps();
        game.CleanOldRoundSummary();
        Assert.Equal([2], game.queueCards.Select(m => m.round));
        Assert.Equal([2, 3], game.queueBids.Select(m => m.round));
        Assert.Equal([3], game.queueTrumpSelection.Select(m => m.round));
        Assert.Equal([3], game.queueRoundSummary.Select(m => m.rd));
    }

    [Fact]
    public void Received_move_finds_its_card_in_the_current_round()
    {
        StartGame(GT.SPADES);
        NewRound();
        // The ace ranks high in gameVal, 12, though its imgVal is 1, so the move must be matched
        // by gameVal. A suit with no such card in the round gives null.
        var move = new MLPCard { suit = (int)Suit.Color.Hearts, gameVal = 12 };
        Assert.Same(C("HA"), move.card());
        Assert.Null(new MLPCard { suit = (int)Suit.Color.Joker, gameVal = 0 }.card());
    }

    /// <summary>
    /// No group, null or empty, adds no path prefix yet counts as private. The "public" names are
    /// recognised in either letter case, while the path keeps the case it was given.
    /// </summary>
    [Theory]
    [InlineData(null, "", true)]
    [InlineData("", "", true)]
    [InlineData("public11", "groups/public11/", false)]
    [InlineData("PUBLIC2", "groups/PUBLIC2/", false)]
    [InlineData("family", "groups/family/", true)]
    public void Play_group_paths(string? group, string prefix, bool isPrivate)
    {
        Game.groupId = group;
        Assert.Equal(prefix, Game.GroupPrefixPath);
        Assert.Equal(isPrivate, Game.IsPrivateGroupGame());
    }

    [Theory]
    [InlineData(0, "local")]
    [InlineData(1, "gplay")]
    [InlineData(2, "fire")]
    [InlineData(3, "aple")]
    [InlineData(4, "Unkn")]
    public void Mode_names(int mode, string name) => Assert.Equal(name, Game.GameModeStr((Game.GameMode)mode));

    [Fact]
    public void Online_humans_and_kicks()
    {
        var game = StartGame(GT.DEHLA);
        // Switched after StartGame, which would set the mode back to LOCAL.
        Game.gameMode = Game.GameMode.FirePlay;
        var p = game.players[2];
        p.playID = "u2";
        p.mlpInfo = true;
        p.name = "Ravi";
        Assert.True(p.isHuman);
        Assert.True(p.FullyJoined());
        Assert.Equal(1, game.remotePlayersCount);
        Assert.Same(p, game.playerObjWithID("u2"));
        Assert.Equal("MPG", Game.category);
        p.KickOut(true);
        p.RestoreBot(true);
        Assert.Null(p.playID);
        Assert.False(p.mlpInfo);
        // The default name counts from 1, so the seat with index 2 becomes "Player 3" again.
        Assert.Equal("Player 3", p.name);
        Assert.True(p.isBot);
        // Kicks a seat that no remote player holds; the test passes if this does not throw.
        game.players[1].KickOut(true);
    }

    [Fact]
    public void Ad_trick_and_coin_price_fall_back_without_a_game()
    {
        // An earlier test may have left a game behind, and the value 4 is the answer for when
        // there is none.
        Game.curGame?.ClearData(GameScreenClearType.Full);
        Assert.Equal(4, Game.TrickForAdLoad());
    }

    [Fact]
    public void Round_stats_copy_to_and_from_the_wire_record()
    {
        var stats = new RoundStats
        {
            bidNum = 5, isBidBlind = true, reachedTarget = true, handsNum = 6, objKotStatus = EndRoundUtils.ObjectiveKotStatus.UNREACHABLE,
            scrapPoints = 20, basicPoints = 50.5f, bonusPoints = 1, penaltyPoints = 2, bagsPenalty = 100,
        };
        var record = stats.GenerateFeedModel();
        Assert.Equal((5, true, true, 6, 3, 20, 50.5f, 1f, 2f, 100f), (record.bn, record.ib, record.rt, record.hn, record.ks, record.sp, record.bc, record.bs, record.py, record.bg));
        var copy = new RoundStats();
        copy.LoadFeedModel(record);
        Assert.Equivalent(stats, copy);
        // A new record starts at -1, because 0 is a real bid and must stay distinct from no bid.
        Assert.Equal(-1, new PlrTeamSumFeedModel().bn);
        // System.Text.Json skips public fields unless told otherwise. The exact string pins the
        // short names and their order, so renaming or moving a field of the record fails here.
        var json = System.Text.Json.JsonSerializer.Serialize(record, new System.Text.Json.JsonSerializerOptions { IncludeFields = true });
        Assert.Equal("{\"bn\":5,\"ib\":true,\"rt\":true,\"hn\":6,\"ks\":3,\"sp\":20,\"bc\":50.5,\"bs\":1,\"py\":2,\"bg\":100}", json);
    }

    // game, bid, blind -> round summary text
    [Theory]
    [InlineData(GT.TARNEEB, 0, false, "Pass")]
    [InlineData(GT.TARNEEB, 8, false, "8")]
    [InlineData(GT.SPADES, 0, true, "00")]
    [InlineData(GT.SPADES, 0, false, "0")]
    [InlineData(GT.SPADES, -1, false, "-1")]
    public void Round_summary_bid_text(GT type, int bid, bool blind, string text)
    {
        // The text depends on the game type being played: a bid of 0 reads "Pass" in Tarneeb but
        // "0" in Spades, or "00" when bid blind.
        StartGame(type);
        Assert.Equal(text, new RoundStats { bidNum = bid, isBidBlind = blind }.roundSumBidTxt);
    }

    [Fact]
    public void Seat_texts_follow_bidding()
    {
        var game = StartGame(GT.SPADES);
        var round = NewRound();
        DealInDeckOrder();
        var p = game.players[0];
        Assert.Equal("?", p.BidString);
        Assert.Equal("Bid: ?", p.bidText);
        Stats(0).bidNum = 0;
        Stats(0).isBidBlind = true;
        Assert.Equal("00", p.BidString);
        // The other three bids complete the bidding, which changes the seat text from the bid
        // alone to tricks taken / bid.
        for (int i = 1; i < 4; i++) Stats(i).bidNum = 3;
        Assert.True(round.isBiddingComplete);
        Stats(0).handsNum = 2;
        Assert.Equal("2 / 00", p.bidText);

        StartGame(GT.TARNEEB);
        NewRound();
        DealInDeckOrder();
        Stats(0).bidNum = 8;
        Stats(1).bidNum = 0;
        Stats(2).bidNum = 0;
        Stats(3).bidNum = 0;
        Stats(2).handsNum = 3;
        // Seat 2 bid 0 but shows the 8 of its partner, seat 0, beside the side's 3 tricks. Seat 1,
        // on the other side, shows tricks alone.
        Assert.Equal("3 / 8", Game.curGame!.players[2].bidText);
        Assert.Equal("0", Game.curGame.players[1].bidText);

        StartGame(GT.DEHLA);
        NewRound();
        Stats(0).scrapPoints = 10;
        Stats(2).scrapPoints = 20;
        // Dehla shows card points of the partnership: 10 from seat 0 and 20 from seat 2.
        Assert.Equal("30", Game.curGame!.players[0].bidText);
    }

    // game, bid, tricks, card points -> strategy
    [Theory]
    [InlineData(GT.SPADES, 0, 0, 0, VexaStrategy.PlayerMove.LOOSE_HANDS)]
    [InlineData(GT.SPADES, 0, 1, 0, VexaStrategy.PlayerMove.EARN_HANDS)]
    [InlineData(GT.SPADES, 3, 0, 0, VexaStrategy.PlayerMove.EARN_HANDS)]
    [InlineData(GT.CALL_BREAK, 0, 0, 0, VexaStrategy.PlayerMove.EARN_HANDS)]
    [InlineData(GT.DEHLA, -1, 0, 0, VexaStrategy.PlayerMove.LOOSE_POINTS)]
    [InlineData(GT.HEARTS, 0, 0, 0, VexaStrategy.PlayerMove.EARN_POINTS)]
    [InlineData(GT.TWENTY_NINE, 0, 0, 0, VexaStrategy.PlayerMove.EARN_POINTS)]
    public void Computer_aim_for_the_round(GT type, int bid, int tricks, int points, VexaStrategy.PlayerMove aim)
    {
        var game = StartGame(type);
        Round.NewRound();
        // Must be set before BuildPlayersStrategy, which reads them. In Spades a bid of 0 means
        // avoiding tricks until one is taken; with 1 trick the aim turns to winning them. In call
        // break a 0 bid has no such effect.
        Stats(0).bidNum = bid;
        Stats(0).handsNum = tricks;
        Stats(0).scrapPoints = points;
        Player.BuildPlayersStrategy();
        Assert.Equal(aim, game.players[0].primStrategy);
    }
}
