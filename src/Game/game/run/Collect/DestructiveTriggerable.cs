using Engine;

namespace CollectSystem;

/// <summary>A killing surface: every character that touches it dies.</summary>
public sealed class DestructiveTriggerable : Component, ITriggerable
{
    public void Activate(TriggerInfo info)
    {
        if (ContactLookup.TryGetCrowdMember(info, out var character, out var crowd))
            crowd.DestroyOneParticularCharacter(character, true);
    }
}
