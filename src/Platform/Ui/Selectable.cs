using System.Numerics;

namespace CardTable.Platform;

/// <summary>Tints a control's target graphic takes in its states.</summary>
public struct ColorBlock
{
    public Color normalColor;
    /// <summary>While the pointer is over the control.</summary>
    public Color highlightedColor;
    public Color pressedColor;
    public Color disabledColor;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.93f, 0.93f, 0.93f, 1f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f, 1f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
    };
}

/// <summary>
/// Base of the controls the user presses. A control takes input only while <see cref="interactable"/>
/// is on, it is active and enabled, and no <see cref="CanvasGroup"/> above it switches input off.
/// Its target graphic (by default the graphic on its own object) shows the pressed and disabled tints.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool interactableValue = true;
    private Graphic? target;
    private bool targetSet;

    public ColorBlock colors = ColorBlock.defaultColorBlock;

    public bool interactable
    {
        get => interactableValue;
        set
        {
            interactableValue = value;
            ApplyTint();
        }
    }

    /// <summary>The graphic that shows the control's state.</summary>
    public Graphic? targetGraphic
    {
        get => targetSet ? target : GetComponent<Graphic>();
        set { target = value; targetSet = true; ApplyTint(); }
    }

    /// <summary>The graphic on the control's own object (a button's background image).</summary>
    public Image? image
    {
        get => targetGraphic as Image ?? GetComponent<Image>();
        set => targetGraphic = value;
    }

    public bool isPressed { get; private set; }
    public bool isPointerInside { get; private set; }

    public bool IsInteractable() => interactableValue && isActiveAndEnabled && CanvasGroup.InteractableAt(gameObject);

    protected override void OnEnable()
    {
        EventSystem.EnsureInstalled();
        ApplyTint();
    }

    protected override void OnDisable()
    {
        isPressed = false;
        isPointerInside = false;
        ApplyTint();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        isPointerInside = true;
        ApplyTint();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        isPointerInside = false;
        ApplyTint();
    }

    protected override void LateUpdate() => ApplyTint();

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        isPressed = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        isPressed = false;
        ApplyTint();
    }

    protected void ApplyTint()
    {
        var g = targetGraphic;
        if (g == null) return;
        g.stateTint = !IsInteractableIgnoringActive() ? colors.disabledColor
            : isPressed ? colors.pressedColor
            : isPointerInside ? colors.highlightedColor
            : colors.normalColor;
    }

    private bool IsInteractableIgnoringActive() => interactableValue && (IsDestroyed || CanvasGroup.InteractableAt(gameObject));
}

/// <summary>A push button: <see cref="onClick"/> runs once per click while it is interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent onClick { get; set; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        onClick.Invoke();
    }

    /// <summary>The button's label, when it has one among its children.</summary>
    public Text? text => GetComponentInChildren<Text>(true);
}

/// <summary>
/// An on/off switch. Clicking flips it (inside a group that does not allow all off, clicking the one
/// that is on keeps it on). <see cref="onValueChanged"/> runs once per real change.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool on = true;
    private ToggleGroup? groupValue;

    /// <summary>Shown while the toggle is on (the check mark).</summary>
    public Graphic? graphic;

    public UiEvent<bool> onValueChanged { get; set; } = new();

    public ToggleGroup? group
    {
        get => groupValue;
        set
        {
            groupValue?.Unregister(this);
            groupValue = value;
            groupValue?.Register(this);
            if (on) groupValue?.NotifyOn(this);
        }
    }

    public bool isOn
    {
        get => on;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    protected override void OnEnable()
    {
        base.OnEnable();
        if (on) groupValue?.NotifyOn(this);
        ShowGraphic();
    }

    protected override void Start() => ShowGraphic();

    private void Set(bool value, bool notify)
    {
        if (on == value)
        {
            ShowGraphic();
            return;
        }
        on = value;
        if (on) groupValue?.NotifyOn(this);
        ShowGraphic();
        if (notify) onValueChanged.Invoke(on);
    }

    private void ShowGraphic()
    {
        if (graphic != null) graphic.enabled = on;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        if (on && groupValue != null && !groupValue.allowSwitchOff) return;
        isOn = !on;
    }
}

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> toggles = new();

    /// <summary>When false, clicking the toggle that is on does not switch it off.</summary>
    public bool allowSwitchOff;

    internal void Register(Toggle t)
    {
        if (!toggles.Contains(t)) toggles.Add(t);
    }

    internal void Unregister(Toggle t) => toggles.Remove(t);

    internal void NotifyOn(Toggle on)
    {
        foreach (var t in toggles.ToArray())
        {
            if (t != on && t.isOn && !t.IsDestroyed) t.isOn = false;
        }
    }

    public bool AnyTogglesOn() => toggles.Any(t => t.isOn && !t.IsDestroyed);

    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(t => t.isOn && !t.IsDestroyed);

    public void SetAllTogglesOff()
    {
        foreach (var t in toggles.ToArray()) t.isOn = false;
    }
}

/// <summary>
/// A value between a minimum and a maximum, set by pressing or dragging along the slider's rectangle
/// (left to right). The fill rectangle's right anchor and the handle's anchors follow the value.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    private float valueField;
    private float min;
    private float max = 1f;

    public Transform? fillRect;
    public Transform? handleRect;
    public bool wholeNumbers;

    public UiEvent<float> onValueChanged { get; set; } = new();

    public float minValue
    {
        get => min;
        set { min = value; Set(valueField, false); }
    }

    public float maxValue
    {
        get => max;
        set { max = value; Set(valueField, false); }
    }

    public float value
    {
        get => valueField;
        set => Set(value, true);
    }

    public float normalizedValue
    {
        get => max == min ? 0 : (valueField - min) / (max - min);
        set => this.value = min + (max - min) * Math.Clamp(value, 0, 1);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) return;
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        bool changed = v != valueField;
        valueField = v;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private void UpdateVisuals()
    {
        float n = Math.Clamp(normalizedValue, 0, 1);
        if (fillRect != null)
        {
            fillRect.anchorMin = new Vector2(0, fillRect.anchorMin.Y);
            fillRect.anchorMax = new Vector2(n, fillRect.anchorMax.Y);
        }
        if (handleRect != null)
        {
            handleRect.anchorMin = new Vector2(n, handleRect.anchorMin.Y);
            handleRect.anchorMax = new Vector2(n, handleRect.anchorMax.Y);
        }
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) SetFromPointer(eventData.position);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (IsInteractable()) SetFromPointer(eventData.position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) SetFromPointer(eventData.position);
    }

    private void SetFromPointer(Vector2 canvasPoint)
    {
        var area = fillRect?.parent ?? transform;
        var local = area.InverseTransformPoint(new Vector3(canvasPoint, 0));
        var r = area.rect;
        if (r.width <= 0) return;
        normalizedValue = (local.X - r.x) / r.width;
    }
}
