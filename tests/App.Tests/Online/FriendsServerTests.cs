using CardTable.Platform.Database;

namespace CardTable.App.Tests.Online;

/// <summary>The social friends through the real database server and its rules: an upload keeps the public lookup
/// beside the player's own record, and a fetch finds the players who list this player without reading anyone's
/// friends-book.</summary>
[Collection("Engine")]
public sealed class FriendsServerTests : LoopbackServerTestBase
{
    private NetworkDatabase Player(string uid, string socialId)
    {
        var c = As(uid);
        SignIn(uid, socialId);
        return c;
    }

    private void Upload(string uid, string socialId, params string[] friends)
    {
        Player(uid, socialId);
        int before = Count("FrndBook_UplFacFrnds_Sucs");
        FrndsBook.uploadFaceFriends(friends);
        Assert.True(Pump(() => Count("FrndBook_UplFacFrnds_Sucs") > before), string.Join(", ", Events));
    }

    private int Count(string name) => Events.Count(e => e == name);

    private void Fetch(string outcome)
    {
        int before = Count("FrndBook_FetFrnsRare_" + outcome);
        FrndsBook.fetchFriendsListRare();
        Assert.True(Pump(() => Count("FrndBook_FetFrnsRare_" + outcome) > before), string.Join(", ", Events));
    }

    private static string? ReadError(IRealtimeDatabase c, string path)
    {
        string? error = null;
        bool done = false;
        c.Read(path, QuerySpec.All, (_, e) => { error = e; done = true; });
        Assert.True(Pump(() => done));
        return error;
    }

    [Fact]
    public void A_player_finds_who_lists_him_and_a_later_upload_takes_him_off()
    {
        Upload("u7", "s7", "s1", "s9");
        Upload("u8", "s8", "s2");
        var me = Player("u1", "s1");

        Fetch("Sucs");
        Assert.Equal(new Dictionary<string, string> { ["u7"] = "s7" }, FrndsBook.myFriends);
        // the players' own records stay theirs
        Assert.NotNull(ReadError(me, "friends-book/u7"));
        Assert.NotNull(ReadError(me, "friends-book"));
        Assert.NotNull(ReadError(me, FrndsBook.lookupKey));

        // u7 no longer lists s1: the next fetch finds nobody and keeps what the last one found
        Upload("u7", "s7", "s9");
        Assert.Null(Read(As("u7"), "friends-of/s1/u7"));
        Assert.Equal("s7", Read(As("u7"), "friends-of/s9/u7/ub")?.GetValue<string>());
        Player("u1", "s1");
        Fetch("NoData");
        Assert.Equal(new Dictionary<string, string> { ["u7"] = "s7" }, FrndsBook.myFriends);
    }

    [Fact]
    public void A_player_cannot_put_an_entry_in_anothers_name_into_the_lookup()
    {
        var intruder = Player("u9", "s9");
        string? error = "pending";
        intruder.Update("", new Dictionary<string, System.Text.Json.Nodes.JsonNode?>
        {
            ["friends-of/s1/u7"] = new System.Text.Json.Nodes.JsonObject { ["ub"] = "s7" },
        }, e => error = e);
        Assert.True(Pump(() => error != "pending"));
        Assert.NotNull(error);
        Player("u1", "s1");
        Fetch("NoData");
        Assert.Empty(FrndsBook.myFriends);
    }
}
