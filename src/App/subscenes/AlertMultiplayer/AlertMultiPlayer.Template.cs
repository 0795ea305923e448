/*
 * Builds the lobby's object tree in code and stores its views in the fields the rest of the class
 * works with. RegisterTemplates pairs each path with a builder, and Show passes the lobby's path
 * to ShowPlaced. BuildTemplate wires the buttons to the new lobby instance and leaves the provider
 * sign-in as the one active view of the first body. From there Start, UpdateLoginInternal and
 * SelectGroupId switch the views, and PollQueues swaps the first body for the second once the join
 * entry is written.
 */
using System.Numerics;

namespace CardTable;

public sealed partial class AlertMultiPlayer
{
    /// <summary>
    /// Hands over the builder methods themselves, so no object is created here.
    /// </summary>
    internal static void RegisterTemplates()
    {
        Resources.RegisterTemplate(TemplatePath, BuildTemplate);
        Resources.RegisterTemplate(AlertGroupAdd.TemplatePath, AlertGroupAdd.BuildTemplate);
    }

    /// <summary>The lobby: sign-in views, the group list and the table list in one body, the busy overlay over
    /// them, and the waiting room as the second body.</summary>
    internal static GameObject BuildTemplate(Transform? parent)
    {
        var root = DialogKit.Root(parent, "AlertMultiPlayer");
        // Added before any child, because the handlers and view fields below are bound to this
        // very instance.
        var lobby = root.AddComponent<AlertMultiPlayer>();
        DialogKit.Dim(root.transform);
        var body = DialogKit.Body(root.transform, "Content1", new Vector2(1000, 680), "Multiplayer",
            TQAlertContent.AlertBackgroundType.WELCOME, lobby.actCancel);
        lobby.content1 = body;
        var b = body.transform;

        // provider sign-in
        var primary = DialogKit.Node(b, "PrimaryAuthLoginView", new Vector2(960, 520), new Vector2(0, -30));
        var popup = primary.AddComponent<TQLoginPopUp>();
        lobby.primaryAuthLoginView = popup;
        DialogKit.Label(primary.transform, "Info", "Sign in to play with people online.", new Vector2(800, 60), new Vector2(0, 120), 26);
        var google = DialogKit.ButtonWithLabel(primary.transform, "BtnGoogle", "Google", new Vector2(280, 76), new Vector2(-160, 0), popup.actLoginGoogle,
            new Color(0.86f, 0.27f, 0.22f, 1f));
        var facebook = DialogKit.ButtonWithLabel(primary.transform, "BtnFacebook", "Facebook", new Vector2(280, 76), new Vector2(160, 0), popup.actLogin,
            new Color(0.23f, 0.35f, 0.60f, 1f));
        foreach (var btn in new[] { google, facebook })
        {
            var label = DialogKit.ChildText(btn.gameObject);
            if (label != null) label.color = Color.white;
        }

        // cloud sign-in
        var secondary = DialogKit.Node(b, "SecondaryAuthLoginView", new Vector2(960, 520), new Vector2(0, -30));
        DialogKit.Label(secondary.transform, "Info", "Signing in to your account ...", new Vector2(800, 60), new Vector2(0, 40), 26);
        lobby.secondaryAuthLoginView = secondary;
        // Update adds to cloudWait only while this view is active, and past cloudSignInPatience it
        // goes back to the provider choice.
        secondary.SetActive(false);

        // group choice
        lobby.groupSelector = MlpGroupSelector.BuildTemplate(b);
        // UpdateLoginInternal reveals it once the sign-in state allows multiplayer; SelectGroupId
        // hides it again and opens the table list.
        lobby.groupSelector.gameObject.SetActive(false);

        // table list
        var list = DialogKit.Node(b, "LoggedInView", new Vector2(960, 600), new Vector2(0, -34));
        lobby.loggedInView = list;
        var host = DialogKit.ButtonWithLabel(list.transform, "BtnHostTable", "Host Table", new Vector2(220, 60), new Vector2(-360, 250), lobby.actHostTable);
        var share = DialogKit.ButtonWithLabel(list.transform, "BtnShareGroup", "Share Group", new Vector2(220, 60), new Vector2(360, 250), lobby.actShareGroupId);
        // Kept so that SelectGroupId can hide the button when the chosen id matches no group in
        // the player's profile, as with an empty id.
        lobby.shareButton = share.gameObject;
        body.btns1.Add(host.GetComponent<Image>()!);
        body.btns1.Add(share.GetComponent<Image>()!);

        // Has the same size and offset as FinalTablesScreen, so the two occupy one area and are
        // meant to be shown in turn. At height 340 and offset 40 it spans -130 to 210, just under
        // the buttons, whose lower edge is 250 - 30 = 220.
        var wait = DialogKit.Node(list.transform, "ShortWaitScreen", new Vector2(920, 340), new Vector2(0, 40));
        lobby.shortWaitText = DialogKit.Label(wait.transform, "ShortWaitText", baseShortWaitTimerText, new Vector2(600, 60), Vector2.Zero, 30);
        lobby.shortWaitScreen = wait;

        var final = DialogKit.Node(list.transform, "FinalTablesScreen", new Vector2(920, 340), new Vector2(0, 40));
        lobby.finalTablesScreen = final;
        var (_, rows) = DialogKit.ScrollList(final.transform, "Tables", new Vector2(920, 340), Vector2.Zero);
        var layout = rows.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 8;
        layout.padding = new RectOffset(10, 10, 8, 8);
        rows.gameObject.AddComponent<ContentSizeFitter>();
        lobby.fireTableObj = rows;
        // Stores the builder as a delegate; no row exists until it is called.
        lobby.fireTableCellPrefab = MlpTableCell.BuildTemplate;
        final.SetActive(false);

        lobby.fireFetchingText = DialogKit.Label(list.transform, "FireFetchingText", baseTimerText, new Vector2(900, 96), new Vector2(0, -180), 19);
        lobby.fireFetchingText.horizontalOverflow = HorizontalWrapMode.Wrap;
        list.SetActive(false);

        // account and help: help always, "Sign out" while someone is signed in
        var logout = DialogKit.ButtonWithLabel(b, "BtnLogout", "Sign out", new Vector2(180, 52), new Vector2(-390, -300), lobby.ActLogout, null, 20);
        var help = DialogKit.ButtonWithLabel(b, "BtnHelp", "Help", new Vector2(180, 52), new Vector2(390, -300), lobby.actHelp, null, 20);
        lobby.btnLogout = logout;
        body.btns1.Add(logout.GetComponent<Image>()!);
        body.btns1.Add(help.GetComponent<Image>()!);

        // busy overlay: covers the whole body, so nothing under it takes a press while hosting or joining
        var loader = DialogKit.Panel(b, "FireLoaderView", new Vector2(1000, 680), Vector2.Zero, new Color(0f, 0f, 0f, 0.7f));
        lobby.fireLoaderView = loader.gameObject;
        lobby.fireLoaderText = DialogKit.Label(loader.transform, "FireLoaderText", "", new Vector2(800, 60), new Vector2(0, 40), 28);
        // A child of the overlay, so it can be pressed exactly while hosting or joining blocks the
        // rest. Its handler raises requestSerial, which makes late completions of the cancelled
        // request count for nothing.
        DialogKit.ButtonWithLabel(loader.transform, "BtnCancelHostJoin", "Cancel", new Vector2(200, 60), new Vector2(0, -80), lobby.actCancelHostingOrJoining);
        loader.gameObject.SetActive(false);

        // Built under the root, not under the first body, so it can be shown after PollQueues
        // deactivates content1.
        lobby.content2 = AlertMLPRealTimeSel.BuildBody(root.transform, lobby);
        lobby.content2.gameObject.SetActive(false);
        return root;
    }
}
