/*
 * Checks what the database server keeps on disk by putting it through a run, a stop and a second
 * start on the same file. Some tests run it as a ServerProcess and kill it; others use Start
 * inside the test process, where CaptureLog can collect its log lines. The usual path is to write,
 * end the server, sometimes alter its files, open them again and compare the tree, then look for
 * files set aside as "*.corrupt-*". The disk-full test does this on a SmallDisk, whose free space
 * it shrinks and restores, and SmallDiskFactAttribute skips that test where such a mount fails.
 */
using System.Diagnostics;
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using CardTable.DatabaseServer;
using CardTable.Platform.Database;

namespace CardTable.Platform.Tests.Database;

/// <summary>A fact that needs a small disk of its own (a tmpfs mounted for the test): skipped, with the reason, when it cannot be had.</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    /// <summary>
    /// Skip is set while the attribute is constructed, so whether a mount works is settled before
    /// the test body runs.
    /// </summary>
    public SmallDiskFactAttribute()
    {
        var problem = SmallDisk.Problem();
        if (problem != null) Skip = "Needs a small disk of its own: " + problem;
    }
}

/// <summary>A tmpfs of a few hundred kilobytes, mounted in a folder of its own, so that the disk really fills up.</summary>
public sealed class SmallDisk : IDisposable
{
    /// <summary>
    /// The GUID gives each instance a folder of its own, so the trial disk and a test's disk never
    /// share a mount point. The property hides System.IO.Path inside this class, hence the full
    /// names.
    /// </summary>
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "cardtable-disk-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Null means a disk can be mounted; otherwise it holds the reason why not. Lazy keeps the
    /// answer, null included, so the trial mount is made once per process.
    /// </summary>
    private static readonly Lazy<string?> problem = new(() =>
    {
        if (!OperatingSystem.IsLinux()) return "tmpfs mounts are a Linux feature";
        try
        {
            // The trial is a real mount, undone by the using when the lambda returns. A refused
            // mount comes out of the constructor as an IOException, and a missing mount program as
            // a Win32Exception from Process.Start; both become the skip reason.
            using var disk = new SmallDisk(64 * 1024);
            return null;
        }
        catch (Exception e) when (e is IOException or System.ComponentModel.Win32Exception) { return e.Message; }
    });

    public static string? Problem() => problem.Value;

    public SmallDisk(long bytes)
    {
        Directory.CreateDirectory(Path);
        var (code, output) = Run("mount", "-t", "tmpfs", "-o", "size=" + bytes, "tmpfs", Path);
        if (code != 0)
        {
            // A constructor that throws leaves its caller nothing to dispose, so the folder is
            // removed here.
            Directory.Delete(Path);
            throw new IOException("mount -t tmpfs failed: " + output.Trim());
        }
    }

    /// <summary>
    /// Runs args[0] with the rest as separate arguments, so a path needs no quoting. A failing
    /// program is reported by its exit code, not by an exception.
    /// </summary>
    private static (int code, string output) Run(params string[] args)
    {
        var psi = new ProcessStartInfo(args[0]) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args.Skip(1)) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string output = p.StandardError.ReadToEnd() + p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output);
    }

    /// <summary>Fills the free space but for about <paramref name="leave"/> bytes with a file of its own.</summary>
    public void Fill(long leave)
    {
        // Create truncates an earlier filler. Whole blocks are written while more than leave plus
        // one block is free, so leave: 4096 stops once 8192 bytes or fewer remain. A disk that
        // fills up sooner just ends the filling.
        using var fs = new FileStream(Filler, FileMode.Create, FileAccess.Write);
        var block = new byte[4096];
        try
        {
            while (new DriveInfo(Path).AvailableFreeSpace > leave + block.Length) fs.Write(block);
            fs.Flush(true);
        }
        catch (IOException) { }
    }

    /// <summary>
    /// Removes the filler alone, so the server's files stay; nothing happens when there is no
    /// filler.
    /// </summary>
    public void Free() => File.Delete(Filler);

    private string Filler => System.IO.Path.Combine(Path, "filler");

    public void Dispose()
    {
        // The unmount comes first because a mount point cannot be removed while mounted; -l
        // detaches it even if a file on it is still open.
        Run("umount", "-l", Path);
        try { Directory.Delete(Path, true); }
        catch (IOException) { }
    }
}

/// <summary>
/// The server's files: one server per data, a disk that fills up and frees again, damaged journal records and
/// snapshots of the wrong shape, and the files older servers wrote.
/// </summary>
public sealed class DataFolderTests : ServerTestBase
{
    /// <summary>Every file of the folder with its size and time of change.</summary>
    private static string Listing(string folder) => string.Join("\n", Directory.GetFiles(folder).Order(StringComparer.Ordinal)
        .Select(f => new FileInfo(f)).Select(f => f.Name + " " + f.Length + " " + f.LastWriteTimeUtc.Ticks));

    /// <summary>
    /// With samePort the live server's port is taken as well, yet the exit code and message must be
    /// the same, so the refusal has to be about the data and not the port.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task ASecondServerOnTheSameDataIsRefusedAtOnceAndTouchesNothing(bool samePort)
    {
        var file = temp.File("db.json");
        // The writer task adds to this while the test thread reads its count, so it must be a
        // concurrent collection. It holds only keys whose write was answered with OK.
        var acked = new System.Collections.Concurrent.ConcurrentBag<string>();
        using (var live = new ServerProcess(file))
        {
            using var stop = new CancellationTokenSource();
            var writer = Task.Run(async () =>
            {
                for (int i = 0; !stop.IsCancellationRequested; i++)
                    if (await Put(live.Address, "w/k" + i, "{\"n\":" + i + "}") == HttpStatusCode.OK) acked.Add("w/k" + i);
            });
            Assert.True(Pump.Until(() => acked.Count > 50));

            var refused = ServerProcess.RunExpectingExit(file, samePort ? live.Port : Pump.FreePort());
            Assert.NotNull(refused);
            var (code, errors) = refused.Value;
            Assert.Equal(3, code);
            var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
            Assert.Contains("in use by another server", line);
            Assert.Contains(temp.Path, line);
            Assert.DoesNotContain("listening", errors);

            // Fifty more acknowledged writes after the refusal show that the live server was not
            // disturbed.
            int before = acked.Count;
            Assert.True(Pump.Until(() => acked.Count > before + 50), "the live server stopped taking writes");
            stop.Cancel();
            await writer;

            // with the live server quiet, a second one leaves every file as it was
            string files = Listing(temp.Path);
            Assert.Equal(3, ServerProcess.RunExpectingExit(file, Pump.FreePort())?.code);
            Assert.Equal(files, Listing(temp.Path));
            live.Kill();
        }
        using (var again = new ServerProcess(file))
        {
            var tree = await Get(again.Address, "");
            // Each acknowledged write must be found after the kill; the last, unanswered ones may
            // be there or not, so only the bag is checked.
            foreach (var key in acked) Assert.True(JsonTree.Get(tree, key + "/n") != null, "lost " + key);
        }
        Assert.Empty(Directory.GetFiles(temp.Path, "*.corrupt-*"));
    }

    [Fact]
    public async Task AServerInThisProcessHoldsTheLockUntilItStops()
    {
        var file = temp.File("db.json");
        await using (var first = await Start(file))
        {
            // The second start fails while the first server runs, and the first must still take a
            // write. Leaving the block disposes it, after which the same file opens again with
            // that write in it.
            var e = await Assert.ThrowsAsync<DataFolderInUseException>(() => Start(file));
            Assert.Equal(temp.Path, e.Folder);
            Assert.Equal(HttpStatusCode.OK, await Put(first.Address, "a", "1"));
        }
        await using var next = await Start(file);
        Assert.Equal(1, (await Get(next.Address, "a"))!.GetValue<int>());
    }

    [SmallDiskFact]
    public async Task AfterTheDiskFillsUpTheServerTakesWritesAgainOnceThereIsSpace()
    {
        using var disk = new SmallDisk(512 * 1024);
        var file = Path.Combine(disk.Path, "db.json");
        var acked = new List<string>();
        string refused;
        var pad = new string('x', 1000);
        using (var server = new ServerProcess(file, null, "--snapshot-after", "150000"))
        {
            // These writes hold about 100,000 bytes of values, below the 150000 given for
            // --snapshot-after, so the journal is still growing when the disk fills.
            for (int i = 0; i < 100; i++)
            {
                Assert.Equal(HttpStatusCode.OK, await Put(server.Address, "a/k" + i, "\"" + pad + "\""));
                acked.Add("a/k" + i);
            }
            disk.Fill(leave: 4096);
            HttpStatusCode status = HttpStatusCode.OK;
            refused = "";
            // At most about 8 KB is free, and fifty values of 1,000 characters cannot fit, so one
            // must fail. The loop ends at that first failure, which leaves its key in refused for
            // the check after the restart.
            for (int i = 0; i < 50 && status == HttpStatusCode.OK; i++)
            {
                refused = "b/k" + i;
                status = await Put(server.Address, refused, "\"" + pad + "\"");
                if (status == HttpStatusCode.OK) acked.Add(refused);
            }
            Assert.Equal((HttpStatusCode)507, status);
            // room for the journal to reach its limit, but not for the snapshot that then begins: it gives up
            // and leaves nothing behind
            disk.Free();
            // Some forty to fifty more writes take the journal past 150000 and leave roughly 60 KB
            // free, too little for a snapshot of a tree that is by then about 150 KB.
            disk.Fill(leave: 100 * 1024);
            for (int i = 0; i < 100 && !server.Errors.Contains("snapshot failed", StringComparison.Ordinal); i++)
            {
                // A write may fail here as space runs out, so only the acknowledged ones are
                // recorded.
                if (await Put(server.Address, "c/k" + i, "\"" + pad + "\"") == HttpStatusCode.OK) acked.Add("c/k" + i);
            }
            Assert.True(server.WaitForError("snapshot failed"), server.Errors);
            Assert.Empty(Directory.GetFiles(disk.Path, "*.tmp"));

            disk.Free();
            for (int i = 0; i < 20; i++)
            {
                Assert.Equal(HttpStatusCode.OK, await Put(server.Address, "d/k" + i, "\"" + pad + "\""));
                acked.Add("d/k" + i);
            }
            server.Kill();
        }
        using (var again = new ServerProcess(file))
        {
            var tree = await Get(again.Address, "");
            foreach (var key in acked) Assert.True(JsonTree.Get(tree, key) != null, "lost " + key);
            // A write answered with 507 must not reappear when the journal is read again.
            Assert.Null(JsonTree.Get(tree, refused));
        }
        Assert.Empty(Directory.GetFiles(disk.Path, "*.corrupt-*"));
    }

    /// <summary>
    /// Returns the log lines written during run that name this test's folder. The event is static
    /// and can carry lines of other servers in the process, so the path picks out the right ones;
    /// the lock is there because lines may arrive on other threads.
    /// </summary>
    private List<string> CaptureLog(Func<Task> run)
    {
        var lines = new List<string>();
        Action<PlatformLog.Level, string> listen = (_, line) =>
        {
            if (line.Contains(temp.Path, StringComparison.Ordinal)) lock (lines) lines.Add(line);
        };
        PlatformLog.lineWritten += listen;
        try { run().GetAwaiter().GetResult(); }
        finally { PlatformLog.lineWritten -= listen; }
        lock (lines) return lines.ToList();
    }

    [Theory]
    // the value changed, the record still valid JSON
    [InlineData("\"b\":2", "\"b\":3")]
    // the write number changed
    [InlineData("\"v\":2", "\"v\":7")]
    // the checksum itself damaged
    [InlineData("checksum", "")]
    public async Task AnAlteredJournalRecordIsReportedWithItsPlaceAndSetAsideWithWhatFollows(string from, string to)
    {
        var file = temp.File("db.json");
        await using (var s = await Start(file))
        {
            foreach (var (k, v) in new[] { ("a", "1"), ("b", "2"), ("c", "3") }) Assert.Equal(HttpStatusCode.OK, await Put(s.Address, k, v));
        }
        var segment = Assert.Single(Directory.GetFiles(temp.Path, "db.json.journal.*"));
        var lines = File.ReadAllLines(segment);
        // "checksum" is a marker, not text to search for: the digit cannot be known in advance.
        // The line ends in eight digits, a quote and a brace, so Length - 10 is the first digit.
        // Swapping 0 for 1, or anything else for 0, always changes it and keeps it a hex digit.
        if (from == "checksum")
        {
            // the first of the checksum's hex digits, in ,"c":"xxxxxxxx"} at the end
            int at = lines[1].Length - 10;
            to = lines[1][..at] + (lines[1][at] == '0' ? '1' : '0') + lines[1][(at + 1)..];
            lines[1] = to;
        }
        else
        {
            Assert.Contains(from, lines[1]);
            lines[1] = lines[1].Replace(from, to, StringComparison.Ordinal);
        }
        File.WriteAllText(segment, string.Join("\n", lines) + "\n");
        // The second record starts after the first line's bytes and its newline, which is the
        // offset the log must name.
        int firstLength = Encoding.UTF8.GetByteCount(lines[0]) + 1;

        var log = CaptureLog(async () =>
        {
            await using var s = await Start(file);
            // Record c is intact but follows the damaged one, so it is dropped too and only a
            // remains.
            Assert.Equal("{\"a\":1}", (await Get(s.Address, ""))!.ToJsonString());
            Assert.Equal(HttpStatusCode.OK, await Put(s.Address, "d", "4"));
        });
        var line = Assert.Single(log, l => l.Contains("damaged record", StringComparison.Ordinal));
        Assert.Contains("at byte " + firstLength + " (line 2)", line);
        var aside = Assert.Single(Directory.GetFiles(temp.Path, "db.json.journal.*.corrupt-*"));
        Assert.Contains(to, File.ReadAllText(aside));
        await using (var s = await Start(file))
            Assert.Equal("{\"a\":1,\"d\":4}", (await Get(s.Address, ""))!.ToJsonString());
    }

    [Fact]
    public async Task FilesWrittenByAnOlderServerStillLoad()
    {
        // a snapshot and journal records without checksums, as servers wrote them before
        var file = temp.File("db.json");
        File.WriteAllText(file, "{\".snapshot\":2,\".tree\":{\"a\":1,\"b\":{\"x\":\"y\"}}}");
        // Record 2 is already covered by snapshot 2, so a stays 1 and does not become 9. Records 3
        // and 4 are applied; the null deletes b/x, and b, left empty, disappears with it.
        File.WriteAllText(file + ".journal.1", "{\"v\":2,\"w\":{\"a\":9}}\n{\"v\":3,\"w\":{\"c\":3}}\n{\"v\":4,\"w\":{\"b/x\":null,\"d\":{\"e\":true}}}\n");
        await using (var s = await Start(file))
        {
            Assert.Equal("{\"a\":1,\"c\":3,\"d\":{\"e\":true}}", (await Get(s.Address, ""))!.ToJsonString());
            Assert.Equal(HttpStatusCode.OK, await Put(s.Address, "f", "5"));
        }
        await using (var s = await Start(file))
            Assert.Equal("{\"a\":1,\"c\":3,\"d\":{\"e\":true},\"f\":5}", (await Get(s.Address, ""))!.ToJsonString());
        Assert.Empty(Directory.GetFiles(temp.Path, "*.corrupt-*"));
    }

    [Theory]
    [InlineData("", "is empty", false)]
    [InlineData("  \n", "is empty", false)]
    [InlineData("{\".snapshot\":\"3\",\".tree\":{\"a\":1}}", "not a snapshot", true)]
    [InlineData("{\".snapshot\":-1,\".tree\":{\"a\":1}}", "not a snapshot", true)]
    [InlineData("{\".snapshot\":1.5,\".tree\":{\"a\":1}}", "not a snapshot", true)]
    [InlineData("{\".snapshot\":3}", "not a snapshot", true)]
    [InlineData("{\".tree\":{\"a\":1}}", "not a snapshot", true)]
    [InlineData("{\".snapshot\":3,\".tree\":{\"a\":1},\"z\":2}", "does not belong", true)]
    [InlineData("{\"a\":{\".x\":1}}", "unreadable", true)]
    [InlineData("{\"a\":[1,", "unreadable", true)]
    public async Task ASnapshotThatIsEmptyOrOfTheWrongShapeGetsAClearLine(string content, string said, bool keptAside)
    {
        var file = temp.File("db.json");
        File.WriteAllText(file, content);
        // This record shows which way the start went: j appears in the tree if the journal was
        // read, and the tree is null if it was set aside.
        File.WriteAllText(file + ".journal.1", "{\"v\":1,\"w\":{\"j\":1}}\n");
        var log = CaptureLog(async () =>
        {
            await using var s = await Start(file);
            // the journal is read when the snapshot was empty; it goes aside with a snapshot that is not one
            Assert.Equal(keptAside ? "null" : "{\"j\":1}", JsonTree.ToJson(await Get(s.Address, "")));
            Assert.Equal(HttpStatusCode.OK, await Put(s.Address, "n", "1"));
        });
        var line = Assert.Single(log);
        Assert.Contains(said, line);
        // Counts the snapshots set aside, leaving out journal files.
        Assert.Equal(keptAside ? 1 : 0, Directory.GetFiles(temp.Path, "db.json.corrupt-*").Count(f => !f.Contains(".journal.", StringComparison.Ordinal)));
        await using (var s = await Start(file))
            Assert.Equal(1, (await Get(s.Address, "n"))!.GetValue<int>());
    }

    [Theory]
    [InlineData(new byte[] { 0x22, 0xC3, 0x28, 0x22 })]
    [InlineData(new byte[] { 0x22, 0xFF, 0x22 })]
    [InlineData(new byte[] { 0x22, 0xC0, 0xAF, 0x22 })]
    [InlineData(new byte[] { 0x22, 0xED, 0xA0, 0x80, 0x22 })]
    [InlineData(new byte[] { 0x7B, 0x22, 0x80, 0x22, 0x3A, 0x31, 0x7D })]
    public async Task ABodyThatIsNotUtf8IsRefused(byte[] body)
    {
        await using var s = await Start(null);
        foreach (var method in new[] { HttpMethod.Put, HttpMethod.Post, HttpMethod.Patch })
        {
            using var req = new HttpRequestMessage(method, At(s.Address, "t")) { Content = new ByteArrayContent(body) };
            using var resp = await http.SendAsync(req);
            Assert.Equal(HttpStatusCode.BadRequest, resp.StatusCode);
            // The message must name UTF-8, since malformed JSON could also earn a plain 400.
            Assert.Contains("UTF-8", await resp.Content.ReadAsStringAsync());
        }
        // None of the three refused requests may leave anything in the tree.
        Assert.Null(await Get(s.Address, ""));
        using (var req = new HttpRequestMessage(HttpMethod.Post, new Uri(s.Address, "auth/signIn")) { Content = new ByteArrayContent(body) })
        using (var resp = await http.SendAsync(req))
            Assert.Equal(HttpStatusCode.BadRequest, resp.StatusCode);
        // the same text in good UTF-8, with or without a byte-order mark, is taken
        Assert.Equal(HttpStatusCode.OK, await Put(s.Address, "t", "\"é😀\""));
        using (var req = new HttpRequestMessage(HttpMethod.Put, At(s.Address, "u")) { Content = new ByteArrayContent([0xEF, 0xBB, 0xBF, 0x22, 0xC3, 0xA9, 0x22]) })
        using (var resp = await http.SendAsync(req))
            Assert.Equal(HttpStatusCode.OK, resp.StatusCode);
        // The byte-order mark must not become part of the stored value.
        Assert.Equal("é", (await Get(s.Address, "u"))!.GetValue<string>());
    }
}
