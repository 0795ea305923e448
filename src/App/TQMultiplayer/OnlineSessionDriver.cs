using CardTable.Platform.Auth;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace CardTable;

/// <summary>
/// A copy of the program that plays one online table by itself, for checks of online play with several copies:
/// "--online host|join --game N --account NAME [--group ID] [--humans N] [--record FILE]". It signs in with the
/// desktop account, hosts a table (and starts it once N people sit there) or finds the newest table of the game in
/// the group and asks for a seat, lets the computer play the local seat, writes what happened in every round to
/// the record file and quits when the game is over. It needs the debug switches, so it works in debug builds only.
/// Progress lines go to standard output ("online: ..."); "--trace FILE" writes every entry sent and received with
/// the wall-clock time, for the latency benchmark (bench/online-latency.sh).
/// </summary>
public sealed class OnlineSessionDriver : Behaviour
{
    public sealed class Options
    {
        public bool host;
        public GamesDatabase.GameType game = GamesDatabase.GameType.DEHLA;
        public string account = "Player";
        public string group = "";
        public int humans = 4;
        public string? recordFile;
        public string? traceFile;
    }

    public static Options? options;
    public static OnlineSessionDriver? curInstance;

    private enum Step { SignIn, StartGame, Hosting, Finding, Requesting, Entering, Seated, Playing, Done }

    private Step step = Step.SignIn;
    private float stepTime;
    private bool cloudAsked;
    private TQFireQueue? hostQueue;
    private TQFireQueue? joinEntry;
    private bool fetching;
    private int fetches;
    private int unanswered;
    private readonly JsonArray rounds = new();
    private readonly JsonArray screen = new();
    private int localSeat = -1;

    /// <summary>Every feed entry handed to the game, as "key:round", in order (the record's "applied").</summary>
    private static readonly JsonArray applied = new();
    private readonly HashSet<Round> recorded = new();
    private string? localReason;
    public static int exitCode;

    /// <summary>Reads the options from the command line; none when "--online" is not given.</summary>
    public static Options? ReadOptions(string[] args)
    {
        int at = Array.IndexOf(args, "--online");
        if (at < 0) return null;
        string? Value(string name)
        {
            int i = Array.IndexOf(args, name);
            return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
        }
        var o = new Options { host = at + 1 < args.Length && args[at + 1] == "host" };
        if (int.TryParse(Value("--game"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int g)) o.game = (GamesDatabase.GameType)g;
        if (Value("--account") is { } a) o.account = a;
        if (Value("--group") is { } gr) o.group = gr;
        if (int.TryParse(Value("--humans"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int h)) o.humans = Math.Clamp(h, 1, 4);
        o.recordFile = Value("--record");
        o.traceFile = Value("--trace");
        return o;
    }

    /// <summary>Before the scenes start: the stored state a returning player would have (consent given, a
    /// remembered desktop account), and the computer playing the local seat.</summary>
    public static void Prepare(Options o)
    {
        options = o;
        TQDebugSetup.autoPlayGame = true;
        ConsentStorage.SetUserConsentState(ConsentSdkNameEnum.appTnCnPrivacy, SwitchStateEnum.ON);
        PlayerPrefs.SetString(DesktopGoogleSignIn.RememberedKey, o.account);
        PlayerPrefs.SetInt(TQGoogleLoginBridge.SessionMarkerKey, 1);
        PlayerPrefs.Save();
        var trace = o.traceFile == null ? null : new StreamWriter(o.traceFile) { AutoFlush = true };
        TQFireGame.entryTrace = (kind, key, round) =>
        {
            string entry = key + ":" + round.ToString(CultureInfo.InvariantCulture);
            if (kind == "got") applied.Add(entry);
            // the wall clock, so that the copies' lines can be set side by side
            trace?.WriteLine(DateTime.UtcNow.Ticks.ToString(CultureInfo.InvariantCulture) + " " + kind + " " + entry);
        };
        var go = new GameObject("OnlineSessionDriver");
        GameObject.DontDestroyOnLoad(go);
        go.AddComponent<OnlineSessionDriver>();
    }

    private static void Say(string line) => Console.WriteLine("online: " + line);

    protected override void Awake() => curInstance = this;

    protected override void Update()
    {
        var o = options;
        if (o == null) return;
        stepTime += Time.deltaTime;
        try
        {
            RunStep(o);
            RecordRounds();
        }
        catch (Exception e)
        {
            Say("error " + e.Message);
        }
    }

    private void Go(Step next)
    {
        step = next;
        stepTime = 0;
    }

    private void RunStep(Options o)
    {
        switch (step)
        {
            case Step.SignIn:
                if (!string.IsNullOrEmpty(LFireUtils.fireUserID) && LFireDb.database != null && TQAppMain.mainAnimator != null)
                {
                    Say("signed in " + LFireUtils.fireUserID);
                    Go(Step.StartGame);
                    return;
                }
                if (!cloudAsked && TQGoogleLoginBridge.IsLoggedIn()) cloudAsked = LAuthFire.LoginViaGoogle(true);
                if (cloudAsked && LAuthFire.lastSignInError is { } failed) Finish("sign-in failed: " + failed, 4);
                else if (stepTime > 120) Finish("sign-in did not complete", 4);
                return;
            case Step.StartGame:
                Game.groupId = o.group;
                Game.gameMode = Game.GameMode.FirePlay;
                TQCardsSetup.gameTypePlay = o.game;
                Game.SetupVexaSystem();
                TQAppMain.ShowGameScreen();
                Go(o.host ? Step.Hosting : Step.Finding);
                return;
            case Step.Hosting:
                if (Game.curGame == null || GamePage.curInstance?.curState != Game.State.MultiplayerWaitingForGameToStart) return;
                if (hostQueue == null)
                {
                    hostQueue = TQFireGame.HostNewTable(o.game, out var error);
                    if (hostQueue == null) Finish("hosting failed: " + error, 5);
                    return;
                }
                if (hostQueue.status == TQFireMsgQueueStatus.FAILED) Finish("hosting failed", 5);
                if (hostQueue.status != TQFireMsgQueueStatus.SUCCESS) return;
                Say("hosting " + TablesPvt.curTableID);
                Enter(TablesPub.curTablePubData, o);
                return;
            case Step.Finding:
                if (Game.curGame == null || GamePage.curInstance?.curState != Game.State.MultiplayerWaitingForGameToStart || fetching) return;
                if (stepTime < 0.5f) return;
                stepTime = 0;
                fetching = true;
                // a new table first; a table that filled up or began is looked for in its own listing too
                var where = (fetches++ % 3) switch { 0 => LFirePubLocation.NEW, 1 => LFirePubLocation.IN_PROGRESS, _ => LFirePubLocation.FULL };
                TQFireMatchMaking.fetchTables(o.game, where, tables =>
                {
                    fetching = false;
                    if (step != Step.Finding || tables == null || tables.Count == 0) return;
                    var newest = tables.Values.OrderByDescending(t => t.tu).First();
                    Say("asking for a seat at " + newest.tableID);
                    Go(Step.Requesting);
                    var error = TQFireMatchMaking.requestTable(o.game, newest, 1, null, (tableID, err) =>
                    {
                        Say("request waited " + stepTime.ToString("0.0", CultureInfo.InvariantCulture) + " s");
                        if (!string.IsNullOrEmpty(err))
                        {
                            Say("request answered: " + err);
                            // a player tries again when the table did not answer, twice
                            if (err == "Table is already full" || err == "Can't join this table" || err == TQFireMatchMaking.OwnTableText
                                || (err == TQFireMatchMaking.NoAnswerText && ++unanswered > 2))
                                Finish(err, 6);
                            else Go(Step.Finding);
                            return;
                        }
                        Say("seat granted at " + tableID);
                        Enter(newest, o);
                    }, null);
                    if (error != null) Finish(error, 6);
                });
                return;
            case Step.Seated:
                if (joinEntry != null && joinEntry.status == TQFireMsgQueueStatus.FAILED) Finish("player information could not be written", 7);
                TryStart(o, false);
                return;
            case Step.Playing:
                ReportSeatChanges();
                if (Game.gameMode == Game.GameMode.LOCAL && localReason == null && Game.curGame is { } playing && !playing.IsGameOver())
                {
                    localReason = AlertKicked.kickReason;
                    Say("went local: " + localReason);
                }
                if (Game.curGame == null || GamePage.curInstance?.curState == Game.State.None && GamePage.curInstance.thisGame == null)
                    Finish("game over", 0);
                return;
        }
    }

    private void Enter(TablesPub.Root? listing, Options o)
    {
        Go(Step.Entering);
        TQFireGame.TableJoined(listing, o.game, (error, tableID) =>
        {
            if (!string.IsNullOrEmpty(error))
            {
                Finish("entering failed: " + error, 8);
                return;
            }
            int seat = Game.curGame?.localPlayer?.index ?? -1;
            Say("seated at " + LFireUtils.PlrPosToKeyPrefix(seat));
            if (!o.host && tableID != null) TQFireGame.DeletePlayerAnyRequest(tableID, o.game);
            joinEntry = TQFireGame.sendOwlJoined(seat);
            Go(Step.Seated);
        });
    }

    /// <summary>The host starts once the table has the people it waits for; the others when the host started.</summary>
    public static void GameStartRecieved()
    {
        var d = curInstance;
        if (d?.step == Step.Seated && options != null) d.TryStart(options, true);
    }

    private void TryStart(Options o, bool force)
    {
        var g = Game.curGame;
        if (g == null) return;
        if (!force && g.queueDeck.Count > 0) force = true;
        if (!force)
        {
            if (!o.host) return;
            int joined = g.players.Count(p => p.isHuman && p.FullyJoined());
            if (joined < o.humans) return;
        }
        if (!TQMultiplayer.StartSeatedGame()) return;
        localSeat = g.localPlayer?.index ?? -1;
        // who sits where on this copy's screen: bottom, right, top, left
        for (int i = 0; i < 4; i++) screen.Add(g.playerAtAbsoluteUIPosition(i)?.index ?? -1);
        Say("game started with " + g.players.Count(p => p.isHuman) + " people");
        Go(Step.Playing);
    }

    private readonly HashSet<int> humanSeats = new();

    private void ReportSeatChanges()
    {
        var g = Game.curGame;
        if (g == null || Game.gameMode != Game.GameMode.FirePlay) return;
        foreach (var p in g.players)
        {
            if (p.isHuman) humanSeats.Add(p.index);
            else if (humanSeats.Remove(p.index)) Say("seat of " + LFireUtils.PlrPosToKeyPrefix(p.index) + " is a computer player now");
        }
    }

    private void RecordRounds()
    {
        var g = Game.curGame;
        var round = Round.curRound;
        if (step != Step.Playing || g == null || round == null || !round.isRoundOver || recorded.Contains(round)) return;
        recorded.Add(round);
        var tricks = new JsonArray();
        foreach (var t in round.tricks)
        {
            var cards = new JsonArray();
            foreach (var c in t.playedCards) cards.Add(new JsonObject { ["seat"] = c.playerRef?.index ?? -1, ["card"] = c.cleanDeckIndex });
            tricks.Add(new JsonObject { ["cards"] = cards, ["winner"] = t.wonPlayer?.index ?? -1 });
        }
        var bids = new JsonArray();
        var scores = new JsonArray();
        foreach (var p in g.players)
        {
            var s = round.plrStats(p);
            bids.Add(s?.bidNum ?? -1);
            scores.Add(s?.GenerateFeedModel() is { } f ? JsonSerializer.SerializeToNode(f, FeedJson.options) : null);
        }
        var teams = new JsonArray();
        foreach (var t in g.teams) teams.Add(round.TeamStats(t)?.GenerateFeedModel() is { } f ? JsonSerializer.SerializeToNode(f, FeedJson.options) : null);
        rounds.Add(new JsonObject
        {
            ["round"] = g.rounds.Count,
            ["online"] = Game.gameMode == Game.GameMode.FirePlay,
            ["deck"] = new JsonArray(round.cards.Select(c => (JsonNode?)c.cleanDeckIndex).ToArray()),
            ["dealer"] = round.dealer?.index ?? -1,
            ["master"] = round.master?.index ?? -1,
            ["trump"] = (int)round.trump,
            ["bids"] = bids,
            ["tricks"] = tricks,
            ["players"] = scores,
            ["teams"] = teams,
        });
        Say("round " + g.rounds.Count + " done");
    }

    /// <summary>Ends the run when it has taken too long (the record says how far it got).</summary>
    public static void GiveUp(string why)
    {
        curInstance?.Finish(why, 9);
    }

    private void Finish(string outcome, int code)
    {
        if (step == Step.Done) return;
        Go(Step.Done);
        exitCode = code;
        Say("finished: " + outcome);
        var o = options;
        if (o?.recordFile != null)
        {
            var doc = new JsonObject
            {
                ["outcome"] = outcome,
                ["account"] = o.account,
                ["wentLocal"] = localReason,
                ["rounds"] = rounds.DeepClone(),
                ["applied"] = applied.DeepClone(),
                ["seat"] = localSeat,
                ["screen"] = screen.DeepClone(),
            };
            File.WriteAllText(o.recordFile, doc.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        }
        Engine.Quit();
    }
}
