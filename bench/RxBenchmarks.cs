using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Engine;
using Game;
using Tavric.RxSystem;

namespace Bench;

/// <summary>
/// The reactive core's hot paths: a main-thread emission (a value beside the plain signal, the
/// baseline), and work handed over from a worker.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class RxBenchmarks
{
    const string SceneName = "Rx Bench";
    const int ActionsPerHandOver = 1000;

    readonly Subject<int> stream = new();
    readonly Subject signal = new();
    EngineHost? host;
    Thread? worker;
    SemaphoreSlim? go;
    SemaphoreSlim? queued;
    volatile bool stopping;
    int sum;
    Action? countRun;

    [GlobalSetup]
    public void Setup()
    {
        TavricRx.ResetStatics();
        SceneManager.RegisterScene(SceneName, () => { });
        host = EngineHost.CreateHeadless(GameHost.Options);
        host.Boot(SceneName);
        host.Step();
        if (!TavricRx.IsMainThread)
            throw new InvalidOperationException("The benchmark must run on the dispatcher's main thread");
        for (var i = 0; i < 10; i++)
        {
            stream.Subscribe(v => sum += v);
            signal.Subscribe(() => sum++);
        }

        countRun = () => sum++;
        go = new SemaphoreSlim(0);
        queued = new SemaphoreSlim(0);
        worker = new Thread(QueueFromWorker) { IsBackground = true };
        worker.Start();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        stopping = true;
        go?.Release();
        worker?.Join();
        host?.Dispose();
        TavricRx.ResetStatics();
    }

    /// <summary>A value-type emission to ten observers on the main thread: no allocation.</summary>
    [Benchmark]
    [BenchmarkCategory("Emit")]
    public void EmitIntToTenObservers() => stream.Emit(1);

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Emit")]
    public void EmitToTenObservers() => signal.Emit();

    /// <summary>A worker queues actions; the next frame pass runs them (per action, frame cost included).</summary>
    [Benchmark(OperationsPerInvoke = ActionsPerHandOver)]
    [BenchmarkCategory("HandOver")]
    public void RunActionFromWorkerToItsRun()
    {
        go!.Release();
        queued!.Wait();
        host!.Step();
    }

    void QueueFromWorker()
    {
        while (true)
        {
            go!.Wait();
            if (stopping)
                return;
            for (var i = 0; i < ActionsPerHandOver; i++)
                TavricRx.RunAction(countRun);
            queued!.Release();
        }
    }
}
