using System.Text.Json.Serialization;
using Engine;
using Tavric.LocalizationSystem.Providers.SO;

namespace Tavric.LocalizationSystem;

/// <summary>
/// The localisation settings: the languages, the groups and the text provider. Authored as
/// "Tavric/LocalizationSystem/Localization_Setting"; the provider is named by its resource path.
/// </summary>
public sealed class LocalizationSetting : ScriptableObject
{
    public const string ResourcePath = "Tavric/LocalizationSystem/Localization_Setting";

    static LocalizationSetting? instance;

    public string defaultLanguageId = "en";
    public List<LocalizationGroup> listTextGroup = [new(0, "UI"), new(1, "Name"), new(2, "Description")];
    public List<LocalizationGroup> listSpriteGroup = [new(0, "UI"), new(1, "In GamePlay")];
    public List<LocalizationGroup> listTextureGroup = [new(0, "UI"), new(1, "In GamePlay")];
    public List<LocalizationLanguage> listLanguage = [new("vi", "Việt Nam"), new("en", "English")];
    public EditorSetting editorSetting = new();

    /// <summary>Resource path of the <see cref="LocalizationTextProviderSO"/> that holds the texts.</summary>
    public string localizationTextProviderPath = string.Empty;

    LocalizationTextProvider? textProvider;

    /// <summary>The text provider at <see cref="localizationTextProviderPath"/>, or a provider set in code.</summary>
    [JsonIgnore]
    public LocalizationTextProvider? localizationTextProvider
    {
        get => textProvider ??= string.IsNullOrEmpty(localizationTextProviderPath) ? null : Resources.Load<LocalizationTextProviderSO>(localizationTextProviderPath);
        set => textProvider = value;
    }

    [JsonIgnore]
    public LocalizationSpriteProvider? localizationSpriteProvider { get; set; }

    [JsonIgnore]
    public LocalizationTextureProvider? localizationTextureProvider { get; set; }

    /// <summary>The settings, loaded on first use and kept; logs and gives null while the asset is missing.</summary>
    public static LocalizationSetting? Instance
    {
        get
        {
            if (instance != null)
                return instance;
            instance = LoadSettingsAsset();
            if (instance == null)
                Debug.LogError("Localization setting not found! Please create in Localization Window!");
            return instance;
        }
    }

    /// <summary>Loads the asset again and tells whether it exists.</summary>
    public static bool HasInstance() => LoadSettingsAsset() != null;

    public static LocalizationSetting? LoadSettingsAsset() => Resources.Load<LocalizationSetting>(ResourcePath);

    /// <summary>Drops the loaded setting, when a host ends.</summary>
    internal static void ResetStatics() => instance = null;

    /// <summary>State of the authoring window; the game never reads it.</summary>
    [Serializable]
    public sealed class EditorSetting
    {
        public int mainTab;
        public int groupTab;
        public int keyTab;
        public int providerTab;
        public List<string> listLanguageShow = ["vi", "en"];
        public int groupShow = -1;
        public List<float> listColumnWidth = [];
    }
}
