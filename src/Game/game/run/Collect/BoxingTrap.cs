using Engine;

namespace CollectSystem;

/// <summary>A boxing glove on a spring that punches across the road at the first contact.</summary>
public sealed class BoxingTrap : Component, ITriggerable
{
    public Transform? boxing;
    public Transform? spring;
    public float boxingDestination;
    public float springScale = 1f;
    public float springDuration = 0.3f;
    public bool isActive;

    public void Activate(TriggerInfo info)
    {
        if (isActive)
            return;
        boxing?.DoMoveX(boxingDestination, springDuration);
        spring?.DoScaleX(springScale, springDuration);
        isActive = true;
    }
}
