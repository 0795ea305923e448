/*
 * Starts a Spades table in FirePlay mode with reachability forced on or off, and follows the
 * page's states to see which way the start goes. Both tests set the override and the mode before
 * StartGame, then step until the expected state shows up or the bound of 600 is used up. The
 * override is static, so a finally block clears it for whatever test runs next.
 */
using CardTable.App.Tests.Table;

namespace CardTable.App.Tests.QA;

/// <summary>An online start opens the lobby from the table; offline the table says so and exits.</summary>
[Collection("Engine")]
public sealed class OnlineStartTests
{
    [Fact]
    public void A_multiplayer_start_opens_the_lobby_and_waits_for_it()
    {
        using var table = new TableFixture(GamesDatabase.GameType.SPADES, autoPlay: false);
        Device.reachabilityOverride = true;
        try
        {
            Game.gameMode = Game.GameMode.FirePlay;
            table.StartGame();
            table.StepUntil(() => table.page.curState == Game.State.MultiplayerWaitingForGameToStart, 600);
            Assert.True(AlertMultiPlayer.IsOpenAndActive());
            Engine.Step(3);
            Assert.Contains("Spades Multiplayer", table.backend.renderer.Texts);
            Assert.DoesNotContain(Game.State.MultiplayerFailedToStart, table.page.stateLog);
        }
        finally
        {
            AlertMultiPlayer.ResetForTests();
            Device.reachabilityOverride = null;
        }
    }

    [Fact]
    public void An_offline_multiplayer_start_shows_the_offline_toast_then_exits()
    {
        using var table = new TableFixture(GamesDatabase.GameType.SPADES, autoPlay: false);
        Device.reachabilityOverride = false;
        try
        {
            Game.gameMode = Game.GameMode.FirePlay;
            table.StartGame();
            // The state log is searched instead of curState, so ExitNow still counts if the page
            // has moved on before the condition is checked.
            table.StepUntil(() => table.page.stateLog.Contains(Game.State.ExitNow), 600);
            Assert.Null(AlertMultiPlayer.curInstance);
            Assert.Contains(table.backend.renderer.Texts, t => t == "Internet connection seems to be offline");
        }
        finally
        {
            Device.reachabilityOverride = null;
        }
    }
}
