namespace CardTable.Online.Tests;

/// <summary>
/// Whole online games through the loopback server while the network fails in the ways it does for players: the
/// server stopped for a moment, the server restarted on its data, a copy taken off the network for longer than the
/// table waits. Every copy must reach the end of its game; online where the table can go on, locally where not.
/// They run one after another with the other online tests: a table of twenty copies beside them would share the
/// machine with too many more.
/// </summary>
[Collection("Online")]
public sealed class OnlineDropTests
{
    private static readonly TimeSpan GameTime = TimeSpan.FromSeconds(180);

    private const int CallBreak = 8;

    private static string Group(string name) => name + Random.Shared.Next(10000, 99999);

    /// <summary>A host and three guests at one Call Break table; the host through <paramref name="hostRelay"/>, the
    /// first guest through <paramref name="guestRelay"/>, when given.</summary>
    private static List<OnlineCopies.Copy> Table(OnlineCopies run, string name, TcpRelay? hostRelay = null, TcpRelay? guestRelay = null)
    {
        string group = Group(name);
        var host = run.Start("host", CallBreak, name + "Host", group, 4, relay: hostRelay);
        Assert.True(host.WaitFor("hosting", TimeSpan.FromSeconds(60)), host.ToString());
        var table = new List<OnlineCopies.Copy> { host };
        for (int i = 1; i <= 3; i++) table.Add(run.Start("join", CallBreak, name + "Guest" + i, group, 4, relay: i == 1 ? guestRelay : null));
        Assert.True(host.WaitFor("round 1 done", TimeSpan.FromSeconds(120)), string.Join(" || ", table));
        return table;
    }

    /// <summary>One copy off the network for seventy seconds of real time (longer than any wait of the table),
    /// or until that copy has ended.</summary>
    private sealed class Cut
    {
        private static readonly TimeSpan Length = TimeSpan.FromSeconds(70);
        private readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
        private readonly TcpRelay relay;
        private readonly OnlineCopies.Copy copy;

        private Cut(TcpRelay relay, OnlineCopies.Copy copy)
        {
            this.relay = relay;
            this.copy = copy;
        }

        /// <summary>Cuts the copy off, runs the checks while it is, and lets it through again at the end of the cut.</summary>
        public static void During(TcpRelay relay, OnlineCopies.Copy copy, Action<Cut> checks)
        {
            relay.Stall();
            var cut = new Cut(relay, copy);
            try { checks(cut); }
            finally { cut.End(); }
        }

        public TimeSpan Left => Length - clock.Elapsed > TimeSpan.Zero ? Length - clock.Elapsed : TimeSpan.Zero;

        /// <summary>Keeps the copy cut off for the rest of the seventy seconds, then lets it through again.</summary>
        public void End()
        {
            try { copy.process!.WaitForExit(Left); }
            finally { relay.Resume(); }
        }
    }

    private static void AllFinish(IEnumerable<OnlineCopies.Copy> table)
    {
        foreach (var c in table) Assert.True(c.WaitExit(GameTime) == 0, c.ToString());
    }

    /// <summary>The server stopped where it stands for five seconds, or killed and started again on its data after
    /// a second: both well within the table's one-minute wait.</summary>
    [Theory]
    [InlineData("paused")]
    [InlineData("restarted")]
    public void A_server_back_within_the_tables_wait_lets_the_table_finish_online_alike(string outage)
    {
        using var run = new OnlineCopies();
        run.StartServer();
        var table = Table(run, outage);
        if (outage == "paused")
        {
            run.PauseServer();
            // the outage itself: five seconds of real time in which the server answers nothing
            Thread.Sleep(TimeSpan.FromSeconds(5));
            run.ContinueServer();
        }
        else
        {
            run.KillServer();
            Thread.Sleep(TimeSpan.FromSeconds(1));
            run.StartServer();
        }
        AllFinish(table);
        OnlineTableTests.AssertSameGame(table, "callbreak");
    }

    [Fact]
    public void A_host_cut_off_for_seventy_seconds_leaves_nobody_waiting_and_every_copy_finishes()
    {
        using var run = new OnlineCopies();
        run.StartServer();
        var relay = run.Relay();
        var table = Table(run, "hostcut", hostRelay: relay);
        // nobody waits out the cut: every copy has gone on before the host is back
        Cut.During(relay, table[0], cut =>
        {
            foreach (var c in table) Assert.True(c.WaitFor("went local", cut.Left) || c.process!.HasExited, c.ToString());
        });
        AllFinish(table);
        foreach (var c in table)
        {
            var record = c.Record();
            Assert.Equal("game over", (string?)record["outcome"]);
            string? reason = (string?)record["wentLocal"];
            Assert.True(reason != null && reason.StartsWith("Send data ", StringComparison.Ordinal), c.ToString());
        }
    }

    [Fact]
    public void A_guest_cut_off_for_seventy_seconds_is_replaced_by_a_computer_player_and_the_others_finish_online()
    {
        using var run = new OnlineCopies();
        run.StartServer();
        var relay = run.Relay();
        var table = Table(run, "guestcut", guestRelay: relay);
        var cut = table[1];
        var others = table.Where(c => c != cut).ToList();
        string seat = cut.Lines.First(l => l.StartsWith("seated at ", StringComparison.Ordinal))["seated at ".Length..];
        // the host takes the silent guest off the table, and every other copy is told whose seat it was
        Cut.During(relay, cut, outage =>
        {
            foreach (var c in others) Assert.True(c.WaitFor("seat of " + seat + " is a computer player now", outage.Left), c.ToString());
            Assert.True(cut.WaitFor("went local", outage.Left) || cut.process!.HasExited, cut.ToString());
        });
        AllFinish(table);
        OnlineTableTests.AssertSameGame(others, "callbreak");
        Assert.Equal("game over", (string?)cut.Record()["outcome"]);
        Assert.NotNull(cut.Record()["wentLocal"]);
    }
}
