using System.Reflection;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>How a host starts; a game fills in its own identity, title and sounds (copy with <c>with</c>).</summary>
public sealed record HostOptions
{
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    /// <summary>The window's title.</summary>
    public string Title { get; set; } = "Game";

    /// <summary>The game's name, identifier and folders; read by <see cref="Application"/> and <see cref="Resources"/>.</summary>
    public AppIdentity Identity { get; set; } = AppIdentity.Neutral;

    /// <summary>Builds the sound databases the <see cref="SoundPlayer"/> starts with; null starts with none.</summary>
    public Func<IEnumerable<SoundDatabase>>? Sounds { get; set; }

    /// <summary>The display refresh rate the headless host reports (the window asks the monitor).</summary>
    public int RefreshRate { get; set; } = 60;

    /// <summary>Seconds per frame on the headless host's virtual clock.</summary>
    public float FrameDelta { get; set; } = 1f / 60f;

    public RuntimePlatform Platform { get; set; } = RuntimePlatform.LinuxPlayer;

    /// <summary>Safe area to report; null means the whole screen.</summary>
    public Rect? SafeArea { get; set; }

    /// <summary>Chooses which load-time hooks run at boot; null runs them all.</summary>
    public Func<MethodInfo, bool>? HookFilter { get; set; }

    /// <summary>Opens the window hidden (benchmarks); the window host only.</summary>
    public bool HiddenWindow { get; set; }

    /// <summary>
    /// Runs once when the host ends, after its world has shut down and the engine has reset its own
    /// state: where a game forgets its class-wide state, so the next host starts like a fresh launch.
    /// </summary>
    public Action? Ended { get; set; }
}

/// <summary>
/// Runs the frame: input, fixed steps, Update, routines, LateUpdate, render, end of frame, destroys.
/// Two back ends share it: a Raylib window with a real clock, and a headless one whose virtual clock
/// the caller steps (every test uses it). One host runs at a time; it owns its thread as the main thread.
/// </summary>
public sealed class EngineHost : IDisposable
{
    readonly IHostBackend backend;
    readonly MainThreadContext syncContext;
    volatile bool quitRequested;
    int quitSignals;
    bool quitSent;
    bool disposed;
    int targetFrameRate = -1;

    EngineHost(HostOptions options, IHostBackend backend)
    {
        if (Current != null)
            throw new InvalidOperationException("An engine host is already running; dispose it first");
        Options = options;
        this.backend = backend;
        MainThreadId = Environment.CurrentManagedThreadId;
        syncContext = new MainThreadContext(MainThreadId);
        Current = this;
        Application.Adopt(options.Identity);
        World = new World(this);

        // Read at start, so a missing UI font is reported before any screen draws with the fallback.
        _ = Font.Default;
    }

    /// <summary>The running host, or null.</summary>
    public static EngineHost? Current { get; private set; }

    public HostOptions Options { get; }

    public InputState Input { get; } = new();

    /// <summary>The managed id of the thread that made the host: the main thread.</summary>
    public int MainThreadId { get; }

    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    public bool IsWindowed => backend.IsWindowed;

    public bool IsFocused { get; private set; } = true;

    public bool IsPaused { get; private set; }

    /// <summary>True once the window was closed or <see cref="Application.Quit"/> was called.</summary>
    public bool QuitRequested => quitRequested;

    public SynchronizationContext SyncContext => syncContext;

    internal World World { get; }

    internal Clock Clock => World.Clock;

    internal IHostBackend Backend => backend;

    internal int TargetFrameRate
    {
        get => targetFrameRate;
        set
        {
            targetFrameRate = value;
            backend.SetTargetFrameRate(value);
        }
    }

    /// <summary>Starts a host with no window and a virtual clock.</summary>
    public static EngineHost CreateHeadless(HostOptions? options = null)
    {
        options ??= new HostOptions();
        return new EngineHost(options, new HeadlessBackend(options));
    }

    /// <summary>Opens the game window.</summary>
    public static EngineHost CreateWindow(HostOptions? options = null)
    {
        options ??= new HostOptions();
        return new EngineHost(options, new RaylibBackend(options));
    }

    internal static EngineHost Require() => Current ?? throw new InvalidOperationException("No engine host is running");

    /// <summary>The host's instance of an engine service, made on first use.</summary>
    public T GetSystem<T>()
        where T : EngineSystem, new() => World.Systems.Get<T>();

    /// <summary>The host's instance of a service if one was made.</summary>
    public T? FindSystem<T>()
        where T : EngineSystem => World.Systems.Find<T>();

    /// <summary>Runs the before-load hooks, loads the first scene, then the after-load hooks.</summary>
    public void Boot(string sceneName)
    {
        WithContext(() =>
        {
            RunHooks(RuntimeInitializeLoadType.BeforeSceneLoad);
            World.Scenes.Load(sceneName, LoadSceneMode.Single);
            RunHooks(RuntimeInitializeLoadType.AfterSceneLoad);
        });
    }

    /// <summary>Steps the headless clock by whole frames.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames && !disposed; i++)
            Frame(backend.NextDelta());
    }

    /// <summary>Steps frames until at least <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void AdvanceSeconds(float seconds)
    {
        var end = Clock.UnscaledTime + seconds - 1e-5f;
        while (Clock.UnscaledTime < end && !disposed)
            Frame(backend.NextDelta());
    }

    /// <summary>Steps frames until the condition holds; false when it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            Step();
        }

        return condition();
    }

    /// <summary>
    /// The window loop: frames until the window closes, then pause(true) and quit. Ctrl+C (SIGINT) and
    /// SIGTERM close it the same way, so the quit listeners still save; a second signal ends the process at once.
    /// </summary>
    public void Run()
    {
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnQuitSignal);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnQuitSignal);
        while (!disposed && !quitRequested && !backend.ShouldClose)
            Frame(backend.NextDelta());
        SendQuit();
    }

    // Runs on the runtime's signal thread: the loop sees the flag at its next frame. Left uncancelled,
    // the signal takes its default course and the process ends.
    void OnQuitSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref quitSignals) > 1)
            return;
        context.Cancel = true;
        quitRequested = true;
    }

    /// <summary>Resizes the headless screen (UI tests over window sizes).</summary>
    public void Resize(int width, int height) => backend.Resize(width, height);

    /// <summary>Sends the application pause notice: true on going to the background, false on coming back.</summary>
    public void SendPause(bool paused)
    {
        if (IsPaused == paused)
            return;
        IsPaused = paused;
        WithContext(() => World.Lifecycle.Broadcast(Callbacks.Pause, paused));
    }

    public void SendFocus(bool focused)
    {
        if (IsFocused == focused)
            return;
        IsFocused = focused;
        WithContext(() => Application.RaiseFocusChanged(focused));
    }

    /// <summary>Closing: pause(true), then the quit notice. Sent once.</summary>
    public void SendQuit()
    {
        if (quitSent)
            return;
        quitSent = true;
        quitRequested = true;
        SendPause(true);
        WithContext(() =>
        {
            World.Lifecycle.Broadcast(Callbacks.Quit, false);
            Application.RaiseQuitting();
        });
    }

    internal void RequestQuit() => quitRequested = true;

    /// <summary>Writes the next rendered frame to a PNG file; false on the headless host.</summary>
    public bool CaptureScreenshot(string path) => backend.CaptureScreenshot(path, World, this);

    void Frame(float unscaledDelta)
    {
        // No delegate here: the frame must not allocate.
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(syncContext);
        var world = World;
        try
        {
            world.InFrame = true;
            Clock.BeginFrame(unscaledDelta);
            backend.Poll(Input, this);
            Input.BeginFrame();
            world.Lifecycle.RunPendingStarts();
            RunFixedSteps();
            world.Lifecycle.RunPendingStarts();
            world.Lifecycle.RunUpdate();
            world.Systems.Update();
            world.Coroutines.RunPhase(WaitKind.NextFrame);
            syncContext.Pump();
            world.Lifecycle.RunLateUpdate();
            world.Systems.LateUpdate();
            backend.Render(world, this);
            world.Coroutines.RunPhase(WaitKind.EndOfFrame);
            world.Systems.EndOfFrame();
            world.FlushDestroys();
            world.InFrame = false;
            world.Scenes.EndOfFrame();
        }
        finally
        {
            world.InFrame = false;
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    void RunFixedSteps()
    {
        var clock = Clock;
        var steps = 0;
        while (clock.FixedTime + clock.FixedDeltaTime <= clock.Time + 1e-6f && steps < 20)
        {
            clock.FixedTime += clock.FixedDeltaTime;
            clock.InFixedStep = true;
            try
            {
                World.Lifecycle.RunFixedUpdate();
                World.Systems.FixedStep();
                World.Coroutines.RunPhase(WaitKind.FixedUpdate);
            }
            finally
            {
                clock.InFixedStep = false;
            }

            steps++;
        }

        // After a long stall, drop the steps we could not run rather than spiral.
        if (steps == 20)
            clock.FixedTime = clock.Time;
    }

    void RunHooks(RuntimeInitializeLoadType type)
    {
        foreach (var hook in LoadHooks.Find(type, Options.HookFilter))
        {
            try
            {
                hook.Invoke(null, null);
            }
            catch (TargetInvocationException e)
            {
                Debug.LogException(e.InnerException ?? e);
            }
        }
    }

    void WithContext(Action action)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(syncContext);
        try
        {
            action();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>Destroys every object, disposes the services, closes the window and forgets the class-wide state (<see cref="HostOptions.Ended"/>).</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        try
        {
            WithContext(World.Shutdown);
        }
        finally
        {
            backend.Dispose();
            Current = null;
            SceneManager.ResetEvents();
            Application.ResetStatics();
            RenderSettings.Reset();
            RunEnded();
        }
    }

    void RunEnded()
    {
        try
        {
            Options.Ended?.Invoke();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }
}
