/*
 * Represents a seat and the actions taken on it while a game is played. CreatePlayers builds the
 * seats or empties them again, TakeCard fills a hand as Round.DealCards hands cards out, and
 * MoveMadeFinal carries a played card from the hand into the seat's, the round's and the trick's
 * lists. Score, bid and strategy members read the newest entry of plRoundStats, which
 * Round.NewRound appends for each seat. Game.curGame, Round.curRound and Game.vexaSystem are
 * shared state read on each call, so the same seat answers differently once another game or round
 * becomes current.
 */
using System.Globalization;

namespace CardTable;

/// <summary>One seat: the hand, played, legal and captured cards, per-round statistics, online identity and
/// the computer player's aim.</summary>
public sealed partial class Player
{
    /// <summary>List index + 1; fixes the order of play.</summary>
    public enum Identity
    {
        UNKNOWN = 0,
        PL1 = 1,
        PL2 = 2,
        PL3 = 3,
        PL4 = 4,
    }

    /// <summary>
    /// Set by UpdateCurrentStrategy, which leaves the earlier aim in place when there are no rules,
    /// no round record or no matching case.
    /// </summary>
    public VexaStrategy.PlayerMove primStrategy = VexaStrategy.PlayerMove.EARN_HANDS;
    public VexaStrategy.PlayerMove secStrategy = VexaStrategy.PlayerMove.EARN_HANDS;
    public int lastReliableMsgTime;
    /// <summary>
    /// Outside LOCAL mode a non-empty value is what makes the seat human; RestoreBot sets it to
    /// null to hand the seat back to the computer.
    /// </summary>
    public string? playID;
    public string? socialID;
    public string? googlePicUrl;
    public double mlpPositionSelectTime;
    public int index;
    public string name;
    public int id;
    public bool mlpPosition;
    /// <summary>
    /// Must be true, along with a playID, before a seat other than the local player's counts as
    /// fully joined.
    /// </summary>
    public bool mlpInfo;
    public float joinTimeKickTracker;
    public Team team;
    // Sized for a whole hand (and a deck's point cards), so that no deal has to grow them.
    public List<Card> cards = new(13);
    public List<Card> playedCards = new(13);
    public List<Card> playableCards = new(13);
    public List<Card> wonPointCards = new(16);
    /// <summary>
    /// Runs parallel to the game's rounds: Round.plrStats reads entry i for round i. Adding or
    /// removing an entry without its round would make every later round read the wrong record.
    /// </summary>
    public List<RoundStats> plRoundStats = [];
    /// <summary>
    /// Neighbours are found through this value and not through the place in the list, so reseating
    /// changes the order of play by changing it.
    /// </summary>
    public Identity identity;

    public Player(int index, Team team)
    {
        this.index = index;
        this.team = team;
        identity = (Identity)(index + 1);
        name = "Player " + (index + 1).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Creates the seats of the current game, or clears them when they exist.</summary>
    public static void CreatePlayers()
    {
        RulesLog.Debug("CreatePlayers()");
        var game = Game.curGame;
        if (game == null) return;
        // A second call keeps the same Player objects, with their names, teams and online
        // identity. NewRound matches no case in ClearData's switch, so the round statistics
        // survive too.
        if (game.players.Count > 0)
        {
            RulesLog.Debug("CreatePlayers(): Game already has players. Just clean the data");
            foreach (var p in game.players) p.ClearData(GameScreenClearType.NewRound);
            return;
        }
        RulesLog.Debug("CreatePlayers(): Creating players for first time");
        int count = GamesDatabase.PlayersCount;
        for (int i = 0; i < count; i++)
        {
            if (RulesLog.debugOn) RulesLog.Debug("Creating Player: " + i.ToString(CultureInfo.InvariantCulture));
            // A seat index without a team gets a team of its own, so that a seat always has one to
            // sum over.
            var team = Team.teamForPlayerIndex(i) ?? new Team { name = "Team " + (i + 1).ToString(CultureInfo.InvariantCulture), index = i };
            var player = new Player(i, team);
            game.players.Add(player);
            // The name is read after the seat has joined the list, because defaultName numbers a
            // seat by its place there.
            player.name = player.defaultName;
            team.players.Add(player);
            player.plRoundStats = [];
            player.ClearData(GameScreenClearType.NewRound);
        }
        game.roundRecords.ReserveFor(game);
        // The first seat becomes local only when nobody has been chosen yet. The host falls back
        // to the local player, so this line has to come before the next.
        if (game.localPlayer == null && game.players.Count > 0) game.localPlayer = game.players[0];
        if (game.hostPlayer == null) game.hostPlayer = game.localPlayer;
    }

    /// <summary>
    /// Empties the hand and the other card lists for any kind, without touching the cards
    /// themselves, and resets the computer player's memory. Only ReDeal and Full go on to change
    /// the statistics; a NewRound record is appended by Round.NewRound instead.
    /// </summary>
    public void ClearData(GameScreenClearType kind)
    {
        cards.Clear();
        playedCards.Clear();
        playableCards.Clear();
        wonPointCards.Clear();
        OnClearAiData();
        switch (kind)
        {
            case GameScreenClearType.ReDeal:
                // The repeated deal replaces the last record, so the count still matches the
                // rounds: 3 records drop to 2 and return to 3. With no record yet, one is simply
                // added.
                if (plRoundStats.Count > 0) plRoundStats.RemoveAt(plRoundStats.Count - 1);
                plRoundStats.Add(Game.curGame?.NewRoundStats() ?? new RoundStats());
                RulesLog.Debug("New RoundStats created");
                break;
            case GameScreenClearType.Full:
                plRoundStats = [];
                RestoreBot(false);
                mlpPosition = false;
                mlpInfo = false;
                break;
        }
    }

    /// <summary>Gives the computer player a fresh memory of the round (the memory lives with the computer players).</summary>
    partial void OnClearAiData();

    /// <summary>A card joins the hand; the computer player's view of the hand follows.</summary>
    partial void OnCardTaken(Card card);

    /// <summary>A card has left the hand.</summary>
    partial void OnCardGiven(Card card);

    /// <summary>Puts the card in this seat's hand and makes the seat its holder.</summary>
    public void TakeCard(Card card)
    {
        // The holder stays set after the card is played, which is how
        // Round.DeclareTrumpByFirstOffSuit learns who declared trump.
        card.playerRef = this;
        cards.Add(card);
        OnCardTaken(card);
    }

    /// <summary>
    /// In LOCAL mode only the local player's seat is human, whatever its playID. In other modes the
    /// playID decides, for the local seat as well, and an empty string counts as none.
    /// </summary>
    public bool isHuman
    {
        get
        {
            if (Game.gameMode != Game.GameMode.LOCAL) return !string.IsNullOrEmpty(playID);
            return Game.curGame != null && ReferenceEquals(Game.curGame.localPlayer, this);
        }
    }

    public bool isBot => !isHuman;

    /// <summary>
    /// The local player's seat counts as joined at once, without a playID. Unlike isHuman, this
    /// does not look at the game mode.
    /// </summary>
    public bool FullyJoined()
    {
        if (Game.curGame != null && ReferenceEquals(Game.curGame.localPlayer, this)) return true;
        return !string.IsNullOrEmpty(playID) && mlpInfo;
    }

    /// <summary>Turns the seat back into a computer seat.</summary>
    public void RestoreBot(bool refreshNames)
    {
        // Clears the online identity but not the cards or statistics, so the computer can carry on
        // with the hand in the middle of a round. In LOCAL mode the local player's seat stays
        // human, since isHuman does not read playID there.
        mlpPosition = false;
        mlpInfo = false;
        name = defaultName;
        joinTimeKickTracker = 0;
        socialID = null;
        googlePicUrl = null;
        playID = null;
        if (refreshNames) Game.table?.UpdatePlayerNamesDisplay();
    }

    /// <summary>
    /// Only asks the table to act and changes nothing in the seat itself. For a computer seat the
    /// table shows a message if showError is set; without a table nothing happens.
    /// </summary>
    public void KickOut(bool showError)
    {
        if (isHuman) Game.table?.KickPlayer(this);
        else if (showError) Game.table?.ShowPlayerNotRemovable();
    }

    /// <summary>(index + seat offset) wrapped into 0 to 3; 0 for the local player.</summary>
    public int positionIndex
    {
        get
        {
            // Only a negative sum is wrapped: index 1 with offset -2 gives -1, which becomes 3.
            // The result is within 0 to 3 as long as index plus offset lies between -4 and 3.
            int pos = index + (Game.curGame?.plPosOffset ?? 0);
            if (pos < 0) pos += 4;
            return pos;
        }
    }

    public int realPosition => positionIndex;

    /// <summary>Screen seat: 0 bottom, 1 right, 2 top, 3 left; 1 and 3 swap when play runs WITH_CLOCK.</summary>
    public int uiPosition
    {
        get
        {
            int pos = positionIndex;
            // Only the side seats swap; bottom and top mirror onto themselves. Position 1 is thus
            // drawn on the left under WITH_CLOCK and on the right otherwise.
            if (Game.playDirection == VexaEnums.PlayDirn.WITH_CLOCK)
            {
                if (pos == 1) return 3;
                if (pos == 3) return 1;
            }
            return pos;
        }
    }

    public int positionPlayDrnIndex => uiPosition;

    public Player? NextPlayer => FindByIdentity(PlayerUtils.NextPlayer(identity));

    public Player? PrevPlayer => FindByIdentity(PlayerUtils.PrevPlayer(identity));

    private static Player? FindByIdentity(Identity id)
    {
        var players = Game.curGame?.players;
        // UNKNOWN is 0 and would give place -1 below, so it has to be turned away first.
        if (players == null || id == Identity.UNKNOWN) return null;
        // Seats keep the identity of their place in the list unless they were reseated.
        int at = (int)id - 1;
        // Tries the usual place first, PL3 at place 2 for example. A reseated or missing seat
        // fails this test and is looked for in the whole list.
        if (at < players.Count && players[at].identity == id) return players[at];
        for (int i = 0; i < players.Count; i++)
        {
            if (players[i].identity == id) return players[i];
        }
        return null;
    }

    /// <summary>In a partnership game the seat across the table; otherwise none.</summary>
    public Player? PartnerPlayer => GamesDatabase.isPartnerGame() ? PrevPlayer?.PrevPlayer : null;

    /// <summary>
    /// The cached answer of OpponentPlayers. The three fields after it record the game, partner and
    /// seat count it was built for; a count of -1 stands for no game.
    /// </summary>
    private readonly List<Player> opponents = [];
    private Game? opponentsGame;
    private Player? opponentsPartner;
    private int opponentsSeats = -1;

    /// <summary>The other seats but the partner, in seat order. The list is the seat's own, refreshed when the
    /// game or its seats change: read it, do not change it.</summary>
    public List<Player> OpponentPlayers
    {
        get
        {
            var game = Game.curGame;
            var players = game?.players;
            var partner = PartnerPlayer;
            int seats = players?.Count ?? -1;
            // Rebuilds only when something changed. Comparing game, partner and count is cheap but
            // misses a seat swapped for another at the same count, which OpponentsStillSeated
            // catches.
            if (ReferenceEquals(game, opponentsGame) && ReferenceEquals(partner, opponentsPartner) && seats == opponentsSeats
                && (players == null || OpponentsStillSeated(players))) return opponents;
            // The same list object is emptied and refilled, so a reference taken earlier shows the
            // new opponents, and a refresh while someone enumerates it makes that enumeration
            // throw.
            opponents.Clear();
            opponentsGame = game;
            opponentsPartner = partner;
            opponentsSeats = seats;
            if (players == null) return opponents;
            // Without a partnership the partner is null and matches no seat, so a table of four
            // leaves three opponents instead of two.
            foreach (var p in players)
                if (!ReferenceEquals(p, this) && !ReferenceEquals(p, partner)) opponents.Add(p);
            return opponents;
        }
    }

    /// <summary>
    /// Walks the seats in order, skipping this one and the partner, and expects the cached
    /// opponents in the same sequence. The final count comparison rejects a cache with entries left
    /// over.
    /// </summary>
    private bool OpponentsStillSeated(List<Player> players)
    {
        int k = 0;
        foreach (var p in players)
        {
            if (ReferenceEquals(p, this) || ReferenceEquals(p, opponentsPartner)) continue;
            if (k >= opponents.Count || !ReferenceEquals(opponents[k], p)) return false;
            k++;
        }
        return k == opponents.Count;
    }

    /// <summary>The current round's statistics, or none.</summary>
    public RoundStats? bidCurRound => plRoundStats.Count > 0 ? plRoundStats[^1] : null;

    /// <summary>
    /// Numbered by table position and not by identity: the seat with identity PL3 and an offset of
    /// -2 is logged as PL1.
    /// </summary>
    public string logName => "PL" + (positionIndex + 1).ToString(CultureInfo.InvariantCulture);

    public string defaultName
    {
        get
        {
            // The place in the current game's list wins over index; index serves only when there
            // is no game or the seat is not in it.
            int i = Game.curGame?.players.IndexOf(this) ?? -1;
            if (i < 0) i = index;
            return "Player " + (i + 1).ToString(CultureInfo.InvariantCulture);
        }
    }

    public void UpdateNameToDefault() => name = defaultName;

    /// <summary>Plays a card of this seat's hand into the current trick and keeps the trick's winning card.
    /// Refused, with nothing changed, when the seat does not hold the card or no trick is being played.</summary>
    public bool MoveMadeFinal(Card card)
    {
        var round = Round.curRound;
        var trick = Trick.curTrick;
        // The place is looked up before anything is modified, so a refusal leaves all lists
        // untouched. Whether the card is a legal move is not tested here; IsValidHumanMove answers
        // that.
        int at = card == null ? -1 : IndexInHand(card);
        if (card == null || round == null || trick == null || at < 0)
        {
            RulesLog.ErrorEvnt("Player", "MoveMadeFinal", "Card not in hand of " + logName + ": " + (card?.ToString() ?? "none"));
            return false;
        }
        bool log = RulesLog.debugOn;
        if (log) RulesLog.Debug("MoveMadeFinal: " + playedCards.Count.ToString(CultureInfo.InvariantCulture));
        // From here the card leaves the round's unplayed cards and the hand and joins the played
        // list of each. RemoveUnplayed also keeps the round's per-suit counts in step, so the card
        // must not be taken out of round.cards directly.
        round.playedCards.Add(card);
        round.RemoveUnplayed(card);
        playedCards.Add(card);
        // The index found above is still right because nothing has changed the hand since.
        // Removing by place keeps the remaining cards in their sorted order.
        cards.RemoveAt(at);
        OnCardGiven(card);
        trick.playedCards.Add(card);
        trick.ApplyWinnerRule(card, round.trump);
        if (log)
        {
            RulesLog.Debug("Trick " + round.tricks.Count.ToString(CultureInfo.InvariantCulture) + ": Player " + (index + 1).ToString(CultureInfo.InvariantCulture)
                + ":" + card.suit + "-" + card.gameVal.ToString(CultureInfo.InvariantCulture));
        }
        return true;
    }

    /// <summary>
    /// Matches the object itself, so another Card object with the same suit and value is not
    /// accepted as the held card.
    /// </summary>
    private int IndexInHand(Card card)
    {
        var hand = cards;
        for (int i = 0; i < hand.Count; i++)
        {
            if (ReferenceEquals(hand[i], card)) return i;
        }
        return -1;
    }

    /// <summary>Sorts the hand by its sort key, stably: ascending when play runs clockwise, else descending.</summary>
    public void SortHand() => SortHand(cards.Count);

    /// <summary>Sorts the first <paramref name="count"/> cards of the hand as <see cref="SortHand()"/> sorts the
    /// whole hand; the cards after them keep their places.</summary>
    public void SortHand(int count)
    {
        // An insertion sort, done in place. A count above the hand's size is cut to it, and a
        // count of 0 or 1 changes nothing; Round.DealCards passes the size of the opening packet.
        bool ascending = Game.playDirection == VexaEnums.PlayDirn.WITH_CLOCK;
        var hand = cards;
        int n = Math.Min(count, hand.Count);
        for (int i = 1; i < n; i++)
        {
            var c = hand[i];
            int j = i - 1;
            // The strict comparison stops at equal keys, which keeps the sort stable. Ascending,
            // keys 5, 2, 9 become 2, 5, 9: the 5 shifts right, then the 2 drops into its place.
            while (j >= 0 && (ascending ? hand[j].posVal > c.posVal : hand[j].posVal < c.posVal))
            {
                hand[j + 1] = hand[j];
                j--;
            }
            hand[j + 1] = c;
        }
    }

    public static void BuildPlayersStrategy()
    {
        var players = Game.curGame?.players;
        if (players == null) return;
        foreach (var p in players) p.UpdateCurrentStrategy();
    }

    /// <summary>
    /// Takes a snapshot of the bid and of what was won so far, so it has to run again after either
    /// changes for the aim to follow.
    /// </summary>
    public void UpdateCurrentStrategy()
    {
        var rules = Game.vexaSystem;
        var stats = bidCurRound;
        if (rules == null || stats == null) return;
        var bid = rules.bidding;
        if (rules.primObjective == VexaEnums.PrimaryObjective.HANDS)
        {
            // A seat that bid 0 avoids tricks only while it has none. After the first trick
            // handsNum is 1, the bid is lost and the aim turns to EARN_HANDS; a negative bidNum
            // never selects LOOSE_HANDS.
            primStrategy = bid.bidDefines == VexaBid.BidDefination.HANDS && bid.isZeroBidSuckerGame && stats.bidNum == 0 && stats.handsNum < 1
                ? VexaStrategy.PlayerMove.LOOSE_HANDS
                : VexaStrategy.PlayerMove.EARN_HANDS;
            return;
        }
        if (rules.primObjective != VexaEnums.PrimaryObjective.POINTS) return;
        switch (bid.bidDefines)
        {
            case VexaBid.BidDefination.POINTS:
                // The same turn as for tricks, counted in scrapPoints: the first point taken ends
                // the attempt to keep a zero bid.
                primStrategy = bid.isZeroBidSuckerGame && stats.bidNum == 0 && stats.scrapPoints < 1
                    ? VexaStrategy.PlayerMove.LOOSE_POINTS
                    : VexaStrategy.PlayerMove.EARN_POINTS;
                break;
            case VexaBid.BidDefination.HANDS:
                primStrategy = VexaStrategy.PlayerMove.EARN_POINTS;
                break;
            default:
                if (!rules.basicObjective.objs.Contains(VexaEnums.RoundObjectives.AVOID_POINTS))
                    primStrategy = VexaStrategy.PlayerMove.LOOSE_POINTS;
                else if (rules.kotObjective.kotIs == VexaKotObjective.KotCondition.ALL_POINTS)
                    primStrategy = VexaStrategy.PlayerMove.EARN_POINTS;
                break;
        }
    }

    /// <summary>Tricks of the current round won by this seat alone.</summary>
    public int WonHandsJustMe
    {
        get
        {
            // Counted from the tricks themselves and not from handsNum, so a trick without a
            // winner yet counts for nobody.
            var round = Round.curRound;
            if (round == null) return 0;
            int n = 0;
            foreach (var t in round.tricks)
                if (ReferenceEquals(t.wonPlayer, this)) n++;
            return n;
        }
    }

    public string BidString
    {
        get
        {
            var stats = bidCurRound;
            // A negative number means no bid yet. The blind test comes after it and hides the
            // number, so a blind 0 reads "00" and an open 0 reads "0".
            if (stats == null || stats.bidNum < 0) return "?";
            if (stats.isBidBlind) return "00";
            return stats.bidNum.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The seat's score figure.</summary>
    public string WinTextPart1
    {
        get
        {
            var rules = Game.vexaSystem;
            var round = Round.curRound;
            var stats = bidCurRound;
            if (rules == null) return "UNK";
            // Decides between the team's sum and the seat's own figure. With partners at 3 and 2
            // tricks, both seats show "5" in team display, otherwise "3" and "2".
            bool teamShown = rules.scorePlayerGamePage == VexaEnums.GameOnScoreDisPlay.TEAM;
            switch (rules.primObjective)
            {
                case VexaEnums.PrimaryObjective.HANDS:
                    if (teamShown) return (round == null ? 0 : RndStatsUtils.TeamHands(round, team)).ToString(CultureInfo.InvariantCulture);
                    return (stats?.handsNum ?? 0).ToString(CultureInfo.InvariantCulture);
                case VexaEnums.PrimaryObjective.POINTS:
                    if (teamShown) return RndStatsUtils.PointsInString(round == null ? 0 : RndStatsUtils.TeamScrapPointsInt(round, team));
                    return (stats?.scrapPoints ?? 0).ToString(CultureInfo.InvariantCulture);
                default:
                    return "UNK";
            }
        }
    }

    /// <summary>The text under a seat.</summary>
    public string bidText
    {
        get
        {
            var rules = Game.vexaSystem;
            // Games without bidding show the score alone and never reach the bid logic below.
            if (rules == null || rules.bidding.bidDefines == VexaBid.BidDefination.NA) return WinTextPart1;
            if (bidCurRound == null) return "";
            var round = Round.curRound;
            // While bidding runs, the text appears only once the seat has been dealt cards: "Bid:
            // ?" before its bid, then "Bid: 4" for example.
            if (round == null || !round.isBiddingComplete)
                return cards.Count > 0 || playedCards.Count > 0 ? "Bid: " + BidString : "";
            int teamBid = RndStatsUtils.TeamBid(round, team);
            // The team's sum decides whether a bid is shown, even where the seat's own bid is
            // printed. When zero is a pass and the team's bids sum to 0, only the score remains;
            // otherwise a score of 4 against a bid of 5 reads "4 / 5".
            if (teamBid != 0 || !rules.bidding.isZeroPassAvailable)
            {
                string bid = rules.bidding.bidFor == VexaBid.BidIsFor.TEAM ? teamBid.ToString(CultureInfo.InvariantCulture) : BidString;
                return WinTextPart1 + " / " + bid;
            }
            return WinTextPart1;
        }
    }

    public void ShowMyCards()
    {
        foreach (var c in cards) c.curVisibility = Card.Visibility.FRONT;
    }

    public void ChangeCardsColorToDeactivate()
    {
        foreach (var c in cards) c.isDeactivated = true;
    }

    public void ChangeNonUsableCardVisibilityToDeactivate()
    {
        // Sets the mark both ways, so playable cards light up again. The playable list must be
        // filled beforehand, as an empty one greys out the whole hand.
        foreach (var c in cards) c.isDeactivated = !IsValidHumanMove(c);
    }

    /// <summary>
    /// Being in playableCards is the whole test, so the answer is only as current as that list;
    /// after ClearData no card is valid.
    /// </summary>
    public bool IsValidHumanMove(Card card) => playableCards != null && playableCards.Contains(card);
}
