using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

/// <summary>Writes the trigger calls its object receives.</summary>
public sealed class TriggerLog : Component
{
    public List<string> Calls = new();

    protected override void OnTriggerEnter(Collider other) => Calls.Add("enter " + other.name + "/" + other.GetType().Name);

    protected override void OnTriggerExit(Collider other) => Calls.Add("exit " + other.name + "/" + other.GetType().Name);
}

public sealed class TriggerTests : HostTest
{
    static (GameObject go, TriggerLog log) Body(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        return (go, go.AddComponent<TriggerLog>());
    }

    static T Trigger<T>(GameObject go)
        where T : Collider
    {
        var c = go.AddComponent<T>();
        c.isTrigger = true;
        return c;
    }

    [Fact]
    public void An_object_with_two_colliders_gets_one_enter_and_one_exit_per_collider_pair()
    {
        var (runner, runnerLog) = Body("runner", new Vector3(0, 0, -5));
        Trigger<CapsuleCollider>(runner);
        Trigger<SphereCollider>(runner);
        var (trap, trapLog) = Body("trap", Vector3.Zero);
        var box = trap.AddComponent<BoxCollider>();
        box.size = new Vector3(4, 1, 1);
        Host.Step(2);
        Assert.Empty(runnerLog.Calls);

        for (var z = -5f; z <= 5f; z += 0.25f)
        {
            runner.transform.position = new Vector3(0, 0, z);
            Host.Step(2);
        }

        Assert.Equal(["enter trap/BoxCollider", "enter trap/BoxCollider", "exit trap/BoxCollider", "exit trap/BoxCollider"], runnerLog.Calls);
        Assert.Equal(2, trapLog.Calls.Count(c => c.StartsWith("enter runner/", StringComparison.Ordinal)));
        Assert.Contains("enter runner/CapsuleCollider", trapLog.Calls);
        Assert.Contains("enter runner/SphereCollider", trapLog.Calls);
        Assert.Equal(2, trapLog.Calls.Count(c => c.StartsWith("exit runner/", StringComparison.Ordinal)));
    }

    [Fact]
    public void Staying_inside_reports_nothing_more_and_two_non_triggers_never_report()
    {
        var (a, aLog) = Body("a", Vector3.Zero);
        Trigger<SphereCollider>(a);
        var (b, bLog) = Body("b", new Vector3(0.5f, 0, 0));
        b.AddComponent<SphereCollider>();
        var (c, cLog) = Body("c", new Vector3(0.6f, 0, 0));
        c.AddComponent<SphereCollider>();
        Host.Step(20);
        Assert.Equal(["enter b/SphereCollider", "enter c/SphereCollider"], aLog.Calls.Order());
        Assert.Equal(["enter a/SphereCollider"], bLog.Calls);
        Assert.Equal(["enter a/SphereCollider"], cLog.Calls);
    }

    public enum Ending
    {
        DisableCollider,
        DeactivateObject,
        DestroyObject,
        DestroyCollider,
    }

    [Theory]
    [InlineData(Ending.DisableCollider)]
    [InlineData(Ending.DeactivateObject)]
    [InlineData(Ending.DestroyObject)]
    [InlineData(Ending.DestroyCollider)]
    public void A_contact_ends_with_one_exit_when_a_collider_goes_away(Ending ending)
    {
        var (stayer, stayerLog) = Body("stayer", Vector3.Zero);
        Trigger<SphereCollider>(stayer);
        var (leaver, _) = Body("leaver", Vector3.Zero);
        var collider = leaver.AddComponent<CapsuleCollider>();
        Host.Step(2);
        Assert.Equal(["enter leaver/CapsuleCollider"], stayerLog.Calls);

        switch (ending)
        {
            case Ending.DisableCollider: collider.enabled = false; break;
            case Ending.DeactivateObject: leaver.SetActive(false); break;
            case Ending.DestroyObject: EngineObject.Destroy(leaver); break;
            case Ending.DestroyCollider: EngineObject.Destroy(collider); break;
        }

        Host.Step(5);
        Assert.Equal(["enter leaver/CapsuleCollider", "exit leaver/CapsuleCollider"], stayerLog.Calls);
        Assert.Equal(0, Host.GetSystem<PhysicsWorld>().ContactCount);
    }

    [Fact]
    public void A_collider_enabled_again_inside_the_trigger_enters_again()
    {
        var (stayer, log) = Body("stayer", Vector3.Zero);
        Trigger<SphereCollider>(stayer);
        var (other, _) = Body("other", Vector3.Zero);
        var c = other.AddComponent<SphereCollider>();
        Host.Step(2);
        c.enabled = false;
        c.enabled = true;
        Host.Step(2);
        Assert.Equal(["enter other/SphereCollider", "exit other/SphereCollider", "enter other/SphereCollider"], log.Calls);
    }

    [Fact]
    public void A_handler_that_removes_a_toucher_ends_its_other_contacts_once_and_starts_none()
    {
        // A killing surface returns the character to its pool from inside the enter call, while the
        // same step also found the character inside a second trigger.
        var (killer, _) = Body("killer", Vector3.Zero);
        Trigger<BoxCollider>(killer);
        killer.AddComponent<DeactivateToucher>();
        var (gate, gateLog) = Body("gate", Vector3.Zero);
        Trigger<BoxCollider>(gate);
        var (runner, _) = Body("runner", new Vector3(0, 0, -10));
        Trigger<SphereCollider>(runner);
        Host.Step(2);
        runner.transform.position = Vector3.Zero;
        Host.Step(3);
        Assert.False(runner.activeSelf);
        var runnerCalls = gateLog.Calls.Where(c => c.StartsWith("enter runner", StringComparison.Ordinal)).Count();
        var runnerExits = gateLog.Calls.Where(c => c.StartsWith("exit runner", StringComparison.Ordinal)).Count();
        Assert.Equal(runnerCalls, runnerExits);
        Assert.True(runnerCalls <= 1);
    }

    [Fact]
    public void Ignored_layers_and_the_parts_of_one_body_do_not_touch()
    {
        var (a, aLog) = Body("a", Vector3.Zero);
        a.layer = 8;
        Trigger<SphereCollider>(a);
        var (b, _) = Body("b", Vector3.Zero);
        b.layer = 9;
        b.AddComponent<SphereCollider>();
        Engine.Physics.IgnoreLayerCollision(8, 9);

        var (root, rootLog) = Body("root", new Vector3(20, 0, 0));
        root.AddComponent<Rigidbody>().isKinematic = true;
        Trigger<SphereCollider>(root);
        var (part, _) = Body("part", new Vector3(20, 0, 0));
        part.transform.SetParent(root.transform, true);
        part.AddComponent<SphereCollider>();
        Host.Step(3);
        Assert.Empty(aLog.Calls);
        Assert.Empty(rootLog.Calls);

        Engine.Physics.IgnoreLayerCollision(8, 9, false);
        Host.Step(2);
        Assert.Equal(["enter b/SphereCollider"], aLog.Calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Crowd_sized_scenes_find_the_same_contacts_with_and_without_the_grid(bool crowdIgnoresItself)
    {
        var rng = new Random(7);
        for (var i = 0; i < 300; i++)
        {
            var go = new GameObject("c" + i);
            go.transform.position = new Vector3((float)rng.NextDouble() * 12f - 6f, 0, (float)rng.NextDouble() * 40f);
            var c = go.AddComponent<CapsuleCollider>();
            c.radius = 0.3f;
            c.isTrigger = true;
            go.layer = 8;
        }

        for (var i = 0; i < 50; i++)
        {
            var go = new GameObject("t" + i);
            go.transform.position = new Vector3((float)rng.NextDouble() * 12f - 6f, 0, (float)rng.NextDouble() * 40f);
            go.transform.rotation = Rotation.Euler(0, (float)rng.NextDouble() * 90f, 0);
            var box = go.AddComponent<BoxCollider>();
            box.size = new Vector3(1 + (float)rng.NextDouble() * 3f, 1, 0.5f);
            box.isTrigger = true;
        }

        var floor = new GameObject("floor").AddComponent<BoxCollider>();
        floor.size = new Vector3(100, 0.2f, 100);
        floor.isTrigger = true;
        Engine.Physics.IgnoreLayerCollision(8, 8, crowdIgnoresItself);
        var world = Host.GetSystem<PhysicsWorld>();
        Host.Step(2);
        var withGrid = world.ContactCount;
        world.UseBroadPhase = false;
        Host.Step(2);
        Assert.Equal(withGrid, world.ContactCount);
        Assert.True(withGrid > 300, $"only {withGrid} contacts");
    }

    sealed class DeactivateToucher : Component
    {
        protected override void OnTriggerEnter(Collider other) => other.gameObject.SetActive(false);
    }
}
