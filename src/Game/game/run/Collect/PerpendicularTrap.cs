using System.Numerics;
using Engine;

namespace CollectSystem;

/// <summary>A bar that falls across the road when touched; the killing colliders on the bar do the harm.</summary>
public sealed class PerpendicularTrap : Component, ITriggerable
{
    public Transform? trap;
    public float zRotationWhenFall = 90f;
    public float fallDuration = 0.3f;

    public void Activate(TriggerInfo info)
    {
        if (!trap)
            return;
        Tweens.Kill(trap!);
        trap!.DoLocalRotate(new Vector3(0f, 0f, zRotationWhenFall), fallDuration);
    }
}
