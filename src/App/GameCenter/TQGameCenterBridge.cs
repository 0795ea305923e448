/*
 * Keeps one named object that survives scene changes and takes game-centre messages as methods
 * with a single text argument. SharedInstance finds or makes that object, while static fields hold
 * it and the completion handed to Authenticate. Control runs in two halves: Authenticate only
 * stores the completion, and TQGCAuthenticated later runs it with the parsed result. The remaining
 * messages end at the console and change no state.
 */
namespace CardTable;

/// <summary>The game-centre plug-in's object. No plug-in exists here: authentication only stores its completion,
/// and the messages only write their console lines.</summary>
public sealed class TQGameCenterBridge : Behaviour
{
    public const string ObjectName = "TQGameCenterBridge";

    public static TQGameCenterBridge? instance;
    public static Action<bool>? authCallback;

    /// <summary>
    /// Tries three sources in turn: the stored reference while its object is alive, then an object
    /// of the right name in the scene, then a newly made one. The IsDestroyed test is needed
    /// because the static field can outlive the engine object it points to.
    /// </summary>
    public static TQGameCenterBridge SharedInstance()
    {
        if (instance != null && !instance.IsDestroyed) return instance;
        instance = GameObject.Find(ObjectName)?.GetComponent<TQGameCenterBridge>()
            ?? new GameObject(ObjectName).AddComponent<TQGameCenterBridge>();
        return instance;
    }

    protected override void Awake()
    {
        gameObject.name = ObjectName;
        GameObject.DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        // Clears the slot only for the registered bridge, so destroying a second one leaves the
        // registered one in place.
        if (instance == this) instance = null;
    }

    public static void Authenticate(Action<bool>? callback) => authCallback = callback;

    public static void HostMatch()
    {
    }

    public void TQGCAuthenticated(string text)
    {
        PlatformLog.Info("TQGCAuthenticated: " + text);
        // The comparison is exact: "true" reports success, while "True", "1" or an empty text
        // reports failure. With no completion stored, only the console line remains.
        authCallback?.Invoke(text == "true");
    }

    public void TQGCHandleInvite(string text) => Line(nameof(TQGCHandleInvite), text);
    public void matchmakerViewControllerWasCancelled(string text) => Line(nameof(matchmakerViewControllerWasCancelled), text);
    public void matchmakerViewControllerDidFailWithError(string text) => Line(nameof(matchmakerViewControllerDidFailWithError), text);
    public void matchmakerViewControllerDidFindMatch(string text) => Line(nameof(matchmakerViewControllerDidFindMatch), text);
    public void matchmakerViewControllerDidFindHostedPlayers(string text) => Line(nameof(matchmakerViewControllerDidFindHostedPlayers), text);
    public void matchmakerViewControllerHostedPlayerDidAccept(string text) => Line(nameof(matchmakerViewControllerHostedPlayerDidAccept), text);
    public void matchConnectionWithPlayerFailed(string text) => Line(nameof(matchConnectionWithPlayerFailed), text);
    public void matchDidFailWithError(string text) => Line(nameof(matchDidFailWithError), text);
    public void matchDidReceiveData(string text) => Line(nameof(matchDidReceiveData), text);
    public void matchPlayerDidChangeState(string text) => Line(nameof(matchPlayerDidChangeState), text);

    private static void Line(string message, string text) => PlatformLog.Info(message + ": " + text);
}
