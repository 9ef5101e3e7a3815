/*
 * Keeps static tables of the current language and answers lookups from them. SetLanguage checks
 * the requested id against the setting, runs the methods marked LoadOnSetLanguage to refill the
 * tables, and only then has LocalizationEventDispatcher notify listeners, so that a label being
 * notified reads the new texts and fonts. Names are looked up through NameKey, ids directly; a
 * failed lookup gives null, -1 or an empty string instead of throwing. The tables are empty until
 * a first language is set, and again after ResetStatics.
 */
using System.Globalization;
using System.Reflection;
using Engine;

namespace Tavric.LocalizationSystem;

/// <summary>
/// The texts of the current language by key and group, the per-language fonts, and language-change
/// notices. The game starts in the setting's default language.
/// </summary>
public static class LocalizationManager
{
    static readonly Dictionary<int, Dictionary<string, string>> textTables = [];
    static readonly Dictionary<string, LocalizationGroup> groupByName = new(StringComparer.Ordinal);
    static readonly Dictionary<int, LocalizationGroup> groupById = [];

    /// <summary>
    /// These four font tables are replaced by new objects at each load, whereas the three text
    /// tables above are cleared in place.
    /// </summary>
    static Dictionary<int, Font> fontById = [];
    static Dictionary<int, Dictionary<int, string>> materialByFontId = [];
    /// <summary>
    /// Filled from the setting's shared font list, not from the language's own, so a name can
    /// resolve to an id for which the current language has no font.
    /// </summary>
    static Dictionary<string, RichTextFontInfo> fontInfoByName = new(StringComparer.Ordinal);
    static Dictionary<int, Dictionary<string, RichTextMaterialInfo>> materialInfoByFontId = [];

    /// <summary>
    /// Filled when SetLanguage first reaches the loaders and then kept, since the set of marked
    /// methods does not change while the program runs.
    /// </summary>
    static MethodInfo[]? languageLoaders;

    /// <summary>The language last set; null until the first <see cref="SetLanguage"/>.</summary>
    public static string? CurrentLanguageId { get; private set; }

    // Without a language every text lookup fails and every toast would be empty, so the game starts
    // in the setting's default language.
    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    static void AutoSetLanguageToDefault()
    {
        var setting = LocalizationSetting.Instance;
        if (setting != null)
            SetLanguage(setting.defaultLanguageId);
    }

    /// <summary>Switches to the language (trimmed, lower-cased) when the setting lists it, then tells the listeners.</summary>
    public static void SetLanguage(string? languageId)
    {
        // Null counts as empty, and both are refused below; " EN " becomes "en". The setting's ids
        // are compared as written, so they must be trimmed and lower-case to match.
        var id = (languageId ?? string.Empty).Trim().ToLowerInvariant();
        if (id.Length == 0)
        {
            Debug.LogError("Cannot change language because languageId empty: " + languageId);
            return;
        }

        var setting = LocalizationSetting.Instance;
        if (setting == null)
            return;
        var index = setting.listLanguage.FindIndex(l => l.id == id);
        if (index < 0)
        {
            Debug.LogError("No has this language in setting: " + id);
            return;
        }

        // Set before the loaders and listeners run, so both can already read the new id. Setting
        // the current language again is not skipped: it reloads the tables and notifies once more.
        CurrentLanguageId = id;
        var language = setting.listLanguage[index];
        foreach (var loader in LanguageLoaders())
        {
            try
            {
                // The target is null because loaders are static; a loader may take no parameter or
                // exactly one LocalizationLanguage.
                loader.Invoke(null, loader.GetParameters().Length == 0 ? null : [language]);
            }
            catch (TargetInvocationException e)
            {
                // Reflection wraps whatever a loader throws, so the inner exception is the one to
                // log. The loop then goes on, and listeners are notified even after a failed load.
                Debug.LogException(e.InnerException ?? e);
            }
        }

        LocalizationEventDispatcher.PostOnLanguageChanged(id);
    }

    public static List<string> GetListLanguageId() => LocalizationSetting.Instance?.listLanguage.ConvertAll(l => l.id) ?? [];

    public static string? GetDefaultLanguageId() => LocalizationSetting.Instance?.defaultLanguageId;

    public static string? GetText(string key) => GetText(key, 0);

    public static string? GetText(string key, TextGroup textGroup) => GetText(key, (int)textGroup);

    /// <summary>The key's text in the group, or null (logged) when the group or the key is missing.</summary>
    public static string? GetText(string key, int groupId)
    {
        if (!textTables.TryGetValue(groupId, out var texts))
        {
            Debug.LogError("Cannot found group with id: " + groupId.ToString(CultureInfo.InvariantCulture));
            return null;
        }

        // A null key is looked up as an empty one, because a Dictionary throws on null.
        if (texts.TryGetValue(key ?? string.Empty, out var text))
            return text;
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "<color=red>Cannot found text with key: {0}</color>", key));
        return null;
    }

    public static int GetGroupTextIdByName(string groupName) => groupByName.TryGetValue(NameKey(groupName), out var group) ? group.id : -1;

    public static string GetGroupTextNameById(int groupId) => groupById.TryGetValue(groupId, out var group) ? group.name : string.Empty;

    /// <summary>
    /// The callback is handed back so that a caller who passed a lambda has the delegate needed to
    /// remove it later. It lives with the current scene's dispatcher object; the persistent
    /// variants below stay until removed or reset.
    /// </summary>
    public static Action ListenOnLanguageChanged(Action callBack)
    {
        LocalizationEventDispatcher.AddSceneBound(callBack);
        return callBack;
    }

    public static Action<string> ListenOnLanguageChanged(Action<string> callBack)
    {
        LocalizationEventDispatcher.AddSceneBound(callBack);
        return callBack;
    }

    public static Action ListenOnLanguageChangedPersistent(Action callBack)
    {
        LocalizationEventDispatcher.AddPersistent(callBack);
        return callBack;
    }

    public static Action<string> ListenOnLanguageChangedPersistent(Action<string> callBack)
    {
        LocalizationEventDispatcher.AddPersistent(callBack);
        return callBack;
    }

    public static bool UnListenOnLanguageChanged(Action callBack) => LocalizationEventDispatcher.RemoveSceneBound(callBack);

    public static bool UnListenOnLanguageChanged(Action<string> callBack) => LocalizationEventDispatcher.RemoveSceneBound(callBack);

    public static bool UnListenOnLanguageChangedPersistent(Action callBack) => LocalizationEventDispatcher.RemovePersistent(callBack);

    public static bool UnListenOnLanguageChangedPersistent(Action<string> callBack) => LocalizationEventDispatcher.RemovePersistent(callBack);

    /// <summary>The current language's font of that id, or null (logged).</summary>
    public static Font? GetRichTextFontAsset(int fontId)
    {
        if (fontById.TryGetValue(fontId, out var font))
            return font;
        Debug.Log($"<color=red>No font asset has id: {fontId}</color>");
        return null;
    }

    /// <summary>The current language's material of the font, or null (logged).</summary>
    public static string? GetRichTextMaterialAsset(int fontId, int materialId)
    {
        if (!materialByFontId.TryGetValue(fontId, out var materials))
        {
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "<color=red>Cannot find Font with id: {0}</color>", fontId));
            return null;
        }

        if (materials.TryGetValue(materialId, out var material))
            return material;
        Debug.Log($"<color=red>Font with id: {fontId} has no material with id: {materialId}</color>");
        return null;
    }

    public static int GetFontIdByName(string fontName) => fontInfoByName.TryGetValue(NameKey(fontName), out var info) ? info.id : -1;

    /// <summary>
    /// Two fonts may use the same material name, hence the font id; -1 means that the font or the
    /// name is unknown.
    /// </summary>
    public static int GetMaterialIdByName(int fontId, string materialName) =>
        materialInfoByFontId.TryGetValue(fontId, out var materials) && materials.TryGetValue(NameKey(materialName), out var info) ? info.id : -1;

    /// <summary>
    /// SetLanguage finds this by its attribute and runs it through reflection. The provider is
    /// checked before the tables are cleared: without one, the texts loaded earlier stay in use.
    /// </summary>
    [LoadOnSetLanguage]
    static void LoadLanguage_Text(LocalizationLanguage language)
    {
        var setting = LocalizationSetting.Instance;
        var provider = setting?.localizationTextProvider;
        if (setting == null || provider == null)
        {
            Debug.LogError("Cannot load text data because text provider null!");
            return;
        }

        textTables.Clear();
        groupByName.Clear();
        groupById.Clear();
        foreach (var group in setting.listTextGroup)
        {
            // If LoadData throws, this group and those after it stay missing until the next load.
            // Of two groups with the same id, the later wins.
            textTables[group.id] = provider.LoadData(language, group);
            groupByName[NameKey(group.name)] = group;
            groupById[group.id] = group;
        }
    }

    /// <summary>
    /// Unlike the text loader, this empties its tables first, so a missing setting or a language
    /// without fonts leaves none of the previous language's fonts behind.
    /// </summary>
    [LoadOnSetLanguage]
    static void LoadLanguage_Font(LocalizationLanguage language)
    {
        fontById = [];
        materialByFontId = [];
        fontInfoByName = new(StringComparer.Ordinal);
        materialInfoByFontId = [];

        var setting = RichTextLocalizationSetting.Instance;
        if (setting == null)
            return;
        var fonts = setting.GetFontLocalization(language.id);
        if (fonts == null)
        {
            Debug.LogError("Cannot find font localization with language id: " + language.id);
            return;
        }

        foreach (var font in fonts.listFont)
        {
            // A font without an asset is left out, so GetRichTextFontAsset gives null for it, yet
            // its materials are still listed.
            if (font.fontAsset != null)
                fontById[font.id] = font.fontAsset;
            var materials = new Dictionary<int, string>();
            foreach (var material in font.listMaterial)
                materials[material.id] = material.material;
            materialByFontId[font.id] = materials;
        }

        // Reached only when the language's fonts were found; otherwise the name tables stay empty
        // and name lookups give -1.
        foreach (var info in setting.listFontInfo)
        {
            fontInfoByName[NameKey(info.name)] = info;
            var materials = new Dictionary<string, RichTextMaterialInfo>(StringComparer.Ordinal);
            foreach (var material in info.listMaterialInfo)
                materials[NameKey(material.name)] = material;
            materialInfoByFontId[info.id] = materials;
        }
    }

    /// <summary>Forgets the language, the text tables, the fonts and the loaded settings, when a host ends.</summary>
    internal static void ResetStatics()
    {
        CurrentLanguageId = null;
        textTables.Clear();
        groupByName.Clear();
        groupById.Clear();
        fontById = [];
        materialByFontId = [];
        fontInfoByName = new(StringComparer.Ordinal);
        materialInfoByFontId = [];
        LocalizationSetting.ResetStatics();
        RichTextLocalizationSetting.ResetStatics();
        LocalizationEventDispatcher.ResetStatics();
    }

    /// <summary>
    /// Used both to fill the name tables and to search them, so " Title " and "title" meet at one
    /// key; names that differ only in this way share an entry, and the later one wins.
    /// </summary>
    static string NameKey(string? name) => (name ?? string.Empty).Trim().ToLowerInvariant();

    // Every static operation marked as a language loader, in the order they are declared above.
    static MethodInfo[] LanguageLoaders()
    {
        if (languageLoaders != null)
            return languageLoaders;
        var loaders = Array.FindAll(
            typeof(LocalizationManager).GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic),
            m => m.IsDefined(typeof(LoadOnSetLanguageAttribute), false));
        // GetMethods promises no order, so sorting by metadata token is what puts
        // LoadLanguage_Text before LoadLanguage_Font.
        Array.Sort(loaders, (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
        return languageLoaders = loaders;
    }
}
