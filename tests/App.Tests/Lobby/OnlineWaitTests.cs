namespace CardTable.App.Tests.Lobby;

/// <summary>The table's waits for another device's decision in an online game: how long, what it shows meanwhile,
/// and how a wait that runs out ends.</summary>
[Collection("Engine")]
public sealed class OnlineWaitTests : LobbyTestBase
{
    /// <summary>An online game begun at a table where the local player ("u1") is a guest at seat B and the host
    /// ("u10") sits at A; the table then waits for the host's deck.</summary>
    private Game StartAsGuest()
    {
        OpenFromTable();
        var game = Game.curGame!;
        game.players[0].playID = "u10";
        game.players[0].name = "Hosting Hal";
        game.players[1].playID = "u1";
        game.players[1].name = "Ann";
        game.localPlayer = game.players[1];
        Assert.True(TQMultiplayer.StartSeatedGame());
        Assert.Same(game.players[0], game.hostPlayer);
        Assert.True(Engine.StepUntil(() => page.curState == Game.State.InterDeck, 600));
        return game;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_guest_waits_a_minute_for_the_hosts_deck_and_then_plays_on_locally(bool connected)
    {
        db.streamsOpen = connected;
        StartAsGuest();
        Wait(TimeSpan.FromSeconds(10));
        // the connecting message only while the connection is being made again
        Assert.Equal(!connected, Shows("Connecting....."));
        Wait(TimeSpan.FromSeconds(49));
        Assert.Equal(Game.GameMode.FirePlay, Game.gameMode);
        Assert.Equal(Game.State.InterDeck, page.curState);
        Wait(TimeSpan.FromSeconds(2));
        Assert.Equal(Game.GameMode.LOCAL, Game.gameMode);
        Assert.Equal("Send data timeout #" + (int)Game.State.InterDeck, AlertKicked.kickReason);
    }

    [Fact]
    public void A_seat_replaced_while_awaited_is_announced_by_name_and_ends_the_wait()
    {
        var game = StartAsGuest();
        Wait(TimeSpan.FromSeconds(5));
        TablesPvt.curTablePvtData = new TablesPvt.Root();
        TQMultiplayer.onPlayersLeft(0);
        Engine.Step(2);
        Assert.True(Shows("AI replaced Hosting Hal's seat"));
        // the local player is the host now and deals; the game stays online
        Assert.Same(game.localPlayer, game.hostPlayer);
        Wait(TimeSpan.FromSeconds(70));
        Assert.Equal(Game.GameMode.FirePlay, Game.gameMode);
    }
}
