using CharacterSystem;

namespace LevelSystem;

/// <summary>
/// Where the merge board reaches the level flow. The level controller sets
/// <see cref="unlockNewCharacter"/> to its own <c>OnUnlockNewCharacter</c>; until it does, a first merge
/// to a new level is only saved.
/// </summary>
public static class LevelFlow
{
    /// <summary>Opens the new-character popup for a kind and the level it has just reached.</summary>
    public static Action<CharacterType, int>? unlockNewCharacter;
}
