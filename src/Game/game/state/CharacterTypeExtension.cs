using DataSystem;

namespace CharacterSystem;

/// <summary>
/// The one place where a character kind becomes its text key ("melee", "range") and back. Save keys,
/// table ids and event names are all built from these keys, so never use the enum's own name for them:
/// <c>CharacterType.Melee.ToString()</c> gives "Melee", which would open a second, empty save slot.
/// </summary>
public static class CharacterTypeExtension
{
    static readonly TextKeyMap<CharacterType> Keys = new(
        "cannot find this character type",
        CharacterType.Null,
        (CharacterType.Null, string.Empty),
        (CharacterType.Melee, "melee"),
        (CharacterType.Range, "range"));

    /// <summary>The text key of the kind; the empty text for <see cref="CharacterType.Null"/>, null (logged) for a value outside the enum.</summary>
    public static string? ToString(CharacterType type) => Keys.TryToKey(type);

    /// <summary>The kind whose text key is <paramref name="key"/>; keys are case-sensitive.</summary>
    public static CharacterType FromString(string? key) => Keys.FromKey(key);
}
