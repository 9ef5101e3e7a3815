/*
 * Drives buttons, a toggle, a slider, an input field and a scroll view through simulated touches,
 * mouse and keys, and checks the values and events they produce. Each test sets up its own
 * headless host of 1080x1920 pixels, where one canvas unit is one pixel, so offsets from the
 * screen centre serve for both placing a control and touching it. Input is queued on host.Input
 * and takes effect with the next host.Step, so a press and its release need separate steps.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.UI;

public class ControlTests
{
    /// <summary>
    /// The centre of the window, and so the spot where a centre-anchored control with no offset is
    /// hit.
    /// </summary>
    static readonly Vector2 Middle = new(540f, 960f);

    [Fact]
    public void Click_runs_every_listener_in_order_past_one_that_throws()
    {
        using var host = EngineHost.CreateHeadless(new HostOptions { Width = 1080, Height = 1920 });
        using var log = Debug.Capture();
        var button = UiKit.Button("play", UiKit.Canvas(), Vector2.Zero, new Vector2(300f, 120f));
        var calls = new List<string>();
        button.onClick.AddListener(() => calls.Add("first"));
        button.onClick.AddListener(() => throw new InvalidOperationException("broken listener"));
        button.onClick.AddListener(() => calls.Add("third"));

        UiKit.Tap(host, Middle);

        // The exception is logged and goes no further: it neither stops the third listener nor
        // reaches the test through the tap.
        Assert.Equal(["first", "third"], calls);
        Assert.True(log.Contains(LogType.Exception, "broken listener"));
    }

    [Fact]
    public void A_click_needs_the_press_and_the_release_on_the_same_usable_button()
    {
        using var host = EngineHost.CreateHeadless(new HostOptions { Width = 1080, Height = 1920 });
        var canvas = UiKit.Canvas();
        var button = UiKit.Button("play", canvas, Vector2.Zero, new Vector2(300f, 120f));
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);

        host.Input.SetTouch(0, Middle);
        host.Step();
        Assert.True(button.isPressed);
        // The false lifts the finger. At 400 pixels above the centre it is well outside the
        // 120-pixel-high button, so the press is dropped without a click.
        host.Input.SetTouch(0, Middle + new Vector2(0f, 400f), false);
        host.Step();
        Assert.Equal(0, clicks);
        Assert.False(button.isPressed);

        button.interactable = false;
        UiKit.Tap(host, Middle);
        Assert.Equal(0, clicks);

        button.interactable = true;
        // The mouse takes the same path as a touch. Re-enabling the button is enough; nothing from
        // the earlier failed attempts may linger.
        host.Input.SetMousePosition(Middle);
        host.Input.PressMouse();
        host.Step();
        host.Input.ReleaseMouse();
        host.Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Toggle_slider_and_input_field_follow_touches_and_typing()
    {
        using var host = EngineHost.CreateHeadless(new HostOptions { Width = 1080, Height = 1920 });
        var canvas = UiKit.Canvas();
        var toggleImage = UiKit.Image("toggle", canvas, new Vector2(0f, 400f), new Vector2(100f, 100f));
        var toggle = toggleImage.gameObject.AddComponent<Toggle>();
        var check = UiKit.Image("check", toggleImage, Vector2.Zero, new Vector2(80f, 80f));
        toggle.graphic = check;
        var states = new List<bool>();
        // Attached after the setup, so the list holds changes caused by the tap alone. The toggle
        // starts on, so that tap switches it off and hides the check image.
        toggle.onValueChanged.AddListener(states.Add);

        var track = UiKit.Image("slider", canvas, Vector2.Zero, new Vector2(400f, 40f));
        var slider = track.gameObject.AddComponent<Slider>();
        var fill = UiKit.Rect("fill", track, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        slider.fillRect = fill;
        slider.maxValue = 10f;
        // Values snap to whole numbers: 0.75 of 10 is 7.5 and becomes 8. The fill then follows the
        // snapped value, 8 / 10 = 0.8, and not the touched point.
        slider.wholeNumbers = true;

        var box = UiKit.Image("input", canvas, new Vector2(0f, -400f), new Vector2(400f, 100f));
        var field = box.gameObject.AddComponent<InputField>();
        field.textComponent = UiKit.Label("text", box, string.Empty, Vector2.Zero, new Vector2(380f, 90f));
        field.characterLimit = 4;
        field.contentType = InputContentType.IntegerNumber;
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);

        UiKit.Tap(host, Middle + new Vector2(0f, 400f));
        Assert.False(toggle.isOn);
        Assert.False(check.enabled);
        Assert.Equal([false], states);

        // 3/4 of the way along the 400-unit track (half a unit is half a pixel here).
        UiKit.Tap(host, Middle + new Vector2(100f, 0f));
        Assert.Equal(8f, slider.value);
        Assert.Equal(new Vector2(0.8f, 1f), fill.anchorMax);

        UiKit.Tap(host, Middle + new Vector2(0f, -400f));
        Assert.True(field.isFocused);
        // The letter is refused by the integer type and uses up none of the four places; the 5 is
        // then cut by the limit, leaving 1234.
        host.Input.TypeText("12a345");
        host.Step();
        Assert.Equal("1234", field.text);
        host.Input.PressKey(KeyCode.Backspace);
        host.Step();
        // Return ends the editing, which removes the focus and reports the final text once.
        host.Input.PressKey(KeyCode.Return);
        host.Step();
        Assert.False(field.isFocused);
        Assert.Equal(["123"], ended);
        Assert.Equal("123", field.textComponent!.text);
    }

    [Fact]
    public void Scroll_view_drags_within_its_content_and_reports_normalized_positions()
    {
        using var host = EngineHost.CreateHeadless(new HostOptions { Width = 1080, Height = 1920 });
        var canvas = UiKit.Canvas();
        var view = UiKit.Image("view", canvas, Vector2.Zero, new Vector2(400f, 400f));
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = UiKit.Rect("content", view, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(400f, 1200f));
        // With pivot and anchor at the top, the content's Y is the distance scrolled: 0 at the
        // top, 1200 - 400 = 800 at the bottom. The normalized position runs the other way, from 1
        // down to 0.
        content.pivot = new Vector2(0.5f, 1f);
        scroll.content = content;
        // Without inertia the list stops with the finger, so the position after the release is
        // exact.
        scroll.inertia = false;
        var row = UiKit.Button("row", content, Vector2.Zero, new Vector2(400f, 100f));
        var rowRect = row.rectTransform;
        rowRect.anchorMin = rowRect.anchorMax = new Vector2(0.5f, 1f);
        rowRect.anchoredPosition = new Vector2(0f, -50f);
        var clicks = 0;
        row.onClick.AddListener(() => clicks++);
        host.Step();

        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
        scroll.verticalNormalizedPosition = 0f;
        Assert.Equal(800f, content.anchoredPosition.Y, 2);
        scroll.verticalNormalizedPosition = 1f;

        // Drag the list up by 300 pixels, starting on the row: it scrolls and does not click.
        var start = Middle + new Vector2(0f, 150f);
        host.Input.SetTouch(0, start);
        host.Step();
        // Moves in steps of 50 pixels, one per frame, as a finger would, up to the full 300.
        for (var i = 1; i <= 6; i++)
        {
            host.Input.SetTouch(0, start + new Vector2(0f, 50f * i));
            host.Step();
        }

        host.Input.SetTouch(0, start + new Vector2(0f, 300f), false);
        host.Step();
        Assert.Equal(0, clicks);
        // The whole 300 pixels count, including the stretch before the movement is recognised as a
        // drag: 1 - 0.375 = 0.625.
        Assert.Equal(1f - 300f / 800f, scroll.verticalNormalizedPosition, 3);

        // Positions out of range are clamped, so -3 ends at the bottom, 0.
        scroll.normalizedPosition = new Vector2(0f, -3f);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
    }
}
