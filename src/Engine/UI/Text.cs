using System.Numerics;

namespace Engine;

/// <summary>
/// A text label: font, size, colour, alignment, word wrapping, best fit between a minimum and maximum
/// size, rich-text colour tags (<c>&lt;color=#FFD700&gt;…&lt;/color&gt;</c>) and inline sprites
/// (<c>&lt;sprite="coin" index=0&gt;</c>, see <see cref="SpriteLibrary"/>).
/// </summary>
public sealed class Text : Graphic
{
    [SerializeField] string m_Text = string.Empty;
    [SerializeField] Font? m_Font;
    [SerializeField] float m_FontSize = 48f;
    [SerializeField] TextAnchor m_Alignment = TextAnchor.MiddleCenter;
    [SerializeField] bool m_EnableWordWrapping = true;
    [SerializeField] bool m_ResizeTextForBestFit;
    [SerializeField] float m_ResizeTextMinSize = 10f;
    [SerializeField] float m_ResizeTextMaxSize = 72f;
    [SerializeField] bool m_SupportRichText = true;
    [SerializeField] float m_LineSpacing = 1f;
    readonly TextLayout layout = new();

    public string text
    {
        get => m_Text;
        set => m_Text = value ?? string.Empty;
    }

    /// <summary>The font; the game's default UI font when none is set.</summary>
    public Font font
    {
        get => m_Font ?? Font.Default;
        set => m_Font = value;
    }

    public float fontSize
    {
        get => m_FontSize;
        set => m_FontSize = MathF.Max(1f, value);
    }

    public TextAnchor alignment
    {
        get => m_Alignment;
        set => m_Alignment = value;
    }

    public bool enableWordWrapping
    {
        get => m_EnableWordWrapping;
        set => m_EnableWordWrapping = value;
    }

    /// <summary>Shrinks (or grows) the size between the minimum and maximum so the text fits its rectangle.</summary>
    public bool resizeTextForBestFit
    {
        get => m_ResizeTextForBestFit;
        set => m_ResizeTextForBestFit = value;
    }

    public float resizeTextMinSize
    {
        get => m_ResizeTextMinSize;
        set => m_ResizeTextMinSize = value;
    }

    public float resizeTextMaxSize
    {
        get => m_ResizeTextMaxSize;
        set => m_ResizeTextMaxSize = value;
    }

    public bool supportRichText
    {
        get => m_SupportRichText;
        set => m_SupportRichText = value;
    }

    /// <summary>Multiplies the font's line height.</summary>
    public float lineSpacing
    {
        get => m_LineSpacing;
        set => m_LineSpacing = value;
    }

    /// <summary>The size the text is drawn at after best fit.</summary>
    public float renderedFontSize => Layout().FontSize;

    /// <summary>Lines after wrapping to the rectangle's width.</summary>
    public int lineCount => Layout().LineCount;

    /// <summary>Width and height of the laid-out text, in UI units.</summary>
    public Vector2 renderedSize => Layout().Size;

    /// <summary>The width the text needs on one line (each forced line break still counts).</summary>
    public float preferredWidth => GetPreferredValues(float.PositiveInfinity).X;

    /// <summary>The height the text needs when wrapped to the rectangle's width.</summary>
    public float preferredHeight => GetPreferredValues(rectTransform.rect.width).Y;

    /// <summary>Width and height of the text at the set size, wrapped to <paramref name="width"/>.</summary>
    public Vector2 GetPreferredValues(float width) => layout.Measure(Settings(new Vector2(width, float.PositiveInfinity)), m_FontSize, width);

    internal TextLayout Layout() => Layout(rectTransform.rect.size);

    internal TextLayout Layout(Vector2 area)
    {
        layout.Update(Settings(area));
        return layout;
    }

    TextSettings Settings(Vector2 area) => new(m_Text, font, m_FontSize, m_SupportRichText, m_EnableWordWrapping, m_Alignment,
        m_LineSpacing, m_ResizeTextForBestFit, m_ResizeTextMinSize, m_ResizeTextMaxSize, area);
}
