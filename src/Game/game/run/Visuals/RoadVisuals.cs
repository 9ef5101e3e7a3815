using System.Numerics;
using Engine;

namespace Game.Visuals;

/// <summary>One cross-section of a road: its centre and the unit vector to its right.</summary>
public readonly record struct RoadSample(Vector3 position, Vector3 right);

/// <summary>
/// The road's look: a pale surface with faint lane dashes between red-and-white kerbs, built along
/// any list of cross-sections (a spline's samples or a straight line), plus the grass it runs over.
/// </summary>
public static class RoadVisuals
{
    public static readonly Color Surface = Color.FromHex("#CFC8EA");
    public static readonly Color Lane = Color.FromHex("#F7F4FF");
    public static readonly Color KerbRed = Color.FromHex("#FF5B57");
    public static readonly Color KerbWhite = Color.FromHex("#FFFFFF");
    public static readonly Color Grass = Color.FromHex("#86D96B");
    const float KerbWidth = 0.35f;
    const float KerbHeight = 0.18f;
    const float KerbLength = 1f;

    /// <summary>A straight road from the origin along +Z, surface and kerbs as children "Surface" and "Kerbs".</summary>
    public static GameObject Straight(float length, float width)
    {
        var samples = new List<RoadSample>();
        for (var z = 0f; z < length; z += KerbLength)
            samples.Add(new RoadSample(new Vector3(0, 0, z), Vector3.UnitX));
        samples.Add(new RoadSample(new Vector3(0, 0, length), Vector3.UnitX));
        var root = new GameObject("Road");
        VisualObjects.Part("Surface", root.transform, Vector3.Zero, SurfaceMesh(samples, width));
        VisualObjects.Part("Kerbs", root.transform, Vector3.Zero, KerbMesh(samples, width));
        return root;
    }

    /// <summary>The road's top with lane dashes, as a slab 0.2 deep whose top is at the samples' height.</summary>
    public static Mesh SurfaceMesh(IReadOnlyList<RoadSample> samples, float width)
    {
        var k = new LowPoly();
        for (var i = 0; i + 1 < samples.Count; i++)
        {
            var (a, b) = (samples[i], samples[i + 1]);
            var along = b.position - a.position;
            var length = along.Length();
            if (length < 1e-4f)
                continue;
            var mid = (a.position + b.position) / 2f;
            k.Box(mid - Vector3.UnitY * 0.1f, new Vector3(width, 0.2f, length + 0.02f), Surface, Orient(along / length, a.right));
            if (i % 4 < 2)
            {
                foreach (var lane in new[] { -width / 6f, width / 6f })
                    k.Box(mid + a.right * lane + Vector3.UnitY * 0.005f, new Vector3(0.12f, 0.01f, length * 0.9f), Lane, Orient(along / length, a.right));
            }
        }

        return k.Build("Road surface");
    }

    /// <summary>Kerb blocks along both edges, alternating red and white.</summary>
    public static Mesh KerbMesh(IReadOnlyList<RoadSample> samples, float width)
    {
        var k = new LowPoly();
        for (var i = 0; i + 1 < samples.Count; i++)
        {
            var (a, b) = (samples[i], samples[i + 1]);
            var along = b.position - a.position;
            var length = along.Length();
            if (length < 1e-4f)
                continue;
            var rotation = Orient(along / length, a.right);
            var mid = (a.position + b.position) / 2f;
            var color = i % 2 == 0 ? KerbRed : KerbWhite;
            foreach (var side in new[] { -1f, 1f })
            {
                var centre = mid + a.right * side * (width / 2f + KerbWidth / 2f) + Vector3.UnitY * (KerbHeight / 2f - 0.08f);
                k.Box(centre, new Vector3(KerbWidth, KerbHeight, length + 0.01f), color, rotation);
            }
        }

        return k.Build("Kerbs");
    }

    /// <summary>Grass under and around the road, with a few round bushes along both sides.</summary>
    public static GameObject Ground(float length, float roadWidth, int seed = 1)
    {
        var root = new GameObject("Ground");
        var k = new LowPoly();
        k.Box(new Vector3(0, -0.3f, length / 2f), new Vector3(roadWidth + 80f, 0.2f, length + 80f), Grass);
        var rng = new Random(seed);
        var bush = Color.FromHex("#4CB85A");
        var bushLight = Color.FromHex("#6FD16A");
        for (var z = -10f; z < length + 30f; z += 2.2f)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                var x = side * (roadWidth / 2f + 1.6f + (float)rng.NextDouble() * 6f);
                var size = 0.8f + (float)rng.NextDouble() * 1.2f;
                k.Sphere(new Vector3(x, size * 0.25f - 0.2f, z + (float)rng.NextDouble()), new Vector3(size, size * 0.8f, size), rng.Next(2) == 0 ? bush : bushLight);
            }
        }

        VisualObjects.Part("Grass", root.transform, Vector3.Zero, k.Build("Ground"));
        return root;
    }

    /// <summary>Sky, soft two-tone ambient light and distance fog of the outdoor scenes.</summary>
    public static void ApplyOutdoorLook()
    {
        RenderSettings.skyColor = Color.FromHex("#7FD0FF");
        RenderSettings.ambientSkyColor = new Color(0.4f, 0.44f, 0.55f);
        RenderSettings.ambientGroundColor = new Color(0.3f, 0.28f, 0.28f);
        RenderSettings.fog = true;
        RenderSettings.fogColor = Color.FromHex("#BFE7FF");
        RenderSettings.fogStartDistance = 30f;
        RenderSettings.fogEndDistance = 95f;
    }

    static Quaternion Orient(Vector3 forward, Vector3 right) => Rotation.LookRotation(forward, Vector3.Cross(forward, right));
}
