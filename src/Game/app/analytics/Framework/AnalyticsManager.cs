using System.Collections;
using Engine;
using Tavric.Utilities;

namespace Tavric.AnalyticsSystem;

/// <summary>
/// Fans every analytics event and user property out to the scene's services, in list order. It refuses
/// everything until its services are initialised, drops invalid events with a logged reason, and guards
/// each service so that one failing service does not keep the event from the others. No call throws.
/// </summary>
public sealed class AnalyticsManager : Component
{
    /// <summary>The services, in the order they are initialised and called; set in the scene.</summary>
    public List<AnalyticsService?> listAnalyticsService = new();

    /// <summary>Resolved once with the final status.</summary>
    public readonly WaitToken<InitStatus> wtInit = new();

    static AnalyticsManager? instance;

    public static AnalyticsManager? Instance => instance;

    public InitStatus InitStatus { get; private set; } = InitStatus.NotInit;

    public static void LogEvent(string eventName)
    {
        if (!CanSend(eventName))
            return;
        ForEachService(service => service.LogEvent(eventName));
    }

    public static void LogEvent(string eventName, ParameterObject? parameter)
    {
        if (!CanSend(eventName) || !AnalyticsUtility.IsValidParameter(parameter))
            return;
        ForEachService(service => service.LogEvent(eventName, parameter!));
    }

    public static void LogEvent(string eventName, List<ParameterObject>? listParameter)
    {
        if (!CanSend(eventName) || !AnalyticsUtility.IsValidListParameter(listParameter))
            return;
        ForEachService(service => service.LogEvent(eventName, listParameter!));
    }

    /// <summary>The map's entries as parameters in the map's order; an empty map sends the event without parameters, as an empty list does.</summary>
    public static void LogEvent(string eventName, IReadOnlyDictionary<string, object?>? dictParameter)
    {
        if (!CanSend(eventName))
            return;
        var listParameter = AnalyticsUtility.CheckValidAndConvertDictParameterToListParameter(dictParameter);
        if (listParameter == null)
            return;
        ForEachService(service => service.LogEvent(eventName, listParameter));
    }

    public static void LogEvent(string eventName, string parameterName, string? parameterValue) => LogEvent(eventName, new ParameterObject(parameterName, parameterValue));

    public static void LogEvent(string eventName, string parameterName, int parameterValue) => LogEvent(eventName, new ParameterObject(parameterName, parameterValue));

    public static void LogEvent(string eventName, string parameterName, long parameterValue) => LogEvent(eventName, new ParameterObject(parameterName, parameterValue));

    public static void LogEvent(string eventName, string parameterName, double parameterValue) => LogEvent(eventName, new ParameterObject(parameterName, parameterValue));

    public static void LogEvent(string eventName, string parameterName, float parameterValue) => LogEvent(eventName, new ParameterObject(parameterName, parameterValue));

    /// <summary>Sends a user property to every service; false when it was refused (no manager, not ready, empty name or value).</summary>
    public static bool SetUserProperty(string? propertyName, string? propertyValue)
    {
        if (!CheckInstanceExist() || !CheckInitialize())
            return false;
        if (string.IsNullOrEmpty(propertyName))
        {
            Debug.LogError("AnalyticsManager - UserProperty name cannot empty");
            return false;
        }

        if (string.IsNullOrEmpty(propertyValue))
        {
            Debug.LogError("AnalyticsManager - UserProperty value cannot empty: " + propertyName);
            return false;
        }

        ForEachService(service => service.SetUserProperty(propertyName, propertyValue));
        return true;
    }

    public static bool CheckInstanceExist()
    {
        if (Instance)
            return true;
        Debug.LogError("AnalyticsManager Instance not exist");
        return false;
    }

    public static bool CheckInitialize()
    {
        if (Instance && Instance!.InitStatus == InitStatus.InitSuccess)
            return true;
        Debug.LogError("AnalyticsManager not init success");
        return false;
    }

    public void Init()
    {
        if (ServiceStartup.BeginInit(nameof(AnalyticsManager), InitStatus))
            StartCoroutine(InitTimeline());
    }

    public WaitToken<InitStatus> GetWaitTokenInit() => wtInit;

    /// <summary>Resolves once the start-up has ended, or with the status then after five ends of frame and <paramref name="secondsTimeout"/> of unscaled time.</summary>
    public WaitToken<InitStatus> GetWaitTokenInit(float secondsTimeout)
    {
        if (IsInitEnded(InitStatus))
            return WaitToken<InitStatus>.CreateHasResulted(InitStatus);
        return ServiceStartup.BoundedWait(() => InitStatus, IsInitEnded, secondsTimeout);
    }

    /// <summary>Forgets the live manager, when a host ends.</summary>
    internal static void ResetStatics() => instance = null;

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

    static bool IsInitEnded(InitStatus status) => status is InitStatus.InitSuccess or InitStatus.InitFailed;

    static bool CanSend(string? eventName) => CheckInstanceExist() && CheckInitialize() && AnalyticsUtility.IsValidEventName(eventName);

    static void ForEachService(Action<AnalyticsService> call)
    {
        foreach (var service in Instance!.listAnalyticsService)
        {
            try
            {
                if (!service)
                    throw new InvalidOperationException("AnalyticsManager - missing analytics service in the list");
                call(service!);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }

    IEnumerator InitTimeline()
    {
        InitStatus = InitStatus.Initing;
        Debug.Log("AnalyticsManager init...");
        var tokens = new List<WaitToken>(listAnalyticsService.Count);
        foreach (var service in listAnalyticsService)
        {
            if (!service)
            {
                Debug.LogError("AnalyticsManager init failed: list service contains null service");
                FinishInit(InitStatus.InitFailed);
                yield break;
            }

            tokens.Add(service!.Initialize());
        }

        foreach (var token in tokens)
            yield return token;

        FinishInit(InitStatus.InitSuccess);
        Debug.Log("AnalyticsManager init success");
    }

    void FinishInit(InitStatus status)
    {
        InitStatus = status;
        wtInit.SetResult(status);
    }
}
