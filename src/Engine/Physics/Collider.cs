using System.Numerics;

namespace Engine;

/// <summary>
/// Base of the collision shapes. Enabled colliders take part in the physics step; a trigger
/// reports contacts (OnTriggerEnter/OnTriggerExit on the components of both objects) without blocking.
/// </summary>
public abstract partial class Collider : Component, ISlotted
{
    static int nextId;

    public bool isTrigger;

    /// <summary>Stable per collider; orders the two sides of a contact.</summary>
    internal int Id { get; } = Interlocked.Increment(ref nextId);

    /// <summary>Where the physics step lists this collider; -1 while it takes no part.</summary>
    int ISlotted.Slot { get; set; } = -1;

    /// <summary>The rigid body on this object or its nearest parent, if any.</summary>
    public Rigidbody? attachedRigidbody => GetComponentInParent<Rigidbody>();

    /// <summary>World-space axis-aligned bounds of the shape as placed now.</summary>
    public (Vector3 min, Vector3 max) bounds => ToShape().Bounds();

    /// <summary>The point of the shape nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point) => ToShape().ClosestPoint(point);

    /// <summary>The shape in world space at the transform's current placement.</summary>
    internal abstract WorldShape ToShape();

    protected override void OnEnable() => EngineHost.Require().GetSystem<PhysicsWorld>().Register(this);

    protected override void OnDisable() => EngineHost.Current?.FindSystem<PhysicsWorld>()?.Unregister(this);
}
