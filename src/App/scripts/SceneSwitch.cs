namespace CardTable;

/// <summary>Loads a scene by name from a layout's button.</summary>
public class SceneSwitch : Behaviour
{
    public void ChangeScene(string sceneName)
    {
        PlatformLog.Info("SceneSwitch: " + sceneName);
        SceneManager.LoadScene(sceneName);
    }
}
