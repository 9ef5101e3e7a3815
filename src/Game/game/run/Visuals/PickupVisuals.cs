using System.Numerics;
using Engine;

namespace Game.Visuals;

/// <summary>
/// The road's friendly pieces and its scenery: a golden key, a jump pad, a floor button (its moving
/// "Cap"), a raised platform, water under a bridge ("Plank" swings down about X) and a hole.
/// </summary>
public static class PickupVisuals
{
    static readonly Color Gold = Color.FromHex("#FFC93C");
    static readonly Color Deep = Color.FromHex("#3A3340");

    /// <summary>A key standing on its end above a soft glow.</summary>
    public static GameObject Key()
    {
        var root = new GameObject("Key");
        VisualObjects.Part("Key Figure", root.transform, new Vector3(0, 1f, 0), Cached("key", () => new LowPoly()
            .Cylinder(new Vector3(0, 0.45f, 0), new Vector3(0.55f, 0.14f, 0.55f), Gold, Rotation.Euler(90, 0, 0))
            .Box(new Vector3(0, -0.1f, 0), new Vector3(0.14f, 0.9f, 0.14f), Gold)
            .Box(new Vector3(0.15f, -0.45f, 0), new Vector3(0.22f, 0.12f, 0.14f), Gold)
            .Box(new Vector3(0.15f, -0.25f, 0), new Vector3(0.18f, 0.1f, 0.14f), Gold)
            .Build("Key")));
        VisualObjects.Part("Glow", root.transform, Vector3.Zero, Cached("key glow", () => new LowPoly()
            .Cylinder(new Vector3(0, 0.03f, 0), new Vector3(1.4f, 0.04f, 1.4f), Color.FromHex("#FFF1B8"))
            .Build("Key glow")));
        return root;
    }

    /// <summary>A round spring pad, yellow with a blue arrow ring.</summary>
    public static GameObject JumpPad(float diameter = 2.4f) => Single("Jump pad", Cached($"pad {diameter}", () => new LowPoly()
        .Cylinder(new Vector3(0, 0.08f, 0), new Vector3(diameter, 0.16f, diameter), Color.FromHex("#2F9BFF"))
        .Cylinder(new Vector3(0, 0.14f, 0), new Vector3(diameter * 0.75f, 0.12f, diameter * 0.75f), Color.FromHex("#FFD23F"))
        .Cone(new Vector3(0, 0.2f, -0.2f), diameter * 0.35f, 0.1f, Color.white, Rotation.Euler(90, 0, 0))
        .Build("Jump pad")));

    /// <summary>A floor button: a striped plate with a red "Cap" that sinks when pressed.</summary>
    public static GameObject Button()
    {
        var root = Single("Button", Cached("button plate", () => new LowPoly()
            .Cylinder(new Vector3(0, 0.04f, 0), new Vector3(1.5f, 0.08f, 1.5f), Color.FromHex("#FFC83A"))
            .Cylinder(new Vector3(0, 0.06f, 0), new Vector3(1.2f, 0.08f, 1.2f), Deep)
            .Build("Button plate")));
        VisualObjects.Part("Cap", root.transform, new Vector3(0, 0.1f, 0), Cached("button cap", () => new LowPoly()
            .Cylinder(new Vector3(0, 0.1f, 0), new Vector3(1f, 0.2f, 1f), Color.FromHex("#FF4A3D"))
            .Build("Button cap")));
        return root;
    }

    /// <summary>A raised slab <paramref name="height"/> high along +Z, as wide as the road.</summary>
    public static GameObject Platform(float width, float length, float height) => Single("Platform", Cached($"platform {width} {length} {height}", () => new LowPoly()
        .Box(new Vector3(0, height / 2f, length / 2f), new Vector3(width, height, length), RoadVisuals.Side)
        .Box(new Vector3(0, height + 0.01f, length / 2f), new Vector3(width - 0.2f, 0.02f, length - 0.2f), RoadVisuals.Surface)
        .Box(new Vector3(0, height / 2f, 0.02f), new Vector3(width, height, 0.06f), RoadVisuals.KerbRed)
        .Build("Platform")));

    /// <summary>Water filling a gap across the road, <paramref name="depth"/> long, with a "Plank" bridge that stands up until lowered.</summary>
    public static GameObject Gap(float width, float depth, float bridgeWidth)
    {
        var root = Single("Gap", Cached($"water {width} {depth}", () => new LowPoly()
            .Box(new Vector3(0, 0.03f, 0), new Vector3(width, 0.06f, depth), Color.FromHex("#2E7DD7"))
            .Box(new Vector3(0, 0.05f, 0), new Vector3(width * 0.9f, 0.02f, depth * 0.6f), Color.FromHex("#59A8F0"))
            .Box(new Vector3(0, 0.07f, -depth / 2f), new Vector3(width, 0.14f, 0.2f), Deep)
            .Box(new Vector3(0, 0.07f, depth / 2f), new Vector3(width, 0.14f, 0.2f), Deep)
            .Build("Water")));
        var plank = VisualObjects.Pivot("Plank", root.transform, new Vector3(0, 0.12f, -depth / 2f));
        VisualObjects.Part("Boards", plank.transform, Vector3.Zero, Cached($"plank {bridgeWidth} {depth}", () => new LowPoly()
            .Box(new Vector3(0, 0, depth / 2f), new Vector3(bridgeWidth, 0.12f, depth + 0.3f), Color.FromHex("#B07A4A"))
            .Box(new Vector3(-bridgeWidth / 2f, 0.08f, depth / 2f), new Vector3(0.12f, 0.1f, depth + 0.3f), Color.FromHex("#7A4E2C"))
            .Box(new Vector3(bridgeWidth / 2f, 0.08f, depth / 2f), new Vector3(0.12f, 0.1f, depth + 0.3f), Color.FromHex("#7A4E2C"))
            .Build("Plank")));
        return root;
    }

    /// <summary>A dark hole in the road with a yellow warning rim.</summary>
    public static GameObject Hole(float width, float depth) => Single("Hole", Cached($"hole {width} {depth}", () => new LowPoly()
        .Box(new Vector3(0, 0.03f, 0), new Vector3(width + 0.24f, 0.04f, depth + 0.24f), Color.FromHex("#FFC83A"))
        .Box(new Vector3(0, 0.04f, 0), new Vector3(width, 0.05f, depth), Color.FromHex("#15121C"))
        .Build("Hole")));

    static GameObject Single(string name, Mesh mesh)
    {
        var root = new GameObject(name);
        VisualObjects.Part("Look", root.transform, Vector3.Zero, mesh);
        return root;
    }

    static Mesh Cached(string key, Func<Mesh> make) => MeshCache.Get(key, make);
}
