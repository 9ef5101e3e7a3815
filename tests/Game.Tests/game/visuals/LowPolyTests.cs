/*
 * Checks the meshes LowPoly produces at its different details. A LowPoly is created for one
 * detail, shape calls such as Box, Cylinder, Cone and Dab add geometry to it, and Build turns the
 * result into a mesh. The tests then count triangles, measure bounds and work out from the order
 * of a triangle's corners which way it faces.
 */
using System.Numerics;
using Engine;
using Game.Visuals;

namespace Game.Tests.Visuals;

/// <summary>The model kit's coarser details: sides nothing sees left out only away from close up, limbs and dabs far off.</summary>
public sealed class LowPolyTests
{
    /// <summary>
    /// The sums follow the shape: a cylinder of n sides has 2n triangles around it and n - 2 for
    /// each end. Six sides with both ends give 12 + 4 + 4, four sides with one end give 8 + 2, and
    /// a thin far limb of three sides gives 6 + 1.
    /// </summary>
    public static TheoryData<string, int, int> Shapes => new()
    {
        // shape, detail, triangles
        { "box hiding its ends", 0, 12 },
        { "box hiding its ends", 1, 8 },
        { "box hiding its ends", LowPoly.FarDetail, 8 },
        { "cylinder hiding its top", 0, 12 + 4 + 4 },
        { "cylinder hiding its top", 1, 8 + 2 },
        { "thick cylinder hiding its top", LowPoly.FarDetail, 10 },
        { "limb-thin cylinder hiding its top", LowPoly.FarDetail, 6 + 1 },
        { "embedded cone", 0, 6 + 4 },
        { "embedded cone", LowPoly.FarDetail, 3 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Hidden_sides_are_left_out_only_away_from_close_up(string shape, int detail, int triangles)
    {
        var k = new LowPoly(detail);
        // The calls are made for what they add to k, so their result is discarded. Any name not
        // listed falls through to the cone, so a new shape needs its own arm as well as its rows
        // in Shapes.
        _ = shape switch
        {
            "box hiding its ends" => k.Box(Vector3.Zero, Vector3.One, Color.white, hidden: BoxSides.Ends),
            "cylinder hiding its top" => k.Cylinder(Vector3.Zero, new Vector3(0.3f, 1f, 0.3f), Color.white, hidden: BoxSides.Top),
            "thick cylinder hiding its top" => k.Cylinder(Vector3.Zero, new Vector3(0.3f, 1f, 0.3f), Color.white, hidden: BoxSides.Top),
            "limb-thin cylinder hiding its top" => k.Cylinder(Vector3.Zero, new Vector3(0.1f, 1f, 0.1f), Color.white, hidden: BoxSides.Top),
            _ => k.Cone(Vector3.Zero, 0.2f, 0.4f, Color.white, embedded: true),
        };

        Assert.Equal(triangles, k.Build(shape).triangles.Length / 3);
    }

    [Fact]
    public void A_far_limb_is_as_wide_as_the_cylinder_and_turns_a_flat_side_to_the_back()
    {
        var mesh = new LowPoly(LowPoly.FarDetail).Cylinder(Vector3.Zero, new Vector3(0.1f, 1f, 0.1f), Color.white).Build("limb");
        var (min, max) = mesh.Bounds();
        // Compared to three decimals. A triangular limb could easily come out narrower than the
        // cylinder it replaces.
        Assert.Equal(0.1f, max.X - min.X, 3);
        var backFaces = 0;
        for (var i = 0; i < mesh.triangles.Length; i += 3)
        {
            var (a, b, c) = (mesh.vertices[mesh.triangles[i]], mesh.vertices[mesh.triangles[i + 1]], mesh.vertices[mesh.triangles[i + 2]]);
            // The cross product of two edges gives the direction the triangle faces. Above 0.999
            // means within about 2.6 degrees of straight back.
            if (Vector3.Dot(Vector3.Normalize(Vector3.Cross(b - a, c - a)), -Vector3.UnitZ) > 0.999f)
                backFaces++;
        }

        // Two triangles make up one rectangular side, so exactly one side faces the back.
        Assert.Equal(2, backFaces);
    }

    [Fact]
    public void A_dab_faces_forward_at_its_centre()
    {
        var mesh = new LowPoly(LowPoly.FarDetail).Dab(new Vector3(0f, 1f, 0.2f), new Vector2(0.1f, 0.2f), Color.black).Build("eye");
        Assert.Equal(2, mesh.triangles.Length / 3);
        // With every vertex at the depth of the given centre, the dab is flat and does not sink
        // into or stand off from that plane.
        Assert.All(mesh.vertices, v => Assert.Equal(0.2f, v.Z, 5));
        var (a, b, c) = (mesh.vertices[mesh.triangles[0]], mesh.vertices[mesh.triangles[1]], mesh.vertices[mesh.triangles[2]]);
        // The order of the corners decides the facing: swapping two of them would turn Z negative.
        Assert.True(Vector3.Cross(b - a, c - a).Z > 0f, "the dab faces backward");
        var (min, max) = mesh.Bounds();
        // Width and height must match the given size, with zero depth; the tolerance absorbs float
        // rounding.
        Assert.True(Vector3.Distance(new Vector3(0.1f, 0.2f, 0f), max - min) < 1e-5f);
    }
}
