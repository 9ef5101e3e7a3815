using System.Numerics;

namespace Engine;

/// <summary>
/// The rectangle of a UI element, placed on the object beside its <see cref="Transform"/>: anchors in the
/// parent's rectangle (0 to 1), a pivot in its own, the pivot's offset from the anchors, and the size
/// beyond the anchors' span. It keeps the transform's local position at the pivot, so moves of either
/// (a tween of <c>transform.position</c>, or <see cref="anchoredPosition"/>) are seen by both, and it
/// keeps the anchored position when the parent's rectangle changes size.
/// </summary>
public sealed class RectTransform : Component
{
    static readonly Vector2 Half = new(0.5f, 0.5f);

    [SerializeField] Vector2 m_AnchorMin = Half;
    [SerializeField] Vector2 m_AnchorMax = Half;
    [SerializeField] Vector2 m_Pivot = Half;
    [SerializeField] Vector2 m_SizeDelta = new(100f, 100f);
    [SerializeField] Vector2 m_AnchoredPosition;

    // What this component last wrote to the transform, to tell its own writes from outside moves.
    Transform? syncedParent;
    Vector3 syncedLocal;
    Vector2 syncedReference;
    bool synced;

    public Vector2 anchorMin
    {
        get => m_AnchorMin;
        set => Change(ref m_AnchorMin, value);
    }

    public Vector2 anchorMax
    {
        get => m_AnchorMax;
        set => Change(ref m_AnchorMax, value);
    }

    public Vector2 pivot
    {
        get => m_Pivot;
        set => Change(ref m_Pivot, value);
    }

    /// <summary>Size beyond the anchors' span (the whole size when both anchors are at one point).</summary>
    public Vector2 sizeDelta
    {
        get => m_SizeDelta;
        set => m_SizeDelta = value;
    }

    /// <summary>The pivot's position relative to the anchors' reference point, in the parent's units.</summary>
    public Vector2 anchoredPosition
    {
        get
        {
            Sync();
            return m_AnchoredPosition;
        }

        set
        {
            Sync();
            m_AnchoredPosition = value;
            Write(syncedReference);
        }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - m_SizeDelta * m_Pivot;
        set
        {
            var delta = value - offsetMin;
            m_SizeDelta -= delta;
            anchoredPosition += delta * (Vector2.One - m_Pivot);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + m_SizeDelta * (Vector2.One - m_Pivot);
        set
        {
            var delta = value - offsetMax;
            m_SizeDelta += delta;
            anchoredPosition += delta * m_Pivot;
        }
    }

    /// <summary>The rectangle in local units, relative to the pivot.</summary>
    public Rect rect
    {
        get
        {
            var size = ComputeSize(ParentSize());
            return new Rect(-m_Pivot.X * size.X, -m_Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The parent's rectangle, or null at the top of a UI tree.</summary>
    public RectTransform? parentRect => transform.parent?.gameObject.GetComponent<RectTransform>();

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parent = ParentSize();
        var i = (int)axis;
        var span = (i == 0 ? parent.X * (m_AnchorMax.X - m_AnchorMin.X) : parent.Y * (m_AnchorMax.Y - m_AnchorMin.Y));
        m_SizeDelta = i == 0 ? m_SizeDelta with { X = size - span } : m_SizeDelta with { Y = size - span };
    }

    /// <summary>Stretches the rectangle over its parent's with the given insets (left, bottom, right, top).</summary>
    public void Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = Half;
        m_SizeDelta = new Vector2(-(left + right), -(bottom + top));
        anchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        Sync();
        var r = rect;
        var m = transform.localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0f), m);
    }

    protected override void Awake() => Sync();

    /// <summary>Set by a root canvas in screen space, which places its own rectangle over the screen.</summary>
    internal bool DrivenByCanvas { get; set; }

    internal Vector2 ComputeSize(Vector2 parentSize) => parentSize * (m_AnchorMax - m_AnchorMin) + m_SizeDelta;

    /// <summary>The parent's size in its own units; a rectangle with no parent rectangle sizes itself.</summary>
    internal Vector2 ParentSize()
    {
        var p = parentRect;
        return p == null ? Vector2.Zero : p.ComputeSize(p.ParentSize());
    }

    /// <summary>Brings the transform in line with the anchored position, given the parent's frame.</summary>
    internal void Sync()
    {
        var p = parentRect;
        if (p == null)
        {
            SyncWith(Vector2.Zero, Vector2.Zero);
            return;
        }

        SyncWith(p.ComputeSize(p.ParentSize()), p.m_Pivot);
    }

    internal void SyncWith(Vector2 parentSize, Vector2 parentPivot)
    {
        if (DrivenByCanvas)
            return;
        var reference = parentSize * (Vector2.Lerp(m_AnchorMin, m_AnchorMax, m_Pivot) - parentPivot);
        var t = transform;
        var local = t.localPosition;
        if (!synced)
        {
            synced = true;
        }
        else if (t.parent != syncedParent)
        {
            // Re-parented keeping the world position: the transform now holds the truth.
            if (local != syncedLocal)
                m_AnchoredPosition = new Vector2(local.X, local.Y) - reference;
        }
        else if (local != syncedLocal)
        {
            // Moved through the transform (a tween, say) since the last sync.
            m_AnchoredPosition = new Vector2(local.X, local.Y) - syncedReference;
        }

        Write(reference);
    }

    void Write(Vector2 reference)
    {
        var t = transform;
        var local = t.localPosition;
        var target = new Vector3(reference.X + m_AnchoredPosition.X, reference.Y + m_AnchoredPosition.Y, local.Z);
        if (target != local)
            t.localPosition = target;
        syncedLocal = target;
        syncedReference = reference;
        syncedParent = t.parent;
    }

    void Change(ref Vector2 field, Vector2 value)
    {
        Sync();
        field = value;
        Sync();
    }

    /// <summary>Horizontal or vertical.</summary>
    public enum Axis
    {
        Horizontal,
        Vertical,
    }
}
