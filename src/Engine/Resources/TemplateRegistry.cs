/*
 * Caches what one world has loaded: templates under their path, other assets under path plus type
 * name. Build runs a builder but stores nothing; its caller does that.
 */
namespace Engine;

/// <summary>The templates ("prefabs") one world has built, by path.</summary>
internal sealed class TemplateRegistry
{
    readonly Dictionary<string, object> cache = new(StringComparer.Ordinal);
    /// <summary>
    /// A depth, not a flag: a builder that loads another template takes it 1, 2, 1, and the outer
    /// build still counts as running.
    /// </summary>
    int buildDepth;

    /// <summary>True while a template builder runs: objects made now are templates.</summary>
    public bool IsBuilding => buildDepth > 0;

    public bool TryGet(string path, out object asset) => cache.TryGetValue(path, out asset!);

    public void Store(string path, object asset) => cache[path] = asset;

    public GameObject Build(Func<GameObject> builder)
    {
        buildDepth++;
        try
        {
            return builder();
        }
        finally
        {
            buildDepth--;
        }
    }

    public void Unload(GameObject template, World world)
    {
        foreach (var (path, asset) in cache)
        {
            if (asset != template)
                continue;
            // The return below ends the walk as soon as the dictionary has changed.
            cache.Remove(path);
            world.DestroyNow(template);
            return;
        }
    }

    public void Clear(World world)
    {
        foreach (var asset in cache.Values)
        {
            if (asset is GameObject go)
                world.DestroyNow(go);
        }

        cache.Clear();
    }
}
