/*
 * Checks the calls that leave the rules through replaceable hooks. The constructor puts a
 * RecordingTable into the static Game.table, the table tests compare its recorded words with an
 * expected string, and Dispose puts the app's table back. The last two tests leave the table aside
 * and check that RulesRandom draws from RandomRange and that RulesLog writes to PlatformLog.
 */
using GT = CardTable.GamesDatabase.GameType;
using static CardTable.App.Tests.GameRules.EngineFixture;

namespace CardTable.App.Tests.GameRules;

/// <summary>
/// What the game model asks of the table goes through the table hooks, in the order the model asks, and the
/// app connects the rules' hooks (table, random source, log) to its own parts.
/// </summary>
[Collection("Engine")]
public sealed class TableHooksTests : IDisposable
{
    /// <summary>
    /// Adds one word or phrase per call, in call order, so a joined string shows wrong order, extra
    /// calls and missing calls at once.
    /// </summary>
    private sealed class RecordingTable : IGameTable
    {
        public readonly List<string> calls = [];
        public void UpdatePlayerNamesDisplay() => calls.Add("names");
        public void HideAllMessages() => calls.Add("messages");
        public void KickPlayer(Player player) => calls.Add("kick " + player.index);
        public void ShowPlayerNotRemovable() => calls.Add("not removable");
    }

    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the app's table before the
    /// recorder replaces it.
    /// </summary>
    private readonly IGameTable? appTable = Game.table;
    private readonly RecordingTable table = new();

    public TableHooksTests() => Game.table = table;

    /// <summary>
    /// The app's table returns first, so the final clearing no longer reaches the recorder. The
    /// null check covers a test that has already cleared the game.
    /// </summary>
    public void Dispose()
    {
        Game.table = appTable;
        Game.gameMode = Game.GameMode.LOCAL;
        Game.curGame?.ClearData(GameScreenClearType.Full);
    }

    [Theory]
    [InlineData(GameScreenClearType.Full, "names,messages")]
    [InlineData(GameScreenClearType.NewRound, "")]
    [InlineData(GameScreenClearType.PreviousRound, "")]
    [InlineData(GameScreenClearType.ReDeal, "")]
    public void Clearing_a_game_asks_the_table_to_refresh_names_then_messages(GameScreenClearType kind, string expected)
    {
        var game = StartGame(GT.SPADES);
        NewRound();
        // Drops whatever starting the game and the round recorded, leaving the calls of ClearData
        // alone.
        table.calls.Clear();
        game.ClearData(kind);
        Assert.Equal(expected, string.Join(",", table.calls));
    }

    [Theory]
    [InlineData(true, "kick", true, "kick 2")]
    [InlineData(true, "kick", false, "kick 2")]
    [InlineData(false, "kick", true, "not removable")]
    [InlineData(false, "kick", false, "")]
    [InlineData(true, "restore", true, "names")]
    [InlineData(true, "restore", false, "")]
    public void A_seat_asks_the_table_to_kick_refuse_or_refresh(bool human, string action, bool flag, string expected)
    {
        var game = StartGame(GT.DEHLA);
        Game.gameMode = Game.GameMode.FirePlay;
        var p = game.players[2];
        if (human) p.playID = "u2";
        // Confirms the premise of the case: setting a play id is what makes the seat human.
        Assert.Equal(human, p.isHuman);
        table.calls.Clear();
        // A human seat is kicked whatever the flag says; for a computer seat the flag decides
        // whether a refusal is shown. For a restored seat it decides whether the names are
        // refreshed.
        if (action == "kick") p.KickOut(flag);
        else p.RestoreBot(flag);
        Assert.Equal(expected, string.Join(",", table.calls));
    }

    [Fact]
    public void Without_a_table_the_model_asks_nobody()
    {
        var game = StartGame(GT.DEHLA);
        Game.gameMode = Game.GameMode.FirePlay;
        game.players[1].playID = "u1";
        // With no table the three calls below must finish without throwing; the null game at the
        // end shows that the clearing still ran to completion.
        Game.table = null;
        game.players[1].KickOut(true);
        game.players[1].RestoreBot(true);
        game.ClearData(GameScreenClearType.Full);
        Assert.Null(Game.curGame);
    }

    [Fact]
    public void The_rules_draw_from_the_engines_seeded_source()
    {
        RandomRange.Seed(11);
        var rules = Enumerable.Range(0, 40).Select(i => RulesRandom.Range(0, 52 - i)).ToList();
        // Seeding again rewinds the source, so the lists match only if both draw the same numbers
        // in the same order. The upper bound falls from 52 to 13, so no range is empty.
        RandomRange.Seed(11);
        var engine = Enumerable.Range(0, 40).Select(i => RandomRange.Range(0, 52 - i)).ToList();
        Assert.Equal(engine, rules);

        // Starts from a fresh ordered deck each time, which leaves the seed as the one thing that
        // can change the result.
        List<int> Shuffled(int seed)
        {
            var deck = Enumerable.Range(0, 52).ToList();
            RandomRange.Seed(seed);
            RulesRandom.Shuffle(deck);
            return deck;
        }
        Assert.Equal(Shuffled(5), Shuffled(5));
        Assert.NotEqual(Shuffled(5), Shuffled(6));
        // Sorting gives back 0 to 51, so the shuffle neither loses nor repeats a card.
        Assert.Equal(Enumerable.Range(0, 52), Shuffled(5).Order());
    }

    [Fact]
    public void The_rules_log_reaches_the_app_log_behind_its_switches()
    {
        var lines = new List<string>();
        void Listen(PlatformLog.Level level, string line) => lines.Add(line);
        // The switches and the event are static; the finally block restores them even when an
        // assertion fails, so later tests are not affected.
        bool main = TQDebugSetup.mainLog, ai = TQDebugSetup.aiMoveLog;
        PlatformLog.lineWritten += Listen;
        try
        {
            TQDebugSetup.mainLog = false;
            TQDebugSetup.aiMoveLog = false;
            Assert.False(RulesLog.debugOn);
            Assert.False(RulesLog.aiMoveLog);
            RulesLog.Debug("quiet line");
            TQDebugSetup.mainLog = true;
            TQDebugSetup.aiMoveLog = true;
            Assert.True(RulesLog.debugOn);
            Assert.True(RulesLog.aiMoveLog);
            RulesLog.Debug("spoken line");
        }
        finally
        {
            PlatformLog.lineWritten -= Listen;
            TQDebugSetup.mainLog = main;
            TQDebugSetup.aiMoveLog = ai;
        }
        Assert.DoesNotContain("quiet line", lines);
        Assert.Contains("spoken line", lines);
    }
}
