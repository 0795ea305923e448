using System.Numerics;

namespace CardTable;

/// <summary>
/// The lobby's group list: the default group, the public groups the configuration switches on, then the player's
/// own and joined private groups. Choosing an available entry makes it the lobby's group.
/// </summary>
public sealed class MlpGroupSelector : Behaviour
{
    public static MlpGroupSelector? curInstance;

    /// <summary>The longest group name shown; names come from other players' records.</summary>
    public const int maxShownName = 15;

    /// <summary>The reachability setting that stands in for the device's Wi-Fi test: set
    /// CARDTABLE_NETWORK=carrier to behave as on carrier data (the desktop is on a local network otherwise).</summary>
    public static Func<bool> isOnLocalAreaNetwork = () =>
        CardApp.haveInternet() && !string.Equals(Environment.GetEnvironmentVariable("CARDTABLE_NETWORK")?.Trim(), "carrier", StringComparison.OrdinalIgnoreCase);

    /// <summary>Build one entry of a public or a private group under the given parent.</summary>
    public Func<Transform, GroupSelectItem>? groupProtoPub, groupProtoPvt;
    public Transform? pubGroupsParent, pvtGroupsParent;
    public GameObject? emptyPrivateGroupMsg;

    /// <summary>The built-in groups in list order: id, name, help text and the configuration's visibility.</summary>
    public static IEnumerable<(string id, string name, string help, RoomVisibility visibility)> PublicGroups(AppPrefModel.RoomsSystem? rooms)
    {
        yield return ("", "Casual (Default)", "Medium paced game play for all", RoomVisibility.AVAILABLE);
        if (rooms == null) yield break;
        yield return ("public1", "Casual (Alternate 1)", "When default is too crowded.", rooms.pur1);
        yield return ("public2", "Casual (Alternate 2)", "When default is too crowded.", rooms.pur2);
        yield return ("public11", "Slow", "For slow connection.", rooms.pur11);
        yield return ("public12", "Slow (Alternate)", "For slow connection.", rooms.pur12);
        yield return ("public21", "Fast", "Fast & focussed games.", rooms.pur21);
        yield return ("public22", "Fast (Alternate)", "Fast & focussed games.", rooms.pur22);
    }

    public static bool NeedsWifi(string? groupId) => groupId is "public21" or "public22";

    /// <summary>A name as it may be shown: at most <see cref="maxShownName"/> characters.</summary>
    public static string ShownName(string? name) =>
        string.IsNullOrEmpty(name) ? "" : name.Length > maxShownName ? name[..maxShownName] : name;

    protected override void OnEnable()
    {
        curInstance = this;
        Rebuild();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(curInstance, this)) curInstance = null;
    }

    /// <summary>Rebuilds the open list (after the create or join dialog closed, and after the groups were reloaded).</summary>
    public static void RefreshUserGroups()
    {
        var list = curInstance;
        if (list != null && Component.IsAlive(list) && list.isActiveAndEnabled) list.Rebuild();
    }

    public void Rebuild()
    {
        if (groupProtoPub == null || groupProtoPvt == null || pubGroupsParent == null || pvtGroupsParent == null) return;
        TemplateRows.ClearRows(pubGroupsParent);
        TemplateRows.ClearRows(pvtGroupsParent);
        var rooms = AppPrefModel.curPrefs?.RoomsObject() ?? AppPrefModel.RoomsSystem.CreateDefault();
        int pub = 0;
        foreach (var (id, name, help, vis) in PublicGroups(rooms))
        {
            if (vis != RoomVisibility.AVAILABLE && vis != RoomVisibility.VISIBLE_UNAVAILABLE) continue;
            var g = new UsersPvt.GameGroup { ig = id, ng = name, ht = help };
            Add(groupProtoPub, pubGroupsParent, g, vis, pub++);
        }
        int pvt = 0;
        var profile = UsersPvt.myPvtProfile;
        foreach (var g in profile.grow.Concat(profile.grjn).ToList())
        {
            // private names come from other players' records: the entry shows a capped copy
            var shown = new UsersPvt.GameGroup { ig = g.ig, ng = ShownName(g.ng), cid = g.cid, tc = g.tc, tu = g.tu };
            Add(groupProtoPvt, pvtGroupsParent, shown, rooms.pvro, pvt++);
        }
        emptyPrivateGroupMsg?.SetActive(pvt == 0);
    }

    private static void Add(Func<Transform, GroupSelectItem> proto, Transform parent, UsersPvt.GameGroup group, RoomVisibility vis, int row)
    {
        var item = TemplateRows.AddRow(proto, parent, "Group " + (group.ig == "" ? "default" : group.ig));
        DialogKit.PlaceInList(item.transform, -GroupSelectItem.Size.Y / 2 - 6 - row * (GroupSelectItem.Size.Y + 8));
        item.UpdateData(group, vis);
    }

    public void actCreateGroup() => AlertGroupAdd.Show(GamePage.curInstance, AlertGroupType.CREATE);

    public void actJoinGroup() => AlertGroupAdd.Show(GamePage.curInstance, AlertGroupType.JOIN);

    /// <summary>Shares a group id. The desktop has no share sheet: the text goes to the clipboard and a toast says so.</summary>
    public static void ShareGroupId(string? grpName, string? grpId)
    {
        if (string.IsNullOrEmpty(grpName) || string.IsNullOrEmpty(grpId))
        {
            AlertToast.Show("Group error", AlertToast.Duration.Normal, AlertToast.Position.Middle);
            return;
        }
        string text = ShareText(grpName, grpId);
        try { Engine.backend.Input.clipboardText = text; }
        catch (Exception e) { TQLog.Exception(e, "MlpGroupSelector", "Share"); }
        AlertToast.Show("Group ID copied to the clipboard", AlertToast.Duration.Normal, AlertToast.Position.Middle);
    }

    public static string ShareText(string grpName, string grpId) =>
        "Join my Group '" + grpName + "' with GroupID " + grpId + " in awesome multiplayer cards game "
        + GamesDatabase.shortNameBuild + " " + LandingPage.makerWebUrl + TQCardsSetup.BundleGamePart;

    /// <summary>The list: public groups on the left, private groups with the create and join buttons on the right.</summary>
    internal static MlpGroupSelector BuildTemplate(Transform parent)
    {
        var root = DialogKit.Node(parent, "GroupSelector", new Vector2(960, 560), new Vector2(0, -30));
        var list = root.AddComponent<MlpGroupSelector>();
        DialogKit.Label(root.transform, "PubTitle", "Rooms", new Vector2(440, 36), new Vector2(-240, 250), 24);
        DialogKit.Label(root.transform, "PvtTitle", "My Groups", new Vector2(440, 36), new Vector2(240, 250), 24);
        var (_, pubContent) = DialogKit.ScrollList(root.transform, "PubGroups", new Vector2(450, 470), new Vector2(-240, -8));
        var (_, pvtContent) = DialogKit.ScrollList(root.transform, "PvtGroups", new Vector2(450, 380), new Vector2(240, 37));
        list.pubGroupsParent = pubContent;
        list.pvtGroupsParent = pvtContent;
        list.groupProtoPub = p => GroupSelectItem.BuildTemplate(p, "GroupProtoPub", new Color(0.22f, 0.40f, 0.62f, 1f), true);
        list.groupProtoPvt = p => GroupSelectItem.BuildTemplate(p, "GroupProtoPvt", new Color(0.35f, 0.30f, 0.55f, 1f), false);
        var empty = DialogKit.Label(root.transform, "EmptyPrivateGroupMsg", "No private group yet. Create one, or join one with its ID.",
            new Vector2(420, 90), new Vector2(240, 100), 20);
        empty.horizontalOverflow = HorizontalWrapMode.Wrap;
        list.emptyPrivateGroupMsg = empty.gameObject;
        DialogKit.ButtonWithLabel(root.transform, "BtnCreateGroup", "Create Group", new Vector2(210, 60), new Vector2(128, -210), list.actCreateGroup);
        DialogKit.ButtonWithLabel(root.transform, "BtnJoinGroup", "Join Group", new Vector2(210, 60), new Vector2(352, -210), list.actJoinGroup);
        return list;
    }
}

/// <summary>One entry of the group list.</summary>
public sealed class GroupSelectItem : Behaviour
{
    public static readonly Vector2 Size = new(420, 74);

    public Button? btnMain;
    public Text? btnText;
    public Text? helpTxt;
    public RoomVisibility roomVisibility = RoomVisibility.AVAILABLE;
    public UsersPvt.GameGroup? gameGroup;

    public void UpdateData(UsersPvt.GameGroup group, RoomVisibility visibility)
    {
        gameGroup = group;
        if (btnText != null) btnText.text = group.ng ?? "";
        roomVisibility = visibility;
        if (helpTxt != null) helpTxt.text = group.ht ?? "";
        // a room that cannot be chosen now is listed dimmed
        var bg = GetComponent<Image>();
        if (bg != null) bg.color = bg.color with { a = visibility == RoomVisibility.AVAILABLE ? 1f : 0.45f };
    }

    public void actSelectGroup()
    {
        TQAudioEffects.Play(TQAudioEffects.EffectID.CLIP_BUTTON_1);
        var id = gameGroup?.ig ?? "";
        if (roomVisibility == RoomVisibility.AVAILABLE)
        {
            if (!MlpGroupSelector.NeedsWifi(id) || MlpGroupSelector.isOnLocalAreaNetwork())
            {
                var lobby = AlertMultiPlayer.curInstance;
                if (TQAlertBase.IsOpen(lobby)) lobby!.SelectGroupId(id);
            }
            else
            {
                Toast("Wifi connection is required for this Room.");
            }
        }
        else
        {
            Toast(AlertUpdate.IsNewUpdateAvailable() ? "Please upgrade your app to join this room." : "This room is unavaialble at the moment.");
        }
    }

    private static void Toast(string text) => AlertToast.Show(text, AlertToast.Duration.Normal, AlertToast.Position.Middle);

    internal static GroupSelectItem BuildTemplate(Transform parent, string name, Color color, bool withHelp)
    {
        var bg = DialogKit.Panel(parent, name, Size, Vector2.Zero, color);
        var item = bg.gameObject.AddComponent<GroupSelectItem>();
        var btn = bg.gameObject.AddComponent<Button>();
        btn.targetGraphic = bg;
        btn.onClick.AddListener(item.actSelectGroup);
        item.btnMain = btn;
        item.btnText = DialogKit.Label(bg.transform, "BtnText", "", new Vector2(400, 36), new Vector2(0, withHelp ? 14 : 0), 24);
        if (withHelp) item.helpTxt = DialogKit.Label(bg.transform, "HelpTxt", "", new Vector2(400, 26), new Vector2(0, -20), 17);
        return item;
    }
}
