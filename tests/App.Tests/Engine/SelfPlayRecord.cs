using System.Globalization;
using System.Text;
using GT = CardTable.GamesDatabase.GameType;

namespace CardTable.App.Tests.SelfPlay;

/// <summary>The recorded self-play games: which games and seeds, and each game written as lines. The engine tests
/// replay the fixture against it; tools/SelfPlayFixture writes the fixture from it.</summary>
public static class SelfPlayRecord
{
    /// <summary>Seeds recorded for each offered game.</summary>
    public const int SeedsPerGame = 6;

    public static readonly GT[] Games = [GT.DEHLA, GT.CALL_BREAK, GT.TARNEEB, GT.HOKM, GT.SPADES];

    /// <summary>The whole fixture: per game and seed a "game TYPE SEED" line and then the game's lines.</summary>
    public static string WriteAll()
    {
        var sb = new StringBuilder();
        foreach (var type in Games)
        {
            for (int seed = 1; seed <= SeedsPerGame; seed++)
            {
                sb.Append("game ").Append(type).Append(' ').Append(seed.ToString(CultureInfo.InvariantCulture)).Append('\n');
                foreach (var line in RecordGame(type, seed)) sb.Append(line).Append('\n');
            }
        }
        return sb.ToString();
    }

    /// <summary>One game as lines: a line per round start (dealer, master, trump holder, trump, bids), a line per
    /// trick (seat:card/legal count per move, winner), a line per round end (every record's totals), and the end.</summary>
    public static List<string> RecordGame(GT type, int seed)
    {
        var lines = new List<string>();
        var driver = new SelfPlayDriver(type, seed);
        var trick = new StringBuilder();
        bool roundOpen = false;
        driver.beforeMove = m =>
        {
            var round = Round.curRound!;
            if (!roundOpen)
            {
                roundOpen = true;
                var g = Game.curGame!;
                var sb = new StringBuilder("round ").Append(g.rounds.Count)
                    .Append(" dealer ").Append(round.dealer?.index ?? -1)
                    .Append(" master ").Append(round.master?.index ?? -1)
                    .Append(" trumpPlayer ").Append(round.trumpPlayer?.index ?? -1)
                    .Append(" trump ").Append(round.trump)
                    .Append(" bids");
                foreach (var p in g.players)
                {
                    var s = round.plrStats(p)!;
                    sb.Append(' ').Append(s.bidNum).Append(s.isBidBlind ? "b" : "");
                }
                sb.Append(" hands");
                foreach (var p in g.players) sb.Append(' ').Append(string.Join(",", p.cards.Select(c => c.cleanDeckIndex)));
                lines.Add(sb.ToString());
            }
            trick.Append(m.player.index).Append(':').Append(m.card!.cleanDeckIndex).Append('/')
                .Append(string.Join(",", m.legal.Select(c => c.cleanDeckIndex))).Append(' ');
        };
        driver.afterTrick = (t, over) =>
        {
            trick.Append("won ").Append(t.wonPlayer?.index ?? -1).Append(" trump ").Append(Round.curRound!.trump)
                .Append(" broken ").Append(Round.curRound.isTrumpBroken).Append(over ? " over" : "");
            lines.Add(trick.ToString());
            trick.Clear();
        };
        driver.afterRound = r =>
        {
            roundOpen = false;
            var g = Game.curGame!;
            var sb = new StringBuilder("scored win ").Append(r.winTeam?.index ?? -1).Append(" kot ").Append(r.kotPlayer?.index ?? -1);
            foreach (var p in g.players) AppendStats(sb.Append(" p").Append(p.index), r.plrStats(p)!);
            foreach (var t in g.teams) AppendStats(sb.Append(" t").Append(t.index), r.TeamStats(t)!);
            lines.Add(sb.ToString());
        };
        bool ended = driver.PlayGame();
        lines.Add("end " + ended + " rounds " + driver.roundsPlayed + " redeals " + driver.redeals + " moves " + driver.moves);
        return lines;
    }

    private static void AppendStats(StringBuilder sb, RoundStats s) =>
        sb.Append(' ').Append(s.bidNum).Append(',').Append(s.handsNum).Append(',').Append(s.scrapPoints).Append(',')
            .Append(s.reachedTarget ? 1 : 0).Append(',').Append((int)s.objKotStatus).Append(',')
            .Append(s.basicPoints.ToString("R", CultureInfo.InvariantCulture)).Append(',')
            .Append(s.bonusPoints.ToString("R", CultureInfo.InvariantCulture)).Append(',')
            .Append(s.penaltyPoints.ToString("R", CultureInfo.InvariantCulture)).Append(',')
            .Append(s.bagsPenalty.ToString("R", CultureInfo.InvariantCulture));
}
