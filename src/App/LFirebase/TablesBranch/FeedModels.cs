using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace CardTable;

/// <summary>The JSON writer and reader of the online records: public fields by their short names, in order.</summary>
public static class FeedJson
{
    public static readonly JsonSerializerOptions options = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string Write<T>(T record) => JsonSerializer.Serialize(record, options);

    /// <summary>The record of a JSON text; none for "null". Throws <see cref="JsonException"/> for other texts.</summary>
    public static T? Read<T>(string json) where T : class => JsonSerializer.Deserialize<T>(json, options);
}

/// <summary>Player information, sent once a player is seated.</summary>
public sealed class OwlFeedModel
{
    public string? nf;
    public string? ub;
    public string? uf;
    public int po;

    [JsonIgnore] public string? nameFirebase { get => nf; set => nf = value; }
    [JsonIgnore] public string? uidFacebook { get => ub; set => ub = value; }
    [JsonIgnore] public string? uidFirebase { get => uf; set => uf = value; }
    [JsonIgnore] public int position { get => po; set => po = value; }
}

/// <summary>The start of the game from a waiting room.</summary>
public sealed class GameStartFeedModel
{
    public int xx = 1;
}

/// <summary>A chat line as typed.</summary>
public sealed class ChatFeedModel
{
    public string? ms;

    [JsonIgnore] public string? msg { get => ms; set => ms = value; }
}

/// <summary>One card played.</summary>
public sealed class MoveFeedModel
{
    public int rd;
    public int tk;
    public int st;
    public int gv;

    [JsonIgnore] public int round { get => rd; set => rd = value; }
    [JsonIgnore] public int trick { get => tk; set => tk = value; }
    [JsonIgnore] public int suit { get => st; set => st = value; }
    [JsonIgnore] public int gameVal { get => gv; set => gv = value; }
}

/// <summary>A new deal: the cards in deck order as "-" + deck index each.</summary>
public sealed class DeckFeedModel
{
    public int rd;
    public string? cs;
    public int dr;
    public int mr = -1;
    public int di;

    [JsonIgnore] public int round { get => rd; set => rd = value; }
    [JsonIgnore] public string? cards { get => cs; set => cs = value; }
    [JsonIgnore] public int dealer { get => dr; set => dr = value; }
    [JsonIgnore] public int master { get => mr; set => mr = value; }
    [JsonIgnore] public int deckIndex { get => di; set => di = value; }

    /// <summary>The deck text of the indexes: 12, 3, 40 give "-12-3-40".</summary>
    public static string CardsText(IEnumerable<int> deckIndexes)
    {
        var sb = new System.Text.StringBuilder();
        foreach (int i in deckIndexes) sb.Append('-').Append(i.ToString(CultureInfo.InvariantCulture));
        return sb.ToString();
    }

    /// <summary>The deck indexes of <see cref="cs"/> in order; empty parts are skipped, any other part that
    /// is not a decimal integer throws <see cref="FormatException"/>.</summary>
    public List<int> CardIndexes()
    {
        var result = new List<int>();
        if (string.IsNullOrEmpty(cs)) return result;
        foreach (var part in cs.Split('-'))
        {
            if (part.Length == 0) continue;
            if (!int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out int index))
                throw new FormatException("Invalid deck index: " + part);
            result.Add(index);
        }
        return result;
    }
}

/// <summary>One bid.</summary>
public sealed class BidFeedModel
{
    public int pr;
    public int rd;
    public int bd;
    public bool ib;
    public int bc;
    public int di;

    [JsonIgnore] public int player { get => pr; set => pr = value; }
    [JsonIgnore] public int round { get => rd; set => rd = value; }
    [JsonIgnore] public int bid { get => bd; set => bd = value; }
    [JsonIgnore] public bool isBlindBid { get => ib; set => ib = value; }
    [JsonIgnore] public int bidCount { get => bc; set => bc = value; }
    [JsonIgnore] public int deckIndex { get => di; set => di = value; }
}

/// <summary>A trump chosen.</summary>
public sealed class TrumpFeedModel
{
    public int tp;
    public int rd;

    [JsonIgnore] public int trump { get => tp; set => tp = value; }
    [JsonIgnore] public int round { get => rd; set => rd = value; }
}
