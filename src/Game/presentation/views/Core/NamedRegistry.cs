using Engine;

namespace Tavric.ViewAnimSystem;

/// <summary>
/// The live popups of one family by lower-cased name, and the one request waiting for the next scene
/// load. An entry whose popup was destroyed reads as missing. The managers of views and windows each
/// keep one for the whole run and add their own loading and messages.
/// </summary>
internal sealed class NamedRegistry<TPopup>
    where TPopup : Component
{
    readonly Dictionary<string, TPopup> byName = new(StringComparer.Ordinal);
    Action? actionOnSceneLoaded;

    public static string KeyOf(string name) => name.ToLowerInvariant();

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
    public bool TryRegister(string key, TPopup popup)
    {
        if (TryGetLive(key, out _))
            return false;
        byName[key] = popup;
        return true;
    }

    public void Set(string key, TPopup popup) => byName[key] = popup;

    /// <summary>The live popups that <paramref name="isOpen"/> accepts, leaving out the one under <paramref name="ignoreKey"/>.</summary>
    public int CountOpen(string? ignoreKey, Func<TPopup, bool> isOpen)
    {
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
