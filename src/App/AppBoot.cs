namespace CardTable;

/// <summary>
/// The one place where the program's dialog templates and scenes are registered and the first scene is loaded: the splash scene,
/// which leads to the consent scene and then the landing scene.
/// </summary>
public static class AppBoot
{
    public static void Start()
    {
        // the engine reports the app's own version (the feedback mail carries it)
        Device.appVersion = GamesDatabase.AppVersion;
        AppState.Attach();
        CardApp.WatchLinkFailures();
        TQAlertTemplates.RegisterAll();
        ShellScenes.RegisterAll();
        if (TableSceneRequested()) return;
        SceneManager.LoadScene(ZPSplash.SceneName);
    }

    /// <summary>"--table [dehla|callbreak|tarneeb|hokm|spades]" opens the game table at once, and "--autoplay"
    /// lets the computer play the local seat too: a short way to the table for checks by hand.</summary>
    private static bool TableSceneRequested()
    {
        var args = Environment.GetCommandLineArgs();
        int at = Array.IndexOf(args, "--table");
        if (at < 0) return false;
        string choice = at + 1 < args.Length ? args[at + 1].ToLowerInvariant() : "";
        TQCardsSetup.gameTypePlay = choice switch
        {
            "callbreak" => GamesDatabase.GameType.CALL_BREAK,
            "tarneeb" => GamesDatabase.GameType.TARNEEB,
            "hokm" => GamesDatabase.GameType.HOKM,
            "spades" => GamesDatabase.GameType.SPADES,
            _ => GamesDatabase.GameType.DEHLA,
        };
        TQDebugSetup.autoPlayGame = args.Contains("--autoplay");
        SceneManager.Register("Table", _ => GamePage.CreateTableScreen());
        SceneManager.LoadScene("Table");
        Game.SetupVexaSystem();
        TQAppMain.ShowGameScreen();
        return true;
    }
}
