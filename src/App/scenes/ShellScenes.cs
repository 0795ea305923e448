using System.Numerics;

namespace CardTable;

/// <summary>Builds the three scenes of the app shell: the splash, the consent scene and the landing scene
/// with its two pages (landing page and table) and the page animator between them.</summary>
public static class ShellScenes
{
    public const float SplashSeconds = 1.6f;

    private static readonly Color Backdrop = new(0.05f, 0.26f, 0.19f);
    private static readonly Color Light = new(0.97f, 0.97f, 0.97f);

    public static void RegisterAll()
    {
        SceneManager.Register(ZPSplash.SceneName, BuildSplash);
        SceneManager.Register(ZPConsent.SceneName, BuildConsent);
        SceneManager.Register(LandingPage.SceneName, BuildLanding);
#if DEBUG
        // the database test scene, reached from the landing page's hidden tester button
        SceneManager.Register(LFireDbEg.SceneName, LFireDbEg.BuildScene);
#endif
    }

    private static GameObject StartCanvas(string name)
    {
        EventSystem.EnsureInstalled();
        var root = UiBuild.Canvas(name);
        root.SetActive(false);
        UiBuild.Image("Background", root.transform, Vector2.Zero, CanvasScaler.referenceSize, Backdrop).raycastTarget = false;
        return root;
    }

    private static Text Label(Transform parent, string name, string text, Vector2 position, int size) =>
        UiBuild.Text(name, parent, position, new Vector2(1000, size * 1.6f), text, size, TextAnchor.MiddleCenter, Light);

    private const int MakerSize = 64, GameNameSize = 36, VersionSize = 22;

    /// <summary>The sizes of the splash's texts (start-up makes their faces while the window opens).</summary>
    public static readonly int[] SplashTextSizes = { MakerSize, GameNameSize, VersionSize };

    /// <summary>The splash: the maker's name fading in, the version line, and at the end of the animation the
    /// consent scene.</summary>
    public static void BuildSplash(Scene scene)
    {
        // the localisation tables load here, once, and their manager is kept for the whole run
        TQLocalizeMain.Place();
        var root = StartCanvas("SplashCanvas");
        var splash = root.AddComponent<ZPSplash>();
        var logo = UiBuild.Rect("Logo", root.transform, new Vector2(0, 40), new Vector2(1000, 200));
        logo.AddComponent<CanvasGroup>();
        Label(logo.transform, "Maker", "ZEPHRANT STUDIOS", new Vector2(0, 40), MakerSize);
        Label(logo.transform, "Game", GamesDatabase.shortNameBuild, new Vector2(0, -50), GameNameSize);
        splash.appVersionText = Label(root.transform, "appVersionText", "", new Vector2(0, -340), VersionSize);
        var animator = root.AddComponent<Animator>();
        animator.defaultClip = new AnimationClip("Splash")
            .Alpha("Logo", (0f, 0f), (0.6f, 1f))
            .Event(SplashSeconds, go => go.GetComponent<ZPSplash>()?.LoadConsentScene());
        root.SetActive(true);
    }

    public static void BuildConsent(Scene scene)
    {
        var root = StartCanvas("ConsentCanvas");
        Label(root.transform, "Maker", "ZEPHRANT STUDIOS", new Vector2(0, 80), 64);
        var consent = root.AddComponent<ZPConsent>();
        // the write-queue service lives from here to the end of the run
        TQFireService.CreateServiceObject();
        consent.appVersionText = Label(root.transform, "appVersionText", "", new Vector2(0, -340), 22);
        root.SetActive(true);
    }

    /// <summary>The landing scene: the landing page shown, the table page hidden, and the animator whose
    /// triggers swap them.</summary>
    public static void BuildLanding(Scene scene)
    {
        var root = StartCanvas("LandingScene");
        root.AddComponent<TQAppMain>();
        LandingPage.BuildPage(root.transform);
        AdsPageZp.BuildPage(root.transform);
        var table = GamePage.CreateTableScreen(root.transform);
        table.gameObject.name = "GamePage";
        table.gameObject.SetActive(false);
        var animator = root.AddComponent<Animator>();
        animator.AddTrigger(TQAppMain.TriggerGamePage, new AnimationClip(TQAppMain.TriggerGamePage)
            .SetActive("LandingPage", 0, false)
            .SetActive("GamePage", 0, true));
        animator.AddTrigger(TQAppMain.TriggerLandingPage, new AnimationClip(TQAppMain.TriggerLandingPage)
            .SetActive("GamePage", 0, false)
            .SetActive("LandingPage", 0, true));
        root.SetActive(true);
    }
}
