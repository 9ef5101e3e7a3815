using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using CharacterSystem;
using Engine;

namespace Bench;

/// <summary>
/// One <see cref="CharacterManager.AddCharacters"/> call that places a "x3" gate's 600 members around the
/// first member of a running crowd of 300, headless, without the frame around it: with the scene's placement
/// search, and with no search at all (every member at the pivot), so the difference is what the search costs.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[MaxColumn]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 3, iterationCount: 40, invocationCount: 1)]
public class CrowdPlacementBenchmarks
{
    const int Crowd = 300;
    const int Added = 600;

    LevelBench? level;
    int rings;

    [GlobalSetup]
    public void Setup()
    {
        level = LevelBench.Start(window: false, withScreens: true, crowdSize: Crowd);
        rings = level.Crowd.maxRandomPositionRadius;
    }

    [GlobalCleanup]
    public void Cleanup() => level?.Dispose();

    [IterationSetup(Target = nameof(WithoutSearch))]
    public void CrowdOf300WithoutSearch() => CrowdOf300(searchRings: 2);

    [IterationSetup(Target = nameof(AddCharacters600ToACrowdOf300))]
    public void CrowdOf300WithSearch() => CrowdOf300(rings);

    [Benchmark(Baseline = true)]
    public void WithoutSearch() => AddGate();

    [Benchmark]
    public void AddCharacters600ToACrowdOf300() => AddGate();

    void AddGate()
    {
        var crowd = level!.Crowd;
        crowd.AddCharacters(crowd.listCharacter[0].transform.position, Added, CharacterType.Melee, 0);
    }

    // Outside the measured call: the crowd back to its size, and a few frames for the dead to go home to their pool.
    void CrowdOf300(int searchRings)
    {
        var crowd = level!.Crowd;
        crowd.DestroyCharacters(crowd.CharacterNumber - Crowd, false);
        for (var i = 0; i < 60; i++)
            level.Frame();
        crowd.maxRandomPositionRadius = searchRings;
    }
}

/// <summary>
/// The spots a gate's 600 members try (31 each, until one is free) around a crowd of 900 standing on the
/// road: asked of every member, as <see cref="CharacterManager.CheckAvailablePosition"/> does, or looked up
/// in the grid of <see cref="CrowdSpots"/>, made once as <see cref="CharacterManager.AddCharacters"/> makes it,
/// which also keeps the least crowded spot of each member's tries.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class CrowdSpotBenchmarks
{
    const int Crowd = 900;
    const int Members = 600;
    const int Tries = 31;

    readonly CrowdSpots spots = new();
    readonly Vector3[] tried = new Vector3[Members * Tries];
    LevelBench? level;
    Vector3 pivot;

    [GlobalSetup]
    public void Setup()
    {
        level = LevelBench.Start(window: false, withScreens: true, crowdSize: Crowd);
        pivot = level.Crowd.listCharacter[0].transform.position;
        GameRandom.InitState(5);
        for (var i = 0; i < tried.Length; i++)
            tried[i] = pivot + new Vector3(GameRandom.Range(-3f, 3f), 0f, GameRandom.Range(-3f, 3f));
    }

    [GlobalCleanup]
    public void Cleanup() => level?.Dispose();

    [Benchmark(Baseline = true)]
    public int AskEveryMember()
    {
        var crowd = level!.Crowd;
        var free = 0;
        for (var member = 0; member < Members; member++)
        {
            for (var i = member * Tries; i < (member + 1) * Tries; i++)
            {
                if (crowd.CheckAvailablePosition(tried[i]))
                {
                    free++;
                    break;
                }
            }
        }

        return free;
    }

    [Benchmark]
    public int LookUpInTheGrid()
    {
        var crowd = level!.Crowd;
        spots.Build(crowd.listCharacter, pivot, 9.6f, crowd.listCharacter[0].GetSize());
        var free = 0;
        for (var member = 0; member < Members; member++)
        {
            var best = -1f;
            for (var i = member * Tries; i < (member + 1) * Tries; i++)
            {
                if (spots.IsFree(tried[i], best, out var nearest))
                {
                    free++;
                    break;
                }

                best = MathF.Max(best, nearest);
            }
        }

        return free;
    }
}
