using System.Numerics;

namespace CardTable;

/// <summary>The landing page's objects: background, title, header buttons, the two play buttons, the update
/// button and the footer row. Each labelled button has its icon as child 0 and its label as child 1.</summary>
public partial class LandingPage
{
    private static readonly Color PlayButtonColor = new(0.93f, 0.66f, 0.18f);
    private static readonly Color HeaderButtonColor = new(0.16f, 0.28f, 0.45f, 0.95f);
    private static readonly Color LabelColor = new(0.97f, 0.97f, 0.97f);

    /// <summary>Builds the page under a parent that covers the canvas; it is switched on at the end, so the
    /// page's start-up sees every control.</summary>
    public static LandingPage BuildPage(Transform parent)
    {
        var go = UiBuild.Stretch("LandingPage", parent);
        go.SetActive(false);
        var page = go.AddComponent<LandingPage>();
        var root = go.transform;

        page.imageBG = UiBuild.Image("imageBG", root, Vector2.Zero, CanvasScaler.referenceSize, new Color(0.06f, 0.30f, 0.22f));
        page.imageBG.raycastTarget = false;

        page.gameNameText = UiBuild.Text("gameNameText", root, new Vector2(-330, 350), new Vector2(520, 60), "", 34, TextAnchor.MiddleLeft, LabelColor);
        page.gameNameText.raycastTarget = false;
        UiBuild.Text("gameTitle", root, new Vector2(0, 170), new Vector2(900, 90), GamesDatabase.shortNameBuild, 72, TextAnchor.MiddleCenter, LabelColor)
            .raycastTarget = false;

        var buttons = new List<Button>();
        page.btnProfile = IconButton(root, "btnProfile", "Profile", new Vector2(320, 345), new Vector2(100, 90), page.actProfile, buttons);
        page.btnFriends = IconButton(root, "btnFriends", "Friends", new Vector2(430, 345), new Vector2(100, 90), page.actFriends, buttons);
        page.btnThemeStore = IconButton(root, "btnThemeStore", "Themes", new Vector2(540, 345), new Vector2(100, 90), page.actStore, buttons);
        var coins = IconButton(root, "btnCoins", "Coins", new Vector2(210, 345), new Vector2(100, 90), page.actCoins, new List<Button>());
        page.textCoins = coins.transform.children[1].gameObject.GetComponent<Text>();
        LThemeBuilder.LoadSpriteInImage(coins.image, LThemeBuilder.ThemeImgName.landing_header_btn_bg);
        if (coins.image?.sprite != null) coins.image.color = Color.white;
        var coinsIcon = coins.transform.children[0].gameObject.GetComponent<Image>();
        LThemeBuilder.LoadSpriteInImage(coinsIcon, LThemeBuilder.ThemeImgName.icon_coins);
        if (coinsIcon?.sprite != null) coinsIcon.color = Color.white;

        page.btnSinglePlayer = PlayButton(root, "btnSinglePlayer", "Single Player", new Vector2(-200, -10), page.actSinglePlayer);
        page.btnMultiPlayer = PlayButton(root, "btnMultiPlayer", "Multiplayer", new Vector2(200, -10), page.actMultiPlayer);

        var update = UiBuild.Button("updateAvailableButton", root, new Vector2(0, -140), new Vector2(260, 56), "Update available", new Color(0.25f, 0.62f, 0.30f));
        update.onClick.AddListener(page.actUpdateApp);
        page.updateAvailableButton = update.gameObject;

        float y = -330;
        var size = new Vector2(112, 100);
        page.btnStats = IconButton(root, "btnStats", "Stats", new Vector2(-420, y), size, page.actLeaderboard, buttons).image;
        page.btnAchievement = IconButton(root, "btnAchievement", "Awards", new Vector2(-420, y), size, page.actAchievements, buttons).image;
        page.footerInviteFriends = IconButton(root, "footerInviteFriends", "Invite", new Vector2(-280, y), size, page.InviteFriends, buttons).image;
        page.btnRules = IconButton(root, "btnRules", "Rules", new Vector2(-140, y), size, page.actRules, buttons).image;
        page.btnSettings = IconButton(root, "btnSettings", "Settings", new Vector2(0, y), size, page.actSettings, buttons).image;
        page.btnWriteToUs = IconButton(root, "btnWriteToUs", "Write to us", new Vector2(140, y), size, page.actWriteToUs, buttons).image;
        page.btnRateUs = IconButton(root, "btnRateUs", "Rate us", new Vector2(280, y), size, page.actRateUs, buttons).image;
        page.btnExit = IconButton(root, "btnExit", "Exit", new Vector2(420, y), size, page.actExit, buttons).image;
        // the achievements button is hidden by the theme; the others are the labelled landing buttons
        buttons.RemoveAll(b => b.gameObject.name == "btnAchievement");
        page.btnsLanding = buttons.ToArray();

        page.appVersionText = UiBuild.Text("appVersionText", root, new Vector2(470, -385), new Vector2(240, 26), "", 18, TextAnchor.MiddleRight, LabelColor);
        page.appVersionText.raycastTarget = false;
        page.fpsDisplay = UiBuild.Text("fpsDisplay", root, new Vector2(-540, 385), new Vector2(100, 24), "", 16, TextAnchor.MiddleLeft, LabelColor).gameObject;

#if DEBUG
        // the hidden tester button: an invisible square in the top left corner
        var tester = UiBuild.Image("btnFireTester", root, new Vector2(-570, 370), new Vector2(60, 60), Color.clear);
        tester.gameObject.AddComponent<Button>().onClick.AddListener(page.actFireTester);
#endif
        go.SetActive(true);
        return page;
    }

    private static Button PlayButton(Transform root, string name, string label, Vector2 position, Action onClick)
    {
        var btn = UiBuild.Button(name, root, position, new Vector2(340, 150), label, PlayButtonColor);
        var text = btn.GetComponentInChildren<Text>(true);
        if (text != null)
        {
            text.fontSize = 40;
            text.color = new Color(0.12f, 0.10f, 0.08f);
        }
        btn.onClick.AddListener(onClick);
        return btn;
    }

    private static Button IconButton(Transform root, string name, string label, Vector2 position, Vector2 size, Action onClick, List<Button> into)
    {
        var img = UiBuild.Image(name, root, position, size, HeaderButtonColor);
        var btn = img.gameObject.AddComponent<Button>();
        btn.targetGraphic = img;
        // the icon shows only once the theme gives it a sprite
        var icon = UiBuild.Image("icon", img.transform, new Vector2(0, size.Y * 0.16f), new Vector2(44, 44), Color.clear);
        icon.raycastTarget = false;
        var text = UiBuild.Text("label", img.transform, new Vector2(0, -size.Y * 0.24f), new Vector2(size.X - 8, 24), label, 17, TextAnchor.MiddleCenter, LabelColor);
        text.raycastTarget = false;
        btn.onClick.AddListener(onClick);
        into.Add(btn);
        return btn;
    }
}
