using System.Collections;
using Engine;
using Tavric.RxSystem;

/// <summary>
/// The main-thread dispatcher. Any thread can hand work to the main thread (now or after a delay on
/// the scaled or unscaled clock), start routines on the dispatcher's host, bind subscriptions to an
/// engine object's life, and listen to the per-frame, pause and quit streams. The host is an engine
/// object "TavricRx" made after the first scene loads; until then no thread counts as the main thread
/// and all work waits for the host's first frame.
/// </summary>
/// <remarks>
/// The dispatcher's lock guards the queues and the lifetime registry only; it is never held while an
/// action, a routine or a disposal runs, so no other lock can ever be taken under it.
/// </remarks>
public sealed class TavricRx : Component
{
    static readonly object objectLock = new();
    static readonly Dictionary<Disposable, EngineObject?> dictDisposableWhenObjectDestroyed = new(ReferenceEqualityComparer.Instance);
    static readonly List<Disposable> sweepScratch = new();

    // Actions for the next frame pass, and the batch the current pass is running (swapped each pass).
    static List<Action?> listActionExecuteInMainThread = new();
    static List<Action?> actionsRunning = new();

    // Delayed requests wait in `incomingDelayActions` until a pass takes them in; the pass walks
    // `listDelayActionExecuteInMainThread`. Requests made by the actions of that walk join the walk itself.
    static readonly List<DelayAction> listDelayActionExecuteInMainThread = new();
    static readonly List<DelayAction> incomingDelayActions = new();
    static bool walkingDelayedActions;

    static volatile int mainThread;
    static volatile TavricRx? instance;

    /// <summary>The host, once the load-time hook has made it.</summary>
    public static TavricRx? Instance => instance;

    /// <summary>True on the thread that made the host; false on every thread until then.</summary>
    public static bool IsMainThread
    {
        get
        {
            var id = mainThread;
            return id != 0 && id == Environment.CurrentManagedThreadId;
        }
    }

    /// <summary>The scaled game clock as cached at the start of the current frame pass.</summary>
    public static float time { get; private set; }

    /// <summary>The unscaled clock as cached at the start of the current frame pass.</summary>
    public static float unscaledTime { get; private set; }

    /// <summary>Emitted at the end of every frame pass, after the queued and delayed actions.</summary>
    public static Subject onUpdate { get; private set; } = new();

    /// <summary>True when the application goes to the background, false when it comes back.</summary>
    public static Subject<bool> onApplicationPause { get; private set; } = new();

    public static Subject onApplicationQuit { get; private set; } = new();

    /// <summary>Runs the action on the main thread: at once when called there, else at the next frame pass.</summary>
    public static void RunAction(Action? action)
    {
        if (IsMainThread)
        {
            Invoke(action);
            return;
        }

        lock (objectLock) listActionExecuteInMainThread.Add(action);
    }

    /// <summary>
    /// Runs the action on the main thread once <paramref name="delayTime"/> seconds have passed on the
    /// chosen clock, counted from the first frame pass after the request. A delay of 0 or less on the
    /// main thread runs the action at once.
    /// </summary>
    public static void RunActionDelay(Action? action, float delayTime, bool useUnscaledTime)
    {
        if (delayTime <= 0f && IsMainThread)
        {
            Invoke(action);
            return;
        }

        var entry = new DelayAction(action, delayTime, useUnscaledTime);
        lock (objectLock)
        {
            if (walkingDelayedActions && IsMainThread)
                listDelayActionExecuteInMainThread.Add(entry);
            else
                incomingDelayActions.Add(entry);
        }
    }

    public static void RunActionDelayScaledTime(Action? action, float delayTime) => RunActionDelay(action, delayTime, false);

    public static void RunActionDelayUnscaledTime(Action? action, float delayTime) => RunActionDelay(action, delayTime, true);

    /// <summary>Calls the function on the main thread; the token carries its value, or faults with the exception it threw.</summary>
    public static WaitToken<T> RunFunc<T>(Func<T> func)
    {
        if (IsMainThread)
            return CallNow(func);
        var token = new WaitToken<T>();
        RunAction(() => CallInto(func, token));
        return token;
    }

    /// <summary><see cref="RunFunc{T}"/> after a delay, as <see cref="RunActionDelay"/> counts it.</summary>
    public static WaitToken<T> RunFuncDelay<T>(Func<T> func, float delay, bool ignoreTimeScale)
    {
        if (delay <= 0f && IsMainThread)
            return CallNow(func);
        var token = new WaitToken<T>();
        RunActionDelay(() => CallInto(func, token), delay, ignoreTimeScale);
        return token;
    }

    /// <summary>
    /// Starts the routine on the host; main thread only. Before the host exists the start waits for its
    /// first frame and no handle is returned.
    /// </summary>
    public static Coroutine? RunCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var host = instance;
        if (host == null)
        {
            RunAction(() => StartOnHost(routine));
            return null;
        }

        if (!IsMainThread)
        {
            Debug.LogError("Only call RunCoroutine in main thread, use RunCoroutineAsync instead");
            return null;
        }

        return host.StartCoroutine(routine);
    }

    public static void StopRunCoroutine(Coroutine? coroutine)
    {
        if (coroutine == null)
            return;
        if (IsMainThread)
            instance?.StopCoroutine(coroutine);
        else
            RunAction(() => instance?.StopCoroutine(coroutine));
    }

    /// <summary>Starts the routine on the host from any thread; the token resolves with its handle.</summary>
    public static WaitToken<Coroutine?> RunCoroutineAsync(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (IsMainThread)
            return WaitToken<Coroutine?>.CreateHasResulted(StartOnHost(routine));
        var token = new WaitToken<Coroutine?>();
        RunAction(() => token.SetResult(StartOnHost(routine)));
        return token;
    }

    /// <summary>Disposes the handle once <paramref name="target"/> has been destroyed: at the end of that frame, or at the next scene load.</summary>
    public static void DisposeWhenObjectDestroyed(Disposable disposable, EngineObject? target)
    {
        ArgumentNullException.ThrowIfNull(disposable);
        lock (objectLock)
        {
            if (!dictDisposableWhenObjectDestroyed.TryAdd(disposable, target))
                throw new ArgumentException("The disposable is already bound to an object", nameof(disposable));
        }
    }

    public static void CancelDisposeWhenObjectDestroyed(Disposable disposable)
    {
        lock (objectLock) dictDisposableWhenObjectDestroyed.Remove(disposable);
    }

    /// <summary>
    /// Forgets every queued action and the host, and renews the streams, when a host ends. The host's
    /// objects are all gone by then, so every bound subscription ends: a class-wide stream would
    /// otherwise keep the finished game alive.
    /// </summary>
    internal static void ResetStatics()
    {
        lock (objectLock)
        {
            sweepScratch.AddRange(dictDisposableWhenObjectDestroyed.Keys);
            listActionExecuteInMainThread.Clear();
            actionsRunning.Clear();
            listDelayActionExecuteInMainThread.Clear();
            incomingDelayActions.Clear();
            walkingDelayedActions = false;
            dictDisposableWhenObjectDestroyed.Clear();
            mainThread = 0;
            instance = null;
            time = 0f;
            unscaledTime = 0f;
            onUpdate = new Subject();
            onApplicationPause = new Subject<bool>();
            onApplicationQuit = new Subject();
        }

        DisposeSwept();
    }

    /// <summary>How many handles the lifetime registry holds (tests).</summary>
    internal static int RegisteredCount
    {
        get
        {
            lock (objectLock) return dictDisposableWhenObjectDestroyed.Count;
        }
    }

    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.AfterSceneLoad)]
    static void AutoInitialize()
    {
        lock (objectLock)
        {
            if (instance)
                return;
            Debug.Log("Auto Initialize TavricRx");
            var host = new GameObject("TavricRx");
            instance = host.AddComponent<TavricRx>();
            DontDestroyOnLoad(host);
        }
    }

    protected override void Awake()
    {
        // One host drives the queues; a stray copy would run every pass twice.
        if (instance)
        {
            enabled = false;
            Destroy(this);
            return;
        }

        mainThread = Environment.CurrentManagedThreadId;
        CacheClocks();
        SceneManager.sceneLoaded += OnSceneLoaded;
        SceneManager.objectsDestroyed += SweepDestroyedTargets;
    }

    protected override void Start() => CacheClocks();

    protected override void Update()
    {
        CacheClocks();
        RunQueuedActions();
        RunDelayedActions();
        onUpdate.Emit();
    }

    protected override void OnApplicationPause(bool paused) => onApplicationPause.Emit(paused);

    protected override void OnApplicationQuit() => onApplicationQuit.Emit();

    // The game never destroys its host; a test host that shuts down does, and the next one must not
    // take its thread for the main thread.
    protected override void OnDestroy()
    {
        lock (objectLock)
        {
            if (instance != this)
                return;
            instance = null;
            mainThread = 0;
        }

        SceneManager.sceneLoaded -= OnSceneLoaded;
        SceneManager.objectsDestroyed -= SweepDestroyedTargets;
    }

    static void CacheClocks()
    {
        time = Time.time;
        unscaledTime = Time.unscaledTime;
    }

    static void RunQueuedActions()
    {
        List<Action?> batch;
        lock (objectLock)
        {
            if (listActionExecuteInMainThread.Count == 0)
                return;
            batch = listActionExecuteInMainThread;
            listActionExecuteInMainThread = actionsRunning;
            actionsRunning = batch;
        }

        try
        {
            foreach (var action in batch)
                Invoke(action);
        }
        finally
        {
            batch.Clear();
        }
    }

    static void RunDelayedActions()
    {
        lock (objectLock)
        {
            if (incomingDelayActions.Count > 0)
            {
                listDelayActionExecuteInMainThread.AddRange(incomingDelayActions);
                incomingDelayActions.Clear();
            }

            if (listDelayActionExecuteInMainThread.Count == 0)
                return;
            walkingDelayedActions = true;
        }

        try
        {
            var position = 0;
            while (TakeNextDue(ref position) is { } due)
                Invoke(due.action);
        }
        finally
        {
            lock (objectLock) walkingDelayedActions = false;
        }
    }

    // Walks the delayed queue from `position`: fixes the due time of new entries and removes and
    // returns the first one that is due. The action then runs outside the lock.
    static DelayAction? TakeNextDue(ref int position)
    {
        lock (objectLock)
        {
            var queue = listDelayActionExecuteInMainThread;
            while (position < queue.Count)
            {
                var entry = queue[position];
                if (!entry.initialized)
                {
                    entry.Initialize();
                    position++;
                    continue;
                }

                if (entry.IsTimeToExecute)
                {
                    queue.RemoveAt(position);
                    return entry;
                }

                position++;
            }

            return null;
        }
    }

    static void OnSceneLoaded(Scene scene, LoadSceneMode mode) => SweepDestroyedTargets();

    // The game scene loads once and each level only replaces its map, so a scene load alone would let
    // the bindings of every destroyed map pile up (and hold the maps): the end of a frame that destroyed
    // something sweeps as well.
    static void SweepDestroyedTargets()
    {
        lock (objectLock)
        {
            if (dictDisposableWhenObjectDestroyed.Count == 0)
                return;
            foreach (var (handle, target) in dictDisposableWhenObjectDestroyed)
            {
                if (EngineObject.IsNullOrDestroyed(target))
                    sweepScratch.Add(handle);
            }

            foreach (var handle in sweepScratch)
                dictDisposableWhenObjectDestroyed.Remove(handle);
        }

        DisposeSwept();
    }

    // Disposing unsubscribes, which takes the stream's lock: done with the dispatcher's lock released.
    static void DisposeSwept()
    {
        try
        {
            foreach (var handle in sweepScratch)
                Invoke(handle.Dispose);
        }
        finally
        {
            sweepScratch.Clear();
        }
    }

    static Coroutine? StartOnHost(IEnumerator routine) => instance?.StartCoroutine(routine);

    static WaitToken<T> CallNow<T>(Func<T> func)
    {
        try
        {
            return WaitToken<T>.CreateHasResulted(func());
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            return WaitToken<T>.CreateFaulted(e);
        }
    }

    static void CallInto<T>(Func<T> func, WaitToken<T> token)
    {
        T value;
        try
        {
            value = func();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            token.SetFault(e);
            return;
        }

        token.SetResult(value);
    }

    static void Invoke(Action? action)
    {
        if (action == null)
            return;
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
