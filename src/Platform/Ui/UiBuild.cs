using System.Numerics;

namespace CardTable.Platform;

/// <summary>
/// Short-hands for building screens in code. Positions are the anchored position (the pivot's offset
/// from the parent's centre, unless anchors are set otherwise); sizes in canvas units.
/// </summary>
public static class UiBuild
{
    /// <summary>A root covering the whole 1200 x 800 canvas, drawn by sorting order.</summary>
    public static GameObject Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name);
        go.transform.sizeDelta = CanvasScaler.referenceSize;
        go.transform.localPosition = new Vector3(CanvasScaler.referenceSize / 2, 0);
        go.AddComponent<Canvas>().sortingOrder = sortingOrder;
        return go;
    }

    /// <summary>An empty rectangle.</summary>
    public static GameObject Rect(string name, Transform? parent, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent);
        go.transform.sizeDelta = size;
        go.transform.anchoredPosition = position;
        return go;
    }

    /// <summary>A rectangle stretched over its whole parent.</summary>
    public static GameObject Stretch(string name, Transform parent)
    {
        var go = new GameObject(name, parent);
        go.transform.StretchToParent();
        return go;
    }

    public static Image Image(string name, Transform? parent, Vector2 position, Vector2 size, Color? color = null, Sprite? sprite = null)
    {
        var img = Rect(name, parent, position, size).AddComponent<Image>();
        img.color = color ?? Color.white;
        img.sprite = sprite;
        return img;
    }

    public static Text Text(string name, Transform? parent, Vector2 position, Vector2 size, string text, int fontSize = 24,
        TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null)
    {
        var t = Rect(name, parent, position, size).AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = alignment;
        t.color = color ?? Color.black;
        return t;
    }

    /// <summary>A button: an image with a child "Text" label that takes no pointer.</summary>
    public static Button Button(string name, Transform? parent, Vector2 position, Vector2 size, string label, Color? color = null)
    {
        var img = Image(name, parent, position, size, color ?? Color.white);
        var button = img.gameObject.AddComponent<Button>();
        var t = Text("Text", img.transform, Vector2.Zero, size, label, 24);
        t.transform.StretchToParent();
        t.raycastTarget = false;
        return button;
    }

    /// <summary>A toggle: a background box with a child check mark ("Checkmark") and a label.</summary>
    public static Toggle Toggle(string name, Transform? parent, Vector2 position, Vector2 size, string label, bool isOn = false)
    {
        var root = Rect(name, parent, position, size);
        float box = MathF.Min(size.X, size.Y);
        var bg = Image("Background", root.transform, new Vector2(-size.X / 2 + box / 2, 0), new Vector2(box, box), Color.white);
        var check = Image("Checkmark", bg.transform, Vector2.Zero, new Vector2(box * 0.6f, box * 0.6f), new Color(0.1f, 0.5f, 0.1f));
        check.raycastTarget = false;
        // the label takes the pointer too: clicking it flips the toggle
        Text("Label", root.transform, new Vector2(box / 2, 0), new Vector2(size.X - box, size.Y), label, 22, TextAnchor.MiddleLeft);
        var toggle = root.AddComponent<Toggle>();
        toggle.targetGraphic = bg;
        toggle.graphic = check;
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    /// <summary>A horizontal slider with a background, a fill and a handle.</summary>
    public static Slider Slider(string name, Transform? parent, Vector2 position, Vector2 size, float min = 0, float max = 1, float value = 0)
    {
        var bg = Image(name, parent, position, size, new Color(0.8f, 0.8f, 0.8f));
        var area = Stretch("Fill Area", bg.transform);
        var fill = Image("Fill", area.transform, Vector2.Zero, Vector2.Zero, new Color(0.2f, 0.6f, 1f));
        fill.raycastTarget = false;
        fill.transform.anchorMin = Vector2.Zero;
        fill.transform.anchorMax = new Vector2(0, 1);
        fill.transform.pivot = new Vector2(0, 0.5f);
        fill.transform.sizeDelta = Vector2.Zero;
        fill.transform.anchoredPosition = Vector2.Zero;
        var handle = Image("Handle", area.transform, Vector2.Zero, new Vector2(size.Y, 0), Color.white);
        handle.raycastTarget = false;
        handle.transform.anchorMin = new Vector2(0, 0);
        handle.transform.anchorMax = new Vector2(0, 1);
        handle.transform.anchoredPosition = Vector2.Zero;
        var slider = bg.gameObject.AddComponent<Slider>();
        slider.fillRect = fill.transform;
        slider.handleRect = handle.transform;
        slider.minValue = min;
        slider.maxValue = max;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>The "Content" of a scroll view's viewport: top-anchored, full width, at the viewport's top.</summary>
    public static GameObject ScrollContent(Transform viewport)
    {
        var content = new GameObject("Content", viewport);
        var ct = content.transform;
        ct.anchorMin = new Vector2(0, 1);
        ct.anchorMax = new Vector2(1, 1);
        ct.pivot = new Vector2(0.5f, 1);
        ct.sizeDelta = Vector2.Zero;
        ct.anchoredPosition = Vector2.Zero;
        return content;
    }

    /// <summary>A vertical scroll view: background image (takes the pointer), "Viewport" (clips) and
    /// "Content" (top-anchored, full width, sized by its vertical layout).</summary>
    public static ScrollRect ScrollView(string name, Transform? parent, Vector2 position, Vector2 size, Color? background = null,
        float spacing = 4f)
    {
        var bg = Image(name, parent, position, size, background ?? new Color(1, 1, 1, 0.15f));
        var viewport = Stretch("Viewport", bg.transform);
        viewport.AddComponent<RectMask2D>();
        var content = ScrollContent(viewport.transform);
        var ct = content.transform;
        var layout = content.AddComponent<VerticalLayoutGroup>();
        layout.spacing = spacing;
        content.AddComponent<ContentSizeFitter>();
        var scroll = bg.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = viewport.transform;
        scroll.content = ct;
        scroll.horizontal = false;
        return scroll;
    }

    /// <summary>A single-line input field with a "Text" child and a "Placeholder" child.</summary>
    public static InputField InputField(string name, Transform? parent, Vector2 position, Vector2 size, string placeholder = "",
        int characterLimit = 0)
    {
        var bg = Image(name, parent, position, size, Color.white);
        var t = Text("Text", bg.transform, Vector2.Zero, size, "", 22, TextAnchor.MiddleLeft);
        t.transform.StretchToParent();
        t.transform.sizeDelta = new Vector2(-16, 0);
        t.raycastTarget = false;
        var ph = Text("Placeholder", bg.transform, Vector2.Zero, size, placeholder, 22, TextAnchor.MiddleLeft, Color.gray);
        ph.transform.StretchToParent();
        ph.transform.sizeDelta = new Vector2(-16, 0);
        ph.raycastTarget = false;
        var field = bg.gameObject.AddComponent<InputField>();
        field.textComponent = t;
        field.placeholder = ph;
        field.characterLimit = characterLimit;
        return field;
    }

    /// <summary>A dropdown with a "Label" caption.</summary>
    public static Dropdown Dropdown(string name, Transform? parent, Vector2 position, Vector2 size, IEnumerable<string> options)
    {
        var bg = Image(name, parent, position, size, Color.white);
        var label = Text("Label", bg.transform, Vector2.Zero, size, "", 22, TextAnchor.MiddleLeft);
        label.transform.StretchToParent();
        label.transform.sizeDelta = new Vector2(-16, 0);
        label.raycastTarget = false;
        var dd = bg.gameObject.AddComponent<Dropdown>();
        dd.captionText = label;
        dd.AddOptions(options);
        return dd;
    }
}
