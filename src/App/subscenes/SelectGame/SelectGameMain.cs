namespace CardTable;

/// <summary>
/// The game chooser between the landing page and the table: the edition's playable games in one grid and the
/// maker's other apps from the remote configuration in a second. When the configuration lists no other apps
/// the chooser is skipped and the edition's first game starts at once.
/// </summary>
public partial class SelectGameMain : TQAlertBase
{
    public const string TemplatePath = "TQGAlerts/SelectGamePrefab";
    public static string sceneName = "SelectGame";
    public static SelectGameMain? curInstance;

    public Text? infoText;
    public Text? moreGamesText;
    public Transform? primaryGamesGrid;
    public Transform? secondaryGamesGrid;
    public GameObject? primarySecondaryDivider;
    public SelectGameCell? selectGameCellProto;

    /// <summary>Opens the chooser under the sender, or starts the first game at once (see the class summary).</summary>
    public static void Show(Component? sentBy)
    {
        if (IsOpen(curInstance))
        {
            TQLog.Debug(sceneName + " Screen is already visible");
            return;
        }
        VexaGame.LoadVexaStatics();
        var apps = AppPrefModel.curPrefs?.sa;
        bool online = Game.gameMode != Game.GameMode.LOCAL;
        bool startAtOnce = (TQDebugSetup.isSingleMultiplayerGame && online)
                           || (TQDebugSetup.isSingleSingleplayerGame && !online)
                           || apps == null || apps.Count == 0;
        if (startAtOnce)
        {
            TQCardsSetup.gameTypePlay = VexaGame.PrimaryGames[0];
            Game.SetupVexaSystem();
            TQAppMain.ShowGameScreen();
            return;
        }
        ShowAttached(ref curInstance, sentBy, TemplatePath, sceneName + " Screen is already visible");
    }

    public static void DismissMe() => DismissSlot(ref curInstance);

    public void actClose() => DismissMe();

    /// <summary>Loads the layout once so that the first opening is quick. The templates are built in code and
    /// registered at start-up, so there is nothing left to load.</summary>
    public static void PreloadPrefab() { }

    protected override void Start()
    {
        curInstance = this;
        ApplyBaseTheme();
        setupAvailableGames();
        if (infoText != null)
        {
            // the line sits on the dialog's panel: it takes the panel's text colour, as the dialogs' texts do
            infoText.color = TQAlertContent.PanelTextColour(LThemeBuilder.resolvedBaseTheme);
            infoText.text = "Info : - We are adding 3-5 new games every month";
        }
        if (moreGamesText != null)
        {
            moreGamesText.color = TQAlertContent.PanelTextColour(LThemeBuilder.resolvedBaseTheme);
            moreGamesText.text = "More games by us in Play Store";
        }
    }

    public void setupAvailableGames()
    {
        foreach (var game in VexaGame.PrimaryGames) createAndAddNewAvailableGame(game, primaryGamesGrid);
        int secondary = 0;
        foreach (var app in AppPrefModel.curPrefs?.sa ?? new List<AppPrefModel.SecondaryApp>())
        {
            if (app == null) continue;
            var type = (GamesDatabase.GameType)app.t;
            if (VexaGame.PrimaryGames.Contains(type)) continue;
            if (!app.IsAvailable()) continue;
            createAndAddNewAvailableGame(type, secondaryGamesGrid);
            secondary++;
        }
        primarySecondaryDivider?.SetActive(secondary > 0);
    }

    public SelectGameCell? createAndAddNewAvailableGame(GamesDatabase.GameType gameType, Transform? gridRoot)
    {
        if (selectGameCellProto == null || gridRoot == null) return null;
        var cell = TemplateRows.AddRow(BuildCell, gridRoot, "Game" + ((int)gameType).ToString(System.Globalization.CultureInfo.InvariantCulture));
        cell.loadData(gameType);
        return cell;
    }
}
