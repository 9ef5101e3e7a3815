using Engine;

namespace Tavric.ViewAnimSystem;

/// <summary>
/// The live popups of one family by lower-cased name, and the one request waiting for the next scene
/// load. An entry whose popup was destroyed reads as missing. The managers of views and windows each
/// keep one for the whole run; a family names its resources folder, its word in the log, how a missing
/// template is reported and what counts as open.
/// </summary>
internal sealed class NamedRegistry<TPopup>
    where TPopup : Component
{
    readonly Dictionary<string, TPopup> byName = new(StringComparer.Ordinal);
    readonly string folder;
    readonly string family;
    readonly Action<string, string> reportMissing;
    readonly Func<TPopup, bool> isOpen;
    Action? actionOnSceneLoaded;

    public NamedRegistry(string folder, string family, Action<string, string> reportMissing, Func<TPopup, bool> isOpen)
    {
        this.folder = folder;
        this.family = family;
        this.reportMissing = reportMissing;
        this.isOpen = isOpen;
    }

    public static string KeyOf(string name) => name.ToLowerInvariant();

    /// <summary>A fresh clone of the template at "&lt;folder&gt;/&lt;key&gt;"; null, reported with the key and the path, when there is none.</summary>
    public TPopup? Load(string key)
    {
        var path = folder + "/" + key;
        var template = Resources.Load<TPopup>(path);
        if (template == null)
        {
            reportMissing(key, path);
            return null;
        }

        return EngineObject.Instantiate(template);
    }

    /// <summary>The live popup of that name; null, with a log, when there is none.</summary>
    public TPopup? Live(string name)
    {
        var key = KeyOf(name);
        if (TryGetLive(key, out var popup))
            return popup;
        Debug.Log($"<color=red>Không tìm thấy {family}: {key}</color>");
        return null;
    }

    /// <summary>Registers the popup under the lower-cased name; false, with a log, when a live one already has it.</summary>
    public bool Register(string name, TPopup popup)
    {
        if (TryRegister(KeyOf(name), popup))
            return true;
        Debug.Log($"<color=red>{family} này đã tồn tại</color>");
        return false;
    }

    public bool Has(string name) => TryGetLive(KeyOf(name), out _);

    public bool TryGetLive(string key, out TPopup popup)
    {
        if (byName.TryGetValue(key, out var found) && found)
        {
            popup = found;
            return true;
        }

        popup = null!;
        return false;
    }

    /// <summary>Stores the popup under the key, replacing a destroyed entry; false when a live one holds it.</summary>
    bool TryRegister(string key, TPopup popup)
    {
        if (TryGetLive(key, out _))
            return false;
        byName[key] = popup;
        return true;
    }

    public void Set(string key, TPopup popup) => byName[key] = popup;

    /// <summary>The live popups that are open or opening, leaving out the one registered as <paramref name="ignoreName"/>.</summary>
    public int CountOpen(string? ignoreName)
    {
        var ignoreKey = ignoreName == null ? null : KeyOf(ignoreName);
        var count = 0;
        foreach (var (key, popup) in byName)
        {
            if (!popup || key == ignoreKey)
                continue;
            if (isOpen(popup))
                count++;
        }

        return count;
    }

    /// <summary>Replaces the request waiting for the next scene load.</summary>
    public void RunWhenSceneLoaded(Action action) => actionOnSceneLoaded = action;

    /// <summary>Runs the waiting request once, if any.</summary>
    public void SceneLoaded()
    {
        var action = actionOnSceneLoaded;
        actionOnSceneLoaded = null;
        action?.Invoke();
    }

    public void Clear()
    {
        byName.Clear();
        actionOnSceneLoaded = null;
    }
}
