using System.Numerics;

namespace CardTable;

/// <summary>
/// Small builders for the dialog templates: panels, texts and buttons placed in the parent's local units.
/// The look is plain coloured panels until the theme gives its sprites.
/// </summary>
public static class DialogKit
{
    public static readonly Color DimColor = new(0f, 0f, 0f, 0.55f);
    public static readonly Color PanelColor = new(0.13f, 0.18f, 0.27f, 0.97f);
    public static readonly Color TitleBarColor = new(0.20f, 0.32f, 0.50f, 1f);
    public static readonly Color ButtonColor = new(0.85f, 0.62f, 0.16f, 1f);
    public static readonly Color CloseColor = new(0.70f, 0.20f, 0.20f, 1f);
    public static readonly Color TextColor = new(0.96f, 0.96f, 0.96f, 1f);
    public static readonly Color DarkTextColor = new(0.10f, 0.10f, 0.12f, 1f);

    /// <summary>An empty object with a rectangle, centred at the given local position.</summary>
    public static GameObject Node(Transform? parent, string name, Vector2 size, Vector2 position = default)
    {
        var go = new GameObject(name, parent);
        go.transform.sizeDelta = size;
        go.transform.localPosition = new Vector3(position, 0);
        return go;
    }

    /// <summary>The root of a dialog: a node of the reference canvas size (1200 x 800).</summary>
    public static GameObject Root(Transform? parent, string name) => Node(parent, name, new Vector2(1200, 800));

    /// <summary>A full-size dimming backdrop that also catches presses aimed at the screen below.</summary>
    public static Image Dim(Transform parent, string name = "Dim")
    {
        var img = Panel(parent, name, parent.sizeDelta, Vector2.Zero, DimColor);
        return img;
    }

    public static Image Panel(Transform parent, string name, Vector2 size, Vector2 position, Color color)
    {
        var go = Node(parent, name, size, position);
        var img = go.AddComponent<Image>();
        img.color = color;
        return img;
    }

    public static Text Label(Transform parent, string name, string text, Vector2 size, Vector2 position,
        int fontSize = 24, TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null)
    {
        var go = Node(parent, name, size, position);
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = alignment;
        t.color = color ?? TextColor;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>A body with background, title bar and title text, close button optional.</summary>
    public static TQAlertContent Body(Transform parent, string name, Vector2 size, string title,
        TQAlertContent.AlertBackgroundType background, Action? onClose, Action<GameObject>? keepCloseButton = null)
    {
        var bg = Panel(parent, name, size, Vector2.Zero, PanelColor);
        var content = bg.gameObject.AddComponent<TQAlertContent>();
        content.alertBackground = background;
        var bar = Panel(bg.transform, "TitleBar", new Vector2(size.X, 64), new Vector2(0, size.Y / 2 - 32), TitleBarColor);
        content.imgTitle = bar;
        content.txtTitle = Label(bar.transform, "Title", title, new Vector2(size.X - 140, 56), Vector2.Zero, 30);
        if (onClose != null)
        {
            var close = CloseButton(bg.transform, new Vector2(size.X / 2 - 36, size.Y / 2 - 32), onClose);
            content.imgClose = close.GetComponent<Image>();
            content.txtClose = ChildText(close.gameObject);
            keepCloseButton?.Invoke(close.gameObject);
        }
        return content;
    }

    /// <summary>The one close control of every dialog and of the house ad panel: the theme's close disc with
    /// an "X" in the theme's close colour, 56 units across.</summary>
    public static Button CloseButton(Transform parent, Vector2 position, Action? onClick)
    {
        var close = ButtonWithLabel(parent, "BtnClose", "X", new Vector2(56, 56), position, onClick, CloseColor, 30);
        var disc = close.GetComponent<Image>()!;
        LThemeBuilder.LoadSpriteInImage(disc, LThemeBuilder.ThemeImgName.btn_close_bg);
        if (disc.sprite != null) disc.color = Color.white;
        if (ChildText(close.gameObject) is { } x) x.color = disc.sprite != null ? LThemeBuilder.ThCloseTxtColour : TextColor;
        return close;
    }

    /// <summary>A button with an image and one child text (the label the handlers read).</summary>
    public static Button ButtonWithLabel(Transform parent, string name, string label, Vector2 size, Vector2 position,
        Action? onClick, Color? color = null, int fontSize = 24)
    {
        var img = Panel(parent, name, size, position, color ?? ButtonColor);
        var btn = img.gameObject.AddComponent<Button>();
        btn.targetGraphic = img;
        Label(img.transform, "Text", label, size - new Vector2(8, 4), Vector2.Zero, fontSize, TextAnchor.MiddleCenter, DarkTextColor);
        if (onClick != null) btn.onClick.AddListener(onClick);
        return btn;
    }

    /// <summary>A vertical scroll list: the view clips, and its content hangs from the view's top edge
    /// (pivot at its top centre), so children placed at negative heights run down the list.</summary>
    public static (ScrollRect scroll, Transform content) ScrollList(Transform parent, string name, Vector2 size, Vector2 position)
    {
        var view = Panel(parent, name, size, position, new Color(0f, 0f, 0f, 0.18f));
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        var content = new GameObject("Content", view.transform);
        content.transform.sizeDelta = new Vector2(size.X, size.Y);
        content.transform.pivot = new Vector2(0.5f, 1f);
        content.transform.localPosition = new Vector3(0, size.Y / 2, 0);
        scroll.content = content.transform;
        return (scroll, content.transform);
    }

    /// <summary>Themes a button; a themed sprite is drawn untinted, since the template's plain colour
    /// only stands in for a missing sprite.</summary>
    public static void ApplyBtnTheme(Image? image, Sprite? sprite)
    {
        LThemeBuilder.ApplyBtnTheme(image, sprite);
        if (image != null && sprite != null) image.color = Color.white;
    }

    /// <summary>Places a row of a scroll list: anchored to the content's top edge, so the row stays put
    /// when the content grows or shrinks. <paramref name="y"/> is the row centre's height below that edge.</summary>
    public static void PlaceInList(Transform row, float y)
    {
        row.anchorMin = new Vector2(0.5f, 1f);
        row.anchorMax = new Vector2(0.5f, 1f);
        row.anchoredPosition = new Vector2(0, y);
    }

    /// <summary>The first text among an object's direct children: a button's label.</summary>
    public static Text? ChildText(GameObject go)
    {
        foreach (var child in go.transform.children)
        {
            var t = child.gameObject.GetComponent<Text>();
            if (t != null) return t;
        }
        return null;
    }
}
