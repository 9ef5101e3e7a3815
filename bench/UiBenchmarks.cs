using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>
/// One UI frame with 200 widgets (panels, buttons with labels, icons, a slider, toggles): layout, a hit
/// test, and in the window variant drawing too. Nothing changes between frames, so a frame should
/// allocate nothing. The window variant (frame cap lifted) needs a display (run under xvfb-run); its
/// ratio to the headless baseline is the cost of drawing.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class UiBenchmarks
{
    static readonly HostOptions Options = new() { Width = 540, Height = 960, HiddenWindow = true };

    readonly List<RaycastResult> hits = new();
    EngineHost? host;

    [GlobalSetup(Target = nameof(Headless))]
    public void SetupHeadless() => Setup(EngineHost.CreateHeadless(Options));

    [GlobalSetup(Target = nameof(Window))]
    public void SetupWindow()
    {
        Setup(EngineHost.CreateWindow(Options));
        Application.targetFrameRate = 100_000;
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark(Baseline = true)]
    public int Headless() => Frame();

    [Benchmark]
    public int Window() => Frame();

    void Setup(EngineHost made)
    {
        host = made;
        UiBenchScene.Build(200);
        host.Step(5);
    }

    int Frame()
    {
        host!.Step();
        EventSystem.current!.RaycastAll(new Vector2(270f, 480f), hits);
        return hits.Count;
    }
}

/// <summary>A screen of rows, each a panel with a button, a label, an icon and a coin count.</summary>
internal static class UiBenchScene
{
    public static void Build(int widgets)
    {
        var canvasObject = new GameObject("canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();
        var made = 0;
        for (var row = 0; made < widgets; row++)
        {
            var panel = Element<Image>(canvas.transform, new Vector2(0f, 860f - row * 150f), new Vector2(1000f, 140f));
            panel.sprite = SpriteLibrary.panel;
            var button = Element<Image>(panel.transform, new Vector2(330f, 0f), new Vector2(260f, 110f));
            button.sprite = SpriteLibrary.button;
            button.gameObject.AddComponent<Button>();
            var label = Element<Text>(button.transform, Vector2.Zero, new Vector2(240f, 90f));
            label.text = "Play " + row;
            var icon = Element<Image>(panel.transform, new Vector2(-420f, 0f), new Vector2(100f, 100f));
            icon.sprite = SpriteLibrary.coin;
            var count = Element<Text>(panel.transform, new Vector2(-100f, 0f), new Vector2(400f, 100f));
            count.text = "<sprite=\"coin\" index=0> <color=#F5A400>12.5K</color>";
            made += 5;
        }
    }

    static T Element<T>(Transform parent, Vector2 position, Vector2 size)
        where T : Graphic
    {
        var go = new GameObject(typeof(T).Name);
        var rt = go.AddComponent<RectTransform>();
        go.transform.SetParent(parent, false);
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return go.AddComponent<T>();
    }
}
