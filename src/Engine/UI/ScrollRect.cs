using System.Numerics;

namespace Engine;

/// <summary>
/// A scroll view: its <see cref="content"/> moves inside the <see cref="viewport"/> when dragged or
/// wheeled, stays within the edges, and glides a little after a flick. Positions are normalized: (0, 0)
/// shows the bottom-left of the content, (0, 1) the top.
/// </summary>
public sealed class ScrollRect : Component
{
    [SerializeField] RectTransform? m_Content;
    [SerializeField] RectTransform? m_Viewport;
    [SerializeField] bool m_Horizontal;
    [SerializeField] bool m_Vertical = true;
    [SerializeField] bool m_Inertia = true;
    [SerializeField] float m_DecelerationRate = 0.135f;
    [SerializeField] float m_ScrollSensitivity = 60f;
    public readonly UIEvent<Vector2> onValueChanged = new();
    Vector2 velocity;

    public RectTransform? content
    {
        get => m_Content;
        set => m_Content = value;
    }

    /// <summary>The visible area; the scroll view's own rectangle when none is set.</summary>
    public RectTransform viewport
    {
        get => m_Viewport != null && m_Viewport ? m_Viewport : GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
        set => m_Viewport = value;
    }

    public bool horizontal
    {
        get => m_Horizontal;
        set => m_Horizontal = value;
    }

    public bool vertical
    {
        get => m_Vertical;
        set => m_Vertical = value;
    }

    public bool inertia
    {
        get => m_Inertia;
        set => m_Inertia = value;
    }

    /// <summary>Fraction of the speed kept after one second of gliding.</summary>
    public float decelerationRate
    {
        get => m_DecelerationRate;
        set => m_DecelerationRate = value;
    }

    /// <summary>UI units per wheel notch.</summary>
    public float scrollSensitivity
    {
        get => m_ScrollSensitivity;
        set => m_ScrollSensitivity = value;
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set => SetNormalized(value, true, true);
    }

    public float horizontalNormalizedPosition
    {
        get => Normalized(0);
        set => SetNormalized(new Vector2(value, 0f), true, false);
    }

    public float verticalNormalizedPosition
    {
        get => Normalized(1);
        set => SetNormalized(new Vector2(0f, value), false, true);
    }

    protected override void OnEnable() => EventSystem.Require().Register(this);

    protected override void OnDisable() => EventSystem.current?.Unregister(this);

    /// <summary>Stops a glide.</summary>
    public void StopMovement() => velocity = Vector2.Zero;

    internal bool IsDragging { get; private set; }

    internal void BeginDrag()
    {
        IsDragging = true;
        velocity = Vector2.Zero;
    }

    /// <summary>Moves the content by a screen-pixel delta.</summary>
    internal void Drag(Vector2 screenDelta)
    {
        var units = ToUnits(screenDelta);
        MoveBy(units);
        var dt = Time.unscaledDeltaTime;
        if (dt > 0f)
            velocity = Vector2.Lerp(velocity, units / dt, 0.5f);
    }

    internal void EndDrag() => IsDragging = false;

    internal void Wheel(float notches) => MoveBy(new Vector2(0f, -notches * m_ScrollSensitivity));

    /// <summary>Glides after a flick.</summary>
    internal void Tick()
    {
        if (IsDragging || velocity == Vector2.Zero)
            return;
        var dt = Time.unscaledDeltaTime;
        if (!m_Inertia || dt <= 0f)
        {
            velocity = Vector2.Zero;
            return;
        }

        velocity *= MathF.Pow(m_DecelerationRate, dt);
        if (velocity.Length() < 1f)
            velocity = Vector2.Zero;
        if (!MoveBy(velocity * dt))
            velocity = Vector2.Zero;
    }

    Vector2 ToUnits(Vector2 screenDelta)
    {
        var scale = viewport.transform.lossyScale;
        return new Vector2(scale.X == 0f ? 0f : screenDelta.X / scale.X, scale.Y == 0f ? 0f : screenDelta.Y / scale.Y);
    }

    /// <summary>Moves the content within its limits; false when it could not move at all.</summary>
    bool MoveBy(Vector2 delta)
    {
        if (m_Content == null || !m_Content)
            return false;
        if (!m_Horizontal)
            delta.X = 0f;
        if (!m_Vertical)
            delta.Y = 0f;
        var (hidden, offset) = Extent();
        // offset is how far the view sits from the content's bottom-left; moving content up shows more of its bottom.
        var next = Vector2.Clamp(offset - delta, Vector2.Zero, Vector2.Max(hidden, Vector2.Zero));
        var applied = offset - next;
        if (applied == Vector2.Zero)
            return false;
        m_Content.anchoredPosition += applied;
        onValueChanged.Invoke(normalizedPosition);
        return true;
    }

    float Normalized(int axis)
    {
        var (hidden, offset) = Extent();
        var h = axis == 0 ? hidden.X : hidden.Y;
        var o = axis == 0 ? offset.X : offset.Y;
        return h <= 0f ? 0f : Mathf.Clamp01(o / h);
    }

    void SetNormalized(Vector2 value, bool setX, bool setY)
    {
        if (m_Content == null || !m_Content)
            return;
        var (hidden, offset) = Extent();
        var target = new Vector2(setX ? Mathf.Clamp01(value.X) * MathF.Max(0f, hidden.X) : offset.X,
            setY ? Mathf.Clamp01(value.Y) * MathF.Max(0f, hidden.Y) : offset.Y);
        var applied = offset - target;
        if (applied == Vector2.Zero)
            return;
        m_Content.anchoredPosition += applied;
        onValueChanged.Invoke(normalizedPosition);
    }

    /// <summary>How much of the content is hidden on each axis, and the view's offset from the content's bottom-left.</summary>
    (Vector2 hidden, Vector2 offset) Extent()
    {
        var view = viewport;
        var content = m_Content!;
        var viewRect = view.rect;
        var contentRect = content.rect;
        content.Sync();
        var position = content.transform.localPosition;
        var local = new Vector2(position.X, position.Y);
        if (content.transform.parent != view.transform)
        {
            // Content under another child of the viewport: bring its position into the viewport's space.
            var world = content.transform.position;
            var inView = view.transform.InverseTransformPoint(world);
            local = new Vector2(inView.X, inView.Y);
        }

        var contentMin = local + contentRect.position;
        var hidden = contentRect.size - viewRect.size;
        return (hidden, viewRect.position - contentMin);
    }
}
