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
        kerbWidth = KerbWidth,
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

    /// <summary>The name of the grass object under a stretch of road.</summary>
    public const string GroundName = "Ground";

    /// <summary>Width of the raised kerb on each side of the road, outside its surface.</summary>
    public const float KerbWidth = 0.35f;

    /// <summary>Grass under and around a road along +Z; the bushes beside it are the joined road's (<see cref="RoadScenery"/>).</summary>
    public static GameObject Ground(float length, float roadWidth)
    {
        var root = new GameObject(GroundName);
        var k = new LowPoly();
        k.Box(new Vector3(0, -0.3f, length / 2f), new Vector3(roadWidth + 80f, 0.2f, length + 80f), Grass);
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
}
