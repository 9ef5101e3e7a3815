/*
 * Exercises Subject streams, with and without a value, together with SubscribeUntilDestroy,
 * Disposables groups and DisposableAction. Observers write what they receive into lists or
 * counters, which the test compares after emitting. Nearly all tests boot an RxHost first, which
 * sets up the dispatcher: emissions on the main thread are delivered at once, while those made
 * through RxHost.OnWorker wait for the next Step, unless the stream was built with false. Where
 * errors or warnings matter, Debug.Capture is opened before the calls that log them.
 */
using Engine;
using Tavric.RxSystem;

namespace Game.Tests.Core;

public sealed class SubjectTests
{
    /// <summary>
    /// The throwing observer sits between the other two, so "c1" shows that the delivery goes on
    /// past it, and the second emission shows that the stream still works afterwards.
    /// </summary>
    [Fact]
    public void A_throwing_observer_is_logged_and_the_others_still_receive_every_value()
    {
        using var rx = RxHost.Boot();
        using var log = Debug.Capture();
        var stream = new Subject<int>();
        var seen = new List<string>();
        stream.Subscribe(v => seen.Add("a" + v));
        stream.Subscribe(_ => throw new InvalidOperationException("observer"));
        stream.Subscribe(v => seen.Add("c" + v));

        stream.Emit(1);
        Assert.Equal(1, log.Count(LogType.Exception));
        stream.Emit(2);

        Assert.Equal(["a1", "c1", "a2", "c2"], seen);
    }

    /// <summary>
    /// While 1 is delivered, b is unsubscribed before its turn and still receives it, and late is
    /// subscribed but receives nothing. Both changes, and the removal of self, show only at 2,
    /// which reaches just a and late.
    /// </summary>
    [Fact]
    public void Changes_asked_during_a_delivery_take_effect_when_it_ends()
    {
        using var rx = RxHost.Boot();
        var stream = new Subject<int>();
        var seen = new List<string>();
        var late = new ObserverAction<int>(v => seen.Add("late" + v));
        var b = new ObserverAction<int>(v => seen.Add("b" + v));
        // Declared ahead of the subscription because the callback disposes its own handle; the
        // variable is read only when the callback runs, and by then it is assigned.
        Disposable? self = null;
        stream.Subscribe(v =>
        {
            seen.Add("a" + v);
            // Limits the changes to the first emission, so the second one only observes their
            // effect.
            if (v != 1)
                return;
            stream.Subscribe(late);
            stream.UnSubscribe(b);
        });
        stream.Subscribe(b);
        self = stream.Subscribe(v =>
        {
            seen.Add("self" + v);
            self!.Dispose();
        });

        stream.Emit(1);
        Assert.Equal(["a1", "b1", "self1"], seen);
        seen.Clear();
        stream.Emit(2);
        Assert.Equal(["a2", "late2"], seen);
    }

    /// <summary>
    /// Within one delivery the removal wins whatever the order of the calls. Subscribing again
    /// still returns a handle, but target is out once the delivery ends, so its only call is the
    /// one from the first emission.
    /// </summary>
    [Fact]
    public void An_observer_unsubscribed_and_subscribed_again_in_one_delivery_ends_up_out()
    {
        using var rx = RxHost.Boot();
        var stream = new Subject();
        var calls = 0;
        var target = new ObserverAction(() => calls++);
        Disposable? again = null;
        stream.Subscribe(target);
        var trigger = stream.Subscribe(() =>
        {
            stream.UnSubscribe(target);
            again = stream.Subscribe(target);
        });

        stream.Emit();
        // Without this, the second emission would run the trigger again and repeat the pair of
        // changes.
        trigger!.Dispose();
        stream.Emit();

        Assert.NotNull(again);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// The second observer still gets "x", though the first has disposed the stream by then.
    /// Afterwards Emit and Subscribe each log an error, two in all, and Subscribe returns null,
    /// while UnSubscribe and a repeated Dispose stay silent.
    /// </summary>
    [Fact]
    public void Dispose_during_a_delivery_lets_it_finish_then_refuses_emissions()
    {
        using var rx = RxHost.Boot();
        using var log = Debug.Capture();
        var stream = new Subject<string>();
        var seen = new List<string>();
        stream.Subscribe(v =>
        {
            seen.Add("first " + v);
            stream.Dispose();
        });
        stream.Subscribe(v => seen.Add("second " + v));

        stream.Emit("x");
        stream.Emit("y");

        Assert.Equal(["first x", "second x"], seen);
        Assert.Equal(["Cannot Emit because disposed"], log.Messages(LogType.Error));
        Assert.Null(stream.Subscribe(_ => { }));
        Assert.Equal(2, log.Count(LogType.Error));
        stream.UnSubscribe(new ObserverAction<string>(_ => { }));
        stream.Dispose();
        Assert.Equal(2, log.Count(LogType.Error));
    }

    /// <summary>
    /// The duplicate check goes by observer object. A bare callback gets an observer of its own at
    /// each Subscribe, so the same delegate can be added twice. The calls run 1, then 1 + 3 = 4,
    /// then 4 + 2 = 6 once one of the three is gone.
    /// </summary>
    [Fact]
    public void One_observer_twice_is_refused_but_one_callback_twice_makes_two_subscriptions()
    {
        using var rx = RxHost.Boot();
        using var log = Debug.Capture();
        var stream = new Subject();
        var calls = 0;
        var observer = new ObserverAction(() => calls++);
        Assert.NotNull(stream.Subscribe(observer));
        Assert.Null(stream.Subscribe(observer));
        Assert.Equal(["Cannot add an observer twice"], log.Messages(LogType.Error));
        stream.Emit();
        Assert.Equal(1, calls);

        Action callback = () => calls++;
        var first = stream.Subscribe(callback);
        var second = stream.Subscribe(callback);
        stream.Emit();
        Assert.Equal(4, calls);

        first!.Dispose();
        // A repeated Dispose must do nothing; in particular it must not take out the second
        // subscription of the same callback.
        first.Dispose();
        stream.Emit();
        Assert.Equal(6, calls);
        stream.Dispose();
        // A handle may outlive its stream: disposing it after the stream must not throw.
        second!.Dispose();
    }

    /// <summary>
    /// The four observers hold places 0 to 3. Freeing 1 and then 2 gives e place 2 and f place 1,
    /// and g goes to the end, hence a, f, e, d, g.
    /// </summary>
    [Fact]
    public void Delivery_order_is_addition_order_with_freed_places_reused_last_freed_first()
    {
        using var rx = RxHost.Boot();
        var stream = new Subject();
        var seen = new List<string>();
        Disposable Add(string name) => stream.Subscribe(() => seen.Add(name))!;
        Add("a");
        var b = Add("b");
        var c = Add("c");
        Add("d");
        b.Dispose();
        c.Dispose();
        Add("e"); // takes c's place
        Add("f"); // takes b's place
        Add("g");

        stream.Emit();
        Assert.Equal(["a", "f", "e", "d", "g"], seen);

        // A set emptied completely starts afresh. If the freed places were still reused last
        // first, p would take place 1 and q place 0, and the order would be q, p.
        var lone = new Subject();
        seen.Clear();
        var x = lone.Subscribe(() => seen.Add("x"))!;
        var y = lone.Subscribe(() => seen.Add("y"))!;
        x.Dispose();
        y.Dispose();
        lone.Subscribe(() => seen.Add("p"));
        lone.Subscribe(() => seen.Add("q"));
        lone.Emit();
        Assert.Equal(["p", "q"], seen);
    }

    /// <summary>
    /// OnWorker waits for its thread, so 1 and 2 are already queued when 3 is emitted. 3 still
    /// comes first, since a main-thread emission does not wait for the queue, and the queued values
    /// keep their own order.
    /// </summary>
    [Fact]
    public void Worker_emissions_arrive_at_the_next_pass_on_the_main_thread_after_main_thread_ones()
    {
        using var rx = RxHost.Boot();
        var stream = new Subject<int>();
        var seen = new List<(int value, bool onMain)>();
        stream.Subscribe(v => seen.Add((v, TavricRx.IsMainThread)));

        RxHost.OnWorker(() =>
        {
            stream.Emit(1);
            stream.Emit(2);
        });
        stream.Emit(3);
        Assert.Equal([(3, true)], seen);

        rx.Step();
        Assert.Equal([(3, true), (1, true), (2, true)], seen);
    }

    /// <summary>
    /// Whether the stream is disposed is decided when the queued value is delivered, not when it
    /// was emitted.
    /// </summary>
    [Fact]
    public void A_queued_delivery_to_a_stream_disposed_meanwhile_delivers_nothing()
    {
        using var rx = RxHost.Boot();
        var stream = new Subject<int>();
        var seen = new List<int>();
        stream.Subscribe(seen.Add);

        RxHost.OnWorker(() => stream.Emit(1));
        stream.Dispose();
        rx.Step();

        Assert.Empty(seen);
    }

    /// <summary>
    /// An observer starts a thread that unsubscribes from the stream while the delivery is still
    /// running, and the next observer calls into the dispatcher. If these waited on each other's
    /// locks, the test would not hang for good: OnWorker gives up after 30 seconds and the Join
    /// below after 10.
    /// </summary>
    [Fact]
    public void A_free_threaded_stream_delivers_on_the_emitting_thread_without_deadlock()
    {
        using var rx = RxHost.Boot();
        var stream = new Subject<int>(false);
        var order = new List<string>();
        var emittedOn = -1;
        // Never subscribed, so taking it out changes nothing and the delivery result stays the
        // same whenever that thread gets its turn.
        var stranger = new ObserverAction<int>(_ => { });
        Thread? unsubscriber = null;
        stream.Subscribe(_ => TavricRx.RunAction(() => order.Add("before")));
        for (var i = 0; i < 10_000; i++)
            stream.Subscribe(_ => { });
        stream.Subscribe(_ =>
        {
            unsubscriber = new Thread(() => stream.UnSubscribe(stranger));
            unsubscriber.Start();
        });
        stream.Subscribe(_ =>
        {
            emittedOn = Environment.CurrentManagedThreadId;
            TavricRx.RunAction(() => order.Add("after"));
        });

        var workerId = RxHost.OnWorker(() =>
        {
            stream.Emit(1);
            return Environment.CurrentManagedThreadId;
        });
        Assert.True(unsubscriber!.Join(TimeSpan.FromSeconds(10)));
        // Gives the dispatcher a pass to run the actions handed to it from the worker, before
        // their order is checked.
        rx.Step();

        Assert.Equal(workerId, emittedOn);
        Assert.Equal(["before", "after"], order);
    }

    /// <summary>
    /// A Subject is itself an observer, so it can be passed to Subscribe directly and emits again
    /// what it receives.
    /// </summary>
    [Fact]
    public void A_stream_can_feed_another_stream()
    {
        using var rx = RxHost.Boot();
        var source = new Subject<int>();
        var relay = new Subject<int>();
        var seen = new List<int>();
        source.Subscribe(relay);
        relay.Subscribe(seen.Add);

        source.Emit(4);

        Assert.Equal([4], seen);
    }

    /// <summary>
    /// The inner 2 reaches a and b before b gets the outer 1. late is subscribed before the inner
    /// emission but misses both values: the change waits for the outermost delivery to end, not the
    /// inner one, so its first value is 3.
    /// </summary>
    [Fact]
    public void An_emission_from_inside_a_delivery_reaches_everyone_before_the_outer_one_goes_on()
    {
        using var rx = RxHost.Boot();
        var stream = new Subject<int>();
        var seen = new List<string>();
        var late = new ObserverAction<int>(v => seen.Add("late" + v));
        stream.Subscribe(v =>
        {
            seen.Add("a" + v);
            // Also ends the recursion, as the inner emission of 2 comes back to this same
            // callback.
            if (v != 1)
                return;
            stream.Subscribe(late);
            stream.Emit(2);
        });
        stream.Subscribe(v => seen.Add("b" + v));

        stream.Emit(1);
        Assert.Equal(["a1", "a2", "b2", "b1"], seen);
        seen.Clear();
        stream.Emit(3);
        Assert.Equal(["a3", "b3", "late3"], seen);
    }

    /// <summary>
    /// RegisteredCount shows the dispatcher's side of the subscription: one entry while the owner
    /// lives, none after the frame that destroys it.
    /// </summary>
    [Fact]
    public void Subscribe_until_destroy_stops_calling_back_once_the_object_is_destroyed()
    {
        using var rx = RxHost.Boot();
        var stream = new Subject<int>();
        var owner = new GameObject("owner");
        var seen = new List<int>();
        var handle = stream.SubscribeUntilDestroy(seen.Add, owner);
        Assert.NotNull(handle);
        Assert.Equal(1, TavricRx.RegisteredCount);

        stream.Emit(1);
        EngineObject.Destroy(owner);
        rx.Step();
        stream.Emit(2);
        stream.Emit(3);

        Assert.Equal([1], seen);
        Assert.Equal(0, TavricRx.RegisteredCount);
    }

    /// <summary>
    /// The entry is still there right after Destroy and gone after one frame, before anything is
    /// emitted. A stream that never emits again therefore does not keep dead subscriptions
    /// registered.
    /// </summary>
    [Fact]
    public void Subscribe_until_destroy_ends_with_the_frame_that_destroys_the_object_without_an_emission()
    {
        using var rx = RxHost.Boot();
        var stream = new Subject();
        var owner = new GameObject("owner");
        var calls = 0;
        stream.SubscribeUntilDestroy(() => calls++, owner);
        EngineObject.Destroy(owner);
        Assert.Equal(1, TavricRx.RegisteredCount);
        rx.Step();

        Assert.Equal(0, TavricRx.RegisteredCount);
        stream.Emit();
        Assert.Equal(0, calls);
    }

    [Fact]
    public void Subscribe_until_destroy_refuses_a_missing_object_and_a_disposed_stream()
    {
        using var rx = RxHost.Boot();
        using var log = Debug.Capture();
        var group = new Disposables();
        var stream = new Subject<int>();
        var gone = new GameObject("gone");
        EngineObject.DestroyImmediate(gone);

        // AddTo is called on a null handle here: it passes the null through and adds nothing, so a
        // refused subscription can be chained without a check.
        Assert.Null(stream.SubscribeUntilDestroy(_ => { }, null).AddTo(group));
        Assert.Null(stream.SubscribeUntilDestroy(_ => { }, gone));
        Assert.Equal(2, log.Count(LogType.Error));
        Assert.True(log.Contains(LogType.Error, "Cannot subscribe with object null!"));
        Assert.Equal(0, group.Count);

        // With a live owner but a disposed stream the call is refused too, and must leave no entry
        // behind in the dispatcher.
        stream.Dispose();
        Assert.Null(stream.SubscribeUntilDestroy(_ => { }, new GameObject("alive")));
        Assert.Equal(0, TavricRx.RegisteredCount);
    }

    /// <summary>
    /// Add refuses null and a member already held, each with false. Disposing runs the members in
    /// the order added and empties the group, so a can no longer be removed, and the second Dispose
    /// runs only c.
    /// </summary>
    [Fact]
    public void A_group_disposes_each_member_once_and_stays_usable()
    {
        using var rx = RxHost.Boot();
        var group = new Disposables();
        var disposed = new List<string>();
        var a = new DisposableAction(() => disposed.Add("a"));

        Assert.False(group.Add(null));
        Assert.True(group.Add(a));
        Assert.False(group.Add(a));
        Assert.Same(a, a.AddTo(group));
        new DisposableAction(() => disposed.Add("b")).AddTo(group);
        Assert.True(group.Contains(a));
        Assert.Equal(2, group.Count);

        group.Dispose();
        Assert.Equal(["a", "b"], disposed);
        Assert.Equal(0, group.Count);

        new DisposableAction(() => disposed.Add("c")).AddTo(group);
        Assert.True(group.Remove(a) == false);
        group.Dispose();
        Assert.Equal(["a", "b", "c"], disposed);
    }

    /// <summary>
    /// The failure is logged rather than passed to the caller, and the faulty member leaves the
    /// group along with the others.
    /// </summary>
    [Fact]
    public void A_group_disposes_every_member_even_when_one_throws()
    {
        using var rx = RxHost.Boot();
        using var log = Debug.Capture();
        var group = new Disposables();
        var disposed = new List<string>();
        new DisposableAction(() => disposed.Add("a")).AddTo(group);
        new DisposableAction(() => throw new InvalidOperationException("faulty handle")).AddTo(group);
        new DisposableAction(() => disposed.Add("c")).AddTo(group);

        group.Dispose();

        Assert.Equal(["a", "c"], disposed);
        Assert.Equal(0, group.Count);
        Assert.True(log.Contains(LogType.Exception, "faulty handle"));
    }

    /// <summary>
    /// Needs no host, as nothing here goes through the dispatcher. An action counts as done only
    /// once it returns: the first Dispose throws to the caller, the second tries again and
    /// succeeds, and the third does nothing, which leaves 2 attempts.
    /// </summary>
    [Fact]
    public void A_disposable_action_runs_once_unless_it_threw()
    {
        var calls = 0;
        var once = new DisposableAction(() => calls++);
        once.Dispose();
        once.Dispose();
        Assert.Equal(1, calls);

        var attempts = 0;
        var flaky = new DisposableAction(() =>
        {
            if (++attempts == 1)
                throw new InvalidOperationException("first try");
        });
        Assert.Throws<InvalidOperationException>(flaky.Dispose);
        flaky.Dispose();
        flaky.Dispose();
        Assert.Equal(2, attempts);
    }

    /// <summary>
    /// The worker's observer must miss the value being delivered and get the next one exactly once.
    /// The emission of 2 runs the first callback again and starts another worker, whose observer
    /// must miss 2 in the same way for the total to be 1.
    /// </summary>
    [Fact]
    public void A_worker_subscribing_during_a_queued_delivery_leaves_the_set_whole()
    {
        using var rx = RxHost.Boot();
        var stream = new Subject<int>();
        var received = 0;
        var workerSubscribed = 0;
        stream.Subscribe(_ =>
        {
            // A worker subscribes while the main thread walks the set for a queued delivery.
            var worker = new Thread(() =>
            {
                stream.Subscribe(_ => Interlocked.Increment(ref received));
                Interlocked.Increment(ref workerSubscribed);
            });
            worker.Start();
            // Gives the worker time to reach Subscribe while the delivery is still under way, with
            // the twenty observers added below still to be called.
            Thread.Sleep(5);
        });
        for (var i = 0; i < 20; i++)
            stream.Subscribe(_ => { });

        RxHost.OnWorker(() => stream.Emit(1));
        rx.Step();
        // The worker is not joined inside the callback, so its subscription has to be awaited
        // here; otherwise 2 could be emitted before it exists.
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref workerSubscribed) == 1, TimeSpan.FromSeconds(10)));
        stream.Emit(2);

        Assert.Equal(1, received);
    }
}
