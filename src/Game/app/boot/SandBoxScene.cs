using System.Numerics;
using CharacterSystem;
using Engine;
using Game.Visuals;

namespace Game;

/// <summary>The game scene "SandBox": the outdoor look, a road and one runner waiting at its start.</summary>
public static class SandBoxScene
{
    public const string Name = "SandBox";

    const float RoadLength = 60f;
    const float RoadWidth = 9f;

    public static void Register() => SceneManager.RegisterScene(Name, Build);

    static void Build()
    {
        RoadVisuals.ApplyOutdoorLook();

        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 55f;
        cameraObject.transform.position = new Vector3(0f, 10f, -9f);
        cameraObject.transform.rotation = Rotation.Euler(35f, 0f, 0f);

        var light = new GameObject("Directional Light").AddComponent<Light>();
        light.transform.rotation = Rotation.Euler(52f, -35f, 0f);

        RoadVisuals.Ground(RoadLength, RoadWidth);
        var road = new GameObject("Road").AddComponent<SplineComputer>();
        road.SetPoints([Vector3.Zero, new Vector3(0f, 0f, RoadLength)], Vector3.UnitY);
        RoadVisuals.Pave(road, RoadWidth);

        var runner = CharacterModels.Build(CharacterType.Melee, 0);
        runner.name = "Runner";
        runner.transform.position = new Vector3(0f, 0f, 2f);
        var animator = runner.AddComponent<Animator>();
        animator.controller = HumanoidAnimations.Melee;
        animator.Play("idle", 0, 0f);

        Tavric.AdsSystem.AdsTemplates.AddToScene();
    }
}
