using System.Collections;

namespace CardTable;

/// <summary>The first scene: the version line, then, at the end of its own animation, the consent scene.</summary>
public class ZPSplash : Behaviour
{
    public const string SceneName = "ZPSplash";

    public Text? appVersionText;

    protected override void Start()
    {
        if (appVersionText != null) appVersionText.text = ZPConsent.VersionLine();
        TQLog.Debug("Tracking permission: no such prompt on this platform, check skipped");
        StartCoroutine(LoadNextScene());
    }

    private IEnumerator LoadNextScene()
    {
        yield return null;
    }

    /// <summary>Invoked by the splash animation when it ends.</summary>
    public void LoadConsentScene() => SceneManager.LoadScene(ZPConsent.SceneName);
}
