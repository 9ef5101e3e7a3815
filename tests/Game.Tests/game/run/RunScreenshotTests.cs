/*
 * Plays level scenes in a real window and checks the screenshots taken from the chase camera.
 * InRunWindow prepares the display, prefabs, phase and light, has the scene built, then adjusts
 * steering and camera and starts the run before handing over to the test. The tests wait for the
 * player to reach a given Z, capture an image, and read the files once the window is closed.
 */
using System.Numerics;
using CharacterSystem;
using CollectSystem;
using Engine;
using Game.Tests.Visuals;
using Game.Visuals;
using RunnerSystem;
using TestSupport;
using Xunit;
using Phase = LevelSystem.GameState;

namespace Game.Tests.Run;

public sealed class RunScreenshotTests
{
    /// <summary>Opens a window with the outdoor look, lets <paramref name="build"/> make the level scene behind the chase camera, runs <paramref name="play"/>, and restores the phase.</summary>
    static void InRunWindow(Action<RunHost.Scene> build, Action<EngineHost, RunHost.Scene> play)
    {
        VirtualDisplay.Ensure();
        var s = new RunHost.Scene();
        // RunHost.Build and BuildOnMap load prefabs but do not register them; RunHost's own boot,
        // which does, is bypassed here.
        CharacterPrefabs.Register();
        RoadPiecePrefabs.Register();
        MapPrefabs.Register();
        LevelFlowStub.Install(Phase.Run);
        // A fixed seed keeps the game's random choices the same from run to run.
        GameRandom.InitState(5);
        using (var host = EngineHost.CreateWindow(GameHost.Options))
        {
            RoadVisuals.ApplyOutdoorLook();
            var sun = new GameObject("Sun").AddComponent<Light>();
            sun.transform.rotation = Rotation.Euler(52f, -35f, 0f);
            sun.color = Color.FromHex("#FFF3DF");
            sun.intensity = 0.9f;
            build(s);
            // Must follow the build, which sets its own road limits. The 0.4 keeps the members'
            // centres in from the road's edge.
            s.Steering.maxXOffsetLeft = s.Steering.maxXOffsetRight = RoadPiecePrefabs.RoadWidth / 2f - 0.4f;
            s.Camera.offsetPlayer = new Vector3(0f, 8.5f, -8f);
            s.Camera.angleOffsetPlayer = new Vector3(33f, 0f, 0f);
            s.Camera.GetComponent<Camera>()!.fieldOfView = 55f;
            host.Step(2);
            s.Player.SetFollowing(true);
            play(host, s);
        }
    }

    static void BuildScene(RunHost.Scene s)
    {
        RunHost.Build(s, 12, 7f, [(36f, 12f), (40f, -12f)]);
        var gates = RoadPiecePrefabs.GatePair(new GateSign(ItemDoorCalculation.Plus, 10), new GateSign(ItemDoorCalculation.Subtract, 5));
        gates.transform.position = new Vector3(0f, 0f, 12f);
        RoadPiecePrefabs.Spikes().transform.position = new Vector3(-RoadPiecePrefabs.LaneX, 0f, 24f);
    }

    [WindowFact]
    public void A_short_run_shows_the_crowd_on_the_joined_road_behind_the_chase_camera()
    {
        var file = Shots.PathFor("run-short");
        var after = Shots.PathFor("run-short-after-gates");
        InRunWindow(BuildScene, (host, s) =>
        {
            // The gates stand at Z 12 and the spikes at 24, so the first shot at 7 shows the gates
            // ahead and the second at 15 is past them but short of the spikes.
            Assert.True(host.RunUntil(() => s.Player.transform.position.Z > 7f, 2000));
            Assert.True(host.CaptureScreenshot(file), "no screenshot was written");
            Assert.True(host.RunUntil(() => s.Player.transform.position.Z > 15f, 2000));
            Assert.True(host.CaptureScreenshot(after), "no second screenshot was written");
            // From 12 members, -5 leaves 7 and +10 makes 22. A crowd of 17 would mean that both
            // gates had counted.
            Assert.True(s.Crowd.CharacterNumber is 7 or 22, $"the crowd went through one gate of the pair: {s.Crowd.CharacterNumber}");
        });

        var image = Png.Read(file);
        Assert.True(image.DistinctColours() > 150, "the screenshot is too flat to be the scene");
    }

    [WindowTheory]
    [InlineData(5, 9f)]
    [InlineData(6, 40f)]
    public void An_authored_map_reads_from_the_chase_camera(int map, float at)
    {
        var file = Shots.PathFor($"map-{map}");
        InRunWindow(s => RunHost.BuildOnMap(s, map, 12, 8f, false), (host, s) =>
        {
            Assert.True(host.RunUntil(() => s.Player.transform.position.Z > at, 4000));
            Assert.True(host.CaptureScreenshot(file), "no screenshot was written");
        });

        var image = Png.Read(file);
        Assert.True(image.DistinctColours() > 150, "the screenshot is too flat to be the scene");
        // Counts pixels whose blue exceeds red by more than 60 and green by more than 20, such as
        // (40, 120, 220), and wants more than half a percent of them.
        Assert.True(Shots.Share(image, (r, g, b) => b > r + 60 && b > g + 20) > 0.005f, "no blue gate");
    }
}
