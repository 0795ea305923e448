using System.Numerics;

namespace CardTable;

/// <summary>
/// The card table screen: a panel of the landing scene that runs every game through its round state machine
/// once per frame and shows it (cards, seats, header texts and buttons). Its parts live in partial files
/// by aspect: the state machine, bidding and trump, round end, dealing, display and input, layout.
/// </summary>
public partial class GamePage : Behaviour
{
    public static GamePage? curInstance;
    public const string category = "GamePage";
    public const int SortCount = 60;

    public enum DragState { NONE = 0, BEGIN = 1, DRAGGING = 2, END = 3, ERROR = 4 }

    public enum PopupAlert { None = 0, Bid = 1, Chat = 2, Rules = 3, NewGame = 4, ThemeSelector = 5, RoundSummary = 6, Trump = 7 }

    public enum BlinkType { ALPHA = 0, MAGIC_1 = 1, MAGIC_2 = 2 }

    private static Game.State nxtStatePvt = Game.State.None;

    /// <summary>The pending state: the machine takes it up on the next frame's step.</summary>
    public static Game.State nextState
    {
        get => nxtStatePvt;
        set => nxtStatePvt = value;
    }

    public Game.State curState = Game.State.None;
    public Game.State prevState = Game.State.None;
    public Game.State postExecState = Game.State.None;
    public Game.State bufferState = Game.State.None;
    public float stateTime;
    public int stateChangeCounts;
    public float wtpNewRound, wtpMasterSelected, wtpcutState, wtpStateGeneric;
    public Game? thisGame;
    public Card? moveCard;
    public Card? flashCard;
    public TQFireQueue? curMsgQueue;
    public int tricksWithoutNet;
    public float flashMaxDuration = 0.3f;
    public float flashSpeed = 0.05f;

    // --- widgets placed with the screen ---
    public PlrInfoDisplay? plr1, plr2, plr3, plr4;
    public PlrInfoDisplay? plrSystem, mlpConnecting, trickPointScore;
    public Text? scoreText;
    public Image? scoreDisplay;
    public Animator? scoreDisplayAnimator;
    public Image? trumpIcon;
    public Image? animatorTrumpIcon;
    public Animator? animatorTrumpIconAnim;
    public Transform? headerContainer;
    /// <summary>The header's buttons: home, cards, chat, settings, help, share and trump information.</summary>
    public const int HeaderButtonCount = 7;
    public Button?[] headerBtns = new Button?[HeaderButtonCount];
    public Button? btnHome, btnCards, btnChat, btnSetting, btnHelp;
    public Image? imgBG;
    public Button? debugBtn, debugSystemBtn;
    public GameObject? gameSoFar;
    public Sprite? plrAnnSprite;
    public Transform? cardsContainerPanel;
    public Transform? playedCardsContainer;

    public Card? dragCard;
    public DragState dragState = DragState.NONE;

    /// <summary>The names of the states entered, in order (kept for the table's own checks and tests).</summary>
    public readonly List<Game.State> stateLog = new();
    public bool keepStateLog;

    protected override void Awake()
    {
        curInstance = this;
        flashMaxDuration = 0.3f;
        flashSpeed = 0.05f;
    }

    protected override void Start()
    {
        curInstance = this;
        ApplyBaseTheme(this, this);
        if (Game.vexaSystem == null) Game.SetupVexaSystem();
        CleanupScreenDisplay();
        gameSoFar?.SetActive(false);
        debugBtn?.gameObject.SetActive(TQDebugSetup.showGamePageDebugBtn);
        debugSystemBtn?.gameObject.SetActive(TQDebugSetup.showGamePageDebugBtn);
    }

    protected override void OnEnable()
    {
        if (curInstance == null) curInstance = this;
        CardApp.ReportAppVitals("Page", "Game");
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(curInstance, this)) curInstance = null;
    }

    protected override void Update()
    {
        if (TQGoglMultiplayer.havePendingGameInvite)
        {
            TQGoglMultiplayer.havePendingGameInvite = false;
            AlertAcceptInvite.Show(this);
        }
        UpdateMlpPlayersJoinStatus();
        ExecuteStateOperations();
        ShowChatWhileOnline();
    }

    protected override void OnApplicationPause(bool paused) => TQStorage.UpdateLastUsageDate();

    protected override void OnApplicationQuit() => TQStorage.UpdateLastUsageDate();

    protected override void OnApplicationFocus(bool focused)
    {
        if (CardApp.haveInternet()) TQPlayerAuth.EasyReauthenticateIfAlreadyLoggedIn(this);
    }

    /// <summary>Clears the pending write.</summary>
    public void CleanupExistingQueueVariables()
    {
        if (Game.curGame != null) Game.curGame.isExecQueuedMsg = false;
        curMsgQueue = null;
    }

    public void VibrateIfOnlineDevice()
    {
        if (Game.gameMode != Game.GameMode.LOCAL) VibrateDevice();
    }

    public void VibrateDevice()
    {
        try
        {
            if (TQStorage.vibrateState == SwitchStateEnum.ON) Device.Vibrate();
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, category, "Vibrate");
        }
    }

    /// <summary>The seat widget of a player's screen seat, or null.</summary>
    public static PlrInfoDisplay? PlrUIInfoObj(Player? player)
    {
        var page = curInstance;
        if (page == null || player == null) return null;
        return player.uiPosition switch
        {
            0 => page.plr1,
            1 => page.plr2,
            2 => page.plr3,
            3 => page.plr4,
            _ => null,
        };
    }

    public IEnumerable<PlrInfoDisplay> SeatWidgets()
    {
        foreach (var w in new[] { plr1, plr2, plr3, plr4 })
        {
            if (w != null) yield return w;
        }
    }

    /// <summary>Hides the kick buttons and the four seats' turn bars, dropping their callbacks.</summary>
    public void HideAllPlayersProgressBar(string source)
    {
        TQLog.Debug(">> HideAllPlayersProgressBar()");
        HideAllKickBtns(source);
        foreach (var w in SeatWidgets()) w.progressBar?.HideAndDeactivate();
    }

    /// <summary>Hides every visible kick button; reported when one was showing.</summary>
    public void HideAllKickBtns(string reason)
    {
        bool any = false;
        foreach (var w in SeatWidgets())
        {
            var btn = w.kickBtn;
            if (btn == null || !btn.gameObject.activeSelf) continue;
            btn.gameObject.SetActive(false);
            any = true;
        }
        if (any) TQAnalytics.Event("HideAllKickBtns", null, TQAnaUtils.EasyKickShowParams(reason));
    }

    /// <summary>Ends a quick replay mode: the table animates at normal speed again.</summary>
    public void HideQuickSetupMode()
    {
        var g = Game.curGame;
        if (curInstance == null || g == null || g.gameUIMode == CardsPlayMode.NORMAL) return;
        g.gameUIMode = CardsPlayMode.NORMAL;
        TQLog.Debug("HideQuickSetupMode()");
        gameSoFar?.SetActive(false);
    }

    /// <summary>How long a seated person may take to send his player information before the host removes him.</summary>
    public const float JoinKickSeconds = 25f;

    /// <summary>
    /// Every frame before the state step, online: a seated person whose player information has not arrived
    /// within <see cref="JoinKickSeconds"/> is removed by the host (asked once, then again only if the removal
    /// does not come back).
    /// </summary>
    public void UpdateMlpPlayersJoinStatus()
    {
        var g = Game.curGame;
        if (Game.gameMode != Game.GameMode.FirePlay || g == null || g.players.Count == 0) return;
        foreach (var p in g.players)
        {
            if (!p.isHuman || ReferenceEquals(p, g.localPlayer) || p.mlpInfo) continue;
            p.joinTimeKickTracker += Time.deltaTime;
            if (p.joinTimeKickTracker <= JoinKickSeconds || !TQMultiplayer.AmIHost()) continue;
            if (TQFireGame.RequestJoinKick(p)) TQAnalytics.Event("KickShow", null, TQAnaUtils.EasyKickShowParams("JoinDelay"));
        }
    }

    /// <summary>
    /// Turns a failed online game into an offline one: this device leaves the table, the other people's seats
    /// become computer players, and the notice tells why.
    /// </summary>
    public void SwitchToLocalGameDueToError(string source, string displayMsg)
    {
        mlpConnecting?.HideMsg();
        var g = Game.curGame;
        if (Game.gameMode == Game.GameMode.LOCAL || g == null || g.markedGameOver)
        {
            TQLog.Debug("SwitchToLocalGameDueToError: Ignore: Game Local, null or GameMarkedOver");
            TQAnalytics.Event(category, "SwitchLocal", "AlrdLocl");
            return;
        }
        TQLog.Debug("SwitchToLocalGameDueToError(): " + source);
        TQAnalytics.ErrorEvnt(category, "SwitchToLocal", source + " " + displayMsg);
        plrSystem?.ShowMsgDef(CardApp.haveInternet()
            ? "Multiplayer game has been disconnected due to an error"
            : "Multiplayer game has been disconnected due to internet rechability");
        try
        {
            TQMultiplayer.ClearAndLeave(PlayerLeaveMethod.BySelf, true);
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, category, "SwitchToLocal");
        }
        CleanupExistingQueueVariables();
        UpdatePlayerNamesDisplay();
        AlertKicked.Show(this, displayMsg, source);
    }

    /// <summary>Starts a seat's turn bar in an online game; null when there is no player or the seat has no bar.</summary>
    public TQPlayerProgress? ShowWaitingBar(Player? player, TQPlayerProgress.PlProgBarStyle style, Action? callback)
    {
        var bar = PlrUIInfoObj(player)?.progressBar;
        if (bar == null) return null;
        bar.ShowAndStart(style);
        bar.timeFinishedCallback = callback;
        return bar;
    }

    public TQPlayerProgress? ShowWaitingBar(Player? player) => ShowWaitingBar(player, TQPlayerProgress.PlProgBarStyle.TOTAL_SECS_1, null);

    /// <summary>How many times a silent seat's turn bar fills before a table played by the computer kicks it.</summary>
    public const int AutoPlayKickAfterFills = 3;

    /// <summary>
    /// While a remote seat is awaited: its turn bar runs, and each time it fills the kick button of the named seat
    /// shows on the host's table (only the host can take a player off the table). A table played by the computer
    /// (the autoplay debug switch) presses it itself once the bar has filled <see cref="AutoPlayKickAfterFills"/> times.
    /// </summary>
    public void ShowAwaitedSeat(Player? awaited, Player? kickable, string reason, TQPlayerProgress.PlProgBarStyle style)
    {
        if (Game.gameMode == Game.GameMode.LOCAL || awaited == null) return;
        var target = kickable != null && kickable.isHuman ? kickable : Game.curGame?.hostPlayer;
        int fills = 0;
        ShowWaitingBar(awaited, style, () =>
        {
            TQAnalytics.Event("KickShow", null, TQAnaUtils.EasyKickShowParams(reason));
            if (target == null || !target.isHuman || ReferenceEquals(target, Game.curGame?.localPlayer) || !TQMultiplayer.AmIHost()) return;
            PlrUIInfoObj(target)?.kickBtn?.gameObject.SetActive(true);
            if (TQDebugSetup.autoPlayGame && ++fills >= AutoPlayKickAfterFills) target.KickOut(false);
        });
    }
}
