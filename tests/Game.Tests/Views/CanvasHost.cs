using System.Numerics;
using Engine;
using Tavric.UI;
using Tavric.UI.SafeAreaSystem;

namespace Game.Tests.Views;

/// <summary>
/// A headless 540x960 host with no load-time hooks and 1/64 s frames, a screen canvas to build UI in, and the
/// canvas utilities' class-wide state reset before and after.
/// </summary>
internal sealed class CanvasHost : IDisposable
{
    public const float FrameDelta = 1f / 64f;

    CanvasHost(EngineHost host)
    {
        Host = host;
        Canvas = new GameObject("Canvas").AddComponent<Canvas>();
    }

    public EngineHost Host { get; }

    public Canvas Canvas { get; }

    public static CanvasHost Start(Rect? safeArea = null)
    {
        ResetStatics();
        return new CanvasHost(EngineHost.CreateHeadless(new HostOptions { HookFilter = _ => false, FrameDelta = FrameDelta, SafeArea = safeArea }));
    }

    /// <summary>A child of the canvas with a rectangle, anchored (0,0)-(1,1) unless told otherwise.</summary>
    public RectTransform Rect(string name, Vector2? anchorMin = null, Vector2? anchorMax = null)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        go.transform.SetParent(Canvas.transform, false);
        rt.anchorMin = anchorMin ?? Vector2.Zero;
        rt.anchorMax = anchorMax ?? Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        return rt;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose()
    {
        Host.Dispose();
        ResetStatics();
    }

    static void ResetStatics()
    {
        GUICamera.ResetForTests();
        SafeArea.ResetForTests();
    }
}
