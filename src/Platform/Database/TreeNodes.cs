using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace CardTable.Platform.Database;

/// <summary>
/// An object of the stored tree, never changed once made: a write makes new branches along its path and shares
/// every other branch with the tree before it, so a reader holding an older root reads a consistent tree without
/// any lock. Children are kept in key order (<see cref="ValueOrder.CompareKeys"/>). A child is a leaf — a
/// <see cref="string"/>, a boxed <see cref="double"/> or a boxed <see cref="bool"/> — or another branch; these
/// raw values take a fraction of the memory of <see cref="JsonNode"/> objects. A wide branch keeps its children
/// in chunks of their own, so that setting one child copies one chunk and the list of chunks, not every child.
/// </summary>
public sealed class TreeBranch
{
    private const int MaxFlat = 256;
    private const int ChunkSize = 128;

    // a small branch: its children; a wide one: chunks (small branches) and the index of each chunk's first child
    private readonly string[]? keys;
    private readonly object[]? values;
    private readonly TreeBranch[]? chunks;
    private readonly int[]? starts;

    public int Count { get; }

    internal TreeBranch(string[] keys, object[] values)
    {
        this.keys = keys;
        this.values = values;
        Count = keys.Length;
    }

    private TreeBranch(TreeBranch[] chunks)
    {
        this.chunks = chunks;
        starts = new int[chunks.Length];
        int n = 0;
        for (int i = 0; i < chunks.Length; i++)
        {
            starts[i] = n;
            n += chunks[i].Count;
        }
        Count = n;
    }

    /// <summary>A branch of children already in key order: flat, or in chunks when there are many.</summary>
    internal static TreeBranch Of(string[] keys, object[] values)
    {
        if (keys.Length <= MaxFlat) return new TreeBranch(keys, values);
        var parts = new TreeBranch[(keys.Length + ChunkSize - 1) / ChunkSize];
        for (int c = 0; c < parts.Length; c++)
        {
            int from = c * ChunkSize, n = Math.Min(ChunkSize, keys.Length - from);
            parts[c] = new TreeBranch(keys[from..(from + n)], values[from..(from + n)]);
        }
        return new TreeBranch(parts);
    }

    /// <summary>The children in key order.</summary>
    public IEnumerable<KeyValuePair<string, object>> Children()
    {
        if (chunks == null)
        {
            for (int i = 0; i < keys!.Length; i++) yield return new(keys[i], values![i]);
            yield break;
        }
        foreach (var c in chunks)
            for (int i = 0; i < c.keys!.Length; i++) yield return new(c.keys[i], c.values![i]);
    }

    private int ChunkFor(string key)
    {
        // the last chunk whose first key is not after the key (the first when every chunk's is)
        int lo = 0, hi = chunks!.Length - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (ValueOrder.CompareKeys(chunks[mid].keys![0], key) <= 0) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    public object? Child(string key)
    {
        if (chunks != null) return chunks[ChunkFor(key)].Child(key);
        int i = IndexOf(key);
        return i >= 0 ? values![i] : null;
    }

    private int IndexOf(string key)
    {
        var k = keys!;
        // small branches: a plain look is quicker than the ordered search
        if (k.Length <= 8)
        {
            for (int i = 0; i < k.Length; i++)
                if (string.Equals(k[i], key, StringComparison.Ordinal)) return i;
        }
        int lo = 0, hi = k.Length - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            int c = ValueOrder.CompareKeys(k[mid], key);
            if (c == 0) return mid;
            if (c < 0) lo = mid + 1;
            else hi = mid - 1;
        }
        return ~lo;
    }

    /// <summary>A branch like this one with the child set (null removes it); null when no child is left.</summary>
    public TreeBranch? With(string key, object? value)
    {
        if (chunks != null)
        {
            int c = ChunkFor(key);
            var changed = chunks[c].With(key, value);
            if (ReferenceEquals(changed, chunks[c])) return this;
            var list = new List<TreeBranch>(chunks.Length + 1);
            for (int i = 0; i < c; i++) list.Add(chunks[i]);
            if (changed != null)
            {
                if (changed.Count > MaxFlat)
                {
                    // a full chunk is split in two
                    int half = changed.Count / 2;
                    list.Add(new TreeBranch(changed.keys![..half], changed.values![..half]));
                    list.Add(new TreeBranch(changed.keys[half..], changed.values[half..]));
                }
                else list.Add(changed);
            }
            for (int i = c + 1; i < chunks.Length; i++) list.Add(chunks[i]);
            int count = Count - chunks[c].Count + (changed?.Count ?? 0);
            if (count == 0) return null;
            if (count <= ChunkSize)
            {
                // few children left: one flat branch again
                var k = new string[count];
                var v = new object[count];
                int n = 0;
                foreach (var part in list)
                {
                    part.keys!.CopyTo(k, n);
                    part.values!.CopyTo(v, n);
                    n += part.Count;
                }
                return new TreeBranch(k, v);
            }
            return new TreeBranch(list.ToArray());
        }
        int i0 = IndexOf(key);
        if (value == null)
        {
            if (i0 < 0) return this;
            if (keys!.Length == 1) return null;
            var k = new string[keys.Length - 1];
            var v = new object[keys.Length - 1];
            Array.Copy(keys, 0, k, 0, i0);
            Array.Copy(keys, i0 + 1, k, i0, keys.Length - i0 - 1);
            Array.Copy(values!, 0, v, 0, i0);
            Array.Copy(values!, i0 + 1, v, i0, keys.Length - i0 - 1);
            return new TreeBranch(k, v);
        }
        if (i0 >= 0)
        {
            var v = (object[])values!.Clone();
            v[i0] = value;
            return new TreeBranch(keys!, v);
        }
        i0 = ~i0;
        var nk = new string[keys!.Length + 1];
        var nv = new object[keys.Length + 1];
        Array.Copy(keys, 0, nk, 0, i0);
        Array.Copy(values!, 0, nv, 0, i0);
        nk[i0] = key;
        nv[i0] = value;
        Array.Copy(keys, i0, nk, i0 + 1, keys.Length - i0);
        Array.Copy(values!, i0, nv, i0 + 1, keys.Length - i0);
        // a chunk may grow past the flat size for a moment: its wide parent splits it
        return nk.Length > MaxFlat + 1 ? Of(nk, nv) : new TreeBranch(nk, nv);
    }
}

/// <summary>The operations on stored nodes (a leaf value, a <see cref="TreeBranch"/>, or null for nothing).</summary>
public static class TreeNodes
{
    private static readonly object True = true, False = false;
    private static readonly object[] smallNumbers = Enumerable.Range(-16, 1041).Select(i => (object)(double)i).ToArray();

    public static object Number(double d) =>
        d >= -16 && d <= 1024 && d == Math.Floor(d) && !(d == 0 && double.IsNegative(d)) ? smallNumbers[(int)d + 16] : d;

    public static object Bool(bool b) => b ? True : False;

    /// <summary>The node at the path, or null.</summary>
    public static object? Get(object? root, string[] keys, int from = 0)
    {
        var node = root;
        for (int i = from; i < keys.Length; i++)
        {
            if (node is not TreeBranch b) return null;
            node = b.Child(keys[i]);
            if (node == null) return null;
        }
        return node;
    }

    /// <summary>
    /// The root after putting the node at the path. A null node deletes, and parents left empty vanish; leaf
    /// values on the way are replaced by branches. Nothing of the old root changes.
    /// </summary>
    public static object? Set(object? root, string[] keys, object? value, int at = 0)
    {
        if (at == keys.Length) return value;
        if (root is not TreeBranch b)
        {
            if (value == null) return root;
            b = new TreeBranch(Array.Empty<string>(), Array.Empty<object>());
        }
        var child = b.Child(keys[at]);
        if (value == null && child == null) return b.Count == 0 ? null : b;
        var changed = Set(child, keys, value, at + 1);
        if (ReferenceEquals(changed, child) && child != null) return b;
        return b.With(keys[at], changed);
    }

    /// <summary>A stored node from a prepared value (see <see cref="JsonTree.Prepare(JsonNode?, long)"/>).</summary>
    public static object? FromJson(JsonNode? node)
    {
        switch (node)
        {
            case null:
                return null;
            case JsonObject o:
            {
                var pairs = new List<KeyValuePair<string, object>>(o.Count);
                foreach (var (k, v) in o)
                    if (FromJson(v) is object c) pairs.Add(new(k, c));
                return Branch(pairs);
            }
            case JsonArray a:
            {
                var pairs = new List<KeyValuePair<string, object>>(a.Count);
                for (int i = 0; i < a.Count; i++)
                    if (FromJson(a[i]) is object c) pairs.Add(new(i.ToString(CultureInfo.InvariantCulture), c));
                return Branch(pairs);
            }
            default:
                return node.GetValueKind() switch
                {
                    JsonValueKind.String => node.GetValue<string>(),
                    JsonValueKind.Number => Number(JsonTree.Number(node)),
                    JsonValueKind.True => True,
                    JsonValueKind.False => False,
                    _ => null,
                };
        }
    }

    /// <summary>A branch of the children (unique keys, any order); null when there are none.</summary>
    public static TreeBranch? Branch(List<KeyValuePair<string, object>> pairs)
    {
        if (pairs.Count == 0) return null;
        var keys = new string[pairs.Count];
        var values = new object[pairs.Count];
        for (int i = 0; i < pairs.Count; i++)
        {
            keys[i] = pairs[i].Key;
            values[i] = pairs[i].Value;
        }
        SortKeys(keys, values);
        return TreeBranch.Of(keys, values);
    }

    /// <summary>Sorts keys (unique) in key order, their values alongside.</summary>
    private static void SortKeys(string[] keys, object[] values)
    {
        int ints = 0;
        foreach (var k in keys)
            if (ValueOrder.IsIntKey(k)) ints++;
        // the usual cases, quickly: no key reads as a number (push keys, names), or every one does (lists)
        if (ints == 0) Array.Sort(keys, values, StringComparer.Ordinal);
        else if (ints == keys.Length)
        {
            var numbers = new int[keys.Length];
            var order = new int[keys.Length];
            for (int i = 0; i < keys.Length; i++)
            {
                numbers[i] = int.Parse(keys[i], CultureInfo.InvariantCulture);
                order[i] = i;
            }
            Array.Sort(numbers, order);
            var k = (string[])keys.Clone();
            var v = (object[])values.Clone();
            for (int i = 0; i < order.Length; i++)
            {
                keys[i] = k[order[i]];
                values[i] = v[order[i]];
            }
        }
        else Array.Sort(keys, values, Comparer<string>.Create(ValueOrder.CompareKeys));
    }

    /// <summary>A detached <see cref="JsonNode"/> copy of the node.</summary>
    public static JsonNode? ToJson(object? node)
    {
        switch (node)
        {
            case null: return null;
            case TreeBranch b:
                var o = new JsonObject();
                foreach (var (k, v) in b.Children()) o[k] = ToJson(v);
                return o;
            case string s: return JsonValue.Create(s);
            case bool x: return JsonValue.Create(x);
            // numbers as parsed JSON holds them, so that they read as any numeric type that fits (GetValue<int> too)
            case double d: return JsonValue.Create(d == Math.Floor(d) && Math.Abs(d) < 9e15
                ? JsonSerializer.SerializeToElement((long)d) : JsonSerializer.SerializeToElement(d));
            default: throw new InvalidOperationException("not a stored node: " + node.GetType());
        }
    }

    /// <summary>Writes the node as JSON ("null" for none); <paramref name="afterChild"/>, when given, is called after each child at every level.</summary>
    public static void Write(Utf8JsonWriter w, object? node, Action? afterChild = null)
    {
        switch (node)
        {
            case null: w.WriteNullValue(); break;
            case TreeBranch b:
                w.WriteStartObject();
                foreach (var (k, v) in b.Children())
                {
                    w.WritePropertyName(k);
                    Write(w, v, afterChild);
                    afterChild?.Invoke();
                }
                w.WriteEndObject();
                break;
            case string s: w.WriteStringValue(s); break;
            case bool x: w.WriteBooleanValue(x); break;
            case double d:
                if (d == Math.Floor(d) && Math.Abs(d) < 9e15) w.WriteNumberValue((long)d);
                else w.WriteNumberValue(d);
                break;
            default: throw new InvalidOperationException("not a stored node: " + node.GetType());
        }
    }

    private static readonly JsonWriterOptions writerOptions = new()
    {
        // the same escaping as JsonNode.ToJsonString, so both forms of a value read alike
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.Default,
        SkipValidation = true,
    };

    public static string ToJsonText(object? node)
    {
        if (node == null) return "null";
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer, writerOptions)) Write(w, node);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    public static Utf8JsonWriter Writer(Stream to) => new(to, writerOptions);

    /// <summary>
    /// Reads JSON text straight into stored nodes, as <see cref="JsonTree.Parse"/> and <see cref="JsonTree.Prepare(JsonNode?, long)"/>
    /// would (nulls and empty objects vanish, arrays become objects keyed by index), with keys and key lists shared
    /// between the many records that have the same ones. Throws <see cref="JsonException"/> for malformed text, a key
    /// given twice, a lone surrogate or nesting deeper than <see cref="JsonTree.ReadMaxDepth"/>, and
    /// <see cref="FormatException"/> for a key the tree cannot hold.
    /// </summary>
    public static object? Parse(ReadOnlySpan<byte> utf8)
    {
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = JsonTree.ReadMaxDepth });
        var pool = new Pool();
        try
        {
            if (!reader.Read()) return null;
            var node = ReadValue(ref reader, pool);
            if (reader.Read()) throw new JsonException("Invalid data; text after the value");
            return node;
        }
        catch (InvalidOperationException e) { throw new JsonException("Invalid data; " + e.Message, e); }
    }

    /// <summary>
    /// Reads a text that is either a tree or an envelope around one: an object whose first key is one of
    /// <paramref name="envelopeKeys"/> (keys no tree can hold) is an envelope, and each of its members comes back
    /// by key; anything else is read as a tree (the envelope then null). Throws as <see cref="Parse"/>, and
    /// <see cref="FormatException"/> for an envelope with a member of another name.
    /// </summary>
    public static (Dictionary<string, object?>? envelope, object? tree) ParseEnvelope(ReadOnlySpan<byte> utf8, params string[] envelopeKeys)
    {
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = JsonTree.ReadMaxDepth });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return (null, Parse(utf8));
            var probe = reader;
            if (!probe.Read() || probe.TokenType != JsonTokenType.PropertyName || !envelopeKeys.Contains(probe.GetString())) return (null, Parse(utf8));
            var pool = new Pool();
            var members = new Dictionary<string, object?>(StringComparer.Ordinal);
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var key = reader.GetString()!;
                if (!envelopeKeys.Contains(key)) throw new FormatException("the member \"" + key + "\" does not belong there");
                if (members.ContainsKey(key)) throw new JsonException("Invalid data; the key \"" + key + "\" is given twice");
                reader.Read();
                members[key] = ReadValue(ref reader, pool);
            }
            if (reader.Read()) throw new JsonException("Invalid data; text after the value");
            return (members, null);
        }
        catch (InvalidOperationException e) { throw new JsonException("Invalid data; " + e.Message, e); }
    }

    private sealed class Pool
    {
        private readonly Dictionary<string, string> keys = new(StringComparer.Ordinal);
        private readonly Dictionary<string[], string[]> lists = new(new ListComparer());
        public readonly List<KeyValuePair<string, object>> Scratch = new();

        private readonly char[] chars = new char[32];

        /// <summary>The key the reader is on, shared with the same key read before (no new text for it then).</summary>
        public string Key(ref Utf8JsonReader reader)
        {
            if (!reader.ValueIsEscaped && !reader.HasValueSequence && reader.ValueSpan.Length <= chars.Length
                && Encoding.UTF8.TryGetChars(reader.ValueSpan, chars, out int n))
            {
                var lookup = keys.GetAlternateLookup<ReadOnlySpan<char>>();
                if (lookup.TryGetValue(chars.AsSpan(0, n), out var shared)) return shared;
            }
            var k = reader.GetString()!;
            if (k.Length <= 32 && keys.Count < 100_000) keys[k] = k;
            return k;
        }

        public string[] List(string[] k)
        {
            if (k.Length > 16) return k;
            if (lists.TryGetValue(k, out var shared)) return shared;
            if (lists.Count < 100_000) lists[k] = k;
            return k;
        }

        private sealed class ListComparer : IEqualityComparer<string[]>
        {
            public bool Equals(string[]? a, string[]? b) => a!.AsSpan().SequenceEqual(b);

            public int GetHashCode(string[] k)
            {
                var h = new HashCode();
                foreach (var s in k) h.Add(s);
                return h.ToHashCode();
            }
        }
    }

    /// <summary>A branch of the children read from a text (any order); null when there are none. Throws for a key given twice.</summary>
    private static TreeBranch? Branch(List<KeyValuePair<string, object>> pairs, int from, Pool pool)
    {
        int n = pairs.Count - from;
        if (n == 0) return null;
        var keys = new string[n];
        var values = new object[n];
        bool ordered = true;
        for (int i = 0; i < n; i++)
        {
            keys[i] = pairs[from + i].Key;
            values[i] = pairs[from + i].Value;
            // the tree's own files list keys in order already: then nothing needs sorting
            if (ordered && i > 0 && ValueOrder.CompareKeys(keys[i - 1], keys[i]) >= 0) ordered = false;
        }
        if (!ordered)
        {
            SortKeys(keys, values);
            for (int i = 1; i < n; i++)
                if (string.Equals(keys[i - 1], keys[i], StringComparison.Ordinal))
                    throw new JsonException("Invalid data; the key \"" + keys[i] + "\" is given twice");
        }
        return keys.Length <= 16 ? new TreeBranch(pool.List(keys), values) : TreeBranch.Of(keys, values);
    }

    private static object? ReadValue(ref Utf8JsonReader reader, Pool pool)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
            case JsonTokenType.StartArray:
            {
                bool array = reader.TokenType == JsonTokenType.StartArray;
                // the children of every open object share one list: each takes its part from the end
                var pairs = pool.Scratch;
                int from = pairs.Count, index = 0;
                while (reader.Read())
                {
                    if (reader.TokenType is JsonTokenType.EndObject or JsonTokenType.EndArray) break;
                    string key;
                    if (array) key = (index++).ToString(CultureInfo.InvariantCulture);
                    else
                    {
                        key = pool.Key(ref reader);
                        if (JsonTree.HasLoneSurrogate(key)) throw new JsonException("Invalid data; a key is not valid UTF-16 text (a lone surrogate)");
                        if (JsonTree.KeyError(key) is string e) throw new FormatException(e);
                        reader.Read();
                    }
                    if (ReadValue(ref reader, pool) is object child) pairs.Add(new(key, child));
                }
                var b = Branch(pairs, from, pool);
                pairs.RemoveRange(from, pairs.Count - from);
                return b;
            }
            case JsonTokenType.String:
            {
                var s = reader.GetString()!;
                if (JsonTree.HasLoneSurrogate(s)) throw new JsonException("Invalid data; a text is not valid UTF-16 text (a lone surrogate)");
                return s;
            }
            case JsonTokenType.Number:
            {
                double d = reader.GetDouble();
                if (double.IsNaN(d) || double.IsInfinity(d)) throw new JsonException("Invalid data; a number out of range");
                return Number(d);
            }
            case JsonTokenType.True: return True;
            case JsonTokenType.False: return False;
            case JsonTokenType.Null: return null;
            default: throw new JsonException("Invalid data; unexpected " + reader.TokenType);
        }
    }

    /// <summary>The levels of branches in a node (0 for a leaf).</summary>
    public static int Depth(object? node)
    {
        if (node is not TreeBranch b) return 0;
        int max = 0;
        foreach (var (_, v) in b.Children()) max = Math.Max(max, Depth(v));
        return max + 1;
    }
}
