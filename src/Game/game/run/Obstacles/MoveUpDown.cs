using Engine;

namespace ObstacleBehaviourSystem;

/// <summary>Shuttles an object's local height between two values forever.</summary>
public sealed class MoveUpDown : Component
{
    public Transform? objectToMove;
    public List<float> endValues = new() { 0f, 2f };
    public float moveDuration = 1f;

    protected override void Start() => Shuttle.Run(this, objectToMove, endValues, moveDuration, 0, (t, v, d) => t.DoLocalMoveY(v, d));
}
