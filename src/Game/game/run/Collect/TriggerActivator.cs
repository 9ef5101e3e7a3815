using Engine;

namespace CollectSystem;

/// <summary>On a crowd character beside its trigger collider: hands every new contact to the touched piece's <see cref="ITriggerable"/>.</summary>
public sealed class TriggerActivator : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        var triggerable = other.GetComponent<ITriggerable>();
        if (triggerable == null)
            return;
        triggerable.Activate(new TriggerInfo(gameObject, other.gameObject, other.transform.position));
    }
}
