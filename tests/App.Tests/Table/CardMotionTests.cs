/*
 * Covers when a card's rotation or position counts as close to a target, when a seat takes on a
 * profile picture, and how a round continues after an unusable trump message. The closeness tests
 * call static methods of Card without a table; the others build a TableFixture and step it to the
 * state they need.
 */
using System.Numerics;
using S = CardTable.Game.State;

namespace CardTable.App.Tests.Table;

/// <summary>The step rule's rotation test, profile pictures, and a received trump the round cannot take.</summary>
[Collection("Engine")]
public sealed class CardMotionTests
{
    /// <summary>
    /// Angles are compared around the circle: 359.9 is 0.1 from 0, 90 equals -270, and -180.5 is
    /// 179.5, half a degree from 180.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 359.9f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 90f, 0f, 0f, -270f)]
    [InlineData(0f, 90f, 180f, 0f, 90f, 180f)]
    [InlineData(0f, 0f, 180f, 0f, 0f, -180.5f)]
    public void RotationsThatDifferByWrappingCountAsClose(float cx, float cy, float cz, float tx, float ty, float tz)
    {
        var current = EulerMath.FromEuler(new Vector3(cx, cy, cz));
        Assert.True(Card.areRotationsClose(current, new Vector3(tx, ty, tz)));
    }

    [Fact]
    public void RotationsFarApartAreNotClose()
    {
        // Two degrees is already too far, and a match on two axes does not make up for 90 degrees
        // on the third.
        Assert.False(Card.areRotationsClose(EulerMath.FromEuler(new Vector3(0, 0, 10)), new Vector3(0, 0, 8)));
        Assert.False(Card.areRotationsClose(EulerMath.FromEuler(new Vector3(0, 0, 180)), new Vector3(0, 90, 180)));
    }

    [Fact]
    public void PositionsCloseOnlyWithinOneUnitOnEveryAxis()
    {
        // The limit is strict and ignores the sign: 0.99 passes, exactly 1 does not.
        Assert.True(Card.areVectorsClose(new Vector3(0.99f, -0.99f, 0), Vector3.Zero));
        Assert.False(Card.areVectorsClose(new Vector3(1f, 0, 0), Vector3.Zero));
        Assert.False(Card.areVectorsClose(new Vector3(float.PositiveInfinity, 0, 0), Vector3.Zero));
    }

    [Fact]
    public void ProfilePictureOnlyOverHttpsAndOnlyOnceForTheSameId()
    {
        using var t = new TableFixture(GamesDatabase.GameType.DEHLA);
        var seat = t.page.plr2!;
        var avatar = seat.plrImg!.sprite;
        // The flag is static, so its old value is put back in the finally block for the tests that
        // follow.
        bool saved = LAuthFire.isLoggedInSessionEstablished;
        LAuthFire.isLoggedInSessionEstablished = true;
        try
        {
            seat.LoadProfilePicture("p1", "http://example.invalid/p.png");
            Assert.Null(seat.curProfilePicID);
            Assert.Same(t.page.plrAnnSprite, seat.plrImg.sprite);

            seat.LoadProfilePicture("p2", "https://127.0.0.1:1/p.png");
            // The id is set as soon as the call returns, before the download has ended, and marks
            // the picture as requested.
            Assert.Equal("p2", seat.curProfilePicID);
            seat.LoadProfilePicture("p2", "https://127.0.0.1:1/p.png");
            Assert.Equal("p2", seat.curProfilePicID);
            // the failed download leaves the default avatar and lets a later call try again
            t.StepUntil(() => seat.curProfilePicID == null, 200000);
            Assert.Same(t.page.plrAnnSprite, seat.plrImg.sprite);

            seat.LoadProfilePicture(null, null);
            Assert.Null(seat.curProfilePicID);
        }
        finally
        {
            LAuthFire.isLoggedInSessionEstablished = saved;
        }
        Assert.NotNull(avatar);
    }

    [Fact]
    public void ReceivedTrumpOutsideTheSuitsSwitchesToLocalPlayAndTheRoundGoesOn()
    {
        using var t = new TableFixture(GamesDatabase.GameType.DEHLA, seed: 11);
        t.StartGame();
        // Stops while InterTrump is only buffered, so the message below is in the queue before
        // that state runs.
        t.StepUntil(() => t.page.curState == S.FlashCardAnimation && t.page.bufferState == S.InterTrump);
        var game = Game.curGame!;
        var declared = Round.curRound!.trump;
        // The round number matches the current round, so the suit is the only thing wrong with the
        // message.
        game.queueTrumpSelection.Add(new MLPTrump { round = game.rounds.Count, suit = 9 });
        t.StepUntil(() => t.page.curState == S.NewMove);
        Assert.Empty(game.queueTrumpSelection);
        // The message is used up, yet the round keeps its own declared trump and play continues in
        // LOCAL mode.
        Assert.Equal(declared, Round.curRound!.trump);
        Assert.Equal(Game.GameMode.LOCAL, Game.gameMode);
        Assert.Contains(t.page.stateLog, s => s == S.TrumpSelectedAnim);
    }
}
