/*
 * Times a round trip through a pool: setup boots a headless host on an empty scene and fills the
 * pool, then each benchmark call takes one marker out and hands it straight back.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using Game;
using Tavric.PoolSystem;

namespace Bench;

/// <summary>Handing a pooled member out and taking it back: constant time, no allocation.</summary>
[MemoryDiagnoser]
public class PoolBenchmarks
{
    const string SceneName = "Pool Bench";

    EngineHost? host;
    Pool<Marker>? pool;

    [GlobalSetup]
    public void Setup()
    {
        // Registered before Boot, which is given the scene by this name.
        SceneManager.RegisterScene(SceneName, () => { });
        host = EngineHost.CreateHeadless(GameHost.Options);
        host.Boot(SceneName);
        pool = PoolManager.Instance.CreatePool("markers", new GameObject("Marker").AddComponent<Marker>());
        // Runs in setup, outside the timing; the benchmark holds only one marker at a time.
        pool.Prewarm(64);
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    public bool GetOutPutIn() => pool!.PutIn(pool.GetOut());

    public sealed class Marker : Component
    {
    }
}
