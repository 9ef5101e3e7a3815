/*
 * Guards the per-frame UI path against garbage: 40 buttons with icon labels are built, warmed up,
 * then stepped and raycast 50 times while the thread's allocated bytes are compared.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.UI;

public class UiFrameAllocationTests
{
    [Fact]
    public void A_steady_ui_frame_allocates_nothing()
    {
        using var host = EngineHost.CreateHeadless();
        var canvas = UiKit.Canvas();
        for (var i = 0; i < 40; i++)
        {
            var button = UiKit.Button("b" + i, canvas, new Vector2(0f, 800f - 40f * i), new Vector2(300f, 36f));
            UiKit.Label("l", button, "<sprite=\"coin\" index=0> " + i, Vector2.Zero, new Vector2(280f, 30f), 24f).Layout();
            button.gameObject.AddComponent<CanvasGroup>();
        }

        var hits = new List<RaycastResult>();
        // These steps and the first raycast let caches and the hit list grow before the baseline
        // is read; without them, one-time allocations would fail the test.
        host.Step(3);
        EventSystem.current!.RaycastAll(new Vector2(270f, 480f), hits);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            host.Step();
            EventSystem.current!.RaycastAll(new Vector2(270f, 480f), hits);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the raycasts really found targets and the zero was not measured on empty
        // work.
        Assert.NotEmpty(hits);
    }
}
