/*
 * Tests TQAnaUtils, which turns a list of TQAnaParam keys into a map from key to value, each value
 * read from the app's current statics. A test puts counters, the current game or the network
 * override into a known state, asks for a map and compares the entries. The statics are shared by
 * the app, so tests that set the game or the override put them back in a finally block. Two
 * further tests check what becomes of a value too large for the analytics service and the numbers
 * behind the keys.
 */
namespace CardTable.App.Tests.Core;

[Collection("Engine")]
public class AnaParamsTests : CoreTestBase
{
    /// <summary>
    /// Without a game the keys differ: Trick and Humans still get an entry, with -1 as the value,
    /// while Round is left out of the map altogether.
    /// </summary>
    [Fact]
    public void Game_keys_without_a_game_give_minus_one_and_no_round()
    {
        var map = TQAnaUtils.EasyAnaParams(new List<TQAnaParam> { TQAnaParam.Round, TQAnaParam.Trick, TQAnaParam.Humans });
        Assert.Equal(new Dictionary<TQAnaParam, object> { [TQAnaParam.Trick] = -1, [TQAnaParam.Humans] = -1 }, map);
    }

    /// <summary>
    /// The expected counts are one above the number of calls after NewGame: two NewRound calls read
    /// as round 3 and three NewTrick calls as trick 4. Mode and game type arrive as the enum's
    /// numbers, not its names.
    /// </summary>
    [Fact]
    public void Game_keys_read_the_current_game()
    {
        try
        {
            Game.gameMode = Game.GameMode.FirePlay;
            TQCardsSetup.gameTypePlay = GamesDatabase.GameType.CALL_BREAK;
            Game.NewGame();
            Round.NewRound();
            Round.NewRound();
            for (int i = 0; i < 3; i++) Trick.NewTrick(null);
            var map = TQAnaUtils.EasyAnaParams(new List<TQAnaParam>
                { TQAnaParam.Round, TQAnaParam.Trick, TQAnaParam.Humans, TQAnaParam.PlayMode, TQAnaParam.GameType });
            Assert.Equal(3, map[TQAnaParam.Round]);
            Assert.Equal(4, map[TQAnaParam.Trick]);
            Assert.Equal(0, map[TQAnaParam.Humans]);
            Assert.Equal(2, map[TQAnaParam.PlayMode]);
            Assert.Equal(8, map[TQAnaParam.GameType]);
        }
        finally
        {
            // Runs even when an assertion fails, as a game left in these statics would change what
            // later reads of the game keys return.
            Game.gameMode = Game.GameMode.LOCAL;
            TQCardsSetup.gameTypePlay = GamesDatabase.GameType.NONE;
            Game.curGame = null;
            Round.curRound = null;
            Trick.curTrick = null;
        }
    }

    /// <summary>
    /// The second entry for the same key fails and is caught, so the first value stays and the
    /// caller still gets its map. The failure shows only as an exception line, which needs errorLog
    /// switched on.
    /// </summary>
    [Fact]
    public void An_add_key_listed_twice_is_put_once_and_the_second_logged()
    {
        TQDebugSetup.errorLog = true;
        var map = TQAnaUtils.EasyAnaParams(new List<TQAnaParam> { TQAnaParam.GameType, TQAnaParam.GameType });
        Assert.Single(map);
        Assert.Single(Lines(), l => l.StartsWith("--- Exception: "));
    }

    [Fact]
    public void A_set_key_listed_twice_takes_the_later_read_without_failure()
    {
        TQDebugSetup.errorLog = true;
        ZPUserStats.IncreaseDataUtil.LaunchedApp();
        // Drops what the launch itself may have logged, so the check below sees only lines from
        // building the map.
        lines.Clear();
        var map = TQAnaUtils.EasyAnaParams(new List<TQAnaParam> { TQAnaParam.AppLaunchDay, TQAnaParam.AppLaunchDay });
        Assert.Equal(1, map[TQAnaParam.AppLaunchDay]);
        Assert.Single(map);
        Assert.DoesNotContain(Lines(), l => l.StartsWith("--- Exception: "));
    }

    /// <summary>
    /// The errorLog switch is not set here, yet the line must appear: a key that has no source is
    /// reported regardless of the switch, and the map simply lacks it.
    /// </summary>
    [Fact]
    public void A_key_without_a_source_writes_the_ungated_line_and_is_skipped()
    {
        var map = TQAnaUtils.EasyAnaParams(new List<TQAnaParam> { TQAnaParam.MsgMain });
        Assert.Empty(map);
        Assert.Contains((PlatformLog.Level.Error, "Invalid Key : MsgMain"), lines);
    }

    [Fact]
    public void A_missing_list_gives_an_empty_map()
    {
        Assert.NotNull(TQAnaUtils.EasyAnaParams(null));
        Assert.Empty(TQAnaUtils.EasyAnaParams(new List<TQAnaParam>()));
    }

    /// <summary>
    /// Each counter gets a value that can be told apart where it matters. RoundsWon is the sum of
    /// both kinds, 4 local + 1 multi = 5, while the separate keys keep 4 and 1.
    /// </summary>
    [Fact]
    public void Vitals_are_read_from_their_sources()
    {
        TQStorage.GamesWonLocal = 7;
        TQStorage.GamesWonMulti = 2;
        TQStorage.RoundsWonLocal = 4;
        TQStorage.RoundsWonMulti = 1;
        TQStorage.IncreaseAppSessionIndex();
        TQStorage.IncreaseAdsSeen(TQAdType.XPub);
        ZPUserStats.IncreaseDataUtil.AdDisplayed(TQAdType.ORVEL);
        ZPUserStats.IncreaseDataUtil.LevelWon();
        Device.reachabilityOverride = false;
        try
        {
            var map = TQAnaUtils.EasyAnaParams(new List<TQAnaParam>
            {
                TQAnaParam.GameWonLoc, TQAnaParam.GameWonMul, TQAnaParam.RoundsWon, TQAnaParam.RoundWonLoc, TQAnaParam.RoundWonMul,
                TQAnaParam.Sessions, TQAnaParam.MoPub, TQAnaParam.OrvelDisplayedWeek, TQAnaParam.RoundWonLife, TQAnaParam.NetMain,
                TQAnaParam.Coins, TQAnaParam.Rating, TQAnaParam.InstallDays, TQAnaParam.Login, TQAnaParam.UpdateAvailable,
                TQAnaParam.ThemeMain, TQAnaParam.ExceptionsCount,
            });
            Assert.Equal(7, map[TQAnaParam.GameWonLoc]);
            Assert.Equal(2, map[TQAnaParam.GameWonMul]);
            Assert.Equal(5, map[TQAnaParam.RoundsWon]);
            Assert.Equal(4, map[TQAnaParam.RoundWonLoc]);
            Assert.Equal(1, map[TQAnaParam.RoundWonMul]);
            Assert.Equal(1, map[TQAnaParam.Sessions]);
            Assert.Equal(1, map[TQAnaParam.MoPub]);
            Assert.Equal(1, map[TQAnaParam.OrvelDisplayedWeek]);
            Assert.Equal(1, map[TQAnaParam.RoundWonLife]);
            Assert.Equal(false, map[TQAnaParam.NetMain]);
            // Only the type is fixed: coins stay a long in the map and are narrowed to an integer
            // later, when the event is sent.
            Assert.IsType<long>(map[TQAnaParam.Coins]);
            Assert.Equal(-1, map[TQAnaParam.Rating]);
            Assert.Equal(0, map[TQAnaParam.InstallDays]);
            Assert.Equal("FbNotReady", map[TQAnaParam.Login]);
            Assert.Equal(false, map[TQAnaParam.UpdateAvailable]);
            Assert.Equal(0, map[TQAnaParam.ThemeMain]);
            Assert.Equal(0, map[TQAnaParam.ExceptionsCount]);
        }
        finally
        {
            Device.reachabilityOverride = null;
        }
    }

    /// <summary>
    /// 5,000,000,000 is above the largest int, 2,147,483,647, so the conversion fails. The event is
    /// still sent, but with its name alone.
    /// </summary>
    [Fact]
    public void Coins_beyond_the_integer_range_make_the_event_go_out_bare()
    {
        MakeCloudReady();
        sink.events.Clear();
        TQAnalytics.Event("Wallet", "Check", new Dictionary<TQAnaParam, object> { [TQAnaParam.Coins] = 5_000_000_000L });
        var e = Assert.Single(sink.events);
        Assert.Empty(e.parameters);
    }

    /// <summary>
    /// The status map holds the network state as the text "True", while the plain network map holds
    /// the boolean, so the two are not interchangeable in a comparison.
    /// </summary>
    [Fact]
    public void Status_and_network_maps()
    {
        Device.reachabilityOverride = true;
        try
        {
            var status = TQAnaUtils.EasyAddStatusParams(TQAdStatus.LoadDone);
            Assert.Equal("True", status[TQAnaParam.NetMain]);
            Assert.Equal("LoadDone", status[TQAnaParam.SrcDetail]);
            Assert.Equal(true, TQAnaUtils.EasyNetStatusParams()[TQAnaParam.NetMain]);
            var kick = TQAnaUtils.EasyKickShowParams("kick1");
            Assert.Equal(new[] { TQAnaParam.NetMain, TQAnaParam.LocationId }, kick.Keys);
        }
        finally
        {
            Device.reachabilityOverride = null;
        }
    }

    /// <summary>
    /// The numbers run from 0 to 166, which makes 167, less the two gaps at 84 and 95, so 165
    /// members. Inserting a member without an explicit number, or closing a gap, would shift the
    /// ones after it and fail here.
    /// </summary>
    [Fact]
    public void Parameter_names_keep_their_numbers()
    {
        Assert.Equal(167 - 2, Enum.GetValues<TQAnaParam>().Length);
        Assert.Equal(97, (int)TQAnaParam.MsgMain);
        Assert.Equal(166, (int)TQAnaParam.IntVal);
        Assert.False(Enum.IsDefined(typeof(TQAnaParam), 84));
        Assert.False(Enum.IsDefined(typeof(TQAnaParam), 95));
    }
}
