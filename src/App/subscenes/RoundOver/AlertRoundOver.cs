using System.Globalization;
using System.Numerics;

namespace CardTable;

/// <summary>
/// The round summary: one row per finished round and a Total row, in the columns the rule model names,
/// the game's target, and the button that goes on. Opening it while one is open replaces the open one.
/// Closing it in RoundSummary moves the table to the next round or out of the game.
/// </summary>
public partial class AlertRoundOver : TQAlertBase
{
    public enum ScreenDetails { None = 0, GameWonTeam = 1, GameWonSingle = 2, GameLostTeam = 3, GameLostSingle = 4 }

    public const string sceneName = "AlertRoundOver";
    public const string eventAction = "RoundOver";
    public const string TemplatePath = "TQGAlerts/AlertRoundOver";
    public const float kNextRndAutoStartTime = 5.0f;

    public static AlertRoundOver? curInstance;
    public static bool isIntermediateReview;
    public static ScreenDetails screenType = ScreenDetails.None;

    public float visibleTime;
    public bool autoStartNextRound;
    public Text? autoNextRoundText;
    public RoundsSumHeader? headerProto1;
    public RoundsSumHeader? headerProto2;
    public RoundsSumHeader? headerProto3;
    public RoundsSumHeader? headerProto4;
    public ScrollRect? myScrollRect;
    public Text? tipText;
    public RoundSumCell? roundSumCellProto;
    public List<RoundSumCell> roundSumCells = new();
    public Text? nextRoundGameText;

    /// <summary>Whether the round just shown was won by the local side (the round counters read it).</summary>
    public bool roundWon;

    private bool closing;

    /// <summary>The last round whose result went into the won and lost counters.</summary>
    private static Round? countedRound;

    /// <summary>No round summary shown or counted yet.</summary>
    public static void ResetShown()
    {
        screenType = ScreenDetails.None;
        countedRound = null;
    }

    public static bool isWonScreen => screenType is ScreenDetails.GameWonTeam or ScreenDetails.GameWonSingle;

    public static void Show(Component? sender, bool intermediateReview)
    {
        if (IsOpen(curInstance))
        {
            DismissMe();
            TQLog.Debug(sceneName + " Screen is already visible");
        }
        var dialog = ShowAttached(ref curInstance, sender, TemplatePath, sceneName + " Screen is already visible");
        if (dialog != null) isIntermediateReview = intermediateReview;
    }

    public static void DismissMe()
    {
        var open = curInstance;
        if (!IsOpen(open))
        {
            curInstance = null;
            return;
        }
        open!.CloseStep();
        DismissSlot(ref curInstance);
    }

    /// <summary>Moves the table on when it waits in RoundSummary; anything else is left alone.</summary>
    private void CloseStep()
    {
        if (closing) return;
        closing = true;
        TQLog.Debug("AlertRoundOver: Dismiss()");
        if (isIntermediateReview) return;
        var page = GamePage.curInstance;
        if (page != null && page.curState == Game.State.RoundSummary)
        {
            bool over = Game.curGame?.IsGameOver() ?? true;
            GamePage.nextState = over ? Game.State.ExitNow : Game.State.NewRound;
        }
        else
        {
            TQLog.Debug("AlertRoundOver: No State change on close since state is not none");
        }
    }

    public RoundsSumHeader? headerRow => (Game.vexaSystem?.roundOverProto ?? 1) switch
    {
        2 => headerProto2,
        3 => headerProto3,
        4 => headerProto4,
        _ => headerProto1,
    };

    protected override void Start()
    {
        TQAnalytics.Event(TQAnalytics.catPopUp, eventAction, "Start", TQAlerts.GameModeDictionary());
        if (!IsOpen(curInstance)) curInstance = this;
        var header = headerRow;
        foreach (var h in new[] { headerProto1, headerProto2, headerProto3, headerProto4 })
        {
            if (h != null && h != header) GameObject.Destroy(h.gameObject);
        }
        header?.gameObject.SetActive(true);
        LoadBasics();
        ApplyBaseTheme();
        UpdateScreenDetails();
        LoadDataInUI();
        ArrangeColumns();
        var game = Game.curGame;
        if (isIntermediateReview)
        {
            // a look at the scores during play: only the close button, no countdown
            SetNextButton(false);
            SetCloseButton(true);
            if (autoNextRoundText != null) autoNextRoundText.text = "";
        }
        else if (game != null && Round.curRound != null && GamePage.curInstance != null && !game.IsGameOver() && Game.gameMode != Game.GameMode.LOCAL)
        {
            autoStartNextRound = true;
            SetNextButton(false);
        }
        else if (autoNextRoundText != null)
        {
            autoNextRoundText.text = "";
        }
    }

    protected override void Update()
    {
        if (!autoStartNextRound) return;
        visibleTime += Time.deltaTime;
        float left = kNextRndAutoStartTime - visibleTime;
        if (left >= 0)
        {
            if (autoNextRoundText != null) autoNextRoundText.text = "Next Round In (" + ((int)left).ToString(CultureInfo.InvariantCulture) + ")";
        }
        else
        {
            autoStartNextRound = false;
            if (curInstance == this) DismissMe();
        }
    }

    /// <summary>The round's result, its sound, and the buttons when nothing has been played.</summary>
    public void LoadBasics()
    {
        var game = Game.curGame;
        var round = Round.curRound;
        if (game == null || round == null || GamePage.curInstance == null)
        {
            SetNextButton(false);
            SetCloseButton(true);
            return;
        }
        if (!round.isRoundOver) return;
        var localTeam = game.localPlayer?.team;
        float points = localTeam != null ? RndStatsUtils.TeamTotalPointsFloat(round, localTeam) : 0f;
        roundWon = points > 0;
        screenType = roundWon ? ScreenDetails.GameWonTeam : ScreenDetails.GameLostTeam;
        if (game.IsGameOver())
        {
            // the game's result comes from all its rounds, not from the last one
            bool gameWon = RoundSummaryLayout.GameWonFromAllRounds(game, localTeam);
            screenType = gameWon ? ScreenDetails.GameWonTeam : ScreenDetails.GameLostTeam;
        }
        TQAudioEffects.Play(isWonScreen ? TQAudioEffects.EffectID.CLIP_GAME_WON : TQAudioEffects.EffectID.CLIP_GAME_LOST);
    }

    /// <summary>The tip, the next button's text, and the won and lost counters.</summary>
    public void UpdateScreenDetails()
    {
        var game = Game.curGame;
        var round = Round.curRound;
        if (game == null || round == null)
        {
            if (tipText != null) tipText.text = "Game / Round has not started yet!";
            return;
        }
        // a round is counted once, however often its summary is shown, and a review counts nothing
        bool count = !isIntermediateReview && round.isRoundOver && !ReferenceEquals(countedRound, round);
        if (count) countedRound = round;
        if (game.IsGameOver())
        {
            SetNextButton(false);
            SetCloseButton(true);
            if (tipText != null) tipText.text = "GAME OVER !!!";
            if (count && isWonScreen)
            {
                TQPlayerStats.GameWon();
                ZPUserStats.IncreaseDataUtil.GameWon();
            }
            else if (count)
            {
                TQPlayerStats.GameLost();
                ZPUserStats.IncreaseDataUtil.GameLost();
            }
        }
        else
        {
            if (nextRoundGameText != null) nextRoundGameText.text = "Next Round";
            var variant = Game.vexaSystem?.curVariant;
            if (tipText != null)
                tipText.text = RoundSummaryLayout.TipText(GamesDatabase.isPartnerGame(), variant?.curGameObjPoints ?? 0, variant?.curGameObjRounds ?? 0);
        }
        if (!count) return;
        if (roundWon)
        {
            TQPlayerStats.RoundWon(1);
            ZPUserStats.IncreaseDataUtil.LevelWon();
        }
        else
        {
            TQPlayerStats.RoundLost(1);
            ZPUserStats.IncreaseDataUtil.LevelLost();
        }
    }

    /// <summary>One row per finished round, in order, then the Total row.</summary>
    public void LoadDataInUI()
    {
        var game = Game.curGame;
        roundSumCells.Clear();
        if (game != null && Round.curRound != null && roundSumCellProto != null)
        {
            var parent = roundSumCellProto.transform.parent;
            int row = 0;
            foreach (var round in game.rounds)
            {
                if (!round.isRoundOver) break;
                var cell = RoundSummaryTemplate.BuildRow(parent, "Round" + (row + 1));
                DialogKit.PlaceInList(cell.transform, RowY(row++));
                cell.LoadRound(round);
                roundSumCells.Add(cell);
            }
            var total = RoundSummaryTemplate.BuildRow(parent, "Total");
            DialogKit.PlaceInList(total.transform, RowY(row++));
            total.LoadTotal();
            roundSumCells.Add(total);
            if (parent != null) parent.sizeDelta = new Vector2(parent.sizeDelta.X, row * RoundSummaryTemplate.RowPitch + 6);
        }
        roundSumCellProto?.gameObject.SetActive(false);
        if (myScrollRect != null) myScrollRect.verticalNormalizedPosition = 0f;
    }

    private static float RowY(int row) => -(row + 0.5f) * RoundSummaryTemplate.RowPitch - 3;

    /// <summary>Places every column slot of the header and the rows on one grid, so a row whose later
    /// columns are off still lines up with the header.</summary>
    private void ArrangeColumns()
    {
        var grid = RoundSummaryTemplate.ColumnGrid.For(Game.curGame);
        if (headerRow is { } header) grid.ApplyToHeader(header);
        foreach (var cell in roundSumCells)
        {
            foreach (var sub in cell.rSumSubCells) grid.ApplyToRow(sub);
        }
    }

    private void SetNextButton(bool on)
    {
        var btn = nextRoundGameText?.transform.parent?.gameObject;
        btn?.SetActive(on);
    }

    private void SetCloseButton(bool on)
    {
        var close = content1?.imgClose?.gameObject;
        close?.SetActive(on);
    }

    public void actNext() => DismissMe();

    public void actCancel() => DismissMe();
}
