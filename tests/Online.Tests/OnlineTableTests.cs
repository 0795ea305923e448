/*
 * Plays whole games between separate copies and checks that they agree, by comparing the JSON
 * record each copy leaves. The usual path is to start the server, start a host, wait for its
 * "hosting" line, start the joiners under the same group name, wait for the exits and only then
 * read the records. AssertSameGame is the central check: it calls AssertSameSeating and
 * AssertEachMoveAppliedOnce and then compares the rounds field by field, and OnlineDropTests
 * relies on it too. Other tests break the table midway, by killing the server, killing a joiner or
 * pausing the host. One test skips the joining program and speaks the request protocol to the
 * server over HTTP.
 */
using System.Text.Json.Nodes;
using CardTable;

namespace CardTable.Online.Tests;

/// <summary>Whole online games between separate copies of the program through the loopback database server.</summary>
[Collection("Online")]
public sealed class OnlineTableTests
{
    /// <summary>
    /// Allowed for each WaitExit call, so in a loop over a table every later copy gets a fresh 180
    /// seconds.
    /// </summary>
    private static readonly TimeSpan GameTime = TimeSpan.FromSeconds(180);

    /// <summary>
    /// The number goes to the copies as --game; the name only builds group and account names and
    /// failure messages.
    /// </summary>
    private static readonly (string name, int type)[] Games =
    {
        ("dehla", 3), ("callbreak", 8), ("tarneeb", 7), ("hokm", 4), ("spades", 2),
    };

    /// <summary>
    /// Host and joiners must be given the same result, so call this once for a table; the five
    /// random digits keep tables of different tests apart.
    /// </summary>
    private static string Group(string name) => name + Random.Shared.Next(10000, 99999);

    /// <summary>The parts of a round every copy must agree on.</summary>
    private static readonly string[] RoundFields = { "round", "deck", "dealer", "master", "trump", "bids", "tricks", "players", "teams" };

    /// <summary>Every move entry of the feed is handed to the game once at each copy.</summary>
    internal static void AssertEachMoveAppliedOnce(OnlineCopies.Copy copy)
    {
        // Needs a copy that has ended, since the record is read from its file. The round is part
        // of an entry, so "1M3:1" and "1M3:2" are different moves, while a second "1M3:1" fails.
        var seen = new HashSet<string>();
        foreach (var node in copy.Record()["applied"]!.AsArray())
        {
            // The length is tested before the second character is read; entries of another kind
            // are passed over. The check on position 1 relies on seats of one digit.
            string entry = (string)node!;
            // "<seat>M<trick>[X]:<round>"
            if (entry.Length < 2 || entry[1] != 'M') continue;
            Assert.True(seen.Add(entry), copy.account + " applied the move entry " + entry + " twice");
        }
        // Without this, a record holding no move entries would pass.
        Assert.NotEmpty(seen);
    }

    /// <summary>
    /// Every copy shows its own seat at the bottom and the others around it in the same order: the seats on a
    /// copy's screen, counted from its own, are the same at every copy.
    /// </summary>
    internal static void AssertSameSeating(IReadOnlyList<OnlineCopies.Copy> table)
    {
        // Stays null until the first copy has set it; the later ones are held against that one.
        int[]? pattern = null;
        foreach (var copy in table)
        {
            var record = copy.Record();
            int seat = (int)record["seat"]!;
            var screen = record["screen"]!.AsArray().Select(n => (int)n!).ToArray();
            Assert.True(screen.Length == 4 && screen[0] == seat, copy.account + " at seat " + seat + " shows " + string.Join(",", screen) + " from the bottom");
            // Turns seats into distances from the copy's own seat. Seat 2 showing 2,3,0,1 gives
            // 0,1,2,3, the same as seat 0 showing 0,1,2,3. Adding 4 keeps the value from going
            // negative, as % in C# keeps the sign: for seat 3 and s = 0 it is (0 - 3 + 4) % 4 = 1.
            var mine = screen.Select(s => (s - seat + 4) % 4).ToArray();
            pattern ??= mine;
            Assert.Equal(pattern, mine);
        }
    }

    /// <summary>
    /// Takes copies that have all exited, at least one of them, and uses the first as the
    /// reference. To leave out a copy that is expected to go local, pass only the others, as the
    /// cut-off guest test does.
    /// </summary>
    internal static void AssertSameGame(IReadOnlyList<OnlineCopies.Copy> table, string game)
    {
        var first = table[0].Record();
        AssertSameSeating(table);
        var rounds = first["rounds"]!.AsArray();
        // With zero rounds, the loop below would compare nothing and pass.
        Assert.True(rounds.Count > 0, game + ": no round was played");
        // The reference copy goes through the loop as well, because its own outcome, moves and
        // online flags need checking too.
        foreach (var copy in table)
        {
            var record = copy.Record();
            Assert.True((string?)record["outcome"] == "game over" && record["wentLocal"] == null, game + ": " + string.Join(" || ", table));
            AssertEachMoveAppliedOnce(copy);
            var mine = record["rounds"]!.AsArray();
            // Checked before the rounds are indexed, so a copy with fewer rounds fails here and
            // not with an index error.
            Assert.Equal(rounds.Count, mine.Count);
            for (int r = 0; r < rounds.Count; r++)
            {
                Assert.True((bool)mine[r]!["online"]!, game + " round " + (r + 1) + " was not played online by " + copy.account);
                foreach (var field in RoundFields)
                {
                    // The nodes come from two separately parsed records, so they are compared by
                    // content and not by reference.
                    Assert.True(JsonNode.DeepEquals(rounds[r]![field], mine[r]![field]),
                        game + " round " + (r + 1) + " " + field + " differs between " + table[0].account + " and " + copy.account);
                }
            }
        }
    }

    [Fact]
    public void Four_copies_play_each_offered_game_to_the_end_and_agree_on_every_round()
    {
        using var run = new OnlineCopies();
        run.StartServer();
        // Holds the list of copies by reference: joiners added in the second loop are seen by the
        // third. All five tables play at the same time, which makes twenty copies.
        var tables = new List<(string game, int type, string group, List<OnlineCopies.Copy> copies)>();
        // The hosts are all started before any is waited for, so their start-up times overlap.
        foreach (var (name, type) in Games)
        {
            string group = Group(name);
            tables.Add((name, type, group, new List<OnlineCopies.Copy> { run.Start("host", type, name + "Host", group, 4) }));
        }
        foreach (var (game, type, group, copies) in tables)
        {
            // A joiner is started only when its table is there to be found.
            Assert.True(copies[0].WaitFor("hosting", TimeSpan.FromSeconds(60)), copies[0].ToString());
            for (int i = 1; i <= 3; i++) copies.Add(run.Start("join", type, game + "Guest" + i, group));
        }
        foreach (var (game, _, _, copies) in tables)
        {
            // Every copy of the table must have exited before AssertSameGame reads the records.
            foreach (var c in copies) Assert.True(c.WaitExit(GameTime) == 0, c.ToString());
            // The host at index 0 is left out; only joiners are expected to be granted a seat.
            foreach (var c in copies.Skip(1)) Assert.True(c.Said("seat granted"), c.ToString());
            Assert.Contains(copies[0].Lines, l => l == "game started with 4 people");
            AssertSameGame(copies, game);
        }
    }

    [Fact]
    public void A_host_and_one_joiner_play_with_two_computer_seats()
    {
        using var run = new OnlineCopies();
        run.StartServer();
        string group = Group("pair");
        // Asking for 2 people lets the game start with two joined; the seating check still expects
        // four seats on each screen.
        var host = run.Start("host", 2, "PairHost", group, 2);
        Assert.True(host.WaitFor("hosting", TimeSpan.FromSeconds(60)), host.ToString());
        var guest = run.Start("join", 2, "PairGuest", group);
        Assert.Equal(0, host.WaitExit(GameTime));
        Assert.Equal(0, guest.WaitExit(GameTime));
        Assert.Contains(host.Lines, l => l == "game started with 2 people");
        AssertSameGame(new[] { host, guest }, "spades");
    }

    [Fact]
    public void With_the_server_killed_mid_game_every_copy_goes_local_and_finishes()
    {
        using var run = new OnlineCopies();
        run.StartServer();
        string group = Group("cut");
        var host = run.Start("host", 8, "CutHost", group, 2);
        Assert.True(host.WaitFor("hosting", TimeSpan.FromSeconds(60)), host.ToString());
        var guest = run.Start("join", 8, "CutGuest", group);
        // The kill must come after a finished round, since the record has to show the first round
        // as played online.
        Assert.True(guest.WaitFor("round 1 done", TimeSpan.FromSeconds(90)), guest.ToString());
        run.KillServer();
        foreach (var c in new[] { host, guest })
        {
            Assert.True(c.WaitExit(GameTime) == 0, c.ToString());
            var record = c.Record();
            Assert.Equal("game over", (string?)record["outcome"]);
            // after the table's own wait for a write or an awaited decision, with its text
            string? reason = (string?)record["wentLocal"];
            Assert.True(reason != null && (reason.StartsWith("Send data timeout #", StringComparison.Ordinal)
                                           || reason.StartsWith("Send data failure #", StringComparison.Ordinal)), c.ToString());
            var rounds = record["rounds"]!.AsArray();
            // First round online and last round local together also demand at least two rounds, so
            // the change happened within the game.
            Assert.True((bool)rounds[0]!["online"]!);
            Assert.False((bool)rounds[^1]!["online"]!, c.account + " did not finish its game locally");
        }
    }

    [Fact]
    public void A_joiner_killed_mid_game_is_replaced_by_a_computer_player_at_the_host()
    {
        using var run = new OnlineCopies();
        run.StartServer();
        string group = Group("drop");
        var host = run.Start("host", 8, "DropHost", group, 2);
        Assert.True(host.WaitFor("hosting", TimeSpan.FromSeconds(60)), host.ToString());
        var guest = run.Start("join", 8, "DropGuest", group);
        Assert.True(guest.WaitFor("round 1 done", TimeSpan.FromSeconds(90)), guest.ToString());
        // The guest's record is not read after this, as a killed copy may have left none; the host
        // alone is judged.
        guest.Kill();
        Assert.True(host.WaitExit(GameTime) == 0, host.ToString());
        var record = host.Record();
        Assert.Equal("game over", (string?)record["outcome"]);
        // Losing a joiner must not send the host local, unlike losing the server.
        Assert.Null(record["wentLocal"]);
        Assert.True((bool)record["rounds"]!.AsArray()[^1]!["online"]!, "the host should finish the table online");
        Assert.Contains(host.Lines, l => l.StartsWith("seat of ", StringComparison.Ordinal) && l.EndsWith(" is a computer player now", StringComparison.Ordinal));
    }

    [Fact]
    public void A_full_table_answers_a_fifth_requester_that_it_is_full()
    {
        using var run = new OnlineCopies();
        run.StartServer();
        string group = Group("full");
        var host = run.Start("host", 4, "FullHost", group, 4);
        Assert.True(host.WaitFor("hosting", TimeSpan.FromSeconds(60)), host.ToString());
        // Select is lazy, so it is ToList that starts the three guests here.
        var guests = Enumerable.Range(1, 3).Select(i => run.Start("join", 4, "FullGuest" + i, group)).ToList();
        // Waiting for the start makes sure that the four seats are taken before the fifth request
        // goes out.
        Assert.True(host.WaitFor("game started", TimeSpan.FromSeconds(90)), host.ToString());
        var late = run.Start("join", 4, "LateGuest", group);
        Assert.Equal(6, late.WaitExit(TimeSpan.FromSeconds(90)));
        Assert.Contains(late.Lines, l => l == "request answered: Table is already full");
    }

    [Fact]
    public void A_host_that_never_answers_lets_the_request_end_with_a_message()
    {
        using var run = new OnlineCopies();
        run.StartServer();
        string group = Group("mute");
        var host = run.Start("host", 3, "MuteHost", group, 2);
        Assert.True(host.WaitFor("hosting", TimeSpan.FromSeconds(60)), host.ToString());
        // The process is stopped, not ended: it keeps its connections and its table stays on the
        // server, but nothing is answered. Disposing the run can still kill it.
        host.Pause();
        var guest = run.Start("join", 3, "MuteGuest", group);
        Assert.Equal(6, guest.WaitExit(TimeSpan.FromSeconds(90)));
        Assert.Contains(guest.Lines, l => l == "request answered: The table did not answer. Please try again.");
        // each request is given up after 20 s of the game's time (the copy's own clock, whatever its pace)
        var waits = guest.Lines.Where(l => l.StartsWith("request waited ", StringComparison.Ordinal))
            .Select(l => double.Parse(l["request waited ".Length..^2], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        // Assert.All passes on an empty list, so at least one wait must be found first. The
        // parsing above drops the last two characters of the line, the unit after the number.
        Assert.NotEmpty(waits);
        // The half second above 20 leaves room for the step at which the copy notices the time. At
        // Speed 6, 20 seconds of the game pass in about 3.3 real seconds.
        Assert.All(waits, w => Assert.InRange(w, 20.0, 20.5));
    }

    /// <summary>A request body as the program encrypts it.</summary>
    private static string RequestBody(string visa, string? challenge, int status) =>
        new JsonObject
        {
            ["ed"] = TQFireGame.WrapUpString(new JsonObject { ["ub"] = "", ["nf"] = "Eve", ["sv"] = visa, ["sc"] = challenge, ["sh"] = null, ["po"] = 1, ["vs"] = status }.ToJsonString()),
            ["tu"] = 1,
        }.ToJsonString();

    /// <summary>
    /// Gives the status from the decrypted body, or null while the server holds no object there or
    /// one without "ed". A failing HTTP status throws instead.
    /// </summary>
    private static async Task<int?> RequestStatus(HttpClient http, string url)
    {
        var text = await http.GetStringAsync(url);
        if (JsonNode.Parse(text) is not JsonObject node || node["ed"] is not JsonValue ed) return null;
        var body = JsonNode.Parse(TQFireGame.CleanUpString(ed.GetValue<string>()))!;
        return (int?)body["vs"];
    }

    [Fact]
    public async Task A_forged_challenge_is_denied_by_the_host()
    {
        using var run = new OnlineCopies();
        run.StartServer();
        string group = Group("forge");
        var host = run.Start("host", 3, "ForgeHost", group, 2);
        Assert.True(host.WaitFor("hosting", TimeSpan.FromSeconds(60)), host.ToString());
        // The table's id is whatever follows "hosting " in the host's own line; it becomes part of
        // the request path.
        string table = host.Lines.First(l => l.StartsWith("hosting ", StringComparison.Ordinal))["hosting ".Length..];
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        string url = run.Address + "groups/" + group + "/tables-reqs/g3/v1/" + table + "/pr/forger.json?auth="
                     + Uri.EscapeDataString(CardTable.Platform.Database.DevelopmentToken.Create("forger"));
        // Polls every 100 ms for up to 30 seconds and returns the last status seen, so a failed
        // assertion shows how far the exchange got.
        async Task<int?> Wait(int status)
        {
            var until = DateTime.UtcNow.AddSeconds(30);
            int? seen = null;
            while (DateTime.UtcNow < until && (seen = await RequestStatus(http, url)) != status) await Task.Delay(100);
            return seen;
        }
        var put = await http.PutAsync(url, new StringContent(RequestBody("EVIL", null, 0)));
        Assert.True(put.IsSuccessStatusCode, put.StatusCode.ToString());
        // The status in "vs" carries the exchange: the test writes 0 and the host answers 11; the
        // test then writes 12 with a wrong challenge, and the host must answer 22.
        Assert.Equal(11, await Wait(11));
        // the answer carries a challenge of its own instead of the host's
        put = await http.PutAsync(url, new StringContent(RequestBody("EVIL", "FAKE", 12)));
        Assert.True(put.IsSuccessStatusCode, put.StatusCode.ToString());
        Assert.Equal(22, await Wait(22));
        // The host waits for two people, so a granted seat would have let the game start.
        Assert.DoesNotContain(host.Lines, l => l.StartsWith("game started", StringComparison.Ordinal));
    }

    [Fact]
    public void A_player_joining_a_table_in_progress_replays_its_past_and_plays_on_live()
    {
        using var run = new OnlineCopies();
        run.StartServer();
        string group = Group("late");
        var host = run.Start("host", 8, "LateHost", group, 2);
        Assert.True(host.WaitFor("hosting", TimeSpan.FromSeconds(60)), host.ToString());
        var first = run.Start("join", 8, "EarlyGuest", group);
        // One finished round gives the late player a past to rebuild; joining earlier would leave
        // nothing to replay.
        Assert.True(host.WaitFor("round 1 done", TimeSpan.FromSeconds(90)), host.ToString());
        var late = run.Start("join", 8, "LateGuest", group);
        foreach (var c in new[] { host, first, late }) Assert.True(c.WaitExit(GameTime) == 0, c.ToString());
        Assert.True(late.Said("seat granted"), late.ToString());
        // The late copy gets moves both from the replay and from live play, so this catches an
        // entry handed over by both.
        OnlineTableTests.AssertEachMoveAppliedOnce(late);
        var hostRounds = host.Record()["rounds"]!.AsArray();
        var lateRecord = late.Record();
        Assert.True((string?)lateRecord["outcome"] == "game over" && lateRecord["wentLocal"] == null, late.ToString());
        var lateRounds = lateRecord["rounds"]!.AsArray();
        Assert.Equal(hostRounds.Count, lateRounds.Count);
        // Counts the rounds for which the late copy has tricks of its own.
        int live = 0;
        for (int r = 0; r < hostRounds.Count; r++)
        {
            // every round's results, the ones before the join rebuilt from their summaries
            foreach (var field in new[] { "round", "players", "teams" })
                Assert.True(JsonNode.DeepEquals(hostRounds[r]![field], lateRounds[r]![field]), "round " + (r + 1) + " " + field);
            // A round known only from its summary has no tricks, so just the three result fields
            // above can be compared; a round with tricks must match in every field.
            if (lateRounds[r]!["tricks"]!.AsArray().Count == 0) continue;
            live++;
            foreach (var field in RoundFields)
                Assert.True(JsonNode.DeepEquals(hostRounds[r]![field], lateRounds[r]![field]), "round " + (r + 1) + " " + field);
        }
        // Both ends matter: 0 would mean that nothing was played live, and the full count that no
        // round came from a summary. With 5 rounds, 1 to 4 live ones pass.
        Assert.True(live > 0 && live < hostRounds.Count, "the late player should have seen some rounds only from their summaries; live rounds: " + live);
    }
}
