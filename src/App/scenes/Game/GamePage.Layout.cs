/*
 * Builds the table screen's object tree in code and keeps references to the parts that the rest of
 * the page shows, hides or updates. CreateTableScreen prepares the shared resources, puts the page
 * component on a root and hands that root to BuildLayout, which fills the page's fields from back
 * to front. BuildSeat and BuildMessenger both produce a PlrInfoDisplay and share BuildBubble for
 * its message box, so seats and system messages are driven in the same way. Parts that belong to a
 * passing situation, such as the turn glow, the bubbles and the "Game so far..." strip, are
 * created inactive.
 */
using System.Numerics;

namespace CardTable;

/// <summary>The table screen's objects: background, card containers, header, seat widgets and messages.</summary>
public partial class GamePage
{
    /// <summary>Builds the table screen under a parent (a canvas), or as its own canvas when none is given.</summary>
    public static GamePage CreateTableScreen(Transform? parent = null)
    {
        // The shared services and the deck are set up before the first object of the screen
        // exists, because the layout below loads theme and card sprites as it goes.
        EventSystem.EnsureInstalled();
        TQAudioEffects.RegisterResources();
        CardGraphic.RegisterTemplates();
        PrewarmDeck();
        // Without a parent the page brings its own canvas; with one it stretches inside it and
        // relies on the canvas it was given.
        var root = parent == null ? UiBuild.Canvas("GameCanvas") : UiBuild.Stretch("GamePage", parent);
        var screen = parent == null ? root : root;
        var page = screen.AddComponent<GamePage>();
        // The component has to exist first, since BuildLayout is an instance method that stores
        // what it creates in the page's fields.
        page.BuildLayout(screen.transform);
        return page;
    }

    /// <summary>
    /// Creates everything in one pass, and some steps lean on earlier ones: the hand glow can join
    /// seat 1's bar only after BuildSeat has made that bar, and the button fields are read from
    /// headerBtns only after the loop has filled it.
    /// </summary>
    private void BuildLayout(Transform root)
    {
        imgBG = UiBuild.Image("imgBG", root, Vector2.Zero, CanvasScaler.referenceSize);
        // Purely decorative images give up raycasts here and below, so that a tap goes through
        // them to the cards and buttons they overlap.
        imgBG.raycastTarget = false;

        playedCardsContainer = UiBuild.Rect("playedCardsContainer", root, Vector2.Zero, CanvasScaler.referenceSize).transform;
        // while the local player is on turn a warm glow rises behind the hand, where the eye is
        var handGlow = UiBuild.Image("handTurnGlow", root, HandGlowCentre, HandGlowSize, TurnGlowColour with { a = 0.45f }, CardsCreator.LoadSprite("Table/turn_glow"));
        handGlow.raycastTarget = false;
        cardsContainerPanel = UiBuild.Rect("cardsContainerPanel", root, Vector2.Zero, CanvasScaler.referenceSize).transform;
        cardsContainerPanel.gameObject.AddComponent<HandTapAnswer>();

        plrAnnSprite = LThemeBuilder.ThImageSprite(LThemeBuilder.ThemeImgName.icon_profile);
        // the bottom seat sits above the left end of the hand, below the left hand and left of the left
        // dealer's pile and the left team's piles, so its name, bid and turn bar stay visible; the left
        // seat's bubble goes below it, clear of the top seat's name and bubble
        plr1 = BuildSeat(root, "plr1", 1, new Vector2(-505, -138), new Vector2(190, 10));
        // The last argument is the bubble's offset from the seat, not a screen position: this
        // bubble is centred at (500 - 150, 210 + 30) = (350, 240), which pulls it in from the
        // right edge towards the table.
        plr2 = BuildSeat(root, "plr2", 2, new Vector2(500, 210), new Vector2(-150, 30));
        plr3 = BuildSeat(root, "plr3", 3, new Vector2(-230, 300), new Vector2(0, -110));
        plr4 = BuildSeat(root, "plr4", 4, new Vector2(-500, 210), new Vector2(150, -118));
        // The glow becomes one of the marks of seat 1's turn bar. BuildSeat has already put that
        // bar into its hidden state by now, so the late-added glow is switched off separately on
        // the next line.
        plr1.progressBar!.turnMarks.Add(handGlow.gameObject);
        handGlow.gameObject.SetActive(false);
        // the system's messages go in the band between the hand and the trick, so they never hide the trick
        plrSystem = BuildMessenger(root, "plrSystem", new Vector2(0, -179), new Vector2(560, 84), 20);
        mlpConnecting = BuildMessenger(root, "mlpConnecting", new Vector2(0, 160), new Vector2(360, 60), 22);
        trickPointScore = BuildMessenger(root, "trickPointScore", new Vector2(0, -20), new Vector2(120, 56), 30);

        var header = UiBuild.Rect("headerContainer", root, new Vector2(0, 360), new Vector2(1200, 80));
        headerContainer = header.transform;
        // Names and actions are paired by index, and the same index is the slot in headerBtns that
        // the code after the loop reads by number. Inserting or moving an entry means changing
        // both arrays, the five field assignments and the share icon's slot 5 together.
        string[] names = { "btnHome", "btnCards", "btnChat", "btnSetting", "btnHelp", "btnShare", "btnTrumpInfo" };
        Action[] actions = { actHome, actCards, actChat, actSettings, actHelp, actShare, actTrump };
        for (int i = 0; i < names.Length; i++)
        {
            // Buttons run from right to left, 76 apart with a width of 64, which leaves gaps of
            // 12: the first sits at x = 560 and the seventh at 560 - 6 * 76 = 104. The debug
            // buttons at 20 and -56 take up the free space to the left of them.
            var b = UiBuild.Button(names[i], header.transform, new Vector2(560 - i * 76, 0), new Vector2(64, 64), "", Color.clear);
            var bg = UiBuild.Image("bg", b.transform, Vector2.Zero, new Vector2(64, 64));
            bg.raycastTarget = false;
            var icon = UiBuild.Image("icon", b.transform, Vector2.Zero, new Vector2(38, 38));
            icon.raycastTarget = false;
            // These buttons show an icon only, so the label that comes with the button is hidden;
            // the search includes inactive objects and accepts that there may be none.
            var label = b.GetComponentInChildren<Text>(true);
            if (label != null) label.gameObject.SetActive(false);
            // The listener needs its own copy of the action. A lambda reading actions[i] would
            // look it up at click time, when i is already 7 and past the end of the array.
            var act = actions[i];
            b.onClick.AddListener(() => act());
            headerBtns[i] = b;
        }
        btnHome = headerBtns[0];
        btnCards = headerBtns[1];
        btnChat = headerBtns[2];
        btnSetting = headerBtns[3];
        btnHelp = headerBtns[4];
        // the two debug buttons: the feature tester and the admin tester, shown only by the debug switch
        debugBtn = UiBuild.Button("debugBtn", header.transform, new Vector2(20, 0), new Vector2(64, 64), "F", new Color(0.5f, 0.1f, 0.5f, 0.9f));
        debugBtn.onClick.AddListener(actFeatureTester);
        debugBtn.gameObject.SetActive(false);
        debugSystemBtn = UiBuild.Button("debugSystemBtn", header.transform, new Vector2(-56, 0), new Vector2(64, 64), "A", new Color(0.5f, 0.1f, 0.5f, 0.9f));
        debugSystemBtn.onClick.AddListener(actAdminTester);
        debugSystemBtn.gameObject.SetActive(false);
        // the trump button's icon follows the trump (UpdateTrumpIcon)
        var shareIcon = headerBtns[5]!.gameObject.GetComponentsInChildren<Image>(true).LastOrDefault();
        // The icon was the last image created under the button, after the background, so the last
        // image found is the one to replace.
        if (shareIcon != null) shareIcon.sprite = LThemeBuilder.ThImageSprite(LThemeBuilder.ThemeImgName.icon_social1);

        scoreDisplay = UiBuild.Image("scoreDisplay", root, new Vector2(-470, 330), new Vector2(240, 110));
        scoreDisplay.type = ImageType.Sliced;
        scoreDisplay.raycastTarget = false;
        scoreDisplayAnimator = TableAnimations.Pulse(scoreDisplay.gameObject, "Default");
        // The text is a child of the score panel and therefore pulses with it. The dash stands
        // until UpdateScoreText writes a score.
        scoreText = UiBuild.Text("scoreText", scoreDisplay.transform, Vector2.Zero, new Vector2(220, 96), "Score\n-", 22, TextAnchor.MiddleCenter, Color.white);
        scoreText.raycastTarget = false;

        trumpIcon = UiBuild.Image("trumpIcon", root, new Vector2(-300, 330), new Vector2(70, 88));
        // Unlike the images around it, the trump icon keeps its raycasts, because it is itself a
        // button and opens the same action as the header's btnTrumpInfo.
        var trumpBtn = trumpIcon.gameObject.AddComponent<Button>();
        trumpBtn.onClick.AddListener(actTrump);
        animatorTrumpIcon = UiBuild.Image("animatorTrumpIcon", root, Vector2.Zero, new Vector2(140, 140));
        animatorTrumpIcon.raycastTarget = false;
        animatorTrumpIconAnim = TableAnimations.TrumpFlight(animatorTrumpIcon.gameObject);
        animatorTrumpIcon.gameObject.SetActive(false);

        var overlay = UiBuild.Image("gameSoFar", root, new Vector2(0, 250), new Vector2(360, 50), new Color(0, 0, 0, 0.55f));
        overlay.raycastTarget = false;
        UiBuild.Text("label", overlay.transform, Vector2.Zero, new Vector2(340, 44), "Game so far...", 24, TextAnchor.MiddleCenter, Color.white).raycastTarget = false;
        gameSoFar = overlay.gameObject;
        // Hidden by default; StateNewRound shows it when the game's UI mode is not NORMAL.
        gameSoFar.SetActive(false);
    }

    /// <summary>The colour of the marks of the seat on turn.</summary>
    public static readonly Color TurnGlowColour = new(1f, 0.8f, 0.25f, 1f);
    /// <summary>
    /// Centre and size give a band from x = -660 to 580 and from y = -480 to -220, along the bottom
    /// of the table under the hand.
    /// </summary>
    internal static readonly Vector2 HandGlowCentre = new(-40, -350), HandGlowSize = new(1240, 260);

    /// <summary>
    /// Builds one player's widget. Child positions are relative to the seat's centre, so a seat can
    /// be moved by changing only the position passed in.
    /// </summary>
    private static PlrInfoDisplay BuildSeat(Transform root, string name, int position, Vector2 at, Vector2 bubbleOffset)
    {
        var go = UiBuild.Rect(name, root, at, new Vector2(150, 120));
        var w = go.AddComponent<PlrInfoDisplay>();
        w.position = position;
        // the seat on turn glows behind its avatar
        var halo = UiBuild.Image("turnHalo", go.transform, new Vector2(0, 18), new Vector2(136, 136), TurnGlowColour, CardsCreator.LoadSprite("Table/turn_glow"));
        halo.raycastTarget = false;
        // Halo, ring and portrait share the centre (0, 18) and are created from largest to
        // smallest, 136, 78 and 64, so each later one covers the middle of the one before and
        // leaves a rim: (78 - 64) / 2 = 7 for the ring.
        var ring = UiBuild.Image("ring", go.transform, new Vector2(0, 18), new Vector2(78, 78), new Color(1, 1, 1, 0.35f), CardsCreator.LoadSprite("Suits/medium/spade_medium"));
        ring.raycastTarget = false;
        w.plrImg = UiBuild.Image("plrImg", go.transform, new Vector2(0, 18), new Vector2(64, 64), Color.white, LThemeBuilder.ThImageSprite(LThemeBuilder.ThemeImgName.icon_profile));
        w.plrImg.raycastTarget = false;
        w.plrImgAnimator = TableAnimations.Pulse(w.plrImg.gameObject, "Basic");
        // Heights below the portrait are packed closely: the name strip covers y from -46 to -18,
        // the bid strip -67 to -45 and the turn bar -83 to -69. The toast keep-out area, -70 to
        // -18, spans name and bid, so it has to follow if these strips move.
        w.nameBG = UiBuild.Image("nameBG", go.transform, new Vector2(0, -32), new Vector2(150, 28), new Color(0, 0, 0, 0.5f));
        w.nameBG.raycastTarget = false;
        w.txtName = UiBuild.Text("txtName", w.nameBG.transform, Vector2.Zero, new Vector2(146, 26), "", 18, TextAnchor.MiddleCenter, Color.white);
        // the bid reads on a shaded strip of its own, whatever the felt under it
        var bidBG = UiBuild.Image("bidBG", go.transform, new Vector2(0, -56), new Vector2(96, 22), new Color(0, 0, 0, 0.6f));
        bidBG.raycastTarget = false;
        w.txtBid = UiBuild.Text("txtBid", go.transform, new Vector2(0, -56), new Vector2(150, 22), "-", 16, TextAnchor.MiddleCenter, new Color(1, 0.95f, 0.7f));
        // toasts keep clear of the seat's name and bid
        UiBuild.Rect("toastKeepOut", go.transform, new Vector2(0, -44), new Vector2(150, 52)).AddComponent<ToastKeepOut>();
        w.kickBtn = UiBuild.Button("kickBtn", go.transform, new Vector2(56, 50), new Vector2(40, 40), "X", new Color(0.8f, 0.2f, 0.2f));
        // The handler belongs to this seat's own widget, so the button needs no seat number.
        w.kickBtn.onClick.AddListener(w.KickPlayer);

        // the turn bar runs the name strip's full width, thick enough to be seen from across the table
        var barSize = new Vector2(150, 14);
        var barGo = UiBuild.Rect("progressBar", go.transform, new Vector2(0, -76), barSize);
        var bar = barGo.AddComponent<TQPlayerProgress>();
        var li01 = UiBuild.Image("li01", barGo.transform, Vector2.Zero, barSize, new Color(0, 0, 0, 0.6f));
        bar.li01 = li01.gameObject;
        bar.li01Child1 = UiBuild.Image("fill", li01.transform, Vector2.Zero, barSize, new Color(1f, 0.8f, 0.2f));
        // A filled image can be cut to a fraction through its fill amount, which lets the bar
        // shrink or grow without resizing the object.
        bar.li01Child1.type = ImageType.Filled;
        bar.li21 = UiBuild.Image("li21", barGo.transform, Vector2.Zero, barSize, new Color(0.4f, 0.8f, 1f)).gameObject;
        bar.li51 = UiBuild.Image("li51", barGo.transform, Vector2.Zero, barSize, new Color(0.9f, 0.3f, 0.9f)).gameObject;
        // Runs after the last bar image is created and includes inactive ones, so one loop covers
        // the whole bar.
        foreach (var img in barGo.GetComponentsInChildren<Image>(true)) img.raycastTarget = false;
        w.progressBar = bar;
        // Widget and bar point at each other, so the bar can reach the seat it belongs to.
        bar.infoDisplayRevLink = w;
        // The halo joins the bar's marks before the bar is put into its hidden start state.
        bar.turnMarks.Add(halo.gameObject);
        bar.HideAndDeactivate();

        w.msgBox = BuildBubble(go.transform, bubbleOffset, new Vector2(230, 74), 20);
        return w;
    }

    /// <summary>
    /// Makes a widget that is only a message bubble. Portrait, name, bid and progress bar are not
    /// created here, so code that handles seats and messengers alike must expect them to be
    /// missing.
    /// </summary>
    private static PlrInfoDisplay BuildMessenger(Transform root, string name, Vector2 at, Vector2 size, int fontSize)
    {
        var go = UiBuild.Rect(name, root, at, size);
        var w = go.AddComponent<PlrInfoDisplay>();
        w.isAssistant = true;
        w.assistantAnimator = TableAnimations.Pulse(go, "Basic");
        w.msgBox = BuildBubble(go.transform, Vector2.Zero, size, fontSize);
        return w;
    }

    /// <summary>
    /// Makes a holder that carries the PlrMsging component, with the visible bubble as a child, so
    /// the bubble can be switched off while the component's own object stays active.
    /// </summary>
    private static PlrMsging BuildBubble(Transform parent, Vector2 at, Vector2 size, int fontSize)
    {
        var holder = UiBuild.Rect("msgBox", parent, at, size);
        var m = holder.AddComponent<PlrMsging>();
        var bg = UiBuild.Image("bubble", holder.transform, Vector2.Zero, size, new Color(1, 1, 1, 0.94f),
            LThemeBuilder.ThImageSprite(LThemeBuilder.ThemeImgName.chat_msg1_bg));
        bg.type = ImageType.Sliced;
        bg.raycastTarget = false;
        // The text area is 16 narrower and 8 lower than the bubble, a margin of 8 at each side and
        // 4 above and below: a 230 by 74 seat bubble leaves 214 by 66 for text.
        m.txtMsgVisible = UiBuild.Text("txtMsgVisible", bg.transform, Vector2.Zero, size - new Vector2(16, 8), "", fontSize, TextAnchor.MiddleCenter, new Color(0.1f, 0.1f, 0.12f));
        m.txtMsgVisible.raycastTarget = false;
        // One text object serves both for measuring and for display, so a change to its font or
        // size affects both.
        m.txtMsgSizing = m.txtMsgVisible;
        m.animator = TableAnimations.Pulse(bg.gameObject, "ShowMsgBubble");
        m.bubble = bg.gameObject;
        bg.gameObject.SetActive(false);
        return m;
    }
}
