using System.Numerics;

namespace Engine;

/// <summary>The tints a selectable gives its target graphic in each state.</summary>
[Serializable]
public struct ColorBlock
{
    public Color NormalColor;
    public Color HighlightedColor;
    public Color PressedColor;
    public Color SelectedColor;
    public Color DisabledColor;
    /// <summary>Multiplies every tint (values above 1 brighten).</summary>
    public float ColorMultiplier;
    /// <summary>Seconds a change of state takes.</summary>
    public float FadeDuration;

    public static ColorBlock Default => new()
    {
        NormalColor = Color.White,
        HighlightedColor = new Color(0.96f, 0.96f, 0.96f),
        PressedColor = new Color(0.78f, 0.78f, 0.78f),
        SelectedColor = new Color(0.96f, 0.96f, 0.96f),
        DisabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        ColorMultiplier = 1f,
        FadeDuration = 0.1f,
    };
}

public enum SelectableTransition
{
    None = 0,
    ColorTint = 1,
}

public enum SelectionState
{
    Normal = 0,
    Highlighted = 1,
    Pressed = 2,
    Selected = 3,
    Disabled = 4,
}

/// <summary>
/// A control the pointer can hover, press and select, tinting its target graphic by state.
/// A control that is not interactable shows the disabled tint and ignores presses, but still
/// catches the pointer.
/// </summary>
public class Selectable : Behavior, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    [SerializeField] bool interactable = true;
    [SerializeField] Graphic? targetGraphic;
    [SerializeField] SelectableTransition transition = SelectableTransition.ColorTint;
    [SerializeField] ColorBlock colors = ColorBlock.Default;

    bool hovered, pressed, isSelected;
    SelectionState shown = (SelectionState)(-1);

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            if (!value && isSelected) EventSystem.Current?.SetSelected(null);
            Refresh(instant: false);
        }
    }

    /// <summary>The graphic tinted by state (the graphic on this object unless set).</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic;
        set
        {
            targetGraphic = value;
            shown = (SelectionState)(-1);
            Refresh(instant: true);
        }
    }

    public SelectableTransition Transition { get => transition; set { transition = value; Refresh(true); } }

    public ColorBlock Colors
    {
        get => colors;
        set
        {
            colors = value;
            shown = (SelectionState)(-1);
            Refresh(instant: true);
        }
    }

    public RectTransform RectTransform => (RectTransform)Transform;

    protected bool IsPressed => pressed;
    protected bool IsHovered => hovered;

    /// <summary>Interactable and active.</summary>
    public bool IsInteractable() => interactable && IsActiveAndEnabled;

    public SelectionState CurrentState =>
        !interactable ? SelectionState.Disabled
        : pressed && hovered ? SelectionState.Pressed
        : hovered ? SelectionState.Highlighted
        : isSelected ? SelectionState.Selected
        : SelectionState.Normal;

    public override void Awake()
    {
        SceneObject.UseTransform<RectTransform>();
        targetGraphic ??= GetComponent<Graphic>();
    }

    public override void OnEnable() => Refresh(instant: true);

    public override void OnDisable()
    {
        hovered = pressed = false;
        Refresh(instant: true);
    }

    /// <summary>Makes this the event system's selected object.</summary>
    public void Select()
    {
        if (IsInteractable()) EventSystem.Current?.SetSelected(SceneObject);
    }

    public virtual void OnPointerEnter(PointerEventData e)
    {
        hovered = true;
        Refresh(false);
    }

    public virtual void OnPointerExit(PointerEventData e)
    {
        hovered = false;
        Refresh(false);
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (e.Button != 0 || !IsInteractable()) return;
        pressed = true;
        EventSystem.Current?.SetSelected(SceneObject);
        Refresh(false);
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        pressed = false;
        Refresh(false);
    }

    public virtual void OnSelect()
    {
        isSelected = true;
        Refresh(false);
    }

    public virtual void OnDeselect()
    {
        isSelected = false;
        Refresh(false);
    }

    protected void Refresh(bool instant)
    {
        var state = CurrentState;
        if (state == shown && !instant) return;
        shown = state;
        var g = targetGraphic;
        if (g == null || transition != SelectableTransition.ColorTint) return;
        var c = state switch
        {
            SelectionState.Disabled => colors.DisabledColor,
            SelectionState.Pressed => colors.PressedColor,
            SelectionState.Highlighted => colors.HighlightedColor,
            SelectionState.Selected => colors.SelectedColor,
            _ => colors.NormalColor,
        } * colors.ColorMultiplier;
        g.CrossFadeColor(c, instant ? 0f : colors.FadeDuration);
    }
}

/// <summary>A push button: a click (press and release over it without dragging) raises <see cref="OnClick"/>.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    readonly UiEvent onClick = new();

    /// <summary>Raised on each click while the button is interactable.</summary>
    public UiEvent OnClick => onClick;

    public void OnPointerClick(PointerEventData e)
    {
        if (e.Button != 0 || !IsInteractable()) return;
        onClick.Invoke();
    }

    /// <summary>Acts as if clicked (when interactable).</summary>
    public void Press()
    {
        if (IsInteractable()) onClick.Invoke();
    }
}

/// <summary>An on/off switch: a click flips it; its graphic (the tick) shows while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    [SerializeField] bool isOn = true;
    [SerializeField] Graphic? graphic;
    readonly UiEvent<bool> onValueChanged = new();

    /// <summary>The tick shown while on.</summary>
    public Graphic? Graphic
    {
        get => graphic;
        set
        {
            graphic = value;
            ShowState(instant: true);
        }
    }

    /// <summary>Raised with the new value whenever it changes (by a click or by code).</summary>
    public UiEvent<bool> OnValueChanged => onValueChanged;

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public override void OnEnable()
    {
        base.OnEnable();
        ShowState(instant: true);
    }

    void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        isOn = value;
        ShowState(instant: false);
        if (notify) onValueChanged.Invoke(value);
    }

    void ShowState(bool instant) => graphic?.CrossFadeAlpha(isOn ? 1f : 0f, instant ? 0f : 0.1f);

    public void OnPointerClick(PointerEventData e)
    {
        if (e.Button != 0 || !IsInteractable()) return;
        IsOn = !isOn;
    }
}

public enum SliderDirection
{
    LeftToRight = 0,
    RightToLeft = 1,
    BottomToTop = 2,
    TopToBottom = 3,
}

/// <summary>
/// A value between a minimum and a maximum, set by pressing or dragging along it: the fill
/// rectangle stretches to the value and the handle sits at it.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    [SerializeField] RectTransform? fillRect;
    [SerializeField] RectTransform? handleRect;
    [SerializeField] SliderDirection direction;
    [SerializeField] float minValue;
    [SerializeField] float maxValue = 1f;
    [SerializeField] bool wholeNumbers;
    [SerializeField] float value;
    readonly UiEvent<float> onValueChanged = new();

    public RectTransform? FillRect { get => fillRect; set { fillRect = value; UpdateVisuals(); } }
    public RectTransform? HandleRect { get => handleRect; set { handleRect = value; UpdateVisuals(); } }
    public SliderDirection Direction { get => direction; set { direction = value; UpdateVisuals(); } }

    public float MinValue
    {
        get => minValue;
        set { minValue = value; Set(this.value, true); UpdateVisuals(); }
    }

    public float MaxValue
    {
        get => maxValue;
        set { maxValue = value; Set(this.value, true); UpdateVisuals(); }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set { wholeNumbers = value; Set(this.value, true); UpdateVisuals(); }
    }

    /// <summary>Raised with the new value whenever it changes.</summary>
    public UiEvent<float> OnValueChanged => onValueChanged;

    /// <summary>The value, kept within the range (and whole when asked).</summary>
    public float Value
    {
        get => wholeNumbers ? MathF.Round(value) : value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    /// <summary>The value as a fraction of the range.</summary>
    public float NormalizedValue
    {
        get => MathX.InverseLerp(minValue, maxValue, Value);
        set => Value = MathX.Lerp(minValue, maxValue, value);
    }

    public override void OnEnable()
    {
        base.OnEnable();
        Set(value, false);
        UpdateVisuals();
    }

    void Set(float v, bool notify)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        if (float.IsNaN(v)) v = lo;
        v = MathX.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        if (v == value) return;
        value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    bool Vertical => direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Vertical ? 1 : 0;
        if (fillRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (Reversed) Set(ref min, axis, 1f - n);
            else Set(ref max, axis, n);
            fillRect.AnchorMin = min;
            fillRect.AnchorMax = max;
        }
        if (handleRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            float at = Reversed ? 1f - n : n;
            Set(ref min, axis, at);
            Set(ref max, axis, at);
            handleRect.AnchorMin = min;
            handleRect.AnchorMax = max;
        }
    }

    static void Set(ref Vector2 v, int axis, float x)
    {
        if (axis == 0) v.X = x;
        else v.Y = x;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (e.Button == 0 && IsInteractable()) Track(e.Position);
    }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (e.Button == 0 && IsInteractable()) Track(e.Position);
    }

    /// <summary>The value under a screen point, along the track (the handle's or the fill's area).</summary>
    void Track(Vector2 screen)
    {
        var area = (handleRect?.Parent as RectTransform) ?? (fillRect?.Parent as RectTransform) ?? RectTransform;
        if (!area.ScreenPointToLocalPoint(screen, out var local)) return;
        var r = area.Rect;
        float n = Vertical ? (r.Height > 0f ? (local.Y - r.YMin) / r.Height : 0f) : (r.Width > 0f ? (local.X - r.XMin) / r.Width : 0f);
        n = MathX.Clamp01(n);
        if (Reversed) n = 1f - n;
        NormalizedValue = n;
    }
}
