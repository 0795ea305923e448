/*
 * Checks that controls and toasts on the lobby and table follow the online state while the screen
 * stays open. Each test changes the state, steps the engine so the screen can react, then reads
 * the drawn texts or the live objects.
 */
using CardTable.App.Tests.Lobby;

namespace CardTable.App.Tests.Looks;

/// <summary>Online controls show only where they apply: "Sign out" while someone is signed in, the table's chat
/// button while the game is online.</summary>
[Collection("Engine")]
public sealed class OnlineTextsTests : LobbyTestBase
{
    [Fact]
    public void Sign_out_is_offered_only_while_someone_is_signed_in()
    {
        SignIn(null, null);
        OpenLobby();
        Assert.DoesNotContain("Sign out", Texts);
        Assert.Contains("Help", Texts);

        // The lobby is not opened again, so the button has to appear on the screen already
        // showing.
        SignIn("uid-7", "social-7");
        Engine.Step(2);
        Assert.Contains("Sign out", Texts);
    }

    [Fact]
    public void The_chat_button_goes_when_the_game_turns_local()
    {
        Game.gameMode = Game.GameMode.FirePlay;
        Engine.Step(2);
        Assert.True(page.btnChat!.gameObject.activeInHierarchy);
        Game.gameMode = Game.GameMode.LOCAL;
        Engine.Step();
        Assert.False(page.btnChat.gameObject.activeInHierarchy);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(0)]
    public void A_chat_toast_over_the_waiting_room_keeps_clear_of_its_seats(int seat)
    {
        OpenFromTable();
        lobby.content1!.gameObject.SetActive(false);
        lobby.content2!.gameObject.SetActive(true);
        AlertMLPRealTimeSel.DidShow();
        Engine.Step(2);
        var seats = lobby.waitingRoom!.gameObject.GetComponentsInChildren<ToastKeepOut>();
        // Fixing the count first keeps the loop below from passing with no seats to compare.
        Assert.Equal(4, seats.Count);
        AlertToast.ShowSpecial("Guest1 > Well played, partner!", seat);
        Engine.Step();
        var toast = Assert.Single(page.gameObject.GetComponentsInChildren<AlertToast>());
        var box = Renderer2D.WorldRect(toast.bgImage!.transform);
        foreach (var s in seats)
        {
            var r = Renderer2D.WorldRect(s.transform);
            // Two boxes overlap only if they do so on both axes. The comparisons are strict, so
            // boxes that merely share an edge pass.
            Assert.False(box.x < r.xMax && r.x < box.xMax && box.y < r.yMax && r.y < box.yMax, $"the toast {box} covers the seat {r}");
        }
    }
}
