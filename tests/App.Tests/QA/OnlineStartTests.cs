using CardTable.App.Tests.Table;

namespace CardTable.App.Tests.QA;

/// <summary>An online start that cannot reach a lobby tells the player before the table closes.</summary>
[Collection("Engine")]
public sealed class OnlineStartTests
{
    [Fact]
    public void A_multiplayer_start_without_a_lobby_shows_the_failure_toast_then_exits()
    {
        using var table = new TableFixture(GamesDatabase.GameType.SPADES, autoPlay: false);
        Game.gameMode = Game.GameMode.FirePlay;
        table.StartGame();
        table.StepUntil(() => table.page.curState == Game.State.MultiplayerFailedToStart, 600);
        Engine.Step(3);
        Assert.Contains(table.backend.renderer.Texts, t => t == "Error in starting multiplayer game");
        table.StepUntil(() => table.page.stateLog.Contains(Game.State.ExitNow), 600);
    }
}
