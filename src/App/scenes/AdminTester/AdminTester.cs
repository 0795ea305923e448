#if DEBUG
using System.Numerics;

namespace CardTable;

/// <summary>
/// The admin tester (debug builds only): lets the configured admin account turn the autoplay switch on and
/// off while the app runs. Access follows the signed-in player's cloud user id, which the player cannot
/// choose, rather than a display name that anyone can set.
/// </summary>
public class AdminTester : TQAlertBase
{
    public const string sceneName = "AdminTester";
    public const string templatePath = "TQGAlerts/AdminTesterPrefab";

    /// <summary>The cloud user id of the admin account; empty grants nobody outside the editor.</summary>
    public static string adminUserId = "";

    /// <summary>True when the app runs inside the engine's editor; a desktop build never does.</summary>
    public static bool runningInEditor;

    /// <summary>The signed-in player's cloud user id, or none.</summary>
    public static Func<string?> signedInUserId = () => TQFirebase.userNode?.currentUserId;

    public static AdminTester? curInstance;

    public Text? infoText;
    public Toggle? autoplaySwitch;

    public static bool autoPlayDynamic
    {
        get => TQDebugSetup.autoPlayGame;
        set => TQDebugSetup.autoPlayGame = value;
    }

    public static AdminTester? Show(Component? sentBy)
    {
        if (IsOpen(curInstance))
        {
            TQLog.Debug("AdminTester Screen is already visible");
            return null;
        }
        VexaGame.LoadVexaStatics();
        return ShowAttached(ref curInstance, sentBy, templatePath, "AdminTester Screen is already visible");
    }

    public static void DismissMe() => DismissSlot(ref curInstance);

    /// <summary>Granted inside the editor, or when a player is signed in whose cloud user id is the admin's.</summary>
    public static bool IsAccessGranted()
    {
        if (runningInEditor) return true;
        string? uid = signedInUserId();
        return !string.IsNullOrEmpty(uid) && !string.IsNullOrEmpty(adminUserId) && string.Equals(uid, adminUserId, StringComparison.Ordinal);
    }

    protected override void Start()
    {
        curInstance = this;
        if (!IsAccessGranted())
        {
            DismissMe();
            return;
        }
        autoplaySwitch?.SetIsOnWithoutNotify(autoPlayDynamic);
    }

    public void actClose() => DismissMe();

    internal static GameObject BuildTemplate(Transform? parent)
    {
        var root = DialogKit.Root(parent, "AdminTester");
        var panel = root.AddComponent<AdminTester>();
        DialogKit.Dim(root.transform);
        var body = DialogKit.Body(root.transform, "Content1", new Vector2(600, 340), "Admin Tester",
            TQAlertContent.AlertBackgroundType.WELCOME, panel.actClose);
        panel.content1 = body;
        panel.infoText = DialogKit.Label(body.transform, "InfoText", "", new Vector2(540, 60), new Vector2(0, 60), 20);
        var toggle = UiBuild.Toggle("AutoplaySwitch", body.transform, new Vector2(0, -40), new Vector2(320, 56), "Autoplay");
        toggle.onValueChanged.AddListener(on => autoPlayDynamic = on);
        panel.autoplaySwitch = toggle;
        return root;
    }
}
#endif
