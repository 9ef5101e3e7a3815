/*
 * Checks where UI rectangles end up on screen: canvas scaling for different window sizes, anchors
 * and stretching, the link between transform and anchored position, cloning under a new parent,
 * and component searches in a subtree. The layout tests create a headless host and a canvas, place
 * rectangles in canvas units, and compare the results in pixels or units, after a step where the
 * layout has to be brought up to date.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.UI;

public class CanvasLayoutTests
{
    // A 1080x1920 reference; with the default match (width) the scale is width / 1080.
    [Theory]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(720, 1280, 0f, 0.6667f)]
    [InlineData(1080, 1080, 1f, 0.5625f)]
    [InlineData(1080, 1080, 0.5f, 0.75f)]
    [InlineData(600, 1920, 0.5f, 0.7454f)]
    public void Scale_follows_the_window_and_the_match(int width, int height, float match, float expected)
    {
        using var host = EngineHost.CreateHeadless(new HostOptions { Width = 540, Height = 960 });
        var canvas = UiKit.Canvas();
        // Match blends the width and height ratios as a geometric mean. For 1080x1080 the ratios
        // are 1 and 0.5625: match 1 takes 0.5625, and 0.5 takes the square root of their product,
        // 0.75.
        canvas.GetComponent<CanvasScaler>()!.matchWidthOrHeight = match;
        // The new size reaches the canvas scale with the following step.
        host.Resize(width, height);
        host.Step();

        Assert.Equal(expected, canvas.scaleFactor, 3);
        var size = canvas.rectTransform.rect.size;
        // Compared to whole units because the expected scale is itself rounded: 720 / 0.6667 is
        // 1079.95, not 1080.
        Assert.Equal(width / expected, size.X, 0);
        Assert.Equal(height / expected, size.Y, 0);
    }

    // A top-right badge 40 units in from the corner, and a bar stretched along the bottom with 20-unit margins.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(720, 1600)]
    [InlineData(900, 1200)]
    public void Anchored_elements_keep_their_place_on_every_window(int width, int height)
    {
        using var host = EngineHost.CreateHeadless(new HostOptions { Width = 540, Height = 960 });
        var canvas = UiKit.Canvas();
        var badge = UiKit.Rect("badge", canvas, Vector2.One, new Vector2(-40f, -40f), new Vector2(80f, 80f));
        // With the pivot in its top-right corner, the badge's offset of -40 measures the gap from
        // that corner to the canvas corner.
        badge.pivot = Vector2.One;
        var bar = UiKit.Rect("bar", canvas, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        bar.anchorMax = new Vector2(1f, 0f);
        bar.pivot = new Vector2(0.5f, 0f);
        // Across stretched anchors sizeDelta is added to the parent's width, so -40 leaves 20
        // units free on both sides. Vertically the anchors coincide, so 120 is the plain height.
        bar.sizeDelta = new Vector2(-40f, 120f);
        bar.anchoredPosition = new Vector2(0f, 20f);
        host.Resize(width, height);
        host.Step();

        // The match is left at width, so this is the canvas scale. At 540 pixels it is 0.5, and
        // the badge's right edge is at 540 - 20 = 520.
        var s = width / 1080f;
        // Corners run from bottom left over top left and top right to bottom right, so c[0] and
        // c[2] span the rectangle.
        Span<Vector3> c = stackalloc Vector3[4];
        badge.GetWorldCorners(c);
        Assert.Equal(width - 40f * s, c[2].X, 1);
        Assert.Equal(height - 40f * s, c[2].Y, 1);
        Assert.Equal(80f * s, c[2].X - c[0].X, 1);

        bar.GetWorldCorners(c);
        Assert.Equal(20f * s, c[0].X, 1);
        Assert.Equal(width - 20f * s, c[2].X, 1);
        Assert.Equal(20f * s, c[0].Y, 1);
        // The top edge is the 20-unit offset plus the 120-unit height.
        Assert.Equal(140f * s, c[1].Y, 1);
        Assert.Equal(new Vector2(0f, 20f), bar.anchoredPosition);
    }

    [Fact]
    public void Transform_moves_and_anchored_position_agree()
    {
        using var host = EngineHost.CreateHeadless(new HostOptions { Width = 1080, Height = 1920 });
        var canvas = UiKit.Canvas();
        var panel = UiKit.Rect("panel", canvas, new Vector2(0.5f, 0.5f), new Vector2(100f, 50f), new Vector2(200f, 200f));
        host.Step();

        // Screen canvases map UI units to screen pixels, so the transform's world position is the pixel.
        Assert.Equal(new Vector3(640f, 1010f, 0f), panel.transform.position);
        // Writing one side must show in the other at once; there is no step between these lines.
        // The canvas centre is (540, 960), so moving there makes the anchored position zero.
        panel.transform.position = new Vector3(540f, 960f, 0f);
        Assert.Equal(Vector2.Zero, panel.anchoredPosition);
        panel.anchoredPosition = new Vector2(-10f, 0f);
        Assert.Equal(530f, panel.transform.position.X, 3);
    }

    [Fact]
    public void Clone_keeps_the_rectangle_under_a_new_parent()
    {
        using var host = EngineHost.CreateHeadless(new HostOptions { Width = 1080, Height = 1920 });
        var canvas = UiKit.Canvas();
        var template = UiKit.Rect("card", canvas, new Vector2(0f, 1f), new Vector2(150f, -150f), new Vector2(300f, 200f));
        template.gameObject.AddComponent<Image>().color = Color.red;
        var container = UiKit.Rect("list", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 600f));

        // The clone keeps its anchors and offsets and applies them to the new parent, so its place
        // on screen changes while its anchored position does not.
        var clone = EngineObject.Instantiate(template.gameObject, container.transform);
        host.Step();

        var rt = clone.GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(150f, -150f), rt.anchoredPosition);
        Assert.Equal(new Vector2(300f, 200f), rt.rect.size);
        Assert.Equal(Color.red, clone.GetComponent<Image>()!.color);
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        // Container centre minus half its width, plus the clone's offset, minus half the clone's
        // width: the left edge is at 240, flush with the container's.
        Assert.Equal(540f - 300f + 150f - 150f, c[0].X, 1);
    }

    [Fact]
    public void Every_image_and_label_of_a_subtree_is_found_inactive_ones_too()
    {
        using var host = EngineHost.CreateHeadless();
        var canvas = UiKit.Canvas();
        var group = UiKit.Rect("group", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 100f));
        UiKit.Image("a", group, Vector2.Zero, Vector2.One);
        var hidden = UiKit.Image("b", group, Vector2.Zero, Vector2.One);
        UiKit.Label("c", hidden, "x", Vector2.Zero, Vector2.One);
        hidden.gameObject.SetActive(false);

        // Passing true includes inactive objects. The label sits below the deactivated image, so
        // it is inactive too although its own flag was not touched.
        Assert.Equal(2, group.gameObject.GetComponentsInChildren<Image>(true).Length);
        Assert.Single(group.gameObject.GetComponentsInChildren<Text>(true));
        Assert.Equal(3, group.gameObject.GetComponentsInChildren<Graphic>(true).Length);
        Assert.Single(group.gameObject.GetComponentsInChildren<Image>());
    }
}
