using System.Numerics;

namespace CardTable.Platform.Tests.Ui;

/// <summary>Text and image drawing. The headless renderer measures a character as 0.55 of the font size.</summary>
[Collection("Engine")]
public class UiGraphicsTests : UiFixture
{
    /// <summary>
    /// The box is centred on (600, 400), so a 200 x 100 box spans x 500..700 and y 350..450.
    /// </summary>
    private Text MakeText(string s, Vector2 box, int size = 14)
    {
        var t = UiBuild.Text("T", canvas.transform, Vector2.Zero, box, s, size, TextAnchor.UpperLeft);
        return t;
    }

    /// <summary>
    /// Steps one frame before reading, so a test must set its properties first. The list is a
    /// snapshot that later frames cannot change.
    /// </summary>
    private List<DrawCommand> TextDraws()
    {
        Engine.Step();
        return Draws("text").ToList();
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits_between_min_and_max()
    {
        var t = MakeText("Hello world", new Vector2(200, 50));
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 10;
        t.resizeTextMaxSize = 40;
        // A single command also shows that the text stayed on one line.
        var d = Assert.Single(TextDraws());
        // one line: 11 x 0.55 x s <= 200 gives 33; two lines would need 2 x s <= 50, only 25
        Assert.Equal(33, t.fontSizeUsed);
        Assert.Equal(33f, d.fontSize);
        Assert.Equal("Hello world", d.text);
    }

    /// <summary>
    /// At size 10 a character is 5.5 wide, so a 40-unit line holds seven of the 51 characters, and
    /// the height of 12 has room for one line. The text does not fit even then, yet the size stays
    /// at the minimum.
    /// </summary>
    [Fact]
    public void Best_fit_never_goes_below_the_minimum()
    {
        var t = MakeText("a very long text that cannot fit in this box at all", new Vector2(40, 12));
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 10;
        t.resizeTextMaxSize = 40;
        TextDraws();
        Assert.Equal(10, t.fontSizeUsed);
    }

    /// <summary>
    /// Twelve characters (92.4) fit in the width of 100 but thirteen (100.1) do not, so "one two
    /// three" breaks before "three". Two lines need a height of 28: a box of 30 shows both, while a
    /// box of 20 drops the second unless the mode is Overflow.
    /// </summary>
    [Theory]
    [InlineData(30f, VerticalWrapMode.Truncate, new[] { "one two", "three four" })]
    [InlineData(20f, VerticalWrapMode.Truncate, new[] { "one two" })]
    [InlineData(20f, VerticalWrapMode.Overflow, new[] { "one two", "three four" })]
    public void Words_wrap_at_the_width_and_lines_below_the_box_are_cut(float height, VerticalWrapMode mode, string[] expected)
    {
        var t = MakeText("one two three four", new Vector2(100, height));
        t.verticalOverflow = mode;
        Assert.Equal(expected, TextDraws().Select(d => d.text));
    }

    /// <summary>
    /// "Round 3 | 10" is 92.4 wide in a box of 40, yet it stays whole, because in Overflow mode
    /// only the line break splits the text.
    /// </summary>
    [Fact]
    public void Line_breaks_start_new_lines_and_overflow_mode_does_not_wrap()
    {
        var t = MakeText("Round 3 | 10\n12 | 8", new Vector2(40, 100));
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        var draws = TextDraws();
        Assert.Equal(new[] { "Round 3 | 10", "12 | 8" }, draws.Select(d => d.text));
        // World y grows upwards, so the second line's top lies one line height below the first's.
        Assert.Equal(draws[0].quad.topLeft.Y - 14, draws[1].quad.topLeft.Y, 3);
    }

    [Fact]
    public void A_word_wider_than_the_box_is_broken_between_letters()
    {
        var t = MakeText("abcdefghij", new Vector2(40, 100));
        // 40 / 7.7 per letter: five letters a line
        Assert.Equal(new[] { "abcde", "fghij" }, TextDraws().Select(d => d.text));
        Assert.Equal(2, t.visibleLines.Count);
    }

    [Fact]
    public void Markup_in_text_is_drawn_as_it_is()
    {
        // The 32 characters take 246.4 units, so the wide box keeps them on one line and wrapping
        // cannot split the tags.
        MakeText("<b>Bob</b> <color=red>hi</color>", new Vector2(1000, 50));
        Assert.Equal("<b>Bob</b> <color=red>hi</color>", Assert.Single(TextDraws()).text);
    }

    /// <summary>
    /// Centred, the left edge is 600 - 38.5 / 2 = 580.75 and the top 400 + 14 / 2 = 407. At the
    /// lower right they are 700 - 38.5 = 661.5 and 350 + 14 = 364.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 500f, 450f)]
    [InlineData(TextAnchor.MiddleCenter, 580.75f, 407f)]
    [InlineData(TextAnchor.LowerRight, 661.5f, 364f)]
    public void Alignment_places_the_line_in_the_box(TextAnchor anchor, float x, float top)
    {
        // box 200 x 100 centred on (600, 400); "Hello" at 14 is 38.5 wide and 14 high
        var t = MakeText("Hello", new Vector2(200, 100));
        t.alignment = anchor;
        var d = Assert.Single(TextDraws());
        Assert.Equal(x, d.quad.topLeft.X, 2);
        Assert.Equal(top, d.quad.topLeft.Y, 2);
    }

    /// <summary>
    /// The root's scale of 0.5 turns size 20 into 10 in the draw command only; fontSizeUsed stays
    /// in the text's own units.
    /// </summary>
    [Fact]
    public void Scaled_parents_scale_the_drawn_font_size()
    {
        var t = MakeText("Hi", new Vector2(200, 100), 20);
        canvas.transform.localScale = new Vector3(0.5f, 0.5f, 1);
        Assert.Equal(10f, Assert.Single(TextDraws()).fontSize);
        Assert.Equal(20, t.fontSizeUsed);
    }

    /// <summary>
    /// No frame is stepped, so the preferred sizes must be right as soon as they are read. The
    /// height counts two wrapped lines of 14 and ignores the box's height of 10, while the width is
    /// that of all 18 characters on one line.
    /// </summary>
    [Fact]
    public void Preferred_height_counts_the_wrapped_lines()
    {
        var t = MakeText("one two three four", new Vector2(100, 10));
        Assert.Equal(28f, t.preferredHeight, 3);
        Assert.Equal(18 * 0.55f * 14, t.preferredWidth, 3);
    }

    // --- images ---

    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 500f, 360f, 550f, 440f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 650f, 360f, 700f, 440f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 500f, 360f, 700f, 380f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 500f, 420f, 700f, 440f)]
    public void A_filled_image_draws_only_its_fill_amount_from_the_origin(FillMethod method, int origin, float x0, float y0, float x1, float y1)
    {
        var img = UiBuild.Image("Bar", canvas.transform, Vector2.Zero, new Vector2(200, 80), Color.green, Sprite.Solid("bar"));
        img.type = ImageType.Filled;
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillAmount = 0.25f;
        Engine.Step();
        var q = Assert.Single(Draws("quad")).quad;
        Assert.Equal(new Vector2(x0, y0), q.bottomLeft);
        Assert.Equal(new Vector2(x1, y1), q.topRight);
        Assert.Equal(0.25f, method == FillMethod.Horizontal ? q.uv.width : q.uv.height, 4);
    }

    /// <summary>
    /// The upper limit is read back from the property, the lower one is seen through the missing
    /// draw command.
    /// </summary>
    [Fact]
    public void Fill_amount_is_clamped_and_zero_draws_nothing()
    {
        var img = UiBuild.Image("Bar", canvas.transform, Vector2.Zero, new Vector2(200, 80));
        img.type = ImageType.Filled;
        img.fillAmount = 1.7f;
        Assert.Equal(1f, img.fillAmount);
        img.fillAmount = -1f;
        Engine.Step();
        Assert.Empty(Draws("quad"));
    }

    /// <summary>
    /// The group's alpha multiplies the image's own: 0.8 x 0.5 = 0.4. At group alpha 0 no command
    /// is sent at all, rather than a transparent one.
    /// </summary>
    [Fact]
    public void An_image_without_sprite_is_a_plain_tinted_rectangle_and_groups_fade_it()
    {
        var panel = UiBuild.Rect("Panel", canvas.transform, Vector2.Zero, new Vector2(300, 300));
        var group = panel.AddComponent<CanvasGroup>();
        UiBuild.Image("Bg", panel.transform, Vector2.Zero, new Vector2(300, 300), new Color(1, 0, 0, 0.8f));
        group.alpha = 0.5f;
        Engine.Step();
        var d = Assert.Single(Draws("quad"));
        Assert.Null(d.name);
        Assert.Equal(new Color(1, 0, 0, 0.4f), d.color);

        group.alpha = 0f;
        Engine.Step();
        Assert.Empty(Draws("quad"));
    }

    /// <summary>
    /// The 100 x 50 texture doubles to 200 x 100, limited by the width, and is centred vertically
    /// at y 350..450.
    /// </summary>
    [Fact]
    public void Preserve_aspect_fits_the_sprite_inside_the_rectangle()
    {
        var sprite = new Sprite("wide", new Texture2D("wide", 100, 50));
        var img = UiBuild.Image("Pic", canvas.transform, Vector2.Zero, new Vector2(200, 200), Color.white, sprite);
        img.preserveAspect = true;
        Engine.Step();
        var q = Assert.Single(Draws("quad")).quad;
        Assert.Equal(new Vector2(500, 350), q.bottomLeft);
        Assert.Equal(new Vector2(700, 450), q.topRight);
    }

    [Fact]
    public void A_sliced_image_keeps_its_borders_and_stretches_the_middle()
    {
        var sprite = new Sprite("panel", new Texture2D("panel", 30, 30)) { border = new Vector4(10, 10, 10, 10) };
        var img = UiBuild.Image("Panel", canvas.transform, Vector2.Zero, new Vector2(200, 100), Color.white, sprite);
        img.type = ImageType.Sliced;
        Engine.Step();
        // The commands form a 3 x 3 grid that starts at the bottom left corner, so index 0 is that
        // corner and index 4 the middle.
        var quads = Draws("quad").Select(d => d.quad).ToList();
        Assert.Equal(9, quads.Count);
        var corner = quads[0];
        Assert.Equal(new Vector2(500, 350), corner.bottomLeft);
        Assert.Equal(new Vector2(510, 360), corner.topRight);
        var middle = quads[4];
        Assert.Equal(new Vector2(510, 360), middle.bottomLeft);
        Assert.Equal(new Vector2(690, 440), middle.topRight);
        // The middle starts after a border of 10 of the texture's 30 pixels.
        Assert.Equal(1 / 3f, middle.uv.x, 4);
    }
}
