using Engine;

namespace Tavric.LocalizationSystem;

/// <summary>Where the texts of one language and group come from.</summary>
public abstract class LocalizationTextProvider : ScriptableObject
{
    public abstract Dictionary<string, string> LoadData(LocalizationLanguage language, LocalizationGroup group);
}

/// <summary>Where localised sprites would come from; the game names none yet.</summary>
public abstract class LocalizationSpriteProvider : ScriptableObject
{
    public abstract Dictionary<string, string> LoadDataForEditor(LocalizationLanguage language, LocalizationGroup group);

    public abstract bool SaveDataForEditor(LocalizationLanguage language, LocalizationGroup group, Dictionary<string, string> data);

    public abstract Dictionary<string, string> LoadData(LocalizationLanguage language, LocalizationGroup group);
}

/// <summary>Where localised textures would come from; the game names none yet.</summary>
public abstract class LocalizationTextureProvider : ScriptableObject
{
    public abstract Dictionary<string, string> LoadData(LocalizationLanguage language, LocalizationGroup group);

    public abstract bool SaveData(LocalizationLanguage language, LocalizationGroup group, Dictionary<string, string> data);
}
