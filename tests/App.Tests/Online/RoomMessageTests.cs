/*
 * Checks the room's binary message format from both ends. Messages made by the MLPMessage
 * composers are measured and read back, while the nested Bytes builder writes raw ones, including
 * broken ones that no composer would produce. MLPMessage.Read is called directly to check its
 * status and fields, and Receive passes bytes to the multiplayer instance to see what ends up in
 * the game's queues, names and chat. The constructor builds a fresh static game and fixes the
 * clock before each test, so exact times and seats can be asserted.
 */
using System.Buffers.Binary;
using System.Text;
using CardTable.App.Tests.Core;

namespace CardTable.App.Tests.Online;

/// <summary>
/// The games-service room's binary messages on byte arrays: what each composer writes, the checked read
/// (cut, oversized and negative lengths refused with a log line), and what the receive side hands the table.
/// </summary>
[Collection("Engine")]
public sealed class RoomMessageTests : CoreTestBase
{
    /// <summary>
    /// Fixed so that the time field of a composed message has one exact expected value.
    /// </summary>
    private static readonly DateTime Now = new(2024, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// xUnit constructs the class anew for each test, so the static game is rebuilt each time. The
    /// game type is set before the system and the game are set up, and the teams and players come
    /// after the game they belong to.
    /// </summary>
    public RoomMessageTests()
    {
        Clock.SetFixed(Now);
        TQCardsSetup.gameTypePlay = GamesDatabase.GameType.DEHLA;
        Game.SetupVexaSystem();
        Game.NewGame();
        Team.CreateTeams();
        Player.CreatePlayers();
        Game.gameMode = Game.GameMode.GoglPlay;
    }

    private static Game G => Game.curGame!;

    /// <summary>Builds a message by hand, as another device would send it.</summary>
    private sealed class Bytes
    {
        private readonly MemoryStream ms = new();
        private readonly BinaryWriter w;

        /// <summary>
        /// Writes the 20-byte prefix: a 4-byte header, an 8-byte time, a 4-byte type and a 4-byte
        /// seat. The header can be overridden to test its check.
        /// </summary>
        public Bytes(int type, int seat = 1, int header = TQGoglMultiplayer.Header)
        {
            w = new BinaryWriter(ms, Encoding.UTF8, true);
            w.Write(header);
            w.Write(1234.5);
            w.Write(type);
            w.Write(seat);
        }

        public Bytes I(params int[] values)
        {
            foreach (var v in values) w.Write(v);
            return this;
        }

        public Bytes B(byte b)
        {
            w.Write(b);
            return this;
        }

        /// <summary>
        /// Writing a char array gives bare UTF-8 bytes. Writing a string would put a length in
        /// front, and the tests need to state that length themselves, often wrongly.
        /// </summary>
        public Bytes Chars(string s)
        {
            w.Write(s.ToCharArray());
            return this;
        }

        public byte[] Done()
        {
            // The writer is flushed first so that the array holds everything written so far.
            w.Flush();
            return ms.ToArray();
        }
    }

    /// <summary>
    /// BinaryWriter stores numbers in little-endian order, so the tests read them the same way.
    /// </summary>
    private static int Int(byte[] b, int at) => BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at));

    private void Receive(byte[] data, string sender = "peer-2") =>
        TQGoglMultiplayer.curInstance.OnRealTimeMessageReceived(true, sender, data);

    // --- composing ---

    [Fact]
    public void Composed_message_starts_with_header_time_type_and_seat_and_has_no_bytes_beyond_its_payload()
    {
        // Seat 2 is chosen because it differs from 0 and -1, so the seat field cannot match by
        // accident.
        G.localPlayer = G.players[2];
        var bytes = MLPMessage.ComposePositionSelected(3, 99.25);

        Assert.Equal(MLPMessage.PrefixLength + 4 + 8, bytes.Length);
        Assert.Equal(1001, Int(bytes, 0));
        // The time field counts milliseconds from 1 August 2016 UTC. It starts at byte 4, the type
        // at 12, the seat at 16 and the payload at 20.
        double expected = (Now - new DateTime(2016, 8, 1, 0, 0, 0, DateTimeKind.Utc)).TotalMilliseconds;
        Assert.Equal(expected, BinaryPrimitives.ReadDoubleLittleEndian(bytes.AsSpan(4)));
        Assert.Equal((int)MLPMessage.RealTimeEnum.PositionSelected, Int(bytes, 12));
        Assert.Equal(2, Int(bytes, 16));
        Assert.Equal(3, Int(bytes, 20));
        Assert.Equal(99.25, BinaryPrimitives.ReadDoubleLittleEndian(bytes.AsSpan(24)));
    }

    [Fact]
    public void Without_a_local_player_the_sender_seat_is_minus_one()
    {
        G.localPlayer = null;
        Assert.Equal(-1, Int(MLPMessage.ComposeTrumpSelected(2), 16));
    }

    /// <summary>
    /// The composers are wrapped in functions because xUnit reads member data before it runs the
    /// constructor that builds the game. "héllo" has 5 characters but 6 UTF-8 bytes, as é takes
    /// two, and one length byte comes before them.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, int> Composers() => new()
    {
        { "trump", () => MLPMessage.ComposeTrumpSelected(3), MLPMessage.PrefixLength + 8 },
        { "chat", () => MLPMessage.ComposeChatMessage("héllo"), MLPMessage.PrefixLength + 1 + 6 },
    };

    [Theory]
    [MemberData(nameof(Composers))]
    public void Each_composer_writes_exactly_its_fields(string what, Func<byte[]> compose, int length)
    {
        Assert.True(compose().Length == length, what);
    }

    /// <summary>
    /// The empty text and the 255-character one are the two ends of what the length byte can hold.
    /// The others mix in characters of several bytes and a surrogate pair.
    /// </summary>
    public static TheoryData<string> ChatTexts() => new() { "", "Well played!", "नमस्ते", "ok 👍 ok", new string('x', 255) };

    [Theory]
    [MemberData(nameof(ChatTexts))]
    public void Composed_chat_reads_back_to_the_same_text(string text)
    {
        var status = MLPMessage.Read(MLPMessage.ComposeChatMessage(text), 0, out var m, out var fault);
        Assert.Equal(MLPMessage.ReadStatus.Ok, status);
        Assert.Null(fault);
        Assert.Equal(text, m.text);
    }

    [Fact]
    public void A_chat_longer_than_its_length_byte_is_cut_to_255_characters_never_inside_a_pair()
    {
        // The emoji takes two UTF-16 units, at indexes 254 and 255. A plain cut at 255 would keep
        // half of it, so the whole pair goes and 254 characters remain.
        string text = new string('a', 254) + "👍" + "tail";
        MLPMessage.Read(MLPMessage.ComposeChatMessage(text), 0, out var m, out _);
        Assert.Equal(new string('a', 254), m.text);

        MLPMessage.Read(MLPMessage.ComposeChatMessage(new string('b', 300)), 0, out m, out _);
        Assert.Equal(255, m.text.Length);
    }

    [Fact]
    public void Deck_and_move_carry_the_round_list_and_the_card()
    {
        // A round with cards has to exist first, because both the deck and the move are composed
        // from it.
        Assert.NotNull(Round.NewRound());
        Assert.True(Round.curRound!.CreateCards());
        var deck = MLPMessage.ComposeCardsDeck();
        Assert.Equal(MLPMessage.PrefixLength + 4 + 4 * G.stpTotalCards, deck.Length);
        // The second argument is the number of cards a deck message must hold. Tests of other
        // message types pass 0.
        Assert.Equal(MLPMessage.ReadStatus.Ok, MLPMessage.Read(deck, G.stpTotalCards, out var d, out _));
        Assert.Equal(1, d.round);
        Assert.Equal(Round.curRound.cards.Select(c => c.cleanDeckIndex), d.cards);

        var card = Round.curRound.cards[5];
        Assert.Equal(MLPMessage.ReadStatus.Ok, MLPMessage.Read(MLPMessage.ComposeMakeMove(card), 0, out var mv, out _));
        // The round is 1 and the trick 0, since the test starts a round but no trick.
        Assert.Equal(((int)card.suit, card.gameVal, 1, 0), (mv.suit, mv.gameVal, mv.round, mv.trick));
    }

    [Fact]
    public void Welcome_carries_the_games_service_name_and_the_stored_welcome_text()
    {
        LAuthPlayGames.StorePlayCenterData("Ravi", "gp-1");
        TQStorage.setWelcomeMsg("Namaste सब");
        var bytes = MLPMessage.ComposeWelcomeMessage();
        // After the prefix come a 4-byte name length, the 4 bytes of "Ravi", a 4-byte text length
        // and the text's UTF-8 bytes.
        Assert.Equal(MLPMessage.PrefixLength + 4 + 4 + 4 + Encoding.UTF8.GetByteCount("Namaste सब"), bytes.Length);
        Assert.Equal(MLPMessage.ReadStatus.Ok, MLPMessage.Read(bytes, 0, out var m, out _));
        Assert.Equal("Ravi", m.name);
        Assert.Equal("Namaste सब", m.welcome);
        // The stored name is static and would otherwise be seen by later tests.
        LAuthPlayGames.ResetForTests();
    }

    // --- reading ---

    public static TheoryData<string, byte[]> Malformed() => new()
    {
        { "empty", Array.Empty<byte>() },
        { "header only", new Bytes(0).Done()[..4] },
        { "prefix cut", new Bytes(41).Done()[..15] },
        { "move cut", new Bytes(41).I(1, 2, 3).Done() },
        { "position without time", new Bytes(0).I(2).Done() },
        { "welcome name longer than the bytes", new Bytes(11).I(500).Chars("Ann").Done() },
        { "welcome negative length", new Bytes(11).I(-3).Done() },
        { "welcome text cut", new Bytes(11).I(3).Chars("Ann").I(4).Chars("hi").Done() },
        { "welcome multi-byte name cut", new Bytes(11).I(3).Done().Concat(Encoding.UTF8.GetBytes("नम")[..5]).ToArray() },
        { "chat cut", new Bytes(51).B(10).Chars("short").Done() },
        { "chat length only", new Bytes(51).Done() },
        { "deck short", new Bytes(21).I(1, 0, 1, 2).Done() },
        { "trump without suit", new Bytes(31).I(1).Done() },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_message_is_refused_with_a_reason(string what, byte[] data)
    {
        // Expecting 40 cards makes the "deck short" case fail, as it has a round and just three
        // card values.
        var status = MLPMessage.Read(data, 40, out _, out var fault);
        Assert.True(status == MLPMessage.ReadStatus.Malformed, what + ": " + status);
        Assert.False(string.IsNullOrEmpty(fault));
    }

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_message_changes_nothing_and_leaves_one_log_line(string what, byte[] data)
    {
        // With a local player set, nothing but the refusal itself can explain why the queues,
        // names and chat stay empty.
        G.localPlayer = G.players[0];
        Receive(data);
        Assert.True(G.queueCards.Count == 0 && G.queueDeck.Count == 0 && G.queueTrumpSelection.Count == 0 && G.mapIDToName.Count == 0, what);
        Assert.Empty(G.chatMsgs);
        Assert.Single(lines, l => l.line.StartsWith("TQM: ORTMR: Refused", StringComparison.Ordinal));
        // The bad bytes are turned away by checks, not by an exception that gets reported.
        Assert.Equal(0, TQAnalytics.exceptionsCount);
    }

    [Fact]
    public void Bytes_after_the_payload_are_ignored_as_older_senders_sent_them()
    {
        // A move's payload has a fixed size of four integers, so the reader can stop there and
        // leave the 64 extra bytes alone.
        var data = new Bytes(41).I(2, 3, 1, 7).Done().Concat(new byte[64]).ToArray();
        Assert.Equal(MLPMessage.ReadStatus.Ok, MLPMessage.Read(data, 0, out var m, out _));
        Assert.Equal((2, 3, 1, 7), (m.round, m.trick, m.suit, m.gameVal));
    }

    [Fact]
    public void A_wrong_header_or_an_unknown_type_is_not_malformed()
    {
        // The payload is complete and just the header differs, so the status shows which check
        // answered.
        Assert.Equal(MLPMessage.ReadStatus.HeaderError, MLPMessage.Read(new Bytes(41, header: 7).I(1, 2, 3, 4).Done(), 0, out _, out _));
        Assert.Equal(MLPMessage.ReadStatus.UnknownType, MLPMessage.Read(new Bytes(99).Done(), 0, out _, out _));
        // A type without a name is shown as its number.
        Assert.Equal("99", MLPMessage.TypeName(99));
    }

    // --- receiving ---

    [Fact]
    public void Received_move_trump_and_deck_are_queued_on_the_game()
    {
        Receive(new Bytes(41).I(2, 5, 3, 8).Done());
        Receive(new Bytes(31).I(9, 1).Done());
        // The deck is reversed so that a receiver that sorted the cards or filled in a default
        // order would be caught.
        var deck = Enumerable.Range(0, G.stpTotalCards).Reverse().ToArray();
        Receive(new Bytes(21).I(4).I(deck).Done());

        var move = Assert.Single(G.queueCards);
        Assert.Equal((2, 5, 3, 8), (move.round, move.trick, move.suit, move.gameVal));
        var trump = Assert.Single(G.queueTrumpSelection);
        // The message said round 9, but the queued selection has round 0: the suit is what carries
        // over.
        Assert.Equal((0, 1), (trump.round, trump.suit));
        var d = Assert.Single(G.queueDeck);
        Assert.Equal(deck, d.cards);
        // A deck message holds a round and the cards, so the other indexes stay 0.
        Assert.Equal((4, 0, 0, 0), (d.round, d.dealerIndex, d.masterIndex, d.deckIndex));
    }

    [Fact]
    public void Received_welcome_names_the_sender_once_and_chat_goes_to_the_sender_seat()
    {
        G.localPlayer = G.players[0];
        Receive(new Bytes(11).I(5).Chars("Meena").I(2).Chars("hi").Done(), "peer-9");
        // A second welcome from the same peer adds another "Joined" line, but the name recorded
        // first stays.
        Receive(new Bytes(11).I(4).Chars("Ravi").I(0).Done(), "peer-9");
        Assert.Equal("Meena", G.mapIDToName["peer-9"]);
        Assert.Equal(new[] { "Meena Joined", "Ravi Joined" }, G.chatMsgs.Select(c => c.msg));

        // Chat is credited by the seat in the prefix, here 2, and not by the peer id that
        // delivered it.
        Receive(new Bytes(51, seat: 2).B(11).Chars("Well played").Done());
        Assert.Contains(G.chatMsgs, c => c.msg == "Well played" && c.sender == G.players[2].name);
    }

    [Fact]
    public void Peers_connecting_seat_no_placeholder()
    {
        // Copied with ToList because a lazy query would read the ids after the call and compare
        // them with themselves.
        var before = G.players.Select(p => p.playID).ToList();
        TQGoglMultiplayer.curInstance.OnPeersConnected(new[] { "p-1", "p-2" });
        Assert.Equal(before, G.players.Select(p => p.playID));
        Assert.DoesNotContain(G.players, p => p.playID == "playID" || p.name == "plr");
    }

    [Fact]
    public void Leaving_the_room_mode_ends_the_room_game_and_turns_local()
    {
        // The constructor has put the game in room mode, so both the flag and the mode have
        // something to change from.
        TQGoglMultiplayer.gameIsInProgress = true;
        TQMultiplayer.ClearAndLeave(PlayerLeaveMethod.BySelf, false);
        Assert.False(TQGoglMultiplayer.gameIsInProgress);
        Assert.Equal(Game.GameMode.LOCAL, Game.gameMode);
    }
}
