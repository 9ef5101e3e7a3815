using System.Numerics;
using Engine;
using Game.Visuals;

namespace VantlySDK.CrossAdv;

/// <summary>
/// The cross-promotion sample scene, "Vantly Cross Adv Sample": a billboard that shows the image
/// campaigns and a screen below it that plays the video campaigns, both on 3-D objects, standing on a
/// meadow in front of the camera. The game itself never loads it.
/// </summary>
public static class CrossAdvSampleScene
{
    public const string Name = "Vantly Cross Adv Sample";

    static readonly Color FrameColor = Color.FromHex("#232A4A");
    static readonly Color PostColor = Color.FromHex("#8A93B8");

    public static void Register() => SceneManager.RegisterScene(Name, Build);

    static void Build()
    {
        RoadVisuals.ApplyOutdoorLook();
        new GameObject("Directional Light").AddComponent<Light>().transform.rotation = Rotation.Euler(50f, -30f, 0f);
        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        camera.AddComponent<Camera>().fieldOfView = 60f;
        camera.transform.position = new Vector3(0f, 2.8f, -8f);
        camera.transform.rotation = Rotation.Euler(2f, 0f, 0f);

        var ground = Solid("Ground", Primitives.Get(PrimitiveType.Plane), RoadVisuals.Grass);
        ground.transform.localScale = new Vector3(6f, 1f, 6f);

        Board<CrossAdvImageMesh>("Billboard", new Vector3(0f, 4.1f, 0f), new Vector2(4f, 2f), false);
        Board<CrossAdvVideoMesh>("Video Screen", new Vector3(0f, 1.6f, 0f), new Vector2(3.2f, 1.8f), true);
    }

    // A picture surface in a dark frame on two posts; the presenter comes last, as it takes its renderer and player on waking.
    static T Board<T>(string name, Vector3 centre, Vector2 size, bool withPlayer)
        where T : CrossAdvPresenter
    {
        var root = new GameObject(name);
        root.transform.position = centre;
        var frame = Solid("Frame", Primitives.Get(PrimitiveType.Cube), FrameColor, root.transform);
        frame.transform.localPosition = new Vector3(0f, 0f, 0.08f);
        frame.transform.localScale = new Vector3(size.X + 0.2f, size.Y + 0.2f, 0.12f);
        for (var side = -1; side <= 1; side += 2)
        {
            var post = Solid("Post", Primitives.Get(PrimitiveType.Cylinder), PostColor, root.transform);
            post.transform.localScale = new Vector3(0.12f, centre.Y / 2f, 0.12f);
            post.transform.localPosition = new Vector3(side * (size.X / 2f - 0.2f), -centre.Y / 2f, 0.16f);
        }

        var surface = Solid("Surface", Primitives.Quad(size.X, size.Y), Color.white, root.transform);
        if (withPlayer)
            surface.AddComponent<VideoPlayer>();
        return surface.AddComponent<T>();
    }

    static GameObject Solid(string name, Mesh mesh, Color color, Transform? parent = null)
    {
        var item = new GameObject(name);
        if (parent != null)
            item.transform.SetParent(parent, false);
        var renderer = item.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.color = color;
        return item;
    }
}
