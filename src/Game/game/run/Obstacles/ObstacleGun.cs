using Engine;

namespace ObstacleBehaviourSystem;

/// <summary>A gun whose bullet flies to a local Z again and again from its starting point.</summary>
public sealed class ObstacleGun : Component
{
    public Transform? bullet;
    public float bulletZDestination = 6f;
    public float fireDuration = 1f;

    protected override void Start() => bullet?.DoLocalMoveZ(bulletZDestination, fireDuration).SetLoops(-1, LoopType.Restart);
}
