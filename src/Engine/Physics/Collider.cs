namespace Engine;

/// <summary>Base of the collision shapes; a trigger reports contacts without blocking.</summary>
public abstract partial class Collider : Component
{
    public bool isTrigger;
}
