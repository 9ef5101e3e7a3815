using System.Numerics;
using Engine;

namespace Game.Visuals;

/// <summary>
/// The road's look: a pale lavender slab between red-and-white kerbs (the settings for the spline
/// road mesh), the grass it runs over, and the outdoor light of the run.
/// </summary>
public static class RoadVisuals
{
    public static readonly Color Surface = Color.FromHex("#CFC8EA");
    public static readonly Color Side = Color.FromHex("#A79FCF");
    public static readonly Color KerbRed = Color.FromHex("#FF5B57");
    public static readonly Color KerbWhite = Color.FromHex("#FFFFFF");
    public static readonly Color Grass = Color.FromHex("#86D96B");

    /// <summary>Road mesh settings in this game's colours for a road <paramref name="width"/> wide.</summary>
    public static RoadMeshSettings MeshSettings(float width) => new()
    {
        width = width,
        thickness = 0.4f,
        kerbWidth = 0.35f,
        kerbHeight = 0.16f,
        kerbStripeLength = 1f,
        surfaceColor = Surface,
        sideColor = Side,
        kerbColorA = KerbRed,
        kerbColorB = KerbWhite,
    };

    /// <summary>Gives a spline's object a renderer drawing the road along it.</summary>
    public static MeshRenderer Pave(SplineComputer spline, float width)
    {
        var renderer = spline.GetComponent<MeshRenderer>() ?? spline.gameObject.AddComponent<MeshRenderer>();
        renderer.mesh = SplineMesh.Build(spline, MeshSettings(width));
        return renderer;
    }

    /// <summary>Grass under and around a road along +Z, with round bushes along both sides.</summary>
    public static GameObject Ground(float length, float roadWidth, int seed = 1)
    {
        var root = new GameObject("Ground");
        var k = new LowPoly();
        k.Box(new Vector3(0, -0.3f, length / 2f), new Vector3(roadWidth + 80f, 0.2f, length + 80f), Grass);
        VisualObjects.Part("Grass", root.transform, Vector3.Zero, k.Build("Ground"));

        // The bushes apart from the grass: a mesh of small faces is lit the cheaper way.
        k = new LowPoly();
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

        VisualObjects.Part("Bushes", root.transform, Vector3.Zero, k.Build("Bushes"));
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
}
