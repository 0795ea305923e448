/*
 * Runs the waiting room of an online table inside the real lobby on a stepped engine, and checks
 * who may start a round, when that is allowed, and where the player ends up afterwards. Tests go
 * through Seat, which fills seats of the current game, decides the host and swaps the lobby from
 * its list to the room. They then press a button or call a static entry point and read the outcome
 * from GamePage.nextState, the page's state log or the lobby's contents. The game, the page state
 * and the room are reached through statics, so the class belongs to the Engine collection, whose
 * tests xUnit does not run in parallel.
 */
namespace CardTable.App.Tests.Lobby;

/// <summary>The waiting room's start rules, help texts, beat and back action.</summary>
[Collection("Engine")]
public sealed class WaitingRoomTests : LobbyTestBase
{
    /// <summary>
    /// Set by Seat, so it may be read only after that call.
    /// </summary>
    private Game game = null!;

    /// <summary>The table builds its online game and opens the lobby; the given seats are then held by people,
    /// the local player ("u1") at <paramref name="mySeat"/>, and the waiting room is shown.</summary>
    private AlertMLPRealTimeSel Seat(int mySeat, params int[] others)
    {
        // Has to come first, since both the current game and the lobby used below come from it.
        OpenFromTable();
        game = Game.curGame!;
        foreach (var i in others)
        {
            // Seat 2 becomes "u12" and "Guest2", so no guest shares the local player's "u1".
            game.players[i].playID = "u" + (10 + i);
            game.players[i].name = "Guest" + i;
        }
        // A negative seat leaves the local player without a place at the table.
        if (mySeat >= 0)
        {
            game.players[mySeat].playID = "u1";
            game.players[mySeat].name = "Ann";
            game.localPlayer = game.players[mySeat];
        }
        // The host is chosen from the seats, so they must be filled before this call.
        TQMultiplayer.DecideHost();
        lobby.content1!.gameObject.SetActive(false);
        lobby.content2!.gameObject.SetActive(true);
        AlertMLPRealTimeSel.DidShow();
        Engine.Step(2);
        return lobby.waitingRoom!;
    }

    [Fact]
    public void The_host_may_start_at_once_and_empty_seats_stay_computer_players()
    {
        var room = Seat(0);
        Assert.True(room.btnStartGame!.gameObject.activeSelf);
        Assert.True(Shows(AlertMLPRealTimeSel.hostHelp));
        Assert.Equal(new[] { "Ann", ":Waiting:", ":Waiting:", ":Waiting:" }, new[] { room.txtPosition1!.text, room.txtPosition2!.text, room.txtPosition3!.text, room.txtPosition4!.text });

        room.actStartGame();
        Assert.True(Game.gameIsInProgress);
        // The start is only queued here; the lobby closes in the step that follows.
        Assert.Equal(Game.State.NewRound, GamePage.nextState);
        Assert.Same(game.players[0], game.hostPlayer);
        Assert.Equal(0, game.plPosOffset);
        Engine.Step();
        Assert.False(AlertMultiPlayer.IsOpenAndActive());
        Assert.False(AlertMLPRealTimeSel.IsOpenAndActive());
        Assert.Equal(3, game.players.Count(p => p.isBot));
    }

    [Fact]
    public void Another_seated_player_gets_start_after_fifteen_seconds()
    {
        // Seat 0 is held by a guest who becomes host, so the local player in seat 2 has to wait.
        var room = Seat(2, 0);
        Assert.False(room.btnStartGame!.gameObject.activeSelf);
        Assert.True(Shows(AlertMLPRealTimeSel.waitHelp));
        // 14.5 and then 15.5 seconds put the fifteen second limit between the two checks.
        Wait(TimeSpan.FromSeconds(14.5));
        Assert.False(room.btnStartGame.gameObject.activeSelf);
        Wait(TimeSpan.FromSeconds(1));
        Assert.True(room.btnStartGame.gameObject.activeSelf);
        Assert.True(Shows(AlertMLPRealTimeSel.offeredHelp));

        room.actStartGame();
        Assert.Equal(Game.State.NewRound, GamePage.nextState);
        // the local player sits at the bottom of the table
        Assert.Equal(-2, game.plPosOffset);
        // Starting in the host's place does not make the local player the host.
        Assert.Same(game.players[0], game.hostPlayer);
    }

    [Fact]
    public void Four_people_seated_start_by_themselves()
    {
        var room = Seat(1, 0, 2);
        Assert.NotEqual(Game.State.NewRound, GamePage.nextState);
        // Fills the last free seat by hand; the update call below then starts the round with no
        // button pressed.
        game.players[3].playID = "u13";
        game.players[3].name = "Last";
        AlertMLPRealTimeSel.PlayersUpdated();
        Assert.True(Game.gameIsInProgress);
        Assert.Equal(Game.State.NewRound, GamePage.nextState);
        // The offset is the negated own seat: 0 for seat 0, -1 here, -2 for seat 2.
        Assert.Equal(-1, game.plPosOffset);
    }

    [Fact]
    public void Without_an_own_seat_the_game_is_not_marked_in_progress_and_the_room_goes_back()
    {
        var room = Seat(-1, 0);
        room.StartRoundIfEverythingIsSet(true);
        Assert.False(Game.gameIsInProgress);
        // The way back is queued at once, while the lobby needs the next frames to show its list
        // again.
        Assert.Equal(Game.State.NewGame, GamePage.nextState);
        Engine.Step(2);
        Assert.True(Shows(AlertMLPRealTimeSel.noSeatText));
        Assert.True(AlertMultiPlayer.IsOpenAndActive());
        Assert.True(lobby.content1!.gameObject.activeSelf);
        Assert.False(lobby.content2!.gameObject.activeSelf);
        Assert.True(lobby.isFetchingNew);
    }

    [Fact]
    public void A_deck_already_queued_starts_the_game_on_the_next_frame()
    {
        Seat(1, 0);
        game.queueDeck.Add(new MLPDeck { round = 1, deckIndex = 1 });
        Engine.Step(2);
        // The frames have already entered the state, so the log is searched instead of nextState.
        Assert.Contains(Game.State.NewRound, page.stateLog);
        Assert.True(Game.gameIsInProgress);
    }

    [Fact]
    public void A_start_from_another_client_starts_at_once()
    {
        Seat(1, 0);
        AlertMLPRealTimeSel.GameStartRecieved();
        Assert.Equal(Game.State.NewRound, GamePage.nextState);
        Assert.Contains("MLPPosSel_GamStartRec", Events);
    }

    [Fact]
    public void Going_back_leaves_the_table_and_returns_to_a_fresh_table_list()
    {
        var room = Seat(1, 0);
        room.actBackButton();
        Assert.Equal(Game.State.NewGame, GamePage.nextState);
        Assert.True(lobby.content1!.gameObject.activeSelf);
        Assert.False(lobby.content2!.gameObject.activeSelf);
        Assert.True(lobby.isFetchTimerOn);
        // The first NewGame comes from opening the table, the second from going back.
        Engine.StepUntil(() => page.curState == Game.State.MultiplayerWaitingForGameToStart && page.stateLog.Count(s => s == Game.State.NewGame) == 2, 60);
        Assert.Same(lobby, AlertMultiPlayer.curInstance);
        // later calls find no shown room and change nothing
        AlertMLPRealTimeSel.GameStartRecieved();
        Assert.Equal(Game.State.MultiplayerWaitingForGameToStart, page.curState);
    }

    [Fact]
    public void A_join_shows_the_seats_effect_for_two_seconds()
    {
        var room = Seat(0, 1);
        // The effect is found by position, as the second child of the seat label's parent, so
        // reordering those children breaks this test.
        var effect = room.txtPosition2!.transform.parent!.GetChild(1).gameObject;
        AlertMLPRealTimeSel.ShowMagicJoinLeftEffect(game.players[1], true);
        Engine.Step();
        Assert.True(effect.activeSelf);
        Wait(TimeSpan.FromSeconds(2.1));
        Assert.False(effect.activeSelf);
    }

    [Fact]
    public void A_seated_player_who_started_without_the_host_is_not_left_waiting_for_the_deck()
    {
        var room = Seat(2, 0);
        // Past the fifteen seconds, so a player who is not the host may press start.
        Wait(TimeSpan.FromSeconds(16));
        room.actStartGame();
        // One second short of the limit the game is still online and has no deck; the two seconds
        // below cross it.
        Wait(TimeSpan.FromSeconds(MlpDeckWatch.deckWaitLimit - 1));
        Assert.Equal(Game.GameMode.FirePlay, Game.gameMode);
        Assert.Null(game.curMLPDeck);
        Wait(TimeSpan.FromSeconds(2));
        // the game goes on locally: the computer takes the silent seats and this device deals
        Assert.Equal(Game.GameMode.LOCAL, Game.gameMode);
        Assert.Contains(Events, e => e.StartsWith("MLPPosSel_NoDeck", StringComparison.Ordinal));
        Assert.Null(page.gameObject.GetComponent<MlpDeckWatch>());
    }

    [Fact]
    public void The_watch_ends_once_the_hosts_deck_is_there()
    {
        var room = Seat(2, 0);
        // Starts directly, without waiting out the fifteen seconds.
        room.StartRoundIfEverythingIsSet(true);
        Engine.Step(2);
        Assert.NotNull(page.gameObject.GetComponent<MlpDeckWatch>());
        game.queueDeck.Add(new MLPDeck { round = 1, deckIndex = 1 });
        Engine.Step(2);
        Assert.Null(page.gameObject.GetComponent<MlpDeckWatch>());
        // Waits beyond the limit to show that the removed watch cannot still switch the game to
        // local play.
        Wait(TimeSpan.FromSeconds(MlpDeckWatch.deckWaitLimit + 2));
        Assert.DoesNotContain(Events, e => e.StartsWith("MLPPosSel_NoDeck", StringComparison.Ordinal));
    }
}
