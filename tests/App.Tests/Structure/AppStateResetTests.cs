using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using CardTable.App.Tests.Table;

namespace CardTable.App.Tests.Structure;

/// <summary>
/// The one reset point: after a shell scenario and a table scenario have run back to back, a fresh start leaves
/// every static field of the app exactly as a start in a new process does.
/// </summary>
[Collection("Engine")]
public sealed class AppStateResetTests
{
    [Fact]
    public void Two_fixtures_scenarios_back_to_back_leave_nothing_behind()
    {
        AppState.Attach();
        Engine.Initialize(new HeadlessBackend());
        var fresh = Snapshot();

        using (var shell = new ShellScenario()) shell.BootToTheLanding();
        using (var table = new TableFixture(GamesDatabase.GameType.SPADES, seed: 3))
        {
            table.StartGame();
            table.StepUntil(() => Game.curGame?.rounds.Count >= 2);
            TQDebugSetup.mainLog = true;
            Device.appVersion = "x";
        }

        Engine.Initialize(new HeadlessBackend());
        var after = Snapshot();
        var leaks = fresh.Keys.Union(after.Keys)
            .Where(k => !Kept.Any(k.StartsWith) && fresh.GetValueOrDefault(k) != after.GetValueOrDefault(k))
            .Select(k => k + ": " + fresh.GetValueOrDefault(k) + " -> " + after.GetValueOrDefault(k))
            .ToList();
        Assert.True(leaks.Count == 0, "static state left behind:\n" + string.Join("\n", leaks));
        Engine.Reset();
    }

    /// <summary>Fields that may differ and hold no state: the computer player's and the tricks' reused working
    /// sets (empty between calls), drawings cached from fixed inputs, and the fixed list of offered games.</summary>
    private static readonly string[] Kept =
    [
        "CardTable.TQAIMove.", "CardTable.TQAIBid.suitCardsNext", "CardTable.Trick.spare",
        "CardTable.CardFont.loaded", "CardTable.CardPaint.suitOutlines",
        "CardTable.VexaGame.PrimaryGames", "CardTable.VexaGame.SecondaryGames", "CardTable.VexaGame.isLoaded",
    ];

    private sealed class ShellScenario : Shell.ShellTestBase
    {
        public void BootToTheLanding()
        {
            AppBoot.Start();
            Assert.True(Engine.StepUntil(() => TQAlertBase.IsOpen(PopupUserConsent.curInstance), 300));
            Engine.Step(2);
            Assert.True(UiTest.Click("BtnAgree"));
            Assert.True(Engine.StepUntil(() => LandingPage.exists && LandingPage.isAcceptingClicks, 120));
            Assert.True(UiTest.Click("btnSinglePlayer"));
            Engine.Step(3);
        }
    }

    /// <summary>Every static field of the app, the rules and the engine, described by value, count or kind.</summary>
    private static Dictionary<string, string> Snapshot()
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var asm in new[] { typeof(AppState).Assembly, typeof(Game).Assembly, typeof(Engine).Assembly })
        {
            foreach (var type in asm.GetTypes())
            {
                if (type.ContainsGenericParameters || type.IsDefined(typeof(CompilerGeneratedAttribute))) continue;
                foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsLiteral) continue;
                    map[type.FullName + "." + f.Name] = Describe(f.GetValue(null));
                }
            }
        }
        return map;
    }

    private static string Describe(object? value) => value switch
    {
        null => "null",
        string s => "\"" + s + "\"",
        Delegate d => "delegate " + d.Method.Name + (d.GetInvocationList().Length > 1 ? " x" + d.GetInvocationList().Length : ""),
        ICollection c => value.GetType().Name + " count " + c.Count,
        _ when value.GetType().IsPrimitive || value.GetType().IsEnum || value is decimal or DateTime or TimeSpan => value.ToString()!,
        _ => "a " + value.GetType().Name,
    };
}
