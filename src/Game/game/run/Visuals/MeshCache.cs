using Engine;

namespace Game.Visuals;

/// <summary>Baked meshes of the road's pieces, made once per key and shared by every copy.</summary>
static class MeshCache
{
    static readonly Dictionary<string, Mesh> Meshes = new();

    public static Mesh Get(string key, Func<Mesh> make)
    {
        lock (Meshes)
        {
            if (!Meshes.TryGetValue(key, out var mesh))
                Meshes[key] = mesh = make();
            return mesh;
        }
    }
}
