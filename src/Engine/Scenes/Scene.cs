namespace Engine;

public enum LoadSceneMode
{
    Single,
    Additive,
}

/// <summary>A loaded scene: a name and its root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    internal Scene(string name, int handle)
    {
        this.name = name;
        this.handle = handle;
    }

    public string name { get; }

    /// <summary>Unique per load, so two loads of one scene are told apart.</summary>
    public int handle { get; }

    public bool isLoaded { get; internal set; } = true;

    public int rootCount => roots.Count;

    public GameObject[] GetRootGameObjects() => roots.ToArray();

    public override string ToString() => name;
}

/// <summary>
/// A scene load in progress. Progress climbs to 0.9 while loading and stops there while
/// <see cref="allowSceneActivation"/> is false; activation finishes it.
/// </summary>
public sealed class AsyncOperation : CustomYieldInstruction
{
    internal AsyncOperation(string sceneName, LoadSceneMode mode)
    {
        SceneName = sceneName;
        Mode = mode;
    }

    internal string SceneName { get; }

    internal LoadSceneMode Mode { get; }

    public float progress { get; internal set; }

    public bool isDone { get; internal set; }

    public bool allowSceneActivation { get; set; } = true;

    public int priority { get; set; }

    /// <summary>Raised once when the load has finished.</summary>
    public event Action<AsyncOperation>? completed;

    public override bool keepWaiting => !isDone;

    internal void Finish()
    {
        progress = 1f;
        isDone = true;
        try
        {
            completed?.Invoke(this);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }
}

/// <summary>Scenes are built in code: register a builder per name, then load by name.</summary>
public static class SceneManager
{
    static readonly Dictionary<string, Action> Builders = new(StringComparer.Ordinal);

    /// <summary>Raised after a scene's objects have been created and have run Awake and OnEnable.</summary>
    public static event Action<Scene, LoadSceneMode>? sceneLoaded;

    public static event Action<Scene>? sceneUnloaded;

    /// <summary>Raised at the end of every frame in which objects were destroyed, once they all are.</summary>
    public static event Action? objectsDestroyed;

    /// <summary>Registers (or replaces) the code that builds a scene's objects.</summary>
    public static void RegisterScene(string name, Action build) => Builders[name] = build;

    public static bool IsRegistered(string name) => Builders.ContainsKey(name);

    public static Scene GetActiveScene() => EngineHost.Require().World.Scenes.Active;

    public static int sceneCount => EngineHost.Require().World.Scenes.LoadedCount;

    public static Scene? GetSceneByName(string name) => EngineHost.Require().World.Scenes.ByName(name);

    /// <summary>Loads a scene; during a frame the load happens at the end of the frame.</summary>
    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) =>
        EngineHost.Require().World.Scenes.RequestLoad(name, mode);

    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) =>
        EngineHost.Require().World.Scenes.RequestLoadAsync(name, mode);

    internal static bool TryGetBuilder(string name, out Action build) => Builders.TryGetValue(name, out build!);

    internal static void RaiseLoaded(Scene scene, LoadSceneMode mode)
    {
        if (sceneLoaded == null)
            return;
        foreach (var handler in sceneLoaded.GetInvocationList())
        {
            try
            {
                ((Action<Scene, LoadSceneMode>)handler)(scene, mode);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }

    internal static void RaiseObjectsDestroyed()
    {
        try
        {
            objectsDestroyed?.Invoke();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    internal static void RaiseUnloaded(Scene scene)
    {
        try
        {
            sceneUnloaded?.Invoke(scene);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    internal static void ResetEvents()
    {
        sceneLoaded = null;
        sceneUnloaded = null;
        objectsDestroyed = null;
    }
}
