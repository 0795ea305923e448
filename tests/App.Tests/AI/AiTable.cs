using System.Globalization;
using GT = CardTable.GamesDatabase.GameType;

namespace CardTable.App.Tests.AI;

/// <summary>
/// A game set up by hand for the computer players: a rule model, four seats, one round holding the whole deck,
/// hands given card by card ("AH", "10S", "2C"), and tricks played through the engine.
/// </summary>
internal sealed class AiTable
{
    public readonly Game game;
    public readonly Round round;

    public AiTable(GT type, int seed = 1)
    {
        PlatformLog.writeToConsole = false;
        RandomRange.Seed(seed);
        Game.gameMode = Game.GameMode.LOCAL;
        TQCardsSetup.gameTypePlay = type;
        Game.SetupVexaSystem();
        game = Game.NewGame();
        Team.CreateTeams();
        Player.CreatePlayers();
        round = Round.NewRound()!;
        round.CreateCards();
        game.EvaluateTotalPointsInCards();
        if (Game.vexaSystem!.trmpSel == VexaEnums.TrumpSelection.PREDEFINED_SUIT) round.trump = Game.vexaSystem.preTrump;
        round.master = game.players[0];
    }

    public Player this[int index] => game.players[index];

    /// <summary>Leaves no game behind for the tests that follow.</summary>
    public static void Reset()
    {
        Game.curGame?.ClearData(GameScreenClearType.Full);
        RulesState.ResetAll();
    }

    public Suit.Color trump
    {
        get => round.trump;
        set => round.trump = value;
    }

    /// <summary>The unplayed card of the round with this name.</summary>
    public Card Card(string name)
    {
        var suit = name[^1] switch
        {
            'C' => Suit.Color.Clubs,
            'D' => Suit.Color.Diamonds,
            'S' => Suit.Color.Spades,
            'H' => Suit.Color.Hearts,
            _ => throw new ArgumentException(name),
        };
        int face = name[..^1] switch
        {
            "A" => 1,
            "K" => 13,
            "Q" => 12,
            "J" => 11,
            var n => int.Parse(n, CultureInfo.InvariantCulture),
        };
        return round.cards.Concat(round.playedCards).Single(c => c.suit == suit && c.imgVal == face);
    }

    /// <summary>Adds the cards to the seat's hand, in the order given, and makes the seat their holder.</summary>
    public AiTable Give(int seat, string cards)
    {
        var p = this[seat];
        foreach (var name in cards.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var c = Card(name);
            Assert.Null(c.playerRef);
            c.playerRef = p;
            p.cards.Add(c);
        }
        return this;
    }

    /// <summary>Hands out the cards nobody holds yet, in deck order, to the seats with fewer than
    /// <paramref name="perSeat"/> cards, starting with the given seat.</summary>
    public AiTable DealRest(int perSeat = 13, int firstSeat = 1)
    {
        var free = round.cards.Where(c => c.playerRef == null).ToList();
        int seat = firstSeat;
        foreach (var c in free)
        {
            for (int tries = 0; tries < 4 && this[seat].cards.Count >= perSeat; tries++) seat = (seat + 1) % 4;
            if (this[seat].cards.Count >= perSeat) break;
            c.playerRef = this[seat];
            this[seat].cards.Add(c);
            seat = (seat + 1) % 4;
        }
        return this;
    }

    /// <summary>Hands out the cards nobody holds yet to every seat but the given one, up to 13 each; any left
    /// over stay with nobody (the computer counts them as held by others).</summary>
    public AiTable DealOthers(int seat)
    {
        var free = round.cards.Where(c => c.playerRef == null).ToList();
        int next = (seat + 1) % 4;
        foreach (var c in free)
        {
            for (int tries = 0; tries < 4 && (next == seat || this[next].cards.Count >= 13); tries++) next = (next + 1) % 4;
            if (next == seat || this[next].cards.Count >= 13) break;
            c.playerRef = this[next];
            this[next].cards.Add(c);
            next = (next + 1) % 4;
        }
        return this;
    }

    /// <summary>Sorts every hand as the table does.</summary>
    public AiTable Sort()
    {
        foreach (var p in game.players) SelfPlay.SelfPlayDriver.SortHand(p);
        return this;
    }

    public AiTable Bid(int seat, int bid, bool blind = false)
    {
        var s = round.plrStats(this[seat])!;
        s.bidNum = bid;
        s.isBidBlind = blind;
        return this;
    }

    public AiTable Nil(int seat)
    {
        Bid(seat, 0);
        this[seat].primStrategy = VexaStrategy.PlayerMove.LOOSE_HANDS;
        return this;
    }

    /// <summary>Starts a trick led by the seat and plays the named cards, each by its holder.</summary>
    public Trick Trick(int leader, params string[] cards)
    {
        var trick = CardTable.Trick.NewTrick(this[leader]);
        foreach (var name in cards) Play(name);
        return trick;
    }

    /// <summary>Plays a card into the current trick by its holder, giving it to the next seat first when nobody holds it.</summary>
    public void Play(string name)
    {
        var trick = CardTable.Trick.curTrick!;
        var c = Card(name);
        var mover = trick.playedCards.Count == 0 ? trick.startPlayer! : trick.playedCards[^1].playerRef!.NextPlayer!;
        if (c.playerRef == null) Give(mover.index, name);
        Assert.Same(mover, c.playerRef);
        trick.curPlayer = mover;
        Assert.True(mover.MoveMadeFinal(c));
    }

    /// <summary>Completes the current trick: credits it and updates the suit memory, as the table does.</summary>
    public Player FinishTrick()
    {
        var trick = CardTable.Trick.curTrick!;
        trick.EvaluateAndSaveWinner();
        TQAIPlrData.BuildAIDataTrickFinished();
        return trick.wonPlayer!;
    }

    /// <summary>The seat's legal list for the current trick.</summary>
    public List<Card> Legal(int seat) => TQAIMove.BuildAndGetPlayableCards(this[seat]);

    /// <summary>The computer's card for the seat.</summary>
    public Card Move(int seat) => TQAIMove.AIRecommendedMove(this[seat])!;

    /// <summary>The computer's card for the seat, with the numbers of the decision lines written while choosing it.</summary>
    public (Card card, List<int> algos) MoveLogged(int seat)
    {
        var algos = new List<int>();
        void Listen(PlatformLog.Level level, string line)
        {
            const string tag = " : ALGO: ";
            int at = line.IndexOf(tag, StringComparison.Ordinal);
            if (at < 0) return;
            var rest = line[(at + tag.Length)..];
            algos.Add(int.Parse(rest[..rest.IndexOf(' ')], CultureInfo.InvariantCulture));
        }
        PlatformLog.lineWritten += Listen;
        TQDebugSetup.aiMoveLog = true;
        try
        {
            return (Move(seat), algos);
        }
        finally
        {
            TQDebugSetup.aiMoveLog = false;
            PlatformLog.lineWritten -= Listen;
        }
    }

    /// <summary>Takes unplayed cards out of the round as if they had been played in earlier tricks.</summary>
    public AiTable MarkPlayed(string cards)
    {
        foreach (var name in cards.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var c = Card(name);
            Assert.Null(c.playerRef);
            round.cards.Remove(c);
            round.playedCards.Add(c);
        }
        return this;
    }

    public static string Names(IEnumerable<Card> cards) => string.Join(" ", cards.Select(Name));

    public static string Name(Card c)
    {
        string face = c.imgVal switch { 1 => "A", 13 => "K", 12 => "Q", 11 => "J", var n => n.ToString(CultureInfo.InvariantCulture) };
        string suit = c.suit switch { Suit.Color.Clubs => "C", Suit.Color.Diamonds => "D", Suit.Color.Spades => "S", _ => "H" };
        return face + suit;
    }
}

/// <summary>Each test starts from and leaves behind an engine without a game (the common base's reset).</summary>
public abstract class AiTestBase : AppTestBase
{
}
