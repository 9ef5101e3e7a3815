/*
 * Sets the pose to minAngle, then one yoyo tween runs to maxAngle and back, taking secondPerSwing
 * each way.
 */
using System.Numerics;
using Engine;

namespace ObstacleBehaviourSystem;

/// <summary>Swings endlessly between two angles about the axes of <see cref="swingVector"/>.</summary>
public sealed class SelfSwing : Component
{
    public float minAngle = -45f;
    public float maxAngle = 45f;
    public Vector3 swingVector = Vector3.UnitZ;
    public float secondPerSwing = 1f;

    protected override void Start()
    {
        // The tween starts from the current rotation, so this must come first; the defaults swing
        // from -45 to 45 degrees about Z.
        transform.rotation = Rotation.Euler(swingVector * minAngle);
        transform.DoRotate(swingVector * maxAngle, secondPerSwing)
            .SetLoops(-1, LoopType.Yoyo)
            .SetEase(Ease.Flash);
    }
}
