using System.Globalization;

namespace CardTable;

/// <summary>
/// The doorway between the table and online play. The table's sends hand each decision of this device to the
/// table protocol and return the write queue to poll (none offline, and none while a received action is being
/// replayed, so a replayed action is never sent again). The protocol's receives turn each decoded feed entry into
/// a record queued on the current game, where the table's waiting states take it.
/// </summary>
public static partial class TQMultiMsging
{
    public const string category = "MPMG";

    /// <summary>The longest chat line shown or sent, in characters.</summary>
    public const int ChatLimit = AlertChat.MaxChars;

    private static bool Online => Game.gameMode == Game.GameMode.FirePlay;

    private static bool Replaying => Game.curGame?.isExecQueuedMsg ?? false;

    private static int RoundCount => Game.curGame?.rounds.Count ?? 0;

    private static void EndQuickView() => OnlineTable.table?.HideQuickSetupMode();

    // --- sends ---

    /// <summary>The deck of the current round as dealt here, with its dealer, master and deck number.</summary>
    public static TQFireQueue? SendDeckNewRound(int rndIndex)
    {
        EndQuickView();
        var g = Game.curGame;
        var round = Round.curRound;
        if (Replaying || !Online || g == null || round == null) return null;
        var indexes = new List<int>(round.cards.Count);
        foreach (var c in round.cards) indexes.Add(c.cleanDeckIndex);
        int dealer = round.dealer?.index ?? -1;
        int master = round.master?.index ?? -1;
        return TQFireGame.sendNewRound(DeckFeedModel.CardsText(indexes), rndIndex, dealer, master, g.deckUniversalIndex);
    }

    /// <summary>The face-up deal of the first round that finds the first master travels as a deck too.</summary>
    public static TQFireQueue? SendDeckRulerSelection(int rndIndex) => SendDeckNewRound(rndIndex);

    /// <summary>The round's results by seat and team, as the host closes the round.</summary>
    public static TQFireQueue? SendSummary()
    {
        EndQuickView();
        var g = Game.curGame;
        var round = Round.curRound;
        if (Replaying || !Online || g == null || round == null) return null;
        var model = BuildSummary(g, round);
        return TQFireGame.sendRoundSummary(g.rounds.Count, FeedJson.Write(model));
    }

    /// <summary>
    /// The round's results keyed by seat index (p1 is seat A), so that every device, whichever seat it shows at
    /// the bottom, reads each seat's own results.
    /// </summary>
    public static RndSumFeedModel BuildSummary(Game g, Round round)
    {
        var model = new RndSumFeedModel { rd = g.rounds.Count };
        var seats = new PlrTeamSumFeedModel?[4];
        var teams = new PlrTeamSumFeedModel?[4];
        for (int i = 0; i < g.players.Count && i < 4; i++) seats[i] = round.plrStats(g.players[i])?.GenerateFeedModel();
        for (int i = 0; i < g.teams.Count && i < 4; i++) teams[i] = round.TeamStats(g.teams[i])?.GenerateFeedModel();
        (model.p1, model.p2, model.p3, model.p4) = (seats[0], seats[1], seats[2], seats[3]);
        (model.t1, model.t2, model.t3, model.t4) = (teams[0], teams[1], teams[2], teams[3]);
        return model;
    }

    public static TQFireQueue? SendMove(Card card)
    {
        EndQuickView();
        var owner = card.playerRef;
        if (Replaying || !Online || owner == null) return null;
        return TQFireGame.sendMoveMade(RoundCount, Round.curRound?.tricks.Count ?? 0, (int)card.suit, card.gameVal, owner.index, owner.isBot);
    }

    public static TQFireQueue? SendBid()
    {
        EndQuickView();
        var g = Game.curGame;
        var bidder = g?.biddingPlayer;
        var stats = bidder?.bidCurRound;
        if (Replaying || !Online || g == null || bidder == null || stats == null) return null;
        return TQFireGame.sendBid(RoundCount, bidder.index, stats.bidNum, Round.curRound?.bidCount ?? 0, stats.isBidBlind,
            g.deckUniversalIndex, bidder.isBot);
    }

    public static TQFireQueue? SendTrump(Player? trumpSelector)
    {
        if (Replaying || !Online || trumpSelector == null) return null;
        var trump = Round.curRound?.trump ?? Suit.Color.None;
        return TQFireGame.sendTrump(RoundCount, (int)trump, trumpSelector.index, trumpSelector.isBot);
    }

    /// <summary>Sends a chat line of the local seat, cut to <see cref="ChatLimit"/> characters.</summary>
    public static TQFireQueue? SendChat(string text)
    {
        if (!Online || Game.curGame == null) return null;
        try
        {
            var line = AlertChat.CutToLimit(text ?? "", ChatLimit);
            return chatWriter != null ? chatWriter(line) : TQFireGame.sendJab(line);
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, category, "SendChat");
            return null;
        }
    }

    public static TQFireQueue? SendStartGame() => Online ? TQFireGame.SendGameStart() : null;

    /// <summary>The waiting room's last-active beat, while the game has not started.</summary>
    public static TQFireQueue? SendGameBeat()
    {
        if (!Online || Game.gameIsInProgress) return null;
        TQLog.Debug("SendGameBeat()");
        TQFireGame.SendGameAlive();
        return null;
    }

    /// <summary>Seats are given through the join request; a seat choice sends nothing.</summary>
    public static TQFireQueue? SendPosition(int position, double selTime, Action<string?>? callback) =>
        Online ? TQFireGame.takePosition(position, callback) : null;

    public static TQFireQueue? SendWelcome() => null;

    /// <summary>Leaves the online table; the other people's seats become computer seats and the local player is
    /// the host of what is now a local game.</summary>
    public static void LeaveRoom(PlayerLeaveMethod leaveMethod)
    {
        if (Online) TQFireGame.LeaveTable(leaveMethod);
        var g = Game.curGame;
        if (g == null || g.players.Count == 0) return;
        foreach (var p in g.players)
        {
            if (!ReferenceEquals(p, g.localPlayer) && !string.IsNullOrEmpty(p.playID)) p.RestoreBot(false);
        }
        g.hostPlayer = g.localPlayer;
    }

    /// <summary>Online, the host takes the player off the table; in any other mode nothing happens.</summary>
    public static void KickPlayer(Player player)
    {
        if (!Online || string.IsNullOrEmpty(player.playID)) return;
        TQFireGame.SendOwlLeft(player.playID, PlayerLeaveMethod.Kicking);
    }

    // --- receives ---

    public static void RecievedMove(int round, int trick, int suit, int gameVal)
    {
        var g = Game.curGame;
        if (g == null) return;
        g.queueCards.Add(new MLPCard { suit = suit, gameVal = gameVal, trick = trick, round = round });
        if (TQDebugSetup.mainLog)
        {
            PlatformLog.Info("MLPCard: Added: " + Suit.StringValue((Suit.Color)suit) + "-" + N(gameVal) + " Rounds: " + N(round) + " Trick: " + N(trick));
        }
    }

    public static void RecievedBid(int round, int plrIndex, int bidNum, int bidCount, bool isBlind, int deckIndex)
    {
        var g = Game.curGame;
        if (g == null) return;
        TQLog.Debug("MLPBid: Added: " + N(plrIndex) + " Rounds: " + N(round) + " Bid: " + N(bidNum) + " BidCount: " + N(bidCount)
            + " BlindBid: " + isBlind + " DeckIndex: " + N(deckIndex));
        g.queueBids.Add(new MLPBid { round = round, playerIndex = plrIndex, bid = bidNum, bidCount = bidCount, isBlindBid = isBlind, deckIndex = deckIndex });
    }

    public static void RecievedTrump(int round, int suit)
    {
        Game.curGame?.queueTrumpSelection.Add(new MLPTrump { round = round, suit = suit });
    }

    public static void RecievedDeck(List<int> deck, int round, int dealerIndex, int masterIndex, int deckIndex)
    {
        var g = Game.curGame;
        if (g == null) return;
        TQLog.Debug("queueDeck(): Round:" + N(round) + " Deck:" + N(deck.Count) + " deckIndex:" + N(deckIndex));
        TQLog.Debug("MLPDeck Added> Round: " + N(round) + " | DeckIndex: " + N(deckIndex));
        g.queueDeck.Add(new MLPDeck { cards = deck, round = round, dealerIndex = dealerIndex, masterIndex = masterIndex, deckIndex = deckIndex });
    }

    public static void RecievedSummary(RndSumFeedModel sumData)
    {
        if (!Online) return;
        Game.curGame?.queueRoundSummary.Add(sumData);
    }

    /// <summary>Writes a past round's results into the current round at once (a joiner replaying a table):
    /// seat i's results go to the seat with list index i.</summary>
    public static void LoadSummary(RndSumFeedModel sumData)
    {
        if (!Online) return;
        var g = Game.curGame;
        var round = Round.curRound;
        if (g == null || round == null) return;
        PlrTeamSumFeedModel?[] seats = { sumData.p1, sumData.p2, sumData.p3, sumData.p4 };
        for (int i = 0; i < seats.Length; i++)
        {
            if (seats[i] is { } s && g.players.Count > i) round.plrStats(g.players[i])?.LoadFeedModel(s);
        }
        PlrTeamSumFeedModel?[] teams = { sumData.t1, sumData.t2, sumData.t3, sumData.t4 };
        for (int i = 0; i < teams.Length; i++)
        {
            if (teams[i] is { } t && g.teams.Count > i) round.TeamStats(g.teams[i])?.LoadFeedModel(t);
        }
        round.isRoundOver = true;
    }

    /// <summary>The host started the game from its waiting room.</summary>
    public static void RecievedGameStart() => OnlineTable.table?.GameStartRecieved();

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);
}
