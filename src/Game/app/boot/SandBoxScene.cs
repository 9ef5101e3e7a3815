using System.Numerics;
using Engine;

namespace Game;

/// <summary>The game scene "SandBox": ground, camera and light.</summary>
public static class SandBoxScene
{
    public const string Name = "SandBox";

    public static void Register() => SceneManager.RegisterScene(Name, Build);

    static void Build()
    {
        RenderSettings.skyColor = Color.FromHex("#7CC8F2");
        RenderSettings.fog = true;
        RenderSettings.fogColor = Color.FromHex("#B8E2F8");
        RenderSettings.fogStartDistance = 25f;
        RenderSettings.fogEndDistance = 80f;

        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 55f;
        cameraObject.transform.position = new Vector3(0f, 9f, -11f);
        cameraObject.transform.rotation = Rotation.Euler(32f, 0f, 0f);

        var light = new GameObject("Directional Light").AddComponent<Light>();
        light.transform.rotation = Rotation.Euler(50f, -30f, 0f);
        light.color = Color.FromHex("#FFF4E0");

        var ground = GameObject.CreatePrimitive(PrimitiveType.Plane, Color.FromHex("#8BD36B"));
        ground.name = "Ground";
        ground.transform.localScale = new Vector3(6f, 1f, 12f);

        var road = GameObject.CreatePrimitive(PrimitiveType.Cube, Color.FromHex("#F2E6D0"));
        road.name = "Road";
        road.transform.position = new Vector3(0f, 0.05f, 20f);
        road.transform.localScale = new Vector3(6f, 0.1f, 60f);

        var marker = GameObject.CreatePrimitive(PrimitiveType.Capsule, Color.FromHex("#3D7BFF"));
        marker.name = "Runner";
        marker.transform.position = new Vector3(0f, 1.1f, 0f);
        marker.transform.localScale = new Vector3(0.8f, 0.55f, 0.8f);
    }
}
