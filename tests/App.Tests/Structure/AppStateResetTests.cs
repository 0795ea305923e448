using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using CardTable.App.Tests.Lobby;
using CardTable.App.Tests.Table;

namespace CardTable.App.Tests.Structure;

/// <summary>
/// The one reset point: after a shell scenario, an offline game and an online game (in-memory database) have run
/// back to back, a fresh start leaves every static field of the app, the rules and the engine exactly as a start in
/// a new process does; a collection, even one a readonly field holds, counts by its contents.
/// </summary>
[Collection("Engine")]
public sealed class AppStateResetTests
{
    [Fact]
    public void Shell_offline_and_online_games_back_to_back_leave_nothing_behind()
    {
        AppState.Attach();
        Engine.Initialize(new HeadlessBackend());
        var fresh = Snapshot();
        AssertNoEngineObjectKept(fresh);

        using (var shell = new ShellScenario()) shell.BootToTheLanding();
        using (var table = new TableFixture(GamesDatabase.GameType.SPADES, seed: 3))
        {
            table.StartGame();
            table.StepUntil(() => Game.curGame?.rounds.Count >= 2);
            TQDebugSetup.mainLog = true;
            Device.appVersion = "x";
        }
        using (var online = new OnlineScenario()) online.HostAndPlayATrick();

        Engine.Initialize(new HeadlessBackend());
        var after = Snapshot();
        var leaks = fresh.Keys.Union(after.Keys)
            .Where(k => !Kept.Any(k.StartsWith) && fresh.GetValueOrDefault(k) != after.GetValueOrDefault(k))
            .Select(k => k + ": " + fresh.GetValueOrDefault(k) + " -> " + after.GetValueOrDefault(k))
            .ToList();
        Assert.True(leaks.Count == 0, "static state left behind:\n" + string.Join("\n", leaks));
        AssertNoEngineObjectKept(after);
        Engine.Reset();
    }

    /// <summary>The reset drops every object without its hooks: one that a static still holds afterwards (made
    /// while the reset ran, or never let go) is dead and never starts.</summary>
    private static void AssertNoEngineObjectKept(Dictionary<string, string> snapshot)
    {
        var kept = snapshot.Where(kv => kv.Value.Contains(EngineObject, StringComparison.Ordinal)).Select(kv => kv.Key + ": " + kv.Value).ToList();
        Assert.True(kept.Count == 0, "objects held across the reset:\n" + string.Join("\n", kept));
    }

    private const string EngineObject = "engine object ";

    /// <summary>Fields that may differ and hold no state: drawings cached from fixed inputs and the fixed list of
    /// offered games.</summary>
    private static readonly string[] Kept =
    [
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

    private sealed class OnlineScenario : LobbyTestBase
    {
        public void HostAndPlayATrick()
        {
            TQDebugSetup.autoPlayGame = true;
            OpenFromTable();
            lobby.actHostTable();
            Assert.True(Engine.StepUntil(() => lobby.content2!.gameObject.activeSelf, 600), "no waiting room");
            Engine.Step(3);
            lobby.waitingRoom!.actStartGame();
            Assert.True(Engine.StepUntil(() => Round.curRound?.tricks.Count >= 2, 20000), "no trick played online");
            Assert.Equal(Game.GameMode.FirePlay, Game.gameMode);
            Assert.True(Game.gameIsInProgress);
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

    private static string Describe(object? value, int depth = 0) => value switch
    {
        null => "null",
        string s => "\"" + s + "\"",
        Component c => EngineObject + c.GetType().Name,
        GameObject g => EngineObject + g.name,
        Delegate d => "delegate " + d.Method.Name + (d.GetInvocationList().Length > 1 ? " x" + d.GetInvocationList().Length : ""),
        IDictionary m when depth < 3 => "{" + string.Join(", ", m.Keys.Cast<object>().Select(k => Describe(k, depth + 1) + ": " + Describe(m[k], depth + 1)).Order(StringComparer.Ordinal)) + "}",
        IEnumerable e when depth < 3 => value.GetType().Name + " [" + string.Join(", ", e.Cast<object?>().Select(x => Describe(x, depth + 1))) + "]",
        ICollection c => value.GetType().Name + " count " + c.Count,
        _ when value.GetType().IsPrimitive || value.GetType().IsEnum || value is decimal or DateTime or TimeSpan => value.ToString()!,
        _ => "a " + value.GetType().Name,
    };
}
