namespace CardTable;

/// <summary>The style a localised text asks of its font.</summary>
public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }

/// <summary>
/// A text component that shows right-to-left text in display order and switches to the Hindi font for
/// Devanagari. It drives the engine's <see cref="Text"/> on its object (adding one when there is none);
/// the font, size and style it finds there on its first use are what it returns to for other scripts.
/// </summary>
public class TQLocaleOrvelText : Behaviour
{
    public const string HindiFontPath = "TQLangFonts/RivermoorKrutiDev010";
    /// <summary>Drawn when no Hindi font is installed: it shows Unicode Devanagari but has no glyphs at
    /// the Hindi font's own codes.</summary>
    public const string HindiFallbackFontPath = "Fonts/NotoSansDevanagari-Regular";

    private Text? textControl;

    /// <summary>The Hindi font is in use.</summary>
    public bool naiveFontLoaded;
    /// <summary>The font the text had when this component first used it.</summary>
    public FontAsset? originalFont;
    /// <summary>The size to return to; 0 until first read.</summary>
    public int origFontSize;
    /// <summary>The style asked when this component first used its text.</summary>
    public FontStyle origFontStyle;
    /// <summary>The style asked of the current font.</summary>
    public FontStyle fontStyle;

    private Text Bind()
    {
        if (textControl != null) return textControl;
        textControl = gameObject.GetComponent<Text>() ?? gameObject.AddComponent<Text>();
        originalFont = textControl.font;
        origFontStyle = fontStyle;
        return textControl;
    }

    /// <summary>The engine text this component shows its texts in.</summary>
    public Text textComponent => Bind();

    public string text => textComponent.text;

    public void SimpleText(string? value) => UpdateTextWithCorrectOrder(value, false);

    /// <summary>Shows the value; with <paramref name="fixOrder"/> a right-to-left value is shaped first.</summary>
    public void UpdateTextWithCorrectOrder(string? value, bool fixOrder)
    {
        if (value == null)
        {
            textComponent.text = "";
            return;
        }
        textComponent.text = fixOrder && TQLangArabic.CheckAndFix(value, out var shaped) ? shaped ?? "" : value;
    }

    /// <summary>Shows the value and picks the font: the Hindi one for a Hindi user
    /// (<paramref name="checkLangCodeForFont"/>) or for Devanagari content (<paramref name="checkTextForFont"/>).</summary>
    public void LangText(string? value, bool fixOrder, bool checkLangCodeForFont, bool checkTextForFont)
    {
        LoadFontData();
        UpdateTextWithCorrectOrder(value, fixOrder);
        bool hindi = (checkLangCodeForFont && TQLocalizePrefs.nativeLangCode == TQLocalizeLang.hi_IN)
                     || (checkTextForFont && TQDevanagariUtils.HaveHindiRange(value));
        if (hindi)
        {
            naiveFontLoaded = true;
            textComponent.font = LoadHindiFont() ?? textComponent.font;
        }
        else
        {
            naiveFontLoaded = false;
            if (originalFont != null) textComponent.font = originalFont;
        }
        UpdateFontSizes();
    }

    /// <summary>The font at the Hindi font's path, else the Unicode Devanagari font.</summary>
    private static FontAsset? LoadHindiFont()
    {
        var font = Resources.TryLoad<FontAsset>(HindiFontPath);
        if (font != null) return font;
        TQLocalizeMain.LogLocalalizeError("Hindi font " + HindiFontPath + " > NA");
        return Resources.TryLoad<FontAsset>(HindiFallbackFontPath);
    }

    public void LangCheckText(string? value, bool fixOrder) => LangText(value, fixOrder, false, true);

    /// <summary>The texts of the keys, each followed by a blank, without the last blank.</summary>
    public void LangListKeyText(IEnumerable<TQLocalizeKey> values, bool fixOrder, bool checkLangCodeForFont, bool checkTextForFont) =>
        LangListStrText(values.Select(TQLocalizeMain.NativeText), fixOrder, checkLangCodeForFont, checkTextForFont);

    public void LangCheckListKeyText(IEnumerable<TQLocalizeKey> values, bool fixOrder) => LangListKeyText(values, fixOrder, false, true);

    /// <summary>The given texts, each followed by a blank, without the last blank.</summary>
    public void LangListStrText(IEnumerable<string?> values, bool fixOrder, bool checkLangCodeForFont, bool checkTextForFont)
    {
        var joined = string.Concat(values.Select(v => v + " "));
        if (joined.Length > 0) joined = joined[..^1];
        LangText(joined, fixOrder, checkLangCodeForFont, checkTextForFont);
    }

    public void LangCheckListStrText(IEnumerable<string?> values, bool fixOrder) => LangListStrText(values, fixOrder, false, true);

    /// <summary>Records the size to return to, once: the best-fit maximum under best fit, else the size.</summary>
    public void LoadFontData()
    {
        if (origFontSize != 0) return;
        var t = textComponent;
        origFontSize = t.resizeTextForBestFit ? t.resizeTextMaxSize : t.fontSize;
    }

    /// <summary>The Hindi font draws small: texts up to size 40 grow by 6 with it and go back without it.</summary>
    public void UpdateFontSizes()
    {
        var t = textComponent;
        if (origFontSize <= 40)
        {
            int size = naiveFontLoaded ? origFontSize + 6 : origFontSize;
            t.fontSize = size;
            t.resizeTextMaxSize = size;
        }
        fontStyle = naiveFontLoaded ? FontStyle.Normal : origFontStyle;
    }
}
