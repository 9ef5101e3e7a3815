using Engine;

namespace Tavric.ViewAnimSystem;

/// <summary>
/// The one host object of a popup manager, kept across scene loads: made on demand, any later one
/// destroyed, and the scene-load hook added once per run, passing each load on while a host lives.
/// </summary>
internal sealed class ManagerHost<THost>
    where THost : Component
{
    readonly string objectName;
    readonly string duplicateLog;
    readonly Action onSceneLoaded;
    THost? instance;
    bool isInitialized;

    public ManagerHost(string objectName, string duplicateLog, Action onSceneLoaded)
    {
        this.objectName = objectName;
        this.duplicateLog = duplicateLog;
        this.onSceneLoaded = onSceneLoaded;
    }

    /// <summary>The host; made as an object of the manager's name when there is none.</summary>
    public THost Instance
    {
        get
        {
            if (!instance)
                new GameObject(objectName).AddComponent<THost>();
            return instance!;
        }
    }

    /// <summary>Takes the waking host as the one, or destroys it when another already is.</summary>
    public void Awake(THost host)
    {
        if (instance && instance != host)
        {
            Debug.Log(duplicateLog);
            EngineObject.Destroy(host.gameObject);
            return;
        }

        instance = host;
        EngineObject.DontDestroyOnLoad(host.gameObject);
        if (isInitialized)
            return;
        isInitialized = true;
        SceneManager.sceneLoaded += OnSceneLoaded;
    }

    public void Destroyed(THost host)
    {
        if (instance == host)
            instance = null;
    }

    public void Clear()
    {
        instance = null;
        isInitialized = false;
    }

    void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (instance)
            onSceneLoaded();
    }
}
