/*
 * Plays each map in a real window and saves pictures of it at fixed points, then checks that none
 * of them is nearly uniform. Two views from above are taken before the crowd is set. After that
 * Autoplay steers the run, and its per-frame callback takes the mid-run and bend pictures once the
 * follower has travelled far enough. The last two show the glide to the board and the board
 * itself. Shot collects every file path, and the files are read back after the level has been
 * disposed.
 */
using System.Numerics;
using DataSystem;
using Engine;
using Game.Tests.Level;
using Game.Tests.Visuals;
using RunnerSystem;
using TestSupport;
using Xunit.Abstractions;
using Phase = LevelSystem.GameState;

namespace Game.Tests.Run;

/// <summary>
/// Every map in the window as a player sees it, played by the careful hands: the road from above (the
/// scenery along its bends), the crowd mid-run, at the sharpest point of the first bend, and the walk
/// onto the board at the road's end.
/// </summary>
public sealed class MapPictureTests(ITestOutputHelper output)
{
    const int Crowd = 80;

    [WindowTheory]
    [MemberData(nameof(CrowdOnRoadTests.Maps), MemberType = typeof(CrowdOnRoadTests))]
    public void Every_map_shows_its_scenery_off_the_road_and_the_crowd_on_it_from_start_to_board(int map)
    {
        VirtualDisplay.Ensure();
        var shots = new List<string>();
        // Rated already: the rate popup of the fourth level would cover the road.
        using (var level = LevelHost.Start(
            () =>
            {
                LevelDI.SetCurrentLevel(map);
                RateDI.IncreaseOpenCount();
            },
            window: true))
        {
            var road = level.Flow.currentMap!.GetComponent<ModuleConnector>()!;
            Overview(level, road, 0.3f, Shot(shots, map, "above-start"));
            Overview(level, road, 0.75f, Shot(shots, map, "above-end"));
            level.SetCrowd(Crowd);

            var lengths = road.listModule.Select(m => m.spline!.length).ToArray();
            var total = lengths.Sum();
            // A module bends if its start and end directions differ by more than about 2.6
            // degrees, the angle whose cosine is 0.999. The index is -1 when the whole road is
            // straight.
            var firstBend = Array.FindIndex(road.listModule, m => Vector3.Dot(m.spline!.Evaluate(0d).forward, m.spline.Evaluate(1d).forward) < 0.999f);
            // NaN stands for a road without a bend: any comparison with it is false, so the bend
            // picture is never taken.
            var bendAt = firstBend < 0 ? float.NaN : lengths.Take(firstBend).Sum() + lengths[firstBend] * 0.75f;
            // When the second module is the first to bend, the mark moves into the straight first
            // module. With lengths 40, 30 and 60 that is 24 instead of 52, which would lie inside
            // the bend; the bend mark itself is 40 + 22.5 = 62.5.
            var midAt = firstBend == 1 ? lengths[0] * 0.6f : total * 0.4f;
            var mid = false;
            var bend = false;
            var hands = new Autoplay(level.Host)
            {
                EachRunFrame = () =>
                {
                    var follower = level.Player.splineFollower!;
                    // The current module is found by its spline's identity, so the follower has to
                    // be on one of this road's splines; an index of -1 would throw two lines
                    // below.
                    var index = Array.FindIndex(road.listModule, m => m.spline == follower.spline);
                    var travelled = lengths.Take(index).Sum() + (float)follower.percent * lengths[index];
                    // The follower may jump over the exact mark between frames, so the picture is
                    // taken on the first frame at or past it, and the flag keeps it to one.
                    if (!mid && travelled >= midAt)
                    {
                        mid = true;
                        Assert.True(level.Host.CaptureScreenshot(Shot(shots, map, "mid-run")));
                    }

                    if (!bend && travelled >= bendAt)
                    {
                        bend = true;
                        Assert.True(level.Host.CaptureScreenshot(Shot(shots, map, "bend")));
                    }
                },
            };

            Assert.True(hands.PlayRun(), $"map {map}: the careful hands lost the crowd on the road in the window");
            level.Seconds(0.5f);
            Assert.True(level.Host.CaptureScreenshot(Shot(shots, map, "board-glide")));
            // The board picture waits until merging accepts input, which marks the end of the
            // glide onto the board.
            Assert.True(level.Host.RunUntil(() => BattleBoardSystem.MergeController.Instance!.enableCheckMergeInput, 300));
            Assert.Equal(Phase.Merge, level.Phase);
            Assert.True(level.Host.CaptureScreenshot(Shot(shots, map, "board")));
        }

        foreach (var shot in shots)
        {
            output.WriteLine(shot);
            // A blank or single-coloured frame has very few distinct colours, so this catches a
            // view that rendered nothing.
            Assert.True(Png.Read(shot).DistinctColours() > 100, shot + " is too flat to be a map");
        }
    }

    static string Shot(List<string> shots, int map, string what)
    {
        var path = Shots.PathFor($"map-{map:00}-{what}");
        shots.Add(path);
        return path;
    }

    /// <summary>A picture from high above the road at a share of its length, without fog, then the chase camera again.</summary>
    static void Overview(LevelHost level, ModuleConnector road, float share, string file)
    {
        var follow = level.Flow.cameraController!;
        var lengths = road.listModule.Select(m => m.spline!.length).ToArray();
        var along = lengths.Sum() * share;
        var index = 0;
        // Walks the distance down to a remainder within one module. With lengths 40, 30 and 50 and
        // a share of 0.75, 90 becomes 50, then 20, which is 0.4 of the third module. The last
        // module takes whatever is left, so the index stays in range.
        while (index < lengths.Length - 1 && along > lengths[index])
            along -= lengths[index++];
        var spline = road.listModule[index].spline!;
        var at = spline.Evaluate(along / lengths[index]);
        var fog = RenderSettings.fog;
        // Detached from the player first, so that the pose set below holds while the picture is
        // taken.
        follow.notMovingWithPlayer = true;
        RenderSettings.fog = false;
        var yaw = MathF.Atan2(at.forward.X, at.forward.Z) * Mathf.Rad2Deg;
        // From 55 up and 28 back, a view tilted 58 degrees down meets level ground about 6 units
        // past the chosen point, which keeps that point near the middle.
        follow.transform.position = at.position - (at.forward * 28f) + (Vector3.UnitY * 55f);
        follow.transform.rotation = Rotation.Euler(58f, yaw, 0f);
        Assert.True(level.Host.CaptureScreenshot(file));
        RenderSettings.fog = fog;
        follow.ResetPosition();
    }
}
