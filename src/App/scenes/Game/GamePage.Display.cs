using System.Numerics;

namespace CardTable;

/// <summary>The table's header texts, trump indicator, player names, the local player's card drag and the themes.</summary>
public partial class GamePage
{
    // --- header texts ---

    public void UpdateScoreText()
    {
        if (scoreText == null) return;
        scoreText.text = ScoreText();
    }

    /// <summary>"Round n | target" and, in games other than Call Break, the sides' totals on a second line.</summary>
    public static string ScoreText()
    {
        var g = Game.curGame;
        if (g?.rounds == null) return "Score\n-";
        var text = "Round " + g.rounds.Count;
        int target = Game.vexaSystem?.curVariantOrNull?.curGameObjRounds ?? 0;
        if (target > 0) text += " | " + target;
        if (g.rounds.Count == 0 || TQCardsSetup.gameTypePlay == GamesDatabase.GameType.CALL_BREAK) return text;
        try
        {
            for (int seat = 0; seat < g.teams.Count; seat++)
            {
                var team = g.players.FirstOrDefault(p => p.uiPosition == seat)?.team;
                if (team == null) continue;
                text += (seat == 0 ? "\n" : " | ") + RndStatsUtils.AllRoundsTotalPointsWonString(team);
            }
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, category, "ScoreTxt");
        }
        return text;
    }

    public void UpdateBidText()
    {
        var g = Game.curGame;
        bool haveGame = g != null && g.players.Count > 0 && g.rounds.Count > 0;
        foreach (var w in SeatWidgets())
        {
            if (w.txtBid == null) continue;
            var p = haveGame ? g!.players.FirstOrDefault(x => x.uiPosition + 1 == w.position) : null;
            w.txtBid.text = p != null ? p.bidText : "-";
        }
    }

    public Sprite? TrumpSprite()
    {
        var trump = Round.curRound?.trump ?? Suit.Color.None;
        return CardsCreator.LoadSprite(Suit.MediumImagePath(trump));
    }

    public void UpdateTrumpIcon()
    {
        if (Round.curRound is { trump: not Suit.Color.None })
        {
            var sprite = TrumpSprite();
            if (trumpIcon != null) trumpIcon.sprite = sprite;
            SetTrumpButtonIcon(sprite);
        }
        else
        {
            HideTrumpIcon();
        }
    }

    public void HideTrumpIcon()
    {
        var blank = CardsCreator.LoadSprite("CardsBack/cardback_blank");
        if (trumpIcon != null) trumpIcon.sprite = blank;
        SetTrumpButtonIcon(blank);
    }

    /// <summary>The header's trump button shows what the indicator shows: the trump suit, or the blank card.</summary>
    private void SetTrumpButtonIcon(Sprite? sprite)
    {
        var btn = headerBtns.Length > 6 ? headerBtns[6] : null;
        if (btn == null) return;
        var icon = btn.gameObject.GetComponentsInChildren<Image>(true).LastOrDefault();
        if (icon != null && !ReferenceEquals(icon, btn.GetComponent<Image>())) icon.sprite = sprite;
    }

    public void UpdatePlayerNamesDisplay()
    {
        var g = Game.curGame;
        if (g == null || g.rounds.Count == 0) return;
        try
        {
            if (TQPlayerAuth.plID() != null && g.localPlayer != null)
            {
                g.localPlayer.name = TQPlayerAuth.plName();
                g.localPlayer.playID = TQPlayerAuth.plID();
                g.localPlayer.socialID = LFireUtils.socialUserID;
                g.localPlayer.googlePicUrl = LFireUtils.googlePicUrl;
            }
            foreach (var w in SeatWidgets())
            {
                var p = g.players.FirstOrDefault(x => x.uiPosition + 1 == w.position);
                if (p == null) continue;
                if (w.txtName != null) w.txtName.text = p.name;
                w.LoadProfilePicture(p.socialID, p.googlePicUrl);
            }
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, category, "UpdatePlrDis");
        }
    }

    public void CleanupScreenDisplay()
    {
        UpdateScoreText();
        UpdateBidText();
        HideAllPlayersProgressBar("CleanScreen");
        animatorTrumpIcon?.gameObject.SetActive(false);
        UpdateTrumpIcon();
        ShowChatWhileOnline();
    }

    /// <summary>The chat button is there while the game is online only; a game that turns local mid-way
    /// loses it at once (the table's frame step calls this).</summary>
    public void ShowChatWhileOnline()
    {
        bool online = Game.gameMode != Game.GameMode.LOCAL;
        if (btnChat != null && btnChat.gameObject.activeSelf != online) btnChat.gameObject.SetActive(online);
    }

    /// <summary>Ends every speech bubble of the table: a game's messages go with the game.</summary>
    public void HideAllMessages()
    {
        foreach (var w in new[] { plr1, plr2, plr3, plr4, plrSystem, trickPointScore }) w?.HideMsg();
    }

    public void AnimateNewRound() => scoreDisplayAnimator?.SetTrigger("Default");

    public void UpdateHeaderContainer()
    {
        if (headerContainer == null) return;
        float bottom = AdsPageZp.isAdVisible ? -160 : -100;
        headerOffsets = (bottom, bottom + 100);
    }

    /// <summary>The header bar's bottom and top offsets from the top of the screen.</summary>
    public (float bottom, float top) headerOffsets { get; private set; } = (-100, 0);

    // --- header buttons ---

    private static void Click() => TQAudioEffects.Play(TQAudioEffects.EffectID.CLIP_BUTTON_1);

    public void actHome()
    {
        Click();
        if (!IsNewGameDialogOpen()) OpenNewGameDialog();
    }

    public void actSettings()
    {
        Click();
        OpenSettingsDialog();
    }

    public void actTrump()
    {
        var trump = Round.curRound?.trump ?? Suit.Color.None;
        plrSystem?.ShowMsgDef(trump != Suit.Color.None ? "Trump color is " + trump : "Trump colour will be displayed here");
    }

    public void actCards()
    {
        Click();
        OpenRoundMovesDialog();
    }

    public void actChat()
    {
        Click();
        OpenChatDialog();
    }

    public void actHelp()
    {
        Click();
        OpenRulesDialog();
    }

    public void actShare()
    {
        Click();
        OpenShare();
    }

    public void actFeatureTester()
    {
        Click();
#if DEBUG
        FeatureTester.Show(this);
#endif
    }

    public void actAdminTester()
    {
        Click();
#if DEBUG
        AdminTester.Show(this);
#endif
    }

    // --- drag input ---

    /// <summary>Whether a drag event on the card may act: the local player's card, his turn, in WaitingLocalMove.</summary>
    public bool IsValidDragInputs(Card? card, bool isStart)
    {
        if (card == null)
        {
            TQAnalytics.ErrorEvnt(category, "DragCard Null", "");
            return false;
        }
        if (card.view is CardView v && !v.gameObject.activeInHierarchy)
        {
            TQAnalytics.ErrorEvnt(category, "DragCard Inactive", "");
            return false;
        }
        if (card.playerRef == null)
        {
            TQAnalytics.ErrorEvnt(category, "DragCard NoPlayer", "");
            return false;
        }
        if (!card.playerRef.cards.Contains(card))
        {
            TQAnalytics.ErrorEvnt(category, isStart ? "DragCard NoScrpt Start" : "DragCard NoScrpt NoStart", "");
            return false;
        }
        if (curState != Game.State.WaitingLocalMove) return false;
        if (isStart && (dragState != DragState.NONE || dragCard != null)) return false;
        if (!isStart && (dragState == DragState.NONE || dragCard == null)) return false;
        var g = Game.curGame;
        return g != null && ReferenceEquals(card.playerRef, g.localPlayer) && ReferenceEquals(card.playerRef, Trick.curTrick?.curPlayer);
    }

    public void OnCardDragBegin(Card? card, PointerEventData? data)
    {
        if (!IsValidDragInputs(card, true)) return;
        TQLog.Debug("Drag() - DragCardSelected - " + Suit.StringValue(card!.suit) + "-" + card.imgVal);
        dragCard = card;
        TQLog.Debug("Drag Start: Index: " + card.playerRef!.cards.IndexOf(card));
        dragState = DragState.BEGIN;
    }

    public void OnCardDrag(Card? card, PointerEventData? data)
    {
        if (data == null || !IsValidDragInputs(card, false)) return;
        card!.localPosition = PointerToTable(data.position);
        dragState = DragState.DRAGGING;
    }

    /// <summary>The pointer in the reference canvas, measured from the table's centre.</summary>
    public static Vector3 PointerToTable(Vector2 canvasPoint) => new(canvasPoint.X - 600, canvasPoint.Y - 400, 0);

    public void OnCardDragEnd(Card? card, PointerEventData? data)
    {
        try
        {
            if (data != null && dragState == DragState.DRAGGING && IsValidDragInputs(card, false))
            {
                FinishDrop(card!);
                return;
            }
            // a drag that cannot count as a move still ends cleanly: the card goes back to its hand
            var held = dragCard ?? card;
            if (held != null && held.playerRef != null && held.playerRef.cards.Contains(held))
            {
                if (curState == Game.State.WaitingLocalMove)
                {
                    moveCard = held;
                    Next(Game.State.ReversingMoveAnimation);
                }
                else if (!ReferenceEquals(held, moveCard) || curState != Game.State.ReversingMoveAnimation)
                {
                    held.AnimationV2Finish(held.PositionWithPlayer, held.RotationWithPlayer, held.ScaleWithPlayer);
                }
            }
        }
        finally
        {
            ResetDrag();
        }
    }

    private void FinishDrop(Card card)
    {
        bool moved = card.ShouldCurrentPositionMakeMove();
        TQLog.Debug("haveMoveOffset: " + moved);
        moveCard = card;
        var owner = card.playerRef!;
        if (moved && owner.IsValidHumanMove(card))
        {
            TQLog.Debug("Drag() - End: Make Move");
            Next(Game.State.MakingMoveAnimation);
            return;
        }
        if (moved)
        {
            plrSystem?.ShowMsgDef(RefusalText(card));
            TQLog.Debug("Drag() - End: Reverse - Card not valid for trick");
        }
        else
        {
            TQLog.Debug("Drag() - End: Reverse");
        }
        Next(Game.State.ReversingMoveAnimation);
    }

    /// <summary>The hint of the local player's turn.</summary>
    public static string YourTurnText(Player me) => "Its your turn " + me.name + "\n\nDrag a card forward to make your move";

    /// <summary>A card of the hand tapped instead of dragged. On the local player's turn the table answers: a card
    /// that may not be played shakes and the reason shows; one that may be played brings the turn's hint back.</summary>
    public void OnCardTapped(Card? card)
    {
        var me = Game.curGame?.localPlayer;
        if (card == null || me == null || curState != Game.State.WaitingLocalMove || dragState != DragState.NONE) return;
        if (!ReferenceEquals(card.playerRef, me) || !ReferenceEquals(Trick.curTrick?.curPlayer, me) || !me.cards.Contains(card)) return;
        if (me.IsValidHumanMove(card))
        {
            plrSystem?.ShowMsgDef(YourTurnText(me));
            return;
        }
        plrSystem?.ShowMsgDef(RefusalText(card));
        if (card.view is CardView { graphic: { } face }) TableAnimations.Shake(face.gameObject);
    }

    /// <summary>Why a card dropped on the table cannot be played.</summary>
    public static string RefusalText(Card card)
    {
        var trick = Trick.curTrick;
        if (trick != null && trick.playedCards.Count > 0)
        {
            return trick.playedCards[0].suit == card.suit
                ? "You need to play higher than played card of same suit since you can"
                : "You can't play this card as per game rules";
        }
        return TQCardsSetup.gameTypePlay == GamesDatabase.GameType.SPADES
            ? "You can't start with Spades since its not broken"
            : "You can't start with this suit";
    }

    /// <summary>Forgets any drag in progress (at the end of every drag, and at a new game or round).</summary>
    public void ResetDrag()
    {
        dragCard = null;
        dragState = DragState.NONE;
    }

    // --- themes ---

    public void ApplyBaseTheme(object? sender, GamePage? page = null)
    {
        var p = page ?? this;
        if (p.imgBG != null)
        {
            p.imgBG.color = Color.white;
            LThemeBuilder.LoadStreamingAssetJPG(sender, p.imgBG, LThemeBuilder.ThemeResourceContainer.game_screen, LThemeBuilder.ThemeStreamingImg.game_bg);
        }
        foreach (var b in p.headerBtns)
        {
            if (b == null) continue;
            var images = b.gameObject.GetComponentsInChildren<Image>(true);
            var own = b.GetComponent<Image>();
            var children = images.Where(i => !ReferenceEquals(i, own)).ToList();
            if (children.Count > 0) LThemeBuilder.LoadSpriteInImage(children[0], LThemeBuilder.ThemeImgName.game_header_btn_bg);
        }
        SetIcon(p.btnHome, LThemeBuilder.ThemeImgName.icon_home);
        SetIcon(p.btnCards, LThemeBuilder.ThemeImgName.icon_cards);
        SetIcon(p.btnChat, LThemeBuilder.ThemeImgName.icon_chat);
        SetIcon(p.btnSetting, LThemeBuilder.ThemeImgName.icon_setting);
        SetIcon(p.btnHelp, LThemeBuilder.ThemeImgName.icon_help1);
        if (p.scoreDisplay != null) p.scoreDisplay.sprite = LThemeBuilder.ThImageSprite(LThemeBuilder.ThemeImgName.game_stat_bg);
        // the header box is drawn in the panel colour: its text follows the dialogs' rule for light panels
        if (p.scoreText != null) p.scoreText.color = TQAlertContent.PanelTextColour(LThemeBuilder.resolvedBaseTheme);
        foreach (var w in p.SeatWidgets()) w.ApplyTheme();
    }

    private static void SetIcon(Button? b, LThemeBuilder.ThemeImgName name)
    {
        if (b == null) return;
        var own = b.GetComponent<Image>();
        var images = b.gameObject.GetComponentsInChildren<Image>(true).Where(i => !ReferenceEquals(i, own)).ToList();
        if (images.Count > 1) LThemeBuilder.LoadSpriteInImage(images[1], name);
    }

    public static void ThemeChangedBase(object? sender)
    {
        var page = curInstance;
        if (page == null) return;
        page.ApplyBaseTheme(sender, page);
    }

    public static void ThemeChangedCards()
    {
        var page = curInstance;
        var round = Round.curRound;
        if (page == null || Game.curGame == null || round == null) return;
        foreach (var c in round.cards.Concat(round.playedCards).ToList()) c.ChangeCardVisibility(c.curVisibility, true);
    }
}
