using System.Numerics;
using BattleBoardSystem;
using Engine;
using Game.Tests.Board;
using Game.Visuals;
using RunnerSystem;
using Xunit.Abstractions;

namespace Game.Tests.Run;

/// <summary>The bushes of every authored map stand off the road, off its pieces and off the board, along bends as on straight stretches.</summary>
public sealed class RoadSceneryTests(ITestOutputHelper output)
{
    static readonly float Kerb = RoadPiecePrefabs.RoadWidth / 2f + RoadVisuals.KerbWidth;

    [Fact]
    public void No_bush_of_any_map_stands_on_the_road_on_a_piece_or_on_the_board()
    {
        using var host = BoardHost.Start();
        for (var number = 1; number <= MapPrefabs.AuthoredMapCount(); number++)
        {
            var map = EngineObject.Instantiate(Resources.Load<GameObject>(MapPrefabs.MapPath(number))!).GetComponent<ModuleConnector>()!;
            map.ConnectAllModules();
            var road = new RoadLine(map);
            var scenery = map.GetComponentInChildren<RoadScenery>()!;
            var pieces = map.GetComponentsInChildren<BoxCollider>(true).Where(c => !c.transform.IsChildOf(map.battleBoard!.transform)).ToList();
            var board = map.battleBoard!.transform;
            var (boardMin, boardMax) = board.Find("Platform")!.GetComponent<MeshRenderer>()!.mesh!.Bounds();
            output.WriteLine($"map {number}: {scenery.decorations.Count} bushes");
            Assert.True(scenery.decorations.Count >= 60, $"map {number} has only {scenery.decorations.Count} bushes");
            foreach (var bush in scenery.decorations)
            {
                var where = $"map {number}: the bush at {bush.position}";
                Assert.True(road.DistanceFrom(bush.position) >= Kerb + bush.radius, where + " stands on the road, " + road.DistanceFrom(bush.position) + " from its centre");
                var onBoard = board.InverseTransformPoint(bush.position);
                var reach = bush.radius + RoadScenery.BattleMargin;
                Assert.False(onBoard.X > boardMin.X - reach && onBoard.X < boardMax.X + reach && onBoard.Z > boardMin.Z - reach && onBoard.Z < boardMax.Z + reach, where + " stands on the board or in the battle");
                foreach (var piece in pieces)
                {
                    var p = piece.transform.InverseTransformPoint(bush.position) - piece.center;
                    var half = piece.size / 2f + new Vector3(bush.radius);
                    Assert.False(MathF.Abs(p.X) < half.X && MathF.Abs(p.Z) < half.Z, where + " stands on " + piece.gameObject.name);
                }
            }

            // The drawn bushes themselves, face by face: not one corner reaches over the kerb.
            var bushes = scenery.transform.Find("Bushes")!;
            foreach (var v in bushes.GetComponent<MeshRenderer>()!.mesh!.vertices)
            {
                var world = bushes.TransformPoint(v);
                Assert.True(road.DistanceFrom(world) >= Kerb - 1e-3f, $"map {number}: a bush reaches onto the road at {world}");
            }

            EngineObject.DestroyImmediate(map.gameObject);
        }
    }
}
