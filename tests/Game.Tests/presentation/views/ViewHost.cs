using System.Numerics;
using Engine;
using Game.Tests.Core;
using Tavric.ViewAnimSystem;

namespace Game.Tests.Views;

/// <summary>
/// A dispatcher host (<see cref="RxHost"/>; the view registry starts clean like every game static), plus
/// builders for test views. Frames are 1/64 s, so the default half-second transition takes exactly 32 frames.
/// </summary>
internal sealed class ViewHost : IDisposable
{
    public const int HalfSecond = 32;

    readonly RxHost rx;

    ViewHost(RxHost rx) => this.rx = rx;

    public EngineHost Host => rx.Host;

    public static ViewHost Boot() => new(RxHost.Boot());

    public void Step(int frames = 1) => rx.Step(frames);

    public void LoadOtherScene() => rx.LoadOtherScene();

    public void Dispose() => rx.Dispose();

    /// <summary>A fade-and-scale popup: a canvas with a canvas group and a "Content" child.</summary>
    public static ViewAnimTween FadeAndScaleView(string name = "Popup", Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null)
            go.transform.SetParent(parent, false);
        go.AddComponent<Canvas>();
        go.AddComponent<CanvasGroup>();
        var content = new GameObject("Content");
        content.AddComponent<RectTransform>();
        content.transform.SetParent(go.transform, false);
        var view = go.AddComponent<ViewAnimTween>();
        view.provider = go.AddComponent<FadeAndScaleProvider>();
        return view;
    }

    public static ViewAnimInstant InstantView(string name = "Instant") => new GameObject(name).AddComponent<ViewAnimInstant>();

    /// <summary>A view with a canvas that takes part in view sorting in <paramref name="layerId"/>.</summary>
    public static ViewAnimInstant SortedView(string name, int layerId, RenderMode mode = RenderMode.ScreenSpaceOverlay)
    {
        var go = new GameObject(name);
        go.AddComponent<Canvas>().renderMode = mode;
        var view = go.AddComponent<ViewAnimInstant>();
        view.sortingConfig.useViewSorting = true;
        view.sortingConfig.viewSortingLayerId = layerId;
        return view;
    }

    public static Vector3 ScaleOf(ViewAnim view) => view.transform.Find("Content")!.localScale;

    public static float AlphaOf(ViewAnim view) => view.GetComponent<CanvasGroup>()!.alpha;
}

/// <summary>Records a view's events as "kind:status" entries, through the bindable events.</summary>
internal sealed class EventLog
{
    public readonly List<string> entries = new();
    public readonly List<ViewEventData> data = new();

    public EventLog(ViewAnim view)
    {
        Listen(view.ViewEvent.OnOpen, "open");
        Listen(view.ViewEvent.OnOpened, "opened");
        Listen(view.ViewEvent.OnClose, "close");
        Listen(view.ViewEvent.OnClosed, "closed");
    }

    void Listen(ViewBindableEvent e, string kind) => e.AddListener(d =>
    {
        entries.Add(kind + ":" + d.viewAnim.GetViewStatus());
        data.Add(d);
    });

    public string Text => string.Join(" ", entries);
}
