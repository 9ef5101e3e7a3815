using System.Numerics;

namespace Engine;

/// <summary>The tints of a control's target graphic in each state.</summary>
public record struct ColorBlock(Color normalColor, Color pressedColor, Color disabledColor)
{
    public static ColorBlock defaultColorBlock => new(Color.white, new Color(0.85f, 0.85f, 0.85f), new Color(0.72f, 0.72f, 0.72f, 0.6f));
}

/// <summary>
/// Base of the controls a touch works (buttons, toggles, sliders, input fields). A control is usable when
/// it is <see cref="interactable"/>, active and enabled, and no canvas group above it turns interaction off;
/// while pressed it shrinks a little and darkens, and when unusable it greys out.
/// </summary>
public abstract class Selectable : Component
{
    [SerializeField] bool m_Interactable = true;
    [SerializeField] Graphic? m_TargetGraphic;
    [SerializeField] ColorBlock m_Colors = ColorBlock.defaultColorBlock;
    [SerializeField] float m_PressedScale = 0.95f;

    public bool interactable
    {
        get => m_Interactable;
        set => m_Interactable = value;
    }

    /// <summary>The graphic that shows the state; by default the one on the control's own object.</summary>
    public Graphic? targetGraphic
    {
        get => m_TargetGraphic != null && m_TargetGraphic ? m_TargetGraphic : m_TargetGraphic = GetComponent<Graphic>();
        set => m_TargetGraphic = value;
    }

    public ColorBlock colors
    {
        get => m_Colors;
        set => m_Colors = value;
    }

    /// <summary>Scale of the control while it is held down (1 for none).</summary>
    public float pressedScale
    {
        get => m_PressedScale;
        set => m_PressedScale = value;
    }

    public RectTransform rectTransform => GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>True while a touch that started on the control is held.</summary>
    public bool isPressed { get; internal set; }

    /// <summary>True when a touch can use the control now.</summary>
    public bool IsInteractable()
    {
        if (!m_Interactable || !isActiveAndEnabled)
            return false;
        for (var t = transform; t != null; t = t.parent)
        {
            var group = t.gameObject.GetComponent<CanvasGroup>();
            if (group == null || !group.enabled)
                continue;
            if (!group.interactable)
                return false;
            if (group.ignoreParentGroups)
                break;
        }

        return true;
    }

    /// <summary>The tint the target graphic is drawn with now.</summary>
    internal Color CurrentTint => !IsInteractable() ? m_Colors.disabledColor : isPressed ? m_Colors.pressedColor : m_Colors.normalColor;

    /// <summary>A touch went down on the control.</summary>
    internal virtual void PointerDown(Vector2 screenPoint)
    {
    }

    /// <summary>The touch that went down on the control moved.</summary>
    internal virtual void PointerDrag(Vector2 screenPoint)
    {
    }

    /// <summary>The touch was lifted over the control: a click.</summary>
    internal virtual void PointerClick()
    {
    }

    /// <summary>The control's rectangle on the screen (pixels, bottom-left origin).</summary>
    internal Rect ScreenRect() => UIGeometry.ScreenRect(rectTransform);
}

/// <summary>A push button: its click runs every listener of <see cref="onClick"/> in order.</summary>
public sealed class Button : Selectable
{
    public readonly UIEvent onClick = new();

    /// <summary>Clicks the button as a touch would: nothing happens unless it is usable.</summary>
    internal void Press()
    {
        if (IsInteractable())
            onClick.Invoke();
    }

    internal override void PointerClick() => Press();
}

/// <summary>An on/off switch; <see cref="graphic"/> (the check mark) shows while it is on.</summary>
public sealed class Toggle : Selectable
{
    [SerializeField] bool m_IsOn = true;
    [SerializeField] Graphic? m_Graphic;
    public readonly UIEvent<bool> onValueChanged = new();

    public bool isOn
    {
        get => m_IsOn;
        set => Set(value, true);
    }

    public Graphic? graphic
    {
        get => m_Graphic;
        set
        {
            m_Graphic = value;
            ShowState();
        }
    }

    /// <summary>Sets the state without calling the listeners (restoring saved settings).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    protected override void OnEnable() => ShowState();

    internal override void PointerClick()
    {
        if (IsInteractable())
            isOn = !m_IsOn;
    }

    void Set(bool value, bool notify)
    {
        if (m_IsOn == value)
            return;
        m_IsOn = value;
        ShowState();
        if (notify)
            onValueChanged.Invoke(value);
    }

    void ShowState()
    {
        if (m_Graphic != null && m_Graphic)
            m_Graphic.enabled = m_IsOn;
    }
}

/// <summary>Which way a slider grows.</summary>
public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between a minimum and a maximum, dragged along the slider's rectangle; the fill and the
/// handle follow the value.
/// </summary>
public sealed class Slider : Selectable
{
    [SerializeField] RectTransform? m_FillRect;
    [SerializeField] RectTransform? m_HandleRect;
    [SerializeField] SliderDirection m_Direction;
    [SerializeField] float m_MinValue;
    [SerializeField] float m_MaxValue = 1f;
    [SerializeField] bool m_WholeNumbers;
    [SerializeField] float m_Value;
    public readonly UIEvent<float> onValueChanged = new();

    public RectTransform? fillRect
    {
        get => m_FillRect;
        set
        {
            m_FillRect = value;
            ShowValue();
        }
    }

    public RectTransform? handleRect
    {
        get => m_HandleRect;
        set
        {
            m_HandleRect = value;
            ShowValue();
        }
    }

    public SliderDirection direction
    {
        get => m_Direction;
        set
        {
            m_Direction = value;
            ShowValue();
        }
    }

    public float minValue
    {
        get => m_MinValue;
        set
        {
            m_MinValue = value;
            Set(m_Value, false);
        }
    }

    public float maxValue
    {
        get => m_MaxValue;
        set
        {
            m_MaxValue = value;
            Set(m_Value, false);
        }
    }

    public bool wholeNumbers
    {
        get => m_WholeNumbers;
        set
        {
            m_WholeNumbers = value;
            Set(m_Value, false);
        }
    }

    public float value
    {
        get => m_Value;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float normalizedValue
    {
        get => Mathf.Approximately(m_MinValue, m_MaxValue) ? 0f : Mathf.InverseLerp(m_MinValue, m_MaxValue, m_Value);
        set => this.value = Mathf.Lerp(m_MinValue, m_MaxValue, value);
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    protected override void OnEnable() => ShowValue();

    internal override void PointerDown(Vector2 screenPoint) => DragTo(screenPoint);

    internal override void PointerDrag(Vector2 screenPoint) => DragTo(screenPoint);

    void DragTo(Vector2 screenPoint)
    {
        if (!IsInteractable())
            return;
        var r = ScreenRect();
        var vertical = m_Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        var t = vertical
            ? (r.height <= 0f ? 0f : (screenPoint.Y - r.y) / r.height)
            : (r.width <= 0f ? 0f : (screenPoint.X - r.x) / r.width);
        if (m_Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom)
            t = 1f - t;
        normalizedValue = Mathf.Clamp01(t);
    }

    void Set(float input, bool notify)
    {
        var lo = MathF.Min(m_MinValue, m_MaxValue);
        var hi = MathF.Max(m_MinValue, m_MaxValue);
        var next = Math.Clamp(float.IsNaN(input) ? lo : input, lo, hi);
        if (m_WholeNumbers)
            next = MathF.Round(next);
        if (next == m_Value)
        {
            ShowValue();
            return;
        }

        m_Value = next;
        ShowValue();
        if (notify)
            onValueChanged.Invoke(next);
    }

    void ShowValue()
    {
        var n = normalizedValue;
        var reversed = m_Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        var vertical = m_Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        if (m_FillRect != null && m_FillRect)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            if (vertical && reversed)
                min.Y = 1f - n;
            else if (vertical)
                max.Y = n;
            else if (reversed)
                min.X = 1f - n;
            else
                max.X = n;
            m_FillRect.anchorMin = min;
            m_FillRect.anchorMax = max;
        }

        if (m_HandleRect != null && m_HandleRect)
        {
            var at = reversed ? 1f - n : n;
            m_HandleRect.anchorMin = vertical ? new Vector2(0f, at) : new Vector2(at, 0f);
            m_HandleRect.anchorMax = vertical ? new Vector2(1f, at) : new Vector2(at, 1f);
        }
    }
}
