using System.Globalization;
using System.IO.Hashing;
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
    private FileStream? folderLock;
    // the current segment holds bytes of a refused write beyond segmentLength: cut them off before the next append
    private bool cutPending;

    /// <param name="snapshotAfterBytes">Journal bytes after which a new snapshot is made.</param>
    /// <param name="openSegment">Opens a segment for appending (replaceable to try failing disks).</param>
    public TreeStore(string path, long snapshotAfterBytes, Func<string, Stream>? openSegment = null)
    {
        this.path = Path.GetFullPath(path);
        this.snapshotAfterBytes = snapshotAfterBytes;
        // unbuffered: a write the disk refuses leaves nothing in the stream that closing it would try again
        this.openSegment = openSegment ?? (p => new FileStream(p, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0));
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
    /// new name, with one log line, and the tree starts empty. Returns the tree in stored nodes, null when there is none.
    /// </summary>
    public object? Load()
    {
        var dir = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(dir);
        LockFolder();
        DatabaseTree? tree = null;
        long version = 0;
        var segments = Segments();
        if (File.Exists(path))
        {
            try
            {
                object? root;
                (root, version) = ReadSnapshot(path);
                tree = DatabaseTree.OfStored(root);
            }
            catch (Exception e) when (e is JsonException or IOException or FormatException)
            {
                var aside = path + ".corrupt-" + Stamp();
                PlatformLog.Error("Database file " + path + " is unreadable (" + e.Message + "); kept as " + aside + ", starting empty");
                TryMove(path, aside);
                foreach (var (n, f) in segments) TryMove(f, aside + ".journal." + n.ToString(CultureInfo.InvariantCulture));
                segments.Clear();
                version = 0;
            }
        }
        tree ??= new DatabaseTree();
        for (int i = 0; i < segments.Count; i++)
        {
            bool last = i == segments.Count - 1;
            if (!Replay(tree, segments[i].file, last, ref version))
            {
                // a damaged record inside the journal: what follows it cannot be trusted to apply
                for (int j = i + 1; j < segments.Count; j++)
                    TryMove(segments[j].file, segments[j].file + ".corrupt-" + Stamp());
                segments.RemoveRange(i + 1, segments.Count - i - 1);
                break;
            }
        }
        LoadedVersion = version;
        journalBytes = 0;
        foreach (var (_, f) in segments) journalBytes += new FileInfo(f).Length;
        segmentNumber = segments.Count == 0 ? 1 : segments[^1].n;
        segmentLength = segments.Count == 0 ? 0 : new FileInfo(segments[^1].file).Length;
        return tree.Current;
    }

    private static string Stamp() => DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);

    /// <summary>The file whose lock marks the data as in use by a server.</summary>
    public string LockFile => path + ".lock";

    /// <summary>
    /// Takes the lock that keeps a second server off these files, before anything is read or repaired. The lock
    /// goes with the process (also when it is killed); the file itself stays.
    /// </summary>
    private void LockFolder()
    {
        if (folderLock != null) return;
        try
        {
            // FileShare.None takes an exclusive lock that every other opener of the file is refused
            folderLock = new FileStream(LockFile, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (File.Exists(LockFile))
        {
            throw new DataFolderInUseException(Path.GetDirectoryName(path)!, path, e);
        }
    }

    /// <summary>
    /// Reads the snapshot. An empty file reads as no snapshot, with a log line; a file that is neither a tree nor
    /// {".snapshot": whole number, ".tree": tree} throws <see cref="FormatException"/>.
    /// </summary>
    private static (object? root, long version) ReadSnapshot(string file)
    {
        var bytes = File.ReadAllBytes(file);
        var text = bytes.AsSpan();
        // a byte-order mark is allowed before the text
        if (text.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) text = text[3..];
        if (text.IndexOfAnyExcept((ReadOnlySpan<byte>)" \t\r\n"u8) < 0)
        {
            PlatformLog.Warning("Database file " + file + " is empty; the tree is read from its journal alone");
            return (null, 0);
        }
        // nearly everything read stays: collections that look for garbage meanwhile find little, so none is made
        // while the tree is read (as long as its room lasts)
        bool noCollections;
        try { noCollections = GC.TryStartNoGCRegion(Math.Clamp(bytes.LongLength * 6, 16L << 20, 4L << 30)); }
        catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidOperationException) { noCollections = false; }
        (Dictionary<string, object?>? envelope, object? tree) read;
        try { read = TreeNodes.ParseEnvelope(text, SnapshotVersionKey, SnapshotTreeKey); }
        finally
        {
            // the room may have run out already (then the region has ended by itself)
            if (noCollections && System.Runtime.GCSettings.LatencyMode == System.Runtime.GCLatencyMode.NoGCRegion)
            {
                try { GC.EndNoGCRegion(); }
                catch (InvalidOperationException) { }
            }
        }
        var (envelope, tree) = read;
        if (envelope == null) return (tree, 0);
        if (envelope.Count != 2 || !envelope.TryGetValue(SnapshotTreeKey, out var root)
            || envelope[SnapshotVersionKey] is not double d || d < 0 || d != Math.Floor(d) || d > long.MaxValue)
            throw new FormatException("not a snapshot: it needs exactly \"" + SnapshotVersionKey + "\" (a whole write number) and \"" + SnapshotTreeKey + "\"");
        return (root, (long)d);
    }

    /// <summary>Applies a segment's records newer than <paramref name="version"/>; false when a record inside it is damaged.</summary>
    private static bool Replay(DatabaseTree tree, string file, bool last, ref long version)
    {
        byte[] bytes = File.ReadAllBytes(file);
        int start = 0, line = 1;
        while (start < bytes.Length)
        {
            int end = Array.IndexOf(bytes, (byte)'\n', start);
            bool torn = end < 0;
            int stop = torn ? bytes.Length : end;
            bool ok = false;
            if (!torn && ReadRecord(bytes.AsSpan(start, stop - start)) is var (v, w))
            {
                try
                {
                    if (v > version)
                    {
                        foreach (var (p, value) in w)
                            tree.Set(p, value?.DeepClone(), 0, out _);
                        version = v;
                    }
                    ok = true;
                }
                catch (Exception e) when (e is FormatException or InvalidOperationException) { }
            }
            if (!ok)
            {
                bool atEnd = torn || end == bytes.Length - 1;
                string where = " at byte " + start.ToString(CultureInfo.InvariantCulture) + " (line " + line.ToString(CultureInfo.InvariantCulture) + ")";
                if (last && atEnd)
                    PlatformLog.Info("Database journal " + file + ": dropped a torn last record" + where);
                else
                    PlatformLog.Error("Database journal " + file + " has a damaged record" + where + "; it and what follows are kept aside, replay stops there");
                if (!(last && atEnd)) CopyAside(file);
                using (var fs = new FileStream(file, FileMode.Open, FileAccess.Write)) fs.SetLength(start);
                return last && atEnd;
            }
            start = end + 1;
            line++;
        }
        return true;
    }

    // a record ends in ,"c":"<crc-32 of the text before it, 8 hex digits>"}
    private const int ChecksumLength = 16;

    /// <summary>
    /// The write number and the write of one journal line; null when the line is damaged: not such a record, or
    /// its checksum does not match. Lines written before records carried a checksum are read as they stand.
    /// </summary>
    private static (long version, JsonObject written)? ReadRecord(ReadOnlySpan<byte> line)
    {
        JsonObject record;
        try
        {
            if (JsonTree.Parse(Encoding.UTF8.GetString(line)) is not JsonObject o) return null;
            record = o;
        }
        catch (JsonException) { return null; }
        if (record.ContainsKey("c"))
        {
            if (record.Count != 3 || line.Length < ChecksumLength) return null;
            var body = line[..^ChecksumLength];
            if (!line[^ChecksumLength..].SequenceEqual(ChecksumSuffix(body))) return null;
        }
        else if (record.Count != 2) return null;
        if (record["v"] is not JsonValue vv || vv.GetValueKind() != JsonValueKind.Number || record["w"] is not JsonObject w) return null;
        return ((long)JsonTree.Number(vv), w);
    }

    private static byte[] ChecksumSuffix(ReadOnlySpan<byte> body) =>
        Encoding.ASCII.GetBytes(",\"c\":\"" + Crc32.HashToUInt32(body).ToString("x8", CultureInfo.InvariantCulture) + "\"}");

    private static void CopyAside(string file)
    {
        try { File.Copy(file, file + ".corrupt-" + Stamp(), true); }
        catch (IOException) { }
    }

    private static void TryMove(string from, string to)
    {
        try { File.Move(from, to); }
        catch (IOException) { }
    }

    /// <summary>The journal record of one write, ending in the checksum of what comes before it.</summary>
    public static byte[] Record(long version, IReadOnlyList<KeyValuePair<string, JsonNode?>> written)
    {
        var w = new JsonObject();
        foreach (var (p, v) in written) w[p] = v?.DeepClone();
        var text = new JsonObject { ["v"] = version, ["w"] = w }.ToJsonString();
        var body = Encoding.UTF8.GetBytes(text[..^1]);
        var suffix = ChecksumSuffix(body);
        var record = new byte[body.Length + suffix.Length + 1];
        body.CopyTo(record, 0);
        suffix.CopyTo(record, body.Length);
        record[^1] = (byte)'\n';
        return record;
    }

    /// <summary>
    /// Appends records and syncs them to disk; on failure the segment is cut back to where it was and the
    /// exception is thrown (nothing of the records counts as written). A cut-back that fails too is made before
    /// the next append, so the journal takes writes again once the disk does.
    /// </summary>
    /// <param name="tree">The tree in stored nodes once these records are applied, with the number of the last:
    /// what a snapshot begun now holds.</param>
    public void Append(IReadOnlyList<byte[]> records, (object? root, long version) tree)
    {
        try
        {
            if (cutPending) CutBack();
            bool created = segment == null && !File.Exists(SegmentPath(segmentNumber));
            segment ??= openSegment(SegmentPath(segmentNumber));
            foreach (var r in records) segment.Write(r, 0, r.Length);
            if (segment is FileStream fs) fs.Flush(true);
            else segment.Flush();
            // a new file's name is in the folder, which is synced too
            if (created) SyncFolder(Path.GetDirectoryName(path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException)
        {
            var failed = segment;
            segment = null;
            cutPending = true;
            // closing a stream whose write failed may fail again (it tries to write what it holds)
            try { failed?.Dispose(); }
            catch (Exception) { }
            try { CutBack(); }
            catch (Exception) { }
            throw;
        }
        foreach (var r in records)
        {
            segmentLength += r.Length;
            journalBytes += r.Length;
        }
        if (journalBytes >= snapshotAfterBytes) StartSnapshot(tree.root, tree.version);
    }

    /// <summary>Cuts the current segment back to the length of what was acknowledged.</summary>
    private void CutBack()
    {
        var file = SegmentPath(segmentNumber);
        if (File.Exists(file))
        {
            using var cut = new FileStream(file, FileMode.Open, FileAccess.Write);
            if (cut.Length > segmentLength)
            {
                cut.SetLength(segmentLength);
                cut.Flush(true);
            }
        }
        cutPending = false;
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true, EntryPoint = "open")]
    private static extern int SysOpen([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, int flags);

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true, EntryPoint = "fsync")]
    private static extern int SysFsync(int fd);

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true, EntryPoint = "close")]
    private static extern int SysClose(int fd);

    /// <summary>
    /// Syncs a folder, so that a file created or renamed in it is still there after a power cut (Linux and macOS;
    /// Windows keeps names with the file).
    /// </summary>
    public static void SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        int fd = SysOpen(folder, 0);
        if (fd < 0) throw new IOException("cannot open folder " + folder + " to sync it (error " + System.Runtime.InteropServices.Marshal.GetLastPInvokeError() + ")");
        try
        {
            if (SysFsync(fd) != 0)
                throw new IOException("cannot sync folder " + folder + " (error " + System.Runtime.InteropServices.Marshal.GetLastPInvokeError() + ")");
        }
        finally { SysClose(fd); }
    }

    /// <summary>
    /// Starts a new segment and writes the tree as it is after the finished ones in the background (its stored
    /// nodes never change, so it is written as it stands, without a copy), then deletes them.
    /// </summary>
    private void StartSnapshot(object? root, long version)
    {
        lock (compactGate)
        {
            if (compaction != null && !compaction.IsCompleted) return;
            try { segment?.Dispose(); }
            catch (IOException) { }
            segment = null;
            int upTo = segmentNumber;
            segmentNumber++;
            segmentLength = 0;
            journalBytes = 0;
            compaction = Task.Run(() => Compact(upTo, root, version));
        }
    }

    private void Compact(int upTo, object? root, long version)
    {
        var temp = path + ".tmp";
        try
        {
            var done = Segments().Where(s => s.n <= upTo).ToList();
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var w = TreeNodes.Writer(fs))
                {
                    w.WriteStartObject();
                    w.WriteNumber(SnapshotVersionKey, version);
                    w.WritePropertyName(SnapshotTreeKey);
                    TreeNodes.Write(w, root);
                    w.WriteEndObject();
                }
                fs.Flush(true);
            }
            File.Move(temp, path, overwrite: true);
            SyncFolder(Path.GetDirectoryName(path)!);
            foreach (var (_, f) in done) File.Delete(f);
        }
        catch (Exception e)
        {
            // the journal stays as it is; the next snapshot tries again
            try { File.Delete(temp); }
            catch (Exception) { }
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
        try { segment?.Dispose(); }
        catch (IOException) { }
        segment = null;
        folderLock?.Dispose();
        folderLock = null;
    }
}

/// <summary>Another server holds the lock on the data: this one reads, repairs and writes nothing there.</summary>
public sealed class DataFolderInUseException(string folder, string dataFile, Exception inner)
    : IOException("The database folder " + folder + " is in use by another server (its data file " + dataFile + " is locked); this server does not start", inner)
{
    public string Folder { get; } = folder;
}
