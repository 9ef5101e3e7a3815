/*
 * Checks which UI elements a screen point hits and in what order. Each test builds canvases with
 * UiKit on a headless 1080 by 1920 host, then asks the current EventSystem for hits at or near the
 * middle of the screen. The order is decided first by overlay against world space, then by sorting
 * layer, then by sorting order, and inside one canvas by the hierarchy, with children above their
 * parents. Sorting layers are static, so the test that defines them also resets them.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.UI;

public class HitTestTests
{
    /// <summary>
    /// Half of 1080 by 1920, so anything UiKit places at position zero lies under this point.
    /// </summary>
    static readonly Vector2 Middle = new(540f, 960f);

    [Fact]
    public void Every_target_under_the_point_comes_top_most_first_across_orders_and_layers()
    {
        // Later names sort higher: Front is above Popup, and both are above the default layer.
        SortingLayer.Define("Popup", "Front");
        try
        {
            using var host = EngineHost.CreateHeadless(new HostOptions { Width = 1080, Height = 1920 });
            // The orders run against the layers on purpose. Front has -5 and base has 50, yet
            // front must come first and base last, which holds only if the layer is compared
            // before the order.
            var front = UiKit.Canvas("front", sortingOrder: -5, layer: "Front");
            var popupHigh = UiKit.Canvas("popup high", sortingOrder: 10, layer: "Popup");
            var popupLow = UiKit.Canvas("popup low", sortingOrder: 2, layer: "Popup");
            var base0 = UiKit.Canvas("base", sortingOrder: 50);
            var panel = UiKit.Image("panel", base0, Vector2.Zero, new Vector2(400f, 400f));
            var button = UiKit.Image("button", panel, Vector2.Zero, new Vector2(200f, 100f));
            UiKit.Image("low", popupLow, Vector2.Zero, new Vector2(400f, 400f));
            UiKit.Image("high", popupHigh, Vector2.Zero, new Vector2(400f, 400f));
            UiKit.Image("front", front, Vector2.Zero, new Vector2(400f, 400f));
            // Centred 400 units to the right and 50 wide, it covers x from 915 to 965 and so
            // misses the point at 540.
            UiKit.Image("elsewhere", front, new Vector2(400f, 0f), new Vector2(50f, 50f));
            var notTarget = UiKit.Image("decor", popupHigh, Vector2.Zero, new Vector2(400f, 400f));
            // Decor lies right under the point on a high canvas, so only this flag keeps it out of
            // the results.
            notTarget.raycastTarget = false;
            var results = new List<RaycastResult>();
            var events = EventSystem.current!;

            events.RaycastAll(Middle, results);

            Assert.Equal(["front", "high", "low", "button", "panel"], results.Select(r => r.gameObject.name));
            Assert.Equal("front", events.Raycast(Middle)?.gameObject.name);

            // Reordering an open canvas takes effect at once, without a frame.
            popupLow.sortingOrder = 11;
            events.RaycastAll(Middle, results);
            Assert.Equal(["front", "low", "high", "button", "panel"], results.Select(r => r.gameObject.name));

            // An inactive object and a disabled canvas must both drop out, again without a frame
            // in between.
            button.gameObject.SetActive(false);
            front.enabled = false;
            events.RaycastAll(Middle, results);
            Assert.Equal(["low", "high", "panel"], results.Select(r => r.gameObject.name));
            // The 400-unit squares start at x 340 and y 760, so nothing covers this corner.
            Assert.Null(events.Raycast(new Vector2(10f, 10f)));
            Assert.Equal(panel, results[^1].graphic);
        }
        finally
        {
            // Runs even when an assertion fails, so the two extra layers do not reach other tests.
            SortingLayer.Define();
        }
    }

    [Fact]
    public void Overlay_canvases_are_above_world_canvases_and_nested_canvases_sort_on_their_own()
    {
        using var host = EngineHost.CreateHeadless(new HostOptions { Width = 1080, Height = 1920 });
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.transform.position = new Vector3(0f, 0f, -10f);
        var world = new GameObject("world").AddComponent<Canvas>();
        world.renderMode = RenderMode.WorldSpace;
        world.rectTransform.sizeDelta = new Vector2(4f, 4f);
        // Far above the overlay's order of 0, to show that no order lifts a world canvas over an
        // overlay one.
        world.sortingOrder = 1000;
        world.gameObject.AddComponent<Image>();
        var overlay = UiKit.Canvas("overlay");
        var nestedHost = UiKit.Image("host", overlay, Vector2.Zero, new Vector2(300f, 300f));
        var nested = UiKit.Rect("nested", nestedHost, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 100f)).gameObject.AddComponent<Canvas>();
        // With this set, the nested canvas is sorted by its own order against the overlay's 0: -1
        // puts it below its parent image, 1 puts it above.
        nested.overrideSorting = true;
        nested.sortingOrder = -1;
        nested.gameObject.AddComponent<Image>();
        var results = new List<RaycastResult>();

        EventSystem.current!.RaycastAll(Middle, results);
        Assert.Equal(["host", "nested", "world"], results.Select(r => r.gameObject.name));

        nested.sortingOrder = 1;
        EventSystem.current!.RaycastAll(Middle, results);
        Assert.Equal(["nested", "host", "world"], results.Select(r => r.gameObject.name));
    }

    [Fact]
    public void A_mask_clips_touches_to_its_rectangle()
    {
        using var host = EngineHost.CreateHeadless(new HostOptions { Width = 1080, Height = 1920 });
        var canvas = UiKit.Canvas();
        var view = UiKit.Rect("view", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 200f));
        view.gameObject.AddComponent<RectMask2D>();
        // The mask covers 100 units above and below the centre and the row covers 50 to 150 above
        // it. A touch at 75 is inside both, while one at 125 is on the row but outside the mask.
        UiKit.Image("row", view, new Vector2(0f, 100f), new Vector2(200f, 100f));

        Assert.Equal("row", EventSystem.current!.Raycast(Middle + new Vector2(0f, 75f))?.gameObject.name);
        Assert.Null(EventSystem.current!.Raycast(Middle + new Vector2(0f, 125f)));
    }
}
