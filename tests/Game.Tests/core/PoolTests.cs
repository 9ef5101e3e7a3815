/*
 * Exercises the pool registry and its pools: handing out and taking back members, delayed returns,
 * prewarming, shrinking, forgetting, and the sweep at scene load. A test boots an RxHost before it
 * touches PoolManager.Instance, then usually gets its pool from CratePool and reads the result
 * from the pool's counters and the members' active state. Time is moved by hand, with Step or
 * Host.AdvanceSeconds. Objects removed with Destroy are checked only after the host has moved on,
 * while DestroyImmediate is used where the object must be gone at once.
 */
using System.Numerics;
using Engine;
using Tavric.PoolSystem;

namespace Game.Tests.Core;

public sealed class PoolTests
{
    /// <summary>
    /// Needs a booted host, and an id not yet taken in the current registry, since CreatePool
    /// throws on a used one. The model stays a scene object of its own and is not counted as a
    /// member: after one GetOut, CountAll is 1.
    /// </summary>
    static Pool<Crate> CratePool(string id = "crates")
    {
        var model = new GameObject("Crate").AddComponent<Crate>();
        return PoolManager.Instance.CreatePool(id, model);
    }

    /// <summary>
    /// A second PoolManager is removed, object and all, by the next frame, and the first stays the
    /// instance. The registry is not marked to outlive its scene here, so a scene load destroys it
    /// and the next read of Instance yields a new one, without the earlier pools.
    /// </summary>
    [Fact]
    public void The_registry_lives_on_a_scene_object_of_its_own()
    {
        using var rx = RxHost.Boot();
        var registry = PoolManager.Instance;

        Assert.Same(registry, PoolManager.Instance);
        Assert.Equal("Pool Manager", registry.gameObject.name);

        var copy = new GameObject("copy").AddComponent<PoolManager>();
        rx.Step();
        Assert.False(copy.gameObject);
        Assert.Same(registry, PoolManager.Instance);

        rx.LoadOtherScene();
        Assert.False(registry);
        Assert.NotSame(registry, PoolManager.Instance);
    }

    /// <summary>
    /// Idle members form a queue. With a put in before b, the next two calls give a, then b. The
    /// first GetOut after a return reuses a, so CountAll stays 1 until b is needed while a is out.
    /// </summary>
    [Fact]
    public void A_returned_member_is_handed_out_again_and_idle_members_are_reused_oldest_first()
    {
        using var rx = RxHost.Boot();
        var pool = CratePool();

        var a = pool.GetOut();
        Assert.True(a.gameObject.activeSelf);
        Assert.NotSame(pool.Model, a);
        Assert.True(pool.PutIn(a));
        Assert.False(a.gameObject.activeSelf);
        Assert.Same(a, pool.GetOut());
        Assert.Equal(1, pool.CountAll);

        var b = pool.GetOut();
        pool.PutIn(a);
        pool.PutIn(b);
        Assert.Equal((0, 2), (pool.CountUsing, pool.CountNotUsing));
        Assert.Same(a, pool.GetOut());
        // PutIn has already switched b off, and GetOut(false) leaves it so: a member can be in use
        // and inactive at the same time.
        Assert.Same(b, pool.GetOut(false));
        Assert.False(b.gameObject.activeSelf);
    }

    /// <summary>
    /// An idle member, a stranger and null are refused without changing the pool, so CountAll holds
    /// at 2. The destroyed member is refused as well, but that call also drops it from the books,
    /// taking CountAll from 2 to 1.
    /// </summary>
    [Fact]
    public void Put_in_takes_back_only_members_in_use()
    {
        using var rx = RxHost.Boot();
        var pool = CratePool();
        var idle = pool.GetOut();
        var doomed = pool.GetOut();
        pool.PutIn(idle);
        var stranger = new GameObject("stranger").AddComponent<Crate>();
        // The pool is not told of this: doomed still counts as a member in use until PutIn meets
        // the dead reference.
        EngineObject.DestroyImmediate(doomed.gameObject);

        Assert.False(pool.PutIn(idle));
        Assert.False(pool.PutIn(stranger));
        Assert.False(pool.PutIn(null!));
        Assert.Equal(2, pool.CountAll);
        Assert.False(pool.PutIn(doomed));
        Assert.Equal(1, pool.CountAll);
    }

    /// <summary>
    /// The idle queue is a, b when a dies. GetOut passes over a and gives b, and the next call
    /// finds nothing idle and clones. CountAll is then 2, for b and the fresh clone, which shows
    /// that a was dropped and not just skipped.
    /// </summary>
    [Fact]
    public void Get_out_skips_idle_members_destroyed_behind_the_pools_back()
    {
        using var rx = RxHost.Boot();
        var pool = CratePool();
        var a = pool.GetOut();
        var b = pool.GetOut();
        pool.PutIn(a);
        pool.PutIn(b);
        EngineObject.DestroyImmediate(a.gameObject);

        Assert.Same(b, pool.GetOut());
        var fresh = pool.GetOut();
        Assert.NotSame(a, fresh);
        Assert.Equal(2, pool.CountAll);
    }

    /// <summary>
    /// Positions are in world space even with a parent: under a parent at (10, 0, 0), a local (1,
    /// 2, 3) would end at (11, 2, 3) and fail the distance check.
    /// </summary>
    [Fact]
    public void Get_out_places_the_member_as_asked()
    {
        using var rx = RxHost.Boot();
        var pool = CratePool();
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(10, 0, 0);
        var rotation = Rotation.Euler(0, 90, 0);

        var placed = pool.GetOut(new Vector3(1, 2, 3), rotation, parent);

        Assert.Same(parent, placed.transform.parent);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), placed.transform.position) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(4, 5, 6), pool.GetOut(new Vector3(4, 5, 6)).transform.position) < 1e-4f);
        Assert.Same(parent, pool.GetOut(parent).transform.parent);
    }

    /// <summary>
    /// A fresh clone and a reused member reach the caller by different paths, so both are tried
    /// with both states. The counts must be (1, 1, 0) in all four cases, because the reused run
    /// makes its single member first and then takes that same one out again.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void Get_out_sets_the_active_state_asked_on_a_fresh_clone_and_on_an_idle_member(bool reused, bool active)
    {
        using var rx = RxHost.Boot();
        var pool = CratePool();
        if (reused)
            pool.PutIn(pool.GetOut());

        var member = pool.GetOut(active);

        Assert.Equal(active, member.gameObject.activeSelf);
        Assert.Equal((1, 1, 0), (pool.CountAll, pool.CountUsing, pool.CountNotUsing));
    }

    /// <summary>
    /// The text picks the overload in the switch below and also drives the expectations, which look
    /// for "parent" at its end and "rotation" inside it. A new overload needs a text that fits
    /// both, and an arm of its own, as unmatched texts fall to the full overload.
    /// </summary>
    [Theory]
    [InlineData("parent", false)]
    [InlineData("parent", true)]
    [InlineData("position", false)]
    [InlineData("position", true)]
    [InlineData("position, rotation", false)]
    [InlineData("position, rotation", true)]
    [InlineData("position, rotation, parent", false)]
    [InlineData("position, rotation, parent", true)]
    public void Every_placing_get_out_hands_out_an_active_member_placed_in_world_space(string overload, bool reused)
    {
        using var rx = RxHost.Boot();
        var pool = CratePool();
        // Holds the position the member has before the call under test: the model's (0, 0, 7) for
        // a clone, replaced by (3, 0, 0) for a reused member. turnBefore serves both, since the
        // idle member is cloned from the turned model and never turned again.
        var before = new Vector3(0, 0, 7);
        var turnBefore = Rotation.Euler(30, 0, 0);
        pool.Model.transform.position = before;
        pool.Model.transform.rotation = turnBefore;
        if (reused)
        {
            // Moving the member away from the model's position tells a reused member that keeps
            // its own place from one that is reset to the model's.
            var idle = pool.GetOut();
            before = new Vector3(3, 0, 0);
            idle.transform.position = before;
            pool.PutIn(idle);
        }

        // The parent is moved and turned, so a placement kept in local space would show.
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.rotation = Rotation.Euler(0, 90, 0);
        var at = new Vector3(1, 2, 3);
        var turn = Rotation.Euler(0, 45, 0);

        var member = overload switch
        {
            "parent" => pool.GetOut(parent),
            "position" => pool.GetOut(at),
            "position, rotation" => pool.GetOut(at, turn),
            _ => pool.GetOut(at, turn, parent),
        };

        Assert.True(member.gameObject.activeSelf);
        // Overloads that take no parent must leave the member at the scene root, hence the
        // expected null.
        Assert.Same(overload.EndsWith("parent", StringComparison.Ordinal) ? parent : null, member.transform.parent);
        // With only a parent given, the member keeps the world position it had, so attaching it
        // must not shift or turn it along with the parent.
        Assert.True(Vector3.Distance(overload == "parent" ? before : at, member.transform.position) < 1e-4f);
        Assert.True(Rotation.Angle(overload.Contains("rotation", StringComparison.Ordinal) ? turn : turnBefore, member.transform.rotation) < 0.01f);
    }

    /// <summary>
    /// Ids given as text are stored and looked up in lower case, so "Crates", "CRATES" and "crates"
    /// name one pool. The messages are compared in full, so rewording one in the pool code breaks
    /// this test.
    /// </summary>
    [Fact]
    public void Text_ids_ignore_case_and_misuse_is_refused_with_its_message()
    {
        using var rx = RxHost.Boot();
        var pool = CratePool("Crates");
        var registry = PoolManager.Instance;
        var model = new GameObject("model");
        // A destroyed object is still a non-null C# reference. GetOrCreatePool must refuse it as a
        // model just as CreatePool refuses null.
        var gone = new GameObject("gone");
        EngineObject.DestroyImmediate(gone);

        Assert.Same(pool, registry.GetPool<Crate>("CRATES"));
        Assert.Equal("crates", pool.id);
        Assert.Null(registry.GetPool<Crate>("barrels"));
        // The null model passes because the pool already exists and no model is needed; with an
        // unused id a missing model throws, as checked below.
        Assert.Same(pool, registry.GetOrCreatePool<Crate>("crates", null));

        Assert.Equal("Pool id cannot null", Assert.Throws<ArgumentException>(() => registry.GetPool(null)).Message);
        Assert.Equal("Pool id cannot null", Assert.Throws<ArgumentException>(() => registry.CreatePool(null, model)).Message);
        Assert.Equal("Pool model cannot null", Assert.Throws<ArgumentException>(() => registry.CreatePool("x", null)).Message);
        Assert.Equal("Pool model cannot null", Assert.Throws<ArgumentException>(() => registry.GetOrCreatePool("y", gone)).Message);
        Assert.Equal("Storage already exists!", Assert.Throws<ArgumentException>(() => registry.CreatePool("CRATES", model)).Message);
        // Without a type argument the lookup expects a pool of scene objects, and "crates" holds
        // Crate components.
        Assert.Equal("PoolStorage type not correct", Assert.Throws<ArgumentException>(() => registry.GetPool("crates")).Message);
        // An id need not be text: here the model object is its own key, and asking for it as a
        // Crate pool fails on the type.
        registry.CreatePool(model, model);
        Assert.Equal("PoolStorage type not correct", Assert.Throws<ArgumentException>(() => registry.GetPool<Crate>(model)).Message);
        Assert.Equal("PoolStorage type not correct", Assert.Throws<ArgumentException>(() => registry.GetPool<Barrel>("crates")).Message);
        Assert.Equal("Model of pool cannot null", Assert.Throws<ArgumentException>(() => Pool.CreateInstance(registry, "z", null)).Message);
    }

    /// <summary>
    /// The last argument of PutIn picks the clock: true for game time, false for real time. At 0.9
    /// s both are still out, at 1.1 s the real-time one is back, and at 6.1 s the scaled one still
    /// waits, because no game time has passed. It returns only after 1.1 s at scale 1.
    /// </summary>
    [Fact]
    public void Scaled_delayed_returns_hold_at_time_scale_zero_but_real_time_ones_do_not()
    {
        using var rx = RxHost.Boot();
        var pool = CratePool();
        var scaled = pool.GetOut();
        var realtime = pool.GetOut();
        Time.timeScale = 0f;

        pool.PutIn(scaled, 1f, true);
        pool.PutIn(realtime, 1f, false);
        rx.Host.AdvanceSeconds(0.9f);
        Assert.Equal(2, pool.CountUsing);
        rx.Host.AdvanceSeconds(0.2f);
        Assert.False(realtime.gameObject.activeSelf);
        rx.Host.AdvanceSeconds(5f);
        Assert.True(scaled.gameObject.activeSelf);

        Time.timeScale = 1f;
        rx.Host.AdvanceSeconds(1.1f);
        Assert.False(scaled.gameObject.activeSelf);
        Assert.Equal(2, pool.CountNotUsing);
    }

    /// <summary>
    /// A due time taken from one clock and compared with the other would be five seconds off, so a
    /// return would come at once or far too late. The check at 0.5 s catches the early case, and
    /// the one at 1.25 s the late case.
    /// </summary>
    [Fact]
    public void Each_delayed_return_times_its_delay_on_its_own_clock_once_the_clocks_diverge()
    {
        using var rx = RxHost.Boot();
        var pool = CratePool();
        var scaled = pool.GetOut();
        var realtime = pool.GetOut();
        // Five real seconds pass while game time stands, so the two clocks read five seconds apart.
        Time.timeScale = 0f;
        rx.Host.AdvanceSeconds(5f);
        Time.timeScale = 1f;

        pool.PutIn(scaled, 1f, true);
        pool.PutIn(realtime, 1f, false);
        rx.Host.AdvanceSeconds(0.5f);
        Assert.Equal(2, pool.CountUsing);
        rx.Host.AdvanceSeconds(0.75f);

        Assert.False(scaled.gameObject.activeSelf);
        Assert.False(realtime.gameObject.activeSelf);
        Assert.Equal(2, pool.CountNotUsing);
    }

    /// <summary>
    /// Each half schedules a return after 0.5 s, puts the member in at once and takes it out again.
    /// If the old timer survived, it would pull the member back during the following second. The
    /// halves differ only in the clock, so both kinds of timer are covered.
    /// </summary>
    [Fact]
    public void Handing_out_or_putting_in_cancels_a_pending_delayed_return()
    {
        using var rx = RxHost.Boot();
        var pool = CratePool();
        var member = pool.GetOut();
        pool.PutIn(member, 0.5f, true);
        pool.PutIn(member);
        Assert.Same(member, pool.GetOut());
        rx.Host.AdvanceSeconds(1f);
        Assert.True(member.gameObject.activeSelf);

        pool.PutIn(member, 0.5f, false);
        pool.PutIn(member);
        pool.GetOut();
        rx.Host.AdvanceSeconds(1f);
        Assert.True(member.gameObject.activeSelf);
    }

    /// <summary>
    /// The later call wins, even though it is due later: the return set for 0.25 s must not happen
    /// by 0.5 s, and the one set for 1 s has happened by 1.1 s.
    /// </summary>
    [Fact]
    public void A_second_delayed_return_on_one_clock_replaces_the_first_with_a_warning()
    {
        using var rx = RxHost.Boot();
        using var log = Debug.Capture();
        var pool = CratePool();
        var member = pool.GetOut();

        pool.PutIn(member, 0.25f, true);
        pool.PutIn(member, 1f, true);
        Assert.Equal(1, log.Count(LogType.Warning));
        rx.Host.AdvanceSeconds(0.5f);
        Assert.True(member.gameObject.activeSelf);
        rx.Host.AdvanceSeconds(0.6f);
        Assert.False(member.gameObject.activeSelf);
    }

    [Fact]
    public void A_delayed_return_of_a_member_destroyed_meanwhile_fires_once_and_is_forgotten()
    {
        using var rx = RxHost.Boot();
        var pool = CratePool();
        var member = pool.GetOut();
        // A second member stays in use, so the final counts of 1 and 1 show that only the
        // destroyed member was dropped.
        pool.GetOut();
        pool.PutIn(member, 0.1f, false);
        EngineObject.Destroy(member.gameObject);

        rx.Host.AdvanceSeconds(0.5f);

        Assert.Equal(1, pool.CountAll);
        Assert.Equal(1, pool.CountUsing);
    }

    /// <summary>
    /// The number is a total that includes members in use, not an amount to add. The pool starts
    /// with 3 members, one of them idle: 5 adds two idle clones, while 2 and 3 add none and remove
    /// none.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 2)]
    [InlineData(2, 3, 0)]
    [InlineData(3, 3, 0)]
    public void Prewarm_fills_the_pool_up_to_the_number_with_idle_clones(int number, int expectedAll, int expectedAdded)
    {
        using var rx = RxHost.Boot();
        var pool = CratePool();
        var parent = new GameObject("holder").transform;
        // Clones are created under this parent, so its child count tells how many were made, and
        // its inactive children must match the idle count.
        pool.SetParentWhenInstantiate(parent);
        var first = pool.GetOut();
        pool.GetOut();
        pool.GetOut();
        pool.PutIn(first);

        pool.Prewarm(number);

        Assert.Equal(expectedAll, pool.CountAll);
        Assert.Equal(1 + expectedAdded, pool.CountNotUsing);
        Assert.Equal(3 + expectedAdded, parent.childCount);
        var inactive = Enumerable.Range(0, parent.childCount).Count(i => !parent.GetChild(i).gameObject.activeSelf);
        Assert.Equal(pool.CountNotUsing, inactive);
    }

    /// <summary>
    /// Starts from 3 members in use and 2 idle. Asking for 4 destroys one idle member and asking
    /// for 5 none. Asking for 1 destroys both idle ones and stops at 3, since members in use are
    /// never destroyed to reach the number.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 0)]
    [InlineData(3, 3, 0)]
    [InlineData(4, 4, 1)]
    [InlineData(5, 5, 2)]
    public void Shrink_destroys_idle_members_only_down_to_the_number(int number, int expectedAll, int expectedIdle)
    {
        using var rx = RxHost.Boot();
        var pool = CratePool();
        var used = new[] { pool.GetOut(), pool.GetOut(), pool.GetOut() };
        var idle = new[] { pool.GetOut(), pool.GetOut() };
        foreach (var member in idle)
            pool.PutIn(member);

        pool.Shrink(number);
        // The references are tested for life below, so the destruction must have taken effect
        // first.
        rx.Step();

        Assert.Equal(expectedAll, pool.CountAll);
        Assert.Equal(expectedIdle, pool.CountNotUsing);
        Assert.All(used, m => Assert.True(m));
        Assert.Equal(expectedIdle, idle.Count(m => m));

        // The member returned first is the one kept: handing out takes the oldest idle first.
        if (expectedIdle == 1)
            Assert.Same(idle[0], pool.GetOut());
    }

    /// <summary>
    /// RemoveAll(false) leaves the objects alive but disowns them, so PutIn then refuses kept.
    /// RemoveAll(true) also destroys a member still in use, yet spares kept, which is no longer a
    /// member. The pool itself stays registered both times.
    /// </summary>
    [Fact]
    public void Remove_all_forgets_every_member_and_destroys_them_when_asked()
    {
        using var rx = RxHost.Boot();
        var pool = CratePool();
        var kept = pool.GetOut();
        pool.RemoveAll(false);
        Assert.Equal(0, pool.CountAll);
        Assert.False(pool.PutIn(kept));

        var destroyed = pool.GetOut();
        pool.Prewarm(3);
        pool.RemoveAll(true);
        rx.Step();
        Assert.True(kept);
        Assert.False(destroyed);
        Assert.Same(pool, PoolManager.Instance.GetPool<Crate>("crates"));
    }

    /// <summary>
    /// Both lists must be emptied, the idle one included; otherwise the next GetOut would hand out
    /// the forgotten idle member instead of a clone. The forgotten objects are left as they were,
    /// so idle stays inactive.
    /// </summary>
    [Fact]
    public void Members_forgotten_without_destroying_are_never_handed_out_again()
    {
        using var rx = RxHost.Boot();
        var pool = CratePool();
        var used = pool.GetOut();
        var idle = pool.GetOut();
        pool.PutIn(idle);

        pool.RemoveAll(false);

        Assert.Equal((0, 0, 0), (pool.CountAll, pool.CountUsing, pool.CountNotUsing));
        var fresh = pool.GetOut();
        Assert.NotSame(idle, fresh);
        Assert.NotSame(used, fresh);
        Assert.False(idle.gameObject.activeSelf);
        Assert.Equal((1, 1, 0), (pool.CountAll, pool.CountUsing, pool.CountNotUsing));
    }

    [Fact]
    public void A_scene_load_forgets_pools_without_a_model_and_members_destroyed_behind_their_backs()
    {
        using var rx = RxHost.Boot();
        using var log = Debug.Capture();
        var registry = PoolManager.Instance;
        // The registry, the kept model and its members are marked to outlive the scene, so the
        // load itself removes only the other model. The dead members of the kept pool come from
        // the explicit Destroy calls below, and the pool still lists them until the sweep.
        EngineObject.DontDestroyOnLoad(registry);
        var kept = new GameObject("kept model").AddComponent<Crate>();
        EngineObject.DontDestroyOnLoad(kept);
        var keptPool = registry.CreatePool("kept", kept);
        var lostPool = registry.CreatePool("lost", new GameObject("lost model").AddComponent<Crate>());
        var inUse = keptPool.GetOut();
        EngineObject.DontDestroyOnLoad(inUse);
        var idle = keptPool.GetOut();
        EngineObject.DontDestroyOnLoad(idle);
        keptPool.PutIn(idle);
        lostPool.GetOut();
        EngineObject.Destroy(inUse.gameObject);
        EngineObject.Destroy(idle.gameObject);
        rx.Step();

        rx.LoadOtherScene();

        Assert.Null(registry.GetPool<Crate>("lost"));
        Assert.Same(keptPool, registry.GetPool<Crate>("kept"));
        Assert.Equal((0, 0, 0), (keptPool.CountAll, keptPool.CountUsing, keptPool.CountNotUsing));
        // The whole list is compared, in order. The lost pool had a member in use too, but no
        // second line for it is expected: that pool is reported only through its missing model.
        Assert.Equal(
            [
                "Pool(listUsing) remove all null object count: 1",
                "Pool(listNotUsing) remove all null object count: 1",
                "PoolManager remove pool has model null: 1",
            ],
            log.Messages(LogType.Info));
    }

    /// <summary>
    /// Here the members are scene objects themselves, not components, so the active state is read
    /// directly from the member. The second GetOrCreatePool finds the existing pool despite the
    /// different case and makes no new one.
    /// </summary>
    [Fact]
    public void A_scene_object_pool_hands_out_clones_of_its_model()
    {
        using var rx = RxHost.Boot();
        var model = new GameObject("Barrel");
        model.AddComponent<Barrel>();
        var pool = PoolManager.Instance.GetOrCreatePool("barrels", model);

        var member = pool.GetOut();
        Assert.NotSame(model, member);
        Assert.NotNull(member.GetComponent<Barrel>());
        Assert.True(pool.PutIn(member));
        Assert.False(member.activeSelf);
        Assert.Same(pool, PoolManager.Instance.GetOrCreatePool("BARRELS", model));
    }

    /// <summary>
    /// Two empty component types are needed so that a lookup can ask for the wrong one; Barrel also
    /// marks the scene-object model, to show that components are cloned with it.
    /// </summary>
    sealed class Crate : Component
    {
    }

    sealed class Barrel : Component
    {
    }
}
