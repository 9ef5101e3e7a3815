using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using CharacterSystem;
using CollectSystem;
using Engine;

namespace Bench;

/// <summary>
/// The frame in which a running crowd of 300 goes through a "x3" gate (600 members join), and the
/// frame in which the 900 lose 600 members to a trap, headless. Each iteration is one such frame, so
/// the Max column is the worst frame. A crowd meets such a gate only after it has grown through smaller
/// ones, so the gate's code is measured once the runtime has compiled it fully: the first warm-up rounds
/// run it half-compiled.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[MaxColumn]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 15, iterationCount: 40, invocationCount: 1)]
public class CrowdBenchmarks
{
    const int Crowd = 300;
    const int Lost = 600;

    LevelBench? level;
    ItemDoorRedBlue? gate;
    DestructiveTriggerable? trap;

    [GlobalSetup]
    public void Setup()
    {
        level = LevelBench.Start(window: false, withScreens: true, crowdSize: Crowd);
        gate = new GameObject("Bench gate").AddComponent<ItemDoorRedBlue>();
        gate.itemDoorCalculation = ItemDoorCalculation.Multiply;
        gate.number = 3;
        trap = new GameObject("Bench trap").AddComponent<DestructiveTriggerable>();
        level.Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => level?.Dispose();

    [IterationSetup(Target = nameof(GateTimesThree))]
    public void CrowdOf300() => ResizeCrowd(Crowd);

    [IterationSetup(Target = nameof(TrapTakes600))]
    public void CrowdOf900() => ResizeCrowd(Crowd * 3);

    [Benchmark(Baseline = true)]
    public void GateTimesThree()
    {
        gate!.isActivated = false;
        gate.Activate(Contact(level!.Crowd.listCharacter[0], gate.gameObject));
        level.Frame();
    }

    [Benchmark]
    public void TrapTakes600()
    {
        var crowd = level!.Crowd;
        for (var i = 0; i < Lost; i++)
            trap!.Activate(Contact(crowd.listCharacter[^1], trap.gameObject));
        level.Frame();
    }

    static TriggerInfo Contact(Character member, GameObject triggerable) => new(member.gameObject, triggerable, member.transform.position);

    // Outside the measured frame: the crowd back to its size, and a few frames for the dead to go home to their pool.
    void ResizeCrowd(int size)
    {
        var crowd = level!.Crowd;
        if (crowd.CharacterNumber > size)
            crowd.DestroyCharacters(crowd.CharacterNumber - size, false);
        else
            crowd.AddCharacters(crowd.transform.position, size - crowd.CharacterNumber, CharacterType.Melee, 0);
        for (var i = 0; i < 60; i++)
            level.Frame();
    }
}
