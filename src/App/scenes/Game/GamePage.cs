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
    public Button?[] headerBtns = new Button?[7];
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
        if (headerBtns.Length != 7) headerBtns = new Button?[7];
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
        UpdateMlpPlayersJoinStatus();
        ExecuteStateOperations();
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

    /// <summary>Hides the four seats' turn bars.</summary>
    public void HideAllPlayersProgressBar(string source)
    {
        foreach (var w in SeatWidgets()) w.progressBar?.HideAndDeactivate();
    }

    /// <summary>Ends a quick replay mode: the table animates at normal speed again.</summary>
    public void HideQuickSetupMode()
    {
        var g = Game.curGame;
        if (g != null && g.gameUIMode != CardsPlayMode.NORMAL) g.gameUIMode = CardsPlayMode.NORMAL;
        gameSoFar?.SetActive(false);
    }

    /// <summary>The online join check of every frame; offline there is nothing to check.</summary>
    public void UpdateMlpPlayersJoinStatus()
    {
    }

    /// <summary>Turns a failed online game into an offline one: remote seats become computer players.</summary>
    public void SwitchToLocalGameDueToError(string msg)
    {
        TQAnalytics.ErrorEvnt(category, "SwitchToLocal", msg);
        try
        {
            TQMultiplayer.ClearAndLeave(PlayerLeaveMethod.BySelf, true);
            var g = Game.curGame;
            if (g != null)
            {
                foreach (var p in g.players)
                {
                    if (!ReferenceEquals(p, g.localPlayer) && p.isHuman) p.RestoreBot(true);
                }
                g.hostPlayer = g.localPlayer;
            }
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, category, "SwitchToLocal");
        }
        HideQuickSetupMode();
        plrSystem?.ShowMsgDef("Switched to offline game: " + msg);
        CleanupExistingQueueVariables();
    }

    /// <summary>Starts the local seat's turn bar in an online game; null when the seat has no bar.</summary>
    public TQPlayerProgress? ShowWaitingBar(Player? player, TQPlayerProgress.PlProgBarStyle style, Action? callback)
    {
        var bar = PlrUIInfoObj(player)?.progressBar;
        if (bar == null) return null;
        bar.ShowAndStart(style);
        bar.timeFinishedCallback = callback;
        return bar;
    }
}
