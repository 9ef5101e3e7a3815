using System.Numerics;
using Engine;

namespace ObstacleBehaviourSystem;

/// <summary>Spins endlessly: a full turn about the axes of <see cref="swingVector"/> every <see cref="secondPerSwing"/>.</summary>
public sealed class SelfRotate : Component
{
    public Vector3 swingVector = Vector3.UnitY;
    public float secondPerSwing = 1f;

    protected override void Start() =>
        transform.DoRotate(swingVector * 360f, secondPerSwing, RotateMode.FastBeyond360)
            .SetLoops(-1, LoopType.Incremental)
            .SetEase(Ease.Flash);
}
