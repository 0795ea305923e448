/*
 * Checks how friend lists are uploaded, found and kept, in FrndsBook for Facebook friends and in
 * FrndsFire for players found through the cloud. An upload writes the player's own list under
 * friends-book and a reverse entry under friends-of for each friend, and the query later reads
 * those reverse entries to find who lists the player. What it finds goes into FrndsBook.myFriends,
 * which FrndsFire then uploads. The order is therefore sign in, fetch, upload, with Settle after
 * each step so that the database has caught up.
 */
using System.Text.Json.Nodes;

namespace CardTable.App.Tests.SignIn;

[Collection("Engine")]
public sealed class FriendsTests : SignInTestBase
{
    /// <summary>
    /// Opens a cloud session through Facebook and returns its user id. FrndsBook is reset last,
    /// after Settle, so that what the sign-in left in it does not reach the test.
    /// </summary>
    private string SignInWithFacebook(string name)
    {
        StartServices();
        SignInSocialProvider(name);
        Assert.True(LAuthFire.LoginViaFacebook(false));
        Assert.True(Engine.StepUntil(() => LAuthFire.isLoggedInSessionEstablished, 10));
        Settle();
        FrndsBook.ResetForTests();
        return LFireUtils.fireUserID!;
    }

    [Fact]
    public void UploadingFriendsReplacesTheEarlierList()
    {
        var uid = SignInWithFacebook("Ravi");
        FrndsBook.uploadFaceFriends(new[] { "f1", "f2", "f9" });
        Settle();
        // The empty id is skipped, f9 is gone from the new list and f3 is new, so exactly f1, f2
        // and f3 must remain.
        FrndsBook.uploadFaceFriends(new[] { "f1", "", "f2", "f3" });
        Settle();

        var c = (JsonObject)CardTable.Platform.Database.JsonTree.Get(database.Snapshot(), "friends-book/" + uid + "/c")!;
        Assert.Equal(new[] { "f1", "f2", "f3" }, c.Select(kv => kv.Key).OrderBy(k => k, StringComparer.Ordinal));
        Assert.All(c, kv => Assert.True(kv.Value!.GetValue<bool>()));
        Assert.Equal(SocialSdk.currentAccessToken!.UserId, Field(database, "friends-book/" + uid + "/ub"));
        Assert.True(Sent("FrndBook", "UplFacFrnds", "Sucs"));
        // the lookup follows the list: the dropped friend's entry goes, the new one's comes
        var own = SocialSdk.currentAccessToken!.UserId;
        foreach (var f in new[] { "f1", "f2", "f3" }) Assert.Equal(own, Field(database, "friends-of/" + f + "/" + uid + "/ub"));
        Assert.Null(CardTable.Platform.Database.JsonTree.Get(database.Snapshot(), "friends-of/f9"));
    }

    [Fact]
    public void AnEmptyListWritesNothing()
    {
        var uid = SignInWithFacebook("Ravi");
        FrndsBook.uploadFaceFriends(Array.Empty<string>());
        // This uploads the friends found by the query, and none were fetched, so it only logs
        // "NoFrnds".
        FrndsFire.uploadFireFriends();
        Settle();
        Assert.Null(CardTable.Platform.Database.JsonTree.Get(database.Snapshot(), "friends-book/" + uid));
        Assert.Null(CardTable.Platform.Database.JsonTree.Get(database.Snapshot(), "friends-fire/" + uid));
        Assert.True(Sent("FrndFire", "UplFireFrnd", "NoFrnds"));
    }

    [Fact]
    public void TheQueryFindsThePlayersWhoListMeAndKeepsThemAcrossARestart()
    {
        var uid = SignInWithFacebook("Ravi");
        // Lookup entries sit under the social id of the listed player. Each is keyed by the cloud
        // id of the player who lists them and holds that player's social id in ub.
        var me = LFireUtils.faceUserID!;
        // what the uploads of u2 and u4 (who list me) and of u3 (who lists someone else) leave in the lookup
        database.Set("friends-of/" + me + "/u2", JsonNode.Parse("{\"ub\":\"f2\"}"), null);
        database.Set("friends-of/other/u3", JsonNode.Parse("{\"ub\":\"f3\"}"), null);
        database.Set("friends-of/" + me + "/u4", JsonNode.Parse("{\"ub\":\"f4\"}"), null);
        Settle();

        FrndsBook.fetchFriendsListRare();
        Settle();
        // The result maps cloud id to social id. u3 is missing because its entry sits under
        // another player.
        Assert.Equal(new Dictionary<string, string> { ["u2"] = "f2", ["u4"] = "f4" }, FrndsBook.myFriends);

        FrndsFire.uploadFireFriends();
        Settle();
        Assert.Equal("f4", Field(database, "friends-fire/" + uid + "/c/u4"));

        // The reset drops the list in memory, so the two friends counted next must come from the
        // stored copy.
        FrndsBook.ResetForTests();
        Assert.Equal(2, FrndsBook.myFriends.Count);
    }

    [Fact]
    public void AQueryThatFindsNobodyKeepsTheFriendsFound()
    {
        SignInWithFacebook("Ravi");
        // The lookup holds nothing for this player. The empty result is logged as "NoData" and
        // must not replace the list already held.
        FrndsBook.myFriends = new Dictionary<string, string> { ["u9"] = "f9" };
        FrndsBook.fetchFriendsListRare();
        Settle();
        Assert.True(Sent("FrndBook", "FetFrnsRare", "NoData"));
        Assert.Equal("f9", FrndsBook.myFriends["u9"]);
    }

    [Fact]
    public void WithoutASignedInPlayerNothingIsWrittenOrRead()
    {
        // The cloud is ready but nobody is signed in, so both calls stop at the missing user id
        // and log it before returning. No engine step is needed, and the null snapshot shows that
        // the database is still empty.
        MakeCloudReady();
        FrndsBook.uploadFaceFriends(new[] { "f1" });
        FrndsBook.fetchFriendsListRare("f1");
        Assert.True(Sent("FrndBook", "UplFacFrnds", "FireIDNA"));
        Assert.True(Sent("FrndBook", "FetFrnsRare", "FireIDNA"));
        Assert.Null(database.Snapshot());
    }
}
