using System.Numerics;

namespace CardTable.Platform;

public enum InputLineType { SingleLine, MultiLineNewline }

/// <summary>
/// A text box. Clicking it starts editing (a blinking caret at the end of the text); typed characters,
/// Backspace, Delete, Left/Right, Home/End and paste (Key.Paste, from the clipboard) edit the text, never past
/// <see cref="characterLimit"/> (0: no limit). Editing ends with Enter (single line), Escape (which
/// restores the text from before the edit), a press elsewhere, or the field going away; each end
/// runs <see cref="onEndEdit"/> once. Every change of the text runs <see cref="onValueChanged"/>.
/// A single-line field shows the part of a long text that fits, keeping the caret in view.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, ISelectHandler, IDeselectHandler, IDrawable
{
    private string value = "";
    private string textBeforeEdit = "";
    private int caret;
    // first letter shown by a single-line field whose text is wider than its box
    private int viewStart;
    private int shownCaret = -1;
    private float blinkStart;

    /// <summary>Shows the text; its own text is set by the field.</summary>
    public Text? textComponent;
    /// <summary>Shown while the text is empty.</summary>
    public Graphic? placeholder;
    public int characterLimit;
    public InputLineType lineType = InputLineType.SingleLine;
    public bool readOnly;
    public Color caretColor = new(0.2f, 0.2f, 0.2f, 1f);
    public float caretWidth = 2f;

    public UiEvent<string> onValueChanged { get; set; } = new();
    public UiEvent<string> onEndEdit { get; set; } = new();

    public bool isFocused { get; private set; }

    public int caretPosition
    {
        get => caret;
        set => caret = Math.Clamp(value, 0, this.value.Length);
    }

    public string text
    {
        get => value;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string v) => SetText(v, false);

    private void SetText(string? v, bool notify)
    {
        v = Clean(v ?? "");
        if (characterLimit > 0 && v.Length > characterLimit) v = v[..characterLimit];
        bool changed = v != value;
        value = v;
        caret = Math.Clamp(caret, 0, value.Length);
        Refresh();
        if (changed && notify) onValueChanged.Invoke(value);
    }

    private string Clean(string s)
    {
        bool multi = lineType == InputLineType.MultiLineNewline;
        Span<char> buf = s.Length <= 256 ? stackalloc char[s.Length] : new char[s.Length];
        int n = 0;
        foreach (var ch in s)
        {
            if (ch == '\n' && multi) { buf[n++] = ch; continue; }
            if (char.IsControl(ch)) continue;
            buf[n++] = ch;
        }
        return n == s.Length ? s : new string(buf[..n]);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    protected override void OnDisable()
    {
        if (isFocused) EndEdit(false);
        base.OnDisable();
    }

    /// <summary>Starts editing, as a click does.</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable() || readOnly) return;
        EventSystem.SetSelectedGameObject(gameObject);
        if (isFocused) return;
        isFocused = true;
        textBeforeEdit = value;
        caret = value.Length;
        blinkStart = Time.time;
        Refresh();
    }

    /// <summary>Stops editing (running the end-edit listeners when it was editing).</summary>
    public void DeactivateInputField()
    {
        if (isFocused) EndEdit(false);
    }

    public void OnPointerClick(PointerEventData eventData) => ActivateInputField();

    public void OnSelect()
    {
        if (IsInteractable()) ActivateInputField();
    }

    public void OnDeselect()
    {
        if (isFocused) EndEdit(false);
    }

    private void EndEdit(bool cancelled)
    {
        isFocused = false;
        if (cancelled && value != textBeforeEdit) SetText(textBeforeEdit, true);
        if (EventSystem.currentSelectedGameObject == gameObject) EventSystem.SetSelectedGameObject(null);
        Refresh();
        onEndEdit.Invoke(value);
    }

    protected override void Update()
    {
        if (!isFocused) return;
        if (!IsInteractable())
        {
            EndEdit(false);
            return;
        }
        var input = Engine.backend.Input;
        if (input.KeyPressedThisFrame(Key.Escape))
        {
            EndEdit(true);
            return;
        }
        if (input.KeyPressedThisFrame(Key.Paste)) Insert(input.clipboardText ?? "");
        var typed = input.typedText;
        if (!string.IsNullOrEmpty(typed)) Insert(typed);
        if (input.KeyPressedThisFrame(Key.Backspace) && caret > 0)
        {
            caret--;
            SetText(value.Remove(caret, 1), true);
            blinkStart = Time.time;
        }
        if (input.KeyPressedThisFrame(Key.Delete) && caret < value.Length) SetText(value.Remove(caret, 1), true);
        if (input.KeyPressedThisFrame(Key.Left)) caretPosition = caret - 1;
        if (input.KeyPressedThisFrame(Key.Right)) caretPosition = caret + 1;
        if (input.KeyPressedThisFrame(Key.Home)) caret = 0;
        if (input.KeyPressedThisFrame(Key.End)) caret = value.Length;
        if (caret != shownCaret) Refresh();
        if (input.KeyPressedThisFrame(Key.Enter))
        {
            if (lineType == InputLineType.SingleLine) EndEdit(false);
            else Insert("\n");
        }
    }

    private void Insert(string s)
    {
        s = Clean(s);
        if (s.Length == 0) return;
        if (characterLimit > 0)
        {
            int room = characterLimit - value.Length;
            if (room <= 0) return;
            if (s.Length > room) s = s[..room];
        }
        var next = value.Insert(caret, s);
        caret += s.Length;
        SetText(next, true);
        blinkStart = Time.time;
    }

    private void Refresh()
    {
        shownCaret = caret;
        if (textComponent != null) textComponent.text = ShownText();
        if (placeholder != null) placeholder.enabled = value.Length == 0;
    }

    /// <summary>A single-line field shows the part of its text that fits its box, scrolled so that the
    /// caret stays in view while editing (from the start otherwise); a multi-line field shows it all.</summary>
    private string ShownText()
    {
        if (lineType != InputLineType.SingleLine || textComponent == null)
        {
            viewStart = 0;
            return value;
        }
        textComponent.horizontalOverflow = HorizontalWrapMode.Overflow;
        var r = Engine.backend.Renderer;
        var font = textComponent.font;
        int size = textComponent.fontSize;
        float width = textComponent.transform.rectSize.X;
        if (!isFocused) viewStart = 0;
        viewStart = Math.Clamp(viewStart, 0, caret);
        while (viewStart < caret && r.MeasureText(font, value[viewStart..caret], size).X > width) viewStart++;
        int end = Math.Max(caret, viewStart);
        while (end < value.Length && r.MeasureText(font, value[viewStart..(end + 1)], size).X <= width) end++;
        return viewStart == 0 && end == value.Length ? value : value[viewStart..end];
    }

    void IDrawable.Draw(IRenderer renderer)
    {
        if (!isFocused || textComponent == null) return;
        // the caret blinks: half a second on, half a second off
        if (((Time.time - blinkStart) % 1f) >= 0.5f) return;
        var t = textComponent.transform;
        var r = t.rect;
        int size = textComponent.fontSizeUsed;
        var lines = textComponent.visibleLines;
        int from = Math.Min(viewStart, caret);
        string before = value[from..Math.Min(caret, value.Length)];
        int lineIndex = Math.Max(0, before.Count(c => c == '\n'));
        string lastLine = before[(before.LastIndexOf('\n') + 1)..];
        float x = r.x + renderer.MeasureText(textComponent.font, lastLine, size).X;
        int v = (int)textComponent.alignment / 3, h = (int)textComponent.alignment % 3;
        float lh = size * textComponent.lineSpacing;
        float block = Math.Max(1, lines.Count) * lh;
        if (h != 0)
        {
            float lineWidth = renderer.MeasureText(textComponent.font, lineIndex < lines.Count ? lines[lineIndex] : "", size).X;
            float start = h == 1 ? r.center.X - lineWidth / 2 : r.xMax - lineWidth;
            x = start + (x - r.x);
        }
        float top = v switch { 0 => r.yMax, 1 => r.center.Y + block / 2, _ => r.y + block } - lineIndex * lh;
        var q = Quad.FromRect(new RectF(x, top - lh, caretWidth, lh), t.localToWorldMatrix);
        var c = caretColor;
        c.a *= CanvasGroup.AlphaOf(gameObject);
        renderer.DrawQuad(null, q, c);
    }
}
