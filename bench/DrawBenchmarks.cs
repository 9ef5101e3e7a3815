using System.Numerics;
using BenchmarkDotNet.Attributes;
using CharacterSystem;
using Engine;
using Game;
using Game.Visuals;

namespace Bench;

/// <summary>
/// One rendered frame of a 540x960 window with 300 running figures (seven parts each, playing the run
/// clip) on a road, drawn instanced by variant or with one call per body part. Needs a display:
/// run under xvfb-run.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class DrawBenchmarks
{
    EngineHost? host;

    [Params(true, false)]
    public bool Instanced { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        RaylibBackend.Instancing = Instanced;
        host = EngineHost.CreateWindow(GameHost.Options);
        Application.targetFrameRate = 100_000;
        RoadVisuals.ApplyOutdoorLook();
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0f, 11f, -8f);
        cam.transform.rotation = Rotation.Euler(38f, 0f, 0f);
        new GameObject("Sun").AddComponent<Light>().transform.rotation = Rotation.Euler(52f, -35f, 0f);
        RoadVisuals.Ground(60f, 9f);
        var road = new GameObject("Road").AddComponent<SplineComputer>();
        road.SetPoints([Vector3.Zero, new Vector3(0, 0, 60f)], Vector3.UnitY);
        RoadVisuals.Pave(road, 9f);
        for (var i = 0; i < 300; i++)
        {
            var type = i % 4 == 0 ? CharacterType.Range : CharacterType.Melee;
            var figure = CharacterModels.Build(type, i % 3 * 2);
            var ring = MathF.Sqrt(i) * 0.42f;
            figure.transform.position = new Vector3(MathF.Cos(i * 2.4f) * ring, 0, 6f + MathF.Sin(i * 2.4f) * ring);
            var animator = figure.AddComponent<Animator>();
            animator.controller = type == CharacterType.Range ? HumanoidAnimations.Ranged : HumanoidAnimations.Melee;
            animator.Play("run", 0, i * 0.37f % 1f);
        }

        host.Step(5);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host?.Dispose();
        RaylibBackend.Instancing = true;
    }

    [Benchmark]
    public void Frame() => host!.Step();
}
