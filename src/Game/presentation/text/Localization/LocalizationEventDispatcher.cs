using Engine;

namespace Tavric.LocalizationSystem;

/// <summary>
/// Tells listeners about a language change. Persistent listeners last the whole run; scene-bound ones
/// live on a host object of the current scene and end with it.
/// </summary>
public sealed class LocalizationEventDispatcher : Component
{
    const string HostName = "LocalizationEventDispatcher";

    static readonly List<Action> persistentActions = [];
    static readonly List<Action<string>> persistentLanguageActions = [];

    readonly List<Action> sceneActions = [];
    readonly List<Action<string>> sceneLanguageActions = [];

    /// <summary>The dispatcher of the current scene, or null before the first scene-bound listener.</summary>
    public static LocalizationEventDispatcher? Instance { get; private set; }

    protected override void Awake()
    {
        if (Instance != null && Instance)
        {
            Destroy(gameObject);
            return;
        }

        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
            Instance = null;
    }

    internal static void AddSceneBound(Action callBack) => GetOrCreate().sceneActions.Add(callBack);

    internal static void AddSceneBound(Action<string> callBack) => GetOrCreate().sceneLanguageActions.Add(callBack);

    internal static bool RemoveSceneBound(Action callBack) => Instance != null && Instance && Instance.sceneActions.Remove(callBack);

    internal static bool RemoveSceneBound(Action<string> callBack) => Instance != null && Instance && Instance.sceneLanguageActions.Remove(callBack);

    internal static void AddPersistent(Action callBack) => persistentActions.Add(callBack);

    internal static void AddPersistent(Action<string> callBack) => persistentLanguageActions.Add(callBack);

    internal static bool RemovePersistent(Action callBack) => persistentActions.Remove(callBack);

    internal static bool RemovePersistent(Action<string> callBack) => persistentLanguageActions.Remove(callBack);

    /// <summary>Calls every listener, persistent ones first, each in its own guard.</summary>
    public static void PostOnLanguageChanged(string languageId)
    {
        Invoke(persistentActions);
        Invoke(persistentLanguageActions, languageId);
        var instance = Instance;
        if (instance == null || !instance)
            return;
        Invoke(instance.sceneActions);
        Invoke(instance.sceneLanguageActions, languageId);
    }

    /// <summary>Forgets every listener and the dispatcher object, when a host ends.</summary>
    internal static void ResetStatics()
    {
        persistentActions.Clear();
        persistentLanguageActions.Clear();
        Instance = null;
    }

    static LocalizationEventDispatcher GetOrCreate()
    {
        if (Instance != null && Instance)
            return Instance;
        return new GameObject(HostName).AddComponent<LocalizationEventDispatcher>();
    }

    // Listeners may add or remove listeners while being called (a label drops itself once destroyed),
    // so each call works on a snapshot of the list.
    static void Invoke(List<Action> actions)
    {
        foreach (var action in actions.ToArray())
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }

    static void Invoke(List<Action<string>> actions, string languageId)
    {
        foreach (var action in actions.ToArray())
        {
            try
            {
                action(languageId);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }
}
