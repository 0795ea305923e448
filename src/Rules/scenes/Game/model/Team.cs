using System.Globalization;

namespace CardTable;

/// <summary>The players of one side, with the side's own per-round statistics and captured point cards.</summary>
public partial class Team
{
    public List<Player> players = [];
    public List<RoundStats> tmRoundStats = [];
    public List<Card> wonPointCards = new(16);
    public string name = "Team";
    public int index;

    /// <summary>Running sums over a game's finished rounds (every round before the latest), in round order.</summary>
    internal sealed class RoundSums
    {
        public Game? game;
        public int rounds;
        public int bags;
        public float points;
        public int recordsLoaded;
    }

    private readonly RoundSums finishedSums = new();

    /// <summary>The team's sums over the finished rounds of the game, started again for another game, after
    /// rounds were taken away, or after round records were loaded from outside.</summary>
    internal RoundSums FinishedRoundSums(Game game)
    {
        var s = finishedSums;
        if (!ReferenceEquals(s.game, game) || s.rounds > Math.Max(0, game.rounds.Count - 1) || s.recordsLoaded != RoundStats.recordsLoaded)
        {
            s.game = game;
            s.rounds = 0;
            s.bags = 0;
            s.points = 0f;
            s.recordsLoaded = RoundStats.recordsLoaded;
        }
        return s;
    }

    public static void CreateTeams()
    {
        RulesLog.Debug("CreateTeams()");
        var game = Game.curGame;
        if (game == null) return;
        if (game.teams.Count > 0)
        {
            RulesLog.Debug("CreateTeams(): Game already has teams. Just clean the data");
            foreach (var t in game.teams) t.ClearData(GameScreenClearType.NewRound);
            return;
        }
        RulesLog.Debug("CreateTeams(): Creating Teams for first time");
        int count = GamesDatabase.teamsCount(TQCardsSetup.gameTypePlay);
        for (int i = 0; i < count; i++)
        {
            if (RulesLog.debugOn) RulesLog.Debug("Creating Team: " + i.ToString(CultureInfo.InvariantCulture));
            var team = new Team { name = "Team " + (i + 1).ToString(CultureInfo.InvariantCulture), index = i };
            team.ClearData(GameScreenClearType.NewRound);
            team.tmRoundStats = [];
            game.teams.Add(team);
        }
    }

    public void ClearData(GameScreenClearType kind)
    {
        wonPointCards.Clear();
        if (kind == GameScreenClearType.Full) players.Clear();
    }

    /// <summary>The team of a seat: in a partnership game seats i and i + 2 share team i mod 2.</summary>
    public static Team? teamForPlayerIndex(int i)
    {
        var teams = Game.curGame?.teams;
        if (teams == null) return null;
        int t = i;
        if (GamesDatabase.isPartnerGame(TQCardsSetup.gameTypePlay))
        {
            int half = GamesDatabase.PlayersCount / 2;
            t = half > 0 ? i % half : 0;
            if (RulesLog.debugOn) RulesLog.Debug("teamForPlayerIndex: " + i.ToString(CultureInfo.InvariantCulture) + " :" + t.ToString(CultureInfo.InvariantCulture));
        }
        return t >= 0 && t < teams.Count ? teams[t] : null;
    }

    /// <summary>The side's table position, which places its won tricks and captured point cards.</summary>
    public int positionIndex
    {
        get
        {
            var game = Game.curGame;
            int offset = game?.plPosOffset ?? 0;
            int playerCount = game?.players.Count ?? 0;
            int pos = index + offset;
            if (pos < 0) pos += playerCount;
            if (players.Count <= 1) return pos;
            pos %= players.Count;
            if (Game.playDirection == VexaEnums.PlayDirn.WITH_CLOCK)
            {
                if (pos == 1) pos = 3;
                else if (pos == 3) pos = 1;
            }
            return pos;
        }
    }

    /// <summary>Tricks of the current round won by a member of the team.</summary>
    public int WonHands
    {
        get
        {
            var round = Round.curRound;
            if (round == null) return 0;
            int n = 0;
            foreach (var t in round.tricks)
            {
                var winner = t.wonPlayer;
                if (winner != null && players.Contains(winner)) n++;
            }
            return n;
        }
    }

    public int WonPointCardIndex(Card card) => wonPointCards.IndexOf(card);

    public int WonPointCardCounts
    {
        get
        {
            int n = 0;
            foreach (var p in players) n += p.wonPointCards.Count;
            return n;
        }
    }
}
