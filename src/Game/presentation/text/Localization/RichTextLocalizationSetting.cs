using System.Text.Json.Serialization;
using Engine;

namespace Tavric.LocalizationSystem;

/// <summary>
/// The fonts each language draws its labels with, by font id, and the catalogue of font and material
/// names. Authored as "Tavric/LocalizationSystem/RichText_Localization_Setting".
/// </summary>
public sealed class RichTextLocalizationSetting : ScriptableObject
{
    public const string ResourcePath = "Tavric/LocalizationSystem/RichText_Localization_Setting";

    static RichTextLocalizationSetting? instance;

    public List<RichTextFontInfo> listFontInfo = [new() { id = 0, name = "Default", listMaterialInfo = [new() { id = 0, name = "Default" }] }];
    public List<RichTextFontLocalization> listFontLocalization = [];
    public RichTextLocalizationEditorSetting editorSetting = new();

    /// <summary>The settings, loaded on first use and kept; null (not logged) while the asset is missing.</summary>
    public static RichTextLocalizationSetting? Instance => instance ??= Resources.Load<RichTextLocalizationSetting>(ResourcePath);

    public RichTextFontLocalization? GetFontLocalization(string languageId) => listFontLocalization.Find(f => f.languageId == languageId);

    public RichTextFont? GetRichTextFont(string languageId, int fontId) => GetFontLocalization(languageId)?.listFont.Find(f => f.id == fontId);

    public RichTextMaterial? GetRichTextMaterial(string languageId, int fontId, int materialId) =>
        GetRichTextFont(languageId, fontId)?.listMaterial.Find(m => m.id == materialId);

    /// <summary>Drops the loaded setting, when a host ends.</summary>
    internal static void ResetStatics() => instance = null;
}

/// <summary>A font of the catalogue, the same in every language.</summary>
[Serializable]
public sealed class RichTextFontInfo
{
    public int id;
    public string name = string.Empty;
    public List<RichTextMaterialInfo> listMaterialInfo = [];
}

/// <summary>A material of a catalogue font.</summary>
[Serializable]
public sealed class RichTextMaterialInfo
{
    public int id;
    public string name = string.Empty;
}

/// <summary>The fonts of one language.</summary>
[Serializable]
public sealed class RichTextFontLocalization
{
    public string languageId = string.Empty;
    public List<RichTextFont> listFont = [];
}

/// <summary>One language's font for a catalogue id: a font file beside the program, with its materials.</summary>
[Serializable]
public sealed class RichTextFont
{
    public int id;

    /// <summary>The font file, relative to the program's folder (for example "Fonts/Inter-Bold.ttf").</summary>
    public string fontAssetPath = string.Empty;

    public List<RichTextMaterial> listMaterial = [];

    Font? font;

    [JsonIgnore]
    public Font? fontAsset
    {
        get => font ??= string.IsNullOrEmpty(fontAssetPath) ? null : Font.Load(Path.Combine(AppContext.BaseDirectory, fontAssetPath));
        set => font = value;
    }
}

/// <summary>A material of a language's font, by the catalogue's material id.</summary>
[Serializable]
public sealed class RichTextMaterial
{
    public int id;

    /// <summary>The material's name; the engine's labels draw every font with its one built-in material.</summary>
    public string material = string.Empty;

    public RichTextMaterial Clone() => new() { id = id, material = material };
}

/// <summary>State of the font authoring window; the game never reads it.</summary>
[Serializable]
public sealed class RichTextLocalizationEditorSetting
{
    public List<string> listLanguageShowFont = ["vi", "en"];
    public List<float> listColumnWidthFont = [50, 100];
    public List<string> listLanguageShowMaterial = ["vi", "en"];
    public int fontShowMaterial;
    public List<float> listColumnWidthMaterial = [65, 100];
}
