/*
 * Adds a font to the localised label. The ids are kept in fields, resolved through
 * LocalizationManager against the fonts loaded for the current language, and the result is put on
 * a Text component that is found or made on demand. The base class subscribes OnLanguageChanged in
 * Start, so a language switch refreshes first the text and then the font.
 */
using Engine;

namespace Tavric.LocalizationSystem.LocalizationComponents;

/// <summary>
/// A localised UI label that also takes the current language's font, chosen by font id and material id.
/// </summary>
public sealed class RichTextUILocalization : TextLocalization
{
    [SerializeField] bool m_useFontLocalization = true;
    [SerializeField] int m_fontId;
    [SerializeField] int m_materialId;
    Text? label;

    public int fontId => m_fontId;

    public int materialId => m_materialId;

    public bool useFontLocalization => m_useFontLocalization;

    /// <summary>
    /// The cached label must pass both the null check and the engine's own truth test, so a
    /// destroyed one is looked up again, and added if the object has none.
    /// </summary>
    public Text textComponent => label != null && label ? label : label = GetComponent<Text>() ?? gameObject.AddComponent<Text>();

    public override string text
    {
        get => textComponent.text;
        set => textComponent.text = value;
    }

    public void SetFont(int fontId, int materialId)
    {
        m_fontId = fontId;
        m_materialId = materialId;
        UpdateFont();
    }

    public void SetFont(string fontName, string materialName)
    {
        // The font id has to be resolved first, because material names are looked up within one
        // font; an unknown name gives -1.
        m_fontId = LocalizationManager.GetFontIdByName(fontName);
        m_materialId = LocalizationManager.GetMaterialIdByName(m_fontId, materialName);
        UpdateFont();
    }

    protected override void Start()
    {
        base.Start();
        if (m_updateTextOnStart)
            UpdateFont();
    }

    public override void OnLanguageChanged()
    {
        UpdateText();
        UpdateFont();
    }

    void UpdateFont()
    {
        if (!m_useFontLocalization)
            return;
        var font = LocalizationManager.GetRichTextFontAsset(m_fontId);
        if (font == null)
        {
            Debug.LogError($"Font asset of id {m_fontId} is empty, font not set", this);
            return;
        }

        // The engine draws every font with its one material, so a listed material is all the label needs.
        if (LocalizationManager.GetRichTextMaterialAsset(m_fontId, m_materialId) == null)
        {
            Debug.LogError($"Material of id {m_materialId} is empty, material not set", this);
            return;
        }

        textComponent.font = font;
    }
}
