using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using CardTable.Platform;
using CardTable.Platform.Database;

namespace CardTable.DatabaseServer;

/// <summary>
/// The tree on disk: a snapshot file (the data file itself) and a journal of the writes made since, in numbered
/// segments beside it ("&lt;data&gt;.journal.&lt;n&gt;"). Each record is one line {"v": version, "w": {path: value}} holding
/// the stored form of a write; records are appended and synced to disk before the write is acknowledged. When the
/// journal has grown, the writer starts a new segment and a background task folds the finished segments into a new
/// snapshot, read from the files alone (the live tree is never locked for it), written to a temporary file, synced
/// and renamed over the old one; then those segments are deleted. At start-up the snapshot is read and the
/// segments are replayed in order, skipping records the snapshot already holds; a torn last record (a crash in the
/// middle of an append) is dropped and cut off.
/// The snapshot is {".snapshot": version, ".tree": tree} (keys that no tree can hold); a data file that is a plain
/// tree, as older servers wrote it, reads as a snapshot of version 0.
/// </summary>
public sealed class TreeStore : IDisposable
{
    private const string SnapshotVersionKey = ".snapshot";
    private const string SnapshotTreeKey = ".tree";

    private readonly string path;
    private readonly long snapshotAfterBytes;
    private readonly Func<string, Stream> openSegment;
    private readonly object compactGate = new();
    private Stream? segment;
    private int segmentNumber;
    private long segmentLength;
    private long journalBytes;
    private Task? compaction;

    /// <param name="snapshotAfterBytes">Journal bytes after which a new snapshot is made.</param>
    /// <param name="openSegment">Opens a segment for appending (replaceable to try failing disks).</param>
    public TreeStore(string path, long snapshotAfterBytes, Func<string, Stream>? openSegment = null)
    {
        this.path = Path.GetFullPath(path);
        this.snapshotAfterBytes = snapshotAfterBytes;
        this.openSegment = openSegment ?? (p => new FileStream(p, FileMode.Append, FileAccess.Write, FileShare.Read));
    }

    public string DataFile => path;

    /// <summary>The number of the last write on disk when loading ended.</summary>
    public long LoadedVersion { get; private set; }

    private string SegmentPath(int n) => path + ".journal." + n.ToString(CultureInfo.InvariantCulture);

    private List<(int n, string file)> Segments()
    {
        var dir = Path.GetDirectoryName(path)!;
        var list = new List<(int, string)>();
        if (!Directory.Exists(dir)) return list;
        var prefix = Path.GetFileName(path) + ".journal.";
        foreach (var f in Directory.GetFiles(dir, prefix + "*"))
        {
            var tail = Path.GetFileName(f)[prefix.Length..];
            if (int.TryParse(tail, NumberStyles.None, CultureInfo.InvariantCulture, out int n)) list.Add((n, f));
        }
        list.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        return list;
    }

    /// <summary>
    /// Reads the snapshot and replays the journal. An unreadable snapshot is kept aside (with its journal) under a
    /// new name, with one log line, and the tree starts empty. Returns the tree, null when there is none.
    /// </summary>
    public JsonNode? Load()
    {
        var dir = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(dir);
        JsonNode? root = null;
        long version = 0;
        var segments = Segments();
        if (File.Exists(path))
        {
            try { (root, version) = ReadSnapshot(path); }
            catch (Exception e) when (e is JsonException or IOException or FormatException)
            {
                var aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
                PlatformLog.Error("Database file " + path + " is unreadable (" + e.Message + "); kept as " + aside + ", starting empty");
                TryMove(path, aside);
                foreach (var (n, f) in segments) TryMove(f, aside + ".journal." + n.ToString(CultureInfo.InvariantCulture));
                segments.Clear();
                root = null;
                version = 0;
            }
        }
        var tree = new DatabaseTree(root);
        for (int i = 0; i < segments.Count; i++)
        {
            bool last = i == segments.Count - 1;
            if (!Replay(tree, segments[i].file, last, ref version))
            {
                // a damaged record inside the journal: what follows it cannot be trusted to apply
                for (int j = i + 1; j < segments.Count; j++)
                    TryMove(segments[j].file, segments[j].file + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture));
                segments.RemoveRange(i + 1, segments.Count - i - 1);
                break;
            }
        }
        LoadedVersion = version;
        journalBytes = 0;
        foreach (var (_, f) in segments) journalBytes += new FileInfo(f).Length;
        segmentNumber = segments.Count == 0 ? 1 : segments[^1].n;
        segmentLength = segments.Count == 0 ? 0 : new FileInfo(segments[^1].file).Length;
        return tree.Root;
    }

    private static (JsonNode? root, long version) ReadSnapshot(string file)
    {
        var node = JsonTree.Parse(File.ReadAllText(file, Encoding.UTF8));
        if (node is JsonObject o && o.TryGetPropertyValue(SnapshotVersionKey, out var v) && v is JsonValue)
        {
            long version = (long)JsonTree.Number(v);
            return (o[SnapshotTreeKey], version);
        }
        return (node, 0);
    }

    /// <summary>Applies a segment's records newer than <paramref name="version"/>; false when a record inside it is damaged.</summary>
    private static bool Replay(DatabaseTree tree, string file, bool last, ref long version)
    {
        byte[] bytes = File.ReadAllBytes(file);
        int start = 0;
        while (start < bytes.Length)
        {
            int end = Array.IndexOf(bytes, (byte)'\n', start);
            bool torn = end < 0;
            int stop = torn ? bytes.Length : end;
            bool ok = false;
            if (!torn)
            {
                try
                {
                    if (JsonTree.Parse(Encoding.UTF8.GetString(bytes, start, stop - start)) is JsonObject record
                        && record["v"] is JsonValue vv && record["w"] is JsonObject w)
                    {
                        long v = (long)JsonTree.Number(vv);
                        if (v > version)
                        {
                            foreach (var (p, value) in w)
                                tree.Set(p, value?.DeepClone(), 0, out _);
                            version = v;
                        }
                        ok = true;
                    }
                }
                catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException) { }
            }
            if (!ok)
            {
                bool atEnd = torn || end == bytes.Length - 1;
                if (last && atEnd)
                    PlatformLog.Info("Database journal " + file + ": dropped a torn last record");
                else
                    PlatformLog.Error("Database journal " + file + " has a damaged record; kept aside, replay stops there");
                if (!(last && atEnd)) CopyAside(file);
                using (var fs = new FileStream(file, FileMode.Open, FileAccess.Write)) fs.SetLength(start);
                return last && atEnd;
            }
            start = end + 1;
        }
        return true;
    }

    private static void CopyAside(string file)
    {
        try { File.Copy(file, file + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture), true); }
        catch (IOException) { }
    }

    private static void TryMove(string from, string to)
    {
        try { File.Move(from, to); }
        catch (IOException) { }
    }

    /// <summary>The journal record of one write.</summary>
    public static byte[] Record(long version, IReadOnlyList<KeyValuePair<string, JsonNode?>> written)
    {
        var w = new JsonObject();
        foreach (var (p, v) in written) w[p] = v?.DeepClone();
        return Encoding.UTF8.GetBytes(new JsonObject { ["v"] = version, ["w"] = w }.ToJsonString() + "\n");
    }

    /// <summary>
    /// Appends records and syncs them to disk; on failure the segment is cut back to where it was and the
    /// exception is thrown (nothing of the records counts as written).
    /// </summary>
    public void Append(IReadOnlyList<byte[]> records)
    {
        try
        {
            segment ??= openSegment(SegmentPath(segmentNumber));
            foreach (var r in records) segment.Write(r, 0, r.Length);
            if (segment is FileStream fs) fs.Flush(true);
            else segment.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            try
            {
                segment?.Dispose();
                segment = null;
                using var cut = new FileStream(SegmentPath(segmentNumber), FileMode.OpenOrCreate, FileAccess.Write);
                cut.SetLength(segmentLength);
                cut.Flush(true);
            }
            catch (Exception) { }
            throw;
        }
        foreach (var r in records)
        {
            segmentLength += r.Length;
            journalBytes += r.Length;
        }
        if (journalBytes >= snapshotAfterBytes) StartSnapshot();
    }

    /// <summary>Starts a new segment and folds the finished ones into the snapshot in the background.</summary>
    private void StartSnapshot()
    {
        lock (compactGate)
        {
            if (compaction != null && !compaction.IsCompleted) return;
            segment?.Dispose();
            segment = null;
            int upTo = segmentNumber;
            segmentNumber++;
            segmentLength = 0;
            journalBytes = 0;
            compaction = Task.Run(() => Compact(upTo));
        }
    }

    private void Compact(int upTo)
    {
        try
        {
            var (root, version) = File.Exists(path) ? ReadSnapshot(path) : (null, 0L);
            var tree = new DatabaseTree(root);
            var done = Segments().Where(s => s.n <= upTo).ToList();
            foreach (var (_, f) in done)
            {
                if (!Replay(tree, f, false, ref version)) throw new IOException("damaged journal segment " + f);
            }
            var temp = path + ".tmp";
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var w = new Utf8JsonWriter(fs, new JsonWriterOptions { SkipValidation = true }))
                {
                    w.WriteStartObject();
                    w.WriteNumber(SnapshotVersionKey, version);
                    w.WritePropertyName(SnapshotTreeKey);
                    if (tree.Root == null) w.WriteNullValue();
                    else tree.Root.WriteTo(w);
                    w.WriteEndObject();
                }
                fs.Flush(true);
            }
            File.Move(temp, path, overwrite: true);
            foreach (var (_, f) in done) File.Delete(f);
        }
        catch (Exception e)
        {
            // the journal stays as it is; the next snapshot tries again
            PlatformLog.Error("Database snapshot failed (" + e.Message + "); the journal is kept");
        }
    }

    /// <summary>Waits for a snapshot in progress (tests and shutdown).</summary>
    public void WaitSnapshot()
    {
        Task? t;
        lock (compactGate) t = compaction;
        t?.Wait();
    }

    public void Dispose()
    {
        WaitSnapshot();
        segment?.Dispose();
        segment = null;
    }
}
