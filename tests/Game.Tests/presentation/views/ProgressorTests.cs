/*
 * Pins down how a Progressor turns a value between two bounds into progress, which events it sends
 * and in what order, and how its targets show the result. Bar makes a progressor at its minimum,
 * Fill, Pip and Label make things for targets to drive, and Record writes the four events into one
 * list. Tests of events run a frame before they call Record and then compare the list with the
 * expected text. Frames last 1/64 s, so the animated timing can be checked to the exact frame.
 */
using System.Numerics;
using Engine;
using Tavric.UI.ProgressSystem;

namespace Game.Tests.Views;

public class ProgressorTests
{
    [Fact]
    public void Whole_numbers_floor_every_reading_and_equal_bounds_read_no_progress()
    {
        using var ui = CanvasHost.Start();
        var bar = Bar(ui, 0f, 10f);
        bar.WholeNumbers = true;
        // The reading is floored before progress is worked out: 7.6 reads as 7, and progress is 7
        // / 10 = 0.7, not 0.76.
        bar.Value = 7.6f;
        Assert.Equal(7f, bar.Value);
        Assert.Equal(0.7f, bar.Progress, 5);

        // Equal bounds leave a range of zero to divide by. Progress then reads 0, and its inverse
        // 1 - 0 = 1.
        var flat = Bar(ui, 5f, 5f);
        flat.Value = 5f;
        Assert.Equal(0f, flat.Progress);
        Assert.Equal(1f, flat.InverseProgress);
    }

    /// <summary>
    /// Only Instant moves the animated value inside the setter, which adds the last two events. In
    /// Custom mode the animated value waits for code to set it, and in Smooth mode for later
    /// frames, so just the first two arrive here.
    /// </summary>
    [Theory]
    [InlineData(AnimateValueMode.Instant, "value:3 progress:0.3 animateValue:3 animateProgress:0.3")]
    [InlineData(AnimateValueMode.Custom, "value:3 progress:0.3")]
    [InlineData(AnimateValueMode.Smooth, "value:3 progress:0.3")]
    public void One_change_of_the_value_sends_its_events_in_order(AnimateValueMode mode, string expected)
    {
        using var ui = CanvasHost.Start();
        var bar = Bar(ui, 0f, 10f);
        bar.AnimateValueMode = mode;
        // This frame runs before Record, so events sent at start-up cannot end up in the list.
        ui.Step();
        var events = Record(bar);

        bar.Value = 3f;

        Assert.Equal(expected, string.Join(" ", events));
    }

    [Fact]
    public void Smooth_mode_reaches_the_value_after_distance_over_speed_with_an_animated_event_each_frame()
    {
        using var ui = CanvasHost.Start();
        var bar = Bar(ui, 0f, 1f);
        bar.AnimateValueMode = AnimateValueMode.Smooth;
        bar.AnimateValueSpeed = 2f;
        ui.Step();
        var events = Record(bar);

        // The distance 1 at speed 2 takes 0.5 s, which is 32 frames of 1/64 s. Each frame adds
        // 2/64 = 1/32, which a float holds exactly, so frame 31 stands at 31/32 and frame 32 lands
        // on 1 without rounding.
        bar.Value = 1f;
        ui.Step(31);
        Assert.True(bar.AnimateValue < 1f, "the animated value arrived early");
        ui.Step();

        Assert.Equal(1f, bar.AnimateValue);
        // The arriving frame sends its event too, hence 32 and not 31. The five frames after it
        // must add none.
        Assert.Equal(32, events.Count(e => e.StartsWith("animateValue:", StringComparison.Ordinal)));
        ui.Step(5);
        Assert.Equal(32, events.Count(e => e.StartsWith("animateValue:", StringComparison.Ordinal)));
    }

    [Fact]
    public void Same_value_or_minimum_twice_sends_nothing_more_but_the_same_maximum_re_sends_the_progress()
    {
        using var ui = CanvasHost.Start();
        var bar = Bar(ui, 0f, 10f);
        ui.Step();
        var events = Record(bar);

        bar.Value = 4f;
        bar.MinValue = 1f;
        // Counted after the first pair of changes, so repeating both must leave the number as it
        // is.
        var once = events.Count;
        bar.Value = 4f;
        bar.MinValue = 1f;
        Assert.Equal(once, events.Count);

        events.Clear();
        // The value is 4 between 1 and 10, so progress is 3 / 9 = 0.33333334. Each assignment
        // sends both progress events again although the maximum is already 10, but no value event,
        // because the value has not moved.
        bar.MaxValue = 10f;
        bar.MaxValue = 10f;
        Assert.Equal("progress:0.33333334 animateProgress:0.33333334 progress:0.33333334 animateProgress:0.33333334", string.Join(" ", events));
    }

    [Fact]
    public void A_new_minimum_pulls_the_value_onto_it_and_says_so()
    {
        using var ui = CanvasHost.Start();
        var bar = Bar(ui, 0f, 10f);
        bar.Value = 2f;
        ui.Step();
        var events = Record(bar);

        // The value 2 lies below the new minimum, so it is raised to 5 and progress becomes (5 -
        // 5) / (10 - 5) = 0. The listeners hear of it just as if the value had been set directly.
        bar.MinValue = 5f;

        Assert.Equal(5f, bar.Value);
        Assert.Equal("value:5 progress:0 animateValue:5 animateProgress:0", string.Join(" ", events));
    }

    /// <summary>
    /// The share is rounded down: 0.5 * 5 = 2.5 lights 2. There are two exceptions. Any progress
    /// above zero lights at least one, so 0.1 * 5 = 0.5 still lights 1, and a progress within a
    /// tiny distance of 1 counts as full, which 0.9999995 meets and 0.999999 does not.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.000001f, 1)]
    [InlineData(0.1f, 1)]
    [InlineData(0.5f, 2)]
    [InlineData(0.999999f, 4)]
    [InlineData(0.9999995f, 5)]
    [InlineData(1f, 5)]
    public void A_row_of_five_images_lights_the_share_the_bar_reached(float progress, int lit)
    {
        using var ui = CanvasHost.Start();
        var bar = Bar(ui, 0f, 1f);
        var row = bar.gameObject.AddComponent<ProgressTargetImageChangeColor>();
        for (var i = 0; i < 5; i++)
            row.listImage.Add(ui.Rect("Pip " + i).gameObject.AddComponent<Image>());
        // The row joins the bar after its list is filled, so all five images are there for the
        // first update.
        bar.AddProgressTarget(row);

        bar.Progress = progress;
        bar.SetValueAndAnimateValueSilent(bar.Value); // refreshes the targets even when the value did not move

        Assert.Equal(lit, row.listImage.Count(image => image.color == row.fillColor));
        // Together the two counts make five, so no image may keep a third colour.
        Assert.Equal(5 - lit, row.listImage.Count(image => image.color == row.emptyColor));
    }

    [Fact]
    public void Reversed_bounds_run_from_the_minimum_to_the_maximum_and_clamp_between_them()
    {
        using var ui = CanvasHost.Start();
        // The minimum is the larger number here. Progress still starts from it: 10 + 0.3 * (0 -
        // 10) = 7.
        var bar = Bar(ui, 10f, 0f);

        bar.Progress = 0.3f;
        Assert.Equal(7f, bar.Value, 5);
        Assert.Equal(0.3f, bar.Progress, 5);
        // 15 lies past the minimum's end and stops at 10 with progress 0. Likewise -5 stops at the
        // maximum, 0, with progress 1.
        bar.Value = 15f;
        Assert.Equal(10f, bar.Value);
        Assert.Equal(0f, bar.Progress);
        bar.Value = -5f;
        Assert.Equal(0f, bar.Value);
        Assert.Equal(1f, bar.Progress);
        // In Custom mode the animated value can be set apart from the value, which stays at 0
        // while 0.5 gives 10 - 5 = 5.
        bar.AnimateValueMode = AnimateValueMode.Custom;
        bar.AnimateProgress = 0.5f;
        Assert.Equal(5f, bar.AnimateValue);
    }

    [Fact]
    public void A_failing_target_is_logged_and_the_others_still_follow()
    {
        using var ui = CanvasHost.Start();
        var bar = Bar(ui, 0f, 1f);
        // The failing target is added before the fill, so the fill can only follow if the
        // exception does not end the round of updates.
        bar.AddProgressTarget(bar.gameObject.AddComponent<ThrowingTarget>());
        var fill = Fill(ui, bar);
        using var log = Debug.Capture();

        bar.Progress = 0.5f;

        Assert.Equal(0.5f, fill.fillAmount);
        // A count of one also shows that a target is updated once for a change, not once for each
        // event it sends.
        Assert.Equal(1, log.Count(LogType.Exception));
    }

    /// <summary>
    /// At 0.25 the moving edge is the maximum anchor for LeftToRight and BottomToTop. For the other
    /// two it is the minimum anchor, at 1 - 0.25 = 0.75. A direction outside the enum collapses
    /// both anchors to zero.
    /// </summary>
    [Theory]
    [InlineData(ProgressTargetChangeAnchor.Direction.LeftToRight, 0f, 0f, 0.25f, 1f)]
    [InlineData(ProgressTargetChangeAnchor.Direction.RightToLeft, 0.75f, 0f, 1f, 1f)]
    [InlineData(ProgressTargetChangeAnchor.Direction.BottomToTop, 0f, 0f, 1f, 0.25f)]
    [InlineData(ProgressTargetChangeAnchor.Direction.TopToBottom, 0f, 0.75f, 1f, 1f)]
    [InlineData((ProgressTargetChangeAnchor.Direction)9, 0f, 0f, 0f, 0f)]
    public void An_anchor_fill_grows_from_its_side(ProgressTargetChangeAnchor.Direction direction, float minX, float minY, float maxX, float maxY)
    {
        using var ui = CanvasHost.Start();
        var bar = Bar(ui, 0f, 1f);
        var fill = ui.Rect("Fill");
        // Starts with a size of its own so the last assertion can show that the target clears it,
        // leaving the anchors alone to decide the rectangle.
        fill.sizeDelta = new Vector2(30f, 30f);
        var target = fill.gameObject.AddComponent<ProgressTargetChangeAnchor>();
        // Reset comes before the settings, so it cannot overwrite the direction chosen by the
        // test.
        target.Reset();
        target.direction = direction;
        target.targetProgress = TargetProgress.Progress;
        bar.AddProgressTarget(target);

        bar.Progress = 0.25f;

        Assert.Equal(new Vector2(minX, minY), fill.anchorMin);
        Assert.Equal(new Vector2(maxX, maxY), fill.anchorMax);
        Assert.Equal(Vector2.Zero, fill.sizeDelta);
    }

    [Fact]
    public void Every_kind_of_target_follows_the_bar()
    {
        using var ui = CanvasHost.Start();
        // With bounds 0 and 8, the later value of 2 is a progress of 0.25 and an inverse progress
        // of 0.75. The expected results below come from these numbers.
        var bar = Bar(ui, 0f, 8f);
        var go = bar.gameObject;

        var animator = go.AddComponent<Animator>();
        var toAnimator = go.AddComponent<ProgressTargetAnimator>();
        toAnimator.Reset();
        // Fill has already added its target to the bar, so it does not appear in the loop further
        // down.
        var image = Fill(ui, bar);
        var sprites = go.AddComponent<ProgressTargetImageChangeSprite>();
        sprites.fillSprite = SpriteLibrary.coin;
        sprites.emptySprite = SpriteLibrary.circle;
        sprites.listImage.AddRange([Pip(ui, 0), Pip(ui, 1), Pip(ui, 2), Pip(ui, 3)]);
        var objects = go.AddComponent<ProgressTargetSetActiveObject>();
        // Reads the inverse, so 0.75 * 4 = 3 of the four objects are active, while the sprite row
        // lights 0.25 * 4 = 1.
        objects.targetProgress = TargetProgress.InverseProgress;
        objects.listObject.AddRange([new GameObject("a"), new GameObject("b"), new GameObject("c"), new GameObject("d")]);
        var percent = Label(ui, "Percent").gameObject.AddComponent<ProgressTargetRichText>();
        percent.Reset();
        percent.targetVariable = TargetVariable.Progress;
        percent.multiplier = 100f;
        var count = Label(ui, "Count").gameObject.AddComponent<ProgressTargetRichTextValueAndMaxValueSimple>();
        count.Reset();
        var slider = ui.Rect("Knob");
        var anchored = go.AddComponent<ProgressTargetTwoAnchoredPosition>();
        anchored.targetMove = slider;
        anchored.anchoredPositionA = new Vector3(-100f, 0f, 0f);
        anchored.anchoredPositionB = new Vector3(100f, 40f, 0f);
        var mover = new GameObject("Mover").transform;
        var a = new GameObject("A").transform;
        var b = new GameObject("B").transform;
        b.position = new Vector3(4f, 8f, 0f);
        var twoPoint = go.AddComponent<ProgressTargetTwoPoint>();
        (twoPoint.targetMove, twoPoint.pointA, twoPoint.pointB) = (mover, a, b);
        foreach (var target in new ProgressTarget[] { toAnimator, sprites, objects, percent, count, anchored, twoPoint })
            bar.AddProgressTarget(target);

        bar.Value = 2f;

        Assert.Equal(0.25f, animator.GetFloat("progress"));
        Assert.Equal(0.25f, image.fillAmount);
        Assert.Equal([SpriteLibrary.coin, SpriteLibrary.circle, SpriteLibrary.circle, SpriteLibrary.circle], sprites.listImage.Select(i => i.sprite));
        Assert.Equal([true, true, true, false], objects.listObject.Select(o => o.activeSelf));
        Assert.Equal("25%", percent.label!.text);
        Assert.Equal("2/8", count.label!.text);
        // A quarter of the way from (-100, 0) to (100, 40) is (-100 + 50, 0 + 10). The mover goes
        // a quarter of the way from the origin to (4, 8) in the same manner.
        Assert.Equal(new Vector2(-50f, 10f), slider.anchoredPosition);
        Assert.Equal(new Vector3(1f, 2f, 0f), mover.position);
    }

    [Fact]
    public void Unknown_quantities_are_logged_and_read_as_zero()
    {
        using var ui = CanvasHost.Start();
        var bar = Bar(ui, 0f, 1f);
        // Puts value and progress at 1, so the zeros below cannot simply be those readings.
        bar.Value = 1f;
        using var log = Debug.Capture();

        Assert.Equal(0f, ProgressUtility.GetTargetProgressValue(bar, (TargetProgress)9));
        Assert.Equal(0f, ProgressUtility.GetTargetVariableValue(bar, (TargetVariable)12));
        Assert.Equal(["Not code for targetProgress: 9", "Not code for targetVariable: 12"], log.Messages(LogType.Error));
    }

    [Fact]
    public void The_demo_drives_the_bar_from_its_field_and_logs_each_value()
    {
        using var ui = CanvasHost.Start();
        var bar = Bar(ui, 0f, 4f);
        var demo = bar.gameObject.AddComponent<TestProgressor>();
        using var log = Debug.Capture();
        // The field is a progress, not a value: 0.5 of the range 0 to 4 sets the bar to 2.
        demo.value = 0.5f;
        ui.Step(3);

        Assert.Equal(2f, bar.Value);
        // Three frames ran but the line appears once, because a bar whose value has not changed
        // sends no value event.
        Assert.Equal(1, log.Messages(LogType.Info).Count(m => m == "OnValueChanged: 2"));
    }

    /// <summary>
    /// Writes the fields directly, so the bounds and starting value do not pass through the
    /// property setters with their clamping and events. Value and animated value both start at the
    /// minimum, which means progress 0 even when the bounds are reversed.
    /// </summary>
    static Progressor Bar(CanvasHost ui, float min, float max)
    {
        var bar = ui.Rect("Bar").gameObject.AddComponent<Progressor>();
        bar.minValue = min;
        bar.maxValue = max;
        bar.value = bar.animateValue = min;
        return bar;
    }

    /// <summary>
    /// Assigns the image by hand instead of calling Reset, and returns it so that a test can read
    /// its fill amount.
    /// </summary>
    static Image Fill(CanvasHost ui, Progressor bar)
    {
        var target = ui.Rect("Fill").gameObject.AddComponent<ProgressTargetImage>();
        target.image = target.gameObject.AddComponent<Image>();
        target.targetProgress = TargetProgress.Progress;
        bar.AddProgressTarget(target);
        return target.image;
    }

    static Image Pip(CanvasHost ui, int i) => ui.Rect("Pip " + i).gameObject.AddComponent<Image>();

    static Engine.Text Label(CanvasHost ui, string name) => ui.Rect(name).gameObject.AddComponent<Engine.Text>();

    /// <summary>
    /// All four listeners write into one list, so it keeps the order between different events as
    /// well. The invariant culture keeps a point in 0.3 on machines that write decimals with a
    /// comma.
    /// </summary>
    static List<string> Record(Progressor bar)
    {
        var events = new List<string>();
        bar.onValueChanged.AddListener(v => events.Add("value:" + v.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        bar.onProgressChanged.AddListener(v => events.Add("progress:" + v.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        bar.onAnimateValueChanged.AddListener(v => events.Add("animateValue:" + v.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        bar.onAnimateProgressChanged.AddListener(v => events.Add("animateProgress:" + v.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        return events;
    }

    sealed class ThrowingTarget : ProgressTarget
    {
        public override void UpdateTarget(Progressor progressor) => throw new InvalidOperationException("broken target");
    }
}
