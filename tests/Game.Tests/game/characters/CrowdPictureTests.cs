/*
 * Renders a crowd in a real window and judges the screenshot by its colours. BuildScene is
 * registered with the scene manager and runs when the host boots; the first step then spawns the
 * starting crowd, the test adds archers and sets everyone running, and the saved picture is read
 * back after the window has closed.
 */
using System.Numerics;
using CharacterSystem;
using Engine;
using Game.Tests.Visuals;
using Game.Visuals;
using TestSupport;
using Xunit;

namespace Game.Tests.Characters;

public sealed class CrowdPictureTests
{
    const string SceneName = "Crowd Picture Scene";

    static void BuildScene()
    {
        RoadVisuals.ApplyOutdoorLook();
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        cam.transform.position = new Vector3(0f, 6.5f, -6f);
        cam.transform.rotation = Rotation.Euler(35f, 0f, 0f);
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.rotation = Rotation.Euler(52f, -35f, 0f);
        sun.color = Color.FromHex("#FFF3DF");
        sun.intensity = 0.9f;
        RoadVisuals.Ground(60f, 7f);
        var road = new GameObject("Road").AddComponent<SplineComputer>();
        // The points are set before paving, which needs the line to follow.
        road.SetPoints([new Vector3(0, 0, -10f), new Vector3(0, 0, 40f)], Vector3.UnitY);
        RoadVisuals.Pave(road, 7f);

        var player = new GameObject("Player");
        player.transform.position = new Vector3(0f, 0f, 2f);
        var crowd = new GameObject("Character Manager");
        crowd.transform.SetParent(player.transform, false);
        var manager = crowd.AddComponent<CharacterManager>();
        manager.initialCharacterNumber = 24;
        manager.characterPrefabs.Add(CharacterPrefabs.Load(CharacterType.Melee));
        manager.characterPrefabs.Add(CharacterPrefabs.Load(CharacterType.Range));
        var counter = CharacterUIManager.Create(player.transform);
        // Subscribed while the scene is built, because the starting members spawn at the first
        // frame and the counter must hear of them.
        manager.onCharacterNumberChange.AddListener(d => counter.UpdateCharacterUI(d, manager.GetCharacterCentreOffsetX()));
    }

    [WindowFact]
    public void A_spawned_crowd_runs_in_a_blue_huddle_under_its_counter()
    {
        VirtualDisplay.Ensure();
        // A fixed seed keeps the random placement the same from run to run.
        GameRandom.InitState(3);
        CharacterPrefabs.Register();
        SceneManager.RegisterScene(SceneName, BuildScene);
        var file = Shots.PathFor("crowd");
        using (var host = EngineHost.CreateWindow(GameHost.Options with { HookFilter = m => m.DeclaringType == typeof(TavricRx) }))
        {
            host.Boot(SceneName);
            host.Step();
            // Child 0 is the crowd's holder, as it was parented to the player before the counter
            // was created. Changing that order breaks this lookup.
            var manager = GameObject.Find("Player")!.transform.GetChild(0).GetComponent<CharacterManager>()!;
            manager.AddCharacters(manager.transform.position, 6, CharacterType.Range, 5);
            foreach (var member in manager.listCharacter)
                member.SetAnim(CharacterAnimType.Run);
            host.Step(12);
            Assert.True(host.CaptureScreenshot(file), "no screenshot was written");
        }

        var image = Png.Read(file);
        Assert.True(image.DistinctColours() > 100, "the screenshot is too flat to be the scene");
        Assert.True(Shots.Share(image, (r, g, b) => b > r + 60 && b > g + 20) > 0.01f, "no blue crowd");
        // Purple needs red clearly above green: (100, 60, 150) counts here but not as blue, while
        // (40, 90, 200) counts as blue only. The archers are few, so 0.1% of the picture is
        // enough.
        Assert.True(Shots.Share(image, (r, g, b) => b > r + 40 && r > g + 30) > 0.001f, "no purple archers");
    }
}
