namespace CardTable;

/// <summary>
/// The games-service real-time room transport (game mode GoglPlay). No live path connects a room: what is
/// reached is the leave of the room mode, the two empty entry points and the invitation flag the table tests
/// every frame. The room callbacks below feed the same receive operations as the database transport.
/// </summary>
public sealed class TQGoglMultiplayer
{
    public const string category = "TQP";

    /// <summary>The magic number every room message starts with.</summary>
    public const int Header = 1001;

    public static readonly TQGoglMultiplayer curInstance;

    public static bool gameIsInProgress;
    public static bool havePendingGameInvite;
    public static bool isPlayStoreActive;

    public bool showingWaitingRoom;

    static TQGoglMultiplayer()
    {
        curInstance = new TQGoglMultiplayer();
    }

    private TQGoglMultiplayer() { }

    internal static void ResetForTests()
    {
        gameIsInProgress = false;
        havePendingGameInvite = false;
        isPlayStoreActive = false;
        curInstance.showingWaitingRoom = false;
    }

    /// <summary>Leaves the room mode for local play.</summary>
    public static void ClearAndLeave()
    {
        gameIsInProgress = false;
        Game.gameMode = Game.GameMode.LOCAL;
    }

    /// <summary>Called when the landing page starts and after the primary sign-in; this edition has no games service.</summary>
    public static void ActivatePlayGames() { }

    /// <summary>Called by the table's waiting state while the invitation dialog is open.</summary>
    public static void PlayInvitedMatch() { }

    public void PlayMatchQuick() => StartMatch(nameof(PlayMatchQuick));

    public void PlayMatchInviteScreen() => StartMatch(nameof(PlayMatchInviteScreen));

    public void PlayMatchAcceptInbox() => StartMatch(nameof(PlayMatchAcceptInbox));

    private void StartMatch(string operation)
    {
        TQAnalytics.Event(category, operation + ": " + Game.playMode);
        showingWaitingRoom = false;
        gameIsInProgress = false;
    }

    // --- room callbacks ---

    public void OnRoomSetupProgress(float progress) => TQLog.Debug("OnRoomSetupProgress(" + progress + ")");

    public void OnRoomConnected(bool success)
    {
        try
        {
            if (TQAlertBase.IsOpen(AlertNewGame.curInstance))
            {
                TQAnalytics.Event(category, "OnRoomConnected: Dismiss New Game");
                AlertNewGame.DismissMe();
            }
            TQAnalytics.Event(category, success ? "OnRoomConnected: Success" : "OnRoomConnected: Failed");
            var table = Table();
            if (table == null)
            {
                TQAnalytics.ErrorEvnt(category, success ? "OnRoomConn NullObj2" : "OnRoomConn NullObj1", null);
                return;
            }
            if (table.curState == Game.State.MultiplayerWaitingForGameToStart)
            {
                if (success)
                {
                    string? id = LAuthPlayGames.PlayerID();
                    if (Game.curGame is { } game && !string.IsNullOrEmpty(id)) game.mapIDToName[id] = LAuthPlayGames.PlayerName() ?? "";
                }
                else
                {
                    GamePage.nextState = Game.State.MultiplayerFailedToConnectRoom;
                }
                return;
            }
            TQAnalytics.ErrorEvnt(category, success ? "OnRoomConn InvState2" : "OnRoomConn InvState1", null);
            AlertToast.Show(table, success ? "Invalid multiplayer success connection was ignored" : "Invalid multiplayer failed connection was ignored",
                table.transform, AlertToast.Position.Top, AlertToast.Duration.Normal);
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, category, "OnRoomConnected");
        }
    }

    public void OnLeftRoom()
    {
        TQAnalytics.Event(category, "OnLeftRoom");
        if (Table() == null) TQAnalytics.ErrorEvnt(category, "OnLeftRoom Null", null);
    }

    /// <summary>
    /// New participants seat nobody here: a participant id carries no seat, name or social id, so seats are
    /// only taken from what the players' own messages say.
    /// </summary>
    public void OnPeersConnected(string[]? participantIds)
    {
        if (gameIsInProgress)
        {
            TQAnalytics.Event(category, "OnPeersConnected: Ignore");
            return;
        }
        TQAnalytics.Event(category, "OnPeersConnected: Proceed");
        TQLog.Debug("OnPeersConnected(): " + string.Join(", ", participantIds ?? Array.Empty<string>()));
    }

    public void OnPeersDisconnected(string[]? participantIds)
    {
        try
        {
            TQAnalytics.Event(category, "OnPeersDisconnected");
            TQLog.Debug("OnPeersDisconnected(): Start: " + string.Join(", ", participantIds ?? Array.Empty<string>()));
            TQMultiplayer.onPlayersLeft(0);
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, category, "OnPeersDisconnected");
        }
    }

    /// <summary>
    /// One room message. A message that is cut short or carries impossible lengths is refused with a log line
    /// and changes nothing; nothing thrown here reaches the room client.
    /// </summary>
    public void OnRealTimeMessageReceived(bool isReliable, string? senderId, byte[]? data)
    {
        try
        {
            var status = MLPMessage.Read(data, Game.curGame?.stpTotalCards ?? 0, out var m, out var fault);
            if (status == MLPMessage.ReadStatus.HeaderError)
            {
                TQLog.Debug("TQM: ORTMR: Header Error");
                return;
            }
            if (status == MLPMessage.ReadStatus.Malformed)
            {
                PlatformLog.Warning("TQM: ORTMR: Refused " + (data?.Length ?? 0) + " bytes from " + (senderId ?? "?") + ": " + fault);
                return;
            }
            TQAnalytics.Event(category, "ORTMR: " + MLPMessage.TypeName(m.type));
            if (status == MLPMessage.ReadStatus.UnknownType)
            {
                TQLog.Debug("ReadFromBytes: Unknown Type");
                return;
            }
            Dispatch(senderId ?? "", m);
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, category, "ORTMR");
        }
    }

    private static void Dispatch(string senderId, MLPMessage.Received m)
    {
        switch (m.kind)
        {
            case MLPMessage.RealTimeEnum.PositionSelected:
                TQLog.Debug("OnRealTimeMessageReceived(): PositionSelected: " + m.position + " at " + m.selTime);
                return;
            case MLPMessage.RealTimeEnum.WelcomeMsg:
                if (Game.curGame is { } game && !game.mapIDToName.TryAdd(senderId, m.name))
                    TQLog.Debug("OnRealTimeMessageReceived(): WelcomeMsg: Unexpected exception");
                TQLog.Debug("OnRealTimeMessageReceived(): WelcomeMsg: " + m.name + " : " + m.welcome);
                TQMultiMsging.RecievedWelcome(m.name);
                return;
            case MLPMessage.RealTimeEnum.CardsDeck:
                TQMultiMsging.RecievedDeck(m.cards, m.round, 0, 0, 0);
                return;
            case MLPMessage.RealTimeEnum.TrumpSelected:
                TQMultiMsging.RecievedTrump(0, m.suit);
                return;
            case MLPMessage.RealTimeEnum.Move:
                TQMultiMsging.RecievedMove(m.round, m.trick, m.suit, m.gameVal);
                return;
            case MLPMessage.RealTimeEnum.Chat:
                TQMultiMsging.RecievedChat(m.senderSeat, m.text);
                return;
        }
    }

    public static void LogMultiplayer(string msg) => TQLog.Debug("TQGoglMulti: " + msg);

    private static GamePage? Table() =>
        GamePage.curInstance is { } table && Component.IsAlive(table) ? table : null;
}
