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
    // coarser detail rounds with fewer facets; the farthest draws cylinders as boxes, or as rods where
    // they are no wider than a limb.
    static readonly Mesh[] UnitSpheres = [Primitives.Sphere(0.5f, 6, 4), Primitives.Sphere(0.5f, 4, 3), Primitives.Sphere(0.5f, 4, 2)];
    static readonly Mesh[] UnitBeads = [Primitives.Sphere(0.5f, 4, 3), Primitives.Sphere(0.5f, 3, 2), Primitives.Sphere(0.5f, 3, 2)];
    static readonly int[] CylinderSides = [6, 4, 4];
    static readonly int[] ConeSides = [6, 4, 3];

    // A quad faces -Z; a dab turns it to face forward.
    static readonly Quaternion HalfTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

    // The unit shapes with sides left out, by shape, detail and the sides left out.
    static readonly Dictionary<(Unit, int, BoxSides), Mesh> OpenShapes = new();

    /// <summary>Spheres smaller than this (eyes, hands, joints) get the coarsest mesh.</summary>
    const float BeadSize = 0.13f;

    // A box as wide as a cylinder's diameter looks fatter than it; this side gives the same cross-section.
    const float BoxForCylinder = 0.886f;

    // Far off, cylinders no wider than a limb are three-sided rods, a flat side to the back: eight
    // triangles where a box takes twelve. Scaled so the flat side is as wide as the cylinder.
    const float RodWidth = 0.18f;
    const float RodForCylinder = 1.155f;
    static readonly Matrix4x4 RodTurn = Matrix4x4.CreateRotationY(-MathF.PI / 2f);

    readonly MeshBuilder builder = new();
    readonly int detail;

    /// <summary>A new model at a detail from 0 (full) to <see cref="FarDetail"/>.</summary>
    public LowPoly(int detail = 0) => this.detail = Math.Clamp(detail, 0, FarDetail);

    /// <summary>
    /// A box. Away from close up the <paramref name="hidden"/> sides, which always lie inside another
    /// shape of the figure, are left out, since every triangle costs even where nothing shows of it.
    /// </summary>
    public LowPoly Box(Vector3 centre, Vector3 size, Color color, Quaternion? rotation = null, BoxSides hidden = BoxSides.None) =>
        Add(detail == 0 || hidden == BoxSides.None ? UnitBox : Open(Unit.Box, hidden), centre, size, color, rotation);

    /// <summary>An ellipsoid filling <paramref name="size"/>.</summary>
    public LowPoly Sphere(Vector3 centre, Vector3 size, Color color, Quaternion? rotation = null) =>
        Add(MathF.Max(size.X, MathF.Max(size.Y, size.Z)) < BeadSize ? UnitBeads[detail] : UnitSpheres[detail], centre, size, color, rotation);

    public LowPoly Sphere(Vector3 centre, float diameter, Color color) => Sphere(centre, new Vector3(diameter), color);

    /// <summary>
    /// A cylinder along its local Y axis: <paramref name="size"/> is (diameter x, length, diameter z).
    /// Away from close up an end named in <paramref name="hidden"/> (top or bottom) is left open.
    /// </summary>
    public LowPoly Cylinder(Vector3 centre, Vector3 size, Color color, Quaternion? rotation = null, BoxSides hidden = BoxSides.None)
    {
        var ends = detail == 0 ? BoxSides.None : hidden & BoxSides.Ends;
        if (detail != FarDetail)
            return Add(Open(Unit.Cylinder, ends), centre, size, color, rotation);
        if (MathF.Max(size.X, size.Z) > RodWidth)
            return Add(Open(Unit.Box, ends), centre, size * new Vector3(BoxForCylinder, 1f, BoxForCylinder), color, rotation);
        return Add(Open(Unit.Rod, ends), centre, size * new Vector3(RodForCylinder, 1f, RodForCylinder), color, rotation);
    }

    /// <summary>A cone whose base centre is <paramref name="basePoint"/>, pointing along its local Y axis; away from close up an <paramref name="embedded"/> base is left open.</summary>
    public LowPoly Cone(Vector3 basePoint, float diameter, float height, Color color, Quaternion? rotation = null, bool embedded = false) =>
        Add(Open(Unit.Cone, detail > 0 && embedded ? BoxSides.Bottom : BoxSides.None), basePoint, new Vector3(diameter, height, diameter), color, rotation);

    /// <summary>
    /// A flat dab facing forward (+Z, turned by <paramref name="rotation"/>): the farthest detail's
    /// stand-in for a small bump on a surface, such as an eye, which is only ever seen from its front.
    /// </summary>
    public LowPoly Dab(Vector3 centre, Vector2 size, Color color, Quaternion? rotation = null) =>
        Add(Open(Unit.Dab, BoxSides.None), centre, new Vector3(size, 1f), color, Quaternion.Concatenate(HalfTurn, rotation ?? Quaternion.Identity));

    /// <summary>A limb between two points, unless told otherwise rounded at its far end; the near end sits in a joint.</summary>
    public LowPoly Limb(Vector3 from, Vector3 to, float thickness, Color color, bool rounded = true)
    {
        var axis = to - from;
        var length = axis.Length();
        var rotation = RotationFromUp(axis / MathF.Max(length, 1e-5f));
        Cylinder((from + to) / 2f, new Vector3(thickness, length, thickness), color, rotation);
        return rounded ? Sphere(to, thickness, color) : this;
    }

    public LowPoly Mesh(Mesh mesh, Matrix4x4 placement, Color color)
    {
        builder.Append(mesh, placement, color);
        return this;
    }

    public Mesh Build(string name)
    {
        var mesh = builder.ToUntexturedMesh();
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

    /// <summary>The unit shape of this detail with <paramref name="hidden"/> sides left out, made once.</summary>
    Mesh Open(Unit shape, BoxSides hidden)
    {
        lock (OpenShapes)
        {
            // Boxes, dabs and rods are the same at every detail; cones and cylinders have their sides per detail.
            var key = (shape, shape is Unit.Cone or Unit.Cylinder ? detail : 0, hidden);
            if (!OpenShapes.TryGetValue(key, out var mesh))
            {
                bool top = !hidden.HasFlag(BoxSides.Top), bottom = !hidden.HasFlag(BoxSides.Bottom);
                mesh = shape switch
                {
                    Unit.Box => Primitives.Box(Vector3.One, BoxSides.All & ~hidden),
                    Unit.Dab => Primitives.Quad(1f, 1f),
                    Unit.Cone => Primitives.Cone(0.5f, 1f, ConeSides[detail], bottom),
                    Unit.Rod => Turned(Primitives.Cylinder(0.5f, 1f, 3, top, bottom), RodTurn),
                    _ => Primitives.Cylinder(0.5f, 1f, CylinderSides[detail], top, bottom),
                };
                OpenShapes[key] = mesh;
            }

            return mesh;
        }
    }

    static Mesh Turned(Mesh mesh, Matrix4x4 turn)
    {
        var b = new MeshBuilder();
        b.Append(mesh, turn, Color.white);
        return b.ToMesh();
    }

    LowPoly Add(Mesh unit, Vector3 centre, Vector3 size, Color color, Quaternion? rotation)
    {
        var m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(centre);
        builder.Append(unit, m, color);
        return this;
    }

    enum Unit
    {
        Box,
        Dab,
        Cone,
        Rod,
        Cylinder,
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
