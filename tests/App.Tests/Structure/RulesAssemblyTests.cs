using System.Reflection;

namespace CardTable.App.Tests.Structure;

/// <summary>
/// The rules stand alone: their assembly is built on .NET itself and nothing else of ours, so the game model and
/// the computer players cannot reach the app, the window backend or the platform layer's screens.
/// </summary>
public sealed class RulesAssemblyTests
{
    [Fact]
    public void The_rules_reference_only_the_base_library()
    {
        var rules = typeof(Game).Assembly;
        Assert.Equal("CardTable.Rules", rules.GetName().Name);
        var foreign = rules.GetReferencedAssemblies()
            .Select(a => a.Name ?? "")
            .Where(n => !(n == "netstandard" || n == "mscorlib" || n.StartsWith("System", StringComparison.Ordinal) ||
                          n.StartsWith("Microsoft.", StringComparison.Ordinal)))
            .ToList();
        Assert.True(foreign.Count == 0, "the rules reference " + string.Join(", ", foreign));
    }

    [Theory]
    [InlineData(typeof(Game))]
    [InlineData(typeof(Round))]
    [InlineData(typeof(Trick))]
    [InlineData(typeof(Player))]
    [InlineData(typeof(Team))]
    [InlineData(typeof(Card))]
    [InlineData(typeof(DeckUtils))]
    [InlineData(typeof(VexaGame))]
    [InlineData(typeof(GamesDatabase))]
    [InlineData(typeof(TQCardsSetup))]
    [InlineData(typeof(TQAIMove))]
    [InlineData(typeof(TQAIBid))]
    public void The_model_and_the_computer_players_live_in_the_rules(Type type)
    {
        Assert.Same(typeof(Game).Assembly, type.Assembly);
        Assert.Equal("CardTable", type.Namespace);
    }

    [Fact]
    public void The_screen_side_stays_out_of_the_rules()
    {
        var rules = typeof(Game).Assembly;
        Assert.NotSame(rules, typeof(CardView).Assembly);
        Assert.NotSame(rules, typeof(PlrInfoDisplay).Assembly);
        Assert.DoesNotContain(rules.GetTypes(), t => typeof(Behaviour).IsAssignableFrom(t));
    }
}
