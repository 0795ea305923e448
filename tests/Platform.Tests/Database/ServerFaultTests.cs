/*
 * Runs the database server through crashes, disk faults, oversized input and misbehaving
 * connections, and checks what clients see and what survives. The file-backed tests share one
 * path: start a server on a temporary file, write over HTTP, stop it, then start again on the same
 * file and compare the tree, so that a pass depends on the disk and not on memory. The kill test
 * uses a separate process, because only that can die without cleaning up; most others host the
 * server in the test process. Disk errors are injected through the stream opener handed to the
 * server, and the slow-reader test calls the service directly, without HTTP.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using CardTable.DatabaseServer;
using CardTable.Platform.Database;

namespace CardTable.Platform.Tests.Database;

/// <summary>
/// The server under faults: killed in the middle of bursts of writes, torn journal records, a disk that refuses
/// writes, writes beyond the tree's limits, idle and half-open connections, a client that stops reading, and
/// requests from web pages.
/// </summary>
public sealed class ServerFaultTests : ServerTestBase
{
    [Fact]
    public async Task KilledDuringBurstsOfWritesTheServerKeepsEveryAcknowledgedWrite()
    {
        var file = temp.File("db.json");
        // Twelve writers add to this at once. It holds only keys answered with 200: a write cut
        // off by the kill was promised to nobody, so the test accepts it either way.
        var acked = new System.Collections.Concurrent.ConcurrentBag<string>();
        int port = Pump.FreePort();
        // A fixed seed repeats the same series of delays on each run, though how far the writers
        // get in that time still varies.
        var random = new Random(7);
        for (int round = 0; round < 6; round++)
        {
            // a small journal limit, so that snapshots are taken (and interrupted) during the rounds too
            using var server = new ServerProcess(file, port, "--snapshot-after", "30000");
            using var stop = new CancellationTokenSource();
            // A for loop has one variable for all its rounds, and the lambda would capture that;
            // the copy ties these writers to their own round.
            int r = round;
            var writers = Enumerable.Range(0, 12).Select(w => Task.Run(async () =>
            {
                // The counter never repeats, so with round and writer each key is written once,
                // such as r0/w3/k7. No later write can hide the loss of an earlier one.
                for (int i = 0; !stop.IsCancellationRequested; i++)
                {
                    string key = "r" + r + "/w" + w + "/k" + i;
                    try
                    {
                        // The padding makes each record over 200 characters long, so the journal
                        // nears its limit sooner. A failed request ends the writer quietly, while
                        // an exception of another type comes out of the WhenAll below and fails
                        // the test.
                        if (await Put(server.Address, "burst/" + key, "{\"n\":" + i + ",\"pad\":\"" + new string('x', 200) + "\"}") == HttpStatusCode.OK)
                            acked.Add(key);
                    }
                    catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { return; }
                }
            })).ToArray();
            // Waits 200 to 499 ms, so the kill lands at a different point of the burst from round
            // to round.
            await Task.Delay(200 + random.Next(300));
            // The kill comes before the cancel on purpose: the writers must still be sending when
            // the process dies. The other way round they could finish first, and nothing would be
            // interrupted.
            server.Kill();
            stop.Cancel();
            // All writers must have ended before the next round, which starts a server on the same
            // port and could otherwise receive this round's requests.
            await Task.WhenAll(writers);
        }
        // Guards against an empty success: with no acknowledged writes the loop below would have
        // nothing to check.
        Assert.True(acked.Count > 100, "too few writes went through: " + acked.Count);
        using (var again = new ServerProcess(file, port))
        {
            var tree = await Get(again.Address, "burst");
            // Only the presence of n is checked, which is enough because no key is written twice.
            foreach (var key in acked) Assert.True(JsonTree.Get(tree, key + "/n") != null, "lost " + key);
        }
        // every file the server left is whole: the snapshot reads and each journal line is a record
        JsonTree.Parse(File.ReadAllText(file));
        foreach (var segment in Directory.GetFiles(temp.Path, "db.json.journal.*"))
            foreach (var line in File.ReadAllLines(segment))
                Assert.IsType<JsonObject>(JsonTree.Parse(line));
        Assert.Empty(Directory.GetFiles(temp.Path, "*.corrupt-*"));
    }

    [Fact]
    public async Task ATornLastRecordIsDroppedAndTheJournalGoesOn()
    {
        var file = temp.File("db.json");
        await using (var s = await Start(file))
        {
            Assert.Equal(HttpStatusCode.OK, await Put(s.Address, "a", "1"));
            Assert.Equal(HttpStatusCode.OK, await Put(s.Address, "b", "2"));
        }
        // Two writes and a clean stop leave exactly one journal file, which is the one to damage.
        var segment = Assert.Single(Directory.GetFiles(temp.Path, "db.json.journal.*"));
        // Imitates a record cut off in mid-write: the JSON ends inside an object and has no line
        // end.
        File.AppendAllText(segment, "{\"v\":99,\"w\":{\"c\":");
        await using (var s = await Start(file))
        {
            Assert.Equal("{\"a\":1,\"b\":2}", (await Get(s.Address, ""))!.ToJsonString());
            // This write follows the torn text. Were that text still in the journal, the new
            // record could end up on the same line and be unreadable at the next start, which the
            // third start checks.
            Assert.Equal(HttpStatusCode.OK, await Put(s.Address, "d", "4"));
        }
        await using (var s = await Start(file))
            Assert.Equal("{\"a\":1,\"b\":2,\"d\":4}", (await Get(s.Address, ""))!.ToJsonString());
        Assert.Empty(Directory.GetFiles(temp.Path, "*.corrupt-*"));
    }

    [Fact]
    public async Task TheJournalIsFoldedIntoASnapshotAndAnOlderPlainFileStillReads()
    {
        var file = temp.File("db.json");
        // A plain tree, without the .snapshot and .tree keys that the server's own snapshots
        // carry.
        File.WriteAllText(file, "{\"old\":{\"x\":1}}");
        await using (var s = await Start(file, snapshotAfter: 500))
        {
            for (int i = 0; i < 40; i++) Assert.Equal(HttpStatusCode.OK, await Put(s.Address, "n/k" + i, i.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            // Waits for the snapshot before the server stops, as the assertions below read the
            // file that it writes.
            s.Service.Store!.WaitSnapshot();
        }
        var snapshot = JsonTree.Parse(File.ReadAllText(file))!.AsObject();
        Assert.True(snapshot.ContainsKey(".snapshot"));
        // The value came from the plain file, so finding it under .tree shows that old content is
        // carried into the new form.
        Assert.Equal(1, JsonTree.Get(snapshot[".tree"], "old/x")!.GetValue<int>());
        // The second start has to put all forty keys, k0 to k39, together from the snapshot and
        // whatever journal is left.
        await using (var s = await Start(file))
        {
            var tree = await Get(s.Address, "");
            Assert.Equal(40, tree!["n"]!.AsObject().Count);
            Assert.Equal(39, JsonTree.Get(tree, "n/k39")!.GetValue<int>());
        }
    }

    /// <summary>A journal file whose writes fail while <see cref="Full"/> is set, as on a full disk.</summary>
    private sealed class FullDisk
    {
        /// <summary>
        /// Volatile because the test sets it while the server may read it on another thread. Every
        /// stream opened here looks at this one flag, so it fails or frees them all together.
        /// </summary>
        public volatile bool Full;

        /// <summary>
        /// Append mode keeps the records of an existing file, and FileShare.Read lets others read
        /// it while it is open.
        /// </summary>
        public Stream Open(string path) => new Failing(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read), this);

        /// <summary>
        /// Owns the inner file stream and closes it. Stream's other write methods fall back to the
        /// array overload, so overriding that one is enough to catch them.
        /// </summary>
        private sealed class Failing(FileStream inner, FullDisk disk) : Stream
        {
            public override bool CanRead => false;
            public override bool CanSeek => false;
            public override bool CanWrite => true;
            public override long Length => inner.Length;
            public override long Position { get => inner.Position; set => inner.Position = value; }
            public override void Flush()
            {
                if (disk.Full) throw new IOException("No space left on device");
                // Passing true also flushes the operating system's buffers to the disk, not just
                // the stream's own.
                inner.Flush(true);
            }
            public override void Write(byte[] buffer, int offset, int count)
            {
                // part of the record reaches the file before the disk fills up
                if (disk.Full)
                {
                    // A 40-byte record leaves 5 bytes behind and a 3-byte one is written whole,
                    // yet both report failure. The caller therefore cannot take an exception to
                    // mean that the file is unchanged.
                    inner.Write(buffer, offset, Math.Min(count, 5));
                    throw new IOException("No space left on device");
                }
                inner.Write(buffer, offset, count);
            }
            public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
            public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
            /// <summary>
            /// Works even while the disk is full, as shortening a file needs no space; a caller can
            /// still cut off a partial record.
            /// </summary>
            public override void SetLength(long value) => inner.SetLength(value);
            protected override void Dispose(bool disposing)
            {
                base.Dispose(disposing);
                if (!disposing) return;
                // The file is closed before the exception below, so its handle is released even
                // when closing reports a failure.
                inner.Dispose();
                // closing tries again to write what the failed write left behind, and fails the same way
                if (disk.Full) throw new IOException("No space left on device");
            }
        }
    }

    [Fact]
    public async Task AWriteTheDiskRefusesChangesNothing()
    {
        var file = temp.File("db.json");
        var disk = new FullDisk();
        await using (var s = await Start(file, disk.Open))
        {
            Assert.Equal(HttpStatusCode.OK, await Put(s.Address, "t/a", "1"));
            var stream = s.Service.OpenStream(null, "t")!;
            // TryRead does not wait, so the event with the current value must already be queued
            // when OpenStream returns. Taking it here leaves the queue empty for the later checks.
            Assert.True(stream.Events.Reader.TryRead(out var first));
            Assert.Contains("\"a\":1", first);

            disk.Full = true;
            var (status, body) = await Send(s.Address, HttpMethod.Put, "t/a", "2");
            Assert.Equal((HttpStatusCode)507, status);
            Assert.Contains("could not be saved", body);
            // One patch with two paths: both must be refused together, which the reads of t and u
            // below confirm.
            Assert.Equal((HttpStatusCode)507, (await Send(s.Address, HttpMethod.Patch, "", "{\"t/b\":3,\"u\":4}")).status);
            disk.Full = false;

            // neither the tree nor the listener saw the refused writes
            Assert.Equal("{\"a\":1}", (await Get(s.Address, "t"))!.ToJsonString());
            Assert.Null(await Get(s.Address, "u"));
            Assert.False(stream.Events.Reader.TryRead(out _));
            // The same server must accept writes again once there is space, without a restart.
            Assert.Equal(HttpStatusCode.OK, await Put(s.Address, "t/c", "5"));
            Assert.True(stream.Events.Reader.TryRead(out var next));
            // Event paths are relative to the node listened to: t/c arrives as /c on the stream of
            // t.
            Assert.Contains("\"/c\"", next);
        }
        // After a restart the tree comes from the disk alone, so bytes left by the refused writes
        // must not read back as data.
        await using (var s = await Start(file))
            Assert.Equal("{\"t\":{\"a\":1,\"c\":5}}", (await Get(s.Address, ""))!.ToJsonString());
    }

    /// <summary>
    /// Builds objects inside each other around a leaf of raw JSON: Nested(2) gives {"k0":{"k1":1}}.
    /// </summary>
    private static string Nested(int levels, string leaf = "1")
    {
        var sb = new StringBuilder();
        for (int i = 0; i < levels; i++) sb.Append("{\"k").Append(i).Append("\":");
        sb.Append(leaf).Append('}', levels);
        return sb.ToString();
    }

    /// <summary>
    /// DeepPath(3) gives p0/p1/p2.
    /// </summary>
    private static string DeepPath(int segments) => string.Join('/', Enumerable.Range(0, segments).Select(i => "p" + i));

    public static IEnumerable<object[]> Limits() => new[]
    {
        // a tree at most 32 levels deep, counting the path and the value
        new object[] { "PUT", DeepPath(32), "1", 200 },
        new object[] { "PUT", DeepPath(33), "1", 400 },
        new object[] { "PUT", DeepPath(70), "1", 400 },
        new object[] { "PUT", "a", Nested(31), 200 },
        new object[] { "PUT", "b", Nested(32), 400 },
        new object[] { "PUT", DeepPath(10), Nested(22), 200 },
        new object[] { "PUT", DeepPath(10), Nested(23), 400 },
        new object[] { "PUT", "c", Nested(62), 400 },
        new object[] { "PUT", "c", Nested(1000), 400 },
        new object[] { "PATCH", "", "{\"" + DeepPath(20) + "\":" + Nested(13) + ",\"ok\":1}", 400 },
        new object[] { "PATCH", "", "{\"" + DeepPath(20) + "\":" + Nested(12) + "}", 200 },
        // keys of at most 768 bytes
        new object[] { "PUT", new string('k', 768), "1", 200 },
        new object[] { "PUT", new string('k', 769), "1", 400 },
        new object[] { "PUT", "d", "{\"" + new string('\u0939', 256) + "\":1}", 200 },
        new object[] { "PUT", "d", "{\"" + new string('\u0939', 257) + "\":1}", 400 },
        // a lone surrogate is malformed text like any other
        new object[] { "PUT", "e", "\"a\\ud800b\"", 400 },
        new object[] { "PUT", "e", "{\"\\udc00\":1}", 400 },
        new object[] { "PATCH", "", "{\"e\":\"\\ud83d\"}", 400 },
        new object[] { "PUT", "e", "\"\\ud83d\\ude00\"", 200 },
        // a key given twice
        new object[] { "PUT", "f", "{\"x\":1,\"x\":2}", 400 },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public async Task TheTreesLimitsAreKeptAndWhatIsAcceptedReadsBackAfterARestart(string method, string path, string json, int status)
    {
        var file = temp.File("db.json");
        string before, after;
        await using (var s = await Start(file))
        {
            // Gives the tree some content, so that an unchanged tree is told apart from an emptied
            // one.
            Assert.Equal(HttpStatusCode.OK, await Put(s.Address, "keep", "1"));
            before = (await Get(s.Address, ""))!.ToJsonString();
            var (got, body) = await Send(s.Address, new HttpMethod(method), path, json);
            Assert.Equal((HttpStatusCode)status, got);
            after = (await Get(s.Address, ""))!.ToJsonString();
            if (status != 200)
            {
                Assert.Contains("\"error\"", body);
                Assert.Equal(before, after);
            }
        }
        // For an accepted row this shows that loading takes what the write path took; for a
        // refused one, that nothing of it reached the disk.
        await using (var s = await Start(file))
            Assert.Equal(after, (await Get(s.Address, ""))!.ToJsonString());
        Assert.Empty(Directory.GetFiles(temp.Path, "*.corrupt-*"));
    }

    [Fact]
    public async Task AWriteOfMoreThanSixteenMegabytesIsRefused()
    {
        await using var s = await Start(null);
        // The text alone is 16,777,216 bytes and the two quotes take the body just past that.
        var big = "\"" + new string('x', 16 * 1024 * 1024) + "\"";
        // the server answers 413 and closes; a client still sending may see only the closed connection
        try { Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await Send(s.Address, HttpMethod.Put, "big", big)).status); }
        catch (HttpRequestException) { }
        // Holds on both paths above, and is the only check left when the client saw just a closed
        // connection.
        Assert.Null(await Get(s.Address, "big"));
    }

    [Fact]
    public async Task ADataFileWithADuplicatedKeyIsKeptAsideAndTheServerStarts()
    {
        var file = temp.File("db.json");
        File.WriteAllText(file, "{\"a\":1,\"a\":2}");
        await using var s = await Start(file);
        // Neither of the two values is picked: the whole file is set aside and the tree starts
        // empty.
        Assert.Null(await Get(s.Address, "a"));
        Assert.Single(Directory.GetFiles(temp.Path, "db.json.corrupt-*"));
        Assert.Equal(HttpStatusCode.OK, await Put(s.Address, "a", "3"));
    }

    [Fact]
    public async Task IdleAndHalfOpenConnectionsAreClosedAndTheirNumberIsLimited()
    {
        // The numbers belong together: the listener below takes one of the 20 places and the 19
        // idle connections take the rest.
        await using var s = await DatabaseServerHost.StartAsync(new DatabaseServerOptions
        {
            Port = 0, RulesEnabled = false, MaxConnections = 20, IdleTimeout = TimeSpan.FromSeconds(1),
        });
        // a listener's stream outlives the idle time
        using var listen = new HttpClient { Timeout = Timeout.InfiniteTimeSpan };
        var req = new HttpRequestMessage(HttpMethod.Get, At(s.Address, "w"));
        req.Headers.Accept.ParseAdd("text/event-stream");
        // Returns once the headers are in. Waiting for the whole body would never end, as the
        // stream stays open.
        using var resp = await listen.SendAsync(req, HttpCompletionOption.ResponseHeadersRead);
        var events = new StreamReader(await resp.Content.ReadAsStreamAsync());
        // Reading the first line proves that the stream is being served before the other
        // connections crowd in.
        Assert.Equal("event: put", await events.ReadLineAsync());

        var idle = new List<TcpClient>();
        try
        {
            for (int i = 0; i < 19; i++)
            {
                var c = new TcpClient();
                await c.ConnectAsync(IPAddress.Loopback, s.Address.Port);
                // some send half a request and stop
                if (i % 2 == 0) await c.GetStream().WriteAsync(Encoding.ASCII.GetBytes("GET /a.json HTTP/1.1\r\nHost: 127.0.0.1\r\n"));
                idle.Add(c);
            }
            // Gives the server time to accept the connections and read the half requests.
            await Task.Delay(300);
            // the limit is reached: a further connection takes the place of one that has sent no whole request
            using (var extra = new HttpClient { Timeout = TimeSpan.FromSeconds(5) })
                Assert.Equal("null", await extra.GetStringAsync(At(s.Address, "a")));

            // the server closes each idle connection after the idle time (the one that made room at once, with a reset)
            foreach (var c in idle)
            {
                // Far longer than the idle time of one second. A timeout here raises an
                // IOException that the filter below does not match, so a connection left open
                // fails the test.
                c.GetStream().ReadTimeout = 10_000;
                var buffer = new byte[4096];
                int n;
                try
                {
                    // Skips anything the server sends before closing; a read of zero bytes means
                    // an orderly close.
                    do n = c.GetStream().Read(buffer, 0, buffer.Length);
                    while (n > 0);
                }
                catch (IOException e) when (e.InnerException is SocketException { SocketErrorCode: SocketError.ConnectionReset }) { }
            }
        }
        finally
        {
            foreach (var c in idle) c.Dispose();
        }
        // By now the idle connections have been closed, so an event for this write shows that the
        // listener's stream was spared.
        Assert.Equal(HttpStatusCode.OK, await Put(s.Address, "w/x", "1"));
        using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        string? line;
        // Skips other lines until the one naming /x. A null line means that the stream ended,
        // which the assertion after the loop reports.
        do line = await events.ReadLineAsync(wait.Token);
        while (line != null && !line.Contains("\"/x\"", StringComparison.Ordinal));
        Assert.NotNull(line);

        // when every open connection has sent a request (open streams), a further one is not served
        var streams = new List<HttpResponseMessage>();
        try
        {
            // An open stream holds its HTTP/1.1 connection, so each pass needs a new one. The loop
            // ends at the first refusal, or at 41 streams if none comes, and the range check then
            // fails.
            Assert.True(Pump.Until(() =>
            {
                var more = new HttpRequestMessage(HttpMethod.Get, At(s.Address, "w"));
                more.Headers.Accept.ParseAdd("text/event-stream");
                try { streams.Add(listen.Send(more, HttpCompletionOption.ResponseHeadersRead)); }
                catch (HttpRequestException) { return true; }
                return streams.Count > 40;
            }, 30));
            // The first listener still holds one of the 20 places, so at most 19 more can open.
            Assert.InRange(streams.Count, 1, 19);
        }
        finally
        {
            foreach (var r in streams) r.Dispose();
        }
    }

    [Fact]
    public async Task AStreamThatStopsReadingIsCutByTheBytesWaiting()
    {
        // Nothing reads this stream's events, so everything sent to it stays waiting and counts
        // towards the 3 MB limit.
        await using var service = new DatabaseService(null, rulesEnabled: false, maxPendingBytes: 3 * 1024 * 1024);
        var slow = service.OpenStream(null, "a")!;
        var big = new string('x', 1024 * 1024);
        // Two values of 1 MB leave the stream below the limit, so it must still be open.
        for (int i = 0; i < 2; i++) Assert.True((await service.Set(null, "a/v" + i, big)).Ok);
        Assert.Equal(1, service.StreamCount);
        // The third value brings the total past 3 MB, as each event adds some text around its
        // value. The write itself must succeed: only the slow listener pays for it.
        Assert.True((await service.Set(null, "a/v2", big)).Ok);
        Assert.Equal(0, service.StreamCount);
        Assert.True(slow.PendingBytes < 3 * 1024 * 1024);
    }

    /// <summary>
    /// {port} is filled in later because the port is known only once the server runs. An origin of
    /// null sends no header, while the text "null" is what browsers send for a page without a
    /// usable origin. The right address with the wrong port is refused as well.
    /// </summary>
    [Theory]
    [InlineData("evil.example:{port}", null, 403)]
    [InlineData("127.0.0.1:1", null, 403)]
    [InlineData("127.0.0.1:{port}", "http://evil.example", 403)]
    [InlineData("127.0.0.1:{port}", "null", 403)]
    [InlineData("localhost:{port}", "http://localhost:{port}", 200)]
    [InlineData("127.0.0.1:{port}", null, 200)]
    public async Task RequestsMustNameThisServerAndComeFromItsOwnOrigin(string host, string? origin, int status)
    {
        await using var s = await Start(null);
        string port = s.Address.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        using var req = new HttpRequestMessage(HttpMethod.Put, At(s.Address, "x"))
        {
            Content = new StringContent("1", Encoding.UTF8, "application/json"),
        };
        // Changes only the header; the connection still goes to the server's real address.
        req.Headers.Host = host.Replace("{port}", port);
        if (origin != null) req.Headers.Add("Origin", origin.Replace("{port}", port));
        using var resp = await http.SendAsync(req);
        Assert.Equal((HttpStatusCode)status, resp.StatusCode);
        // Reads back with an ordinary request, so a refusal that had stored the value anyway would
        // show.
        Assert.Equal(status == 200 ? "1" : "null", JsonTree.ToJson(await Get(s.Address, "x")));
    }
}
