using System.Numerics;
using Engine;

namespace Engine.Tests;

public sealed class AnimatorTests : HostTest
{
    public AnimatorTests()
        : base(new HostOptions { FrameDelta = 0.05f })
    {
    }

    sealed class EventLog : Component, IAnimationEventReceiver
    {
        public readonly List<(string name, float at)> Events = new();

        public void OnAnimationEvent(string eventName) =>
            Events.Add((eventName, GetComponent<Animator>()!.GetCurrentAnimatorStateInfo().normalizedTime));
    }

    static Transform Bone(string name, Transform parent, Vector3 at)
    {
        var t = new GameObject(name).transform;
        t.SetParent(parent, false);
        t.localPosition = at;
        return t;
    }

    static (Animator animator, EventLog log) Figure(AnimatorController controller, bool withHead = true)
    {
        var root = new GameObject("figure").transform;
        var body = Bone(HumanoidBones.Body, root, new Vector3(0, 0.5f, 0));
        if (withHead)
            Bone(HumanoidBones.Head, body, new Vector3(0, 0.4f, 0));
        var armR = Bone(HumanoidBones.ArmR, body, new Vector3(0.2f, 0.35f, 0));
        Bone(HumanoidBones.ArmL, body, new Vector3(-0.2f, 0.35f, 0));
        Bone(HumanoidBones.LegL, root, new Vector3(-0.1f, 0.5f, 0));
        Bone(HumanoidBones.LegR, root, new Vector3(0.1f, 0.5f, 0));
        Bone(HumanoidBones.Weapon, armR, new Vector3(0, -0.3f, 0.1f));
        var log = root.gameObject.AddComponent<EventLog>();
        var animator = root.gameObject.AddComponent<Animator>();
        animator.controller = controller;
        return (animator, log);
    }

    static Transform Find(Animator a, string bone) => bone.Length == 0 ? a.transform : a.transform.Find(bone) ?? a.transform.Find("Body/" + bone)!;

    static void SamePose(Quaternion expected, Quaternion actual, float degrees = 0.5f) =>
        Assert.True(Rotation.Angle(expected, actual) <= degrees, $"off by {Rotation.Angle(expected, actual)} degrees");

    [Fact]
    public void The_default_state_plays_first_and_a_played_state_reports_its_name_and_time()
    {
        var (animator, _) = Figure(HumanoidAnimations.Melee);
        Host.Step(1);
        Assert.Equal("idle", animator.currentState);
        animator.Play("run");
        Host.Step(5);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("run"));
        Assert.Equal(0.5f, info.normalizedTime, 3);
        Assert.True(info.loop);
        SamePose(Rotation.Euler(40f, 0f, 0f), Find(animator, HumanoidBones.LegL).localRotation);
        SamePose(Rotation.Euler(-40f, 0f, 0f), Find(animator, HumanoidBones.LegR).localRotation);
    }

    [Fact]
    public void The_melee_attack_fires_punch_once_a_pass_at_its_point()
    {
        var (animator, log) = Figure(HumanoidAnimations.Melee);
        animator.Play("attack");
        Host.AdvanceSeconds(0.7f * 3f);
        Assert.Equal(3, log.Events.Count);
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(HumanoidAnimations.PunchEvent, log.Events[i].name);
            Assert.InRange(log.Events[i].at - i, 0.55f, 0.55f + 0.05f / 0.7f + 1e-4f);
        }
    }

    [Fact]
    public void The_ranged_attack_fires_its_bullet_event()
    {
        var (animator, log) = Figure(HumanoidAnimations.Ranged);
        animator.Play("attack");
        Host.AdvanceSeconds(0.5f);
        Assert.Equal(new[] { HumanoidAnimations.FireBulletEvent }, log.Events.Select(e => e.name));
    }

    [Fact]
    public void Playing_at_a_normalized_time_shows_that_pose_and_fires_an_event_placed_there_once()
    {
        var (animator, log) = Figure(HumanoidAnimations.Melee);
        animator.speed = 0f;
        animator.Play("attack", 0, 0.55f);
        animator.Update(0f);
        animator.Update(0f);
        Assert.Single(log.Events);
        SamePose(Rotation.Euler(-45f, 0f, 0f), Find(animator, HumanoidBones.ArmR).localRotation);
        Host.Step(3);
        Assert.Single(log.Events);
        Assert.Equal(0.55f, animator.GetCurrentAnimatorStateInfo().normalizedTime, 4);
    }

    [Fact]
    public void A_one_shot_state_runs_past_1_and_holds_its_last_pose()
    {
        var (animator, _) = Figure(HumanoidAnimations.Melee);
        animator.Play("die");
        Host.AdvanceSeconds(1.2f);
        var info = animator.GetCurrentAnimatorStateInfo();
        Assert.True(info.normalizedTime >= 1f);
        Assert.False(info.loop);
        SamePose(Rotation.Euler(-90f, 0f, 0f), animator.transform.localRotation);
    }

    [Fact]
    public void Bones_the_new_state_does_not_move_return_to_rest()
    {
        var (animator, _) = Figure(HumanoidAnimations.Melee);
        animator.Play("run");
        Host.Step(3);
        Assert.True(Rotation.Angle(Quaternion.Identity, Find(animator, HumanoidBones.LegL).localRotation) > 5f);
        animator.Play("idle");
        Host.Step(1);
        SamePose(Quaternion.Identity, Find(animator, HumanoidBones.LegL).localRotation, 0.01f);
        Assert.Equal(new Vector3(-0.1f, 0.5f, 0), Find(animator, HumanoidBones.LegL).localPosition);
    }

    [Fact]
    public void A_crossfade_blends_over_its_duration_and_names_the_new_state_at_once()
    {
        var (animator, _) = Figure(HumanoidAnimations.Melee);
        animator.Play("run", 0, 0.5f);
        animator.Update(0f);
        var legL = Find(animator, HumanoidBones.LegL);
        SamePose(Rotation.Euler(40f, 0f, 0f), legL.localRotation);
        animator.speed = 0f;
        animator.CrossFade("idle", 0.2f);
        Assert.Equal("idle", animator.currentState);
        Assert.True(animator.IsInTransition(0));
        animator.speed = 1f;
        animator.Update(0.1f);

        // The old state plays on underneath; halfway through, the pose is half of it.
        var (reference, _) = Figure(HumanoidAnimations.Melee);
        reference.Play("run", 0, 0.7f);
        reference.Update(0f);
        var unblended = Rotation.Angle(Quaternion.Identity, Find(reference, HumanoidBones.LegL).localRotation);
        Assert.Equal(unblended / 2f, Rotation.Angle(Quaternion.Identity, legL.localRotation), 0);
        animator.Update(0.1f);
        Assert.False(animator.IsInTransition(0));
        SamePose(Quaternion.Identity, legL.localRotation, 0.01f);
    }

    [Fact]
    public void An_unknown_state_is_an_error_that_keeps_the_current_one()
    {
        using var capture = Debug.Capture();
        var (animator, _) = Figure(HumanoidAnimations.Melee);
        animator.Play("run");
        animator.Play("moonwalk");
        Assert.True(capture.Contains(LogType.Error, "moonwalk"));
        Assert.Equal("run", animator.currentState);
    }

    [Fact]
    public void A_figure_without_some_bones_still_animates_the_rest()
    {
        using var capture = Debug.Capture();
        var (animator, _) = Figure(HumanoidAnimations.Melee, withHead: false);
        animator.Play("die");
        Host.AdvanceSeconds(1f);
        Assert.False(capture.Contains(LogType.Error, ""));
        SamePose(Rotation.Euler(-90f, 0f, 0f), animator.transform.localRotation);
    }

    [Fact]
    public void Unscaled_animators_play_while_the_game_is_paused()
    {
        var (scaled, _) = Figure(HumanoidAnimations.Melee);
        var (unscaled, _) = Figure(HumanoidAnimations.Melee);
        unscaled.updateMode = AnimatorUpdateMode.UnscaledTime;
        scaled.Play("run");
        unscaled.Play("run");
        Time.timeScale = 0f;
        Host.Step(5);
        Assert.Equal(0f, scaled.GetCurrentAnimatorStateInfo().normalizedTime);
        Assert.Equal(0.5f, unscaled.GetCurrentAnimatorStateInfo().normalizedTime, 3);
    }

    [Fact]
    public void Every_character_state_name_is_in_both_controllers()
    {
        string[] names = ["idle", "attack", "pick up", "land", "die", "run", "walk", "jump", "celebrate"];
        foreach (var controller in new[] { HumanoidAnimations.Melee, HumanoidAnimations.Ranged })
        {
            foreach (var n in names)
                Assert.NotNull(controller.Find(n));
            foreach (var s in controller.States.Where(s => s.clip.loop))
            {
                foreach (var curve in s.clip.Curves)
                    Assert.True((curve.Evaluate(0f) - curve.Evaluate(1f)).Length() < 1e-4f, s.name + " " + curve.bone + " does not close its loop");
            }
        }
    }

    [Fact]
    public void The_figure_can_be_moved_while_its_own_motion_plays_on_top()
    {
        var (animator, _) = Figure(HumanoidAnimations.Melee);
        animator.Play("celebrate", 0, 0.5f);
        animator.Update(0f);
        Assert.Equal(0.3f, animator.transform.localPosition.Y, 3);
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
        content.localScale = new Vector3(2f);
        var other = Bone("Badge", panel.transform, Vector3.Zero);
        var open = new AnimationClip("open", 0.3f, false)
            .Scale("Content", (0f, new Vector3(0.9f)), (1f, Vector3.One))
            .Fade(HumanoidBones.Root, (0f, 0f), (1f, 1f))
            .Rotate("Badge", (0f, Vector3.Zero), (1f, Vector3.Zero));
        var animator = panel.AddComponent<Animator>();
        animator.controller = new AnimatorController().AddState("Open", open);
        animator.speed = 0f;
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
    public void A_steady_crowd_of_animators_allocates_nothing_per_frame()
    {
        for (var i = 0; i < 50; i++)
            Figure(i % 2 == 0 ? HumanoidAnimations.Melee : HumanoidAnimations.Ranged).animator.Play(i % 3 == 0 ? "attack" : "run");
        Host.Step(30);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Host.Step(30);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
