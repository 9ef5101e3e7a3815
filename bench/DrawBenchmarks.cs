using System.Numerics;
using BenchmarkDotNet.Attributes;
using CharacterSystem;
using Engine;
using Game.Visuals;

namespace Bench;

/// <summary>
/// One rendered frame of a 540x960 window with 300 running figures (seven parts each, limbs swinging
/// every frame) on a road, drawn instanced by variant or with one call per body part. Needs a display:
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
        host = EngineHost.CreateWindow();
        Application.targetFrameRate = 100_000;
        RoadVisuals.ApplyOutdoorLook();
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0f, 11f, -8f);
        cam.transform.rotation = Rotation.Euler(38f, 0f, 0f);
        new GameObject("Sun").AddComponent<Light>().transform.rotation = Rotation.Euler(52f, -35f, 0f);
        RoadVisuals.Ground(60f, 9f);
        RoadVisuals.Straight(60f, 9f);
        for (var i = 0; i < 300; i++)
        {
            var type = i % 4 == 0 ? CharacterType.Range : CharacterType.Melee;
            var figure = CharacterModels.Build(type, i % 3 * 2);
            var ring = MathF.Sqrt(i) * 0.42f;
            figure.transform.position = new Vector3(MathF.Cos(i * 2.4f) * ring, 0, 6f + MathF.Sin(i * 2.4f) * ring);
            figure.AddComponent<Stride>().phase = i * 0.37f;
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

    /// <summary>A running cycle: arms and legs swing, the body bobs.</summary>
    sealed class Stride : Component
    {
        public float phase;
        Transform? armL, armR, legL, legR, body;

        protected override void Start()
        {
            armL = transform.Find("ArmL");
            armR = transform.Find("ArmR");
            legL = transform.Find("LegL");
            legR = transform.Find("LegR");
            body = transform.Find("Body");
        }

        protected override void Update()
        {
            var swing = MathF.Sin((Time.time + phase) * 9f) * 40f;
            armL!.localRotation = Rotation.Euler(swing, 0, -8f);
            armR!.localRotation = Rotation.Euler(-swing, 0, 8f);
            legL!.localRotation = Rotation.Euler(-swing, 0, 0);
            legR!.localRotation = Rotation.Euler(swing, 0, 0);
            body!.localRotation = Rotation.Euler(8f + MathF.Abs(swing) * 0.1f, 0, 0);
        }
    }
}
