using System.Numerics;

namespace Engine;

/// <summary>
/// Something a canvas draws: an image or a text label. Its colour (alpha included) is the seam fades
/// and tints go through; <see cref="raycastTarget"/> makes it count for touches and hit tests.
/// </summary>
public abstract class Graphic : Component, IColorTarget
{
    [SerializeField] Color m_Color = Color.white;
    [SerializeField] bool m_RaycastTarget = true;
    RectTransform? rectCache;

    public Color color
    {
        get => m_Color;
        set => m_Color = value;
    }

    /// <summary>The colour's alpha alone, for fades.</summary>
    public float alpha
    {
        get => m_Color.a;
        set => m_Color = m_Color with { a = value };
    }

    public bool raycastTarget
    {
        get => m_RaycastTarget;
        set => m_RaycastTarget = value;
    }

    public RectTransform rectTransform => rectCache != null && rectCache ? rectCache : rectCache = GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>The nearest canvas above (or on) this element.</summary>
    public Canvas? canvas => GetComponentInParent<Canvas>();
}

/// <summary>How an image fills its rectangle.</summary>
public enum ImageType
{
    Simple,
    Filled,
}

/// <summary>Which way a filled image fills.</summary>
public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>
/// A picture: a code-made <see cref="Sprite"/> (a plain rectangle when none) tinted by the colour, optionally
/// filled part way (<see cref="fillAmount"/>) for bars and timers.
/// </summary>
public sealed class Image : Graphic
{
    [SerializeField] Sprite? m_Sprite;
    [SerializeField] ImageType m_Type;
    [SerializeField] FillMethod m_FillMethod;
    [SerializeField] int m_FillOrigin;
    [SerializeField] float m_FillAmount = 1f;
    [SerializeField] bool m_FillClockwise = true;
    [SerializeField] bool m_PreserveAspect;

    public Sprite? sprite
    {
        get => m_Sprite;
        set => m_Sprite = value;
    }

    public ImageType type
    {
        get => m_Type;
        set => m_Type = value;
    }

    public FillMethod fillMethod
    {
        get => m_FillMethod;
        set => m_FillMethod = value;
    }

    /// <summary>Where filling starts: 0 left/bottom/top (radial: top), 1 right/top.</summary>
    public int fillOrigin
    {
        get => m_FillOrigin;
        set => m_FillOrigin = value;
    }

    /// <summary>How much is shown, 0 to 1, when <see cref="type"/> is <see cref="ImageType.Filled"/>.</summary>
    public float fillAmount
    {
        get => m_FillAmount;
        set => m_FillAmount = Mathf.Clamp01(value);
    }

    public bool fillClockwise
    {
        get => m_FillClockwise;
        set => m_FillClockwise = value;
    }

    /// <summary>Icons keep their shape inside a rectangle of another shape.</summary>
    public bool preserveAspect
    {
        get => m_PreserveAspect;
        set => m_PreserveAspect = value;
    }
}

/// <summary>A soft drop shadow under an image or a label.</summary>
public sealed class Shadow : Component
{
    [SerializeField] Color m_EffectColor = new(0f, 0f, 0f, 0.35f);
    [SerializeField] Vector2 m_EffectDistance = new(0f, -6f);

    public Color effectColor
    {
        get => m_EffectColor;
        set => m_EffectColor = value;
    }

    /// <summary>Offset in UI units (y up).</summary>
    public Vector2 effectDistance
    {
        get => m_EffectDistance;
        set => m_EffectDistance = value;
    }
}

/// <summary>An outline around a label's letters (or an image's shape), the casual-game look for titles.</summary>
public sealed class Outline : Component
{
    [SerializeField] Color m_EffectColor = new(0f, 0f, 0f, 0.6f);
    [SerializeField] float m_EffectDistance = 3f;

    public Color effectColor
    {
        get => m_EffectColor;
        set => m_EffectColor = value;
    }

    /// <summary>Thickness in UI units.</summary>
    public float effectDistance
    {
        get => m_EffectDistance;
        set => m_EffectDistance = value;
    }
}

/// <summary>Clips its children to its rectangle, for drawing and for touches (scroll views).</summary>
public sealed class RectMask2D : Component
{
}
