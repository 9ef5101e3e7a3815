/*
 * Draws one crowd of sixteen characters from several camera distances and checks which level of
 * detail each figure uses. BuildScene supplies camera, light, ground and road when the host boots
 * the scene, and Crowd then adds the characters and returns their LodGroups. For each band the
 * test moves the camera, steps the host, compares currentLevel and saves a screenshot. Once the
 * window is closed, the pictures are searched for shirt and trim colours, which must survive at
 * every detail.
 */
using System.Numerics;
using CharacterSystem;
using Engine;
using Game.Visuals;
using TestSupport;

namespace Game.Tests.Visuals;

/// <summary>A mixed crowd seen close up, at middle distance and far off: each band draws its own level of detail.</summary>
public sealed class CrowdDistancePictureTests
{
    const string SceneName = "Crowd Distance Scene";
    /// <summary>
    /// Used both to turn the camera and to work out its position, so the crowd stays in the middle
    /// of the view at any distance.
    /// </summary>
    static readonly Quaternion View = Rotation.Euler(30f, 0f, 0f);

    static void BuildScene()
    {
        RoadVisuals.ApplyOutdoorLook();
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        cam.transform.rotation = View;
        new GameObject("Sun").AddComponent<Light>().transform.rotation = Rotation.Euler(52f, -35f, 0f);
        RoadVisuals.Ground(120f, 7f);
        var road = new GameObject("Road").AddComponent<SplineComputer>();
        road.SetPoints([new Vector3(0, 0, -45f), new Vector3(0, 0, 60f)], Vector3.UnitY);
        RoadVisuals.Pave(road, 7f);
    }

    static List<LodGroup> Crowd()
    {
        var groups = new List<LodGroup>();
        for (var i = 0; i < 16; i++)
        {
            var type = i % 2 == 0 ? CharacterType.Melee : CharacterType.Range;
            // Members 4, 9 and 14 are enemies, so both kinds appear on the enemy side: 4 and 14
            // are melee, 9 is ranged.
            var member = EngineObject.Instantiate(CharacterPrefabs.Load(type, enemy: i % 5 == 4));
            var level = 4 + i % 2;
            // Four to a row: member 6 is in column 2 and row 1, so x = (2 - 1.5) * 0.6 = 0.3 and z
            // = (1 - 1.5) * 0.5 = -0.25.
            member.transform.position = new Vector3((i % 4 - 1.5f) * 0.6f, 0f, (i / 4 - 1.5f) * 0.5f);
            member.transform.rotation = Rotation.Euler(0f, 180f, 0f);
            member.SetLevel(level);
            member.SetAnim(CharacterAnimType.Run);
            // The group belongs to the figure for the level just set, so SetLevel and this lookup
            // must use the same number.
            groups.Add(((NormalCharacter)member).characterLevelManager!.GetCharacterAtLevel(level)!.GetComponent<LodGroup>()!);
        }

        return groups;
    }

    /// <summary>
    /// The figures (levels 4 and 5, armed, with bronze trim) stand 1.53 and 1.59 tall in a huddle under a
    /// metre deep: at 7 every one is over 105 pixels of a 960-pixel screen, at 16.8 every one between 86
    /// and 105 (past each threshold by more than its margin), at 24 every one under 86.
    /// </summary>
    [WindowFact]
    public void Close_up_middle_and_far_figures_each_draw_their_own_level_and_come_back_in_full()
    {
        VirtualDisplay.Ensure();
        CharacterPrefabs.Register();
        // The scene must be registered under its name before Boot asks for it.
        SceneManager.RegisterScene(SceneName, BuildScene);
        // The last band repeats the first distance to show that full detail returns. It has its
        // own name because the name goes into the screenshot's file name, and a repeat would
        // overwrite the first picture.
        var bands = new (string name, float distance, int level)[] { ("near", 7f, 0), ("middle", 16.8f, 1), ("far", 24f, 2), ("near-again", 7f, 0) };
        var files = new List<string>();
        using (var host = EngineHost.CreateWindow(GameHost.Options with { HookFilter = m => m.DeclaringType == typeof(TavricRx) }))
        {
            host.Boot(SceneName);
            var crowd = Crowd();
            foreach (var (name, distance, level) in bands)
            {
                // Steps back from a point 0.7 above the ground along the view direction. At
                // distance 7 and 30 degrees down, the camera is at about (0, 4.2, -6.06).
                Camera.main!.transform.position = new Vector3(0f, 0.7f, 0f) - Vector3.Transform(Vector3.UnitZ, View) * distance;
                host.Step(3);
                foreach (var lod in crowd)
                    Assert.True(level == lod.currentLevel, $"{lod.gameObject.name} draws level {lod.currentLevel} in the {name} band");
                var file = Shots.PathFor("crowd-" + name);
                Assert.True(host.CaptureScreenshot(file), "no screenshot was written");
                files.Add(file);
            }
        }

        foreach (var file in files)
        {
            var image = Png.Read(file);
            // The share needed is small because far figures cover little of the picture: one pixel
            // in 2,000 for shirts, and one in 20,000 for the much smaller trim.
            Assert.True(Shots.Share(image, (r, g, b) => b > r + 60 && b > g + 20) > 0.0005f, $"no blue shirts in {file}");
            Assert.True(Shots.Share(image, (r, g, b) => r > 170 && r > g + 40 && g > b + 30 && b < 110) > 0.00005f, $"no bronze trim in {file}");
        }
    }
}
