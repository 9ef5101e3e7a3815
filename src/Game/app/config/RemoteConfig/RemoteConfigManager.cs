using System.Collections;
using Engine;
using Tavric.Utilities;

namespace Tavric.RemoteConfigSystem;

/// <summary>
/// The remote configuration: declared keys with typed defaults, one fetch per process, and typed reads
/// that give the default until that fetch has succeeded and the fetched value (cached for the rest of
/// the run) after it. The state is static so that settings can be declared and read before the scene's
/// manager exists, or without one.
/// </summary>
public sealed class RemoteConfigManager : Component
{
    static readonly Dictionary<string, object> defaultConfig = new(StringComparer.Ordinal);
    static readonly Dictionary<string, object> finalConfig = new(StringComparer.Ordinal);

    /// <summary>The back end, set in the scene.</summary>
    public RemoteConfigService? remoteConfigService;

    /// <summary>Fetch as soon as the service is up.</summary>
    public bool autoFetchConfig = true;

    static RemoteConfigManager? instance;

    public static RemoteConfigManager? Instance => instance;

    public static InitStatus InitStatus { get; private set; } = InitStatus.NotInit;

    public static WaitToken<InitStatus> wtInit { get; private set; } = new();

    public static FetchConfigStatus FetchConfigStatus { get; private set; } = FetchConfigStatus.NotFetch;

    public static WaitToken<FetchConfigStatus> wtFetchConfig { get; private set; } = new();

    /// <summary>Declares a key with its default; the first declaration of a key wins.</summary>
    public static bool AddDefaultConfig(string configKey, object? defaultConfigValue)
    {
        if (defaultConfigValue == null)
        {
            Debug.LogError("Default config value cannot null: " + configKey);
            return false;
        }

        if (!defaultConfig.TryAdd(configKey, defaultConfigValue))
        {
            Debug.LogError("ConfigKey already exists in list default config: " + configKey);
            return false;
        }

        return true;
    }

    public static void AddDefaultConfigCollection(IEnumerable<KeyValuePair<string, object?>> defaultConfigCollection)
    {
        foreach (var (key, value) in defaultConfigCollection)
            AddDefaultConfig(key, value);
    }

    /// <summary>Replaces every declaration (and forgets the cached reads) with the non-null entries.</summary>
    public static void SetDefaultConfigCollection(IEnumerable<KeyValuePair<string, object?>> defaultConfigCollection)
    {
        defaultConfig.Clear();
        finalConfig.Clear();
        foreach (var (key, value) in defaultConfigCollection)
        {
            if (value == null)
            {
                Debug.LogError("Default config value cannot null: " + key);
                continue;
            }

            defaultConfig[key] = value;
        }
    }

    public static void RemoveDefaultConfig(string configKey)
    {
        finalConfig.Remove(configKey);
        defaultConfig.Remove(configKey);
    }

    /// <summary>
    /// The key's value: its default before a successful fetch, afterwards the fetched value (or the
    /// default when the back end has none), fixed for the rest of the run. Throws for an undeclared key
    /// or a <typeparamref name="T"/> other than the default's type, which are programming errors.
    /// </summary>
    public static T GetValue<T>(string configKey)
    {
        if (!defaultConfig.TryGetValue(configKey, out var declared))
            throw new KeyNotFoundException("The default value has not been declared for this key: " + configKey);
        if (declared is not T defaultValue)
            throw new InvalidCastException(string.Format("Incorrect value type of key: {0}  -  The type declared in default is: {1}", configKey, declared.GetType().Name));
        if (FetchConfigStatus != FetchConfigStatus.FetchSuccess)
            return defaultValue;
        if (finalConfig.TryGetValue(configKey, out var cached))
            return (T)cached;

        var value = Instance != null && Instance.remoteConfigService != null && Instance.remoteConfigService.TryGetValue<T>(configKey, out var fetched) ? fetched! : defaultValue;
        finalConfig[configKey] = value!;
        return value;
    }

    /// <summary>Starts the one fetch of the process; later calls get the same token.</summary>
    public static WaitToken<FetchConfigStatus> FetchConfig()
    {
        if (!CheckInstanceExist() || !CheckServiceNull())
            return WaitToken<FetchConfigStatus>.CreateHasResulted(FetchConfigStatus.FetchFailed);
        if (FetchConfigStatus != FetchConfigStatus.NotFetch)
            return wtFetchConfig;

        FetchConfigStatus = FetchConfigStatus.Fetching;
        Debug.Log("RemoteConfigManager fetching...");
        try
        {
            Instance!.remoteConfigService!.FetchConfig().OnFinish(token =>
            {
                if (token.HasResulted && token.Result)
                {
                    Debug.Log("RemoteConfigManager fetch success");
                    FinishFetch(FetchConfigStatus.FetchSuccess);
                }
                else
                {
                    Debug.LogError("RemoteConfigManager fetch failed");
                    FinishFetch(FetchConfigStatus.FetchFailed);
                }
            });
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            FinishFetch(FetchConfigStatus.FetchFailed);
        }

        return wtFetchConfig;
    }

    public static WaitToken<FetchConfigStatus> GetWaitTokenFetchConfig() => wtFetchConfig;

    /// <summary>
    /// A fresh token that resolves with the fetch status once the fetch has ended, or with whatever the
    /// status is then once <paramref name="secondsTimeout"/> of unscaled time have passed after five ends of frame.
    /// </summary>
    public static WaitToken<FetchConfigStatus> GetWaitTokenFetchConfig(float secondsTimeout)
    {
        if (IsFetchEnded(FetchConfigStatus))
            return WaitToken<FetchConfigStatus>.CreateHasResulted(FetchConfigStatus);
        return ServiceStartup.BoundedWait(() => FetchConfigStatus, IsFetchEnded, secondsTimeout);
    }

    public static bool CheckInstanceExist()
    {
        if (Instance)
            return true;
        Debug.LogError("FetchConfigManager Instance not exist");
        return false;
    }

    public static bool CheckServiceNull()
    {
        if (Instance && Instance!.remoteConfigService)
            return true;
        Debug.LogError("FetchConfigManager remoteConfigService is null");
        return false;
    }

    public void Init()
    {
        if (ServiceStartup.BeginInit(nameof(RemoteConfigManager), InitStatus))
            StartCoroutine(InitTimeline());
    }

    /// <summary>Back to the state at load: no manager, no declarations, no fetch, when a host ends.</summary>
    internal static void ResetStatics()
    {
        instance = null;
        defaultConfig.Clear();
        finalConfig.Clear();
        InitStatus = InitStatus.NotInit;
        wtInit = new WaitToken<InitStatus>();
        FetchConfigStatus = FetchConfigStatus.NotFetch;
        wtFetchConfig = new WaitToken<FetchConfigStatus>();
    }

    protected override void Awake()
    {
        if (!SceneSingleton.Claim(ref instance, this))
            return;

        DontDestroyOnLoad(gameObject);
    }

    protected override void Start() => Init();

    protected override void OnDestroy()
    {
        SceneSingleton.Release(ref instance, this);
    }

    static bool IsFetchEnded(FetchConfigStatus status) => status is FetchConfigStatus.FetchSuccess or FetchConfigStatus.FetchFailed;

    static void FinishFetch(FetchConfigStatus status)
    {
        FetchConfigStatus = status;
        wtFetchConfig.SetResult(status);
    }

    IEnumerator InitTimeline()
    {
        InitStatus = InitStatus.Initing;
        Debug.Log("RemoteConfigManager init...");
        if (!remoteConfigService)
        {
            Debug.LogError("RemoteConfigManager init failed: remoteConfigService is null");
            FinishInit(InitStatus.InitFailed);
            yield break;
        }

        var initialized = remoteConfigService!.Initialize();
        yield return initialized;
        if (initialized.HasResulted && initialized.Result)
        {
            Debug.Log("RemoteConfigManager init success");
            FinishInit(InitStatus.InitSuccess);
            if (autoFetchConfig)
                FetchConfig();
        }
        else
        {
            Debug.Log("RemoteConfigManager init failed");
            FinishInit(InitStatus.InitFailed);
        }
    }

    static void FinishInit(InitStatus status)
    {
        InitStatus = status;
        wtInit.SetResult(status);
    }
}
