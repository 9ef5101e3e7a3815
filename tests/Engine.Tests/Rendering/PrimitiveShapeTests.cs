/*
 * Checks generated meshes by their geometry instead of by stored vertex lists. The theories name
 * each shape with a string, and a switch turns that string into a mesh inside the test. The
 * closed-shape test walks the triangles, counts directed edges and sums a signed volume, while the
 * open-shape test compares face normals with a direction that was left out. The last two tests
 * cover what is done with such meshes: MeshBuilder's plain and untextured results are compared
 * corner by corner, and RaylibBackend.SmallFaces is asked about a shape together with its
 * placement.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Rendering;

/// <summary>The built-in shapes: closed ones without holes and wound outward, open ones without the sides left out.</summary>
public sealed class PrimitiveShapeTests
{
    public static TheoryData<string> ClosedShapes => new() { "box", "sphere 6x4", "sphere 4x2", "sphere 3x2", "cylinder 6", "cylinder 4", "cylinder 3", "cone 6", "cone 3", "capsule" };

    /// <summary>
    /// A name added to ClosedShapes needs its own arm here, because the last arm answers each
    /// unlisted name with a capsule.
    /// </summary>
    static Mesh Make(string shape) => shape switch
    {
        "box" => Primitives.Box(new Vector3(1f, 2f, 3f)),
        "sphere 6x4" => Primitives.Sphere(0.5f, 6, 4),
        "sphere 4x2" => Primitives.Sphere(0.5f, 4, 2),
        "sphere 3x2" => Primitives.Sphere(0.5f, 3, 2),
        "cylinder 6" => Primitives.Cylinder(0.5f, 1f, 6),
        "cylinder 4" => Primitives.Cylinder(0.5f, 1f, 4),
        "cylinder 3" => Primitives.Cylinder(0.5f, 1f, 3),
        "cone 6" => Primitives.Cone(0.5f, 1f, 6),
        "cone 3" => Primitives.Cone(0.5f, 1f, 3),
        _ => Primitives.Capsule(0.5f, 2f, 8, 3),
    };

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void A_closed_shape_has_every_edge_shared_by_two_faces_and_encloses_a_positive_volume(string shape)
    {
        var mesh = Make(shape);
        // Keyed by position, not by vertex index: a shape may repeat a point along a seam or for
        // another normal, and index keys would see a hole there.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        var volume = 0f;
        for (var i = 0; i < mesh.triangles.Length; i += 3)
        {
            var (a, b, c) = (mesh.vertices[mesh.triangles[i]], mesh.vertices[mesh.triangles[i + 1]], mesh.vertices[mesh.triangles[i + 2]]);
            // The cross product's length is twice the triangle's area, so a triangle with two
            // corners in one place gives zero.
            Assert.True(Vector3.Cross(b - a, c - a).Length() > 1e-6f, $"{shape} has a triangle without area");
            foreach (var (from, to) in new[] { (a, b), (b, c), (c, a) })
                edges[(Rounded(from), Rounded(to))] = edges.GetValueOrDefault((Rounded(from), Rounded(to))) + 1;
            // Signed volume of the tetrahedron between the origin and this face. Over a closed
            // surface the parts outside the shape cancel, and the sum is positive when faces wind
            // counter-clockwise seen from outside. Corners at X, Y and Z of length one give 1/6.
            volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6f;
        }

        // Each side of a face meets the same side of exactly one neighbour, run the other way.
        foreach (var ((from, to), count) in edges)
        {
            // A count of 2 means two faces run along the edge in the same direction, so one is
            // flipped or doubled. A missing reverse edge reads as 0 below, which is a hole.
            Assert.Equal(1, count);
            Assert.Equal(1, edges.GetValueOrDefault((to, from)));
        }

        Assert.True(volume > 0f, $"{shape} is wound inward");
    }

    /// <summary>
    /// The number is the expected triangle count: four box sides of 2 make 8, six cylinder segments
    /// of 2 make 12, and a six-sided cap adds 4. The vector is a direction in which no remaining
    /// face may point.
    /// </summary>
    public static TheoryData<string, int, Vector3> OpenShapes => new()
    {
        { "box without ends", 8, Vector3.UnitY },
        { "box with only a front", 2, -Vector3.UnitX },
        { "cylinder without top", 12 + 4, Vector3.UnitY },
        { "cylinder without ends", 12, -Vector3.UnitY },
        { "cone without base", 6, -Vector3.UnitY },
    };

    [Theory]
    [MemberData(nameof(OpenShapes))]
    public void A_shape_with_sides_left_out_has_no_face_turned_to_them(string shape, int triangles, Vector3 leftOut)
    {
        var mesh = shape switch
        {
            "box without ends" => Primitives.Box(Vector3.One, BoxSides.All & ~BoxSides.Ends),
            "box with only a front" => Primitives.Box(Vector3.One, BoxSides.Front),
            "cylinder without top" => Primitives.Cylinder(0.5f, 1f, 6, top: false),
            "cylinder without ends" => Primitives.Cylinder(0.5f, 1f, 6, top: false, bottom: false),
            _ => Primitives.Cone(0.5f, 1f, 6, closed: false),
        };

        Assert.Equal(triangles, mesh.triangles.Length / 3);
        for (var i = 0; i < mesh.triangles.Length; i += 3)
        {
            var (a, b, c) = (mesh.vertices[mesh.triangles[i]], mesh.vertices[mesh.triangles[i + 1]], mesh.vertices[mesh.triangles[i + 2]]);
            // The dot product of two unit vectors is the cosine of their angle, so a face within
            // about 8 degrees of the left-out direction fails.
            Assert.True(Vector3.Dot(Vector3.Normalize(Vector3.Cross(b - a, c - a)), leftOut) < 0.99f, $"{shape} still faces {leftOut}");
        }
    }

    [Fact]
    public void An_untextured_mesh_keeps_each_vertex_once_and_every_triangle_where_it_was()
    {
        var builder = new MeshBuilder();
        builder.Append(Primitives.Sphere(0.5f, 6, 4), Matrix4x4.Identity, Color.white);
        builder.Append(Primitives.Sphere(0.5f, 6, 4), Matrix4x4.CreateTranslation(2f, 0f, 0f), Color.white);

        // Same place and normal as the first sphere's, another colour: a vertex of its own.
        builder.Append(Primitives.Sphere(0.5f, 6, 4), Matrix4x4.Identity, Color.black);
        // Both meshes come from the same builder, so their index lists can be compared position by
        // position. The vertex numbers themselves differ after welding, hence the lookups through
        // triangles below.
        var plain = builder.ToMesh();
        var welded = builder.ToUntexturedMesh();

        Assert.Equal(plain.triangles.Length, welded.triangles.Length);
        for (var i = 0; i < plain.triangles.Length; i++)
        {
            Assert.True(Vector3.Distance(plain.vertices[plain.triangles[i]], welded.vertices[welded.triangles[i]]) < 1e-5f);
            Assert.True(Vector3.Distance(plain.normals[plain.triangles[i]], welded.normals[welded.triangles[i]]) < 1e-5f);
            Assert.Equal(plain.colors![plain.triangles[i]], welded.colors![welded.triangles[i]]);
        }

        // A 6x4 sphere repeats its seam and each pole's ring of points: 35 vertices, 20 of them distinct.
        Assert.Equal(3 * 35, plain.vertices.Length);
        // Per sphere, 7 columns by 5 rows give 35 vertices, and 6 points on each of 3 inner rings
        // plus 2 poles give 20. The moved and the black sphere share nothing with the first, so
        // both counts are tripled.
        Assert.Equal(3 * 20, welded.vertices.Length);
    }

    public static TheoryData<string, bool> Lighting => new()
    {
        { "a small box", true },
        { "a long row of small boxes", true },
        { "one large plane", false },
        { "a small box scaled up tenfold", false },
    };

    [Theory]
    [MemberData(nameof(Lighting))]
    public void Meshes_of_small_faces_are_lit_per_vertex_whatever_their_length(string mesh, bool perVertex)
    {
        // The boxes stand 3 apart with the last at z = 147, so the mesh is long while its faces
        // stay as small as those of one box.
        var row = new MeshBuilder();
        for (var i = 0; i < 50; i++)
            row.Append(Primitives.Box(Vector3.One), Matrix4x4.CreateTranslation(0f, 0f, i * 3f), Color.white);
        // The last arm uses the same mesh as the small box and differs only in scale, so the
        // answer has to take the placement into account.
        var (shape, placement) = mesh switch
        {
            "a small box" => (Primitives.Box(Vector3.One), Matrix4x4.Identity),
            "a long row of small boxes" => (row.ToMesh(), Matrix4x4.Identity),
            "one large plane" => (Primitives.Plane(10f, 10f), Matrix4x4.Identity),
            _ => (Primitives.Box(Vector3.One), Matrix4x4.CreateScale(10f)),
        };

        Assert.Equal(perVertex, RaylibBackend.SmallFaces(shape, placement));
    }

    /// <summary>
    /// Four decimals bring together points that were computed by different routes and differ only
    /// in their last bits, so that they meet as one dictionary key.
    /// </summary>
    static Vector3 Rounded(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
}
