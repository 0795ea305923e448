namespace CardTable;

/// <summary>A screen for trying the Hindi conversion: the input field's text, converted, in the output text.</summary>
public sealed class TQDevanagariString : Behaviour
{
    public InputField? inputText;
    public Text? outputText;
    public string testStr = "वाशिंगटन  प्रस्थान शर्त कृपया";

    protected override void Start()
    {
        if (inputText != null) inputText.text = testStr;
        UpdateOutputText();
    }

    public void UpdateOutputText()
    {
        if (outputText == null) return;
        outputText.text = TQDevanagariUtils.FixedHindiGlyph(inputText?.text ?? "");
    }
}
