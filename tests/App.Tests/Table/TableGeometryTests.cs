/*
 * Pins down the pure layout arithmetic of TableGeometry: hand fans, piles, drag threshold and
 * scaling by screen ratio. Expected values are written in a 1200 by 800 canvas measured from a
 * corner, and subtracting 600 and 400 turns them into local coordinates measured from the centre.
 * The screen ratio is cached in a static, so the constructor fixes it at 1.5 for each test and
 * Dispose clears it.
 */
using System.Numerics;

namespace CardTable.App.Tests.Table;

[Collection("Engine")]
public sealed class TableGeometryTests : IDisposable
{
    public TableGeometryTests() => TableGeometry.ResetScreenCache(1.5f);

    public void Dispose() => TableGeometry.ResetScreenCache();

    [Fact]
    public void FullRightHandAnticlockwiseSpansItsFanInEqualSteps()
    {
        var first = TableGeometry.HandPosition(1, 0, 13, 13, clockwise: false);
        var last = TableGeometry.HandPosition(1, 12, 13, 13, clockwise: false);
        Assert.Equal(320 - 400, first.Y, 3);
        // The 160 unit fan is cut into 13 steps, one per card and not one per gap, so the last
        // card lies 12 steps up: 320 + 147.69 - 400 = 67.69.
        Assert.Equal(320 + 12 * 160f / 13 - 400, last.Y, 3);
        Assert.Equal(1188 - 600, first.X, 3);
        var second = TableGeometry.HandPosition(1, 1, 13, 13, clockwise: false);
        Assert.Equal(160f / 13, second.Y - first.Y, 3);
    }

    [Theory]
    [InlineData(1, 0.5f)]
    [InlineData(2, 0.5f)]
    [InlineData(3, 0.5f)]
    public void HalfEmptyHandSpansHalfAroundTheMiddle(int seat, float middle)
    {
        var fullMin = TableGeometry.MinCardPosition(seat, 12, 12, false);
        var fullMax = TableGeometry.MaxCardPosition(seat, 12, 12, false);
        var halfMin = TableGeometry.MinCardPosition(seat, 6, 12, false);
        var halfMax = TableGeometry.MaxCardPosition(seat, 6, 12, false);
        float fullSpan = (fullMax - fullMin).Length(), halfSpan = (halfMax - halfMin).Length();
        // With 6 of 12 cards left the step between cards stays the same, so the span halves while
        // its midpoint stays put.
        Assert.Equal(fullSpan / 2, halfSpan, 3);
        var mid = (halfMin + halfMax) / 2;
        // Seat 2 spreads its cards along x and seats 1 and 3 along y, so each midpoint is divided
        // by the canvas size on its own axis.
        float axis = seat == 2 ? mid.X / 1200 : mid.Y / 800;
        Assert.Equal(middle, axis, 3);
    }

    [Theory]
    [InlineData(1.85f, 0.03f, 1.2f)]
    [InlineData(1.34f, -0.03f, 0.9f)]
    [InlineData(1.5f, -0.01f, 1.0f)]
    [InlineData(1.6f, 0f, 1.05f)]
    public void ScreenRatioSetsSpreadAndCardScale(float ratio, float moderator, float scale)
    {
        // Replaces the 1.5 set by the constructor, since the spread and scale are derived from the
        // cached ratio.
        TableGeometry.ResetScreenCache(ratio);
        Assert.Equal(moderator, TableGeometry.screenSpreadModerator, 5);
        Assert.Equal(scale, TableGeometry.PlayerCardScale, 5);
    }

    /// <summary>
    /// Each seat has one direction that counts: up for 0, left for 1, down for 2, right for 3. The
    /// distance must exceed 70, a pull the other way is ignored, and an unknown seat such as 7
    /// never passes.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 70f, false)]
    [InlineData(0, 0f, 70.01f, true)]
    [InlineData(1, -70.01f, 0f, true)]
    [InlineData(1, -69f, 0f, false)]
    [InlineData(2, 0f, -70.01f, true)]
    [InlineData(3, 70.01f, 0f, true)]
    [InlineData(3, -100f, 0f, false)]
    [InlineData(7, 500f, 500f, false)]
    public void DragThresholdIsSeventyUnitsTowardsTheTable(int seat, float dx, float dy, bool moved)
    {
        // The hand is away from the origin, so a threshold measured from zero instead of from the
        // hand would show up.
        var hand = new Vector3(10, 20, 0);
        Assert.Equal(moved, TableGeometry.IsPastPlayThreshold(seat, hand + new Vector3(dx, dy, 0), hand));
    }

    [Theory]
    [InlineData(0, 1, 504, 232, 864, 232)]
    [InlineData(1, 0, 1008, 240, 1008, 608)]
    [InlineData(2, 2, 624, 608, 432, 648)]
    [InlineData(3, 3, 192, 448, 252, 328)]
    public void TeamPilesStepPerTrickAndPerPointCard(int p, int n, float hx, float hy, float px, float py)
    {
        // Vector2 equality has no tolerance, so these spots must come out as exact whole numbers.
        Assert.Equal(new Vector2(hx, hy), TableGeometry.WonTricksPile(p, n));
        Assert.Equal(new Vector2(px, py), TableGeometry.PointCardPile(p, n == 0 ? 0 : n));
    }

    [Fact]
    public void UnknownSeatFallsBackToCanvasOrigin()
    {
        // An unknown seat gives zero instead of throwing. Canvas zero is the corner, which Local
        // turns into (-600, -400).
        Assert.Equal(Vector2.Zero, TableGeometry.PlayedCardSpot(5));
        Assert.Equal(new Vector3(-600, -400, 0), TableGeometry.Local(TableGeometry.FaceUpDealSpot(-1)));
        Assert.Equal(0, TableGeometry.HandRotation(9));
    }

    [Fact]
    public void DealerPileLeansAwayFromTheCentre()
    {
        var first = TableGeometry.DealerPosition(0, 0, 52);
        Assert.Equal(504 - 600, first.X, 3);
        Assert.Equal(264 - 400, first.Y, 3);
        var lastTop = TableGeometry.DealerPosition(2, 52, 52);
        // Seat 2's last card ends 216 above the centre, whereas seat 0's pile starts 136 below it.
        Assert.Equal(616 - 400, lastTop.Y, 3);
    }
}
