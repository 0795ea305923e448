using System.Text.Json.Nodes;

namespace CardTable;

/// <summary>The writes of a table's feed entries with their bookkeeping, and the public listing's upkeep.</summary>
public static partial class TQFireGame
{
    /// <summary>
    /// Writes one feed entry in one multi-path update with the table's bookkeeping: the listing's round and trick
    /// counters when play has just reached a new round or trick, the last-active times of the table, its listing
    /// and the sender. The entry is kept in the local record at once. Returns the queue, or none.
    /// </summary>
    public static TQFireQueue? SendInGameAction(string? key, TablesPvt.FeedPost post, bool reliable)
    {
        try
        {
            MovePubRoomToAppropriateLocation();
            if (string.IsNullOrEmpty(TablesPvt.curTableID))
            {
                TQAnalytics.Event(category, "InGamAct", "NoTab");
                return null;
            }
            var db = LFireDb.database;
            var me = LFireUtils.fireUserID;
            if (db == null || !LFireUtils.IsValidKey(me)) return null;
            key ??= db.NewPushKey();
            post.postKey = key;
            post.Seal(me!);
            var type = post.baseData.fi;
            var game = Game.curGame;
            var record = TablesPvt.curTablePvtData;
            var update = new Dictionary<string, JsonNode?>
            {
                [TablesPvt.curGameDbFeedPath + "/" + key] = post.fireDic(),
            };
            bool chatAtFullTable = type == FeedEntryType.Jabs && (record?.oa.Count ?? 0) >= 4;
            bool listing = TablesPub.curTablePubData != null;
            bool listingWritten = false;
            if (listing && !chatAtFullTable && game != null)
            {
                if (Round.curRound?.tricks.Count == 1)
                {
                    update[TablesPub.curGameDbPubPath + "/" + DbKey.digRound] = game.rounds.Count;
                    listingWritten = true;
                }
                if (Trick.curTrick?.playedCards.Count == 1)
                {
                    update[TablesPub.curGameDbPubPath + "/" + DbKey.digAction] = Round.curRound?.tricks.Count ?? 0;
                    listingWritten = true;
                }
            }
            bool activity = type is not (FeedEntryType.OwlData or FeedEntryType.Jabs or FeedEntryType.GameStart);
            if (activity) TablesPvt.InsertTableLastActivePvt(update);
            // every write into a listing carries its time, so the clean-up and the lobby can order it
            if (listing && (activity || listingWritten)) TablesPub.InsertTableLastActivePub(update);
            UsersPub.InsertUserLastActive(update);
            if (record != null) record.fm[key] = post;
            entryTrace?.Invoke("sent", key, game?.rounds.Count ?? 0);
            var queue = new TQFireQueue("SendAction: " + type) { isReliable = reliable };
            queue.Add(new TQFireMsg("Default", update));
            return TQFireService.AddQueue(queue);
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, "SendAction", "Start");
            return null;
        }
    }

    private static TQFireQueue? Send<T>(FeedEntryType type, T record, string key, bool reliable) =>
        SendInGameAction(key, TablesPvt.FeedPost.NewInsatnce(type, FeedJson.Write(record)), reliable);

    private static int LocalSeat => Game.curGame?.localPlayer?.index ?? -1;

    /// <summary>The player information of a seat, sent once the player sits there.</summary>
    public static TQFireQueue? sendOwlJoined(int seat)
    {
        try
        {
            var record = new OwlFeedModel
            {
                nf = LFireUtils.socialUserFirstName ?? TQPlayerAuth.plName(),
                ub = LFireUtils.socialUserID,
                uf = LFireUtils.fireUserID,
                po = seat,
            };
            return Send(FeedEntryType.OwlData, record, DbKey.PlrInfoKey(seat), true);
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, "SendOwl", "Join");
            return null;
        }
    }

    public static TQFireQueue? sendMoveMade(int round, int trick, int suit, int gameVal, int seat, bool forBot) =>
        Send(FeedEntryType.MoveMade, new MoveFeedModel { rd = round, tk = trick, st = suit, gv = gameVal },
            DbKey.partyMove(round, trick, seat, forBot), true);

    public static TQFireQueue? sendJab(string text)
    {
        int seat = LocalSeat;
        if (seat < 0) return null;
        return Send(FeedEntryType.Jabs, new ChatFeedModel { ms = text }, DbKey.chatKey(seat), false);
    }

    public static TQFireQueue? sendNewRound(string cards, int round, int dealer, int master, int deckIndex)
    {
        int seat = LocalSeat;
        if (seat < 0) return null;
        return Send(FeedEntryType.RoundNew, new DeckFeedModel { rd = round, cs = cards, dr = dealer, mr = master, di = deckIndex },
            DbKey.recipeIngreds(round, seat), true);
    }

    public static TQFireQueue? sendTrump(int round, int trump, int seat, bool forBot) =>
        Send(FeedEntryType.RecipModifier, new TrumpFeedModel { tp = trump, rd = round }, DbKey.recipeModifier(round, seat, forBot), true);

    public static TQFireQueue? sendBid(int round, int seat, int bid, int bidCount, bool blind, int deckIndex, bool forBot) =>
        Send(FeedEntryType.Bid, new BidFeedModel { pr = seat, rd = round, bd = bid, ib = blind, bc = bidCount, di = deckIndex },
            DbKey.bid(seat, bidCount, forBot), true);

    /// <summary>The round summary: the JSON text becomes the action record unchanged.</summary>
    public static TQFireQueue? sendRoundSummary(int round, string summaryJson)
    {
        int seat = LocalSeat;
        if (seat < 0) return null;
        var post = TablesPvt.FeedPost.NewInsatnce(FeedEntryType.RoundSummary, summaryJson);
        return SendInGameAction(DbKey.recipeSummary(round, seat, false), post, true);
    }

    public static TQFireQueue? SendGameStart()
    {
        int seat = LocalSeat;
        if (seat < 0) return null;
        return Send(FeedEntryType.GameStart, new GameStartFeedModel(), DbKey.gameStart(seat), false);
    }

    // --- listing upkeep ---

    /// <summary>The waiting room's beat: the table's and its listing's last-active times.</summary>
    public static TQFireQueue SendGameAlive()
    {
        var update = new Dictionary<string, JsonNode?>();
        var queue = new TQFireQueue("SendGameAlive");
        try
        {
            if (!string.IsNullOrEmpty(TablesPvt.curTableID))
            {
                TablesPvt.InsertTableLastActivePvt(update);
                if (TablesPub.curTablePubData != null) TablesPub.InsertTableLastActivePub(update);
            }
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, category, "GameAlive");
        }
        queue.Add(new TQFireMsg("Default", update));
        return update.Count == 0 ? queue : TQFireService.AddQueue(queue);
    }

    /// <summary>Writes one bench of the listing: the seat's name when its player has fully joined, else none.</summary>
    public static void SendUpdatedPlayersPubList(int seat, bool updateTimes)
    {
        try
        {
            var game = Game.curGame;
            var pub = TablesPub.curTablePubData;
            if (game == null || pub == null || Game.gameMode == Game.GameMode.LOCAL || game.markedGameOver || game.players.Count == 0) return;
            if (seat < 0 || seat >= game.players.Count) return;
            var player = game.players[seat];
            var bench = pub.bz.PlayerAt(seat);
            if (bench != null) bench.nf = player.FullyJoined() ? player.name : null;
            var update = new Dictionary<string, JsonNode?>();
            // the listing's time goes with every write into it
            TablesPub.InsertTableLastActivePub(update);
            if (updateTimes) TablesPvt.InsertTableLastActivePvt(update);
            update[TablesPub.curGameDbPlayerPath(seat)] = bench?.fireDic();
            TQFireService.AddQueue(new TQFireQueue("PlrPubListUpd").Add(new TQFireMsg("Default", update)));
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, category, "PlrPubListUpd");
        }
    }

    /// <summary>Writes all four benches of the listing.</summary>
    public static void SendFullPlayersUpdate()
    {
        try
        {
            var pub = TablesPub.curTablePubData;
            if (pub == null || string.IsNullOrEmpty(TablesPvt.curTableID)) return;
            var update = new Dictionary<string, JsonNode?>();
            TablesPvt.InsertTableLastActivePvt(update);
            TablesPub.InsertTableLastActivePub(update);
            update[TablesPub.curGameDbPlayersPath] = pub.bz.fireBzDic();
            TQFireService.AddQueue(new TQFireQueue("FullPlrsUpd").Add(new TQFireMsg("Default", update)));
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, category, "FullPlrsUpd");
        }
    }

    /// <summary>Where the listing belongs: FULL with no computer seat, IN_PROGRESS once play has begun, else NEW.</summary>
    public static LFirePubLocation ShouldBePubTableLocation()
    {
        var game = Game.curGame;
        if (game == null) return LFirePubLocation.NEW;
        bool anyBot = false;
        foreach (var p in game.players)
        {
            if (string.IsNullOrEmpty(p.playID)) anyBot = true;
        }
        if (!anyBot && game.players.Count > 0) return LFirePubLocation.FULL;
        if (game.rounds.Count > 0 || Game.gameIsInProgress || game.queueDeck.Count > 0) return LFirePubLocation.IN_PROGRESS;
        return LFirePubLocation.NEW;
    }

    /// <summary>Moves the listing where it belongs (the host writes; the others follow).</summary>
    public static void MovePubRoomToAppropriateLocation()
    {
        if (Game.gameMode == Game.GameMode.LOCAL || TablesPub.curTablePubData == null) return;
        var location = ShouldBePubTableLocation();
        if (location != TablesPub.curPubDesiredLocation) TablesPub.curPubDesiredLocation = location;
        TablesPub.MovePubRoomTable(location);
    }
}
