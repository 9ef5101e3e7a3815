using System.Numerics;
using Engine;
using Game.Tests.Core;
using Tavric.WindowSystem;

namespace Game.Tests.Windows;

/// <summary>
/// A headless host with the dispatcher and a clean window registry, plus builders for test windows.
/// Frames are 1/64 s; test windows take half a second (32 frames) unless a test says otherwise.
/// </summary>
internal sealed class WindowHost : IDisposable
{
    public const int HalfSecond = 32;

    readonly RxHost rx;

    WindowHost(RxHost rx) => this.rx = rx;

    public EngineHost Host => rx.Host;

    public static WindowHost Boot() => new(RxHost.Boot());

    public void Step(int frames = 1) => rx.Step(frames);

    public void LoadOtherScene() => rx.LoadOtherScene();

    public void Dispose() => rx.Dispose();

    /// <summary>A window with a canvas group and a "Content" child, animated by <typeparamref name="TAnim"/> (none when null), half a second each way.</summary>
    public static Window Make<TAnim>(string name = "Window")
        where TAnim : WindowAnim
    {
        var window = Bare(name);
        var anim = window.gameObject.AddComponent<TAnim>();
        if (anim is WindowAnimTween tween)
            tween.canvasGroup = window.GetComponent<CanvasGroup>();
        window.WindowAnim = anim;
        return window;
    }

    /// <summary>A window without an animation component.</summary>
    public static Window Bare(string name = "Window")
    {
        var go = new GameObject(name);
        go.AddComponent<CanvasGroup>();
        var content = new GameObject("Content");
        content.AddComponent<RectTransform>();
        content.transform.SetParent(go.transform, false);
        var window = go.AddComponent<Window>();

        // Created already, so a first action "at creation" is never issued: the test drives the window.
        window.FirstAction = new FirstAction { when = FirstAction.WhenType.AtCreation };
        window.OpenDuration = 0.5f;
        window.CloseDuration = 0.5f;
        return window;
    }

    /// <summary>A window with a canvas that takes part in window sorting in <paramref name="layerId"/>.</summary>
    public static Window Sorted(string name, int layerId, RenderMode mode = RenderMode.ScreenSpaceOverlay)
    {
        var window = Bare(name);
        window.gameObject.AddComponent<Canvas>().renderMode = mode;
        window.sortingConfig.useWindowSorting = true;
        window.sortingConfig.windowSortingLayerId = layerId;
        return window;
    }

    public static float ScaleOf(Window window) => window.transform.Find("Content")!.localScale.X;

    public static float AlphaOf(Window window) => window.GetComponent<CanvasGroup>()!.alpha;

    public static Vector3 Uniform(float s) => new(s);
}

/// <summary>Records a window's events as "kind:state&lt;previous" entries, through the bindable events.</summary>
internal sealed class WindowLog
{
    public readonly List<string> entries = new();
    public readonly List<WindowEventData> data = new();

    public WindowLog(Window window)
    {
        Listen(window, window.WindowEvents.OnOpen, "open");
        Listen(window, window.WindowEvents.OnOpened, "opened");
        Listen(window, window.WindowEvents.OnClose, "close");
        Listen(window, window.WindowEvents.OnClosed, "closed");
    }

    void Listen(Window window, WindowBindableEvent e, string kind) => e.AddListener(d =>
    {
        entries.Add(kind + ":" + window.WindowState + "<" + window.PreWindowState);
        data.Add(d);
    });

    public string Text => string.Join(" ", entries);
}
