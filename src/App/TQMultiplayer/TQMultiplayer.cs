namespace CardTable;

/// <summary>
/// The seats of an online table kept in step with the database: a seat whose record or player information
/// arrives is seated, a seat whose player leaves goes back to a computer player, and the host is the first seat,
/// A to D, that holds a player id.
/// </summary>
public static partial class TQMultiplayer
{
    public const string category = "TQMLP";

    public enum PlayerJoinMethod { Position = 0, Info = 1 }

    /// <summary>The local player's id in the current mode: the cloud user id online, none offline.</summary>
    public static string? mlGamePlayerID => Game.gameMode switch
    {
        Game.GameMode.FirePlay => LFireUtils.fireUserID,
        Game.GameMode.GoglPlay => LAuthPlayGames.PlayerID(),
        _ => null,
    };

    /// <summary>Makes the first seat in seat order that holds a player id the game's host; with none it stays.</summary>
    public static void DecideHost()
    {
        var game = Game.curGame;
        if (game == null) return;
        foreach (var p in game.players)
        {
            if (string.IsNullOrEmpty(p.playID)) continue;
            game.hostPlayer = p;
            TQLog.Debug("> Host Update: " + p.logName + " : " + p.name);
            return;
        }
    }

    /// <summary>Online, true when the first seat in seat order that holds a player id holds the signed-in
    /// player's cloud user id; false when another id or none is there, and in every other mode.</summary>
    public static bool AmIHost()
    {
        if (Game.gameMode != Game.GameMode.FirePlay) return false;
        var game = Game.curGame;
        var me = LFireUtils.fireUserID;
        if (game == null || string.IsNullOrEmpty(me)) return false;
        foreach (var p in game.players)
        {
            if (!string.IsNullOrEmpty(p.playID)) return p.playID == me;
        }
        return false;
    }

    /// <summary>The number of seated people of the table.</summary>
    public static int playersCount()
    {
        try
        {
            return Game.gameMode switch
            {
                Game.GameMode.FirePlay => TablesPvt.playersCount,
                Game.GameMode.GoglPlay => Game.curGame?.mapIDToName.Count ?? 0,
                _ => 0,
            };
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, category, "PlCount");
            return 0;
        }
    }

    /// <summary>Leaves the online table and, when asked, turns the game local.</summary>
    public static void ClearAndLeave(PlayerLeaveMethod leaveMethod, bool revertToLocal)
    {
        if (Game.gameMode == Game.GameMode.FirePlay) TQMultiMsging.LeaveRoom(leaveMethod);
        else
        {
            if (Game.gameMode == Game.GameMode.GoglPlay) TQGoglMultiplayer.ClearAndLeave();
            var game = Game.curGame;
            if (game != null) game.hostPlayer = game.localPlayer;
        }
        if (revertToLocal) Game.gameMode = Game.GameMode.LOCAL;
    }

    /// <summary>
    /// Starts the online game at the table where the local player sits: the game is in progress, the host is
    /// decided, the table turns so the local seat is at the bottom, the start goes to the others and the rounds
    /// begin. False, with nothing changed, when the local player holds no seat there (such a game could never be
    /// played or left).
    /// </summary>
    public static bool StartSeatedGame()
    {
        var g = Game.curGame;
        var me = mlGamePlayerID;
        var mine = g == null || string.IsNullOrEmpty(me) ? null : g.players.FirstOrDefault(p => p.playID == me);
        if (g == null || mine == null) return false;
        Game.gameIsInProgress = true;
        DecideHost();
        g.plPosOffset = -mine.index;
        TQMultiMsging.SendStartGame();
        OnlineTable.table?.StartRounds();
        return true;
    }

    /// <summary>A seat record or a player's information arrived.</summary>
    public static void onPlayersJoined(PlayerJoinMethod joinMethod, int plrPos, string? name, string? playID, string? faceID)
    {
        TQLog.Debug("onPlayersJoined(): " + plrPos + " : " + name + " : " + playID + " : " + faceID);
        var game = Game.curGame;
        if (game == null || plrPos < 0 || plrPos >= game.players.Count) return;
        var player = game.players[plrPos];
        if (string.IsNullOrEmpty(playID))
        {
            TQLog.Error("--- onPlayersJoined() Null PlayID ---");
            return;
        }
        player.playID = playID;
        if (!string.IsNullOrEmpty(name)) player.name = name;
        if (!string.IsNullOrEmpty(faceID)) player.socialID = faceID;
        if (playID == LFireUtils.fireUserID) TQFireGame.LoadLocalPlayerAtAllottedIndex(plrPos);
        player.joinTimeKickTracker = 0;
        DecideHost();
        if (joinMethod == PlayerJoinMethod.Info)
        {
            player.mlpPosition = true;
            player.mlpInfo = true;
            OnlineTable.table?.ShowJoinLeftEffect(player, true);
        }
        else
        {
            player.mlpPosition = true;
        }
        OnlineTable.table?.PlayersUpdated();
        if (Game.gameMode == Game.GameMode.FirePlay)
        {
            TQFireGame.MovePubRoomToAppropriateLocation();
            if (joinMethod == PlayerJoinMethod.Info && AmIHost()) TQFireGame.SendUpdatedPlayersPubList(plrPos, true);
        }
    }

    /// <summary>A seat record or a player's information was removed: the seat goes back to a computer player,
    /// or, for the local seat, this device leaves online play.</summary>
    public static void onPlayersLeft(int plrPos)
    {
        var game = Game.curGame;
        if (game == null || game.markedGameOver || game.players.Count == 0)
        {
            TQLog.Debug("onPlayersLeft(): GameMarkedOver");
            return;
        }
        if (Game.gameMode == Game.GameMode.LOCAL)
        {
            TQLog.Debug("onPlayersLeft(): LocalGame");
            return;
        }
        TQLog.Debug("onPlayerLeft: " + game + " Marked: " + game.markedGameOver + " Game.gameMode: " + Game.gameMode);
        if (plrPos < 0 || plrPos >= game.players.Count) return;
        var player = game.players[plrPos];
        if (!player.isHuman)
        {
            TQLog.Debug("onPlayersLeft(): " + plrPos + " Ignore. Not human.");
            return;
        }
        var parameters = LeaveParams(game);
        if (ReferenceEquals(player, game.localPlayer))
        {
            TQAnalytics.Event(category, "Got Kicked", parameters);
            if (OnlineTable.table is { } screen) screen.LocalPlayerRemoved();
            else ClearAndLeave(PlayerLeaveMethod.GotKicked, true);
            return;
        }
        TQAnalytics.Event(category, "Plr Left", parameters);
        if (Game.gameMode == Game.GameMode.FirePlay && TablesPvt.curTablePvtData is { } table)
        {
            if (!string.IsNullOrEmpty(player.playID)) table.oa.Remove(player.playID);
            table.po.Remove(LFireUtils.PlrPosToKeyPrefix(plrPos));
        }
        OnlineTable.table?.SeatReplaced(player);
        player.RestoreBot(false);
        DecideHost();
        OnlineTable.table?.PlayersUpdated();
        if (Game.gameMode == Game.GameMode.FirePlay) TQFireGame.MovePubRoomToAppropriateLocation();
        if (AmIHost()) TQFireGame.SendUpdatedPlayersPubList(plrPos, true);
        OnlineTable.table?.ShowJoinLeftEffect(player, false);
    }

    private static Dictionary<TQAnaParam, object> LeaveParams(Game game)
    {
        var parameters = new Dictionary<TQAnaParam, object>();
        try
        {
            foreach (var (k, v) in TQAnaUtils.EasyAnaParams(new[] { TQAnaParam.GameType, TQAnaParam.PlayMode, TQAnaParam.Round, TQAnaParam.Trick, TQAnaParam.Humans }))
                parameters[k] = v;
            var round = Round.curRound;
            if (round != null)
            {
                parameters[TQAnaParam.RndOver] = round.isRoundOver;
                parameters[TQAnaParam.GameOver] = game.IsGameOver();
            }
            else
            {
                parameters[TQAnaParam.RndOver] = -1;
                parameters[TQAnaParam.GameOver] = -1;
            }
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, category, "PlrLeft AnaSet");
        }
        return parameters;
    }
}
