using System.Numerics;

namespace Engine;

/// <summary>One corner of a UI quad: position in the graphic's local units (relative to its pivot), colour and texture coordinates.</summary>
public record struct UIVertex(Vector2 position, Color color, Vector2 uv);

/// <summary>The quads a <see cref="MeshGraphic"/> built, kept between rebuilds so a steady mesh allocates nothing.</summary>
public sealed class UIMesh
{
    UIVertex[] vertices = new UIVertex[64];

    public int quadCount { get; private set; }

    public void Clear() => quadCount = 0;

    /// <summary>Adds a quad given corner by corner around its edge.</summary>
    public void AddQuad(in UIVertex a, in UIVertex b, in UIVertex c, in UIVertex d)
    {
        var at = quadCount * 4;
        if (at + 4 > vertices.Length)
            Array.Resize(ref vertices, vertices.Length * 2);
        vertices[at] = a;
        vertices[at + 1] = b;
        vertices[at + 2] = c;
        vertices[at + 3] = d;
        quadCount++;
    }

    /// <summary>The four corners of quad <paramref name="index"/>.</summary>
    public ReadOnlySpan<UIVertex> Quad(int index) => vertices.AsSpan(index * 4, 4);
}

/// <summary>
/// A UI graphic that builds its own quads, drawn by the canvas in its place among the other elements (clipped
/// like them) with its <see cref="material"/>'s blend and texture. The mesh is rebuilt during the frame's UI
/// layout after <see cref="SetVerticesDirty"/>.
/// </summary>
public abstract class MeshGraphic : Graphic
{
    readonly UIMesh mesh = new();
    bool dirty = true;

    /// <summary>The material the quads are drawn with; null draws plain alpha-blended colour.</summary>
    public Material? material { get; set; }

    /// <summary>The quads of the last rebuild.</summary>
    public UIMesh builtMesh => mesh;

    /// <summary>Asks for a mesh rebuild at the next layout.</summary>
    public void SetVerticesDirty() => dirty = true;

    /// <summary>Fills the (cleared) mesh with this graphic's quads.</summary>
    protected abstract void OnPopulateMesh(UIMesh mesh);

    internal void RebuildIfDirty()
    {
        if (!dirty)
            return;
        dirty = false;
        mesh.Clear();
        try
        {
            OnPopulateMesh(mesh);
        }
        catch (Exception e)
        {
            Debug.LogException(e, this);
        }
    }
}
