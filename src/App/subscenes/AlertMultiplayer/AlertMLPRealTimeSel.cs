/*
 * Shows who sits at an online table and turns that state into either a started round or a return
 * to the table list. BuildBody makes the objects, Start registers the room in curInstance, and
 * DidShow zeroes the two timers that Update then advances each frame. The static entry points look
 * the room up through Shown and do nothing to its display when it is not on screen. Seat changes,
 * the Start button, a received start and a queued deck meet in StartRoundIfEverythingIsSet, which
 * checks the own seat before it changes game state. GoBack is the way out: it leaves the table,
 * clears the game and restarts the lobby's listing.
 */
using System.Collections;
using System.Numerics;

namespace CardTable;

/// <summary>
/// The waiting room, the lobby's second body: the four seats of the table, who starts the game, and the table's
/// last-active beat while nobody has started. The game starts by itself with four people seated, when the host
/// presses Start, when another seated player presses Start (offered after a while), or when another client's
/// start or the host's first deck arrives.
/// </summary>
public sealed class AlertMLPRealTimeSel : TQAlertContent
{
    public const string category = "MLPPosSel";
    public static string eventAction = category;

    /// <summary>Seconds after which a seated player who is not the host is offered Start.</summary>
    public const float startOfferedAfter = 15f;

    /// <summary>Seconds between two last-active beats. Lobbies hide a table after 35 s without one, so a
    /// single lost beat must still leave the table shown (below 30 s of age).</summary>
    public const float beatInterval = 10f;

    public const string waitingText = ":Waiting:";
    public const string hostHelp = "You are the host. Game will start automatically when 4 players will join. You can also start it manually and empty seats will be taken by AI.";
    public const string offeredHelp = "You can start the game or Game will start automatically if 4 players joined";
    public const string waitHelp = "Waiting for host to start the game. Game will start automatically if 4 players joined.";
    public const string noSeatText = "Your seat at this table was not found. Please join a table again.";

    /// <summary>
    /// Set in Start and cleared in DismissMe or OnDestroy, so it can be null while a room object
    /// exists; Shown and DidShow then fall back to the open lobby's waitingRoom.
    /// </summary>
    public static AlertMLPRealTimeSel? curInstance;

    /// <summary>
    /// The number in the name is the index in Game.curGame.players plus one: players[0] is drawn in
    /// txtPosition1.
    /// </summary>
    public Text? txtPosition1, txtPosition2, txtPosition3, txtPosition4;
    public Button? btnStartGame;
    public Text? helpText;
    public Button? btnChat;
    /// <summary>
    /// Seconds since DidShow last reset it, counted only while a current game exists. Update
    /// compares it with startOfferedAfter.
    /// </summary>
    public float heartBeatStart;
    /// <summary>
    /// Seconds since the last beat mark. It runs on clients that are not the host too, but only the
    /// host sends when it fills.
    /// </summary>
    public float heartBeatMsnger;
    public Button? btnPosition1, btnPosition2, btnPosition3, btnPosition4, btnCancel;

    /// <summary>The lobby this body belongs to.</summary>
    public AlertMultiPlayer? lobby;

    /// <summary>
    /// Builds a new array on each read, in player order, so a caller that loops should read it
    /// once. An entry is null where the text was not assigned.
    /// </summary>
    private Text?[] Seats => new[] { txtPosition1, txtPosition2, txtPosition3, txtPosition4 };

    /// <summary>The waiting room is on screen.</summary>
    public static bool IsOpenAndActive() => curInstance != null && Component.IsAlive(curInstance) && curInstance.isActiveAndEnabled;

    /// <summary>
    /// Finds the room only if it is alive and active, else gives null. The lobby's own reference
    /// covers the time before Start has set curInstance.
    /// </summary>
    private static AlertMLPRealTimeSel? Shown()
    {
        var open = AlertMultiPlayer.curInstance;
        var room = curInstance ?? (TQAlertBase.IsOpen(open) ? open!.waitingRoom : null);
        return room != null && Component.IsAlive(room) && room.isActiveAndEnabled ? room : null;
    }

    // --- class-wide entry points ---

    public static void DidShow()
    {
        // Unlike Shown, this lookup does not ask for an active room, so the timers are reset even
        // if the room is not yet enabled. PlayersUpdated makes the stricter check itself before it
        // draws.
        var open = AlertMultiPlayer.curInstance;
        var room = curInstance ?? (TQAlertBase.IsOpen(open) ? open!.waitingRoom : null);
        if (room == null || !Component.IsAlive(room)) return;
        room.heartBeatStart = 0;
        room.heartBeatMsnger = 0;
        PlayersUpdated();
    }

    public static void PlayersUpdated()
    {
        // Redraws the seats from the player list, then tries an unforced start, so the arrival of
        // the fourth person is enough to begin the round. If drawing throws, the exception is
        // reported and no start is tried.
        var room = Shown();
        if (room == null || Game.curGame == null) return;
        try
        {
            var seats = room.Seats;
            var players = Game.curGame.players;
            // Bounded by both lists: a fifth player has no seat to draw, and with fewer than four
            // players the remaining seats keep their earlier look.
            for (int i = 0; i < players.Count && i < seats.Length; i++)
            {
                var text = seats[i];
                if (text == null) continue;
                // A player without a playID counts as an empty seat here, so its name is not shown
                // and the seat stays white with the waiting text.
                bool human = !string.IsNullOrEmpty(players[i].playID);
                text.text = human ? players[i].name : waitingText;
                // The tint goes on the seat panel, which BuildBody makes the parent of the name
                // text.
                var img = text.transform.parent?.gameObject.GetComponent<Image>();
                if (img != null) img.color = human ? MlpTableCell.seatTakenTint : Color.white;
            }
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, eventAction, "PlrUpdated");
            return;
        }
        room.StartRoundIfEverythingIsSet(false);
    }

    public static void ShowMagicJoinLeftEffect(Player? plr, bool isJoined)
    {
        // The sound comes before the checks, so it plays even when the room is hidden or the
        // player is unknown; only the visual effect needs a shown seat.
        TQAudioEffects.Play(isJoined ? TQAudioEffects.EffectID.CLIP_PLAYER_JOINED : TQAudioEffects.EffectID.CLIP_PLAYER_LEFT);
        var room = Shown();
        var g = Game.curGame;
        if (room == null || plr == null || g == null) return;
        int i = g.players.IndexOf(plr);
        var seats = room.Seats;
        if (i < 0 || i >= seats.Length || seats[i]?.transform.parent is not { } parent) return;
        // These indexes rely on the order in which BuildBody fills a seat: name 0, join effect 1,
        // leave effect 2. Inserting a child before them would make the wrong object flash.
        int child = isJoined ? 1 : 2;
        if (parent.childCount <= child) return;
        room.StartCoroutine(room.MagicJoinedAndLeftEffect(parent.GetChild(child).gameObject));
    }

    private IEnumerator MagicJoinedAndLeftEffect(GameObject effect)
    {
        TQLog.Debug("MagicJoinedAndLeftEffect(): Start");
        effect.SetActive(true);
        yield return new WaitForSeconds(2f);
        // Two seconds later the room may be closed or the label destroyed, so both are checked
        // again before hiding it.
        if (isActiveAndEnabled && !effect.IsDestroyed && effect.activeSelf) effect.SetActive(false);
    }

    public static void GameStartRecieved()
    {
        // The session driver is told first and regardless of the room; the forced start below
        // happens only if the waiting room is on screen.
        OnlineSessionDriver.GameStartRecieved();
        var room = Shown();
        if (room == null) return;
        room.StartRoundIfEverythingIsSet(true);
        TQAnalytics.Event(category, "GamStartRec");
    }

    /// <summary>The back action for the protocol (the local player was removed from the table).</summary>
    public static void actBack()
    {
        var room = Shown();
        if (room != null) room.GoBack();
    }

    public static void DismissMe()
    {
        TQLog.Debug("AlertMLPRealTimeSel: DismissMe()");
        // Only drops the static reference; the room object itself is not destroyed here.
        curInstance = null;
    }

    // --- the room ---

    protected override void Start()
    {
        // Registered before PlayersUpdated below, which finds the room through this field and may
        // start the round at once if the seats are already full.
        curInstance = this;
        TQAnalytics.Event(TQAnalytics.catPopUp, eventAction, "Start", TQAlerts.GameModeDictionary());
        // Expects the child order from BuildBody: background at 0, icon at 1, with the word as a
        // child of the icon. With fewer than two children the theming is skipped.
        if (btnChat != null && btnChat.transform.childCount > 1)
        {
            var bg = btnChat.transform.GetChild(0).gameObject.GetComponent<Image>();
            var icon = btnChat.transform.GetChild(1).gameObject.GetComponent<Image>();
            if (bg != null) LThemeBuilder.LoadSpriteInImage(bg, LThemeBuilder.ThemeImgName.game_header_btn_bg);
            if (icon != null) LThemeBuilder.LoadSpriteInImage(icon, LThemeBuilder.ThemeImgName.icon_chat);
            // themed sprites are drawn untinted; the word stands in only while the icon has no sprite
            if (bg?.sprite != null) bg.color = Color.white;
            if (icon?.sprite != null)
            {
                icon.color = Color.white;
                if (icon.transform.childCount > 0) icon.transform.GetChild(0).gameObject.SetActive(false);
            }
        }
        PlayersUpdated();
        base.Start();
    }

    /// <summary>Starts the game when it should: at once when forced, else when every seat holds a person.</summary>
    public void StartRoundIfEverythingIsSet(bool forceStart)
    {
        // Without force, one bot is enough to stop: three people and a bot only log an event with
        // 0. With force the same table goes on, and the bot keeps its seat.
        var g = Game.curGame;
        if (g == null) return;
        bool anyBot = g.players.Any(p => p.isBot);
        TQLog.Debug("StartRoundIfEverythingIsSet(): anyBot?: " + anyBot + " Plrs Count: " + TQMultiplayer.playersCount());
        if (!forceStart && anyBot)
        {
            TQAnalytics.Event(category, "StartRound", 0);
            return;
        }
        // the own seat first: a game marked in progress without one could never be left or played
        var me = TQMultiplayer.mlGamePlayerID;
        // An empty own id is ruled out before the search, because players without an id would
        // otherwise match it and the client would take a seat that is not its own.
        var mine = string.IsNullOrEmpty(me) ? null : g.players.FirstOrDefault(p => p.playID == me);
        if (mine == null)
        {
            TQAnalytics.Event(category, "StartRound", "NoSeat");
            AlertToast.Show(noSeatText, AlertToast.Duration.Normal, AlertToast.Position.Middle);
            // Leaving here, before any state below is set, returns the player to the table list
            // instead of into a round they have no seat in.
            GoBack();
            return;
        }
        // Also ends the last-active beats, since Update sends them only while this is false.
        Game.gameIsInProgress = true;
        // Must come before the host comparison at the end of the method, which decides whether
        // this client has to wait for a deck.
        TQMultiplayer.DecideHost();
        TQAnalytics.Event(category, "StartRound", 1);
        // Shifts seat numbers so that the own seat becomes 0: with index 2 the offset is -2, and 2
        // - 2 = 0.
        g.plPosOffset = -mine.index;
        AlertMultiPlayer.DismissAll();
        TQMultiMsging.SendStartGame();
        GamePage.nextState = Game.State.NewRound;
        // a seated player who is not the host waits for the host's deck, but not for ever
        if (!ReferenceEquals(g.hostPlayer, g.localPlayer)) MlpDeckWatch.Watch(GamePage.curInstance);
    }

    protected override void Update()
    {
        var g = Game.curGame;
        if (g == null) return;
        heartBeatMsnger += Time.deltaTime;
        heartBeatStart += Time.deltaTime;
        // A deck already in the queue means the round has begun elsewhere, so the start is forced
        // and the rest of the frame's work, including a due beat, is skipped.
        if (g.queueDeck.Count > 0)
        {
            StartRoundIfEverythingIsSet(true);
            return;
        }
        // The button and the help line treat the first human in player order as the host, while
        // the beat below goes by g.hostPlayer.
        var first = g.players.FirstOrDefault(p => p.isHuman);
        if (first != null)
        {
            bool mine = ReferenceEquals(first, g.localPlayer);
            // The first human gets Start at once. Others get it only when the time is greater than
            // 15 s, so at exactly 15 s it is still hidden.
            bool offered = mine || heartBeatStart > startOfferedAfter;
            btnStartGame?.gameObject.SetActive(offered);
            if (helpText != null) helpText.text = mine ? hostHelp : offered ? offeredHelp : waitHelp;
        }
        if (heartBeatMsnger >= beatInterval)
        {
            // Reset whether or not a beat is sent. A player who becomes host 4 s after the last
            // mark therefore sends the first beat about 6 s later, not at once.
            heartBeatMsnger = 0;
            if (g.hostPlayer != null && ReferenceEquals(g.hostPlayer, g.localPlayer) && !Game.gameIsInProgress) TQMultiMsging.SendGameBeat();
        }
    }

    public void actStartGame()
    {
        // Forced, so empty seats do not hold it back. In any other game mode the press is only
        // logged.
        if (Game.gameMode == Game.GameMode.FirePlay) StartRoundIfEverythingIsSet(true);
        else TQLog.Debug("Start game is not available for this game mode");
    }

    public void actBackButton()
    {
        TQAudioEffects.Play(TQAudioEffects.EffectID.CLIP_BUTTON_1);
        GoBack();
    }

    /// <summary>Leaves the table, stays online, and returns to the lobby's table list with a new game.</summary>
    public void GoBack()
    {
        // The table is left while the game data still exists; only then are the data and the local
        // player's seat cleared and a new game requested.
        TQMultiplayer.ClearAndLeave(PlayerLeaveMethod.BySelf, false);
        Game.curGame?.ClearData(GameScreenClearType.Full);
        TQFireGame.ClearLocalPlayerAndItsPos();
        GamePage.nextState = Game.State.NewGame;
        // The lobby given by BuildBody is preferred over the current one. If neither is usable,
        // the table has still been left and only the switch of the panels is skipped.
        var open = lobby ?? AlertMultiPlayer.curInstance;
        if (open == null || open.IsDestroyed) return;
        open.content1?.gameObject.SetActive(true);
        open.content2?.gameObject.SetActive(false);
        open.RestartFetchingTables();
    }

    public void actChat() => GamePage.curInstance?.actChat();

    public void actInviteFriends()
    {
        TQAnalytics.Event(category, "Invite Friends");
        TQAudioEffects.Play(TQAudioEffects.EffectID.CLIP_BUTTON_1);
        LandingPage.PerformShare();
    }

    public void actSelPosition(int position) { }

    protected override void OnDestroy()
    {
        // Compared first, so that destroying an old room does not wipe the reference to a newer
        // one that has registered since.
        if (ReferenceEquals(curInstance, this)) curInstance = null;
    }

    /// <summary>The room's body: four seats (text, join and leave effects), the help line and the buttons.</summary>
    internal static AlertMLPRealTimeSel BuildBody(Transform parent, AlertMultiPlayer lobby)
    {
        var bg = DialogKit.Panel(parent, "Content2", new Vector2(1000, 680), Vector2.Zero, DialogKit.PanelColor);
        var room = bg.gameObject.AddComponent<AlertMLPRealTimeSel>();
        room.lobby = lobby;
        var bar = DialogKit.Panel(bg.transform, "TitleBar", new Vector2(1000, 64), new Vector2(0, 308), DialogKit.TitleBarColor);
        room.imgTitle = bar;
        room.txtTitle = DialogKit.Label(bar.transform, "Title", "Waiting Room", new Vector2(860, 56), Vector2.Zero, 30);
        var texts = new Text[4];
        var buttons = new Button[4];
        for (int i = 0; i < 4; i++)
        {
            // The centres lie 230 apart: -345, -115, 115 and 345. With a width of 210 this leaves
            // gaps of 20 and keeps the row centred on 0.
            var seat = DialogKit.Panel(bg.transform, "Seat" + (i + 1), new Vector2(210, 110), new Vector2(-345 + i * 230, 150), Color.white);
            buttons[i] = seat.gameObject.AddComponent<Button>();
            buttons[i].targetGraphic = seat;
            texts[i] = DialogKit.Label(seat.transform, "Name", waitingText, new Vector2(200, 60), Vector2.Zero, 24, TextAnchor.MiddleCenter, DialogKit.DarkTextColor);
            seat.gameObject.AddComponent<ToastKeepOut>();
            // Both effect labels start hidden and share one place under the name.
            // ShowMagicJoinLeftEffect finds them by child index, so they must stay second and
            // third.
            var joined = DialogKit.Label(seat.transform, "JoinedEffect", "Joined!", new Vector2(200, 30), new Vector2(0, -40), 18, TextAnchor.MiddleCenter, new Color(0.1f, 0.55f, 0.2f, 1f));
            joined.gameObject.SetActive(false);
            var left = DialogKit.Label(seat.transform, "LeftEffect", "Left", new Vector2(200, 30), new Vector2(0, -40), 18, TextAnchor.MiddleCenter, new Color(0.7f, 0.15f, 0.15f, 1f));
            left.gameObject.SetActive(false);
        }
        (room.txtPosition1, room.txtPosition2, room.txtPosition3, room.txtPosition4) = (texts[0], texts[1], texts[2], texts[3]);
        (room.btnPosition1, room.btnPosition2, room.btnPosition3, room.btnPosition4) = (buttons[0], buttons[1], buttons[2], buttons[3]);
        room.helpText = DialogKit.Label(bg.transform, "HelpText", waitHelp, new Vector2(900, 90), new Vector2(0, 20), 22);
        room.helpText.horizontalOverflow = HorizontalWrapMode.Wrap;
        room.btnStartGame = DialogKit.ButtonWithLabel(bg.transform, "BtnStart", "Start", new Vector2(240, 70), new Vector2(0, -110), room.actStartGame,
            new Color(0.25f, 0.65f, 0.30f, 1f), 28);
        // Hidden until Update decides that this player may start, so a guest does not see the
        // button flash up on opening.
        room.btnStartGame.gameObject.SetActive(false);
        room.btnCancel = DialogKit.ButtonWithLabel(bg.transform, "BtnBack", "Back", new Vector2(200, 62), new Vector2(-330, -250), room.actBackButton);
        var invite = DialogKit.ButtonWithLabel(bg.transform, "BtnInvite", "Invite", new Vector2(200, 62), new Vector2(330, -250), room.actInviteFriends);
        // A fully transparent panel takes the clicks for chat. Its two children do not, as their
        // raycastTarget is off, and they must be added in this order because Start themes them by
        // index.
        var chatBg = DialogKit.Panel(bg.transform, "BtnChat", new Vector2(72, 62), new Vector2(0, -250), new Color(0, 0, 0, 0));
        room.btnChat = chatBg.gameObject.AddComponent<Button>();
        room.btnChat.targetGraphic = chatBg;
        room.btnChat.onClick.AddListener(room.actChat);
        DialogKit.Panel(chatBg.transform, "Bg", new Vector2(72, 62), Vector2.Zero, DialogKit.ButtonColor).raycastTarget = false;
        var icon = DialogKit.Panel(chatBg.transform, "Icon", new Vector2(68, 56), Vector2.Zero, new Color(0, 0, 0, 0));
        icon.raycastTarget = false;
        DialogKit.Label(icon.transform, "Text", "Chat", new Vector2(68, 56), Vector2.Zero, 18, TextAnchor.MiddleCenter, DialogKit.DarkTextColor);
        room.btns1.Add(room.btnCancel.GetComponent<Image>()!);
        room.btns1.Add(invite.GetComponent<Image>()!);
        return room;
    }
}
