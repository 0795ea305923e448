namespace CardTable.Online.Tests;

/// <summary>
/// Whole online games through the loopback server while the network fails in the ways it does for players: the
/// server stopped for a moment, the server restarted on its data, a copy taken off the network for longer than the
/// table waits. Every copy must reach the end of its game; online where the table can go on, locally where not.
/// These run beside the other online tests (a collection of their own).
/// </summary>
[Collection("OnlineDrops")]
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
        var host = run.Start("host", CallBreak, name + "Host", group, 4, hostRelay);
        Assert.True(host.WaitFor("hosting", TimeSpan.FromSeconds(60)), host.ToString());
        var table = new List<OnlineCopies.Copy> { host };
        for (int i = 1; i <= 3; i++) table.Add(run.Start("join", CallBreak, name + "Guest" + i, group, 4, i == 1 ? guestRelay : null));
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

        public static Cut Start(TcpRelay relay, OnlineCopies.Copy copy)
        {
            relay.Stall();
            return new Cut(relay, copy);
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

    [Fact]
    public void A_server_stopped_for_five_seconds_mid_game_lets_the_table_finish_online_alike()
    {
        using var run = new OnlineCopies();
        run.StartServer();
        var table = Table(run, "pause");
        run.PauseServer();
        // the outage itself: five seconds of real time in which the server answers nothing
        Thread.Sleep(TimeSpan.FromSeconds(5));
        run.ContinueServer();
        AllFinish(table);
        OnlineTableTests.AssertSameGame(table, "callbreak");
    }

    [Fact]
    public void A_server_restarted_on_its_data_mid_game_lets_the_table_finish_online_alike()
    {
        using var run = new OnlineCopies();
        run.StartServer();
        var table = Table(run, "restart");
        run.KillServer();
        // down for a moment, well within the table's one-minute wait, then back on the same port and data
        Thread.Sleep(TimeSpan.FromSeconds(1));
        run.StartServer();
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
        var cut = Cut.Start(relay, table[0]);
        try
        {
            // nobody waits out the cut: every copy has gone on before the host is back
            foreach (var c in table) Assert.True(c.WaitFor("went local", cut.Left) || c.process!.HasExited, c.ToString());
        }
        finally
        {
            cut.End();
        }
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
        var outage = Cut.Start(relay, cut);
        try
        {
            // the host takes the silent guest off the table, and every other copy is told whose seat it was
            foreach (var c in others) Assert.True(c.WaitFor("seat of " + seat + " is a computer player now", outage.Left), c.ToString());
            Assert.True(cut.WaitFor("went local", outage.Left) || cut.process!.HasExited, cut.ToString());
        }
        finally
        {
            outage.End();
        }
        AllFinish(table);
        OnlineTableTests.AssertSameGame(others, "callbreak");
        Assert.Equal("game over", (string?)cut.Record()["outcome"]);
        Assert.NotNull(cut.Record()["wentLocal"]);
    }
}
