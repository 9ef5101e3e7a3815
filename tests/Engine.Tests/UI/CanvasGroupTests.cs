/*
 * Checks how canvas groups act on the elements below them: how their alpha combines, and how they
 * block touches or disable controls. The tests build a small tree with UiKit on their own headless
 * host, and then read either the UI frame made by a step or the click counts after a simulated
 * tap.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.UI;

public class CanvasGroupTests
{
    [Fact]
    public void Alpha_multiplies_down_the_tree_unless_a_group_ignores_its_parents()
    {
        using var host = EngineHost.CreateHeadless(new HostOptions { Width = 1080, Height = 1920 });
        var canvas = UiKit.Canvas();
        var outer = UiKit.Image("outer", canvas, Vector2.Zero, new Vector2(500f, 500f));
        outer.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var inner = UiKit.Image("inner", outer, Vector2.Zero, new Vector2(300f, 300f));
        inner.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var leaf = UiKit.Image("leaf", inner, Vector2.Zero, new Vector2(100f, 100f));
        leaf.color = Color.white.WithAlpha(0.8f);
        var free = UiKit.Image("free", inner, Vector2.Zero, new Vector2(100f, 100f));
        var freeGroup = free.gameObject.AddComponent<CanvasGroup>();
        freeGroup.ignoreParentGroups = true;
        freeGroup.alpha = 0.9f;
        // The elements read below belong to the frame this step produces, so it must come after
        // all the setup.
        host.Step();

        // The tint carries the group alpha alone: leaf is 0.5 × 0.5 = 0.25 and its own colour
        // alpha of 0.8 is not in it. Names must be unique, or ToDictionary throws.
        var alphas = EventSystem.current!.Frame.Elements.ToDictionary(e => e.graphic.name, e => e.tint.a);
        Assert.Equal(0.5f, alphas["outer"], 4);
        Assert.Equal(0.25f, alphas["inner"], 4);
        Assert.Equal(0.25f, alphas["leaf"], 4);
        Assert.Equal(0.9f, alphas["free"], 4);
    }

    [Fact]
    public void Groups_block_or_pass_touches_and_turn_controls_off()
    {
        using var host = EngineHost.CreateHeadless(new HostOptions { Width = 1080, Height = 1920 });
        var below = UiKit.Canvas("below");
        var back = UiKit.Button("back", below, Vector2.Zero, new Vector2(400f, 200f));
        var above = UiKit.Canvas("above", 5);
        var overlay = UiKit.Image("dim", above, Vector2.Zero, new Vector2(1080f, 1920f));
        var group = overlay.gameObject.AddComponent<CanvasGroup>();
        var front = UiKit.Button("front", overlay, Vector2.Zero, new Vector2(200f, 100f));
        var backClicks = 0;
        var frontClicks = 0;
        back.onClick.AddListener(() => backClicks++);
        front.onClick.AddListener(() => frontClicks++);
        var middle = new Vector2(540f, 960f);

        UiKit.Tap(host, middle);
        Assert.Equal((0, 1), (backClicks, frontClicks));

        // The disabled group still catches the touch, so neither button's count changes.
        group.interactable = false;
        Assert.False(front.IsInteractable());
        UiKit.Tap(host, middle);
        Assert.Equal((0, 1), (backClicks, frontClicks));

        // Not blocking lets the touch through to the button below.
        group.blocksRaycasts = false;
        UiKit.Tap(host, middle);
        Assert.Equal((1, 1), (backClicks, frontClicks));
        var results = new List<RaycastResult>();
        EventSystem.current!.RaycastAll(middle, results);
        // With blocking off, the group's children drop out of the raycast as well: front is
        // missing, not just dim.
        Assert.Equal(["back"], results.Select(r => r.gameObject.name));
    }
}
