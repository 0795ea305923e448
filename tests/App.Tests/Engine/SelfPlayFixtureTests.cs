using System.Globalization;
using GT = CardTable.GamesDatabase.GameType;

namespace CardTable.App.Tests.SelfPlay;

/// <summary>Recorded seeded games: every computer bid, trump choice, legal list and card, and every round's
/// scores, written once from the engine (tools/SelfPlayFixture) and replayed move by move. A rule or a computer
/// decision that changes shows as the first line that differs.</summary>
[Collection("Engine")]
public class SelfPlayFixtureTests : AI.AiTestBase
{
    public static TheoryData<GT> OfferedGames => new(SelfPlayRecord.Games);

    private static string FixturePath => Path.Combine(AppContext.BaseDirectory, "Engine", "Fixtures", "selfplay-games.txt");

    [Theory]
    [MemberData(nameof(OfferedGames))]
    public void RecordedGamesReplayMoveByMove(GT type)
    {
        PlatformLog.writeToConsole = false;
        var expected = ReadFixture(type);
        Assert.Equal(SelfPlayRecord.SeedsPerGame, expected.Count);
        foreach (var (seed, lines) in expected)
        {
            var actual = SelfPlayRecord.RecordGame(type, seed);
            for (int i = 0; i < Math.Min(lines.Count, actual.Count); i++)
            {
                if (lines[i] != actual[i])
                    Assert.Fail($"{type} seed {seed}, line {i + 1} differs:\n recorded: {lines[i]}\n now:      {actual[i]}");
            }
            Assert.True(lines.Count == actual.Count, $"{type} seed {seed}: {actual.Count} lines now, {lines.Count} recorded");
        }
    }

    private static Dictionary<int, List<string>> ReadFixture(GT type)
    {
        var games = new Dictionary<int, List<string>>();
        List<string>? current = null;
        string prefix = "game " + type + " ";
        foreach (var line in File.ReadLines(FixturePath))
        {
            if (line.StartsWith("game ", StringComparison.Ordinal))
            {
                current = null;
                if (line.StartsWith(prefix, StringComparison.Ordinal))
                    games[int.Parse(line[prefix.Length..], CultureInfo.InvariantCulture)] = current = [];
                continue;
            }
            current?.Add(line);
        }
        return games;
    }
}
