using System.Numerics;
using CharacterSystem;
using CollectSystem;
using Engine;
using Game.Visuals;
using RunnerSystem;
using TestSupport;

namespace Game.Tests.Visuals;

public sealed class RunSceneScreenshotTests
{
    const float RoadWidth = 7f;

    /// <summary>The outdoor look, the grass and a sun, seen from where the chase camera stands over the runner.</summary>
    static void ChaseCameraScene()
    {
        RoadVisuals.ApplyOutdoorLook();
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        cam.transform.position = new Vector3(0f, 8.5f, -6.5f);
        cam.transform.rotation = Rotation.Euler(33f, 0f, 0f);
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.rotation = Rotation.Euler(52f, -35f, 0f);
        sun.color = Color.FromHex("#FFF3DF");
        sun.intensity = 0.9f;
        RoadVisuals.Ground(80f, RoadWidth);
    }

    static void BuildRunScene()
    {
        ChaseCameraScene();
        var road = new GameObject("Road").AddComponent<SplineComputer>();
        road.SetPoints([new Vector3(0, 0, -10f), new Vector3(0, 0, 20f), new Vector3(-4f, 0, 45f), new Vector3(2f, 0, 75f)], Vector3.UnitY);
        RoadVisuals.Pave(road, RoadWidth);

        var rng = new Random(5);
        for (var i = 0; i < 30; i++)
        {
            var type = i % 3 == 0 ? CharacterType.Range : CharacterType.Melee;
            var level = i % 11;
            var figure = CharacterModels.Build(type, level);
            var ring = i == 0 ? 0f : MathF.Sqrt(i) * 0.55f;
            var angle = i * 2.4f;
            figure.transform.position = new Vector3(MathF.Cos(angle) * ring, 0, 3f + MathF.Sin(angle) * ring * 0.8f);
            var animator = figure.AddComponent<Animator>();
            animator.controller = type == CharacterType.Range ? HumanoidAnimations.Ranged : HumanoidAnimations.Melee;
            animator.Play("run", 0, (float)rng.NextDouble());
        }

        var gates = RoadPiecePrefabs.GatePair(new GateSign(ItemDoorCalculation.Plus, 10), new GateSign(ItemDoorCalculation.Subtract, 5));
        gates.transform.position = new Vector3(0, 0, 14f);
        RoadPiecePrefabs.Spikes().transform.position = new Vector3(1.6f, 0, 9.5f);
        RoadPiecePrefabs.SwingingHammer().transform.position = new Vector3(0, 0, 24f);
        RoadPiecePrefabs.Saw().transform.position = new Vector3(-1.8f, 0, 9.5f);
        TrapVisuals.Bomb().transform.position = new Vector3(2f, 0, 29f);

        var sparkle = new GameObject("Gate sparkle").AddComponent<ParticleSystem>();
        sparkle.transform.position = new Vector3(-RoadWidth / 4f, 1.2f, 13.5f);
        sparkle.startColor = Color.FromHex("#FFFFFF");
        sparkle.startColorAlt = Color.FromHex("#7FD8FF");
        sparkle.burstCount = 40;
        sparkle.startSpeed = 5f;
        sparkle.gravityModifier = 0.4f;
        sparkle.Play();

        var enemy = CharacterModels.Build(CharacterType.Melee, 4, enemy: true);
        enemy.transform.position = new Vector3(-1.5f, 0, 30f);
        enemy.transform.rotation = Rotation.Euler(0, 180, 0);
        var enemy2 = CharacterModels.Build(CharacterType.Range, 7, enemy: true);
        enemy2.transform.position = new Vector3(0f, 0, 31f);
        enemy2.transform.rotation = Rotation.Euler(0, 180, 0);
    }

    [WindowFact]
    public void A_run_with_a_crowd_gates_and_traps_renders_as_a_colourful_scene()
    {
        VirtualDisplay.Ensure();
        var file = Shots.PathFor("run-scene");
        using (var host = EngineHost.CreateWindow(GameHost.Options))
        {
            BuildRunScene();
            host.Step(3);
            Assert.True(host.CaptureScreenshot(file), "no screenshot was written");
        }

        var image = Png.Read(file);
        Assert.Equal((540, 960), (image.Width, image.Height));
        Assert.True(image.DistinctColours() > 150, "the screenshot is too flat to be the scene");
        Assert.True(Shots.Share(image, (r, g, b) => b > r + 60 && b > g + 20) > 0.005f, "no blue gate or crowd");
        Assert.True(Shots.Share(image, (r, g, b) => r > g + 80 && r > b + 80) > 0.002f, "no red gate or kerb");
        Assert.True(Shots.Share(image, (r, g, b) => g > r + 30 && g > b + 30) > 0.05f, "no grass");
    }

    [WindowFact]
    public void Every_pair_of_gate_signs_reads_apart_from_the_chase_camera()
    {
        VirtualDisplay.Ensure();
        var file = Shots.PathFor("gate-signs");
        using (var host = EngineHost.CreateWindow(GameHost.Options))
        {
            ChaseCameraScene();

            // Near to far: every sign beside each other one, the nearest pair where the choice is made.
            var pairs = new (ItemDoorCalculation, ItemDoorCalculation)[]
            {
                (ItemDoorCalculation.Plus, ItemDoorCalculation.Divide),
                (ItemDoorCalculation.Multiply, ItemDoorCalculation.Subtract),
                (ItemDoorCalculation.Divide, ItemDoorCalculation.Multiply),
                (ItemDoorCalculation.Subtract, ItemDoorCalculation.Plus),
                (ItemDoorCalculation.Divide, ItemDoorCalculation.Subtract),
                (ItemDoorCalculation.Multiply, ItemDoorCalculation.Plus),
            };
            for (var i = 0; i < pairs.Length; i++)
            {
                var gates = RoadPiecePrefabs.GatePair(new GateSign(pairs[i].Item1, 3), new GateSign(pairs[i].Item2, 3));
                gates.transform.position = new Vector3(0, 0, 6f + (i * 7f));
            }

            host.Step(3);
            Assert.True(host.CaptureScreenshot(file), "no screenshot was written");
        }

        Assert.True(Png.Read(file).DistinctColours() > 60, "the screenshot is too flat to show the gates");
    }
}
