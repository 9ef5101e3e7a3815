using System.Numerics;
using Engine;

namespace Game.Visuals;

/// <summary>
/// A gate of the road: a translucent panel between two posts with a big operator label ("+10", "x2",
/// "-5", "÷2"). Blue gates add to the crowd, red ones take away. The root's children: "Panel" (the
/// gate's renderer), "Frame" (posts and bar, tinted with the panel), "Label" (a <see cref="GlyphLabel"/>).
/// The gate faces -Z, the way runners come from.
/// </summary>
public static class GateVisuals
{
    public static readonly Color GainColor = Color.FromHex("#2F9BFF");
    public static readonly Color LossColor = Color.FromHex("#FF4554");
    const float PanelAlpha = 0.5f;

    static Mesh? panelMesh;
    static Mesh? postsMesh;

    public static GameObject Build(string label, bool gain, float width = 3.2f, float height = 2.6f)
    {
        var root = new GameObject("Gate " + label);
        var panel = VisualObjects.Part("Panel", root.transform, new Vector3(0, height / 2f + 0.05f, 0), PanelMesh(), transparent: true);
        panel.transform.localScale = new Vector3(width, height, 1f);
        var frame = VisualObjects.Part("Frame", root.transform, Vector3.Zero, PostsMesh());
        frame.transform.localScale = new Vector3(width / 3.2f, height / 2.6f, 1f);
        var text = new GameObject("Label");
        text.transform.SetParent(root.transform, false);
        text.transform.localPosition = new Vector3(0, height * 0.55f, -0.12f);
        var glyphs = text.AddComponent<GlyphLabel>();
        glyphs.height = MathF.Min(height * 0.42f, width * 0.34f);
        SetGain(root, gain);
        glyphs.text = label;
        return root;
    }

    /// <summary>Colours a gate built here as a gain (blue) or a loss (red).</summary>
    public static void SetGain(GameObject gate, bool gain)
    {
        var color = gain ? GainColor : LossColor;
        var panel = gate.transform.Find("Panel")?.GetComponent<MeshRenderer>();
        if (panel != null)
            panel.color = color.WithAlpha(PanelAlpha);
        var frame = gate.transform.Find("Frame")?.GetComponent<MeshRenderer>();
        if (frame != null)
            frame.color = Color.Lerp(color, Color.white, 0.25f);
        var label = gate.transform.Find("Label")?.GetComponent<GlyphLabel>();
        if (label == null)
            return;
        label.outline = Color.Lerp(color, Color.black, 0.55f);
        label.Rebuild();
    }

    /// <summary>A unit panel, lighter at the top, so the colour reads as glass rather than a flat sheet.</summary>
    static Mesh PanelMesh() => panelMesh ??= new LowPoly()
        .Box(new Vector3(0, 0.25f, 0), new Vector3(1f, 0.5f, 0.04f), Color.white)
        .Box(new Vector3(0, -0.25f, 0), new Vector3(1f, 0.5f, 0.04f), new Color(0.78f, 0.78f, 0.82f))
        .Box(new Vector3(0, 0.42f, -0.025f), new Vector3(0.96f, 0.04f, 0.01f), Color.white)
        .Build("Gate panel");

    /// <summary>Posts and top bar of a 3.2 x 2.6 gate, white where the renderer's tint should not reach fully.</summary>
    static Mesh PostsMesh()
    {
        if (postsMesh != null)
            return postsMesh;
        var k = new LowPoly();
        foreach (var x in new[] { -1.65f, 1.65f })
        {
            k.Cylinder(new Vector3(x, 1.35f, 0), new Vector3(0.22f, 2.7f, 0.22f), Color.white);
            k.Sphere(new Vector3(x, 2.78f, 0), 0.34f, Color.white);
            k.Cylinder(new Vector3(x, 0.06f, 0), new Vector3(0.42f, 0.12f, 0.42f), new Color(0.7f, 0.7f, 0.75f));
        }

        k.Box(new Vector3(0, 2.72f, 0), new Vector3(3.3f, 0.16f, 0.16f), Color.white);
        return postsMesh = k.Build("Gate frame");
    }
}
