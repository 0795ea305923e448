/*
 * Measures what a running table really draws and compares it with where the cards would lie.
 * Bounds and SeatBox take their boxes from the quads of the last rendered frame, while CardAt and
 * Union work theirs out from TableGeometry, and Box.Meets decides between the two. Both tests
 * gather the overlaps in a list and assert once at the end, so a failure names every clash with
 * its coordinates.
 */
using System.Numerics;
using CardTable.App.Tests.Table;
using S = CardTable.Game.State;

namespace CardTable.App.Tests.Looks;

/// <summary>The table's messages and seat widgets lie clear of the cards they would hide: the trick, and
/// the dealer's pile in front of each seat during the deal.</summary>
[Collection("Engine")]
public sealed class TableLayoutTests
{
    private readonly record struct Box(float x0, float y0, float x1, float y1)
    {
        /// <summary>
        /// The comparisons are strict, so boxes that only share an edge do not meet: (0,0)-(10,10)
        /// and (10,0)-(20,10) fail on 10 &lt; 10.
        /// </summary>
        public bool Meets(Box o) => x0 < o.x1 && o.x0 < x1 && y0 < o.y1 && o.y0 < y1;
        public override string ToString() => $"({x0:0},{y0:0})-({x1:0},{y1:0})";
    }

    /// <summary>
    /// Climbs the parents from the drawing object, so whatever a descendant draws counts as the
    /// root's; a command without a source belongs to no root.
    /// </summary>
    private static bool Under(GameObject? go, GameObject root)
    {
        for (var t = go?.transform; t != null; t = t.parent)
            if (t.gameObject == root) return true;
        return false;
    }

    private static Box Bounds(IEnumerable<DrawCommand> commands)
    {
        // The extremes start inverted so that the first corner sets all four. With no commands the
        // box stays inverted, and Meets then reports no overlap with anything.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var c in commands)
            foreach (var p in new[] { c.quad.bottomLeft, c.quad.bottomRight, c.quad.topRight, c.quad.topLeft })
            {
                x0 = Math.Min(x0, p.X); y0 = Math.Min(y0, p.Y);
                x1 = Math.Max(x1, p.X); y1 = Math.Max(y1, p.Y);
            }
        return new Box(x0, y0, x1, y1);
    }

    /// <summary>A card's box at a canvas point, with its scale and turn.</summary>
    private static Box CardAt(Vector2 centre, float scale, float degrees)
    {
        // Odd quarter turns swap width and height: 90, -90 and 270 degrees round to 1, 1 and 3,
        // while 180 gives 2 and keeps the card upright.
        bool sideways = Math.Abs(Math.Round(degrees / 90)) % 2 == 1;
        float w = CardsCreator.CardW * scale, h = CardsCreator.CardH * scale;
        if (sideways) (w, h) = (h, w);
        return new Box(centre.X - w / 2, centre.Y - h / 2, centre.X + w / 2, centre.Y + h / 2);
    }

    /// <summary>
    /// Aggregate has no seed here, so an empty sequence throws; pass at least one box.
    /// </summary>
    private static Box Union(IEnumerable<Box> boxes) => boxes.Aggregate((a, b) =>
        new Box(Math.Min(a.x0, b.x0), Math.Min(a.y0, b.y0), Math.Max(a.x1, b.x1), Math.Max(a.y1, b.y1)));

    /// <summary>What a seat widget draws, without its chat bubble.</summary>
    private static Box SeatBox(TableFixture t, PlrInfoDisplay seat) =>
        Bounds(t.backend.renderer.lastFrame.Where(c => Under(c.source, seat.gameObject) && !Under(c.source, seat.msgBox!.gameObject)));

    [Fact]
    public void No_dealers_pile_lies_under_a_seat_widget_during_the_Hokm_deal()
    {
        using var t = new TableFixture(GamesDatabase.GameType.HOKM, 3, autoPlay: true);
        t.StartGame();
        t.StepUntil(() => t.page.curState is S.Distribute or S.SelectRuler, 40000);
        Engine.Step();
        var seats = new[] { t.page.plr1!, t.page.plr2!, t.page.plr3!, t.page.plr4! }.Select(s => (s.name, box: SeatBox(t, s))).ToList();
        var found = new List<string>();
        for (int dealer = 0; dealer < 4; dealer++)
        {
            // The cards at the two ends of the dealer's range span the whole pile between them.
            var pile = Union(new[] { TableGeometry.MinDealerCardPosition(dealer), TableGeometry.MaxDealerCardPosition(dealer) }
                .Select(p => CardAt(p, 0.6f, TableGeometry.DealerRotation(dealer))));
            foreach (var (name, box) in seats)
                if (box.Meets(pile)) found.Add($"dealer {dealer}'s pile {pile} meets {name} {box}");
        }
        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    [Fact]
    public void Trump_messages_lie_clear_of_the_trick()
    {
        using var t = new TableFixture(GamesDatabase.GameType.DEHLA, 5, autoPlay: true);
        t.StartGame();
        t.StepUntil(() => Round.curRound?.trump != Suit.Color.None && Trick.curTrick?.playedCards.Count >= 1, 40000);
        // Automatic play is turned off before the 90 steps below.
        TQDebugSetup.autoPlayGame = false;
        // All four spots count, although the wait above ends with as few as one card played.
        var trick = Union(Enumerable.Range(0, 4).Select(s => CardAt(TableGeometry.PlayedCardSpot(s), 0.7f, 0)));

        t.page.actTrump();
        TrumpBrokenToast.Show(t.page);
        var flight = t.page.animatorTrumpIcon!;
        flight.gameObject.SetActive(true);
        flight.sprite = t.page.TrumpSprite();
        t.page.animatorTrumpIconAnim!.SetTrigger("FromPl3");
        Engine.Step(90);
        Assert.Contains("Trump color is ", t.page.plrSystem!.msgBox!.shownText);
        var frame = t.backend.renderer.lastFrame;
        var pieces = new Dictionary<string, GameObject>
        {
            ["trump colour message"] = t.page.plrSystem.gameObject,
            ["trump broken banner"] = TrumpBrokenToast.curInstance!.gameObject,
            ["trump flight"] = flight.gameObject,
        };
        var found = new List<string>();
        foreach (var (name, go) in pieces)
        {
            var drawn = frame.Where(c => Under(c.source, go)).ToList();
            // A piece that drew nothing would yield an inverted box and pass as clear, so drawing
            // is proved first.
            Assert.True(drawn.Count > 0, name + " not drawn");
            var box = Bounds(drawn);
            if (box.Meets(trick)) found.Add($"{name} {box} meets the trick {trick}");
        }
        Assert.True(found.Count == 0, string.Join("\n", found));
    }
}
