using System.Numerics;

namespace Engine;

/// <summary>A ball of <see cref="radius"/> around <see cref="center"/> (local space).</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    internal override WorldShape ToShape()
    {
        var s = transform.lossyScale;
        var scale = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        return WorldShape.Capsule(transform.TransformPoint(center), transform.TransformPoint(center), radius * scale);
    }
}

/// <summary>A capsule standing along the local Y axis: total <see cref="height"/> includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;
    public float height = 2f;

    internal override WorldShape ToShape()
    {
        var s = transform.lossyScale;
        var r = radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
        var half = MathF.Max(0f, height * MathF.Abs(s.Y) / 2f - r);
        var c = transform.TransformPoint(center);
        var axis = Vector3.Transform(Vector3.UnitY, transform.rotation) * half;
        return WorldShape.Capsule(c - axis, c + axis, r);
    }
}

/// <summary>A box of <see cref="size"/> around <see cref="center"/>, turned with its object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    internal override WorldShape ToShape()
    {
        var s = transform.lossyScale;
        var half = new Vector3(MathF.Abs(s.X) * size.X, MathF.Abs(s.Y) * size.Y, MathF.Abs(s.Z) * size.Z) / 2f;
        return WorldShape.Box(transform.TransformPoint(center), transform.rotation, half);
    }
}
