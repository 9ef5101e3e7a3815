/*
 * Checks how ScreenEdgeCover components shrink Screen.safeArea as their objects are added, shown,
 * hidden and destroyed. The canvas is laid out at half scale on this 540 by 960 host, so canvas
 * sizes halve into screen pixels.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.UI;

public sealed class ScreenEdgeCoverTests
{
    [Fact]
    public void The_safe_area_leaves_out_active_covers_docked_at_the_bottom_and_top_edges()
    {
        using var host = EngineHost.CreateHeadless(new HostOptions { Width = 540, Height = 960, SafeArea = new Rect(0f, 20f, 540f, 900f) });
        var canvas = UiKit.Canvas();
        var banner = UiKit.Rect("Banner", canvas, new Vector2(0.5f, 0f), new Vector2(0f, 85f), new Vector2(1080f, 170f));
        var bar = UiKit.Rect("Top Bar", canvas, new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(720f, 100f));
        bar.gameObject.SetActive(false);
        host.Step();
        Assert.Equal(new Rect(0f, 20f, 540f, 900f), Screen.safeArea);

        banner.gameObject.AddComponent<ScreenEdgeCover>();
        bar.gameObject.AddComponent<ScreenEdgeCover>();
        // The banner's 170 units cover the bottom 85 pixels, past the safe area's own start at 20.
        // Its top stays at 920, leaving 920 - 85 = 835; the inactive bar takes nothing.
        Assert.Equal(new Rect(0f, 85f, 540f, 835f), Screen.safeArea);

        bar.gameObject.SetActive(true);
        // The bar covers the top 50 pixels, so the top falls to 910 and 825 remain.
        Assert.Equal(new Rect(0f, 85f, 540f, 825f), Screen.safeArea);

        banner.gameObject.SetActive(false);
        Assert.Equal(new Rect(0f, 20f, 540f, 890f), Screen.safeArea);

        EngineObject.Destroy(bar.gameObject);
        // Destruction takes effect with the frame, so the step must come before the check.
        host.Step();
        Assert.Equal(new Rect(0f, 20f, 540f, 900f), Screen.safeArea);
    }
}
