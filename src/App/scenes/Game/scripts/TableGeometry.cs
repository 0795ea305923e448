using System.Numerics;

namespace CardTable;

/// <summary>
/// The table layout in the 1200 x 800 reference canvas (origin bottom-left): hand fans, the dealer's pile,
/// the face-up deal spots, the played-card spots and the team piles, by screen seat (0 bottom, 1 right,
/// 2 top, 3 left). A seat outside 0 to 3 gives the canvas point (0, 0) and no rotation.
/// </summary>
public static class TableGeometry
{
    public const float BaseWidth = 1200f;
    public const float BaseHeight = 800f;
    public const float Pl2PosX = 0.99f;
    public const float Pl4PosX = 0.01f;
    public const float dealerDistRangeX = 0.01f;
    public const float dealerDistRangeY = 0.02f;
    public static readonly Vector2 CanvasCentre = new(600, 400);

    private static float _screenRatio = -1;
    private static float _scrModInterna = -1;
    private static float _plrCardScale = -1;
    private static bool moderatorKnown;

    /// <summary>Screen width over height, read once per run.</summary>
    public static float screenRatio
    {
        get
        {
            if (_screenRatio < 0)
            {
                var s = Device.screenSize;
                _screenRatio = s.Y > 0 ? s.X / s.Y : 1.5f;
            }
            return _screenRatio;
        }
    }

    /// <summary>Forgets the cached screen values; tests set a ratio through it.</summary>
    public static void ResetScreenCache(float? ratio = null)
    {
        _screenRatio = ratio ?? -1;
        _scrModInterna = -1;
        _plrCardScale = -1;
        moderatorKnown = false;
    }

    private static int RatioBand(float r) => r >= 1.85f ? 0 : r >= 1.75f ? 1 : r >= 1.65f ? 2 : r >= 1.55f ? 3 : r >= 1.45f ? 4 : r >= 1.35f ? 5 : 6;

    public static float screenSpreadModerator
    {
        get
        {
            if (!moderatorKnown)
            {
                _scrModInterna = new[] { 0.03f, 0.02f, 0.01f, 0f, -0.01f, -0.02f, -0.03f }[RatioBand(screenRatio)];
                moderatorKnown = true;
            }
            return _scrModInterna;
        }
    }

    /// <summary>The local player's card scale, from the screen ratio.</summary>
    public static float PlayerCardScale
    {
        get
        {
            if (_plrCardScale < 0) _plrCardScale = new[] { 1.2f, 1.15f, 1.1f, 1.05f, 1.0f, 0.95f, 0.9f }[RatioBand(screenRatio)];
            return _plrCardScale;
        }
    }

    public static float pl1HalfSpread => 0.36f + screenSpreadModerator;
    public static float Pl1PosY => 0.1f + screenSpreadModerator / 2f;

    /// <summary>a with a full hand, moving towards b as the hand empties.</summary>
    public static float cornerPosition(float a, float b, int cardsCount, int cardsPerPlayer) =>
        cardsPerPlayer <= 0 ? a : a + (b - a) * (cardsPerPlayer - cardsCount) / cardsPerPlayer;

    private static float Bottom(bool clockwise) => clockwise ? 0.42f : 0.46f;

    public static Vector2 MinCardPosition(int seat, int n, int perPlayer, bool clockwise, bool largeCards = false)
    {
        float lo = largeCards ? 0.15f : 0.40f, hi = largeCards ? 0.85f : 0.60f;
        return seat switch
        {
            0 => new(cornerPosition(Bottom(clockwise) - pl1HalfSpread, Bottom(clockwise), n, perPlayer) * BaseWidth, Pl1PosY * BaseHeight),
            1 => new(Pl2PosX * BaseWidth, cornerPosition(lo, 0.5f, n, perPlayer) * BaseHeight),
            2 => new(cornerPosition(hi, 0.5f, n, perPlayer) * BaseWidth, 0.86f * BaseHeight),
            3 => new(Pl4PosX * BaseWidth, cornerPosition(hi, 0.5f, n, perPlayer) * BaseHeight),
            _ => Vector2.Zero,
        };
    }

    public static Vector2 MaxCardPosition(int seat, int n, int perPlayer, bool clockwise, bool largeCards = false)
    {
        float lo = largeCards ? 0.15f : 0.40f, hi = largeCards ? 0.85f : 0.60f;
        return seat switch
        {
            0 => new(cornerPosition(Bottom(clockwise) + pl1HalfSpread, Bottom(clockwise), n, perPlayer) * BaseWidth, Pl1PosY * BaseHeight),
            1 => new(Pl2PosX * BaseWidth, cornerPosition(hi, 0.5f, n, perPlayer) * BaseHeight),
            2 => new(cornerPosition(lo, 0.5f, n, perPlayer) * BaseWidth, 0.86f * BaseHeight),
            3 => new(Pl4PosX * BaseWidth, cornerPosition(lo, 0.5f, n, perPlayer) * BaseHeight),
            _ => Vector2.Zero,
        };
    }

    /// <summary>The hand position (local, relative to the table centre) of the card at index i of a hand of n.</summary>
    public static Vector3 HandPosition(int seat, int index, int n, int perPlayer, bool clockwise, bool largeCards = false)
    {
        var min = MinCardPosition(seat, n, perPlayer, clockwise, largeCards);
        var max = MaxCardPosition(seat, n, perPlayer, clockwise, largeCards);
        var start = clockwise ? max : min;
        var end = clockwise ? min : max;
        var p = n <= 0 ? start : start + (end - start) * index / n;
        return Local(p);
    }

    public static float HandRotation(int seat) => seat switch { 0 => 180, 1 => 270, 2 => 180, 3 => -270, _ => 0 };

    public static Vector3 Local(Vector2 canvas) => new(canvas.X - CanvasCentre.X, canvas.Y - CanvasCentre.Y, 0);

    public static Vector2 FaceUpDealSpot(int seat) => seat switch
    {
        0 => new(600, 280), 1 => new(840, 440), 2 => new(600, 520), 3 => new(360, 440), _ => Vector2.Zero,
    };

    public static Vector2 PlayedCardSpot(int seat) => seat switch
    {
        0 => new(600, 336), 1 => new(744, 440), 2 => new(600, 504), 3 => new(456, 440), _ => Vector2.Zero,
    };

    public static Vector2 MinDealerCardPosition(int seat) => seat switch
    {
        0 => new(0.42f * BaseWidth, 0.33f * BaseHeight),
        1 => new(0.9f * BaseWidth, 0.47f * BaseHeight),
        2 => new(0.78f * BaseWidth, 0.75f * BaseHeight),
        3 => new(0.1f * BaseWidth, 0.47f * BaseHeight),
        _ => Vector2.Zero,
    };

    public static Vector2 MaxDealerCardPosition(int seat) => seat switch
    {
        0 => new(0.42f * BaseWidth, (0.33f - dealerDistRangeY) * BaseHeight),
        1 => new((0.9f + dealerDistRangeY) * BaseWidth, 0.47f * BaseHeight),
        2 => new(0.78f * BaseWidth, (0.75f + dealerDistRangeY) * BaseHeight),
        3 => new((0.1f - dealerDistRangeY) * BaseWidth, 0.47f * BaseHeight),
        _ => Vector2.Zero,
    };

    public static float DealerRotation(int seat) => seat switch { 0 => 0, 1 => 90, 2 => 180, 3 => 270, _ => 0 };

    /// <summary>The k-th card of T on the dealer's pile (local).</summary>
    public static Vector3 DealerPosition(int dealerSeat, int k, int total)
    {
        var min = MinDealerCardPosition(dealerSeat);
        var max = MaxDealerCardPosition(dealerSeat);
        return Local(total <= 0 ? min : min + (max - min) * k / total);
    }

    public const float xSpacingHands = 24, ySpacingHands = 24, xSpacingPointCards = 48, ySpacingPointCards = 32;

    /// <summary>The won-tricks pile of a team at table position p, after w tricks (canvas).</summary>
    public static Vector2 WonTricksPile(int p, int w) => p switch
    {
        0 => new(480 + xSpacingHands * w, 232),
        1 => new(1008, 240 + ySpacingHands * w),
        2 => new(672 - xSpacingHands * w, 608),
        3 => new(192, 520 - ySpacingHands * w),
        _ => Vector2.Zero,
    };

    /// <summary>The point-card pile of a team at table position p, for its k-th captured point card (canvas).</summary>
    public static Vector2 PointCardPile(int p, int k) => p switch
    {
        0 => new(912 - xSpacingPointCards * k, 232),
        1 => new(1008, 608 - ySpacingPointCards * k),
        2 => new(336 + xSpacingPointCards * k, 648),
        3 => new(252, 232 + ySpacingPointCards * k),
        _ => Vector2.Zero,
    };

    public static float PointCardRotation(int p) => p switch { 0 => 90, 1 => 0, 2 => -90, 3 => 0, _ => 0 };

    /// <summary>Whether a dragged card at a local position is far enough from its hand spot towards the table.</summary>
    public static bool IsPastPlayThreshold(int seat, Vector3 current, Vector3 hand) => seat switch
    {
        0 => current.Y > hand.Y + 70,
        1 => current.X < hand.X - 70,
        2 => current.Y < hand.Y - 70,
        3 => current.X > hand.X + 70,
        _ => false,
    };
}
