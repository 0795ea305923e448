namespace CardTable;

/// <summary>
/// The online lobby: gates online play on sign-in, lets the player choose a play group, shows that group's live
/// table list, hosts a table or asks for a seat at one, announces the seated player and then shows the waiting
/// room in place of its own body. It writes nothing itself: hosting and joining go through the table protocol
/// and the matchmaking, whose write queues it polls once per frame.
/// </summary>
public sealed partial class AlertMultiPlayer : TQAlertBase
{
    public const string TemplatePath = "TQGAlerts/AlertMultiPlayer/AlertMultiPlayerPrefab";
    public const string eventAction = "MLPChooseGame";

    /// <summary>Seconds the cloud sign-in view waits for its completion before it offers the providers again.</summary>
    public const float cloudSignInPatience = 30f;

    /// <summary>The help page's base address (a setting); the edition's game part follows it.</summary>
    public static string helpBaseUrl = LandingPage.makerWebUrl;

    public static AlertMultiPlayer? curInstance;
    public static bool loginCheckInNextUpdate;

    public GamesDatabase.GameType gameType;
    public string selectedGroupId = "";
    public TQFireQueue? queueHostTable;
    public TQFireQueue? queueFMJoined;
    private readonly Action<string?, string?> reqHostedAction;

    public TQLoginPopUp? primaryAuthLoginView;
    public GameObject? secondaryAuthLoginView;
    public MlpGroupSelector? groupSelector;
    public GameObject? loggedInView;
    public GameObject? shareButton;
    public GameObject? fireLoaderView;
    public Text? fireLoaderText;

    /// <summary>The waiting room (the lobby's second body).</summary>
    public AlertMLPRealTimeSel? waitingRoom => content2 as AlertMLPRealTimeSel;

    // the seat request under way: its serial, so a completion of an earlier request changes nothing
    internal int requestSerial;
    private bool requestPending;
    private bool requestJoined;
    private TablesPub.Root? requestedListing;
    private GamesDatabase.GameType requestedGameType;
    // a hosted table being entered (after its queue succeeded, until the join entry is queued)
    private bool hostEntering;
    private int hostSerial;
    // the cloud sign-in view: how long it has waited, and whether the provider choice must be offered again
    private float cloudWait;
    private bool cloudStartFailed;

    public AlertMultiPlayer() => reqHostedAction = HostedTableReady;

    // --- class-wide operations ---

    /// <summary>Opens the lobby under the parent; none while one is open or when the device is offline.</summary>
    public static AlertMultiPlayer? Show(Component? sentBy, Transform? parentTransform)
    {
        if (IsOpen(curInstance))
        {
            TQAnalytics.Event(TQAnalytics.catPopUp, eventAction, "Ignore Start", 1);
            return null;
        }
        if (!CardApp.haveInternet())
        {
            TQAnalytics.Event(TQAnalytics.catPopUp, eventAction, "No Net");
            AlertToast.Show("Internet connection seems to be offline", AlertToast.Duration.Normal, AlertToast.Position.Middle);
            return null;
        }
        return ShowPlaced(ref curInstance, sentBy, parentTransform, TemplatePath, eventAction, true);
    }

    /// <summary>A lobby is open and its object active.</summary>
    public static bool IsOpenAndActive() => IsOpen(curInstance) && curInstance!.isActiveAndEnabled;

    /// <summary>Every sign-in completion: the views follow on the next frame.</summary>
    public static void UpdateLoginStatus()
    {
        if (!IsOpen(curInstance))
        {
            TQLog.Debug("UpdateLoginStatus: NA");
            return;
        }
        TQLog.Debug("UpdateLoginStatus: Proceed");
        loginCheckInNextUpdate = true;
    }

    public static void FBLoginFailed() { }

    /// <summary>Closes the lobby (with its waiting room) when the game starts.</summary>
    public static void DismissAll()
    {
        if (IsOpen(curInstance)) curInstance!.ClearMemoryClaims();
    }

    // --- first frame and every frame ---

    protected override void Start()
    {
        try
        {
            TQAnalytics.Event(TQAnalytics.catPopUp, eventAction, "Start", TQAlerts.GameModeDictionary());
            TQFireGame.ClearLocalPlayerAndItsPos();
            LFireUtils.CreateFireRivoUserSessionKey();
            LAuthFire.loginStatusChanged -= UpdateLoginStatus;
            LAuthFire.loginStatusChanged += UpdateLoginStatus;
            UsersPvt.groupsRefreshed -= MlpGroupSelector.RefreshUserGroups;
            UsersPvt.groupsRefreshed += MlpGroupSelector.RefreshUserGroups;
            ListenToGameServer();
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, eventAction, "Start");
        }
        hideRoomsLoader();
        fireFetchingText?.gameObject.SetActive(false);
        ApplyBaseTheme();
        content1?.gameObject.SetActive(true);
        content2?.gameObject.SetActive(false);
        loginCheckInNextUpdate = false;
        StartSignIn();
        gameType = TQCardsSetup.gameTypePlay;
        if (content1?.txtTitle != null) content1.txtTitle.text = GamesDatabase.shortName(gameType, false) + " Multiplayer";
    }

    private void StartSignIn()
    {
        if (TQGoogleLoginBridge.IsLoggedIn())
            StartCloudSignIn(() => LAuthFire.LoginViaGoogle(false), () => TQGameServerAuth.LoginViaGoogle(false));
        else if (SocialSdk.isInitialized && SocialSdk.isLoggedIn)
            StartCloudSignIn(() => LAuthFire.LoginViaFacebook(false), () => TQGameServerAuth.LoginViaFacebook(false));
        else UpdateLoginInternal();
    }

    /// <summary>The modes whose sign-in the lobby starts and waits for: the database's cloud account, or the game
    /// server's own.</summary>
    private static bool SignsInHere => Game.gameMode is Game.GameMode.FirePlay or Game.GameMode.GoglTurnBased;

    /// <summary>Starts the cloud sign-in with the provider's credential, or in the game-server mode that mode's own.</summary>
    private void StartCloudSignIn(Func<bool> cloud, Func<bool> gameServer)
    {
        ShowOnly(secondaryAuthLoginView);
        cloudWait = 0;
        cloudStartFailed = false;
        if (!SignsInHere) return;
        var start = Game.gameMode == Game.GameMode.GoglTurnBased ? gameServer : cloud;
        bool started;
        try { started = start(); }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, eventAction, "CloudLogin");
            started = false;
        }
        if (!started) CloudSignInFailed();
    }

    /// <summary>No cloud sign-in completion will come: back to the provider choice, with a word why.</summary>
    private void CloudSignInFailed()
    {
        cloudStartFailed = true;
        TQAnalytics.Event(eventAction, "CloudLogin", "NotStarted");
        Toast("Unable to sign in to your account. Please sign in again.");
        UpdateLoginInternal();
    }

    /// <summary>The "Sign out" button, offered only while someone is signed in.</summary>
    public Button? btnLogout;

    /// <summary>Whether an account is signed in here (a provider's login or the cloud account).</summary>
    public static bool IsSignedIn() => TQPlayerAuth.IsAnyPrimaryLoginValid() || LFireUtils.fireUser != null;

    protected override void Update()
    {
        if (btnLogout != null)
        {
            bool signedIn = IsSignedIn();
            if (btnLogout.gameObject.activeSelf != signedIn) btnLogout.gameObject.SetActive(signedIn);
        }
        UpdateFetchText();
        if (loginCheckInNextUpdate)
        {
            loginCheckInNextUpdate = false;
            cloudStartFailed = false;
            UpdateLoginInternal();
        }
        if (secondaryAuthLoginView != null && secondaryAuthLoginView.activeSelf && SignsInHere)
        {
            cloudWait += Time.deltaTime;
            if (cloudWait > cloudSignInPatience) CloudSignInFailed();
        }
        PollQueues();
    }

    private void PollQueues()
    {
        if (queueHostTable != null)
        {
            var q = queueHostTable;
            if (q.status == TQFireMsgQueueStatus.FAILED)
            {
                TQLog.Debug("AlertMultiplayer: Host: Failed");
                TQAnalytics.Event("MlpHost", "Fail3");
                queueHostTable = null;
                RemoveFailedHosting();
                hideRoomsLoader();
                Toast("Unable to Host Table (#3)");
            }
            else if (q.status == TQFireMsgQueueStatus.SUCCESS)
            {
                TQLog.Debug("AlertMultiplayer: Host: Success");
                TQAnalytics.Event("MlpHost", "Success2");
                showRoomsLoader("Hosting table 2 ..");
                queueHostTable = null;
                hostEntering = true;
                hostSerial++;
                TQFireGame.TableJoined(TablesPub.curTablePubData, gameType, reqHostedAction);
            }
            return;
        }
        if (queueFMJoined == null) return;
        if (queueFMJoined.status == TQFireMsgQueueStatus.FAILED)
        {
            queueHostTable = null;
            queueFMJoined = null;
            Toast("Unable to start game (#4)");
            hideRoomsLoader();
        }
        else if (queueFMJoined.status == TQFireMsgQueueStatus.SUCCESS)
        {
            queueHostTable = null;
            content1?.gameObject.SetActive(false);
            content2?.gameObject.SetActive(true);
            StopFetchingAndClear();
            queueFMJoined = null;
            hideRoomsLoader();
            AlertMLPRealTimeSel.DidShow();
        }
    }

    // --- sign-in views ---

    /// <summary>Shows the face the sign-in state calls for.</summary>
    public void UpdateLoginInternal()
    {
        bool provider = TQPlayerAuth.IsAnyPrimaryLoginValid();
        if (provider && TQPlayerAuth.IsValidMultiplayerStartState())
        {
            primaryAuthLoginView?.gameObject.SetActive(false);
            secondaryAuthLoginView?.SetActive(false);
            loggedInView?.SetActive(false);
            if (groupSelector != null && !groupSelector.gameObject.activeSelf) groupSelector.gameObject.SetActive(true);
            if (Game.gameMode == Game.GameMode.FirePlay) LFireServerClock.Estimate(FireDatabase.current, LFireUtils.fireUserID);
        }
        else if (provider && !cloudStartFailed)
        {
            cloudWait = 0;
            ShowOnly(secondaryAuthLoginView);
        }
        else
        {
            ShowOnly(primaryAuthLoginView?.gameObject);
        }
    }

    /// <summary>One of the sign-in, group and list views; the others hidden.</summary>
    private void ShowOnly(GameObject? view)
    {
        foreach (var v in new[] { primaryAuthLoginView?.gameObject, secondaryAuthLoginView, groupSelector?.gameObject, loggedInView })
        {
            if (v != null) v.SetActive(ReferenceEquals(v, view));
        }
    }

    // --- group choice ---

    public void SelectGroupId(string? groupId)
    {
        selectedGroupId = groupId ?? "";
        groupSelector?.gameObject.SetActive(false);
        if (loggedInView != null && !loggedInView.activeSelf)
        {
            loggedInView.SetActive(true);
            shareButton?.SetActive(UsersPvt.myPvtProfile.GroupObjForId(selectedGroupId) != null);
        }
        if (Game.gameMode != Game.GameMode.LOCAL) RestartFetchingTables();
    }

    // --- hosting and joining ---

    /// <summary>Hosting or joining is under way (the busy overlay is up): a second one is refused.</summary>
    public bool isBusy => queueHostTable != null || queueFMJoined != null || requestPending || hostEntering;

    public void actHostTable()
    {
        if (isBusy)
        {
            TQLog.Debug("actHostTable: busy");
            return;
        }
        showRoomsLoader("Hosting table 1 ..");
        queueHostTable = TQFireGame.HostNewTable(TQCardsSetup.gameTypePlay, out var error);
        if (!string.IsNullOrEmpty(error) || queueHostTable == null)
        {
            queueHostTable = null;
            hideRoomsLoader();
            AlertToast.Show(sender, "Unable to host table (#1)", sender?.transform, AlertToast.Position.Middle, AlertToast.Duration.Normal);
        }
    }

    /// <summary>A hosting whose write failed leaves nothing behind: its table, its listing and the local seat go.</summary>
    private void RemoveFailedHosting()
    {
        try
        {
            string? tableId = TablesPub.curTablePubData?.tableID ?? TablesPvt.curTableID;
            var type = gameType;
            if (!string.IsNullOrEmpty(tableId) && LFireUtils.IsValidKey(tableId))
            {
                var q = new TQFireQueue("HostGameUndo");
                q.Add(TQFireMsg.Removal("DeletePvtTable", TablesPvt.PvtPath(type, tableId)));
                q.Add(TQFireMsg.Removal("DeletePubTable", TablesPub.tablePath(LFirePubLocation.NEW, type, tableId)));
                q.forceProcessAllMsgs = true;
                TQFireService.AddQueue(q);
            }
            TablesPvt.clearExistingTableData();
            TQFireGame.ClearLocalPlayerAndItsPos();
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, "AMLP", "HostUndo");
        }
    }

    /// <summary>A seat button of a table row.</summary>
    public void actRequestTable(MlpTableCell? cellSender, GamesDatabase.GameType type, int posIndex)
    {
        if (isBusy)
        {
            TQLog.Debug("actRequestTable: busy");
            return;
        }
        var listing = cellSender?.roomRef;
        if (listing == null) return;
        requestedGameType = type;
        requestedListing = listing;
        TQFireGame.ClearLocalPlayerAndItsPos();
        showRoomsLoader("Requesting table 1 ...");
        requestJoined = false;
        requestPending = true;
        int serial = ++requestSerial;
        TablesPub.curPubDesiredLocation = LFirePubLocation.REQUESTS;
        string? error;
        try
        {
            error = TQFireMatchMaking.requestTable(type, listing, posIndex,
                (id, err) => ReqCreated(serial, id, err),
                (id, err) => ReqApproved(serial, id, err),
                (id, err) => { });
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, "AMLP", "ReqTable");
            error = "Error in joining this table";
        }
        if (!string.IsNullOrEmpty(error))
        {
            requestPending = false;
            hideRoomsLoader();
            Toast("Error Joining Table : " + error + " (#11)");
        }
    }

    /// <summary>A completion of the current request, for the requested table, while this lobby is open and active.</summary>
    private bool IsCurrentRequest(int serial, string? tableId)
    {
        if (serial != requestSerial || requestedListing == null || tableId != requestedListing.tableID)
        {
            TQLog.Debug("AlertMultiplayer: completion of another request ignored: " + tableId);
            return false;
        }
        return ReferenceEquals(curInstance, this) && isActiveAndEnabled;
    }

    private void ReqCreated(int serial, string? tableId, string? error)
    {
        try
        {
            if (!IsCurrentRequest(serial, tableId)) return;
            if (string.IsNullOrEmpty(error))
            {
                TQLog.Debug("reqCreatedAction(): Success: " + tableId);
                if (!requestJoined) showRoomsLoader("Requesting table 3 ...");
            }
            else
            {
                Toast("Error Joining Table : " + error + " (#11)");
            }
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, "AMLP", "AMLP ReqCreAct");
        }
    }

    internal void ReqApproved(int serial, string? tableId, string? error)
    {
        try
        {
            if (!IsCurrentRequest(serial, tableId)) return;
            requestJoined = true;
            hideRoomsLoader();
            if (string.IsNullOrEmpty(error))
            {
                showRoomsLoader("Requesting table 4 ...");
                TQFireGame.TableJoined(requestedListing, requestedGameType, (err, id) => RequestedTableReady(serial, err, id));
            }
            else
            {
                requestPending = false;
                Toast(error + " (#13)");
            }
        }
        catch (Exception e)
        {
            requestPending = false;
            TQAnalytics.Exception(e, "AMLP", "AMLP JoinTabAct");
        }
    }

    private void RequestedTableReady(int serial, string? error, string? tableId)
    {
        try
        {
            if (!IsCurrentRequest(serial, tableId)) return;
            requestPending = false;
            if (string.IsNullOrEmpty(error))
            {
                ShowPositionSelector();
            }
            else
            {
                hideRoomsLoader();
                Toast("Unable to Host table (#4)");
            }
        }
        catch (Exception e)
        {
            requestPending = false;
            TQAnalytics.Exception(e, "AMLP", "AMLP TabRdyAct");
        }
    }

    private void HostedTableReady(string? error, string? tableId)
    {
        try
        {
            TQLog.Debug("reqHostedAction: " + error);
            if (!hostEntering) return;
            hostEntering = false;
            if (ReferenceEquals(curInstance, this) && isActiveAndEnabled && string.IsNullOrEmpty(error))
            {
                ShowPositionSelector();
            }
            else
            {
                hideRoomsLoader();
                if (!string.IsNullOrEmpty(error)) Toast("Unable to Host table (#4)");
            }
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, "AMLP", "HostTabFin");
            hideRoomsLoader();
        }
    }

    /// <summary>The table is entered: the seat request goes, and the player's join entry is queued.</summary>
    private void ShowPositionSelector()
    {
        try
        {
            var tableId = TablesPub.curTablePubData?.tableID;
            if (!string.IsNullOrEmpty(tableId)) TQFireGame.DeletePlayerAnyRequest(tableId, gameType);
            int seat = Game.curGame?.localPlayer?.index ?? -1;
            queueFMJoined = seat < 0 ? null : TQFireGame.sendOwlJoined(seat);
            if (queueFMJoined != null)
            {
                showRoomsLoader("Just 1 step away ...");
                return;
            }
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, "AMLP", "PosSel Act");
            queueFMJoined = null;
        }
        Toast("Unable to process table (#5)");
        hideRoomsLoader();
    }

    public void actCancelHostingOrJoining()
    {
        hideRoomsLoader();
        queueHostTable = null;
        queueFMJoined = null;
        // completions of what was cancelled change nothing any more
        requestSerial++;
        requestPending = false;
        hostEntering = false;
        var listing = TablesPub.curTablePubData;
        if (listing == null)
        {
            TQAnalytics.Event(eventAction, "CanHosJoin", "NA");
            return;
        }
        TQAnalytics.Event(eventAction, "CanHosJoin", "Start");
        if (!string.IsNullOrEmpty(listing.tableID)) TQFireGame.DeletePlayerAnyRequest(listing.tableID, gameType);
        TQMultiMsging.LeaveRoom(PlayerLeaveMethod.BySelf);
        TablesPub.curTablePubData = null;
        TQFireGame.ClearLocalPlayerAndItsPos();
    }

    // --- other buttons ---

    public void actCancel()
    {
        TQAnalytics.Event(TQAnalytics.catPopUp, eventAction, "Cancel");
        GamePage.nextState = Game.State.ExitNow;
        ClearMemoryClaims();
    }

    public void ActLogout()
    {
        actCancel();
        LAuthFire.LogoutAny();
    }

    public void actHelp() => Device.OpenUrl(helpBaseUrl + TQCardsSetup.BundleGamePart);

    public void actShareGroupId()
    {
        var group = UsersPvt.myPvtProfile.GroupObjForId(selectedGroupId);
        if (group != null) MlpGroupSelector.ShareGroupId(group.ng, group.ig);
        else TQLog.Debug("Sharing unavailable");
    }

    public void showRoomsLoader(string msg)
    {
        if (fireLoaderText != null) fireLoaderText.text = msg;
        fireLoaderView?.SetActive(true);
    }

    public void hideRoomsLoader() => fireLoaderView?.SetActive(false);

    public void ClearMemoryClaims()
    {
        if (ReferenceEquals(curInstance, this)) curInstance = null;
        AlertMLPRealTimeSel.DismissMe();
        StopFetchingAndClear();
        DismissMeBasics();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(curInstance, this)) curInstance = null;
        ReleaseQueries();
        StopListeningToGameServer();
    }

    private static void Toast(string text) => AlertToast.Show(text, AlertToast.Duration.Normal, AlertToast.Position.Middle);

    internal static void ResetForTests()
    {
        if (IsOpen(curInstance)) Engine.DestroyImmediate(curInstance!.gameObject);
        curInstance = null;
        loginCheckInNextUpdate = false;
        AlertGroupAdd.ResetForTests();
        AlertMLPRealTimeSel.DismissMe();
        MlpGroupSelector.curInstance = null;
    }
}
