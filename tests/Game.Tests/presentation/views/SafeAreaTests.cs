/*
 * Checks that SafeArea moves a panel's anchors onto the usable part of the screen, given as
 * fractions of its size. The tests start a 540x960 CanvasHost with the Notched rectangle, attach
 * the component to a panel and compare anchors through AssertAnchors. SafeArea acts as soon as it
 * is added, and after that only when a frame finds the screen changed.
 */
using System.Numerics;
using Engine;
using Tavric.UI.SafeAreaSystem;

namespace Game.Tests.Views;

public class SafeAreaTests
{
    // A portrait phone of 540x960 with rounded corners at the sides and a notch: 20 px in at each side, 40 px top and bottom.
    static readonly Rect Notched = new(20f, 40f, 500f, 880f);
    /// <summary>
    /// Anchors are fractions of the screen, so each edge is divided by the full width or height.
    /// The far edges are start plus size: 20 + 500 = 520 and 40 + 880 = 920.
    /// </summary>
    const float L = 20f / 540f;
    const float R = 520f / 540f;
    const float B = 40f / 960f;
    const float T = 920f / 960f;

    /// <summary>
    /// Without the offset, a followed axis takes the safe edges and drops the panel's own anchors.
    /// With it, each chosen side adds the panel's own inset to the safe edge, so a top of 0.9 gives
    /// T - 0.1, and a side not chosen keeps its own anchor.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, false, false, false, false, 0f, 0f, 1f, 1f, L, B, R, T)]
    [InlineData(true, false, false, false, false, false, false, 0f, 0f, 1f, 1f, L, 0f, R, 1f)]
    [InlineData(false, true, false, false, false, false, false, 0f, 0f, 1f, 1f, 0f, B, 1f, T)]
    [InlineData(true, true, false, false, false, false, false, 0.1f, 0.1f, 0.9f, 0.9f, L, B, R, T)]
    [InlineData(true, true, true, false, false, false, true, 0f, 0f, 1f, 0.9f, 0f, 0f, 1f, T - 0.1f)]
    [InlineData(true, true, true, true, true, true, true, 0.1f, 0.05f, 0.9f, 0.9f, L + 0.1f, B + 0.05f, R - 0.1f, T - 0.1f)]
    [InlineData(true, true, true, false, false, false, false, 0.1f, 0.05f, 0.9f, 0.9f, 0.1f, 0.05f, 0.9f, 0.9f)]
    public void The_panel_is_anchored_to_the_safe_area_by_the_sides_it_follows(
        bool conformX, bool conformY, bool useOffset, bool left, bool right, bool bottom, bool top,
        float ownMinX, float ownMinY, float ownMaxX, float ownMaxY,
        float minX, float minY, float maxX, float maxY)
    {
        using var ui = CanvasHost.Start(Notched);
        var panel = ui.Rect("Panel", new Vector2(ownMinX, ownMinY), new Vector2(ownMaxX, ownMaxY));
        var safe = panel.gameObject.AddComponent<SafeArea>();
        safe.ConformX = conformX;
        safe.ConformY = conformY;
        safe.offsetAnchorConfig = new SafeArea.OffsetAnchorConfig { use = useOffset, left = left, right = right, bottom = bottom, top = top };
        // Adding the component has already moved the anchors once. The last row still expects the
        // panel's own ones back, so they must be remembered from before that and not read from the
        // panel again.
        safe.ApplySafeArea(safe.GetSafeArea());

        AssertAnchors(panel, minX, minY, maxX, maxY);
    }

    [Fact]
    public void Turning_the_phone_re_applies_in_the_frame_it_is_seen_and_nothing_else_does()
    {
        using var ui = CanvasHost.Start(Notched);
        var panel = ui.Rect("Panel");
        var safe = panel.gameObject.AddComponent<SafeArea>();
        safe.Logging = true;
        AssertAnchors(panel, L, B, R, T);

        // Moved by hand: an unchanged screen leaves it be.
        panel.anchorMax = new Vector2(0.5f, 0.5f);
        ui.Step(3);
        Assert.Equal(new Vector2(0.5f, 0.5f), panel.anchorMax);

        using var log = Debug.Capture();
        // The new rectangle and the new size are both in place before the next frame looks at the
        // screen, so one Step applies them together.
        ui.Host.Options.SafeArea = new Rect(40f, 0f, 880f, 520f);
        ui.Host.Resize(960, 540);
        ui.Step();
        Assert.Equal(ScreenOrientation.LandscapeLeft, Screen.orientation);
        // The right edge is (40 + 880) / 960, and the top is 520 / 540 because the area starts at
        // the bottom.
        AssertAnchors(panel, 40f / 960f, 0f, 920f / 960f, 520f / 540f);
        Assert.Equal(["New safe area applied to Panel: x=40, y=0, w=880, h=520 on full extents w=960, h=540"], log.Messages(LogType.Info));
    }

    [Fact]
    public void Without_a_rectangle_it_logs_and_removes_its_object()
    {
        using var ui = CanvasHost.Start(Notched);
        using var log = Debug.Capture();
        // A plain object has no RectTransform, so there are no anchors to set.
        var go = new GameObject("Loose");
        go.AddComponent<SafeArea>();
        ui.Step();

        Assert.False(go);
        Assert.Equal(["Cannot apply safe area - no RectTransform found on Loose"], log.Messages(LogType.Error));
    }

    [Fact]
    public void Outside_the_authoring_tool_the_device_simulation_is_off()
    {
        using var ui = CanvasHost.Start(Notched);
        var panel = ui.Rect("Panel");
        var demo = panel.gameObject.AddComponent<SafeAreaDemo>();
        var safe = panel.gameObject.AddComponent<SafeArea>();
        SafeArea.Sim = SimDevice.iPhoneX;
        ui.Step();

        Assert.False(demo);
        // A simulated device is selected, yet the rectangle is still the one given to the host.
        Assert.Equal(Notched, safe.GetSafeArea());
    }

    /// <summary>
    /// Compares to five decimals, since fractions such as 20 / 540 have no exact float.
    /// </summary>
    static void AssertAnchors(RectTransform panel, float minX, float minY, float maxX, float maxY)
    {
        Assert.Equal(minX, panel.anchorMin.X, 5);
        Assert.Equal(minY, panel.anchorMin.Y, 5);
        Assert.Equal(maxX, panel.anchorMax.X, 5);
        Assert.Equal(maxY, panel.anchorMax.Y, 5);
    }
}
