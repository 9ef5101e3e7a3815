using System.Numerics;

namespace CharacterSystem;

/// <summary>A character that walks itself to a point, as the survivors do onto the merge board.</summary>
public interface IMove
{
    void MoveToPosition(Vector3 position);

    /// <summary>Turns to face the point, walks there and then calls <paramref name="callback"/>.</summary>
    void MoveToPositionCallback(Vector3 position, Action callback);
}
