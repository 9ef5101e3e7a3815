using Engine;

namespace CollectSystem;

/// <summary>A trap that kills the first character to touch it and then lies spent.</summary>
public sealed class OneTimeDestructiveTriggerable : Component, ITriggerable
{
    public bool isActivated;

    public void Activate(TriggerInfo info)
    {
        if (isActivated || !ContactLookup.TryGetCrowdMember(info, out var character, out var crowd))
            return;
        crowd.DestroyOneParticularCharacter(character, true);
        isActivated = true;
    }
}
