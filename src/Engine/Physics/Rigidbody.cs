using System.Numerics;

namespace Engine;

/// <summary>Axes a rigid body may not move or turn along.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// A simple body moved by the physics step: it falls under <see cref="Physics.gravity"/> along the axes
/// its constraints leave free. Bodies do not collide with each other; colliders under the body report
/// their trigger contacts as one compound and never with each other.
/// </summary>
public sealed class Rigidbody : Component, ISlotted
{
    RigidbodyConstraints frozen;
    Vector3 speed;

    public float mass = 1f;
    public bool useGravity = true;

    /// <summary>A kinematic body is moved only by code, never by the step.</summary>
    public bool isKinematic;

    /// <summary>Freezing an axis also stops the motion along it, so a body released later starts at rest there.</summary>
    public RigidbodyConstraints constraints
    {
        get => frozen;
        set
        {
            frozen = value;
            speed = Free(speed);
        }
    }

    /// <summary>World-space velocity in units per second.</summary>
    public Vector3 velocity
    {
        get => speed;
        set => speed = Free(value);
    }

    /// <summary>Stops the body where it is.</summary>
    public void ResetVelocity() => speed = Vector3.Zero;

    /// <summary>Adds a velocity change, as an impulse of unit mass would.</summary>
    public void AddVelocity(Vector3 change) => velocity = speed + change;

    /// <summary>Where the physics step lists this body; -1 while it takes no part.</summary>
    int ISlotted.Slot { get; set; } = -1;

    protected override void OnEnable() => EngineHost.Require().GetSystem<PhysicsWorld>().Register(this);

    protected override void OnDisable() => EngineHost.Current?.FindSystem<PhysicsWorld>()?.Unregister(this);

    internal void Integrate(Vector3 gravity, float dt)
    {
        if (isKinematic || (frozen & RigidbodyConstraints.FreezePosition) == RigidbodyConstraints.FreezePosition)
            return;
        if (useGravity)
            speed = Free(speed + gravity * dt);
        if (speed != Vector3.Zero)
            transform.position += speed * dt;
    }

    Vector3 Free(Vector3 v) => new(
        (frozen & RigidbodyConstraints.FreezePositionX) != 0 ? 0f : v.X,
        (frozen & RigidbodyConstraints.FreezePositionY) != 0 ? 0f : v.Y,
        (frozen & RigidbodyConstraints.FreezePositionZ) != 0 ? 0f : v.Z);
}
