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
}
