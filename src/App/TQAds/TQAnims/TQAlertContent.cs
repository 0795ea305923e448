namespace CardTable;

/// <summary>The themed body of a dialog: title bar, close button, ordinary buttons and background.
/// Every part is optional; an absent part is skipped.</summary>
public class TQAlertContent : Behaviour
{
    public enum AlertBackgroundType { NOCHANGE = 0, WELCOME = 1, CHAT = 2, ROUNDSUMMARY = 3 }

    public AlertBackgroundType alertBackground = AlertBackgroundType.WELCOME;
    public Image? imgClose;
    public Image? imgTitle;
    public Text? txtTitle;
    public Text? txtClose;
    public List<Image> btns1 = new();

    /// <summary>The image on the body's own object, if there is one.</summary>
    public Image? contentBG => GetComponent<Image>();

    protected override void Start()
    {
        ApplyContentTheme();
        // rows that the dialog adds in its own Start are there one frame later
        StartCoroutine(RecolourPanelTextsNextFrame());
    }

    private System.Collections.IEnumerator RecolourPanelTextsNextFrame()
    {
        yield return null;
        RecolourPanelTexts();
    }

    public void ApplyContentTheme()
    {
        try
        {
            var btnSprite = LThemeBuilder.ThImageSprite(LThemeBuilder.ThemeImgName.btn1_bg);
            if (btnSprite != null)
            {
                foreach (var btn in btns1)
                {
                    if (btn != null) DialogKit.ApplyBtnTheme(btn, btnSprite);
                }
            }
            if (imgClose != null)
            {
                LThemeBuilder.LoadSpriteInImage(imgClose, LThemeBuilder.ThemeImgName.btn_close_bg);
                // the themed disc carries its own colour
                if (imgClose.sprite != null) imgClose.color = Color.white;
            }
            if (imgTitle != null) LThemeBuilder.LoadSpriteInImage(imgTitle, LThemeBuilder.ThemeImgName.alert_title1_bg);
            if (txtTitle != null)
            {
                // the title bar keeps its dark tint; on the light themes their title colour hardly shows on it
                bool lightPanel = !SameColour(PanelTextColour(LThemeBuilder.resolvedBaseTheme), DialogKit.TextColor);
                txtTitle.color = lightPanel ? Color.white : LThemeBuilder.ThTitleTxtColour;
            }
            if (txtClose != null)
            {
                txtClose.resizeTextForBestFit = true;
                txtClose.resizeTextMinSize = 12;
                txtClose.resizeTextMaxSize = 40;
                txtClose.horizontalOverflow = HorizontalWrapMode.Wrap;
                txtClose.verticalOverflow = VerticalWrapMode.Truncate;
                // the "X" is drawn for the disc under it, which follows the theme in force (a theme being tried too)
                txtClose.color = LThemeBuilder.GnCloseTxtColor(LThemeBuilder.resolvedBaseTheme);
                txtClose.text = "X";
            }
            var bg = contentBG;
            if (bg != null)
            {
                switch (alertBackground)
                {
                    case AlertBackgroundType.CHAT:
                    case AlertBackgroundType.ROUNDSUMMARY:
                        LThemeBuilder.LoadSpriteInImage(bg, LThemeBuilder.ThemeImgName.chat_bg);
                        WhitenWhenSprited(bg);
                        break;
                    case AlertBackgroundType.WELCOME:
                        LThemeBuilder.LoadSpriteInImage(bg, LThemeBuilder.ThemeImgName.alert1_bg);
                        WhitenWhenSprited(bg);
                        break;
                }
            }
            RecolourPanelTexts();
        }
        catch (Exception e)
        {
            TQAnalytics.Exception(e, "TQAlertContent", "Theme");
        }
    }

    /// <summary>A themed sprite is drawn untinted; without one the template's plain colour stays, so a
    /// missing theme never leaves a blank white panel.</summary>
    private static void WhitenWhenSprited(Image bg)
    {
        if (bg.sprite != null) bg.color = Color.white;
    }

    /// <summary>The colour of texts drawn straight on the themed panel: the template's white reads on
    /// the dark panels, and the panel's edge colour on the light ones (where white all but vanishes).</summary>
    public static Color PanelTextColour(int theme)
    {
        var pal = CardFaceStyles.Theme(theme);
        float light = (0.299f * pal.panel.r + 0.587f * pal.panel.g + 0.114f * pal.panel.b) / 255f;
        if (light < 0.6f) return DialogKit.TextColor;
        // the edge colour, darkened where it is too light to read on the panel or on a list's shaded view over it
        var shaded = PixelCanvas.Rgba.Mix(pal.panel, new PixelCanvas.Rgba(0, 0, 0), 0.2f);
        return CardFaceStyles.ToColor(CardFaceStyles.LegibleInk(pal.panelEdge, 5.0, pal.panel, shaded));
    }

    /// <summary>The colour of links on the themed panel: a light blue on the dark panels, a deep blue on the
    /// light ones, each as strong as reading it on the panel (and on shaded or lit rows over it) needs.</summary>
    public static Color PanelLinkColour(int theme)
    {
        var pal = CardFaceStyles.Theme(theme);
        bool dark = SameColour(PanelTextColour(theme), DialogKit.TextColor);
        var shaded = PixelCanvas.Rgba.Mix(pal.panel, new PixelCanvas.Rgba(0, 0, 0), 0.2f);
        var lit = PixelCanvas.Rgba.Mix(pal.panel, new PixelCanvas.Rgba(255, 255, 255), 0.15f);
        var blue = dark ? new PixelCanvas.Rgba(140, 199, 255) : new PixelCanvas.Rgba(20, 80, 170);
        return CardFaceStyles.ToColor(CardFaceStyles.LegibleInk(blue, 5.0, pal.panel, shaded, lit));
    }

    /// <summary>The colour of headings and totals on the themed panel: gold on the dark panels, the panel's
    /// text colour on the light ones.</summary>
    public static Color PanelAccentColour(int theme, Color gold)
    {
        var text = PanelTextColour(theme);
        return SameColour(text, DialogKit.TextColor) ? gold : text;
    }

    /// <summary>Gives the template's white texts that lie on the themed background (directly, or on a
    /// see-through row over it) the panel's text colour. Button labels, texts on opaque tiles of their
    /// own and texts given another colour are left alone.</summary>
    public void RecolourPanelTexts()
    {
        var bg = contentBG;
        if (bg == null || bg.sprite == null) return;
        var colour = PanelTextColour(LThemeBuilder.resolvedBaseTheme);
        foreach (var text in gameObject.GetComponentsInChildren<Text>(includeInactive: true))
        {
            if (!SameColour(text.color, DialogKit.TextColor) && !SameColour(text.color, lastPanelText)) continue;
            if (OnPanel(text.transform, bg)) text.color = colour;
        }
        lastPanelText = colour;
    }

    private Color lastPanelText = DialogKit.TextColor;

    private static bool OnPanel(Transform t, Image bg)
    {
        for (var p = t; p != null; p = p.parent)
        {
            if (p == bg.transform) return true;
            if (p.gameObject.GetComponent<Button>() != null) return false;
            var img = p.gameObject.GetComponent<Image>();
            if (img != null && img.color.a >= 0.5f) return false;
        }
        return false;
    }

    private static bool SameColour(Color a, Color b) =>
        MathF.Abs(a.r - b.r) < 0.01f && MathF.Abs(a.g - b.g) < 0.01f && MathF.Abs(a.b - b.b) < 0.01f && MathF.Abs(a.a - b.a) < 0.01f;
}
