/*
 * Exercises the static TavricRx dispatcher by stepping an engine host by hand. Each test boots a
 * host of its own, asks for work on the main thread or through RxHost.OnWorker, then steps the
 * host and checks what ran and in which order. Work that shows up before a step ran inline inside
 * the call, while work that shows up after one had waited for a pass. The tests lean on OnWorker
 * returning only when its delegate has ended, so requests made through it are already queued when
 * the next step starts.
 */
using System.Collections;
using Engine;
using Tavric.RxSystem;

namespace Game.Tests.Core;

public sealed class TavricRxTests
{
    [Fact]
    public void The_host_is_a_kept_object_whose_thread_is_the_main_thread()
    {
        // The capture has to start before the boot, because the message checked below is logged
        // during the boot.
        using var log = Debug.Capture();
        using var rx = RxHost.Boot();

        Assert.True(TavricRx.IsMainThread);
        Assert.False(RxHost.OnWorker(() => TavricRx.IsMainThread));
        Assert.NotNull(TavricRx.Instance);
        Assert.Equal("TavricRx", TavricRx.Instance!.gameObject.name);
        Assert.True(log.Contains(LogType.Info, "Auto Initialize TavricRx"));

        rx.LoadOtherScene();
        // The conversion to bool asks whether the engine object is still alive, so this checks
        // more than a non-null reference: the host survived the scene change.
        Assert.True(TavricRx.Instance);
    }

    [Fact]
    public void A_second_host_component_removes_itself()
    {
        using var rx = RxHost.Boot();
        var host = TavricRx.Instance;
        var passes = 0;
        TavricRx.onUpdate.Subscribe(() => passes++);

        var stray = new GameObject("stray").AddComponent<TavricRx>();
        rx.Step();

        // The variable still holds a reference. It converts to false because the engine object
        // behind it has been destroyed.
        Assert.False(stray);
        Assert.Same(host, TavricRx.Instance);
        // One step gives exactly one update. A stray that also drove a pass would have made it
        // two.
        Assert.Equal(1, passes);

        // The host still sweeps the lifetime registry.
        var disposed = false;
        // With null as the object there is nothing to outlive, so the next sweep disposes the
        // handle.
        TavricRx.DisposeWhenObjectDestroyed(new DisposableAction(() => disposed = true), null);
        rx.LoadOtherScene();
        Assert.True(disposed);
    }

    [Fact]
    public void Run_action_runs_inline_on_the_main_thread_and_at_the_next_pass_from_a_worker()
    {
        using var rx = RxHost.Boot();
        var ran = new List<(string name, bool onMain)>();

        TavricRx.RunAction(() => ran.Add(("inline", TavricRx.IsMainThread)));
        Assert.Equal([("inline", true)], ran);

        RxHost.OnWorker(() =>
        {
            TavricRx.RunAction(() => ran.Add(("first", TavricRx.IsMainThread)));
            // A null action from a worker is ignored: it raises nothing and the actions queued on
            // either side of it still run in order.
            TavricRx.RunAction(null);
            TavricRx.RunAction(() => ran.Add(("second", TavricRx.IsMainThread)));
        });
        Assert.Single(ran);

        rx.Step();
        Assert.Equal([("inline", true), ("first", true), ("second", true)], ran);
        // A further pass adds nothing, which shows that the queue was emptied and that actions are
        // not repeated.
        rx.Step();
        Assert.Equal(3, ran.Count);
    }

    [Fact]
    public void A_pass_runs_queued_then_due_delayed_actions_then_on_update_and_survives_throwing_actions()
    {
        using var rx = RxHost.Boot();
        using var log = Debug.Capture();
        var order = new List<string>();
        TavricRx.onUpdate.Subscribe(() => order.Add("update"));
        // The delay is far shorter than a pass, so the action is due by the second step, the same
        // one that meets the queued actions. That puts all three stages into one pass.
        TavricRx.RunActionDelay(() => order.Add("delayed"), 0.001f, false);
        rx.Step(); // fixes the delayed action's due time
        // Drops the "update" entry left by the first step, so that the list holds the second pass
        // alone.
        order.Clear();

        RxHost.OnWorker(() =>
        {
            TavricRx.RunAction(() => order.Add("queued 1"));
            // The exception is logged and goes no further. "queued 2" and the later stages still
            // run.
            TavricRx.RunAction(() => throw new InvalidOperationException("boom"));
            TavricRx.RunAction(() => order.Add("queued 2"));
        });
        rx.Step();

        Assert.Equal(["queued 1", "queued 2", "delayed", "update"], order);
        Assert.Equal(1, log.Count(LogType.Exception));
        Assert.True(log.Contains(LogType.Exception, "boom"));
    }

    [Fact]
    public void Work_asked_by_a_pass_runs_where_the_order_of_the_pass_puts_it()
    {
        using var rx = RxHost.Boot();
        var order = new List<string>();
        // The outer action runs in the queue stage of pass 1. There a nested RunAction is on the
        // main thread and runs inline, a delay is picked up by the delayed stage of the same pass,
        // and a worker's action is left for pass 2. In pass 2 the queue stage comes before the
        // delayed stage, so the worker's action overtakes the delay although it was asked later.
        RxHost.OnWorker(() => TavricRx.RunAction(() =>
        {
            order.Add("queued");
            TavricRx.RunAction(() => order.Add("inline from queued"));
            TavricRx.RunActionDelay(() => order.Add("delayed from queued"), 0.0001f, false);
            RxHost.OnWorker(() => TavricRx.RunAction(() => order.Add("worker during pass")));
        }));

        rx.Step();
        Assert.Equal(["queued", "inline from queued"], order);

        // The delayed action's due time was fixed in the pass that queued it, so it is due in this one.
        rx.Step();
        Assert.Equal(["queued", "inline from queued", "worker during pass", "delayed from queued"], order);
    }

    /// <summary>
    /// A delay takes two passes at least: the first one that meets it fixes the due time and a
    /// later one runs it. For one second the due time is fixed in pass 1 and reached 64 passes
    /// later, in pass 65. As 1/64 is exact in binary floating point, the sum has no rounding error
    /// that could shift the count by one. Only a delay of zero or less asked on the main thread
    /// skips this and runs inline.
    /// </summary>
    public static TheoryData<string, bool, float, bool, int> DelayTable => new()
    {
        // case, from a worker, delay, unscaled, the pass (1-based) it runs in; 0 = inline. A pass is 1/64 s.
        { "zero on the main thread runs inline", false, 0f, false, 0 },
        { "negative on the main thread runs inline", false, -1f, true, 0 },
        { "zero from a worker runs in the second pass", true, 0f, false, 2 },
        { "zero unscaled from a worker runs in the second pass", true, 0f, true, 2 },
        { "a tiny delay never runs in the next pass", false, 0.0001f, true, 2 },
        { "one second unscaled runs once a second has passed since the next pass", false, 1f, true, 65 },
        { "one second scaled runs once a second has passed since the next pass", false, 1f, false, 65 },
    };

    [Theory]
    [MemberData(nameof(DelayTable))]
    public void Delays_are_counted_from_the_first_pass_that_meets_them(string name, bool fromWorker, float delay, bool unscaled, int expectedPass)
    {
        _ = name;
        using var rx = RxHost.Boot();
        // Here -1 means not run yet. An inline run stores 0, because pass is still 0 when the
        // request is made.
        var ranInPass = -1;
        var pass = 0;
        // The inner lambda captures the variable pass and not its value, so it records the pass
        // that is under way when the action runs.
        Action request = () => TavricRx.RunActionDelay(() => ranInPass = pass, delay, unscaled);

        if (fromWorker)
            RxHost.OnWorker(request);
        else
            request();
        // The cap of 100 lies above the largest expected pass, 65. An action that never runs ends
        // as a failed comparison with -1 and not as an endless loop.
        for (pass = 1; pass <= 100 && ranInPass < 0; pass++)
            rx.Step();

        Assert.Equal(expectedPass, ranInPass);
    }

    [Fact]
    public void A_time_scale_of_zero_holds_scaled_delays_but_not_unscaled_ones()
    {
        using var rx = RxHost.Boot();
        var ran = new List<string>();
        Time.timeScale = 0f;
        TavricRx.RunActionDelayScaledTime(() => ran.Add("scaled"), 0.5f);
        TavricRx.RunActionDelayUnscaledTime(() => ran.Add("unscaled"), 0.5f);

        // With a scale of zero the scaled clock stands still during these 2 s, so the scaled delay
        // of 0.5 s makes no progress while the unscaled one falls due.
        rx.Host.AdvanceSeconds(2f);
        Assert.Equal(["unscaled"], ran);

        Time.timeScale = 1f;
        rx.Host.AdvanceSeconds(1f);
        Assert.Equal(["unscaled", "scaled"], ran);
    }

    [Fact]
    public void The_cached_clocks_follow_the_engine_clocks_at_each_pass()
    {
        using var rx = RxHost.Boot();
        rx.Step(3);
        // Halving the scale drives the clocks apart: the next two passes add 2/64 s of unscaled
        // time but only 1/64 s of scaled time. With equal clocks the test could not notice if the
        // two cached values were swapped.
        Time.timeScale = 0.5f;
        rx.Step(2);

        Assert.Equal(Time.time, TavricRx.time);
        Assert.Equal(Time.unscaledTime, TavricRx.unscaledTime);
        Assert.NotEqual(TavricRx.time, TavricRx.unscaledTime);
    }

    [Fact]
    public void Work_asked_while_the_first_scene_is_built_waits_for_the_hosts_first_pass()
    {
        var order = new List<string>();
        Coroutine? handle = null;
        // Proves that the callback ran to its end. Without it, the empty list and the null handle
        // would also pass if nothing had been asked at all.
        var asked = false;
        var stream = new Subject<int>();
        stream.Subscribe(v => order.Add("emitted " + v));

        using var rx = RxHost.Boot(() =>
        {
            // The host is not up yet, so even this thread does not count as the main one. Actions,
            // emissions and the coroutine are therefore queued in the order asked, and
            // RunCoroutine has no handle to return. The zero delay is not run inline either: pass
            // 1 fixes its due time and pass 2 runs it.
            Assert.False(TavricRx.IsMainThread);
            TavricRx.RunAction(() => order.Add("action"));
            stream.Emit(1);
            TavricRx.RunActionDelay(() => order.Add("delay 0"), 0f, false);
            handle = TavricRx.RunCoroutine(Routine(order));
            asked = true;
            stream.Emit(2);
        });
        Assert.Empty(order);
        Assert.True(asked);
        Assert.Null(handle);

        rx.Step();
        Assert.Equal(["action", "emitted 1", "routine", "emitted 2"], order);
        rx.Step();
        Assert.Equal(["action", "emitted 1", "routine", "emitted 2", "delay 0"], order);
    }

    [Fact]
    public void Without_the_host_nothing_runs_and_nothing_is_refused()
    {
        using var rx = RxHost.BootWithoutDispatcher();
        using var log = Debug.Capture();
        var ran = new List<string>();

        TavricRx.RunAction(() => ran.Add("action"));
        var token = TavricRx.RunFunc(() => 7);
        // The null here comes without a logged error, unlike a call from a worker while the host
        // is up.
        Assert.Null(TavricRx.RunCoroutine(Routine(ran)));
        rx.Step(5);

        Assert.False(TavricRx.IsMainThread);
        Assert.Null(TavricRx.Instance);
        Assert.Empty(ran);
        Assert.False(token.IsFinished);
        Assert.Equal(0, log.Count(LogType.Error));
    }

    [Fact]
    public void Run_coroutine_from_a_worker_is_refused_and_run_coroutine_async_hands_the_handle_over()
    {
        using var rx = RxHost.Boot();
        using var log = Debug.Capture();
        var ran = new List<string>();

        var refused = RxHost.OnWorker(() => TavricRx.RunCoroutine(Routine(ran)));
        // The async form accepts the call from a worker. Its token stays unfinished until a pass
        // has started the routine, then carries the coroutine handle as its result.
        var token = RxHost.OnWorker(() => TavricRx.RunCoroutineAsync(Routine(ran)));
        Assert.Null(refused);
        Assert.Equal(["Only call RunCoroutine in main thread, use RunCoroutineAsync instead"], log.Messages(LogType.Error));
        Assert.False(token.IsFinished);

        rx.Step(3);
        Assert.Equal(["routine"], ran);
        Assert.NotNull(token.Result);

        // On the main thread the routine starts inside the call, so the token already has its
        // result and no step is needed.
        var onMain = TavricRx.RunCoroutineAsync(Routine(ran));
        Assert.True(onMain.HasResulted);
        Assert.Equal(["routine", "routine"], ran);
    }

    [Fact]
    public void Stop_run_coroutine_stops_a_routine_on_the_host_from_any_thread()
    {
        using var rx = RxHost.Boot();
        var ticks = 0;
        // A routine runs up to its first yield when it is started, which gives 1 tick, and the two
        // steps add 2. The total of 3 must then hold after the stop.
        var first = TavricRx.RunCoroutine(Ticking(() => ticks++));
        rx.Step(2);
        TavricRx.StopRunCoroutine(first);
        TavricRx.StopRunCoroutine(null);
        rx.Step(2);
        Assert.Equal(3, ticks);

        var second = TavricRx.RunCoroutine(Ticking(() => ticks++));
        // The stop asked by the worker takes effect before the routine is resumed, so only the
        // tick made at its start is added: 3 + 1 = 4.
        RxHost.OnWorker(() => TavricRx.StopRunCoroutine(second));
        rx.Step(3);
        Assert.Equal(4, ticks);
    }

    [Fact]
    public void Run_func_faults_its_token_with_the_very_exception_the_function_threw()
    {
        using var rx = RxHost.Boot();
        using var log = Debug.Capture();
        var error = new InvalidOperationException("bad");

        var inline = TavricRx.RunFunc<int>(() => throw error);
        Assert.True(inline.IsFaulted);
        Assert.Same(error, inline.Exception);
        // Reading the result rethrows the same exception object and does not wrap it.
        Assert.Same(error, Assert.Throws<InvalidOperationException>(() => inline.Result));

        var queued = RxHost.OnWorker(() => TavricRx.RunFunc<int>(() => throw error));
        var delayed = TavricRx.RunFuncDelay(() => 5, 0.0001f, true);
        var value = RxHost.OnWorker(() => TavricRx.RunFunc(() => TavricRx.IsMainThread));
        Assert.False(queued.IsFinished);
        rx.Step();
        Assert.Same(error, queued.Exception);
        Assert.True(value.Result);
        Assert.False(delayed.IsFinished);
        rx.Step();
        Assert.Equal(5, delayed.Result);
        // One logged exception for each of the two functions that threw. Reading their tokens logs
        // nothing more.
        Assert.Equal(2, log.Count(LogType.Exception));
    }

    [Fact]
    public void The_lifetime_registry_is_swept_at_the_end_of_a_frame_that_destroys_and_at_scene_load()
    {
        using var rx = RxHost.Boot();
        var alive = new GameObject("alive");
        // Both objects are kept across scene loads, so the loads below cannot destroy them and
        // only the explicit Destroy ends "doomed".
        DontDestroyOnLoadOf(alive);
        var doomed = new GameObject("doomed");
        DontDestroyOnLoadOf(doomed);
        var disposed = new List<string>();
        var forAlive = new DisposableAction(() => disposed.Add("alive"));
        var forDoomed = new DisposableAction(() => disposed.Add("doomed"));
        var forNothing = new DisposableAction(() => disposed.Add("nothing"));
        TavricRx.DisposeWhenObjectDestroyed(forAlive, alive);
        TavricRx.DisposeWhenObjectDestroyed(forDoomed, doomed);

        // Destroy takes effect at the end of the frame, so nothing is disposed until the step,
        // which both destroys the object and sweeps the registry.
        EngineObject.Destroy(doomed);
        Assert.Empty(disposed);
        rx.Step();
        Assert.Equal(["doomed"], disposed);
        rx.Step();
        Assert.Equal(["doomed"], disposed);

        TavricRx.DisposeWhenObjectDestroyed(forNothing, null);
        rx.LoadOtherScene();

        Assert.Equal(["doomed", "nothing"], disposed);
        Assert.Equal(1, TavricRx.RegisteredCount);
        rx.LoadOtherScene();
        Assert.Equal(1, TavricRx.RegisteredCount);

        TavricRx.CancelDisposeWhenObjectDestroyed(forAlive);
        // Cancelling a handle that is no longer registered does nothing, and the count stays at 0.
        TavricRx.CancelDisposeWhenObjectDestroyed(forAlive);
        Assert.Equal(0, TavricRx.RegisteredCount);
    }

    [Fact]
    public void The_lifetime_registry_refuses_an_empty_or_registered_handle()
    {
        using var rx = RxHost.Boot();
        var target = new GameObject("target");
        var handle = new DisposableAction(() => { });
        TavricRx.DisposeWhenObjectDestroyed(handle, target);

        Assert.Throws<ArgumentNullException>(() => TavricRx.DisposeWhenObjectDestroyed(null!, target));
        // Assert.Throws wants the exact type, so an ArgumentNullException would not pass here. The
        // refused call leaves the first registration as it was, hence the count of 1.
        Assert.Throws<ArgumentException>(() => TavricRx.DisposeWhenObjectDestroyed(handle, new GameObject("other")));
        Assert.Equal(1, TavricRx.RegisteredCount);
    }

    [Fact]
    public void Pause_and_quit_notices_are_emitted_at_once()
    {
        using var rx = RxHost.Boot();
        var seen = new List<string>();
        TavricRx.onApplicationPause.Subscribe(paused => seen.Add("pause " + paused));
        TavricRx.onApplicationQuit.Subscribe(() => seen.Add("quit"));

        rx.Host.SendPause(true);
        rx.Host.SendPause(false);
        // Quitting emits a pause notice before the quit notice, so three calls give four entries.
        // No step is made, so the notices do not pass through the queue.
        rx.Host.SendQuit();

        Assert.Equal(["pause True", "pause False", "pause True", "quit"], seen);
    }

    [Fact]
    public void A_worker_is_not_held_up_by_a_long_action_of_the_pass()
    {
        using var rx = RxHost.Boot();
        var ran = new List<string>();
        RxHost.OnWorker(() => TavricRx.RunAction(() =>
        {
            // The pass is inside the outer action and waits here for the worker. If the queue
            // stayed locked while its actions run, the worker could not add to it and both threads
            // would wait forever.
            RxHost.OnWorker(() => TavricRx.RunAction(() => ran.Add("worker")));
            ran.Add("long");
        }));

        rx.Step();
        Assert.Equal(["long"], ran);
        rx.Step();
        Assert.Equal(["long", "worker"], ran);
    }

    static void DontDestroyOnLoadOf(GameObject go) => EngineObject.DontDestroyOnLoad(go);

    /// <summary>
    /// Logs before its first yield, so the entry appears as soon as the routine is started.
    /// </summary>
    static IEnumerator Routine(List<string> log)
    {
        log.Add("routine");
        yield return null;
    }

    /// <summary>
    /// Never ends by itself. It ticks once when started and once at each resume until it is
    /// stopped.
    /// </summary>
    static IEnumerator Ticking(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }
}
