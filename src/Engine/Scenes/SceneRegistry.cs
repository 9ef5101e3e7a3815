/*
 * Tracks which scene owns each root object of a world and carries out scene loads. A new root
 * joins the scene being built, or else the active one, and the owner is kept both in the scene's
 * list and in the object's SceneOfRoot, which must change together. Load requests made during a
 * frame, and async loads, wait for EndOfFrame; both end in Load, which runs the registered builder
 * and then announces the scene. The persistent scene stands apart from the loaded list, so a
 * Single load leaves its objects alone.
 */
namespace Engine;

/// <summary>The loaded scenes of one world, the persistent scene and the loads in flight.</summary>
internal sealed class SceneRegistry
{
    const string PersistentName = "DontDestroyOnLoad";

    readonly World world;
    readonly List<Scene> loaded = new();
    readonly List<AsyncOperation> asyncLoads = new();
    readonly Scene persistent;
    (string name, LoadSceneMode mode)? pendingLoad;
    Scene? building;
    int nextHandle = 1;

    public SceneRegistry(World world)
    {
        this.world = world;
        persistent = new Scene(PersistentName, nextHandle++);
        // A world starts with an empty active scene, so roots made before the first load have an
        // owner. Handles 1 and 2 are used up here; the first load gets 3.
        Active = new Scene("Untitled", nextHandle++);
        loaded.Add(Active);
    }

    public Scene Active { get; private set; }

    public int LoadedCount => loaded.Count;

    public bool HasPendingWork => pendingLoad != null || asyncLoads.Count > 0;

    /// <summary>
    /// Searches in load order, so the oldest of two scenes with the same name is returned; the
    /// persistent scene is not found this way.
    /// </summary>
    public Scene? ByName(string name) => loaded.Find(s => s.name == name);

    public void AddNewRoot(GameObject go)
    {
        if (go.IsTemplate)
            return;
        var scene = building ?? Active;
        go.SceneOfRoot = scene;
        scene.roots.Add(go);
    }

    public void RemoveRoot(GameObject go)
    {
        go.SceneOfRoot?.roots.Remove(go);
        go.SceneOfRoot = null;
    }

    /// <summary>Makes <paramref name="go"/> a root of <paramref name="scene"/> (or of the scene it came from).</summary>
    public void AddRootToSceneOf(GameObject go, Scene? scene)
    {
        if (go.IsTemplate)
            return;
        scene ??= building ?? Active;
        go.SceneOfRoot = scene;
        // Only the target list is checked for a duplicate; a root that changes scene must first
        // leave its old one through RemoveRoot.
        if (!scene.roots.Contains(go))
            scene.roots.Add(go);
    }

    public int RootIndexOf(GameObject go) => go.SceneOfRoot?.roots.IndexOf(go) ?? 0;

    public void SetRootIndex(GameObject go, int index)
    {
        var roots = go.SceneOfRoot?.roots;
        if (roots == null)
            return;
        roots.Remove(go);
        // The range is clamped after the removal: with three roots, index 5 becomes 2, which puts
        // the object last.
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    public void MoveToPersistent(GameObject root)
    {
        if (root.IsTemplate || root.SceneOfRoot == persistent)
            return;
        // Must come before the new owner is set, because RemoveRoot finds the list to edit through
        // SceneOfRoot.
        RemoveRoot(root);
        root.SceneOfRoot = persistent;
        persistent.roots.Add(root);
    }

    public GameObject? FindActiveByName(string name)
    {
        foreach (var scene in AllScenes())
        {
            foreach (var root in scene.roots)
            {
                var found = FindIn(root.transform, name);
                if (found != null)
                    return found;
            }
        }

        return null;
    }

    static GameObject? FindIn(Transform t, string name)
    {
        // An inactive object hides its whole subtree from the search; otherwise a parent is tested
        // before its children.
        if (!t.gameObject.activeInHierarchy)
            return null;
        if (t.gameObject.name == name)
            return t.gameObject;
        foreach (var c in t.Children)
        {
            var found = FindIn(c, name);
            if (found != null)
                return found;
        }

        return null;
    }

    /// <summary>
    /// Yields the persistent scene last, so a name search prefers objects in loaded scenes. The
    /// walk is lazy: callers that may change the loaded list take a copy first.
    /// </summary>
    IEnumerable<Scene> AllScenes()
    {
        foreach (var s in loaded)
            yield return s;
        yield return persistent;
    }

    /// <summary>How many game objects the scenes hold, the persistent one included, active or not (the soak checks).</summary>
    public int CountObjects()
    {
        var count = 0;
        foreach (var scene in AllScenes())
        {
            foreach (var root in scene.roots)
                count += CountTree(root.transform);
        }

        return count;
    }

    static int CountTree(Transform t)
    {
        var count = 1;
        foreach (var c in t.Children)
            count += CountTree(c);
        return count;
    }

    /// <summary>Every active component (roots of every scene, depth first) that overrides <paramref name="which"/>.</summary>
    public void CollectActiveComponents(List<Component> results, Callbacks which)
    {
        foreach (var scene in AllScenes())
        {
            foreach (var root in scene.roots.ToArray())
                Collect(root.transform, results, which);
        }
    }

    static void Collect(Transform t, List<Component> results, Callbacks which)
    {
        if (!t.gameObject.activeInHierarchy)
            return;
        foreach (var c in t.gameObject.components)
        {
            // One flag shared with the requested set is enough for a component to be collected.
            if ((c.Hooks & which) != 0 && c.isActiveAndEnabled)
                results.Add(c);
        }

        foreach (var child in t.Children)
            Collect(child, results, which);
    }

    public void RequestLoad(string name, LoadSceneMode mode)
    {
        if (!SceneManager.TryGetBuilder(name, out _))
        {
            Debug.LogError($"Scene '{name}' couldn't be loaded because it has not been registered");
            return;
        }

        // There is a single slot, so the last request made in a frame replaces earlier ones.
        // Outside a frame the scene is loaded before this call returns.
        if (world.InFrame)
            pendingLoad = (name, mode);
        else
            Load(name, mode);
    }

    public AsyncOperation RequestLoadAsync(string name, LoadSceneMode mode)
    {
        var op = new AsyncOperation(name, mode);
        if (!SceneManager.TryGetBuilder(name, out _))
        {
            Debug.LogError($"Scene '{name}' couldn't be loaded because it has not been registered");
            // The caller gets an operation that is already done, so waiting on it ends at once,
            // but a completed handler added afterwards is not called.
            op.Finish();
            return op;
        }

        asyncLoads.Add(op);
        return op;
    }

    /// <summary>Runs at the end of every frame: advances async loads and performs a requested load.</summary>
    public void EndOfFrame()
    {
        for (var i = 0; i < asyncLoads.Count; i++)
        {
            var op = asyncLoads[i];
            // Progress goes 0.3, 0.6, 0.9 over three calls; activation can happen on the fourth at
            // the earliest.
            if (op.progress < 0.9f)
            {
                // Loading takes a few frames, like reading a scene from disk would.
                op.progress = MathF.Min(0.9f, op.progress + 0.3f);
                continue;
            }

            if (!op.allowSceneActivation)
                continue;
            // Taken out before loading, so the operation no longer counts as pending while the
            // builder and handlers run. Stepping the index back keeps the next operation from
            // being skipped.
            asyncLoads.RemoveAt(i);
            i--;
            Load(op.SceneName, op.Mode);
            op.Finish();
        }

        if (pendingLoad is { } load)
        {
            // Cleared first, so that a load requested while this one runs is kept for later
            // instead of being wiped.
            pendingLoad = null;
            Load(load.name, load.mode);
        }
    }

    public void Load(string name, LoadSceneMode mode)
    {
        if (!SceneManager.TryGetBuilder(name, out var build))
            return;
        if (mode == LoadSceneMode.Single)
        {
            foreach (var old in loaded.ToArray())
                Unload(old);
        }

        var scene = new Scene(name, nextHandle++);
        loaded.Add(scene);
        // An additive load becomes active only when the current active scene is no longer loaded.
        if (mode == LoadSceneMode.Single || Active is not { isLoaded: true })
            Active = scene;
        building = scene;
        try
        {
            build();
        }
        catch (Exception e)
        {
            // A failing builder does not undo the load: the scene stays with the objects made so
            // far, and is still announced below.
            Debug.LogException(e);
        }
        finally
        {
            building = null;
        }

        // Set before the announcements, so handlers already see the new load time; event handlers
        // run ahead of the world's systems.
        world.Clock.LevelLoadTime = world.Clock.Time;
        SceneManager.RaiseLoaded(scene, mode);
        world.Systems.SceneLoaded(scene);
    }

    void Unload(Scene scene)
    {
        // Walks a copy, since destroying a root may edit the list.
        foreach (var root in scene.roots.ToArray())
            world.DestroyNow(root);
        scene.roots.Clear();
        scene.isLoaded = false;
        loaded.Remove(scene);
        SceneManager.RaiseUnloaded(scene);
    }

    /// <summary>Destroys every object of every scene, the persistent one included (host shutdown).</summary>
    public void DestroyAll()
    {
        // Only objects go: the scenes stay in the loaded list, and no unload event is raised.
        foreach (var scene in AllScenes().ToArray())
        {
            foreach (var root in scene.roots.ToArray())
                world.DestroyNow(root);
            scene.roots.Clear();
        }
    }
}
