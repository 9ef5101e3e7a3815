using System.Collections;
using Engine;
using Platform.Firebase;

namespace Tavric.FirebaseSystem;

/// <summary>
/// Runs the mobile backend's dependency check once per process and publishes the outcome on
/// <see cref="wtInit"/>; every backend-based service waits on that token. Made on first use of
/// <see cref="Instance"/> when the scene has none, and kept across scene loads.
/// </summary>
public sealed class FirebaseManager : Component
{
    const string UnknownErrorMessage = "unknown error message";

    static FirebaseManager? instance;

    /// <summary>The backend's default application, set once the check succeeded.</summary>
    public FirebaseApp? firebaseApp;

    /// <summary>Resolved once with the final status (success or failure).</summary>
    public readonly WaitToken<InitStatus> wtInit = new();

    public static FirebaseManager Instance
    {
        get
        {
            if (instance)
                return instance!;
            return new GameObject("Firebase Manager").AddComponent<FirebaseManager>();
        }
    }

    public static FirebaseApp? App => Instance.firebaseApp;

    public InitStatus InitStatus { get; private set; } = InitStatus.NotInit;

    public WaitToken<InitStatus> GetWaitTokenInit() => wtInit;

    public void Init()
    {
        if (ServiceStartup.BeginInit(nameof(FirebaseManager), InitStatus))
            StartCoroutine(InitTimeline());
    }

    /// <summary>Forgets the live manager, when a host ends.</summary>
    internal static void ResetStatics() => instance = null;

    protected override void Awake()
    {
        if (instance && instance != this)
        {
            Destroy(gameObject);
            return;
        }

        instance = this;
        DontDestroyOnLoad(gameObject);
        if (InitStatus == InitStatus.NotInit)
            Init();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    IEnumerator InitTimeline()
    {
        InitStatus = InitStatus.Initing;
        Debug.Log("FirebaseManager init...");
        var check = StartDependencyCheck();
        while (!check.IsCompleted)
            yield return null;

        try
        {
            if (check.IsFaulted)
            {
                Debug.LogError("FirebaseManager initialize failed, checkAndFixDependenciesAsync task is faulted: " + MessageOf(check.Exception?.GetBaseException()));
                InitStatus = InitStatus.InitFailed;
            }
            else if (check.Result != DependencyStatus.Available)
            {
                Debug.LogError("FirebaseManager initialize failed: DependencyStatus is not available");
                InitStatus = InitStatus.InitFailed;
            }
            else
            {
                firebaseApp = FirebaseApp.DefaultInstance;
                InitStatus = InitStatus.InitSuccess;
                Debug.Log("<color=green>FirebaseManager initialize success</color>");
            }
        }
        catch (Exception e)
        {
            // A cancelled check throws on Result; that is a failed start, not a crash.
            Debug.LogError("FirebaseManager initialize failed: " + MessageOf(e));
            InitStatus = InitStatus.InitFailed;
        }

        OnInitFinished();
    }

    static Task<DependencyStatus> StartDependencyCheck()
    {
        Task<DependencyStatus> check;
        try
        {
            check = FirebaseApp.CheckAndFixDependenciesAsync();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            check = Task.FromResult(DependencyStatus.UnavailableOther);
        }

        // Runs on whichever thread completes the check; it touches only the log, which any thread may use.
        check.ContinueWith(
            task =>
            {
                if (task.IsCompletedSuccessfully && task.Result == DependencyStatus.Available)
                    Debug.Log("<color=green>CheckAndFixDependenciesAsync success!</color>");
                else
                    Debug.Log(string.Format("<color=red>CheckAndFixDependenciesAsync failed: {0}</color>", task.IsCompletedSuccessfully ? task.Result.ToString() : task.Status.ToString()));
            },
            TaskScheduler.Default);
        return check;
    }

    static string MessageOf(Exception? e) => string.IsNullOrEmpty(e?.Message) ? UnknownErrorMessage : e!.Message;

    void OnInitFinished() => wtInit.SetResult(InitStatus);
}
