/*
 * Draws crowds of capsules over a green ground in real windows and checks how many draw calls they
 * cost and whether batching changes the picture. Scene builds the world, and Shot opens a window,
 * captures it to a temp file and counts the figures in view. The first test compares three such
 * shots, and the second swaps the bodies for an empty mesh. The batching switch and the draw call
 * counter are static, so a counter must be read before the next shot and the switch put back at
 * the end.
 */
using System.Numerics;
using Engine;
using TestSupport;

namespace Engine.Tests.Rendering;

public sealed class InstancingTests : IDisposable
{
    readonly List<string> files = new();
    /// <summary>
    /// Both counts belong to the latest Shot, since CountFigures starts again from zero each time.
    /// </summary>
    int onScreen;
    int nearScreen;

    public void Dispose()
    {
        // The switch is static and the last shot turns it off, so without this line later tests
        // would draw unbatched.
        RaylibBackend.Instancing = true;
        foreach (var f in files)
            File.Delete(f);
    }

    static void Scene(int figures)
    {
        var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 12, -14);
        cam.transform.rotation = Rotation.Euler(38, 0, 0);
        new GameObject("sun").AddComponent<Light>().transform.rotation = Rotation.Euler(50, -30, 0);
        var ground = GameObject.CreatePrimitive(PrimitiveType.Plane, Color.FromHex("#8BD36B"));
        ground.transform.localScale = new Vector3(3, 1, 3);
        var body = Primitives.Capsule(0.3f, 1.2f, 12, 4);
        for (var i = 0; i < figures; i++)
        {
            var go = new GameObject("figure " + i);
            // Rows of twenty, 1.2 apart in depth: figure 45 stands in column 5 of row 2, at x -4.5
            // and z -1.6. The row comes from integer division, so i / 20 must be evaluated before
            // the multiplication.
            go.transform.position = new Vector3(i % 20 - 9.5f, 0.6f, i / 20 * 1.2f - 4f);
            go.transform.rotation = Rotation.Euler(0, i * 17f, 20f);
            go.transform.localScale = new Vector3(1f, 0.8f + i % 3 * 0.2f, 1f);
            go.AddComponent<MeshRenderer>().mesh = body;
            go.GetComponent<MeshRenderer>()!.color = i % 2 == 0 ? Color.FromHex("#3D7BFF") : Color.FromHex("#FF8A3D");
        }
    }

    string Shot(int figures, bool instancing)
    {
        var file = Path.Combine(Path.GetTempPath(), $"instancing-{Environment.ProcessId}-{figures}-{instancing}.png");
        // Noted before the capture, so that Dispose removes the picture even when an assertion
        // fails; File.Delete accepts a file that was never written.
        files.Add(file);
        RaylibBackend.Instancing = instancing;
        using var host = EngineHost.CreateWindow(new HostOptions { HiddenWindow = false });
        Scene(figures);
        host.Step(2);
        Assert.True(host.CaptureScreenshot(file));
        // Must run before the host is disposed on return, because it looks up the live camera and
        // figures.
        CountFigures();
        return file;
    }

    /// <summary>Figures whose centre shows in the window, and those within a body's width of its edges.</summary>
    void CountFigures()
    {
        onScreen = nearScreen = 0;
        var camera = Camera.main!;
        // Stops at the first missing name, so the figures must be numbered from 0 without gaps.
        for (var i = 0; GameObject.Find("figure " + i) is { } figure; i++)
        {
            var p = camera.WorldToScreenPoint(figure.transform.position);
            // A point behind the camera can still project to coordinates inside the window, so
            // depth is checked first.
            if (p.Z <= 0)
                continue;
            if (p.X >= 0 && p.X <= Screen.width && p.Y >= 0 && p.Y <= Screen.height)
                onScreen++;
            if (p.X >= -60 && p.X <= Screen.width + 60 && p.Y >= -90 && p.Y <= Screen.height + 90)
                nearScreen++;
        }
    }

    /// <summary>Share of pixels where the green ground shows; the ground's mesh is shared by every window of the process.</summary>
    static float GroundShare(Png.Image image)
    {
        var green = 0;
        for (var y = 0; y < image.Height; y += 4)
        {
            for (var x = 0; x < image.Width; x += 4)
            {
                var (r, g, b) = image.At(x, y);
                // The ground's #8BD36B (139, 211, 107) passes both conditions; the blue bodies
                // fail on blue and the orange ones on red.
                if (g > b + 30 && g > r)
                    green++;
            }
        }

        return green / (image.Width / 4f * (image.Height / 4f));
    }

    [WindowFact]
    public void A_crowd_costs_the_same_draw_calls_as_a_few_and_looks_the_same_as_one_call_per_body()
    {
        VirtualDisplay.Ensure();
        Shot(10, true);
        var fewCalls = RaylibBackend.DrawCalls;
        var batched = Png.Read(Shot(200, true));
        var crowdCalls = RaylibBackend.DrawCalls;
        var naive = Png.Read(Shot(200, false));
        var naiveCalls = RaylibBackend.DrawCalls;

        // Ten and two hundred figures use the same mesh and the same two colours, so batching by
        // those must give equal counts.
        Assert.Equal(fewCalls, crowdCalls);
        // One call per body in view and one for the ground; bodies wholly outside the view are skipped.
        Assert.InRange(naiveCalls, 1 + onScreen, 1 + nearScreen);
        Assert.True(onScreen < 200, "the scene no longer has bodies outside the view");
        // Two blank pictures would also match each other, so the shot must first prove that it
        // shows something.
        Assert.True(batched.DistinctColours() > 20);
        Assert.True(GroundShare(batched) > 0.3f, "the ground is missing in a later window");
        var differing = 0;
        for (var y = 0; y < batched.Height; y += 3)
        {
            for (var x = 0; x < batched.Width; x += 3)
            {
                var (r1, g1, b1) = batched.At(x, y);
                var (r2, g2, b2) = naive.At(x, y);
                // The three channel differences are summed, so slight rounding between the two
                // drawing paths is tolerated.
                if (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) > 24)
                    differing++;
            }
        }

        // Every third pixel both ways gives about a ninth of the picture, and under one percent of
        // those may differ: fewer than 576 samples at 540x960.
        Assert.True(differing < batched.Width * batched.Height / 9 / 100, $"{differing} sampled pixels differ");
    }

    [WindowFact]
    public void A_level_of_detail_without_triangles_costs_no_draw_call()
    {
        VirtualDisplay.Ensure();
        using var host = EngineHost.CreateWindow(new HostOptions { HiddenWindow = false });
        Scene(10);
        host.Step(2);

        // The ground, then the bodies in their two colours.
        Assert.Equal(3, RaylibBackend.DrawCalls);
        for (var i = 0; GameObject.Find("figure " + i) is { } figure; i++)
        {
            var r = figure.GetComponent<MeshRenderer>()!;
            r.lodMeshes = [new Mesh()];
            // Level 1 selects the first entry of lodMeshes, here a mesh without triangles, so only
            // the ground is left to draw.
            r.lodLevel = 1;
        }

        host.Step(2);
        Assert.Equal(1, RaylibBackend.DrawCalls);
    }
}
