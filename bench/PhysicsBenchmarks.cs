using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>
/// One physics step of a running crowd: 300 capsule triggers moving through 50 box triggers (gates,
/// traps), with the spatial grid and with the baseline that tests every pair. The crowd's own layer does not touch itself, as in the game.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PhysicsBenchmarks
{
    EngineHost? host;
    PhysicsWorld? world;
    Transform? crowd;
    float z;

    [GlobalSetup(Target = nameof(AllPairs))]
    public void SetupAllPairs() => Setup(false);

    [GlobalSetup(Target = nameof(SpatialGrid))]
    public void SetupGrid() => Setup(true);

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark(Baseline = true)]
    public void AllPairs() => Step();

    [Benchmark]
    public void SpatialGrid() => Step();

    void Setup(bool grid)
    {
        host = EngineHost.CreateHeadless();
        world = host.GetSystem<PhysicsWorld>();
        world.UseBroadPhase = grid;
        Engine.Physics.IgnoreLayerCollision(8, 8);
        var rng = new Random(3);
        crowd = new GameObject("crowd").transform;
        for (var i = 0; i < 300; i++)
        {
            var go = new GameObject("member " + i) { layer = 8 };
            go.transform.SetParent(crowd, false);
            go.transform.localPosition = new Vector3((float)rng.NextDouble() * 8f - 4f, 0.5f, (float)rng.NextDouble() * 8f - 4f);
            var c = go.AddComponent<CapsuleCollider>();
            c.radius = 0.3f;
            c.height = 1.2f;
            c.isTrigger = true;
            go.AddComponent<Rigidbody>().constraints = RigidbodyConstraints.FreezeAll;
        }

        for (var i = 0; i < 50; i++)
        {
            var go = new GameObject("trap " + i);
            go.transform.position = new Vector3((float)rng.NextDouble() * 8f - 4f, 0.5f, i * 4f);
            var box = go.AddComponent<BoxCollider>();
            box.size = new Vector3(2f, 1f, 0.5f);
            box.isTrigger = true;
        }

        host.Step(5);
    }

    void Step()
    {
        z = (z + 0.1f) % 200f;
        crowd!.position = new Vector3(0, 0, z);
        world!.FixedStep();
    }
}
