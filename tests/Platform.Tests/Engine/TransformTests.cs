/*
 * Checks the geometry of transforms: Euler angles, parenting, anchors, offsets, pivots, and the
 * fit of the canvas in a window. The tests set a few properties and then read derived ones, such
 * as the world position, rectangle or quad, against values worked out by hand. Canvas coordinates
 * grow upwards, while window coordinates grow downwards. Near and NearAngles absorb the rounding
 * of float arithmetic.
 */
using System.Numerics;
using CardTable.Platform;

namespace CardTable.Platform.Tests;

[Collection("Engine")]
public class TransformTests : EngineTestBase
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 0.01f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Compares axis by axis as angles, with 0.05 degrees of room; the Vector3 indexer gives X, Y
    /// and Z for 0 to 2.
    /// </summary>
    private static void NearAngles(Vector3 expected, Vector3 actual)
    {
        for (int i = 0; i < 3; i++)
        {
            float d = EulerMath.AngleDistance(expected[i], actual[i]);
            Assert.True(d < 0.05f, $"expected {expected}, got {actual}");
        }
    }

    /// <summary>
    /// Angles set outside the range come back wrapped: -270 about z reads as 90.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 180)]
    [InlineData(0, 0, 270)]
    [InlineData(0, 0, -270)]
    [InlineData(0, 90, 180)]
    [InlineData(0, 90, 90)]
    [InlineData(0, 90, 270)]
    [InlineData(30, 45, 60)]
    [InlineData(0, 0, 45)]
    [InlineData(0, 120, 0)]
    public void EulerAnglesReadBackInZeroTo360(float x, float y, float z)
    {
        var t = new GameObject("t").transform;
        t.localEulerAngles = new Vector3(x, y, z);
        var back = t.localEulerAngles;
        for (int i = 0; i < 3; i++) Assert.InRange(back[i], 0f, 360f);
        // the same rotation whichever triple comes back
        var q1 = EulerMath.FromEuler(new Vector3(x, y, z));
        var q2 = EulerMath.FromEuler(back);
        // A quaternion and its negative are the same rotation, so the absolute value of the dot
        // product is compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(q1, q2)) > 0.9999f, $"{back} is not the rotation {x},{y},{z}");
        // below a quarter turn about x the triple itself comes back (wrapped)
        NearAngles(new Vector3(EulerMath.Wrap360(x), EulerMath.Wrap360(y), EulerMath.Wrap360(z)), back);
    }

    /// <summary>
    /// The drawn width is 80 times the cosine of the turn about y: 0 at 90 degrees, where left and
    /// right edges meet, and 40 at 60 degrees. The height stays 120.
    /// </summary>
    [Fact]
    public void CardTurnedEdgeOnAboutTheVerticalAxisDrawsAsALine()
    {
        var card = new GameObject("card").transform;
        card.sizeDelta = new Vector2(80, 120);
        card.localPosition = new Vector3(600, 400, 0);
        card.localEulerAngles = new Vector3(0, 90, 180);
        var q = Quad.FromRect(card.rect, card.localToWorldMatrix);
        Assert.True(MathF.Abs(q.bottomLeft.X - q.bottomRight.X) < 0.01f);
        Assert.Equal(120f, MathF.Abs(q.topLeft.Y - q.bottomLeft.Y), 2);
        card.localEulerAngles = new Vector3(0, 60, 0);
        q = Quad.FromRect(card.rect, card.localToWorldMatrix);
        Assert.Equal(40f, MathF.Abs(q.bottomRight.X - q.bottomLeft.X), 2);
    }

    [Fact]
    public void SetParentKeepsTheScreenPlaceUnlessAskedNot()
    {
        var a = new GameObject("a").transform;
        a.localPosition = new Vector3(100, 50, 0);
        a.localScale = new Vector3(2, 2, 1);
        a.localEulerAngles = new Vector3(0, 0, 90);
        var child = new GameObject("child").transform;
        child.localPosition = new Vector3(300, 200, 0);
        child.localEulerAngles = new Vector3(0, 0, 30);

        // Keeping the place means recomputing the local values: under a parent scaled by 2 and
        // turned by 90 degrees, the child needs a local scale of 0.5 and a local turn of -60.
        child.SetParent(a);
        Near(new Vector3(300, 200, 0), child.position);
        NearAngles(new Vector3(0, 0, 30), child.eulerAngles);
        Near(new Vector3(1, 1, 1), child.lossyScale);
        Assert.Same(a, child.parent);

        child.SetParent(null);
        Near(new Vector3(300, 200, 0), child.position);
        Assert.Contains(child.gameObject, SceneManager.activeScene!.rootObjects);

        var other = new GameObject("other").transform;
        // With false the local values stay as they are, so a local position of zero lands on the
        // parent's own place, (100, 50).
        other.SetParent(a, false);
        Near(Vector3.Zero, other.localPosition);
        Near(new Vector3(100, 50, 0), other.position);
        // a is already the parent of other, so this would close a loop in the tree.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(other));
    }

    /// <summary>
    /// The parent's top right corner lies half its size from its centre: (100, 50) at first, and
    /// (200, 150) after the change. The offset of (-10, -10) gives (90, 40) and (190, 140), while
    /// anchoredPosition itself does not change.
    /// </summary>
    [Fact]
    public void ChildFollowsItsAnchorsWhenTheParentChangesSize()
    {
        var panel = new GameObject("panel").transform;
        panel.sizeDelta = new Vector2(200, 100);
        var corner = new GameObject("corner", panel).transform;
        corner.anchorMin = corner.anchorMax = new Vector2(1, 1);
        corner.sizeDelta = new Vector2(20, 20);
        corner.anchoredPosition = new Vector2(-10, -10);
        Near(new Vector3(90, 40, 0), corner.localPosition);

        panel.sizeDelta = new Vector2(400, 300);
        Near(new Vector3(190, 140, 0), corner.localPosition);
        Near(new Vector3(190, 140, 0), corner.position);
        Assert.Equal(new Vector2(-10, -10), corner.anchoredPosition);
    }

    [Fact]
    public void StretchedRectFollowsTheParentAndOffsetsMoveItsEdges()
    {
        var canvas = new GameObject("canvas").transform;
        canvas.sizeDelta = new Vector2(1200, 800);
        // With its pivot and position at zero, the canvas covers 0 to 1200 by 0 to 800, so world
        // rectangles can be read off directly.
        canvas.pivot = Vector2.Zero;
        canvas.localPosition = Vector3.Zero;
        var header = new GameObject("header", canvas).transform;
        header.anchorMin = new Vector2(0, 1);
        header.anchorMax = new Vector2(1, 1);
        header.pivot = new Vector2(0.5f, 1);
        // Offsets are measured from the anchors, here the canvas's top edge at 800: -100 and 0 put
        // the header between 700 and 800.
        header.offsetMin = new Vector2(0, -100);
        header.offsetMax = new Vector2(0, 0);
        Assert.Equal(new Vector2(1200, 100), header.rectSize);
        var r = Renderer2D.WorldRect(header);
        Assert.Equal(new RectF(0, 700, 1200, 100), r);

        // The edges move one at a time, to 640 and then 740. Setting the upper one must leave the
        // lower one alone, which the check of offsetMin confirms.
        header.offsetMin = new Vector2(0, -160);
        header.offsetMax = new Vector2(0, -60);
        r = Renderer2D.WorldRect(header);
        Assert.Equal(new RectF(0, 640, 1200, 100), r);
        Assert.Equal(new Vector2(0, -160), header.offsetMin);

        var fill = new GameObject("fill", header).transform;
        fill.StretchToParent();
        Assert.Equal(r, Renderer2D.WorldRect(fill));
    }

    /// <summary>
    /// The rectangle runs from 250 to 350 and from 275 to 325 around its centre. Moving the pivot
    /// to the top left corner has to move localPosition to (250, 325), or the rectangle would
    /// shift.
    /// </summary>
    [Fact]
    public void ChangingThePivotKeepsTheRectangleInPlace()
    {
        var t = new GameObject("t").transform;
        t.sizeDelta = new Vector2(100, 50);
        t.localPosition = new Vector3(300, 300, 0);
        var before = Renderer2D.WorldRect(t);
        t.pivot = new Vector2(0, 1);
        Assert.Equal(before, Renderer2D.WorldRect(t));
        Near(new Vector3(250, 325, 0), t.localPosition);
    }

    /// <summary>
    /// The scale is the smaller of width / 1200 and height / 800, and the space left over is split
    /// evenly between both sides. A 1600 by 800 window gives scale 1 and 400 spare, so 200 on the
    /// left; 1200 by 1000 leaves 200 spare, so 100 below.
    /// </summary>
    [Theory]
    [InlineData(1200, 800, 1, 0, 0)]
    [InlineData(2400, 1600, 2, 0, 0)]
    [InlineData(1600, 800, 1, 200, 0)]
    [InlineData(1200, 1000, 1, 0, 100)]
    public void CanvasKeepsItsProportionsInTheWindow(float w, float h, float scale, float ox, float oy)
    {
        var screen = new Vector2(w, h);
        var (s, o) = CanvasScaler.Fit(screen);
        Assert.Equal(scale, s, 3);
        Assert.Equal(new Vector2(ox, oy), o);
        // canvas bottom-left is the window's lower-left corner of the used area
        Assert.Equal(new Vector2(ox, h - oy), CanvasScaler.CanvasToScreen(Vector2.Zero, screen));
        // An arbitrary point inside the canvas, taken to the window and back, must return to
        // itself, so the two conversions undo each other, flipped y axis and margins included.
        var p = new Vector2(333, 555);
        var back = CanvasScaler.ScreenToCanvas(CanvasScaler.CanvasToScreen(p, screen), screen);
        Assert.True(Vector2.Distance(p, back) < 0.01f);
    }
}
