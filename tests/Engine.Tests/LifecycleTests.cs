/*
 * Pins down the order in which components receive their callbacks when objects are created,
 * switched, reparented and destroyed. Probes write each callback to a journal, often one list
 * shared by several probes, so that order across objects can be compared as plain text such as
 * "p.Update@2", where the number is the frame. The tests change the world between steps or from
 * within an Update or OnEnable, then step the host and read the journal. Destroyed objects are
 * checked through their conversion to bool, which differs from a null test.
 */
using Engine;

namespace Engine.Tests;

public sealed class LifecycleTests : HostTest
{
    [Fact]
    public void Awake_and_OnEnable_run_inside_AddComponent_and_Start_runs_before_the_first_Update()
    {
        var probe = new GameObject("a").AddComponent<Probe>();
        Assert.Equal(["a.Awake", "a.OnEnable"], probe.Journal);

        Host.Step();
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update@1"], probe.Journal);
    }

    [Fact]
    public void An_inactive_object_wakes_up_only_when_activated()
    {
        var journal = new List<string>();
        var probe = MakeProbe("p", journal, active: false);
        // Frame 1 passes while the object sleeps, which is why its first Update below is numbered
        // 2.
        Host.Step();
        Assert.Empty(journal);

        probe.gameObject.SetActive(true);
        Assert.Equal(["p.Awake", "p.OnEnable"], journal);
        Host.Step();
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.Update@2"], journal);
    }

    [Fact]
    public void Objects_added_or_activated_during_Update_do_not_update_in_that_pass()
    {
        var journal = new List<string>();
        var sleeper = MakeProbe("sleeper", journal, active: false);
        var spawner = MakeProbe("spawner", journal);
        spawner.OnUpdateDo = p =>
        {
            // Acts in the first frame only; without this a new child would be made in each Update.
            if (Time.frameCount != 1)
                return;
            sleeper.gameObject.SetActive(true);
            MakeProbe("child", journal);
        };

        Host.Step();
        // One object existed before the spawner and one is made during its Update, so neither an
        // early nor a late place in the list lets a newcomer into the running pass.
        Assert.DoesNotContain("sleeper.Update@1", journal);
        Assert.DoesNotContain("child.Update@1", journal);

        Host.Step();
        Assert.Contains("sleeper.Update@2", journal);
        Assert.Contains("child.Update@2", journal);
        Assert.True(journal.IndexOf("child.Start") < journal.IndexOf("child.Update@2"));
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        var journal = new List<string>();
        var probe = MakeProbe("p", journal);
        var killer = MakeProbe("killer", new List<string>());
        killer.OnUpdateDo = _ =>
        {
            if (Time.frameCount == 2)
            {
                EngineObject.Destroy(probe.gameObject);
                // Within the frame that asked for the destruction, the object still counts as
                // alive.
                Assert.True(probe.gameObject);
            }
        };

        Host.Step(2);
        Assert.False(probe.gameObject);
        Assert.False(probe);
        // A destroyed component still hands out its object reference; only the conversion to bool
        // tells that both are gone.
        Assert.NotNull(probe.gameObject);
        Assert.Equal("p.OnDestroy", journal[^1]);
        Assert.Equal("p.OnDisable", journal[^2]);

        Host.Step();
        Assert.DoesNotContain("p.Update@3", journal);
    }

    [Fact]
    public void A_reference_never_set_differs_from_a_destroyed_one()
    {
        GameObject? never = null;
        var gone = new GameObject("gone");
        EngineObject.DestroyImmediate(gone);

        Assert.False(never);
        Assert.False(gone);
        // The "is null" pattern looks at the reference alone, so it separates the two cases that
        // the bool conversion treats alike.
        Assert.True(never is null);
        Assert.False(gone is null);
        Assert.True(EngineObject.IsNullOrDestroyed(gone));
    }

    [Fact]
    public void Destroy_with_a_delay_waits_for_game_time()
    {
        var go = new GameObject("later");
        EngineObject.Destroy(go, 0.5f);
        Host.AdvanceSeconds(0.4f);
        Assert.True(go);
        // Brings the total to 0.6 seconds, past the delay of 0.5; at 0.4 the object had to be
        // alive still.
        Host.AdvanceSeconds(0.2f);
        Assert.False(go);
    }

    [Fact]
    public void Deactivating_a_parent_disables_its_children_and_stops_their_routines()
    {
        var journal = new List<string>();
        var parent = new GameObject("parent");
        var child = MakeProbe("child", journal);
        child.transform.SetParent(parent.transform);
        var ticks = 0;
        child.StartCoroutine(Count());

        Host.Step(2);
        parent.SetActive(false);
        Assert.False(child.gameObject.activeInHierarchy);
        // The child's own switch is untouched. It is inactive only because its parent is, so the
        // two properties differ.
        Assert.True(child.gameObject.activeSelf);
        Assert.Equal("child.OnDisable", journal[^1]);
        // Read after the deactivation, so any later increase would come from a routine that was
        // not stopped.
        var before = ticks;
        Host.Step(3);
        Assert.Equal(before, ticks);

        IEnumerator<object?> Count()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_hierarchy_switches_parent_first_children_in_sibling_order_and_passes_its_inactive_children_by(bool active)
    {
        // The shape of a pooled crowd member: a root, one shown model among hidden ones, and parts below.
        var journal = new List<string>();
        var root = MakeProbe("root", journal);
        var shown = MakeProbe("shown", journal);
        var hidden = MakeProbe("hidden", journal, active: false);
        var part = MakeProbe("part", journal);
        var effect = MakeProbe("effect", journal);
        shown.transform.SetParent(root.transform);
        hidden.transform.SetParent(root.transform);
        part.transform.SetParent(shown.transform);
        effect.transform.SetParent(root.transform);
        // The root must start in the opposite state, or the SetActive under test would change
        // nothing and send no callbacks.
        if (active)
            root.gameObject.SetActive(false);
        // Drops the entries from creation and from the preparing switch, leaving only the
        // callbacks of the call below.
        journal.Clear();

        root.gameObject.SetActive(active);
        var call = active ? ".OnEnable" : ".OnDisable";
        // Depth first: "part" sits below "shown" and so comes before "effect", the root's later
        // child. "hidden" gets no call because its own switch is off.
        Assert.Equal(["root" + call, "shown" + call, "part" + call, "effect" + call], journal);
        Assert.False(hidden.gameObject.activeInHierarchy);
        Assert.Equal(active, part.gameObject.activeInHierarchy);
    }

    [Fact]
    public void A_child_moved_under_an_inactive_parent_by_a_siblings_OnEnable_stays_inactive()
    {
        var journal = new List<string>();
        var root = new GameObject("root");
        var first = new GameObject("first").AddComponent<ReparentOnEnable>();
        var second = MakeProbe("second", journal);
        var third = MakeProbe("third", journal);
        var elsewhere = new GameObject("elsewhere");
        elsewhere.SetActive(false);
        first.transform.SetParent(root.transform);
        second.transform.SetParent(root.transform);
        third.transform.SetParent(root.transform);
        root.SetActive(false);
        journal.Clear();
        // Set only after the setup. The OnEnable sent by AddComponent therefore found no child and
        // moved nothing.
        first.child = second.transform;
        first.to = elsewhere.transform;

        root.SetActive(true);
        // Enabling "first" takes "second" out of the list of children while the root is going
        // through it. "third" slides from index 2 to 1 and must still be reached, while "second"
        // must be left alone under its inactive parent.
        Assert.Equal(["third.OnEnable"], journal);
        Assert.False(second.gameObject.activeInHierarchy);
        Assert.Same(elsewhere.transform, second.transform.parent);
    }

    sealed class ReparentOnEnable : Component
    {
        public Transform? child;
        public Transform? to;

        protected override void OnEnable() => child?.SetParent(to);
    }

    [Fact]
    public void A_throwing_Update_is_logged_and_the_others_still_run()
    {
        using var log = Debug.Capture();
        var journal = new List<string>();
        var bad = MakeProbe("bad", journal);
        // The exception must stay within this one component's Update: it goes to the log and does
        // not end the pass.
        bad.OnUpdateDo = _ => throw new InvalidOperationException("boom");
        var good = MakeProbe("good", journal);

        Host.Step();
        Assert.Contains("good.Update@1", journal);
        Assert.True(log.Contains(LogType.Exception, "boom"));
    }

    [Fact]
    public void GetComponent_finds_interfaces_children_and_parents()
    {
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.transform.SetParent(root.transform);
        var probe = child.AddComponent<Probe>();
        var hidden = new GameObject("hidden");
        hidden.transform.SetParent(root.transform);
        hidden.AddComponent<Empty>();
        hidden.SetActive(false);
        root.AddComponent<Marked>();

        Assert.Same(probe, root.GetComponentInChildren<Probe>());
        // The only Empty sits on an inactive object, which the search skips unless told otherwise.
        Assert.Null(root.GetComponentInChildren<Empty>());
        Assert.NotNull(root.GetComponentInChildren<Empty>(includeInactive: true));
        Assert.NotNull(child.GetComponentInParent<IMarker>());
        // Leaves out transforms, as they are components too. What remains is the probe and the
        // Marked component; Empty is on the inactive object.
        Assert.Equal(2, root.GetComponentsInChildren<Component>().Count(c => c is not Transform));
    }

    interface IMarker
    {
    }

    sealed class Marked : Component, IMarker
    {
    }
}
