/*
 * Plays a short stretch of a run in a real window, with a crowd of 12 on two joined road modules,
 * and checks both the picture and the game state behind it. The scene comes from RunHost.Build,
 * with paving, light, gates, spikes and other camera and steering settings added on top. The
 * single test lets the player go, takes one picture before the gates and one after them, and reads
 * the first back to judge its colours.
 */
using System.Numerics;
using CharacterSystem;
using CollectSystem;
using Engine;
using Game.Tests.Visuals;
using Game.Visuals;
using TestSupport;
using Xunit;
using Phase = LevelSystem.GameState;

namespace Game.Tests.Run;

public sealed class RunScreenshotTests
{
    const float RoadWidth = 7f;

    static void BuildScene(RunHost.Scene s)
    {
        RoadVisuals.ApplyOutdoorLook();
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.rotation = Rotation.Euler(52f, -35f, 0f);
        sun.color = Color.FromHex("#FFF3DF");
        sun.intensity = 0.9f;
        RoadVisuals.Ground(120f, RoadWidth);
        RunHost.Build(s, 12, 7f, [(36f, 12f), (40f, -12f)]);
        foreach (var module in s.Map.listModule)
            RoadVisuals.Pave(module.spline!, RoadWidth);
        // Replaces the limits set by RunHost.Build: 7 / 2 - 0.4 gives 3.1 to each side, so the
        // player stays 0.4 inside the road's edge.
        s.Steering.maxXOffsetLeft = s.Steering.maxXOffsetRight = RoadWidth / 2f - 0.4f;
        s.Camera.offsetPlayer = new Vector3(0f, 8.5f, -8f);
        s.Camera.angleOffsetPlayer = new Vector3(33f, 0f, 0f);
        s.Camera.GetComponent<Camera>()!.fieldOfView = 55f;

        // The two gates stand level at z 12, 1.75 to either side of the centre line, and each
        // names the other as its nextDoor.
        var left = GateTests.Gate(ItemDoorCalculation.Plus, 10, at: new Vector3(-RoadWidth / 4f, 0f, 12f));
        var right = GateTests.Gate(ItemDoorCalculation.Subtract, 5, at: new Vector3(RoadWidth / 4f, 0f, 12f));
        left.nextDoor = right;
        right.nextDoor = left;
        // Lies beyond z 15, where the test stops, so the crowd count checked there is decided by
        // the gates.
        var spikes = TrapVisuals.Spikes(3f, 1.4f);
        spikes.transform.position = new Vector3(-2.2f, 0f, 24f);
        var kill = spikes.AddComponent<BoxCollider>();
        kill.isTrigger = true;
        kill.size = new Vector3(3f, 0.6f, 1.4f);
        spikes.AddComponent<DestructiveTriggerable>();
    }

    [Fact]
    public void A_short_run_shows_the_crowd_on_the_joined_road_behind_the_chase_camera()
    {
        VirtualDisplay.Ensure();
        var file = Shots.PathFor("run-short");
        var after = Shots.PathFor("run-short-after-gates");
        var s = new RunHost.Scene();
        CharacterPrefabs.Register();
        LevelFlowStub.Install(Phase.Run);
        GameRandom.InitState(5);
        using (var host = EngineHost.CreateWindow(GameHost.Options))
        {
            BuildScene(s);
            host.Step(2);
            // RunHost.Build leaves the follower stopped, so the player stands still until this
            // call.
            s.Player.SetFollowing(true);
            Assert.True(host.RunUntil(() => s.Player.transform.position.Z > 7f, 2000));
            Assert.True(host.CaptureScreenshot(file), "no screenshot was written");
            Assert.True(host.RunUntil(() => s.Player.transform.position.Z > 15f, 2000));
            Assert.True(host.CaptureScreenshot(after), "no second screenshot was written");
            // 12 - 5 = 7 or 12 + 10 = 22; a count of 17 would mean both gates were applied, and 12
            // neither.
            Assert.True(s.Crowd.CharacterNumber is 7 or 22, $"the crowd went through one gate of the pair: {s.Crowd.CharacterNumber}");
        }

        var image = Png.Read(file);
        Assert.True(image.DistinctColours() > 150, "the screenshot is too flat to be the scene");
    }
}
