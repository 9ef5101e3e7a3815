using CharacterSystem;
using Engine;

namespace CollectSystem;

/// <summary>Finds the character and its crowd above a contact's activator.</summary>
static class ContactLookup
{
    public static Character? CharacterOf(in TriggerInfo info) => info.activator ? info.activator.GetComponentInParent<Character>() : null;

    public static CharacterManager? CrowdOf(in TriggerInfo info) => info.activator ? info.activator.GetComponentInParent<CharacterManager>() : null;

    /// <summary>The character and its crowd, when the activator belongs to a crowd.</summary>
    public static bool TryGetCrowdMember(in TriggerInfo info, out Character character, out CharacterManager crowd)
    {
        character = CharacterOf(info)!;
        crowd = CrowdOf(info)!;
        return character && crowd;
    }

    /// <summary>A character that no trap or enemy has claimed yet.</summary>
    public static Character? FreeCharacterOf(in TriggerInfo info)
    {
        var character = CharacterOf(info);
        return character && !character!.isHavingEnemy ? character : null;
    }
}
