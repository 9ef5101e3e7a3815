using Engine;

namespace CharacterSystem;

/// <summary>
/// The one place where a character kind becomes its text key ("melee", "range") and back. Save keys,
/// table ids and event names are all built from these keys, so never use the enum's own name for them:
/// <c>CharacterType.Melee.ToString()</c> gives "Melee", which would open a second, empty save slot.
/// </summary>
public static class CharacterTypeExtension
{
    const string NotFoundMessage = "cannot find this character type";

    static readonly Dictionary<CharacterType, string> TypeToKey = new()
    {
        [CharacterType.Null] = string.Empty,
        [CharacterType.Melee] = "melee",
        [CharacterType.Range] = "range",
    };

    static readonly Dictionary<string, CharacterType> KeyToType = new(StringComparer.Ordinal)
    {
        [string.Empty] = CharacterType.Null,
        ["melee"] = CharacterType.Melee,
        ["range"] = CharacterType.Range,
    };

    /// <summary>The text key of the kind; the empty text for <see cref="CharacterType.Null"/>.</summary>
    public static string ToString(CharacterType type)
    {
        if (TypeToKey.TryGetValue(type, out var key))
            return key;
        Debug.LogError(NotFoundMessage + type);
        return string.Empty;
    }

    /// <summary>The kind whose text key is <paramref name="key"/>; keys are case-sensitive.</summary>
    public static CharacterType FromString(string? key)
    {
        if (key != null && KeyToType.TryGetValue(key, out var type))
            return type;
        Debug.LogError(NotFoundMessage + key);
        return CharacterType.Null;
    }
}
