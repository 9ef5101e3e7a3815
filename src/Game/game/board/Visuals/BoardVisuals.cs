using System.Numerics;
using Engine;

namespace Game.Visuals;

/// <summary>
/// The merge board's look. A cell is a rounded tile; the cell object's own renderer is its selection
/// frame (switched off at first), and its inactive child "Mergeable" is the glow shown on cells that
/// can merge. The board is a raised platform the cells sit on.
/// </summary>
public static class BoardVisuals
{
    public const float CellSize = 1.5f;
    public static readonly Color PlayerTile = Color.FromHex("#BFE3FF");
    public static readonly Color EnemyTile = Color.FromHex("#FFC9C9");
    static readonly Color Selection = Color.FromHex("#FFD23F");
    static readonly Color Glow = Color.FromHex("#63F08A");
    static readonly Dictionary<bool, Mesh> Tiles = new();
    static Mesh? frame;
    static Mesh? glow;

    public static GameObject Cell(bool enemySide = false)
    {
        var root = new GameObject(enemySide ? "Enemy cell" : "Cell");
        var selection = root.AddComponent<MeshRenderer>();
        selection.mesh = frame ??= Frame(CellSize * 0.98f, 0.14f, Selection, 0.2f);
        selection.enabled = false;
        VisualObjects.Part("Tile", root.transform, Vector3.Zero, Tile(enemySide));
        var mergeable = VisualObjects.Part("Mergeable", root.transform, Vector3.Zero, glow ??= Frame(CellSize * 0.9f, 0.1f, Glow, 0.14f));
        mergeable.SetActive(false);
        return root;
    }

    /// <summary>The platform under a board of <paramref name="columns"/> by <paramref name="rows"/> cells, centred on the origin.</summary>
    public static GameObject Platform(int columns, int rows)
    {
        var w = columns * CellSize + 0.8f;
        var d = rows * CellSize + 0.8f;
        var mesh = new LowPoly()
            .Box(new Vector3(0, -0.25f, 0), new Vector3(w, 0.5f, d), Color.FromHex("#7C6CD9"))
            .Box(new Vector3(0, 0.01f, 0), new Vector3(w - 0.3f, 0.04f, d - 0.3f), Color.FromHex("#9A8CF0"))
            .Build("Board platform");
        var root = new GameObject("Board");
        VisualObjects.Part("Platform", root.transform, Vector3.Zero, mesh);
        return root;
    }

    static Mesh Tile(bool enemy)
    {
        lock (Tiles)
        {
            if (Tiles.TryGetValue(enemy, out var mesh))
                return mesh;
            var top = enemy ? EnemyTile : PlayerTile;
            var side = Color.Lerp(top, Color.FromHex("#3A3F66"), 0.35f);
            var s = CellSize * 0.9f;
            mesh = new LowPoly()
                .Box(new Vector3(0, 0.06f, 0), new Vector3(s, 0.12f, s), side)
                .Box(new Vector3(0, 0.125f, 0), new Vector3(s - 0.12f, 0.02f, s - 0.12f), top)
                .Build(enemy ? "Enemy tile" : "Tile");
            Tiles[enemy] = mesh;
            return mesh;
        }
    }

    /// <summary>A square ring lying on the tile.</summary>
    static Mesh Frame(float size, float bar, Color color, float height)
    {
        var h = size / 2f - bar / 2f;
        return new LowPoly()
            .Box(new Vector3(0, height, h), new Vector3(size, 0.06f, bar), color)
            .Box(new Vector3(0, height, -h), new Vector3(size, 0.06f, bar), color)
            .Box(new Vector3(h, height, 0), new Vector3(bar, 0.06f, size - bar * 2f), color)
            .Box(new Vector3(-h, height, 0), new Vector3(bar, 0.06f, size - bar * 2f), color)
            .Build("Cell frame");
    }
}
