using System.Numerics;

namespace Engine;

/// <summary>
/// The built-in shapes, centred on the origin: a unit cube, a sphere of diameter 1, a cylinder and a
/// capsule of height 2 and radius 0.5, a 10x10 plane facing up and a unit quad facing -Z.
/// Front faces wind counter-clockwise seen from outside.
/// </summary>
public static class Primitives
{
    static readonly Dictionary<PrimitiveType, Mesh> Cache = new();

    /// <summary>The shared mesh of a shape; do not edit it.</summary>
    public static Mesh Get(PrimitiveType type)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(type, out var mesh))
            {
                mesh = type switch
                {
                    PrimitiveType.Cube => Box(Vector3.One),
                    PrimitiveType.Sphere => Sphere(0.5f, 16, 12),
                    PrimitiveType.Cylinder => Cylinder(0.5f, 2f, 20),
                    PrimitiveType.Capsule => Capsule(0.5f, 2f, 16, 8),
                    PrimitiveType.Plane => Plane(10f, 10f),
                    _ => Quad(1f, 1f),
                };
                mesh.name = type.ToString();
                Cache[type] = mesh;
            }

            return mesh;
        }
    }

    public static Mesh Box(Vector3 size) => Box(size, BoxSides.All);

    /// <summary>A box with only the given sides, for shapes whose other sides always lie inside something else.</summary>
    public static Mesh Box(Vector3 size, BoxSides sides)
    {
        var h = size / 2f;
        var b = new MeshBuilder();
        if (sides.HasFlag(BoxSides.Front))
            Face(b, new Vector3(0, 0, h.Z), new Vector3(-h.X, 0, 0), new Vector3(0, h.Y, 0));
        if (sides.HasFlag(BoxSides.Back))
            Face(b, new Vector3(0, 0, -h.Z), new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0));
        if (sides.HasFlag(BoxSides.Right))
            Face(b, new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0));
        if (sides.HasFlag(BoxSides.Left))
            Face(b, new Vector3(-h.X, 0, 0), new Vector3(0, 0, -h.Z), new Vector3(0, h.Y, 0));
        if (sides.HasFlag(BoxSides.Top))
            Face(b, new Vector3(0, h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z));
        if (sides.HasFlag(BoxSides.Bottom))
            Face(b, new Vector3(0, -h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, -h.Z));
        return b.ToMesh();
    }

    /// <summary>One side of a box: centre c (also its outward direction) and half axes u and v.</summary>
    static void Face(MeshBuilder b, Vector3 c, Vector3 u, Vector3 v)
    {
        var n = Vector3.Normalize(c);
        var i = b.Vertex(c - u - v, n, new Vector2(0, 0));
        b.Vertex(c + u - v, n, new Vector2(1, 0));
        b.Vertex(c + u + v, n, new Vector2(1, 1));
        b.Vertex(c - u + v, n, new Vector2(0, 1));
        b.QuadOutward(i, i + 1, i + 2, i + 3, n);
    }

    public static Mesh Sphere(float radius, int segments, int rings)
    {
        var b = new MeshBuilder();
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                var theta = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Vertex(n * radius, n, new Vector2((float)s / segments, (float)r / rings));
            }
        }

        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = r * (segments + 1) + s;
                var c = a + segments + 1;

                // At the poles one side of the quad has shrunk to a point: its triangle has no area.
                if (r > 0)
                    b.TriangleOutward(a, c, a + 1);
                if (r < rings - 1)
                    b.TriangleOutward(a + 1, c, c + 1);
            }
        }

        return b.ToMesh();
    }

    /// <summary>A cylinder along Y; an end left open is for one that always lies inside something else.</summary>
    public static Mesh Cylinder(float radius, float height, int segments, bool top = true, bool bottom = true)
    {
        var b = new MeshBuilder();
        var h = height / 2f;
        for (var s = 0; s <= segments; s++)
        {
            var theta = 2f * MathF.PI * s / segments;
            var n = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
            b.Vertex(n * radius + new Vector3(0, -h, 0), n, new Vector2((float)s / segments, 0));
            b.Vertex(n * radius + new Vector3(0, h, 0), n, new Vector2((float)s / segments, 1));
        }

        for (var s = 0; s < segments; s++)
        {
            var i = s * 2;
            b.TriangleOutward(i, i + 1, i + 2);
            b.TriangleOutward(i + 2, i + 1, i + 3);
        }

        if (top)
            Cap(b, radius, h, segments, 1f);
        if (bottom)
            Cap(b, radius, -h, segments, -1f);
        return b.ToMesh();
    }

    /// <summary>A flat polygon closing a round end: a fan from its first rim point, two triangles fewer than from the centre.</summary>
    static void Cap(MeshBuilder b, float radius, float y, int segments, float dir)
    {
        var n = new Vector3(0, dir, 0);
        var first = b.VertexCount;
        for (var s = 0; s < segments; s++)
        {
            var theta = 2f * MathF.PI * s / segments;
            b.Vertex(new Vector3(MathF.Cos(theta) * radius, y, MathF.Sin(theta) * radius), n, new Vector2(0.5f + MathF.Cos(theta) / 2, 0.5f + MathF.Sin(theta) / 2));
        }

        for (var s = 1; s + 1 < segments; s++)
            b.TriangleFacing(first, first + s, first + s + 1, n);
    }

    public static Mesh Capsule(float radius, float height, int segments, int capRings)
    {
        var b = new MeshBuilder();
        var half = MathF.Max(0f, height / 2f - radius);
        var rows = new List<(float y, float ringRadius, float ny)>();
        for (var r = 0; r <= capRings; r++)
        {
            var phi = MathF.PI / 2f * r / capRings;
            rows.Add((half + MathF.Cos(phi) * radius, MathF.Sin(phi) * radius, MathF.Cos(phi)));
        }

        for (var r = 0; r <= capRings; r++)
        {
            var phi = MathF.PI / 2f + MathF.PI / 2f * r / capRings;
            rows.Add((-half + MathF.Cos(phi) * radius, MathF.Sin(phi) * radius, MathF.Cos(phi)));
        }

        for (var r = 0; r < rows.Count; r++)
        {
            var (y, rr, ny) = rows[r];
            var nr = MathF.Sqrt(MathF.Max(0f, 1f - ny * ny));
            for (var s = 0; s <= segments; s++)
            {
                var theta = 2f * MathF.PI * s / segments;
                var dir = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
                b.Vertex(dir * rr + new Vector3(0, y, 0), Vector3.Normalize(dir * nr + new Vector3(0, ny, 0) + new Vector3(0, 1e-6f, 0)), new Vector2((float)s / segments, (float)r / (rows.Count - 1)));
            }
        }

        for (var r = 0; r < rows.Count - 1; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = r * (segments + 1) + s;
                var c = a + segments + 1;
                if (r > 0)
                    b.TriangleOutward(a, c, a + 1);
                if (r < rows.Count - 2)
                    b.TriangleOutward(a + 1, c, c + 1);
            }
        }

        return b.ToMesh();
    }

    /// <summary>A cone standing on the origin with its tip <paramref name="height"/> up the Y axis, its base closed unless told not to.</summary>
    public static Mesh Cone(float radius, float height, int segments, bool closed = true)
    {
        var b = new MeshBuilder();
        var slope = radius / height;
        for (var s = 0; s < segments; s++)
        {
            var t0 = 2f * MathF.PI * s / segments;
            var t1 = 2f * MathF.PI * (s + 1) / segments;
            var mid = (t0 + t1) / 2f;
            var p0 = new Vector3(MathF.Cos(t0) * radius, 0, MathF.Sin(t0) * radius);
            var p1 = new Vector3(MathF.Cos(t1) * radius, 0, MathF.Sin(t1) * radius);
            var n = Vector3.Normalize(new Vector3(MathF.Cos(mid), slope, MathF.Sin(mid)));
            var i = b.Vertex(p0, Vector3.Normalize(new Vector3(MathF.Cos(t0), slope, MathF.Sin(t0))));
            b.Vertex(p1, Vector3.Normalize(new Vector3(MathF.Cos(t1), slope, MathF.Sin(t1))));
            b.Vertex(new Vector3(0, height, 0), n);
            b.TriangleFacing(i, i + 1, i + 2, n);
        }

        if (closed)
            Cap(b, radius, 0f, segments, -1f);
        return b.ToMesh();
    }

    public static Mesh Plane(float width, float depth)
    {
        var b = new MeshBuilder();
        var n = Vector3.UnitY;
        var i = b.Vertex(new Vector3(-width / 2, 0, -depth / 2), n, new Vector2(0, 0));
        b.Vertex(new Vector3(width / 2, 0, -depth / 2), n, new Vector2(1, 0));
        b.Vertex(new Vector3(width / 2, 0, depth / 2), n, new Vector2(1, 1));
        b.Vertex(new Vector3(-width / 2, 0, depth / 2), n, new Vector2(0, 1));
        b.QuadOutward(i, i + 1, i + 2, i + 3, n);
        return b.ToMesh();
    }

    public static Mesh Quad(float width, float height)
    {
        var b = new MeshBuilder();
        var n = -Vector3.UnitZ;
        var i = b.Vertex(new Vector3(-width / 2, -height / 2, 0), n, new Vector2(0, 0));
        b.Vertex(new Vector3(width / 2, -height / 2, 0), n, new Vector2(1, 0));
        b.Vertex(new Vector3(width / 2, height / 2, 0), n, new Vector2(1, 1));
        b.Vertex(new Vector3(-width / 2, height / 2, 0), n, new Vector2(0, 1));
        b.QuadOutward(i, i + 1, i + 2, i + 3, n);
        return b.ToMesh();
    }
}

/// <summary>Sides of an axis-aligned box: front is +Z, right +X, top +Y.</summary>
[Flags]
public enum BoxSides
{
    None = 0,
    Front = 1,
    Back = 2,
    Right = 4,
    Left = 8,
    Top = 16,
    Bottom = 32,
    Ends = Top | Bottom,
    All = Front | Back | Right | Left | Top | Bottom,
}

/// <summary>Collects vertices and triangles; winds each triangle so its front faces the given normal.</summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> positions = new();
    readonly List<Vector3> normals = new();
    readonly List<Vector2> uvs = new();
    readonly List<Color> colors = new();
    readonly List<ushort> indices = new();
    bool hasColors;

    public int VertexCount => positions.Count;

    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv = default, Color? color = null)
    {
        if (color.HasValue)
            hasColors = true;
        positions.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
        colors.Add(color ?? Color.white);
        return positions.Count - 1;
    }

    /// <summary>Adds a triangle wound counter-clockwise when seen from the side <paramref name="facing"/> points to.</summary>
    public void TriangleFacing(int a, int b, int c, Vector3 facing)
    {
        var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        if (Vector3.Dot(face, facing) < 0f)
            (b, c) = (c, b);
        indices.Add((ushort)a);
        indices.Add((ushort)b);
        indices.Add((ushort)c);
    }

    /// <summary>A triangle facing along its vertices' average normal.</summary>
    public void TriangleOutward(int a, int b, int c) => TriangleFacing(a, b, c, normals[a] + normals[b] + normals[c]);

    public void QuadOutward(int a, int b, int c, int d, Vector3 facing)
    {
        TriangleFacing(a, b, c, facing);
        TriangleFacing(a, c, d, facing);
    }

    /// <summary>Appends another mesh placed by <paramref name="transform"/> and tinted.</summary>
    public void Append(Mesh mesh, Matrix4x4 transform, Color tint)
    {
        var offset = positions.Count;
        for (var i = 0; i < mesh.vertices.Length; i++)
        {
            var n = mesh.normals.Length > i ? Vector3.TransformNormal(mesh.normals[i], transform).normalized : Vector3.UnitY;
            var color = (mesh.colors != null ? mesh.colors[i] : Color.white) * tint;
            Vertex(Vector3.Transform(mesh.vertices[i], transform), n, mesh.uv != null && mesh.uv.Length > i ? mesh.uv[i] : default, color);
        }

        foreach (var t in mesh.triangles)
            indices.Add((ushort)(t + offset));
    }

    /// <summary>
    /// The mesh for drawing without a texture, each set of vertices that agree in position, normal and
    /// colour kept once (with the first one's texture position): a sphere's seam and poles, say, repeat
    /// theirs. Fewer vertices, the same picture.
    /// </summary>
    public Mesh ToUntexturedMesh()
    {
        var first = new Dictionary<(Vector3, Vector3, Color), int>();
        var remap = new int[positions.Count];
        var kept = new MeshBuilder();
        for (var i = 0; i < positions.Count; i++)
        {
            var key = (Snapped(positions[i]), Snapped(normals[i]), colors[i]);
            if (!first.TryGetValue(key, out var at))
            {
                at = kept.Vertex(positions[i], normals[i], uvs[i], colors[i]);
                first[key] = at;
            }

            remap[i] = at;
        }

        foreach (var index in indices)
            kept.indices.Add((ushort)remap[index]);
        kept.hasColors = hasColors;
        return kept.ToMesh();
    }

    // Points a rounding error apart (a seam worked out from the sine of a full turn) count as one.
    static Vector3 Snapped(Vector3 v) => new(MathF.Round(v.X, 5), MathF.Round(v.Y, 5), MathF.Round(v.Z, 5));

    public Mesh ToMesh()
    {
        if (positions.Count > ushort.MaxValue)
            throw new InvalidOperationException("A mesh holds at most 65535 vertices");
        return new Mesh
        {
            vertices = positions.ToArray(),
            normals = normals.ToArray(),
            uv = uvs.ToArray(),
            colors = hasColors ? colors.ToArray() : null,
            triangles = indices.ToArray(),
        };
    }
}
