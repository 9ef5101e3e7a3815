using System.Numerics;

namespace Engine;

/// <summary>The shape and colours of a road built by <see cref="SplineMesh"/>.</summary>
public sealed class RoadMeshSettings
{
    /// <summary>Width of the driving surface, kerbs excluded.</summary>
    public float width = 4f;

    /// <summary>How far the slab's sides reach down below the surface.</summary>
    public float thickness = 0.3f;

    /// <summary>Width of the raised strip on each side; 0 builds no kerbs.</summary>
    public float kerbWidth;

    public float kerbHeight = 0.12f;

    /// <summary>Kerbs alternate between their two colours every this many units along the road.</summary>
    public float kerbStripeLength = 1f;

    /// <summary>Length of road between two cross-sections; shorter follows curves more closely.</summary>
    public float step = 0.5f;

    /// <summary>Road length covered by one repeat of the surface texture coordinates (v).</summary>
    public float uvLength = 4f;

    public Color surfaceColor = Color.white;
    public Color sideColor = Color.white;
    public Color kerbColorA = Color.white;
    public Color kerbColorB = Color.white;
}

/// <summary>
/// Extrudes a road slab along a spline: a flat top across the curve's right direction, sides
/// reaching down, and optional striped kerbs. The mesh is in the spline's local space, so it
/// belongs on a renderer on the spline's own object. Colours are vertex colours.
/// </summary>
public static class SplineMesh
{
    public static Mesh Build(SplineComputer spline, RoadMeshSettings settings)
    {
        var length = spline.LocalLength;
        var hasKerbs = settings.kerbWidth > 0f;
        var quadsPerSlice = hasKerbs ? 7 : 3;
        var slices = Math.Max(1, (int)MathF.Ceiling(length / MathF.Max(settings.step, 0.01f)));

        // 16-bit indices: keep within 65535 vertices by taking longer steps on very long roads.
        slices = Math.Min(slices, ushort.MaxValue / (quadsPerSlice * 4));
        var builder = new MeshBuilder();
        var half = settings.width / 2f;
        var outer = half + (hasKerbs ? settings.kerbWidth : 0f);
        var previous = Section(spline, 0d);
        for (var i = 1; i <= slices; i++)
        {
            var distance = length * i / slices;
            var next = Section(spline, length > 0f ? (double)i / slices : 0d);
            var v0 = (distance - length / slices) / MathF.Max(settings.uvLength, 0.01f);
            var v1 = distance / MathF.Max(settings.uvLength, 0.01f);
            Strip(builder, previous, next, -half, 0f, half, 0f, previous.up, settings.surfaceColor, v0, v1);
            if (hasKerbs)
            {
                var stripe = settings.kerbStripeLength > 0f && (int)((distance - length / slices * 0.5f) / settings.kerbStripeLength) % 2 == 1;
                var kerb = stripe ? settings.kerbColorB : settings.kerbColorA;
                var h = settings.kerbHeight;
                Strip(builder, previous, next, -outer, h, -half, h, previous.up, kerb, v0, v1);
                Strip(builder, previous, next, half, h, outer, h, previous.up, kerb, v0, v1);
                Strip(builder, previous, next, -half, h, -half, 0f, previous.right, kerb, v0, v1);
                Strip(builder, previous, next, half, 0f, half, h, -previous.right, kerb, v0, v1);
                Strip(builder, previous, next, -outer, -settings.thickness, -outer, h, -previous.right, settings.sideColor, v0, v1);
                Strip(builder, previous, next, outer, h, outer, -settings.thickness, previous.right, settings.sideColor, v0, v1);
            }
            else
            {
                Strip(builder, previous, next, -outer, -settings.thickness, -outer, 0f, -previous.right, settings.sideColor, v0, v1);
                Strip(builder, previous, next, outer, 0f, outer, -settings.thickness, previous.right, settings.sideColor, v0, v1);
            }

            previous = next;
        }

        var mesh = builder.ToMesh();
        mesh.name = "Road";
        return mesh;
    }

    readonly record struct CrossSection(Vector3 center, Vector3 right, Vector3 up);

    static CrossSection Section(SplineComputer spline, double percent)
    {
        var (p, f, u) = spline.EvaluateLocal(percent);
        var right = Vector3.Cross(u, f).normalized;
        return new CrossSection(p, right, u);
    }

    // One quad from (x0, y0) to (x1, y1) across the section, stretched from one section to the next.
    static void Strip(MeshBuilder b, CrossSection a, CrossSection c, float x0, float y0, float x1, float y1, Vector3 facing, Color color, float v0, float v1)
    {
        var na = facing;
        var i0 = b.Vertex(a.center + a.right * x0 + a.up * y0, na, new Vector2(0f, v0), color);
        var i1 = b.Vertex(a.center + a.right * x1 + a.up * y1, na, new Vector2(1f, v0), color);
        var i2 = b.Vertex(c.center + c.right * x1 + c.up * y1, na, new Vector2(1f, v1), color);
        var i3 = b.Vertex(c.center + c.right * x0 + c.up * y0, na, new Vector2(0f, v1), color);
        b.QuadOutward(i0, i1, i2, i3, facing);
    }
}
