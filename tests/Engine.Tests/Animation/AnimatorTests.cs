/*
 * Checks how an Animator poses, times and blends clips on a small figure of GameObjects. Tests
 * build a figure with Figure, start a state with Play or CrossFade, and then move time in one of
 * two ways: Host.Step runs whole frames through the engine, while animator.Update moves a single
 * animator by an exact number of seconds. The resulting bone transforms are read back through Find
 * and compared with SamePose or SameRotation. Figures share the static Clips controller, so a test
 * that changed it would affect the others; the popup test builds its own.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests;

public sealed class AnimatorTests : HostTest
{
    /// <summary>
    /// The fixed frame of 0.05 s is what the expected times rest on: one frame is 0.1 of the 0.5 s
    /// run clip, so five frames land exactly on its key at 0.5. Changing it shifts the step counts
    /// and poses below.
    /// </summary>
    public AnimatorTests()
        : base(new HostOptions { FrameDelta = 0.05f })
    {
    }

    /// <summary>The test figure's bones: a body with head and arms, legs on the root, a weapon in the right hand.</summary>
    static class Bones
    {
        public const string Root = "";
        public const string Body = "Body";
        public const string Head = "Head";
        public const string ArmL = "ArmL";
        public const string ArmR = "ArmR";
        public const string LegL = "LegL";
        public const string LegR = "LegR";
        public const string Weapon = "Weapon";
    }

    /// <summary>
    /// Clip keys hold Euler angles in degrees, and the figure's keys turn about the X axis alone,
    /// so a pose can be checked as one angle.
    /// </summary>
    static Vector3 X(float degrees) => new(degrees, 0f, 0f);

    /// <summary>
    /// A small set for the figure: an idle that leaves the legs and root alone, a looping stride, a looping
    /// strike with a blow event, a fall that holds, and a hop on the root.
    /// </summary>
    static readonly AnimatorController Clips = new AnimatorController()
        .AddState("idle", new AnimationClip("idle", 1.6f, true)
            .Rotate(Bones.Head, (0f, X(0f)), (0.5f, X(-4f)), (1f, X(0f))))
        .AddState("run", new AnimationClip("run", 0.5f, true)
            .Rotate(Bones.LegL, (0f, X(-40f)), (0.5f, X(40f)), (1f, X(-40f)))
            .Rotate(Bones.LegR, (0f, X(40f)), (0.5f, X(-40f)), (1f, X(40f))))
        .AddState("attack", new AnimationClip("attack", 0.7f, true)
            .Rotate(Bones.ArmR, (0f, X(-20f)), (0.35f, X(-165f)), (0.55f, X(-45f)), (1f, X(-20f)))
            .AddEvent(0.55f, "blow"))
        .AddState("die", new AnimationClip("die", 0.8f, false)
            .Rotate(Bones.Root, (0f, Vector3.Zero), (0.75f, X(-88f)), (1f, X(-90f)))
            .Rotate(Bones.Head, (0f, Vector3.Zero), (1f, X(-20f))))
        .AddState("celebrate", new AnimationClip("celebrate", 0.6f, true)
            .Move(Bones.Root, (0f, Vector3.Zero), (0.5f, new Vector3(0f, 0.3f, 0f)), (1f, Vector3.Zero)));

    /// <summary>
    /// Sits on the same object as the Animator and stores, with the event's name, the normalized
    /// time the animator reports during the callback. The Animator is looked up at that moment
    /// because Figure adds this component first.
    /// </summary>
    sealed class EventLog : Component, IAnimationEventReceiver
    {
        public readonly List<(string name, float at)> Events = new();

        public void OnAnimationEvent(string eventName) =>
            Events.Add((eventName, GetComponent<Animator>()!.GetCurrentAnimatorStateInfo().normalizedTime));
    }

    static Transform Bone(string name, Transform parent, Vector3 at)
    {
        var t = new GameObject(name).transform;
        // Passing false keeps local values instead of preserving the world placement; the local
        // position set next is then the bone's rest position under its parent.
        t.SetParent(parent, false);
        t.localPosition = at;
        return t;
    }

    /// <summary>
    /// Builds the whole hierarchy before adding the animator and its controller. Without a head,
    /// the curves for it in idle and die have no bone to move.
    /// </summary>
    static (Animator animator, EventLog log) Figure(AnimatorController controller, bool withHead = true)
    {
        var root = new GameObject("figure").transform;
        var body = Bone(Bones.Body, root, new Vector3(0, 0.5f, 0));
        if (withHead)
            Bone(Bones.Head, body, new Vector3(0, 0.4f, 0));
        var armR = Bone(Bones.ArmR, body, new Vector3(0.2f, 0.35f, 0));
        Bone(Bones.ArmL, body, new Vector3(-0.2f, 0.35f, 0));
        Bone(Bones.LegL, root, new Vector3(-0.1f, 0.5f, 0));
        Bone(Bones.LegR, root, new Vector3(0.1f, 0.5f, 0));
        Bone(Bones.Weapon, armR, new Vector3(0, -0.3f, 0.1f));
        var log = root.gameObject.AddComponent<EventLog>();
        var animator = root.gameObject.AddComponent<Animator>();
        animator.controller = controller;
        return (animator, log);
    }

    /// <summary>
    /// An empty name means the animator's own transform. Other names are tried directly under the
    /// root, which finds the legs, and then under Body, which finds the head and arms.
    /// </summary>
    static Transform Find(Animator a, string bone) => bone.Length == 0 ? a.transform : a.transform.Find(bone) ?? a.transform.Find("Body/" + bone)!;

    static void SamePose(Quaternion expected, Quaternion actual, float degrees = 0.5f) =>
        Assert.True(Rotation.Angle(expected, actual) <= degrees, $"off by {Rotation.Angle(expected, actual)} degrees");

    [Fact]
    public void The_default_state_plays_first_and_a_played_state_reports_its_name_and_time()
    {
        var (animator, _) = Figure(Clips);
        Host.Step(1);
        Assert.Equal("idle", animator.currentState);
        animator.Play("run");
        // Five frames are 0.25 s, or 0.5 of the 0.5 s stride, where the keys put the left leg at
        // 40 degrees and the right at -40.
        Host.Step(5);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("run"));
        Assert.Equal(0.5f, info.normalizedTime, 3);
        Assert.True(info.loop);
        SamePose(Rotation.Euler(40f, 0f, 0f), Find(animator, Bones.LegL).localRotation);
        SamePose(Rotation.Euler(-40f, 0f, 0f), Find(animator, Bones.LegR).localRotation);
    }

    [Fact]
    public void Playing_at_a_normalized_time_shows_that_pose_and_fires_an_event_placed_there_once()
    {
        var (animator, log) = Figure(Clips);
        // With speed 0 the time stays at exactly 0.55, where both the blow event and the -45
        // degree key sit. The repeated updates and the later frames therefore re-evaluate the
        // event's own moment, and a second entry in the log would mean it fired again without time
        // passing.
        animator.speed = 0f;
        animator.Play("attack", 0, 0.55f);
        animator.Update(0f);
        animator.Update(0f);
        Assert.Single(log.Events);
        SamePose(Rotation.Euler(-45f, 0f, 0f), Find(animator, Bones.ArmR).localRotation);
        Host.Step(3);
        Assert.Single(log.Events);
        Assert.Equal(0.55f, animator.GetCurrentAnimatorStateInfo().normalizedTime, 4);
    }

    [Fact]
    public void A_one_shot_state_runs_past_1_and_holds_its_last_pose()
    {
        var (animator, _) = Figure(Clips);
        animator.Play("die");
        // 1.2 s of a 0.8 s clip is a normalized time of about 1.5: the time of a clip that does
        // not loop keeps counting while the pose stays at the last key, -90 degrees.
        Host.AdvanceSeconds(1.2f);
        var info = animator.GetCurrentAnimatorStateInfo();
        Assert.True(info.normalizedTime >= 1f);
        Assert.False(info.loop);
        SamePose(Rotation.Euler(-90f, 0f, 0f), animator.transform.localRotation);
    }

    [Fact]
    public void Bones_the_new_state_does_not_move_return_to_rest()
    {
        var (animator, _) = Figure(Clips);
        animator.Play("run");
        // Three frames reach 0.3 of the stride, past the point near 0.25 where the leg swings
        // through 0 degrees, so it is clearly bent before the switch.
        Host.Step(3);
        Assert.True(Rotation.Angle(Quaternion.Identity, Find(animator, Bones.LegL).localRotation) > 5f);
        animator.Play("idle");
        Host.Step(1);
        // Idle has no leg curve, so the leg must be back at the rotation and position Figure gave
        // it within one frame. The tight tolerance rules out a leftover of the stride.
        SamePose(Quaternion.Identity, Find(animator, Bones.LegL).localRotation, 0.01f);
        Assert.Equal(new Vector3(-0.1f, 0.5f, 0), Find(animator, Bones.LegL).localPosition);
    }

    [Fact]
    public void A_crossfade_blends_over_its_duration_and_names_the_new_state_at_once()
    {
        var (animator, _) = Figure(Clips);
        animator.Play("run", 0, 0.5f);
        animator.Update(0f);
        var legL = Find(animator, Bones.LegL);
        SamePose(Rotation.Euler(40f, 0f, 0f), legL.localRotation);
        animator.speed = 0f;
        animator.CrossFade("idle", 0.2f);
        Assert.Equal("idle", animator.currentState);
        Assert.True(animator.IsInTransition(0));
        animator.speed = 1f;
        // Half of the 0.2 s fade. Speed was 0 only while the switch itself was checked, and must
        // be back at 1 for this time to count.
        animator.Update(0.1f);

        // The old state plays on underneath; halfway through, the pose is half of it.
        var (reference, _) = Figure(Clips);
        // The outgoing run started at 0.5 and gained 0.1 s / 0.5 s = 0.2, so a second figure at
        // 0.7 shows its pose without the fade. Idle leaves the leg at rest, which makes the blend
        // half that angle, compared to the nearest whole degree.
        reference.Play("run", 0, 0.7f);
        reference.Update(0f);
        var unblended = Rotation.Angle(Quaternion.Identity, Find(reference, Bones.LegL).localRotation);
        Assert.Equal(unblended / 2f, Rotation.Angle(Quaternion.Identity, legL.localRotation), 0);
        animator.Update(0.1f);
        Assert.False(animator.IsInTransition(0));
        SamePose(Quaternion.Identity, legL.localRotation, 0.01f);
    }

    [Fact]
    public void An_unknown_state_is_an_error_that_keeps_the_current_one()
    {
        using var capture = Debug.Capture();
        var (animator, _) = Figure(Clips);
        animator.Play("run");
        animator.Play("moonwalk");
        Assert.True(capture.Contains(LogType.Error, "moonwalk"));
        Assert.Equal("run", animator.currentState);
    }

    [Fact]
    public void A_figure_without_some_bones_still_animates_the_rest()
    {
        using var capture = Debug.Capture();
        var (animator, _) = Figure(Clips, withHead: false);
        animator.Play("die");
        Host.AdvanceSeconds(1f);
        Assert.False(capture.Contains(LogType.Error, ""));
        SamePose(Rotation.Euler(-90f, 0f, 0f), animator.transform.localRotation);
    }

    [Fact]
    public void Unscaled_animators_play_while_the_game_is_paused()
    {
        var (scaled, _) = Figure(Clips);
        var (unscaled, _) = Figure(Clips);
        unscaled.updateMode = AnimatorUpdateMode.UnscaledTime;
        scaled.Play("run");
        unscaled.Play("run");
        // Both animators see the same five frames: the scaled one gains nothing, the unscaled one
        // 0.25 s of a 0.5 s clip.
        Time.timeScale = 0f;
        Host.Step(5);
        Assert.Equal(0f, scaled.GetCurrentAnimatorStateInfo().normalizedTime);
        Assert.Equal(0.5f, unscaled.GetCurrentAnimatorStateInfo().normalizedTime, 3);
    }

    [Fact]
    public void The_figure_can_be_moved_while_its_own_motion_plays_on_top()
    {
        var (animator, _) = Figure(Clips);
        animator.Play("celebrate", 0, 0.5f);
        animator.Update(0f);
        Assert.Equal(0.3f, animator.transform.localPosition.Y, 3);
        // The Y of 0.3 is the hop's own offset at this moment, so the caller has moved the figure
        // only in X and Z. Switching to idle must take away that offset alone, leaving (4, 0, 2)
        // and the caller's rotation.
        animator.transform.localPosition = new Vector3(4f, 0.3f, 2f);
        animator.transform.localRotation = Rotation.Euler(0f, 180f, 0f);
        animator.Play("idle");
        animator.Update(0f);
        Assert.Equal(new Vector3(4f, 0f, 2f), animator.transform.localPosition);
        SamePose(Rotation.Euler(0f, 180f, 0f), animator.transform.localRotation);
    }

    [Fact]
    public void A_scrubbed_clip_scales_and_fades_and_leaves_unanimated_scales_alone()
    {
        var panel = new GameObject("popup");
        var group = panel.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        var content = Bone("Content", panel.transform, Vector3.Zero);
        // Scale keys multiply the scale the object had at rest: halfway the key is 0.95, giving
        // 0.95 * 2 = 1.9, and the end key of 1 gives back 2.
        content.localScale = new Vector3(2f);
        var other = Bone("Badge", panel.transform, Vector3.Zero);
        var open = new AnimationClip("open", 0.3f, false)
            .Scale("Content", (0f, new Vector3(0.9f)), (1f, Vector3.One))
            .Fade(Bones.Root, (0f, 0f), (1f, 1f))
            .Rotate("Badge", (0f, Vector3.Zero), (1f, Vector3.Zero));
        var animator = panel.AddComponent<Animator>();
        animator.controller = new AnimatorController().AddState("Open", open);
        animator.speed = 0f;
        // Set after the controller is assigned. Badge has only a rotation curve, so writing back
        // an earlier scale would show here as something other than 3.
        other.localScale = new Vector3(3f);

        animator.Play("Open", 0, 0.5f);
        animator.Update(0f);
        Assert.Equal(0.5f, group.alpha, 3);
        Assert.Equal(1.9f, content.localScale.X, 3);
        Assert.Equal(new Vector3(3f), other.localScale);

        animator.Play("Open", 0, 1f);
        animator.Update(0f);
        Assert.Equal(1f, group.alpha, 3);
        Assert.Equal(new Vector3(2f), content.localScale);
    }

    [Fact]
    public void Figures_playing_one_clip_at_more_moments_than_are_shared_each_take_the_pose_of_their_own_moment()
    {
        // Every other figure lacks a head, so the same clip moves bones at other places in their lists.
        var run = Clips.Find("run")!.clip;
        var figures = new List<(Animator animator, float start)>();
        for (var k = 0; k < 12; k++)
        {
            var (animator, _) = Figure(Clips, withHead: k % 2 == 0);
            var start = k / 12f;
            animator.Play("run", 0, start);
            figures.Add((animator, start));
        }

        for (var frame = 1; frame <= 3; frame++)
        {
            Host.Step(1);
            foreach (var (animator, start) in figures)
            {
                // Each frame adds 0.1, and the whole part is dropped as the clip loops: a start of
                // 11/12 becomes about 1.017 after one frame and is evaluated at 0.017. Curves 0
                // and 1 are the left and right leg, in the order they were added to the clip.
                var t = start + frame * 0.05f / run.length;
                SameRotation(Rotation.Euler(run.Curves[0].Evaluate(t - MathF.Floor(t))), Find(animator, Bones.LegL).localRotation);
                SameRotation(Rotation.Euler(run.Curves[1].Evaluate(t - MathF.Floor(t))), Find(animator, Bones.LegR).localRotation);
            }
        }
    }

    [Fact]
    public void A_crossfade_into_the_clip_already_playing_blends_its_two_moments()
    {
        var run = Clips.Find("run")!.clip;
        var (animator, _) = Figure(Clips);
        animator.Play("run", 0, 0.2f);
        animator.Update(0f);
        animator.CrossFade("run", 0.2f, 0, 0.6f);
        // Moves both sides by 0.2 of the clip, from 0.2 to 0.4 and from 0.6 to 0.8, and reaches
        // the middle of the 0.2 s fade, hence the even Slerp below.
        animator.Update(0.1f);

        var from = Rotation.Euler(run.Curves[0].Evaluate(0.4f));
        var to = Rotation.Euler(run.Curves[0].Evaluate(0.8f));
        SameRotation(Quaternion.Slerp(from, to, 0.5f), Find(animator, Bones.LegL).localRotation);
    }

    /// <summary>
    /// A quaternion and its negation are the same rotation, so the sign of the dot product is
    /// ignored. The limit allows about 0.16 degrees, stricter than the default of SamePose.
    /// </summary>
    static void SameRotation(Quaternion expected, Quaternion actual)
    {
        var e = Quaternion.Normalize(expected);
        Assert.True(MathF.Abs(Quaternion.Dot(e, actual)) > 1f - 1e-6f, $"expected {e}, got {actual}");
    }

    [Fact]
    public void A_steady_crowd_of_animators_allocates_nothing_per_frame()
    {
        for (var i = 0; i < 50; i++)
            Figure(Clips).animator.Play(i % 3 == 0 ? "attack" : "run");
        // Warm-up of 1.5 s, so one-time allocations fall outside the measurement. Attack fires its
        // blow at about 0.39 s and then every 0.7 s: two land here and two in the measured frames,
        // which fits the four entries a List first makes room for. A longer run could grow the
        // event lists and fail the test.
        Host.Step(30);
        // Counts this thread's allocations only, so work done on other threads would not show.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Host.Step(30);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
