/*
 * Eight threads each queue 10,000 actions on the dispatcher and emit as many values on one shared
 * stream, while the test's own thread steps frames to run them. Each call owns one slot in two
 * counting arrays, so a lost call shows up as 0 and a repeated one as 2.
 */
using System.Diagnostics;
using Tavric.RxSystem;

namespace Game.Tests.Core;

public sealed class DispatcherStressTests
{
    const int Workers = 8;
    const int CallsPerWorker = 10_000;

    [Fact]
    public void Eight_workers_hammering_the_dispatcher_lose_nothing_and_never_deadlock()
    {
        using var rx = RxHost.Boot();
        var total = Workers * CallsPerWorker;
        var actionRuns = new int[total];
        var deliveries = new int[total];
        var offMainThread = 0;
        var stream = new Subject<int>();
        stream.Subscribe(index =>
        {
            if (!TavricRx.IsMainThread)
                Interlocked.Increment(ref offMainThread);
            deliveries[index]++;
        });

        var threads = Enumerable.Range(0, Workers).Select(worker => new Thread(() =>
        {
            for (var call = 0; call < CallsPerWorker; call++)
            {
                // Gives each call its own slot: worker 2, call 5 gets 20,005. Being declared
                // inside the loop, it is captured separately by each queued action.
                var index = worker * CallsPerWorker + call;
                TavricRx.RunAction(() =>
                {
                    if (!TavricRx.IsMainThread)
                        Interlocked.Increment(ref offMainThread);
                    actionRuns[index]++;
                });
                stream.Emit(index);

                // Joining and leaving the stream from a worker while the main thread delivers to it.
                if (call % 100 == 0)
                    stream.Subscribe(_ => { })!.Dispose();
            }
        })).ToList();
        threads.ForEach(t => t.Start());

        var clock = Stopwatch.StartNew();
        while (threads.Any(t => t.IsAlive))
        {
            rx.Step();
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "the dispatcher stalled");
        }

        // A worker can queue its last calls during the loop's final step and then exit, so one
        // more step is needed to drain them.
        rx.Step();

        Assert.Equal(0, offMainThread);
        Assert.All(actionRuns, runs => Assert.Equal(1, runs));
        Assert.All(deliveries, count => Assert.Equal(1, count));
    }
}
