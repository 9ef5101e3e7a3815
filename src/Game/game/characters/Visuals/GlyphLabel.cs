using Engine;

namespace Game.Visuals;

/// <summary>A 3-D text label in the stroke font (gates, the crowd badge); setting <see cref="text"/> to a new text lays it out again in the label's own mesh.</summary>
public sealed class GlyphLabel : Component
{
    string shown = string.Empty;
    MeshRenderer? meshRenderer;
    Mesh? mesh;

    public float height = 1f;
    public Color fill = Color.white;
    public Color outline = Color.FromHex("#1B2A5C");

    public string text
    {
        get => shown;
        set
        {
            value ??= string.Empty;
            if (value == shown && meshRenderer)
                return;
            shown = value;
            Rebuild();
        }
    }

    public void Rebuild()
    {
        meshRenderer ??= GetComponent<MeshRenderer>() ?? gameObject.AddComponent<MeshRenderer>();
        mesh ??= new Mesh { name = "Label", closed = true };
        Glyphs.Relabel(mesh, shown, height, fill, outline);
        meshRenderer.mesh = mesh;
    }
}
