using GT = CardTable.GamesDatabase.GameType;

namespace CardTable.App.Tests.GameRules;

/// <summary>Builds offline games of a given type without a table: rules, players, teams, rounds and hands.</summary>
internal static class EngineFixture
{
    public static Game StartGame(GT type, int plPosOffset = 0, int seed = 7)
    {
        RandomRange.Seed(seed);
        Game.curGame?.ClearData(GameScreenClearType.Full);
        Game.gameMode = Game.GameMode.LOCAL;
        TQCardsSetup.gameTypePlay = type;
        Game.SetupVexaSystem();
        var game = Game.NewGame();
        game.plPosOffset = plPosOffset;
        Team.CreateTeams();
        Player.CreatePlayers();
        return game;
    }

    /// <summary>A new round with every card of the deck made in deck order and none dealt.</summary>
    public static Round NewRound()
    {
        var round = Round.NewRound()!;
        Assert.True(round.CreateCards());
        Game.curGame!.EvaluateTotalPointsInCards();
        return round;
    }

    /// <summary>Deals the round's cards round the table in deck order: card i goes to seat i mod 4.</summary>
    public static void DealInDeckOrder()
    {
        var game = Game.curGame!;
        var round = Round.curRound!;
        for (int i = 0; i < round.cards.Count; i++)
            Give(game.players[i % game.players.Count], round.cards[i]);
    }

    public static void Give(Player p, Card c)
    {
        c.playerRef = p;
        p.cards.Add(c);
    }

    /// <summary>A card of the round by short name: suit letter and face, e.g. "H10", "SA", "CK", "D2".</summary>
    public static Card C(string name)
    {
        var suit = name[0] switch
        {
            'C' => Suit.Color.Clubs,
            'D' => Suit.Color.Diamonds,
            'H' => Suit.Color.Hearts,
            'S' => Suit.Color.Spades,
            _ => throw new ArgumentException(name),
        };
        int face = name[1..] switch
        {
            "A" => 1,
            "J" => 11,
            "Q" => 12,
            "K" => 13,
            var n => int.Parse(n, System.Globalization.CultureInfo.InvariantCulture),
        };
        var round = Round.curRound!;
        return round.cards.Concat(round.playedCards).First(c => c.imgSuit == suit && c.imgVal == face);
    }

    /// <summary>Gives each named card to the seat and plays them in order into a new trick led by the first seat.</summary>
    public static Trick PlayTrick(params (int seat, string card)[] moves)
    {
        var game = Game.curGame!;
        var trick = Trick.NewTrick(game.players[moves[0].seat]);
        foreach (var (seat, name) in moves)
        {
            var p = game.players[seat];
            var c = C(name);
            if (!p.cards.Contains(c))
            {
                c.playerRef?.cards.Remove(c);
                Give(p, c);
            }
            Assert.True(p.MoveMadeFinal(c));
        }
        return trick;
    }

    public static RoundStats Stats(int seat) => Round.curRound!.plrStats(Game.curGame!.players[seat])!;

    public static RoundStats TeamStats(int team) => Round.curRound!.TeamStats(Game.curGame!.teams[team])!;
}
