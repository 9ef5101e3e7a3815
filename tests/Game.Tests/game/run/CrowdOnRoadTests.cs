using System.Numerics;
using CharacterSystem;
using CollectSystem;
using DataSystem;
using Engine;
using Game.Tests.Level;
using Game.Visuals;
using RunnerSystem;
using Xunit.Abstractions;

namespace Game.Tests.Run;

/// <summary>
/// Every map run by the careful player with a crowd that fills the road: each frame every member runs
/// between the kerbs and on screen, on bends as on straight stretches, and so do the crowd's counter and
/// the gate pair ahead; at the road's end the crowd walks onto its own half of the board and the board
/// comes whole into view.
/// </summary>
public sealed class CrowdOnRoadTests(ITestOutputHelper output)
{
    /// <summary>The crowd the measurement of the bends was made with: enough to fill the road's width.</summary>
    const int Crowd = 38;

    /// <summary>A member is seen at its chest.</summary>
    const float Chest = 0.65f;

    static readonly int HalfASecond = (int)(0.5f / LevelHost.FrameDelta);

    /// <summary>The gate pair ahead is checked from this close.</summary>
    const float GateInView = 22f;

    static readonly Vector3[] Corners =
    [
        new(-BoardVisuals.CellSize / 2f, 0f, -BoardVisuals.CellSize / 2f),
        new(BoardVisuals.CellSize / 2f, 0f, -BoardVisuals.CellSize / 2f),
        new(-BoardVisuals.CellSize / 2f, 0f, BoardVisuals.CellSize / 2f),
        new(BoardVisuals.CellSize / 2f, 0f, BoardVisuals.CellSize / 2f),
    ];

    public static TheoryData<int> Maps() => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 };

    [Theory]
    [MemberData(nameof(Maps))]
    public void Every_member_runs_between_the_kerbs_and_in_view(int map)
    {
        using var level = LevelHost.Start(() => LevelDI.SetCurrentLevel(map));
        level.SetCrowd(Crowd);
        var road = new RoadLine(level.Flow.currentMap!.GetComponent<ModuleConnector>()!);
        var gates = level.Flow.currentMap!.GetComponentsInChildren<ItemDoorRedBlue>();
        var counter = level.Player.characterUI!.transform;
        var limit = RoadPiecePrefabs.RoadWidth / 2f;
        var faults = new List<string>();
        var frame = 0;

        // The figures of the run: member-frames off the road and off screen, and members off the road half a second or more.
        var offRoad = 0;
        var offScreen = 0;
        var counterOff = 0;
        var gateOff = 0;
        var streaks = new Dictionary<CharacterSystem.Character, int>(ReferenceEqualityComparer.Instance);
        var strayed = new HashSet<CharacterSystem.Character>(ReferenceEqualityComparer.Instance);
        var hands = new Autoplay(level.Host) { EachRunFrame = Check };
        var reached = hands.PlayRun();
        output.WriteLine($"map {map}: {offRoad} member-frames past the kerb ({strayed.Count} members for half a second or more), {offScreen} member-frames off screen, the counter off screen {counterOff} frames and the next gate {gateOff}, in {frame} frames");
        Assert.True(reached, $"map {map}: the crowd did not reach the board");

        // The walk onto the board keeps to the player's half, and the board ends up whole on screen.
        var board = level.Board.transform;
        Assert.True(level.Host.RunUntil(WalkedOn, 300), $"map {map}: merging never started");
        foreach (var cell in level.Board.mergeCells)
        {
            foreach (var corner in Corners)
            {
                if (!Sees(Camera.main!, cell.transform.TransformPoint(corner)))
                    faults.Add($"the board's cell {cell.id} is cut off at the screen's edge");
            }
        }

        foreach (var enemy in level.Board.GetComponentInChildren<BattleBoardSystem.BattleLevelManager>()!.GetListEnemy())
        {
            if (!Sees(Camera.main!, enemy.transform.position + Vector3.UnitY * Chest))
                faults.Add($"the enemy {enemy.name} is off screen");
        }

        foreach (var fault in faults.Take(20))
            output.WriteLine(fault);
        Assert.True(faults.Count == 0, $"map {map}: {faults.Count} faults, the first: {faults.FirstOrDefault()}");

        bool WalkedOn()
        {
            foreach (var member in level.Crowd.listCharacter)
            {
                if (member && member.gameObject.activeInHierarchy && board.InverseTransformPoint(member.transform.position).Z > 0f)
                    faults.Add($"member {member.id} walks into the enemy half at {member.transform.position}");
            }

            return BattleBoardSystem.MergeController.Instance!.enableCheckMergeInput;
        }

        void Check()
        {
            frame++;

            var camera = Camera.main!;
            foreach (var member in level.Crowd.listCharacter)
            {
                if (!member || !member.gameObject.activeInHierarchy || member.isHavingEnemy)
                    continue;
                var at = member.transform.position;
                var off = road.DistanceFrom(at) + member.GetSize();
                var streak = off > limit + 1e-3f ? streaks.GetValueOrDefault(member) + 1 : 0;
                streaks[member] = streak;
                if (streak >= HalfASecond)
                    strayed.Add(member);
                if (streak > 0)
                {
                    offRoad++;
                    faults.Add($"frame {frame}: member {member.id} stands {off:0.00} from the centre line at {at}");
                }

                if (!Sees(camera, at + Vector3.UnitY * Chest))
                {
                    offScreen++;
                    faults.Add($"frame {frame}: member {member.id} at {at} is off screen, at {camera.WorldToScreenPoint(at + Vector3.UnitY * Chest)}; player at {level.Player.transform.position}");
                }
            }

            if (counter.gameObject.activeInHierarchy && !Sees(camera, counter.position))
            {
                counterOff++;
                faults.Add($"frame {frame}: the counter at {counter.position} is off screen");
            }

            if (NextGate(gates, level.Player.transform) is { } gate && !Sees(camera, gate.transform.position + Vector3.UnitY * 1.3f))
            {
                gateOff++;
                faults.Add($"frame {frame}: the gate {gate.name} at {gate.transform.position} is off screen");
            }
        }
    }

    static bool Sees(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return p.Z > 0f && p.X >= 0f && p.X <= Screen.width && p.Y >= 0f && p.Y <= Screen.height;
    }

    /// <summary>The nearer gate of the closest unused pair ahead, when it is close enough to read.</summary>
    static ItemDoorRedBlue? NextGate(ItemDoorRedBlue[] gates, Transform player)
    {
        ItemDoorRedBlue? nearest = null;
        var best = GateInView;
        foreach (var gate in gates)
        {
            var ahead = Vector3.Dot(gate.transform.position - player.position, player.forward);
            if (!gate.isActivated && ahead > 3f && ahead < best)
            {
                best = ahead;
                nearest = gate;
            }
        }

        return nearest;
    }
}
