using System.Numerics;
using Engine;
using Game.Tests.Platform;

namespace Game.Tests;

/// <summary>
/// What every fixture host stands on: a fresh data folder (unless the test brings its own), a scene the
/// fixture builds, a game host (headless, or a window under Xvfb for pictures) booted into it with only the
/// chosen classes' load-time hooks, and stepping. Ending it ends the host, which forgets every game static,
/// and then removes the folder.
/// </summary>
internal sealed class GameTestHost : IDisposable
{
    /// <summary>The hooks most scenes need: the dispatcher's and the save system's.</summary>
    public static readonly Type[] DispatcherAndSave = [typeof(TavricRx), typeof(Tavric.SaveGameSystem.SaveGame)];

    readonly string sceneName;
    readonly Action build;
    readonly HostOptions options;
    readonly bool window;

    GameTestHost(string sceneName, Action build, HostOptions options, bool window, TempDataFolder? folder)
    {
        this.sceneName = sceneName;
        this.build = build;
        this.options = options;
        this.window = window;
        Folder = folder;
        Host = Boot();
    }

    public EngineHost Host { get; private set; }

    /// <summary>The host's own data folder; null when the test brought its own.</summary>
    public TempDataFolder? Folder { get; }

    /// <summary>
    /// Boots <paramref name="sceneName"/> (built by <paramref name="build"/>) running the load-time hooks of
    /// <paramref name="hooks"/> only (every hook, as the game does, when null). <paramref name="prepareFolder"/> writes into the fresh folder
    /// before the host starts (stand-in settings, remote values); with <paramref name="ownFolder"/> false the host
    /// works in whatever data folder the test has set up.
    /// </summary>
    public static GameTestHost Start(
        string sceneName,
        Action? build = null,
        Type[]? hooks = null,
        float frameDelta = 1f / 60f,
        int width = 540,
        int height = 960,
        Rect? safeArea = null,
        bool window = false,
        bool ownFolder = true,
        Action<TempDataFolder>? prepareFolder = null)
    {
        var options = GameHost.Options with
        {
            HookFilter = hooks == null ? null : m => Array.IndexOf(hooks, m.DeclaringType) >= 0,
            FrameDelta = frameDelta,
            Width = width,
            Height = height,
            SafeArea = safeArea,
        };
        var folder = ownFolder ? new TempDataFolder() : null;
        if (folder != null)
            prepareFolder?.Invoke(folder);
        return new GameTestHost(sceneName, build ?? (() => { }), options, window, folder);
    }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>A short press and release of the mouse at a screen point (pixels, bottom-left origin).</summary>
    public void Tap(Vector2 screenPoint)
    {
        Host.Input.SetMousePosition(screenPoint);
        Host.Input.PressMouse();
        Host.Step();
        Host.Input.ReleaseMouse();
        Host.Step();
    }

    /// <summary>Ends the host and boots a new one on the same folder, as a relaunch of the game does.</summary>
    public void Restart()
    {
        Host.Dispose();
        Host = Boot();
    }

    public void Dispose()
    {
        Host.Dispose();
        Folder?.Dispose();
    }

    EngineHost Boot()
    {
        SceneManager.RegisterScene(sceneName, build);
        var host = window ? EngineHost.CreateWindow(options) : EngineHost.CreateHeadless(options);
        host.Boot(sceneName);
        return host;
    }
}
