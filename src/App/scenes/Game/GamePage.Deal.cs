using System.Collections;
using System.Text;

namespace CardTable;

/// <summary>The table's handling of a deal: card objects, the shuffle, hands, the two deal drivers,
/// realigning hands and the card flash.</summary>
public partial class GamePage
{
    /// <summary>Starts on workers what the table's first frame needs and its main thread would otherwise make:
    /// the deck, the theme's pictures, suit marks, background and blank back, the sounds, and the configuration
    /// reader (the table reports the app's vitals when it opens).</summary>
    public static void PrewarmTable()
    {
        PrewarmDeck();
        int theme = LThemeBuilder.resolvedBaseTheme;
        CardsCreator.Prewarm("Theme" + theme, "Suits/medium", theme + "_" + LThemeBuilder.ThemeResourceContainer.game_screen, "CardsBack");
        TQAudioEffects.PrewarmClips();
        AppPrefModel.WarmReader();
    }

    /// <summary>Starts drawing the faces and backs of the theme's deck on a worker.</summary>
    public static void PrewarmDeck()
    {
        int front = LThemeBuilder.resolvedDeckFront, back = LThemeBuilder.resolvedDeckBack;
        CardsCreator.Prewarm(
            (LThemeBuilder.IsDeckFrontLegacy(front) ? "CardsSet/CardsSet" : "CardsSet/CardsSource") + front,
            "CardsBack/CardBack" + (back is >= 0 and <= 11 ? "1" : "2"));
    }

    public void CreateAndSetupCards()
    {
        var g = G;
        var round = Round.curRound;
        if (g == null || round == null) return;
        CreateCards();
        if (IsHost(g))
        {
            if (!g.isExecQueuedMsg) SortCards();
            var rules = Game.vexaSystem;
            if (g.rounds.Count == 1 && round.master == null && rules?.dealerMaster.firstRndMstr == VexaEnums.FirstMaster.HIGH_A)
                curMsgQueue = TQMultiMsging.SendDeckRulerSelection(1);
            else
                curMsgQueue = TQMultiMsging.SendDeckNewRound(g.rounds.Count);
        }
        DistributeCardsToPlayersLogical();
        PrintAllPlayersAndCards();
    }

    public void CreateCards()
    {
        var g = G;
        if (g == null) return;
        if (g.curMLPDeck == null) g.deckUniversalIndex++;
        int total = g.stpTotalCards;
        var container = cardsContainerPanel ?? transform;
        for (int i = 0; i < total; i++)
        {
            var card = new Card();
            CardView.Create(card, container);
            int index = g.curMLPDeck?.cards is { } list && i < list.Count ? list[i] : i;
            if (!card.LoadCardDataAndGraphics(index)) card.view?.Release(card);
        }
        g.EvaluateTotalPointsInCards();
    }

    /// <summary>The shuffle of the round's cards; the order after it is the deck order that is sent and dealt.</summary>
    public void SortCards() => Round.curRound?.ShuffleCards();

    /// <summary>Hands the round's cards to the seats, each card bound to its holder.</summary>
    public void DistributeCardsToPlayersLogical()
    {
        try
        {
            Round.curRound!.DealCards();
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, category, "DisCards");
            AlertToast.Show("Internal system error. Exit and restart new game.", AlertToast.Duration.Large, AlertToast.Position.Middle);
            Next(Game.State.ExitNow);
        }
    }

    public void PrintAllPlayersAndCards()
    {
        var g = G;
        if (g == null || !TQLog.debugOn) return;
        var sb = new StringBuilder("PrintAllPlayersAndCards() - ");
        foreach (var p in g.players)
        {
            sb.Append("\n ").Append(p.logName);
            foreach (var c in p.cards) sb.Append(' ').Append(Suit.StringValue(c.suit)).Append('-').Append(c.gameVal);
        }
        TQLog.Debug(sb.ToString());
    }

    /// <summary>One frame of the face-up deal; returns the first Ace once it has landed, whose owner becomes the master.</summary>
    public Card? DistributeCardsToPlayersTrumpSelectionUI()
    {
        var round = Round.curRound;
        if (round == null) return null;
        Card? ace = null;
        var temp = round.distCardsTemp;
        for (int i = 0; i < temp.Count; i++)
        {
            var card = temp[i];
            bool finished = card.AnimTrumpSelectionG2();
            if (finished && card.imgVal == 1) { ace = card; break; }
            if (finished) { temp.RemoveAt(i); break; }
            if (card.imgVal == 1) break;
            if (!card.ShouldStartMovingNextCardInAnimTrumpSelectionG2Cycle()) break;
        }
        if (ace != null)
        {
            round.distCardsTemp = new List<Card>();
            round.master = ace.playerRef;
            return ace;
        }
        if (!TQAudioEffects.IsAudioEffectPlaying() && round.distCardsTemp.Count > 0 &&
            ReferenceEquals(round.distCardsTemp[0].playerRef, round.dealer?.NextPlayer))
        {
            TQAudioEffects.Play(TQAudioEffects.EffectID.CLIP_PLAYCARD_1);
        }
        return null;
    }

    /// <summary>One frame of the normal deal; sets the next state at a pause or when every card is dealt.</summary>
    public void DistributeCardsToPlayersUI()
    {
        var round = Round.curRound;
        var rules = Game.vexaSystem;
        if (round == null || rules == null) return;
        int b = DeckUtils.MaxCardsIndexForDistInCurrentCycle();
        var temp = round.distCardsTemp;
        int finishedCount = 0;
        for (int i = 0; i < b && i < temp.Count; i++)
        {
            var card = temp[i];
            if (card.AnimDistributeG2(true)) finishedCount++;
            if (!card.ShouldStartMovingNextCardInAnimDistributeG2Cycle()) break;
        }
        if (!TQAudioEffects.IsAudioEffectPlaying() && (finishedCount == 0 || b - finishedCount >= 6))
        {
            TQAudioEffects.Play(TQAudioEffects.EffectID.CLIP_PLAYCARD_1);
        }
        if (b <= 0 || finishedCount < b) return;
        for (int k = 0; k < b && temp.Count > 0; k++)
        {
            temp[0].distributeStepRound = 0;
            temp.RemoveAt(0);
        }
        int total = round.cards.Count;
        if (TQCardsSetup.gameTypePlay == GamesDatabase.GameType.TWENTY_NINE)
        {
            PlatformLog.Info("Game is 29 > TempCount " + temp.Count);
            PlatformLog.Info("Game is 29 > Total Cards " + total);
            PlatformLog.Info("Game is 29 > StopLoc " + rules.rndImpStopCards);
            if (temp.Count == total - rules.rndImpStopCards) Next(Game.State.NewBid);
        }
        else if (TQCardsSetup.gameTypePlay == GamesDatabase.GameType.HOKM && temp.Count == total - rules.rndImpStopCards)
        {
            round.trumpPlayer = round.master;
            Next(Game.State.InterTrump);
        }
        if (temp.Count == 0)
        {
            round.distCardsTemp = new List<Card>();
            bufferState = rules.bidding.bidDefines == VexaBid.BidDefination.NA || round.isBiddingComplete
                ? Game.State.NewTrick
                : Game.State.NewBid;
            Next(Game.State.Realign);
        }
    }

    /// <summary>Sorts a hand by its sort key: descending anticlockwise, ascending clockwise (a stable sort).</summary>
    public void RealignCardsForPlayerLogical(int plIndex)
    {
        var g = G;
        if (g == null || plIndex < 0 || plIndex >= g.players.Count) return;
        g.players[plIndex].SortHand();
    }

    public void RealignCardsForPlayersLogical()
    {
        for (int i = 0; i < Game.SeatCount; i++) RealignCardsForPlayerLogical(i);
    }

    public bool RealignCardsForPlayersUI(int plIndex)
    {
        var g = G;
        if (g == null || plIndex < 0 || plIndex >= g.players.Count) return true;
        bool all = true;
        foreach (var c in g.players[plIndex].cards)
        {
            if (!c.AnimDistribute(true)) all = false;
        }
        return all;
    }

    public void RealignCardsForPlayersUI()
    {
        bool all = true;
        for (int i = 0; i < Game.SeatCount; i++)
        {
            if (!RealignCardsForPlayersUI(i)) all = false;
        }
        if (!all) return;
        TQLog.Debug("RealignCardsForPlayersUI() : Finished");
        Next(bufferState);
    }

    public bool CheckCardValidityForBlink(Card? card)
    {
        var view = card?.view as CardView;
        if (view == null || !IsAlive(view)) return false;
        if (!view.gameObject.activeInHierarchy) return false;
        if (view.flashEffect1 == null)
        {
            TQAnalytics.ErrorEvnt(category, "BlinkCard Flash1NA", "");
            return false;
        }
        if (view.flashEffect2 == null)
        {
            TQAnalytics.ErrorEvnt(category, "BlinkCard Flash2NA", "");
            return false;
        }
        return true;
    }

    /// <summary>The card flash. It ends after flashMaxDuration of frame time: the time waited counts,
    /// so the flash lasts the same on every frame rate.</summary>
    public IEnumerator BlinkCard(Card card, BlinkType blnkType)
    {
        if (!CheckCardValidityForBlink(card)) yield break;
        var view = (CardView)card.view!;
        float d = 0;
        bool on = true;
        if (blnkType == BlinkType.MAGIC_2) view.flashEffect2?.SetActive(true);
        if (blnkType == BlinkType.MAGIC_1) view.flashEffect1?.SetActive(true);
        var image = view.graphic?.frontBG;
        while (true)
        {
            float wait = blnkType == BlinkType.ALPHA ? flashSpeed : 0.1f;
            if (blnkType == BlinkType.ALPHA && image != null) image.color = on ? new Color(0.4f, 0.4f, 0.4f, 1) : new Color(1, 1, 1, 1);
            yield return new WaitForSeconds(wait);
            d += wait;
            if (d > flashMaxDuration) break;
            on = !on;
        }
        if (blnkType == BlinkType.ALPHA && image != null) image.color = new Color(1, 1, 1, 1);
        if (CheckCardValidityForBlink(card))
        {
            if (blnkType == BlinkType.MAGIC_2) view.flashEffect2?.SetActive(false);
            if (blnkType == BlinkType.MAGIC_1) view.flashEffect1?.SetActive(false);
        }
        yield return null;
    }
}
