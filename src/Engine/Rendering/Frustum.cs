using System.Numerics;

namespace Engine;

/// <summary>The volume a camera sees, for skipping whatever lies wholly outside it.</summary>
internal readonly struct Frustum
{
    readonly Vector3 eye;
    readonly Quaternion toCamera;
    readonly float near, far, tanX, tanY, normX, normY;

    public Frustum(Camera camera)
    {
        var t = camera.transform;
        eye = t.position;
        toCamera = Quaternion.Inverse(t.rotation);
        near = camera.nearClipPlane;
        far = camera.farClipPlane;
        tanY = MathF.Tan(camera.fieldOfView * Mathf.Deg2Rad / 2f);
        tanX = tanY * camera.aspect;
        normX = 1f / MathF.Sqrt(1f + tanX * tanX);
        normY = 1f / MathF.Sqrt(1f + tanY * tanY);
    }

    /// <summary>False when the sphere lies wholly outside the view.</summary>
    public bool Sees(Vector3 centre, float radius)
    {
        var p = Vector3.Transform(centre - eye, toCamera);
        if (p.Z + radius < near || p.Z - radius > far)
            return false;
        var sideX = (MathF.Abs(p.X) - p.Z * tanX) * normX;
        var sideY = (MathF.Abs(p.Y) - p.Z * tanY) * normY;
        return sideX <= radius && sideY <= radius;
    }

    /// <summary>False when the renderer's mesh, at its object's placement, lies wholly outside the view.</summary>
    public bool Sees(Mesh mesh, in Matrix4x4 world)
    {
        var (centre, radius) = mesh.BoundingSphere;
        return Sees(Vector3.Transform(centre, world), radius * MathF.Sqrt(LargestScaleSquared(world)));
    }

    /// <summary>The square of the largest stretch a placement gives any axis.</summary>
    public static float LargestScaleSquared(in Matrix4x4 world) => MathF.Max(
        new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
        MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared()));
}
