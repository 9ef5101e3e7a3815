/*
 * Checks the tween engine by running short animations on a headless host and comparing the values
 * they write. TweenTest, the shared base, fixes the frame length and the default ease; the timing,
 * transform and sequence classes derive from it, while EaseTests calls the easing functions
 * directly and needs no host. A typical test creates a target, starts a tween on it, advances time
 * with Host.Step or Host.AdvanceSeconds, then reads the target and the tween's state. Tweens move
 * when the host steps, so expected values follow from the number of frames: four frames are 0.5 s.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests;

/// <summary>Frames of 1/8 s, exact in binary, so a 1 s tween ends on the eighth frame.</summary>
public abstract class TweenTest : HostTest
{
    protected const float Frame = 0.125f;

    protected TweenTest()
        : base(new HostOptions { FrameDelta = Frame })
    {
        // The default ease is static and so outlives a test. xUnit builds a new instance per test,
        // so setting it here gives tests that don't call SetEase the same curve whichever test ran
        // before.
        Tweens.defaultEase = Ease.OutQuad;
    }

    protected static Transform Make(string name = "t") => new GameObject(name).transform;

    /// <summary>
    /// The tolerance is absolute and inclusive. A NaN makes the comparison false, so it fails the
    /// assertion instead of slipping through.
    /// </summary>
    protected static void Near(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");
}

public sealed class EaseTests
{
    /// <summary>
    /// The midpoints follow from the formulas at t = 0.5. OutQuad is 1 - 0.5² = 0.75, InBack dips
    /// below zero before it rises, and InBounce mirrors OutBounce: 1 - 0.765625 = 0.234375. Flash
    /// without a run count acts as a single straight run.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.InBack, -0.0876975f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    [InlineData(Ease.InBounce, 0.234375f)]
    [InlineData(Ease.Flash, 0.5f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    public void Every_ease_starts_at_0_ends_at_1_and_has_its_shape_at_the_midpoint(Ease ease, float mid)
    {
        // The last argument is a number of decimal places, not a tolerance.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 4);
        Assert.Equal(mid, Easing.Evaluate(ease, 0.5f), 4);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 4);
    }

    [Fact]
    public void Flash_with_two_runs_goes_out_and_comes_back()
    {
        // The third argument is the number of runs. With 2, the value climbs to 1 by t = 0.5 and
        // is back at 0 by t = 1, so this ease ends at its start.
        Assert.Equal(1f, Easing.Evaluate(Ease.Flash, 0.5f, 2f), 4);
        Assert.Equal(0f, Easing.Evaluate(Ease.Flash, 1f, 2f), 4);
    }

    [Fact]
    public void A_curve_passes_through_its_keys_and_stays_flat_outside_them()
    {
        // The second key lies above 1, so the curve overshoots, dips to 0.95 and then settles.
        // Evaluation must not clamp values to the 0 to 1 range.
        var open = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5714f, 1.144847f), new Keyframe(0.8f, 0.95f), new Keyframe(1f, 1f));
        Assert.Equal(1.144847f, open.Evaluate(0.5714f), 4);
        Assert.Equal(0.95f, open.Evaluate(0.8f), 4);
        // Times outside the keys take the value of the nearest end key: 1 after the last, 0 before
        // the first.
        Assert.Equal(1f, open.Evaluate(2f), 4);
        Assert.Equal(0f, open.Evaluate(-1f), 4);
        // Between keys the exact value depends on the tangents, so this asks only for a plausible
        // value on the way from 0 to 1.144847.
        Assert.InRange(open.Evaluate(0.3f), 0.1f, 1.1f);
    }
}

public sealed class TweenTimingTests : TweenTest
{
    /// <summary>
    /// The expected midpoint is the ease's value at 0.5 times the distance of 10, so InBack gives
    /// -0.876975, which is behind the start.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 5f)]
    [InlineData(Ease.OutQuad, 7.5f)]
    [InlineData(Ease.InBack, -0.876975f)]
    [InlineData(Ease.InBounce, 2.34375f)]
    [InlineData(Ease.OutBounce, 7.65625f)]
    [InlineData(Ease.InOutSine, 5f)]
    public void A_move_is_at_its_start_then_its_eased_midpoint_then_its_end(Ease ease, float mid)
    {
        var t = Make();
        var completions = 0;
        var tween = t.DoLocalMoveX(10f, 1f).SetEase(ease).OnComplete(() => completions++);
        // Creating a tween writes nothing to the target; the first change comes with a step. That
        // leaves room for the chained setters to take effect.
        Assert.Equal(0f, t.localPosition.X);
        Host.Step(4);
        Near(mid, t.localPosition.X);
        Assert.True(tween.IsPlaying());
        Host.Step(4);
        // The end is compared exactly, unlike the midpoint: the last frame must land on the target
        // value without rounding residue.
        Assert.Equal(10f, t.localPosition.X);
        Assert.Equal(1, completions);
        Assert.False(tween.IsActive());
        // Steps past the end show that a finished tween is not run again and its completion is not
        // repeated.
        Host.Step(4);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void The_default_ease_is_out_quad()
    {
        var t = Make();
        t.DoLocalMoveY(4f, 1f);
        Host.Step(4);
        Near(3f, t.localPosition.Y);
    }

    [Fact]
    public void At_time_scale_0_only_unscaled_tweens_move()
    {
        var scaled = Make("scaled");
        var unscaled = Make("unscaled");
        scaled.DoLocalMoveX(10f, 1f).SetEase(Ease.Linear);
        // SetUpdate(true) puts the tween on unscaled time, so it ignores Time.timeScale.
        unscaled.DoLocalMoveX(10f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        Time.timeScale = 0f;
        Host.Step(4);
        Assert.Equal(0f, scaled.localPosition.X);
        Near(5f, unscaled.localPosition.X);
        // With time running again, the scaled tween covers its first 0.5 s, reaching 5, while the
        // unscaled one has had 1 s in total and is done.
        Time.timeScale = 1f;
        Host.Step(4);
        Near(5f, scaled.localPosition.X);
        Assert.Equal(10f, unscaled.localPosition.X);
    }

    [Fact]
    public void A_fixed_step_tween_advances_with_the_physics_steps()
    {
        var t = Make();
        var steps = 0;
        // Five updates over 0.1 s mean physics steps of 0.02 s. One 0.125 s frame has room for six
        // of them, so the tween finishes inside a single Host.Step and OnUpdate runs per physics
        // step, not per frame.
        var tween = t.DoLocalMoveZ(1f, 0.1f).SetEase(Ease.Linear).SetUpdate(UpdateType.Fixed).OnUpdate(() => steps++);
        Host.Step(1);
        Assert.Equal(1f, t.localPosition.Z, 4);
        Assert.False(tween.IsActive());
        Assert.Equal(5, steps);
    }

    /// <summary>
    /// Both cases are killed at half time, at 5. Without completion the target stays there and
    /// OnComplete is silent; with it the target jumps to 10 and OnComplete runs once. OnKill runs
    /// once in both.
    /// </summary>
    [Theory]
    [InlineData(false, 5f, 0)]
    [InlineData(true, 10f, 1)]
    public void Kill_stops_where_it_is_or_jumps_to_the_end_and_completes(bool complete, float expected, int expectedCompletions)
    {
        var t = Make();
        var completions = 0;
        var kills = 0;
        var tween = t.DoLocalMoveX(10f, 1f).SetEase(Ease.Linear).OnComplete(() => completions++).OnKill(() => kills++);
        Host.Step(4);
        tween.Kill(complete);
        // These extra frames would expose a killed tween that still moves its target or calls back
        // late.
        Host.Step(8);
        Assert.Equal(expected, t.localPosition.X, 3);
        Assert.Equal(expectedCompletions, completions);
        Assert.Equal(1, kills);
        Assert.False(tween.IsPlaying());
    }

    [Fact]
    public void An_exclusive_tween_replaces_the_running_one_on_the_same_property()
    {
        var t = Make();
        var first = t.DoLocalMoveX(10f, 1f).SetEase(Ease.Linear);
        var other = t.DoLocalMoveY(3f, 1f).SetEase(Ease.Linear);
        Host.Step(4);
        // SetExclusive ends the older X tween at once, before any step, which the next assertion
        // relies on. The Y tween on the same transform is left alone because it drives another
        // property.
        var second = t.DoLocalMoveX(-5f, 1f).SetEase(Ease.Linear).SetExclusive();
        Assert.False(first.IsActive());
        Assert.True(other.IsActive());
        Host.Step(8);
        Assert.Equal(-5f, t.localPosition.X, 3);
        Assert.Equal(3f, t.localPosition.Y, 3);
        // IsComplete still answers true after the tween has run out.
        Assert.True(second.IsComplete());
    }

    [Fact]
    public void Without_exclusive_both_tweens_run_and_the_newer_one_wins_each_frame()
    {
        var t = Make();
        var first = t.DoLocalMoveX(10f, 2f).SetEase(Ease.Linear);
        t.DoLocalMoveX(-5f, 1f).SetEase(Ease.Linear);
        // After 1 s the older tween is halfway and would write 5, but the newer one is applied
        // after it in the same frame, so X reads -5. The order of creation decides the winner.
        Host.Step(8);
        Assert.True(first.IsActive());
        Assert.Equal(-5f, t.localPosition.X, 3);
    }

    [Fact]
    public void A_completion_that_starts_the_next_step_shuttles_for_ever()
    {
        // The moving hazards chain their steps this way: each arrival starts the move back.
        var t = Make();
        float[] ends = [2f, -2f];
        var arrivals = new List<float>();
        // Each leg starts from wherever the previous one arrived and begins inside that one's
        // completion callback, so the engine must accept new tweens while it is running its
        // update.
        void Step(int i) => t.DoLocalMoveX(ends[i], 0.5f).SetEase(Ease.Flash).OnComplete(() =>
        {
            arrivals.Add(t.localPosition.X);
            Step((i + 1) % 2);
        });
        Step(0);
        // Legs of 0.5 s arrive at 0.5, 1, 1.5 and 2 s. At 2.25 s the fifth is halfway from -2 to
        // 2, hence the 0 below; time lost between legs would shift it.
        Host.AdvanceSeconds(2.25f);
        Assert.Equal(new[] { 2f, -2f, 2f, -2f }, arrivals);
        Near(0f, t.localPosition.X);
        Assert.True(Tweens.IsTweening(t));
    }

    [Fact]
    public void A_tween_killed_with_completion_from_its_own_callback_reports_once()
    {
        var t = Make();
        var completions = 0;
        var kills = 0;
        // Declared before it is assigned because the callback refers to it. The callback first
        // runs during Step, when the variable is already set.
        Tweener? tween = null;
        tween = t.DoLocalMoveX(1f, 0.25f).OnComplete(() =>
        {
            completions++;
            tween!.Kill(true);
        }).OnKill(() => kills++);
        // The tween ends on the second frame; the third would reveal a second report. Kill(true)
        // inside OnComplete must not run OnComplete again, or it would recurse.
        Host.Step(3);
        Assert.Equal(1, completions);
        Assert.Equal(1, kills);
    }

    [Fact]
    public void A_delay_holds_the_tween_at_its_start()
    {
        var t = Make();
        // The delay comes before the duration and does not shorten it: four frames of waiting,
        // then four frames to the halfway value of 5.
        t.DoLocalMoveX(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        Host.Step(4);
        Assert.Equal(0f, t.localPosition.X);
        Host.Step(4);
        Near(5f, t.localPosition.X);
    }

    /// <summary>
    /// Values are traced with a pass of 1 s and a distance of 10. Yoyo at 1.25 s is a quarter of
    /// the way back, so 7.5, and two passes end at 0. Incremental at 2.5 s has two whole passes
    /// behind it plus half of a third, so 20 + 5 = 25.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2, 1.5f, 5f, 10f)]
    [InlineData(LoopType.Yoyo, 2, 1.5f, 5f, 0f)]
    [InlineData(LoopType.Yoyo, 2, 1.25f, 7.5f, 0f)]
    [InlineData(LoopType.Incremental, 3, 2.5f, 25f, 30f)]
    public void Loops_restart_come_back_or_add_up(LoopType type, int loops, float at, float valueThen, float valueAtEnd)
    {
        var t = Make();
        var tween = t.DoLocalMoveX(10f, 1f).SetEase(Ease.Linear).SetLoops(loops, type);
        Host.AdvanceSeconds(at);
        Near(valueThen, t.localPosition.X);
        // Runs to the end of the last pass and 0.5 s beyond it, so the final value must hold.
        Host.AdvanceSeconds(loops - at + 0.5f);
        Near(valueAtEnd, t.localPosition.X);
        Assert.False(tween.IsActive());
    }

    [Fact]
    public void Endless_loops_keep_playing_until_killed()
    {
        var t = Make();
        // A loop count of -1 means no end. After 100 whole passes, an even number, the Yoyo is
        // moving forward again, and 0.25 s into that pass X is 2.5.
        var tween = t.DoLocalMoveX(10f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        Host.AdvanceSeconds(100.25f);
        Assert.True(tween.IsPlaying());
        Near(2.5f, t.localPosition.X);
        // Tweens.Kill takes the target and returns how many tweens it ended.
        Assert.Equal(1, Tweens.Kill(t));
        Assert.False(tween.IsActive());
        Assert.False(Tweens.IsTweening(t));
    }

    [Fact]
    public void Destroying_the_target_ends_its_tweens_without_completing()
    {
        var t = Make();
        var completions = 0;
        var tween = t.DoLocalMoveX(10f, 1f).OnComplete(() => completions++);
        Host.Step(2);
        // A destroyed target must end its tween quietly: completion callbacks often use the
        // target, which is gone by then.
        EngineObject.Destroy(t.gameObject);
        Host.Step(10);
        Assert.False(tween.IsActive());
        Assert.Equal(0, completions);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_other_tweens_go_on()
    {
        // The capture is disposed at the end of the test, so the expected error stays within it.
        using var log = Debug.Capture();
        var a = Make("a");
        var b = Make("b");
        // The faulty tween is created first, so an exception escaping its callback would keep the
        // second one from being updated.
        a.DoLocalMoveX(1f, 0.25f).OnUpdate(() => throw new InvalidOperationException("boom"));
        b.DoLocalMoveX(1f, 0.25f);
        Host.Step(3);
        Assert.True(log.Contains(LogType.Exception, "boom") || log.Contains(LogType.Error, "boom"));
        Assert.Equal(1f, b.localPosition.X);
    }

    [Fact]
    public void A_float_tween_reports_every_value_and_a_getter_tween_starts_from_the_current_value()
    {
        var seen = new List<float>();
        Tweens.Float(0f, 100f, 0.5f, seen.Add).SetEase(Ease.Linear);
        var field = 4f;
        Tweens.To(() => field, v => field = v, 8f, 0.5f).SetEase(Ease.Linear);
        field = 6f;
        Host.Step(4);
        // One value is reported per frame, beginning with the first step: 25 and not 0. The
        // fractions are exact in binary, so the lists can be compared without tolerance.
        Assert.Equal(new[] { 25f, 50f, 75f, 100f }, seen);
        Assert.Equal(8f, field);
    }

    [Fact]
    public void Fades_drive_colour_and_alpha_of_their_targets()
    {
        var image = new FakeImage { color = new Color(1f, 0f, 0f, 0f) };
        // DoFade drives alpha alone. Red stays at 1 throughout, which a tween of the whole colour
        // could have disturbed.
        image.DoFade(1f, 0.5f).SetEase(Ease.Linear);
        var group = new FakeGroup();
        group.DoFade(0f, 0.5f).SetEase(Ease.Linear);
        var renderer = new GameObject("r").AddComponent<MeshRenderer>();
        renderer.DoColor(Color.black, 0.5f).SetEase(Ease.Linear);
        Host.Step(2);
        Near(0.5f, image.color.a);
        Assert.Equal(1f, image.color.r);
        Near(0.5f, group.alpha);
        Near(0.5f, renderer.color.g);
        Host.Step(2);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), image.color);
        Assert.Equal(0f, group.alpha);
        Assert.Equal(Color.black, renderer.color);
    }

    [Fact]
    public void Ui_images_groups_and_rectangles_take_fades_and_slides()
    {
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        var rect = new GameObject("panel").AddComponent<RectTransform>();
        rect.transform.SetParent(canvas.transform, false);
        rect.anchoredPosition = new Vector2(-300f, 40f);
        var image = rect.gameObject.AddComponent<Image>();
        image.color = Color.white.WithAlpha(0f);
        var group = rect.gameObject.AddComponent<CanvasGroup>();
        image.DoFade(1f, 0.5f).SetEase(Ease.Linear);
        group.DoFade(0.5f, 0.5f).SetEase(Ease.Linear);
        // Halfway from -300 to 100 is -100. The slide changes X only, so Y must still be 40 at the
        // end.
        rect.DoAnchorPosX(100f, 0.5f).SetEase(Ease.Linear);
        Host.Step(2);
        Near(0.5f, image.color.a);
        Near(0.75f, group.alpha);
        Near(-100f, rect.anchoredPosition.X);
        Host.Step(2);
        Assert.Equal(new Vector2(100f, 40f), rect.anchoredPosition);
        Assert.Equal(1f, image.alpha);
        Assert.Equal(0.5f, group.alpha);
    }

    /// <summary>
    /// A bare implementation of the interface shows that DoFade needs nothing from a colour target
    /// beyond its color property.
    /// </summary>
    sealed class FakeImage : IColorTarget
    {
        public Color color { get; set; }
    }

    /// <summary>
    /// Starts opaque, so that a fade to 0 has a distance to cover and reads 0.5 halfway.
    /// </summary>
    sealed class FakeGroup : IAlphaTarget
    {
        public float alpha { get; set; } = 1f;
    }
}

public sealed class TransformTweenTests : TweenTest
{
    /// <summary>
    /// Reads the angle back from the rotation in the range 0 to 360, so a turn of -45 degrees shows
    /// up as 315.
    /// </summary>
    static float Yaw(Transform t) => t.localEulerAngles.Y;

    [Fact]
    public void The_shortest_path_turns_the_short_way_round()
    {
        var t = Make();
        // From 0 to 270 the short way is -90 degrees, so halfway is -45, read as 315. The long way
        // would give 135.
        t.DoLocalRotate(new Vector3(0f, 270f, 0f), 1f).SetEase(Ease.Linear);
        Host.Step(4);
        Near(315f, Yaw(t), 0.05f);
        Host.Step(4);
        Near(270f, Yaw(t), 0.05f);
    }

    [Fact]
    public void Beyond_360_makes_a_full_turn()
    {
        var t = Make();
        // 360 degrees is the same orientation as 0, so a shortest-path tween would not move at
        // all. FastBeyond360 interpolates the angle itself, which gives 90 after a quarter of the
        // time.
        t.DoRotate(new Vector3(0f, 360f, 0f), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        Host.Step(2);
        Near(90f, Yaw(t), 0.05f);
        Host.Step(2);
        Near(180f, Yaw(t), 0.05f);
        Host.Step(4);
        // The end is compared by the angle between rotations, since a yaw of 0 can also read as
        // nearly 360.
        Assert.True(Rotation.Angle(Quaternion.Identity, t.rotation) < 0.05f);
    }

    [Fact]
    public void Local_axis_add_turns_about_the_objects_own_axes()
    {
        var t = Make();
        t.localRotation = Rotation.Euler(0f, 90f, 0f);
        t.DoLocalRotate(new Vector3(-30f, 0f, 0f), 0.25f, RotateMode.LocalAxisAdd);
        Host.Step(2);
        // Multiplying the added turn on the right applies it about the object's own axes; on the
        // left it would turn about the parent's.
        var expected = Rotation.Euler(0f, 90f, 0f) * Rotation.Euler(-30f, 0f, 0f);
        Assert.True(Rotation.Angle(expected, t.localRotation) < 0.05f);
    }

    [Fact]
    public void Scales_reach_their_values_on_all_axes_or_one()
    {
        var a = Make("a");
        var b = Make("b");
        a.DoScale(0f, 0.5f);
        // The single-axis version must leave Y and Z at their initial 1.
        b.DoScaleX(3f, 0.5f);
        Host.Step(4);
        Assert.Equal(Vector3.Zero, a.localScale);
        Assert.Equal(new Vector3(3f, 1f, 1f), b.localScale);
    }

    [Fact]
    public void A_jump_in_place_rises_by_its_power_and_lands_where_it_started()
    {
        var t = Make();
        t.localPosition = new Vector3(1f, 2f, 3f);
        // The power is a height above the path, not an absolute Y: from 2 with a power of 2 the
        // peak is 4. Start and goal are equal, so the arc is the only movement.
        t.DoLocalJump(t.localPosition, 2f, 1, 1f).SetEase(Ease.Linear);
        Host.Step(4);
        Near(4f, t.localPosition.Y);
        Host.Step(4);
        Assert.Equal(new Vector3(1f, 2f, 3f), t.localPosition);
    }

    [Fact]
    public void Two_jumps_touch_down_halfway()
    {
        var t = Make();
        // Two jumps share the 1 s, 0.5 s each. The first peaks at 0.25 s and lands at 0.5 s, by
        // which time X has covered half of its 4 units.
        t.DoLocalJump(new Vector3(4f, 0f, 0f), 1f, 2, 1f).SetEase(Ease.Linear);
        Host.Step(2);
        Near(1f, t.localPosition.Y);
        Host.Step(2);
        Near(0f, t.localPosition.Y);
        Near(2f, t.localPosition.X);
    }

    [Fact]
    public void A_shake_stays_within_its_strength_and_ends_where_it_began()
    {
        var t = Make();
        t.localPosition = new Vector3(5f, 0f, 0f);
        var key = Make("key");
        t.DoShakePosition(1f, 0.5f, 15);
        key.DoShakeRotation(1f, new Vector3(0f, 0f, 50f), 15, 90f, true);
        var moved = false;
        // Seven of the eight frames are checked while the shake runs; the step after the loop is
        // the one that ends it.
        for (var i = 0; i < 7; i++)
        {
            Host.Step();
            var offset = t.localPosition - new Vector3(5f, 0f, 0f);
            // The strength limits each axis separately, not the length of the offset. The extra
            // 0.0001 allows for rounding.
            Assert.True(MathF.Abs(offset.X) <= 0.5001f && MathF.Abs(offset.Y) <= 0.5001f && MathF.Abs(offset.Z) <= 0.5001f);
            // Without this flag a shake that did nothing would pass the limits and the final
            // position check.
            moved |= offset.Length() > 0.01f;
            Assert.True(Rotation.Angle(Quaternion.Identity, key.localRotation) <= 50.1f);
        }

        Host.Step();
        Assert.True(moved);
        Assert.Equal(new Vector3(5f, 0f, 0f), t.localPosition);
        Assert.True(Rotation.Angle(Quaternion.Identity, key.localRotation) < 0.01f);
    }
}

public sealed class SequenceTests : TweenTest
{
    [Fact]
    public void Appended_tweens_play_in_turn_joined_ones_together_and_callbacks_at_their_times()
    {
        var a = Make("a");
        var b = Make("b");
        var journal = new List<string>();
        // The timeline: move and scale from 0 to 0.5 s, a gap to 0.75 s, then the Y move to 1.25
        // s. Join starts with the tween appended before it, and InsertCallback takes an absolute
        // time and does not lengthen the sequence.
        var seq = Tweens.Sequence()
            .Append(a.DoLocalMoveX(1f, 0.5f).SetEase(Ease.Linear).OnComplete(() => journal.Add("a@" + Time.time)))
            .Join(b.DoScale(2f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.25f)
            .AppendCallback(() => journal.Add("gap@" + Time.time))
            .Append(a.DoLocalMoveY(1f, 0.5f).SetEase(Ease.Linear))
            .InsertCallback(0.25f, () => journal.Add("quarter@" + Time.time));
        seq.OnComplete(() => journal.Add("done@" + Time.time));
        Assert.Equal(1.25f, seq.Duration());

        Host.Step(2);
        Near(0.5f, a.localPosition.X);
        Near(1.5f, b.localScale.X);
        Host.Step(2);
        Assert.Equal(0f, a.localPosition.Y);
        Host.Step(4);
        Near(0.5f, a.localPosition.Y);
        Host.Step(2);
        Assert.Equal(new Vector3(1f, 1f, 0f), a.localPosition);
        // The journal is ordered by time and not by the order of the calls above: the callback
        // inserted last is heard first.
        Assert.Equal(new[] { "quarter@0.25", "a@0.5", "gap@0.75", "done@1.25" }, journal);
    }

    [Fact]
    public void A_later_tween_starts_from_where_the_earlier_one_left_the_target()
    {
        var t = Make();
        // Both tweens are created while X is 0. If the second read its start at creation it would
        // run from 0 to 0; reading it when its turn comes gives 2 to 0, so 1 at 0.375 s.
        Tweens.Sequence()
            .Append(t.DoLocalMoveX(2f, 0.25f).SetEase(Ease.Linear))
            .Append(t.DoLocalMoveX(0f, 0.25f).SetEase(Ease.Linear));
        Host.Step(3);
        Near(1f, t.localPosition.X);
    }

    [Fact]
    public void A_restarting_sequence_rewinds_its_tweens_each_pass()
    {
        var t = Make();
        var passes = 0;
        Tweens.Sequence()
            .Append(t.DoLocalMoveX(1f, 0.5f).SetEase(Ease.Linear))
            .Append(t.DoLocalMoveY(1f, 0.5f).SetEase(Ease.Linear))
            .InsertCallback(0f, () => passes++)
            .SetLoops(3);
        // Ten frames are 1.25 s, a quarter of the way into the second pass. X is halfway through
        // its move again, and Y must be back at 0 although the first pass left it at 1.
        Host.Step(10);
        Near(0.5f, t.localPosition.X);
        Assert.Equal(0f, t.localPosition.Y);
        Assert.Equal(2, passes);
        Host.AdvanceSeconds(3f);
        Assert.Equal(new Vector3(1f, 1f, 0f), t.localPosition);
        Assert.Equal(3, passes);
    }

    [Fact]
    public void Killing_a_sequence_with_completion_finishes_every_member()
    {
        var t = Make();
        var seq = Tweens.Sequence()
            .Append(t.DoLocalMoveX(1f, 0.5f))
            .Append(t.DoScale(3f, 0.5f));
        Host.Step(1);
        // At 0.125 s the scale tween has not started yet; killing with completion must still bring
        // it to its end value.
        seq.Kill(true);
        Assert.Equal(1f, t.localPosition.X);
        Assert.Equal(new Vector3(3f), t.localScale);
    }

    [Fact]
    public void A_tween_already_in_a_sequence_is_refused_by_another()
    {
        using var log = Debug.Capture();
        var t = Make();
        var move = t.DoLocalMoveX(1f, 0.5f);
        Tweens.Sequence().Append(move);
        // The second sequence logs an error and stays empty with a duration of 0. Append still
        // returns the sequence, so a chain of calls can go on.
        var other = Tweens.Sequence().Append(move);
        Assert.True(log.Contains(LogType.Error, "sequence"));
        Assert.Equal(0f, other.Duration());
    }
}
