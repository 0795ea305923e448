/*
 * Runs the dialog that creates or joins a private group, both in the same stages. actJoinOrCreate
 * checks the waiting time, cleans the typed text and sets groupId; LookUp then reads that group,
 * and LookedUp decides. A join needs the group to exist, while a create needs it to be absent.
 * Write sends the change, and success updates the local profile and swaps the form for the result
 * panel. The request's fields can change while a call is out, so the callbacks work with captured
 * copies.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using CardTable.Platform.Database;

namespace CardTable;

/// <summary>
/// The member names become part of the analytics actions, for example "FetchJOIN", so renaming one
/// also renames its events.
/// </summary>
public enum AlertGroupType
{
    JOIN = 0,
    CREATE = 1,
}

/// <summary>
/// Creates a private play group from a name, or joins one by the id someone shared: the group is looked up
/// once, then written together with the player's own record in one update. The form stays after a failure.
/// </summary>
public sealed partial class AlertGroupAdd : TQAlertBase
{
    public const string TemplatePath = "TQGAlerts/AlertGroupAddPrefab";
    public const string eventAction = "GroupAdd";
    public const int lenGroupIdPrefixMin = 6;
    public const int lenGroupIdPrefixMax = 15;
    public const int lenGroupIdSuffix = 5;
    /// <summary>
    /// A created id has 6 to 15 letters and 5 digits, so its length lies between 11 and 20.
    /// </summary>
    public static int lenGroupIdMin => lenGroupIdPrefixMin + lenGroupIdSuffix;
    public static int lenGroupIdMax => lenGroupIdPrefixMax + lenGroupIdSuffix;

    /// <summary>
    /// These patterns match what is to be removed, not what is allowed. They know lower case only,
    /// so text must be lowered first or its capitals would be deleted.
    /// </summary>
    public static readonly Regex groupIdPrefixRegEx = new("[^a-z]", RegexOptions.CultureInvariant);
    public static readonly Regex groupIdFullRegEx = new("[^a-z0-9]", RegexOptions.CultureInvariant);
    private static readonly Regex nameRegEx = new("[^a-z ]", RegexOptions.CultureInvariant);

    public static AlertGroupAdd? curInstance;

    public AlertGroupType groupType;
    public Text? DescTextContent1, DescTextContent2, CreateBtnText;
    public InputField? GroupIdOrNameInputField;
    public string groupName = "";
    public string groupId = "";
    /// <summary>
    /// Prepared before the write and shown only after it succeeds. A create can fill it at once; a
    /// join has to wait until the look-up gives the group's name.
    /// </summary>
    private string resultText = "";
    /// <summary>
    /// Set by LookedUp when a group exists; the join branch of Write relies on it being non-null.
    /// </summary>
    private UsersPvt.GameGroup? foundGroup;

    /// <summary>
    /// Returns null when a dialog is already open, and the requested type is then not applied to
    /// the open one.
    /// </summary>
    public static AlertGroupAdd? Show(Component? sentBy, AlertGroupType type)
    {
        if (IsOpen(curInstance))
        {
            TQLog.Debug("GroupAdd Screen is already visible");
            return null;
        }
        var dialog = ShowAttached(ref curInstance, sentBy, TemplatePath, "GroupAdd Screen is already visible");
        // Must be set before Start runs, because Start picks the title, description and button
        // text from it.
        if (dialog != null) dialog.groupType = type;
        return dialog;
    }

    public static void DismissMe()
    {
        // With no open dialog there is nothing to close, and the group list is not refreshed
        // either.
        if (!IsOpen(curInstance)) return;
        DismissSlot(ref curInstance);
        // Refreshes the selector on every close, so a group just created or joined appears there.
        MlpGroupSelector.RefreshUserGroups();
    }

    protected override void Start()
    {
        if (curInstance == null) curInstance = this;
        // The form is shown first; the result panel stays hidden until a write succeeds.
        content1?.gameObject.SetActive(true);
        content2?.gameObject.SetActive(false);
        ApplyBaseTheme();
        foreach (var t in new[] { DescTextContent1, DescTextContent2 }) if (t != null) t.color = LThemeBuilder.ThTitleTxtColour;
        var title = content1?.txtTitle;
        switch (groupType)
        {
            case AlertGroupType.JOIN:
                if (CreateBtnText != null) CreateBtnText.text = "Join";
                if (title != null) title.text = "Join Group";
                if (DescTextContent1 != null) DescTextContent1.text = "Provide group ID which someone has shared with you to Join.";
                break;
            case AlertGroupType.CREATE:
                if (CreateBtnText != null) CreateBtnText.text = "Create";
                if (title != null) title.text = "Create Group";
                if (DescTextContent1 != null) DescTextContent1.text = "Provide a group name which your friends 'or' family 'or' both would join..";
                break;
            default:
                if (title != null) title.text = "Unknown";
                if (DescTextContent1 != null) DescTextContent1.text = "Unknown 1";
                if (DescTextContent2 != null) DescTextContent2.text = "Unknown 2";
                break;
        }
        TQAnalytics.Event(TQAnalytics.catPopUp, eventAction, "Start", TQAlerts.GameModeDictionary());
    }

    protected override void OnDestroy()
    {
        // Compares plain references, so the slot is emptied only when it holds this very object
        // and a newer dialog keeps its place.
        if (ReferenceEquals(curInstance, this)) curInstance = null;
    }

    internal static void ResetForTests()
    {
        // Destroys at once instead of at the end of the frame, so the next test does not meet the
        // old dialog.
        if (IsOpen(curInstance)) Engine.DestroyImmediate(curInstance!.gameObject);
        curInstance = null;
    }

    public void actClose()
    {
        TQAnalytics.Event(TQAnalytics.catPopUp, eventAction, "Close");
        DismissMe();
    }

    /// <summary>
    /// Uses the name and id of the last request, which both paths have set by the time the result
    /// panel is shown.
    /// </summary>
    public void actShareGroupId() => MlpGroupSelector.ShareGroupId(groupName, groupId);

    private static void Toast(string text, AlertToast.Position position = AlertToast.Position.Middle) =>
        AlertToast.Show(text, AlertToast.Duration.Normal, position);

    // --- the id rules ---

    /// <summary>A join id as typed, cleaned: lower case, letters and digits only.</summary>
    public static string CleanJoinId(string text) => groupIdFullRegEx.Replace(text.ToLowerInvariant(), "");

    /// <summary>A private group's id must not pass for a public group's.</summary>
    public static bool LooksPublic(string id) => id.StartsWith("public", StringComparison.Ordinal);

    /// <summary>The id prefix of a cleaned name: its words run together while they fit in the longest prefix;
    /// a prefix too short takes all the name's letters instead, one too long is cut.</summary>
    public static string IdPrefix(string name, string letters)
    {
        string prefix = "";
        foreach (var part in name.Split(' '))
        {
            // Whole words are added until one does not fit. "my wonderful neighbours" gives
            // "mywonderful" (11), as the next word would make 21.
            if (prefix.Length + part.Length > lenGroupIdPrefixMax) break;
            prefix += part;
        }
        // "our extraordinarily" stops at "our", which is under 6, so all 18 letters are taken and
        // then cut to the 15 of "ourextraordinar".
        if (prefix.Length < lenGroupIdPrefixMin) prefix = letters;
        if (prefix.Length > lenGroupIdPrefixMax) prefix = prefix[..lenGroupIdPrefixMax];
        return prefix;
    }

    /// <summary>The random suffix of a new id: exactly <see cref="lenGroupIdSuffix"/> digits.</summary>
    public static string IdSuffix() => RandomRange.Range(10000, 100000).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Handles the button for both types. Each check that fails shows a toast and returns before
    /// groupId is changed, so the form can be corrected and sent again.
    /// </summary>
    public void actJoinOrCreate()
    {
        TQAudioEffects.Play(TQAudioEffects.EffectID.CLIP_BUTTON_1);
        string text = GroupIdOrNameInputField?.text ?? "";
        if (text.Length == 0)
        {
            Toast((groupType == AlertGroupType.JOIN ? "Group ID" : "Group Name") + " can't be empty / invalid", AlertToast.Position.Top);
            return;
        }
        switch (groupType)
        {
            case AlertGroupType.JOIN:
            {
                // The profile's answer has three meanings, which Refused sorts out: negative
                // blocks the action, zero allows it, and a positive value is the number of hours
                // left.
                int w = UsersPvt.myPvtProfile.WaitBeforeNextRoomJoin();
                if (Refused(w, "You need to update your app to Join Groups.", "Group join is temporarily unavailable.",
                    "You need to wait " + w.ToString(CultureInfo.InvariantCulture) + " hours before you can join another group")) return;
                string id = CleanJoinId(text);
                // The length is measured after cleaning: "AB-12 cd" becomes "ab12cd" and counts as
                // 6, which just passes.
                if (id.Length < lenGroupIdPrefixMin || id.Length > lenGroupIdMax)
                {
                    Toast("Invalid Group ID Size", AlertToast.Position.Top);
                    return;
                }
                if (LooksPublic(id))
                {
                    Toast("A private Group ID can't begin with public", AlertToast.Position.Top);
                    return;
                }
                // Stored before the look-up, because LookedUp compares the answer's id with this
                // field.
                groupId = id;
                LookUp();
                return;
            }
            case AlertGroupType.CREATE:
            {
                int w = UsersPvt.myPvtProfile.WaitBeforeNextRoomCreation();
                if (Refused(w, "You need to update your app to Create Groups.", "Group creation is temporarily unavailable.",
                    "You need to wait " + w.ToString(CultureInfo.InvariantCulture) + " hours before you can create another group")) return;
                string lower = text.ToLowerInvariant();
                string letters = groupIdPrefixRegEx.Replace(lower, "");
                // Counts letters only, without spaces or digits: "My Gang" has 6 and passes, while
                // "Gang 2024" has 4 and is refused.
                if (letters.Length < lenGroupIdPrefixMin)
                {
                    Toast("Name should be atleast " + lenGroupIdPrefixMin.ToString(CultureInfo.InvariantCulture) + " characters", AlertToast.Position.Top);
                    return;
                }
                // Keeps the spaces, unlike letters, because IdPrefix splits the name at them and
                // the player sees them.
                string name = nameRegEx.Replace(lower, "");
                string prefix = IdPrefix(name, letters);
                // The prefix begins the final id, so checking it covers the id: "Public Chess"
                // gives "publicchess" and is refused.
                if (LooksPublic(prefix))
                {
                    Toast("A private Group name can't begin with public", AlertToast.Position.Top);
                    return;
                }
                // The random digits let groups of the same name have different ids. They do not
                // guarantee it, which is why the id is looked up before anything is written.
                string id = prefix + IdSuffix();
                if (id.Length < lenGroupIdMin || id.Length > lenGroupIdMax)
                {
                    Toast("System error in processing given name. Try a different name.", AlertToast.Position.Top);
                    return;
                }
                // Cut only after the prefix is made, since cutting first could change which words
                // the id gets. Spaces count here, so the shown name may hold fewer letters than
                // the id.
                if (name.Length > lenGroupIdPrefixMax) name = name[..lenGroupIdPrefixMax];
                groupName = name;
                groupId = id;
                TQLog.Debug("Create group ID: " + name + " : " + id);
                resultText = "'" + name + "' creation success !! Share group id " + id + " with others so that they can join you.";
                LookUp();
                return;
            }
            default:
                Toast("Unknown action", AlertToast.Position.Top);
                return;
        }
    }

    /// <summary>
    /// Returns true when the action must stop, after telling the player why. A negative wait is
    /// blamed on an old app version only if an update is available; otherwise the feature is
    /// reported as unavailable.
    /// </summary>
    private static bool Refused(int wait, string updateText, string offText, string waitText)
    {
        if (wait < 0)
        {
            Toast(AlertUpdate.IsNewUpdateAvailable() ? updateText : offText);
            return true;
        }
        if (wait > 0)
        {
            Toast(waitText);
            return true;
        }
        return false;
    }

    // --- look-up and write ---

    private string FetchAction => "Fetch" + groupType;
    private string AddAction => "Add" + groupType;

    /// <summary>
    /// Records the reason for analytics only; callers show their own toast where the player should
    /// know.
    /// </summary>
    private void LookUpError(string reason)
    {
        var ps = new Dictionary<TQAnaParam, object> { [TQAnaParam.ErrorMsg] = reason };
        TQAnalytics.Event(eventAction, FetchAction, "Error", ps);
    }

    private void LookUp()
    {
        var db = FireDatabase.current;
        if (db == null)
        {
            LookUpError("NoDatabase");
            Toast("Group request error !");
            return;
        }
        // Captured now so that LookedUp can tell whether its answer still belongs to the current
        // request.
        var type = groupType;
        var id = groupId;
        try
        {
            // The catch below covers errors thrown while the read is started; LookedUp catches its
            // own, as it may run later.
            db.Read("groups/" + id + "/group-info", QuerySpec.All, (snap, error) => LookedUp(type, id, snap, error));
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, FetchAction, "Main");
            Toast("Internal system error");
        }
    }

    /// <summary>
    /// False once the dialog is closed, replaced, destroyed or inactive; callbacks test it before
    /// they touch the form.
    /// </summary>
    private bool IsCurrent => ReferenceEquals(curInstance, this) && !IsDestroyed && isActiveAndEnabled;

    private void LookedUp(AlertGroupType type, string id, DataSnapshot? snap, string? error)
    {
        try
        {
            // A late answer is dropped without a toast, for example when the player has sent
            // another id in the meantime.
            if (!IsCurrent || type != groupType || id != groupId)
            {
                LookUpError("Instance0");
                return;
            }
            if (error != null)
            {
                // a look-up that failed tells nothing: creating on it could overwrite a group that exists
                LookUpError(error);
                Toast("Group request error !");
                return;
            }
            bool found = false;
            if (snap == null || !snap.Exists)
            {
                // For a create this is the wanted outcome, although it is logged as an error too;
                // the flow goes on with found still false.
                LookUpError("GroupNotFound1");
            }
            else if (snap.HasChildren && snap.Value is JsonObject obj)
            {
                LFireUtils.TryParseString(obj, DbKey.idGroup, out var ig);
                LFireUtils.TryParseString(obj, DbKey.nameGroup, out var ng);
                LFireUtils.TryParseString(obj, DbKey.creatorId, out var cid);
                // Id, name and creator are all required. A partial record stops both types: a join
                // could not use it, and a create must not write over it.
                if (ig == null || ng == null || cid == null)
                {
                    LookUpError("GroupKeysIssue");
                    Toast("Group Search failure !");
                    return;
                }
                // The id stored in the record must equal the one asked for, since the join is
                // written under the stored id.
                if (ig != groupId)
                {
                    LookUpError("GroupIdMismatch");
                    Toast("Group Search error !");
                    return;
                }
                found = true;
                foundGroup = new UsersPvt.GameGroup { ig = ig, ng = ng, cid = cid };
                // The two times are optional; a missing or unreadable one leaves the field at its
                // default and does not stop the join.
                if (LFireUtils.TryReadNumber(obj[DbKey.timeCreated], out double tc)) foundGroup.tc = tc;
                if (LFireUtils.TryReadNumber(obj[DbKey.timeUpdated], out double tu)) foundGroup.tu = tu;
            }
            else
            {
                LookUpError("NoChildren");
                Toast("Group Search failure !");
                return;
            }
            if (found)
            {
                if (type == AlertGroupType.JOIN)
                {
                    groupName = MlpGroupSelector.ShownName(foundGroup!.ng);
                    // The name in its shown form replaces the stored one, so the player's record,
                    // the local profile and the message all agree.
                    foundGroup.ng = groupName;
                    resultText = "Congrats on joining '" + groupName + "' and now you can play with its members easily.";
                    Write();
                }
                else
                {
                    // The generated id is already taken. Another tap on the button draws new
                    // digits and looks again.
                    Toast("Group creation failed. Please retry once again !");
                }
            }
            else if (type == AlertGroupType.JOIN)
            {
                Toast("Group not found. Please check the GroupID !");
            }
            else
            {
                // Reached only when a create has confirmed that no group holds the id.
                Write();
            }
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, FetchAction, "Main");
            Toast("Internal system error");
        }
    }

    /// <summary>
    /// Builds the change as a map from path to value and sends it as one update. A create writes
    /// the group's info and the player's record; a join writes only the player's record and leaves
    /// the group's info alone.
    /// </summary>
    private void Write()
    {
        var db = FireDatabase.current;
        var uid = LFireUtils.fireUserID;
        if (db == null || string.IsNullOrEmpty(uid)) return;
        // Copied because the callback may run after the player has changed the request; it must
        // report and store what was really sent.
        var type = groupType;
        var id = groupId;
        var name = groupName;
        var found = foundGroup;
        var ps = new Dictionary<TQAnaParam, object> { [TQAnaParam.NetMain] = CardApp.haveInternet() };
        var map = new Dictionary<string, JsonNode?>();
        if (type == AlertGroupType.CREATE)
        {
            string g = "/groups/" + id + "/group-info";
            map[g + "/ng"] = name;
            map[g + "/ig"] = id;
            // The server fills in the time, so a wrong clock on the device does not reach the
            // stored group.
            map[g + "/tc"] = JsonTree.ServerTimestamp();
            map[g + "/tu"] = JsonTree.ServerTimestamp();
            map[g + "/cid"] = uid;
            // Owned groups are kept under "grow" and joined ones under "grjn", each keyed by the
            // group id, so joining the same group again overwrites its entry instead of adding a
            // second.
            string o = "/users-pvt/" + uid + "/grow/" + id;
            map[o + "/ig"] = id;
            map[o + "/ng"] = name;
            map[o + "/tc"] = JsonTree.ServerTimestamp();
        }
        else
        {
            string j = "/users-pvt/" + uid + "/grjn/" + found!.ig;
            map[j + "/ig"] = found.ig;
            map[j + "/ng"] = found.ng;
            map[j + "/tc"] = JsonTree.ServerTimestamp();
        }
        string text = resultText;
        // The empty path makes the map's keys count from the database root. One multi-path update
        // succeeds or fails as a whole, so a group cannot appear without its owner's record.
        db.Update("", map, error =>
        {
            if (error == null)
            {
                TQAnalytics.Event(eventAction, AddAction, "Sucs", ps);
                var profile = UsersPvt.myPvtProfile;
                if (type == AlertGroupType.CREATE) profile.AddUpdateOwnedGroup(id, name, LFireServerClock.nowMs);
                else profile.AddUpdateJoinedGroup(found);
                // The profile is updated and saved before the check below, so the group is kept
                // locally even if the dialog was closed during the write.
                UsersPvt.savePvtProfileInStorage();
                if (!IsCurrent) return;
                content1?.gameObject.SetActive(false);
                content2?.gameObject.SetActive(true);
                if (DescTextContent2 != null) DescTextContent2.text = text;
            }
            else
            {
                // Extends a copy of the shared values with the error, leaving ps itself unchanged.
                var eps = new Dictionary<TQAnaParam, object>(ps) { [TQAnaParam.ErrorMsg] = error };
                TQAnalytics.Event(eventAction, AddAction, "Error", eps);
                // With the dialog gone the failure is only logged. Otherwise the form is still
                // showing, and the player can retry with the same text.
                if (!IsCurrent) return;
                Toast(type == AlertGroupType.CREATE
                    ? "Error #1001 : Unable to create group. Please retry ! "
                    : "Error #1002 : Unable to join group. Please retry ! ");
            }
        });
    }

    internal static GameObject BuildTemplate(Transform? parent)
    {
        var root = DialogKit.Root(parent, "AlertGroupAdd");
        var dialog = root.AddComponent<AlertGroupAdd>();
        DialogKit.Dim(root.transform);
        var body = DialogKit.Body(root.transform, "Content1", new Vector2(700, 440), "Group",
            TQAlertContent.AlertBackgroundType.WELCOME, dialog.actClose);
        dialog.content1 = body;
        dialog.DescTextContent1 = DialogKit.Label(body.transform, "DescTextContent1", "", new Vector2(620, 80), new Vector2(0, 100), 22);
        dialog.DescTextContent1.horizontalOverflow = HorizontalWrapMode.Wrap;
        var field = UiBuild.InputField("GroupIdOrNameInputField", body.transform, new Vector2(0, 0), new Vector2(480, 60), "", 30);
        // The typed text gets the dark colour only when the field's text component really is a
        // Text.
        if (field.textComponent is Text typed) typed.color = DialogKit.DarkTextColor;
        dialog.GroupIdOrNameInputField = field;
        var main = DialogKit.ButtonWithLabel(body.transform, "BtnMain", "Create", new Vector2(240, 66), new Vector2(0, -110), dialog.actJoinOrCreate);
        // Kept so that Start can replace "Create" with "Join" when the dialog opens for a join.
        dialog.CreateBtnText = DialogKit.ChildText(main.gameObject);
        body.btns1.Add(main.GetComponent<Image>()!);

        // The second panel has the same size and close handler as the form, because it takes the
        // form's place after success.
        var result = DialogKit.Body(root.transform, "Content2", new Vector2(700, 440), "Group",
            TQAlertContent.AlertBackgroundType.WELCOME, dialog.actClose);
        dialog.content2 = result;
        dialog.DescTextContent2 = DialogKit.Label(result.transform, "DescTextContent2", "", new Vector2(620, 160), new Vector2(0, 50), 22);
        dialog.DescTextContent2.horizontalOverflow = HorizontalWrapMode.Wrap;
        var share = DialogKit.ButtonWithLabel(result.transform, "BtnShare", "Share", new Vector2(240, 66), new Vector2(0, -110), dialog.actShareGroupId);
        result.btns1.Add(share.GetComponent<Image>()!);
        // Hidden in the template as well, so the two panels do not overlap before Start runs.
        result.gameObject.SetActive(false);
        return root;
    }
}
