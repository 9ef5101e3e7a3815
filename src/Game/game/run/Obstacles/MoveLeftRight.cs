using Engine;

namespace ObstacleBehaviourSystem;

/// <summary>Shuttles an object's local X between two values forever.</summary>
public sealed class MoveLeftRight : Component
{
    public Transform? moveObject;
    public List<float> endValues = new() { -2f, 2f };
    public float moveDuration = 1f;

    protected override void Start() => Shuttle.Run(this, moveObject, endValues, moveDuration, 0, (t, v, d) => t.DoLocalMoveX(v, d));
}
