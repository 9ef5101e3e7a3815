/*
 * Steps one headless host, populated once in setup, so the measured time is the engine's own cost
 * of running idle components.
 */
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>One headless frame with 1,000 components whose Update does nothing.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    EngineHost? host;

    [GlobalSetup]
    public void Setup()
    {
        host = EngineHost.CreateHeadless();
        for (var i = 0; i < 1000; i++)
            new GameObject("idle " + i).AddComponent<Idle>();
        host.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    /// <summary>
    /// BenchmarkDotNet divides each result by this 1000 to report per frame, so it must equal the
    /// count passed to Step.
    /// </summary>
    [Benchmark(OperationsPerInvoke = 1000)]
    public void ThousandFrames() => host!.Step(1000);

    sealed class Idle : Component
    {
        protected override void Update()
        {
        }
    }
}
