/*
 * Checks scrolling and automatic layout through world positions. The list tests share a scroll
 * view filled with rows of known size, move it by property, wheel or drag, and then read where the
 * rows ended up or which of them took a click. The later tests cover the grid, vertical layout and
 * size fitter, and a growing log text. World y grows upwards, and a normalized scroll position of
 * 1 is the top of the content, 0 its bottom.
 */
using System.Numerics;

namespace CardTable.Platform.Tests.Ui;

[Collection("Engine")]
public class UiScrollTests : UiFixture
{
    /// <summary>A 300 x 200 list view centred on the canvas (y 300..500) with 40-unit rows, 10 apart.</summary>
    private static Button BuildRow(Transform parent) => UiBuild.Button("RowProto", parent, Vector2.Zero, new Vector2(300, 40), "row");

    /// <summary>
    /// Adds an inactive template and the given number of active rows, then steps a frame so that
    /// the layout is done before the test reads it. The returned list receives the index of each
    /// clicked row.
    /// </summary>
    private (ScrollRect scroll, GameObject proto, List<int> clicks) MakeList(int rows)
    {
        var scroll = UiBuild.ScrollView("List", canvas.transform, Vector2.Zero, new Vector2(300, 200), spacing: 10);
        var proto = BuildRow(scroll.content!);
        proto.gameObject.SetActive(false);
        var clicks = new List<int>();
        for (int i = 0; i < rows; i++)
        {
            // Each listener needs its own variable: a lambda that captured i would see the loop's
            // final value.
            int n = i;
            var row = TemplateRows.AddRow(BuildRow, scroll.content!, "Row" + i);
            row.text!.text = "Row " + i;
            row.onClick.AddListener(() => clicks.Add(n));
        }
        Engine.Step();
        return (scroll, proto.gameObject, clicks);
    }

    private float TopOf(string name) => Renderer2D.WorldRect(UiTest.Find(name).transform).yMax;

    [Fact]
    public void Rows_made_from_the_template_stack_from_the_top_and_size_the_content()
    {
        var (scroll, _, _) = MakeList(6);
        // The first row touches the view's top at 500; the next starts a height of 40 and a gap of
        // 10 lower.
        Assert.Equal(500f, TopOf("Row0"), 3);
        Assert.Equal(450f, TopOf("Row1"), 3);
        // six rows of 40 and five gaps of 10; the hidden template takes no place
        Assert.Equal(290f, scroll.content!.rectSize.Y, 3);
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void Setting_the_position_right_after_adding_rows_counts_the_new_rows()
    {
        var (scroll, proto, _) = MakeList(2);
        for (int i = 2; i < 6; i++) TemplateRows.AddRow(BuildRow, scroll.content!, "Row" + i);
        // No frame runs between adding the rows and this line. The two rows laid out before are 90
        // high and leave nothing to scroll in a view of 200, so the setter has to take the new
        // rows into account to reach the bottom.
        scroll.verticalNormalizedPosition = 0;
        Engine.Step();
        // the last row's bottom sits on the view's bottom (y 300)
        Assert.Equal(300f, Renderer2D.WorldRect(UiTest.Find("Row5").transform).y, 3);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void The_wheel_scrolls_within_the_range()
    {
        var (scroll, _, _) = MakeList(6);
        // One wheel step down moves the content up by 40. The whole range is 290 - 200 = 90, so
        // the larger steps stop at the ends, 0 and 1.
        UiTest.Scroll(C(0, 0), -1);
        Assert.Equal(540f, TopOf("Row0"), 3);
        UiTest.Scroll(C(0, 0), -10);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
        UiTest.Scroll(C(0, 0), 100);
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void Dragging_on_a_row_scrolls_and_is_no_click_while_a_plain_click_is()
    {
        var (scroll, _, clicks) = MakeList(6);
        // The press lands on Row0 (y 460..500) and moves up by 50, beyond the drag threshold of 8.
        // The content follows by the full 50, so Row0's top goes from 500 to 550.
        UiTest.Drag(C(0, 75), C(0, 125), 5);
        Assert.Empty(clicks);
        Assert.Equal(550f, TopOf("Row0"), 3);
        // rows now run 550..510, 500..460, 450..410: y 430 is the third
        UiTest.ClickAt(C(0, 30));
        Assert.Equal(new[] { 2 }, clicks);
    }

    [Fact]
    public void Rows_scrolled_out_of_the_view_take_no_pointer()
    {
        var (scroll, _, clicks) = MakeList(6);
        // At the bottom the content has moved up by 90, which puts Row0 at y 550..590, above the
        // view's top of 500.
        scroll.verticalNormalizedPosition = 0;
        Engine.Step();
        // Row0 is now above the view; pressing there hits whatever is behind, not the row
        var row0 = Renderer2D.WorldRect(UiTest.Find("Row0").transform);
        Assert.True(row0.y > 500);
        UiTest.ClickAt(row0.center);
        Assert.Empty(clicks);
    }

    [Fact]
    public void Clearing_rows_keeps_the_template_and_the_layout_skips_the_removed_ones_at_once()
    {
        var (scroll, proto, _) = MakeList(4);
        TemplateRows.ClearRows(scroll.content!, proto);
        TemplateRows.AddRow(BuildRow, scroll.content!, "Fresh");
        // The content is measured before a frame runs, so the cleared rows must already be left
        // out: only the 40 of "Fresh" counts. The child count is read after the step and covers
        // the template and the new row.
        scroll.RebuildContent();
        Assert.Equal(40f, scroll.content!.rectSize.Y, 3);
        Engine.Step();
        Assert.Equal(2, scroll.content.childCount);
        Assert.Equal(500f, TopOf("Fresh"), 3);
    }

    [Fact]
    public void A_grid_fills_rows_left_to_right_with_spacing_and_padding()
    {
        var panel = UiBuild.Rect("Grid", canvas.transform, Vector2.Zero, new Vector2(340, 400));
        var grid = panel.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(100, 50);
        grid.spacing = new Vector2(10, 20);
        grid.padding = new RectOffset(5, 5, 8, 8);
        for (int i = 0; i < 7; i++) UiBuild.Image("Cell" + i, panel.transform, Vector2.Zero, new Vector2(10, 10));
        Engine.Step();
        // (340 - 10 + 10) / 110 gives 3 columns; panel spans x 430..770, y 200..600
        Assert.Equal(3, grid.columns);
        var c4 = Renderer2D.WorldRect(UiTest.Find("Cell4").transform);
        // Cell4 is the second cell of the second row. Its left edge is 430 + 5 + 110 = 545. Its
        // top is 600 - 8 - 70 = 522, and RectF takes the bottom edge, 472.
        Assert.Equal(new RectF(545, 592 - 70 - 50, 100, 50), c4);
        // Seven cells in three columns make three rows, so the preferred size is 330 x 206 with
        // padding.
        Assert.Equal(new Vector2(320 + 10, 3 * 50 + 2 * 20 + 16), grid.preferredSize);
    }

    /// <summary>
    /// The layout replaces the given heights of 10 with each text's preferred height. At a width of
    /// 100 the title takes one line of 14 and the body wraps to two, 28, which makes 42 in total.
    /// </summary>
    [Fact]
    public void A_vertical_layout_can_size_text_rows_by_their_wrapped_height()
    {
        var panel = UiBuild.Rect("Rules", canvas.transform, Vector2.Zero, new Vector2(100, 400));
        var layout = panel.AddComponent<VerticalLayoutGroup>();
        layout.childControlHeight = true;
        UiBuild.Text("Title", panel.transform, Vector2.Zero, new Vector2(100, 10), "Rules", 14);
        UiBuild.Text("Body", panel.transform, Vector2.Zero, new Vector2(100, 10), "one two three four", 14);
        layout.Rebuild();
        Assert.Equal(14f, UiTest.Find("Title").transform.rectSize.Y, 3);
        Assert.Equal(28f, UiTest.Find("Body").transform.rectSize.Y, 3);
        Assert.Equal(42f, layout.preferredSize.Y, 3);
    }

    [Fact]
    public void A_size_fitter_sizes_a_text_bubble_to_its_words()
    {
        var t = UiBuild.Text("Bubble", canvas.transform, Vector2.Zero, new Vector2(100, 10), "Hello there", 20);
        var fit = t.gameObject.AddComponent<ContentSizeFitter>();
        fit.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        Engine.Step();
        // Only the horizontal fit was set, yet the height also changes from 10 to one line of 20.
        Assert.Equal(new Vector2(11 * 0.55f * 20, 20), t.transform.sizeDelta);
        fit.horizontalFit = ContentSizeFitter.FitMode.Unconstrained;
        // With the width left free at 70, the text of 121 wraps into two lines, and the fitter
        // corrects the height from 0 to 40.
        t.transform.sizeDelta = new Vector2(70, 0);
        Engine.Step();
        Assert.Equal(40f, t.transform.sizeDelta.Y, 3);
    }

    [Fact]
    public void A_log_text_in_a_scroll_view_grows_with_its_lines_and_scrolls_to_its_bottom()
    {
        var scroll = UiBuild.ScrollView("Log", canvas.transform, Vector2.Zero, new Vector2(300, 100));
        var content = scroll.content!.gameObject;
        // With the list layout gone, the content's height comes from the text: eight lines of 20
        // make 160.
        GameObject.Destroy(content.GetComponent<VerticalLayoutGroup>());
        var log = content.AddComponent<Text>();
        log.fontSize = 20;
        Engine.Step();
        for (int i = 1; i <= 8; i++)
        {
            log.text += (i > 1 ? "\n" : "") + "Player > line " + i;
            // Set after each added line without a frame in between, as a running log would do; the
            // position must still end at the bottom of the full text.
            scroll.verticalNormalizedPosition = 0;
        }
        Engine.Step();
        Assert.Equal(160f, scroll.content.rectSize.Y, 3);
        // the last line's bottom is on the view's bottom edge (y 350)
        var last = Draws("text").Single(d => d.text == "Player > line 8");
        Assert.Equal(350f, last.quad.bottomLeft.Y, 3);
        Assert.Equal(8, log.visibleLines.Count);
    }
}
