using System.Numerics;
using Engine;

namespace Game.Tests.Views;

/// <summary>
/// A game test host at 540x960 with no load-time hooks and 1/64 s frames, and a screen canvas to build UI in.
/// </summary>
internal sealed class CanvasHost : IDisposable
{
    public const float FrameDelta = 1f / 64f;

    readonly GameTestHost test;

    CanvasHost(GameTestHost test)
    {
        this.test = test;
        Canvas = new GameObject("Canvas").AddComponent<Canvas>();
    }

    public EngineHost Host => test.Host;

    public Canvas Canvas { get; }

    public static CanvasHost Start(Rect? safeArea = null) =>
        new(GameTestHost.Start("Canvas Test Scene", hooks: [], frameDelta: FrameDelta, safeArea: safeArea));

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

    public void Dispose() => test.Dispose();
}
