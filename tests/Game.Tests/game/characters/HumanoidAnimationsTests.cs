/*
 * Plays the built-in humanoid clips on a small figure made of named bones and checks when their
 * events fire, which states exist and that looping clips close. Figure builds the bones, an
 * EventLog and an Animator on one root; advancing the host then plays the clip, and the log keeps
 * each event with its time.
 */
using System.Numerics;
using CharacterSystem;
using Engine;

namespace Game.Tests.Characters;

public sealed class HumanoidAnimationsTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance for each test, so each gets its own host. The
    /// frame length of 0.05 s also sets how late an event may be seen.
    /// </summary>
    readonly EngineHost host = EngineHost.CreateHeadless(GameHost.Options with { FrameDelta = 0.05f });

    public void Dispose() => host.Dispose();

    sealed class EventLog : Component, IAnimationEventReceiver
    {
        public readonly List<(string name, float at)> Events = new();

        /// <summary>
        /// The normalized time keeps counting across passes, so an event in the second pass reads
        /// as 1.55, not 0.55.
        /// </summary>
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

    static (Animator animator, EventLog log) Figure(AnimatorController controller)
    {
        var root = new GameObject("figure").transform;
        var body = Bone(HumanoidBones.Body, root, new Vector3(0, 0.5f, 0));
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

    [Fact]
    public void The_melee_attack_fires_punch_once_a_pass_at_its_point()
    {
        var (animator, log) = Figure(HumanoidAnimations.Melee);
        animator.Play("attack");
        // One pass lasts 0.7 s, so this covers three.
        host.AdvanceSeconds(0.7f * 3f);
        Assert.Equal(3, log.Events.Count);
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(HumanoidAnimations.PunchEvent, log.Events[i].name);
            // Subtracting i removes the finished passes. An event is noticed on the first frame
            // past its point, up to 0.05 / 0.7, about 0.071, late, so the window runs from 0.55 to
            // about 0.621.
            Assert.InRange(log.Events[i].at - i, 0.55f, 0.55f + 0.05f / 0.7f + 1e-4f);
        }
    }

    [Fact]
    public void The_ranged_attack_fires_its_bullet_event()
    {
        var (animator, log) = Figure(HumanoidAnimations.Ranged);
        animator.Play("attack");
        host.AdvanceSeconds(0.5f);
        Assert.Equal(new[] { HumanoidAnimations.FireBulletEvent }, log.Events.Select(e => e.name));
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
                // A looping clip jumps from its end to its start, so a bone whose values at 0 and
                // 1 differ would jerk on each repeat.
                foreach (var curve in s.clip.Curves)
                    Assert.True((curve.Evaluate(0f) - curve.Evaluate(1f)).Length() < 1e-4f, s.name + " " + curve.bone + " does not close its loop");
            }
        }
    }
}
