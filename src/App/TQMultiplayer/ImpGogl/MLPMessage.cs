using System.Buffers.Binary;
using System.Globalization;
using System.Text;

namespace CardTable;

/// <summary>
/// The binary messages of a games-service room. Every message starts with the header, the send time, the
/// message type and the sender's seat; the payload follows by type. Numbers are little-endian and texts are
/// UTF-8 characters preceded by their character count. A composed message is exactly the bytes written.
/// </summary>
public static class MLPMessage
{
    public enum RealTimeEnum
    {
        PositionSelected = 0,
        WelcomeMsg = 11,
        CardsDeck = 21,
        TrumpSelected = 31,
        Move = 41,
        Chat = 51,
    }

    /// <summary>The start of the time carried by every message.</summary>
    public static readonly DateTime TimeOrigin = new(2016, 8, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>The bytes before the payload: header, time, type and sender seat.</summary>
    public const int PrefixLength = 4 + 8 + 4 + 4;

    private static readonly UTF8Encoding Utf8 = new(false, false);

    /// <summary>Milliseconds since <see cref="TimeOrigin"/>.</summary>
    public static double CurrentTime() => (Clock.UtcNow - TimeOrigin).TotalMilliseconds;

    // --- composing ---

    public static byte[] ComposeWelcomeMessage()
    {
        var (stream, w) = Begin(RealTimeEnum.WelcomeMsg);
        WriteText(w, LAuthPlayGames.PlayerName() ?? "");
        WriteText(w, TQStorage.welcomeMsg());
        return Finish(stream, w);
    }

    public static byte[] ComposePositionSelected(int position, double selTime)
    {
        var (stream, w) = Begin(RealTimeEnum.PositionSelected);
        w.Write(position);
        w.Write(selTime);
        return Finish(stream, w);
    }

    /// <summary>The game's round count, then the clean deck index of every card of the current round in list order.</summary>
    public static byte[] ComposeCardsDeck()
    {
        var (stream, w) = Begin(RealTimeEnum.CardsDeck);
        int rounds = Game.curGame?.rounds.Count ?? 0;
        w.Write(rounds);
        var cards = Round.curRound?.cards;
        int count = cards?.Count ?? 0;
        for (int i = 0; i < count; i++) w.Write(cards![i].cleanDeckIndex);
        TQLog.Debug("ComposeCardsDeck(): Rounds: " + N(rounds) + " Cards: " + N(count));
        return Finish(stream, w);
    }

    public static byte[] ComposeTrumpSelected(int trump)
    {
        var (stream, w) = Begin(RealTimeEnum.TrumpSelected);
        w.Write(Game.curGame?.rounds.Count ?? 0);
        w.Write(trump);
        return Finish(stream, w);
    }

    /// <summary>The game's round count, the current round's trick count, then the card's suit and game value.</summary>
    public static byte[] ComposeMakeMove(Card card)
    {
        var (stream, w) = Begin(RealTimeEnum.Move);
        int rounds = Game.curGame?.rounds.Count ?? 0;
        int tricks = Round.curRound?.tricks.Count ?? 0;
        w.Write(rounds);
        w.Write(tricks);
        w.Write((int)card.suit);
        w.Write(card.gameVal);
        TQLog.Debug("ComposeMakeMove(): Rounds: " + N(rounds) + " Tricks: " + N(tricks) + " Suit: " + card.suit + " Val: " + N(card.gameVal));
        return Finish(stream, w);
    }

    /// <summary>The length travels in one byte, so a longer text is cut to its first 255 characters (never
    /// inside a surrogate pair).</summary>
    public static byte[] ComposeChatMessage(string msg)
    {
        var (stream, w) = Begin(RealTimeEnum.Chat);
        msg ??= "";
        if (msg.Length > byte.MaxValue)
        {
            int cut = byte.MaxValue;
            if (char.IsHighSurrogate(msg[cut - 1])) cut--;
            msg = msg[..cut];
        }
        w.Write((byte)msg.Length);
        w.Write(msg.ToCharArray());
        return Finish(stream, w);
    }

    private static (MemoryStream, BinaryWriter) Begin(RealTimeEnum type)
    {
        var stream = new MemoryStream();
        var w = new BinaryWriter(stream, Utf8, true);
        w.Write(TQGoglMultiplayer.Header);
        w.Write(CurrentTime());
        w.Write((int)type);
        w.Write(Game.curGame?.localPlayer?.index ?? -1);
        return (stream, w);
    }

    private static void WriteText(BinaryWriter w, string text)
    {
        w.Write(text.Length);
        w.Write(text.ToCharArray());
    }

    private static byte[] Finish(MemoryStream stream, BinaryWriter w)
    {
        w.Dispose();
        return stream.ToArray();
    }

    // --- reading ---

    public enum ReadStatus
    {
        Ok = 0,
        HeaderError = 1,
        UnknownType = 2,
        Malformed = 3,
    }

    /// <summary>One received message, with the fields of its type filled in.</summary>
    public sealed class Received
    {
        public double time;
        public int type;
        public int senderSeat;
        public int position;
        public double selTime;
        public string name = "";
        public string welcome = "";
        public int round;
        public List<int> cards = new();
        public int trick;
        public int suit;
        public int gameVal;
        public string text = "";

        public RealTimeEnum kind => (RealTimeEnum)type;
    }

    /// <summary>
    /// Reads a message. Every length is checked against the bytes that are there: a message cut short, or one
    /// with a negative or oversized length, gives <see cref="ReadStatus.Malformed"/> and the reason, and
    /// nothing of it is used. A deck carries <paramref name="deckCards"/> indexes. Bytes after the payload are
    /// ignored (older senders sent them).
    /// </summary>
    public static ReadStatus Read(byte[]? data, int deckCards, out Received message, out string? fault)
    {
        message = new Received();
        fault = null;
        var r = new ByteReader(data ?? Array.Empty<byte>());
        if (!r.Int(out int header))
        {
            fault = r.fault;
            return ReadStatus.Malformed;
        }
        if (header != TQGoglMultiplayer.Header) return ReadStatus.HeaderError;
        if (!r.Double(out message.time) || !r.Int(out message.type) || !r.Int(out message.senderSeat))
        {
            fault = r.fault;
            return ReadStatus.Malformed;
        }
        bool ok;
        switch (message.kind)
        {
            case RealTimeEnum.PositionSelected:
                ok = r.Int(out message.position) && r.Double(out message.selTime);
                break;
            case RealTimeEnum.WelcomeMsg:
                ok = r.Int(out int n) && r.Chars(n, out message.name) && r.Int(out int m) && r.Chars(m, out message.welcome);
                break;
            case RealTimeEnum.CardsDeck:
                ok = r.Int(out message.round) && r.Ints(deckCards, message.cards);
                break;
            case RealTimeEnum.TrumpSelected:
                ok = r.Int(out message.round) && r.Int(out message.suit);
                break;
            case RealTimeEnum.Move:
                ok = r.Int(out message.round) && r.Int(out message.trick) && r.Int(out message.suit) && r.Int(out message.gameVal);
                break;
            case RealTimeEnum.Chat:
                ok = r.Byte(out byte len) && r.Chars(len, out message.text);
                break;
            default:
                return ReadStatus.UnknownType;
        }
        if (ok) return ReadStatus.Ok;
        fault = TypeName(message.type) + ": " + r.fault;
        return ReadStatus.Malformed;
    }

    /// <summary>The type's name, or its number for a type this program does not know.</summary>
    public static string TypeName(int type) =>
        Enum.IsDefined(typeof(RealTimeEnum), type) ? ((RealTimeEnum)type).ToString() : N(type);

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Little-endian reads that fail, naming the reason, instead of reading past the end.</summary>
    private sealed class ByteReader
    {
        private readonly byte[] data;
        private int pos;
        public string? fault;

        public ByteReader(byte[] data) => this.data = data;

        private int remaining => data.Length - pos;

        private bool Need(int bytes, string what)
        {
            if (remaining >= bytes) return true;
            fault = what + " needs " + N(bytes) + " bytes at " + N(pos) + ", " + N(remaining) + " left";
            return false;
        }

        public bool Int(out int v)
        {
            v = 0;
            if (!Need(4, "integer")) return false;
            v = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(pos, 4));
            pos += 4;
            return true;
        }

        public bool Double(out double v)
        {
            v = 0;
            if (!Need(8, "time")) return false;
            v = BinaryPrimitives.ReadDoubleLittleEndian(data.AsSpan(pos, 8));
            pos += 8;
            return true;
        }

        public bool Byte(out byte v)
        {
            v = 0;
            if (!Need(1, "length byte")) return false;
            v = data[pos++];
            return true;
        }

        public bool Ints(int count, List<int> into)
        {
            if (count < 0 || 4L * count > remaining)
            {
                fault = "deck of " + N(count) + " indexes with " + N(remaining) + " bytes left";
                return false;
            }
            for (int i = 0; i < count; i++)
            {
                Int(out int v);
                into.Add(v);
            }
            return true;
        }

        /// <summary>Exactly <paramref name="count"/> characters; each takes at least one byte, so a count above
        /// the bytes left is refused before anything is decoded.</summary>
        public bool Chars(int count, out string text)
        {
            text = "";
            if (count < 0 || count > remaining)
            {
                fault = "text of " + N(count) + " characters with " + N(remaining) + " bytes left";
                return false;
            }
            var decoder = Utf8.GetDecoder();
            var chars = new char[count];
            var one = new char[2];
            int got = 0;
            while (got < count)
            {
                if (remaining == 0)
                {
                    fault = "text cut short after " + N(got) + " of " + N(count) + " characters";
                    return false;
                }
                int made = decoder.GetChars(data, pos, 1, one, 0, false);
                pos++;
                if (got + made > count)
                {
                    fault = "text runs past its " + N(count) + " characters";
                    return false;
                }
                for (int i = 0; i < made; i++) chars[got++] = one[i];
            }
            text = new string(chars);
            return true;
        }
    }
}
