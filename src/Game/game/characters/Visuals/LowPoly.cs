using System.Numerics;
using Engine;

namespace Game.Visuals;

/// <summary>
/// The building blocks of the game's procedural models: coarse spheres, capsules, cylinders, cones and
/// boxes appended into one vertex-coloured mesh. A model baked this way draws with a white renderer,
/// so every copy of it shares one instanced draw call.
/// </summary>
public sealed class LowPoly
{
    /// <summary>The coarsest detail: figures a few dozen pixels tall.</summary>
    public const int FarDetail = 2;

    static readonly Mesh UnitBox = Primitives.Box(Vector3.One);

    // Coarse on purpose: three hundred figures of a few thousand triangles each would cost more to
    // draw than the whole rest of the scene, and at phone size the facets read as a style. Each
    // coarser detail rounds with fewer facets; the farthest draws cylinders as boxes.
    static readonly Mesh[] UnitSpheres = [Primitives.Sphere(0.5f, 6, 4), Primitives.Sphere(0.5f, 5, 3), Primitives.Sphere(0.5f, 4, 2)];
    static readonly Mesh[] UnitBeads = [Primitives.Sphere(0.5f, 4, 3), Primitives.Sphere(0.5f, 3, 2), Primitives.Sphere(0.5f, 3, 2)];
    static readonly Mesh[] UnitCylinders = [Primitives.Cylinder(0.5f, 1f, 6), Primitives.Cylinder(0.5f, 1f, 5), UnitBox];
    static readonly Mesh[] UnitCones = [Primitives.Cone(0.5f, 1f, 6), Primitives.Cone(0.5f, 1f, 4), Primitives.Cone(0.5f, 1f, 3)];

    /// <summary>Spheres smaller than this (eyes, hands, joints) get the coarsest mesh.</summary>
    const float BeadSize = 0.13f;

    // A box as wide as a cylinder's diameter looks fatter than it; this side gives the same cross-section.
    const float BoxForCylinder = 0.886f;

    readonly MeshBuilder builder = new();
    readonly int detail;

    /// <summary>A new model at a detail from 0 (full) to <see cref="FarDetail"/>.</summary>
    public LowPoly(int detail = 0) => this.detail = Math.Clamp(detail, 0, FarDetail);

    public LowPoly Box(Vector3 centre, Vector3 size, Color color, Quaternion? rotation = null) => Add(UnitBox, centre, size, color, rotation);

    /// <summary>An ellipsoid filling <paramref name="size"/>.</summary>
    public LowPoly Sphere(Vector3 centre, Vector3 size, Color color, Quaternion? rotation = null) =>
        Add(MathF.Max(size.X, MathF.Max(size.Y, size.Z)) < BeadSize ? UnitBeads[detail] : UnitSpheres[detail], centre, size, color, rotation);

    public LowPoly Sphere(Vector3 centre, float diameter, Color color) => Sphere(centre, new Vector3(diameter), color);

    /// <summary>A cylinder along its local Y axis: <paramref name="size"/> is (diameter x, length, diameter z).</summary>
    public LowPoly Cylinder(Vector3 centre, Vector3 size, Color color, Quaternion? rotation = null) =>
        Add(UnitCylinders[detail], centre, detail == FarDetail ? size * new Vector3(BoxForCylinder, 1f, BoxForCylinder) : size, color, rotation);

    /// <summary>A cone whose base centre is <paramref name="basePoint"/>, pointing along its local Y axis.</summary>
    public LowPoly Cone(Vector3 basePoint, float diameter, float height, Color color, Quaternion? rotation = null) =>
        Add(UnitCones[detail], basePoint, new Vector3(diameter, height, diameter), color, rotation);

    /// <summary>A limb between two points, rounded at its far end; the near end sits in a joint.</summary>
    public LowPoly Limb(Vector3 from, Vector3 to, float thickness, Color color)
    {
        var axis = to - from;
        var length = axis.Length();
        var rotation = RotationFromUp(axis / MathF.Max(length, 1e-5f));
        Cylinder((from + to) / 2f, new Vector3(thickness, length, thickness), color, rotation);
        return Sphere(to, thickness, color);
    }

    public LowPoly Mesh(Mesh mesh, Matrix4x4 placement, Color color)
    {
        builder.Append(mesh, placement, color);
        return this;
    }

    public Mesh Build(string name)
    {
        var mesh = builder.ToMesh();
        mesh.name = name;
        mesh.closed = true;
        return mesh;
    }

    /// <summary>The rotation that turns +Y onto <paramref name="direction"/>.</summary>
    public static Quaternion RotationFromUp(Vector3 direction)
    {
        var d = Vector3.Normalize(direction);
        var dot = Vector3.Dot(Vector3.UnitY, d);
        if (dot > 0.9999f)
            return Quaternion.Identity;
        if (dot < -0.9999f)
            return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(Vector3.UnitY, d)), MathF.Acos(dot));
    }

    LowPoly Add(Mesh unit, Vector3 centre, Vector3 size, Color color, Quaternion? rotation)
    {
        var m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(centre);
        builder.Append(unit, m, color);
        return this;
    }
}

/// <summary>Makes scene objects that draw baked meshes.</summary>
public static class VisualObjects
{
    /// <summary>A child object at a local position that draws <paramref name="mesh"/> with a white renderer.</summary>
    public static GameObject Part(string name, Transform parent, Vector3 localPosition, Mesh mesh, Color? color = null, bool transparent = false)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.color = color ?? Color.white;
        r.transparent = transparent;
        return go;
    }

    /// <summary>An empty child, for grouping and as a pivot that game code turns or moves.</summary>
    public static GameObject Pivot(string name, Transform parent, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        return go;
    }
}
