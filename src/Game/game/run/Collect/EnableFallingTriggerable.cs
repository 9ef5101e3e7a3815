using Engine;

namespace CollectSystem;

/// <summary>A gap in the road: a free character that runs over it is let go and falls.</summary>
public sealed class EnableFallingTriggerable : Component, ITriggerable
{
    public void Activate(TriggerInfo info)
    {
        var character = ContactLookup.FreeCharacterOf(info);
        if (!character)
            return;
        character!.isHavingEnemy = true;
        var body = character.GetComponentInParent<Rigidbody>();
        if (body == null)
            return;
        body.constraints = RigidbodyConstraints.None;

        // Crowd bodies run held in place without gravity; letting go means gravity takes them.
        body.isKinematic = false;
        body.useGravity = true;
    }
}
