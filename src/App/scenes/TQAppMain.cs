namespace CardTable;

/// <summary>
/// The root of the landing scene and its page switch: the scene holds the landing page and the table as two
/// pages, and going into a game and back only fires one of the page animator's two triggers.
/// </summary>
public class TQAppMain : Behaviour
{
    public const string TriggerGamePage = "LaunchGamePage";
    public const string TriggerLandingPage = "LaunchLandingPage";

    public static Animator? mainAnimator;

    protected override void Awake() => mainAnimator = GetComponent<Animator>();

    protected override void Start()
    {
        // the remote configuration is fetched by the ads page, once per landing scene
        SelectGameMain.PreloadPrefab();
    }

    protected override void OnDestroy()
    {
        if (mainAnimator != null && mainAnimator.gameObject == gameObject) mainAnimator = null;
    }

    /// <summary>Starts a game: the table's next state first, then the page switch.</summary>
    public static void ShowGameScreen()
    {
        GamePage.nextState = Game.State.NewGame;
        mainAnimator?.SetTrigger(TriggerGamePage);
    }

    /// <summary>Back to the landing page; the game type being played returns to the edition's own.</summary>
    public static void ShowLandingPage()
    {
        mainAnimator?.SetTrigger(TriggerLandingPage);
        TQCardsSetup.gameTypePlay = TQCardsSetup.gameTypeBundle;
    }
}
