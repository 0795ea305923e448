/*
 * Runs the menu opened over the table. BuildTemplate assembles the dialog, Show puts an instance
 * in the shared curInstance slot, and Start fills in what depends on the current game: the title,
 * the theme's exit face and whether a new game can be offered. Starting or leaving a game is
 * requested by writing GamePage.nextState, and the act methods close the menu through DismissMe.
 * Leaving goes through AlertConfirmLeave, which calls back ExitGame when the player agrees or when
 * no game is in progress.
 */
using System.Numerics;

namespace CardTable;

/// <summary>The in-game menu: start a new single-player game, change the theme, leave the game or go back.</summary>
public class AlertNewGame : TQAlertBase
{
    public const string sceneName = "AlertNewGame";
    public const string eventAction = "NewGame";
    public const string TemplatePath = "TQGAlerts/AlertNewGamePrefab";

    public static AlertNewGame? curInstance;

    public Button? btnSinglePlayer;
    public Button? btnGoglMultiPlayer;
    public Button? btnFireMultiPlayer;
    public Image? imgExitBtn;
    public Text? txtExitBtn;

    public static void Show(Component? sender) =>
        ShowAttached(ref curInstance, sender, TemplatePath, sceneName + " Screen is already visible");

    public static void DismissMe() => DismissSlot(ref curInstance);

    protected override void Start()
    {
        TQAnalytics.Event(TQAnalytics.catPopUp, eventAction, "Start", TQAlerts.GameModeDictionary());
        // An instance that was not opened through Show claims the slot here, so DismissMe can find
        // it; a dialog already open there keeps its place.
        if (!IsOpen(curInstance)) curInstance = this;
        if (btnSinglePlayer != null)
        {
            // BuildTemplate gives this button no handler, so it is wired here; clearing first
            // keeps one tap from running actSinglePlayer twice.
            btnSinglePlayer.onClick.RemoveAllListeners();
            btnSinglePlayer.onClick.AddListener(actSinglePlayer);
        }
        if (content1?.txtTitle != null) content1.txtTitle.text = GamesDatabase.shortName(TQCardsSetup.gameTypePlay, false);
        if (imgExitBtn != null) LThemeBuilder.LoadSpriteInImage(imgExitBtn, LThemeBuilder.ThemeImgName.welcome_exit_bg);
        // the button keeps its red warning tint in every theme, so its label is white to read on it
        if (txtExitBtn != null) txtExitBtn.color = Color.white;
        // Outside LOCAL mode the menu offers no new single-player game.
        if (Game.gameMode != Game.GameMode.LOCAL) btnSinglePlayer?.gameObject.SetActive(false);
        ApplyTheme();
    }

    public void ApplyTheme() { }

    public void actSinglePlayer()
    {
        TQAnalytics.Event(TQAnalytics.catPopUp, eventAction, "SinglePlayer");
        // The mode is switched and the multiplayer session left before the new game is requested
        // through nextState.
        Game.gameMode = Game.GameMode.LOCAL;
        TQMultiplayer.ClearAndLeave(PlayerLeaveMethod.BySelf, true);
        LThemeBuilder.PreloadCardsFront();
        GamePage.nextState = Game.State.NewGame;
        DismissMe();
    }

    public void actChangeTheme()
    {
        TQAnalytics.Event(TQAnalytics.catPopUp, eventAction, "ThemeChange");
        AlertThemeSelector.Show(sender, AlertThemeSelector.ThemeEditorType.BASE_AND_COLORS);
        DismissMe();
    }

    /// <summary>Leaves the game; while one is in progress the player is asked first, over the table.</summary>
    public void actExit()
    {
        TQAnalytics.Event(TQAnalytics.catPopUp, eventAction, "Exit");
        // The table is picked before DismissMe because the question has to open on a screen that
        // outlives this menu; with no live screen the game is left without asking.
        var table = sender ?? GamePage.curInstance;
        DismissMe();
        if (table != null && Component.IsAlive(table)) AlertConfirmLeave.LeaveOrAsk(table, "Exit Game", ExitGame);
        else ExitGame();
    }

    private static void ExitGame()
    {
        ZPUserStats.IncreaseDataUtil.GameAbandoned();
        GamePage.nextState = Game.State.ExitNow;
    }

    public void actCancel()
    {
        TQAnalytics.Event(TQAnalytics.catPopUp, eventAction, "Cancel");
        DismissMe();
    }

    internal static GameObject BuildTemplate(Transform? parent)
    {
        var root = DialogKit.Root(parent, "AlertNewGame");
        var dialog = root.AddComponent<AlertNewGame>();
        DialogKit.Dim(root.transform);
        var body = DialogKit.Body(root.transform, "Content", new Vector2(520, 480), "",
            TQAlertContent.AlertBackgroundType.WELCOME, dialog.actCancel);
        dialog.content1 = body;
        dialog.btnSinglePlayer = DialogKit.ButtonWithLabel(body.transform, "BtnSinglePlayer", "New Game", new Vector2(360, 72), new Vector2(0, 110), null);
        var theme = DialogKit.ButtonWithLabel(body.transform, "BtnTheme", "Change Theme", new Vector2(360, 72), new Vector2(0, 20), dialog.actChangeTheme);
        var exit = DialogKit.ButtonWithLabel(body.transform, "BtnExit", "Exit Game", new Vector2(360, 72), new Vector2(0, -70), dialog.actExit,
            new Color(0.75f, 0.25f, 0.22f, 1f));
        var cancel = DialogKit.ButtonWithLabel(body.transform, "BtnCancel", "Continue", new Vector2(360, 72), new Vector2(0, -160), dialog.actCancel);
        // The exit button stays out of btns1 and is kept in imgExitBtn and txtExitBtn instead,
        // which Start uses to give it its own face and white label.
        body.btns1.Add(dialog.btnSinglePlayer.GetComponent<Image>()!);
        body.btns1.Add(theme.GetComponent<Image>()!);
        body.btns1.Add(cancel.GetComponent<Image>()!);
        dialog.imgExitBtn = exit.GetComponent<Image>();
        dialog.txtExitBtn = DialogKit.ChildText(exit.gameObject);
        return root;
    }
}
