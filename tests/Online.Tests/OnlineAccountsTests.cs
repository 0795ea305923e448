/*
 * Starts real copies of the program through OnlineCopies and judges them from outside, by the
 * lines they print, their exit codes and the JSON records they leave. Each test owns one
 * OnlineCopies, whose disposal ends its processes, and a random group name through which its
 * copies meet. The server is either started by the test with StartServer or, with ownServer, left
 * for the copies to find or start. Where a test needs a fixed order, it waits for a printed line
 * such as "hosting" before starting the next copy.
 */
using System.Diagnostics;

namespace CardTable.Online.Tests;

/// <summary>
/// Copies on one machine as players start them: each preference folder its own player whatever the names, one
/// account twice told so at once, and the database server a copy starts running on when that copy goes.
/// </summary>
[Collection("Online")]
public sealed class OnlineAccountsTests
{
    /// <summary>
    /// Ten seconds more than the --max-seconds value of 170 that Start passes; when it runs out,
    /// WaitExit kills the copy and throws with its lines.
    /// </summary>
    private static readonly TimeSpan GameTime = TimeSpan.FromSeconds(180);

    private static string Group(string name) => name + Random.Shared.Next(10000, 99999);

    /// <summary>
    /// Gives the rest of the first "signed in " line, or an empty string if there is none;
    /// Copy.Line has already cut off the "online: " prefix.
    /// </summary>
    private static string SignedIn(OnlineCopies.Copy c) =>
        c.Lines.FirstOrDefault(l => l.StartsWith("signed in ", StringComparison.Ordinal))?["signed in ".Length..] ?? "";

    [Fact]
    public void Two_copies_with_preference_folders_of_their_own_are_two_players_though_they_give_one_name()
    {
        using var run = new OnlineCopies();
        run.StartServer();
        string group = Group("twins");
        // With no prefs given, the preference folder is named after the label, so two labels make
        // two players although both pass the account "Player".
        var host = run.Start("host", 2, "Player", group, 2, label: "FirstCopy");
        Assert.True(host.WaitFor("hosting", TimeSpan.FromSeconds(60)), host.ToString());
        var guest = run.Start("join", 2, "Player", group, label: "SecondCopy");
        Assert.Equal(0, host.WaitExit(GameTime));
        Assert.Equal(0, guest.WaitExit(GameTime));
        // Compared after both exits, because WaitExit returns only once the output has been read
        // to its end.
        Assert.NotEqual(SignedIn(host), SignedIn(guest));
        Assert.True(guest.Said("seat granted"), guest.ToString());
        Assert.Contains(host.Lines, l => l == "game started with 2 people");
        foreach (var c in new[] { host, guest })
        {
            var record = c.Record();
            Assert.True((string?)record["outcome"] == "game over" && record["wentLocal"] == null, c.ToString());
        }
    }

    [Fact]
    public void A_server_that_cannot_be_reached_is_named_by_its_address()
    {
        using var run = new OnlineCopies();
        // The port is picked but StartServer is not called, so the address points at a port where
        // this run has no server.
        run.port = OnlineCopies.FreePort();
        var copy = run.Start("host", 2, "Alone", Group("nobody"), 2);
        Assert.Equal(4, copy.WaitExit(TimeSpan.FromSeconds(90)));
        Assert.Contains("finished: sign-in failed: The database server at " + run.Address + " cannot be reached", copy.Lines.Last());
    }

    [Fact]
    public void A_copy_asking_to_join_the_table_its_own_account_hosts_is_told_so_at_once()
    {
        using var run = new OnlineCopies();
        run.StartServer();
        string group = Group("twice");
        // The shared prefs name makes both copies one account, while separate labels keep their
        // record files apart.
        var host = run.Start("host", 3, "Asha", group, 2, prefs: "asha", label: "AshaHere");
        Assert.True(host.WaitFor("hosting", TimeSpan.FromSeconds(60)), host.ToString());
        var again = run.Start("join", 3, "Asha", group, prefs: "asha", label: "AshaThere");
        Assert.Equal(6, again.WaitExit(TimeSpan.FromSeconds(90)));
        Assert.Equal(SignedIn(host), SignedIn(again));
        // the first answer is the reason, not the wait for a host that never answers its own account
        var answers = again.Lines.Where(l => l.StartsWith("request answered: ", StringComparison.Ordinal)).ToList();
        // Comparing the whole list also demands that there was exactly one answer.
        Assert.Equal(new[] { "request answered: " + TQFireMatchMaking.OwnTableText }, answers);
        Assert.DoesNotContain(host.Lines, l => l.StartsWith("game started", StringComparison.Ordinal));
    }

    /// <summary>The server processes serving a data file, read from the process table (to count them, never to end them).</summary>
    private static int ServersOf(string dataFile)
    {
        int n = 0;
        // /proc also holds folders that are not processes, and a process may end during the walk;
        // both surface as an IOException and are passed over.
        foreach (var dir in Directory.GetDirectories("/proc"))
        {
            try
            {
                // The arguments in cmdline are separated by NUL characters, so the data file can
                // be matched as one whole argument and servers of other runs are not counted.
                var args = File.ReadAllText(Path.Combine(dir, "cmdline")).Split('\0');
                if (args.Any(a => a.EndsWith("CardTable.DatabaseServer.dll", StringComparison.Ordinal)) && args.Contains(dataFile)) n++;
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return n;
    }

    [ProcessTableFact]
    public void Two_copies_started_at_once_share_the_one_server_they_start()
    {
        using var run = new OnlineCopies();
        string group = Group("race");
        // Neither copy is waited for, so both may find no server. The first Start picks the port
        // and the second reuses it, which makes them compete for the same one.
        var host = run.Start("host", 2, "RaceHost", group, 2, ownServer: true);
        var guest = run.Start("join", 2, "RaceGuest", group, ownServer: true);
        Assert.Equal(0, host.WaitExit(GameTime));
        Assert.Equal(0, guest.WaitExit(GameTime));
        Assert.Contains(host.Lines, l => l == "game started with 2 people");
        Assert.NotNull(run.OwnServerPid());
        // Counted after both copies have exited, so the server must also have outlived them.
        Assert.Equal(1, ServersOf(run.OwnServerData));
    }

    [Fact]
    public void The_copy_that_started_the_server_quits_mid_game_and_the_other_three_finish_online()
    {
        using var run = new OnlineCopies();
        string group = Group("starter");
        // the first copy finds no server and starts one; the others find it running
        var starter = run.Start("join", 8, "Starter", group, ownServer: true);
        // No other copy runs until this one has signed in, so the server can only be its doing.
        Assert.True(starter.WaitFor("signed in", TimeSpan.FromSeconds(60)), starter.ToString());
        Assert.True(run.OwnServerPid() is int pid && pid != starter.process!.Id, "the server runs in a process of its own");
        // The handle is opened while the server runs, so that HasExited can still be asked after
        // the starter is gone.
        using var server = Process.GetProcessById(run.OwnServerPid()!.Value);
        var host = run.Start("host", 8, "StarterHost", group, 4, ownServer: true);
        Assert.True(host.WaitFor("hosting", TimeSpan.FromSeconds(60)), host.ToString());
        // With the starter, these three make up the four people the host asks for.
        var others = new[] { host, run.Start("join", 8, "Guest2", group, ownServer: true), run.Start("join", 8, "Guest3", group, ownServer: true) };
        Assert.True(host.WaitFor("round 1 done", TimeSpan.FromSeconds(120)), host.ToString());
        Assert.True(starter.Said("seat granted"), starter.ToString());

        // Kill ends the whole process tree, so the server survives only if it stands outside the
        // starter's tree.
        starter.Kill();
        Assert.False(server.HasExited, "the server went with the copy that started it");
        foreach (var c in others) Assert.True(c.WaitExit(GameTime) == 0, c.ToString());
        foreach (var c in others)
        {
            var record = c.Record();
            Assert.True((string?)record["outcome"] == "game over" && record["wentLocal"] == null, c.ToString());
            Assert.True((bool)record["rounds"]!.AsArray()[^1]!["online"]!, c.account + " did not finish online");
        }
        Assert.Contains(host.Lines, l => l.StartsWith("seat of ", StringComparison.Ordinal) && l.EndsWith(" is a computer player now", StringComparison.Ordinal));
    }
}

/// <summary>A test that counts processes in /proc: skipped, with the reason, where there is none.</summary>
public sealed class ProcessTableFactAttribute : FactAttribute
{
    public ProcessTableFactAttribute()
    {
        // Skip stays null where /proc exists, and xUnit then runs the test as a plain fact.
        if (!Directory.Exists("/proc/self")) Skip = "this test reads the process table from /proc, which this system lacks";
    }
}
