using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace CardTable.Platform.Database;

public enum QueryOrder { Key, Child, Value }

/// <summary>
/// What a query selects from the children of its location: an order, optional start, end or equal values
/// compared in that order, and a first or last limit applied after the filter.
/// </summary>
public sealed record QuerySpec
{
    public static readonly QuerySpec All = new();

    public QueryOrder Order { get; init; } = QueryOrder.Key;
    /// <summary>The child path ordered by ("a/b" for a nested child) when <see cref="Order"/> is Child.</summary>
    public string ChildPath { get; init; } = "";
    public bool HasStart { get; init; }
    public JsonNode? Start { get; init; }
    public bool HasEnd { get; init; }
    public JsonNode? End { get; init; }
    public int? LimitFirst { get; init; }
    public int? LimitLast { get; init; }

    public bool IsDefault => Order == QueryOrder.Key && !HasStart && !HasEnd && LimitFirst == null && LimitLast == null;

    /// <summary>The children of <paramref name="location"/> that the query selects, in its order.</summary>
    public List<KeyValuePair<string, JsonNode>> Select(JsonNode? location)
    {
        var result = new List<KeyValuePair<string, JsonNode>>();
        if (location is not JsonObject obj) return result;
        foreach (var (k, v) in obj)
            if (v != null) result.Add(new(k, v));
        Comparison<KeyValuePair<string, JsonNode>> cmp = Order switch
        {
            QueryOrder.Key => (a, b) => ValueOrder.CompareKeys(a.Key, b.Key),
            QueryOrder.Value => (a, b) => Tie(ValueOrder.Compare(a.Value, b.Value), a.Key, b.Key),
            _ => (a, b) => Tie(ValueOrder.Compare(JsonTree.Get(a.Value, ChildPath), JsonTree.Get(b.Value, ChildPath)), a.Key, b.Key),
        };
        // keys are unique, so the comparison is total and the sort's stability does not matter
        result.Sort(cmp);
        if (HasStart) result.RemoveAll(x => CompareToBound(x, Start) < 0);
        if (HasEnd) result.RemoveAll(x => CompareToBound(x, End) > 0);
        if (LimitFirst is int first && result.Count > first) result.RemoveRange(first, result.Count - first);
        if (LimitLast is int last && result.Count > last) result.RemoveRange(0, result.Count - last);
        return result;
    }

    /// <summary>
    /// The children of a stored branch that the query selects, in its order (see <see cref="Select(JsonNode?)"/>);
    /// the branch keeps its children in key order, so a query by key sorts nothing.
    /// </summary>
    public List<KeyValuePair<string, object>> Select(TreeBranch? location)
    {
        var result = new List<KeyValuePair<string, object>>();
        if (location == null) return result;
        result.Capacity = location.Count;
        result.AddRange(location.Children());
        var childKeys = JsonTree.Split(ChildPath);
        object? SortValue(object child) => Order == QueryOrder.Value ? child : TreeNodes.Get(child, childKeys);
        if (Order != QueryOrder.Key)
        {
            var values = new object?[result.Count];
            var order = new int[result.Count];
            for (int i = 0; i < result.Count; i++)
            {
                values[i] = SortValue(result[i].Value);
                order[i] = i;
            }
            // ties keep key order, which the list has already
            Array.Sort(order, (a, b) => { int c = ValueOrder.CompareStored(values[a], values[b]); return c != 0 ? c : a.CompareTo(b); });
            var sorted = new List<KeyValuePair<string, object>>(result.Count);
            foreach (int i in order) sorted.Add(result[i]);
            result = sorted;
        }
        int Bound(KeyValuePair<string, object> child, JsonNode? bound, object? stored) => Order == QueryOrder.Key
            ? ValueOrder.CompareKeys(child.Key, bound is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : JsonTree.ToJson(bound))
            : ValueOrder.CompareStored(SortValue(child.Value), stored);
        if (HasStart)
        {
            var start = TreeNodes.FromJson(Start);
            result.RemoveAll(x => Bound(x, Start, start) < 0);
        }
        if (HasEnd)
        {
            var end = TreeNodes.FromJson(End);
            result.RemoveAll(x => Bound(x, End, end) > 0);
        }
        if (LimitFirst is int first && result.Count > first) result.RemoveRange(first, result.Count - first);
        if (LimitLast is int last && result.Count > last) result.RemoveRange(0, result.Count - last);
        return result;
    }

    private static int Tie(int c, string a, string b) => c != 0 ? c : ValueOrder.CompareKeys(a, b);

    private int CompareToBound(KeyValuePair<string, JsonNode> child, JsonNode? bound) => Order switch
    {
        QueryOrder.Key => ValueOrder.CompareKeys(child.Key, bound is JsonValue v && v.GetValueKind() == JsonValueKind.String
            ? v.GetValue<string>() : JsonTree.ToJson(bound)),
        QueryOrder.Value => ValueOrder.Compare(child.Value, bound),
        _ => ValueOrder.Compare(JsonTree.Get(child.Value, ChildPath), bound),
    };

    /// <summary>The query as REST parameters (orderBy, startAt, endAt, equalTo, limitToFirst, limitToLast).</summary>
    public IEnumerable<KeyValuePair<string, string>> ToParameters()
    {
        if (IsDefault) yield break;
        string orderBy = Order switch
        {
            QueryOrder.Key => "$key",
            QueryOrder.Value => "$value",
            _ => ChildPath,
        };
        yield return new("orderBy", JsonSerializer.Serialize(orderBy));
        if (HasStart && HasEnd && JsonNode.DeepEquals(Start, End))
            yield return new("equalTo", JsonTree.ToJson(Start));
        else
        {
            if (HasStart) yield return new("startAt", JsonTree.ToJson(Start));
            if (HasEnd) yield return new("endAt", JsonTree.ToJson(End));
        }
        if (LimitFirst is int f) yield return new("limitToFirst", f.ToString(CultureInfo.InvariantCulture));
        if (LimitLast is int l) yield return new("limitToLast", l.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Reads REST query parameters back; unknown parameters are ignored. Throws <see cref="FormatException"/>.</summary>
    public static QuerySpec FromParameters(Func<string, string?> get)
    {
        var query = new QuerySpec();
        var orderBy = get("orderBy");
        if (orderBy == null)
        {
            if (get("startAt") != null || get("endAt") != null || get("equalTo") != null
                || get("limitToFirst") != null || get("limitToLast") != null)
                throw new FormatException("orderBy must be defined when other query parameters are defined");
            return query;
        }
        string order = ParseJson(orderBy, "orderBy") is JsonValue ov && ov.GetValueKind() == JsonValueKind.String
            ? ov.GetValue<string>() : throw new FormatException("orderBy must be a string");
        query = order switch
        {
            "$key" => query with { Order = QueryOrder.Key },
            "$value" => query with { Order = QueryOrder.Value },
            "$priority" => throw new FormatException("orderBy \"$priority\" is not supported"),
            _ => JsonTree.PathError(order) is string e ? throw new FormatException(e)
                : query with { Order = QueryOrder.Child, ChildPath = JsonTree.Normalize(order) },
        };
        if (get("equalTo") is string eq)
        {
            var v = ParseJson(eq, "equalTo");
            query = query with { HasStart = true, Start = v, HasEnd = true, End = v?.DeepClone() };
        }
        if (get("startAt") is string s) query = query with { HasStart = true, Start = ParseJson(s, "startAt") };
        if (get("endAt") is string en) query = query with { HasEnd = true, End = ParseJson(en, "endAt") };
        if (get("limitToFirst") is string lf) query = query with { LimitFirst = ParseLimit(lf, "limitToFirst") };
        if (get("limitToLast") is string ll) query = query with { LimitLast = ParseLimit(ll, "limitToLast") };
        if (query.LimitFirst != null && query.LimitLast != null)
            throw new FormatException("limitToFirst and limitToLast cannot both be defined");
        return query;
    }

    private static JsonNode? ParseJson(string text, string name)
    {
        try { return JsonNode.Parse(text); }
        catch (JsonException) { throw new FormatException(name + " must be a JSON value"); }
    }

    private static int ParseLimit(string text, string name) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0
            ? n : throw new FormatException(name + " must be a positive integer");
}

/// <summary>
/// The hosted service's ordering. Values: null, false, true, numbers ascending, strings in code-unit order,
/// then objects (equal among themselves). Keys: those that read as 32-bit integers first, numerically, then the rest
/// in code-unit order.
/// </summary>
public static class ValueOrder
{
    private static int Rank(JsonNode? v, out double number, out string? text)
    {
        number = 0;
        text = null;
        if (v == null) return 0;
        if (v is JsonObject) return 5;
        if (v is JsonArray) return 5;
        switch (v.GetValueKind())
        {
            case JsonValueKind.False: return 1;
            case JsonValueKind.True: return 2;
            case JsonValueKind.Number: number = JsonTree.Number(v); return 3;
            case JsonValueKind.String: text = v.GetValue<string>(); return 4;
            default: return 0;
        }
    }

    private static int Rank(object? v, out double number, out string? text)
    {
        number = 0;
        text = null;
        switch (v)
        {
            case null: return 0;
            case bool b: return b ? 2 : 1;
            case double d: number = d; return 3;
            case string s: text = s; return 4;
            default: return 5;
        }
    }

    /// <summary>The order of two stored nodes (see <see cref="TreeNodes"/>), as <see cref="Compare(JsonNode?, JsonNode?)"/>.</summary>
    public static int CompareStored(object? a, object? b)
    {
        int ra = Rank(a, out double na, out string? sa);
        int rb = Rank(b, out double nb, out string? sb);
        return Compare(ra, na, sa, rb, nb, sb);
    }

    public static int Compare(JsonNode? a, JsonNode? b)
    {
        int ra = Rank(a, out double na, out string? sa);
        int rb = Rank(b, out double nb, out string? sb);
        return Compare(ra, na, sa, rb, nb, sb);
    }

    private static int Compare(int ra, double na, string? sa, int rb, double nb, string? sb)
    {
        if (ra != rb) return ra.CompareTo(rb);
        return ra switch
        {
            3 => na.CompareTo(nb),
            4 => string.CompareOrdinal(sa, sb),
            _ => 0,
        };
    }

    public static int CompareKeys(string a, string b)
    {
        bool ia = TryIntKey(a, out int xa), ib = TryIntKey(b, out int xb);
        if (ia && ib) return xa.CompareTo(xb);
        if (ia) return -1;
        if (ib) return 1;
        return string.CompareOrdinal(a, b);
    }

    /// <summary>Whether the key reads as a 32-bit integer (and so sorts before the other keys, numerically).</summary>
    public static bool IsIntKey(string k) => TryIntKey(k, out _);

    private static bool TryIntKey(string k, out int value)
    {
        value = 0;
        if (k.Length == 0 || k.Length > 11 || !(char.IsAsciiDigit(k[0]) || k[0] == '-')) return false;
        if (!int.TryParse(k, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value)) return false;
        // only canonical forms count as integers: "01", "+1" and "-0" are text keys
        return value.ToString(CultureInfo.InvariantCulture) == k;
    }
}
