using System.Numerics;

namespace CardTable.Platform;

/// <summary>
/// A choice from a list of options. The caption shows the chosen option; clicking opens the list
/// (a root object "Dropdown List" drawn above everything, with one button per option, named
/// "Item 0", "Item 1", ...). Choosing an option, or clicking outside the list, closes it.
/// <see cref="onValueChanged"/> runs once per real change of <see cref="value"/>.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    public sealed class OptionData
    {
        public OptionData() { }
        public OptionData(string text) => this.text = text;
        public OptionData(string text, Sprite? image) { this.text = text; this.image = image; }

        public string text = "";
        public Sprite? image;
    }

    private int valueField;
    private GameObject? list;

    public List<OptionData> options = new();
    /// <summary>Shows the chosen option's text.</summary>
    public Text? captionText;
    /// <summary>Shows the chosen option's image.</summary>
    public Image? captionImage;
    /// <summary>Height of one row of the open list; 0 uses the dropdown's own height.</summary>
    public float itemHeight;
    public int itemFontSize = 22;
    public Color listColor = new(0.97f, 0.97f, 0.97f, 1f);
    public Color itemTextColor = Color.black;

    public UiEvent<int> onValueChanged { get; set; } = new();

    public int value
    {
        get => valueField;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, false);

    public bool IsExpanded => GameObject.IsAlive(list);

    private void Set(int v, bool notify)
    {
        v = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        bool changed = v != valueField;
        valueField = v;
        RefreshShownValue();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) options.Add(new OptionData(t));
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<OptionData> data)
    {
        options.AddRange(data);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        valueField = 0;
        RefreshShownValue();
    }

    /// <summary>Writes the chosen option into the caption.</summary>
    public void RefreshShownValue()
    {
        var opt = valueField >= 0 && valueField < options.Count ? options[valueField] : null;
        if (captionText != null) captionText.text = opt?.text ?? "";
        if (captionImage != null)
        {
            captionImage.sprite = opt?.image;
            captionImage.enabled = opt?.image != null;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        RefreshShownValue();
    }

    protected override void OnDisable()
    {
        Hide();
        base.OnDisable();
    }

    protected override void OnDestroy() => Hide();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        if (IsExpanded) Hide();
        else Show();
    }

    /// <summary>Opens the list below the dropdown (above it when there is no room below).</summary>
    public void Show()
    {
        if (IsExpanded || options.Count == 0) return;
        var world = Renderer2D.WorldRect(transform);
        float rowH = itemHeight > 0 ? itemHeight : MathF.Max(20, world.height);
        float listH = rowH * options.Count;
        float top = world.y;
        if (top - listH < 0 && world.yMax + listH <= CanvasScaler.referenceSize.Y) top = world.yMax + listH;
        top = MathF.Max(top, MathF.Min(listH, CanvasScaler.referenceSize.Y));

        var root = UiBuild.Canvas("Dropdown List", sortingOrder: 30000);
        list = root;
        // a clear blocker over the whole canvas: a press outside the list closes it
        var blocker = UiBuild.Image("Blocker", root.transform, Vector2.Zero, CanvasScaler.referenceSize, Color.clear);
        blocker.gameObject.AddComponent<Button>().onClick.AddListener(Hide);
        var panel = UiBuild.Image("List", root.transform, Vector2.Zero, new Vector2(world.width, listH), listColor);
        panel.transform.localPosition = new Vector3(world.center.X - CanvasScaler.referenceSize.X / 2,
            top - listH / 2 - CanvasScaler.referenceSize.Y / 2, 0);
        for (int i = 0; i < options.Count; i++)
        {
            int index = i;
            var item = UiBuild.Button("Item " + i, panel.transform, new Vector2(0, listH / 2 - rowH * (i + 0.5f)),
                new Vector2(world.width, rowH), options[i].text, i == valueField ? new Color(0.85f, 0.9f, 1f) : listColor);
            var label = item.text!;
            label.fontSize = itemFontSize;
            label.color = itemTextColor;
            label.alignment = TextAnchor.MiddleLeft;
            label.transform.sizeDelta = new Vector2(-16, 0);
            item.onClick.AddListener(() =>
            {
                Hide();
                value = index;
            });
        }
    }

    public void Hide()
    {
        if (list != null && !list.IsDestroyed)
        {
            list.SetActive(false);
            GameObject.Destroy(list);
        }
        list = null;
    }
}
