using System.Numerics;

namespace Engine;

/// <summary>
/// Triangle mesh data on the CPU: positions, normals, optional vertex colours and texture
/// coordinates, and 16-bit indices. The window back end uploads it on first draw and again
/// after <see cref="MarkChanged"/>.
/// </summary>
public sealed class Mesh
{
    public string name = "Mesh";
    public Vector3[] vertices = [];
    public Vector3[] normals = [];

    /// <summary>Per-vertex colours multiplied with the renderer's colour; null means white.</summary>
    public Color[]? colors;

    public Vector2[]? uv;
    public ushort[] triangles = [];

    /// <summary>
    /// The mesh is made of closed solids wound outward, so faces turned away from the camera can be
    /// skipped when drawing (a large saving for crowds on software renderers). Off by default, because
    /// open meshes (a plane, a road strip) must show from both sides.
    /// </summary>
    public bool closed;

    internal int Version { get; private set; }

    /// <summary>Backend-owned GPU copy; opaque to the engine core.</summary>
    internal object? GpuHandle { get; set; }

    internal int GpuVersion { get; set; } = -1;

    (Vector3 centre, float radius) sphere;
    int sphereVersion = -1;

    /// <summary>A sphere round the vertices (about the centre of their bounds), made again after a change.</summary>
    internal (Vector3 centre, float radius) BoundingSphere
    {
        get
        {
            if (sphereVersion == Version)
                return sphere;
            var (min, max) = Bounds();
            sphere = ((min + max) / 2f, Vector3.Distance(min, max) / 2f);
            sphereVersion = Version;
            return sphere;
        }
    }

    float longestEdge;
    int edgeVersion = -1;

    /// <summary>The length of the longest triangle side, made again after a change.</summary>
    internal float LongestEdge
    {
        get
        {
            if (edgeVersion == Version)
                return longestEdge;
            var longest = 0f;
            for (var i = 0; i + 2 < triangles.Length; i += 3)
            {
                Vector3 a = vertices[triangles[i]], b = vertices[triangles[i + 1]], c = vertices[triangles[i + 2]];
                longest = MathF.Max(longest, MathF.Max(Vector3.DistanceSquared(a, b), MathF.Max(Vector3.DistanceSquared(b, c), Vector3.DistanceSquared(c, a))));
            }

            longestEdge = MathF.Sqrt(longest);
            edgeVersion = Version;
            return longestEdge;
        }
    }

    /// <summary>Call after editing the arrays so the next draw uploads them.</summary>
    public void MarkChanged() => Version++;

    public int vertexCount => vertices.Length;

    /// <summary>Axis-aligned bounds of the vertices.</summary>
    public (Vector3 min, Vector3 max) Bounds()
    {
        if (vertices.Length == 0)
            return (Vector3.Zero, Vector3.Zero);
        var min = vertices[0];
        var max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        return (min, max);
    }

    /// <summary>Smooth normals from the triangles (area weighted).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }

        for (var i = 0; i < n.Length; i++)
            n[i] = n[i].normalized;
        normals = n;
        MarkChanged();
    }
}

public enum PrimitiveType
{
    Sphere,
    Capsule,
    Cylinder,
    Cube,
    Plane,
    Quad,
}
