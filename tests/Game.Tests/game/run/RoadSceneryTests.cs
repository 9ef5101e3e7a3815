/*
 * Walks through the authored maps, joined into one road each, and measures distances from the
 * road's centre line. One test holds the pieces' mesh vertices within the kerbs, the other keeps
 * bushes clear of the road, the pieces and the battle board. Both draw their maps from JoinedMaps,
 * which needs a running BoardHost and keeps a map alive only while the caller's loop body runs.
 */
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
    /// <summary>
    /// Distance from the road's centre line to the outer edge of a kerb, the limit that pieces must
    /// stay inside and bushes outside.
    /// </summary>
    static readonly float Kerb = RoadPiecePrefabs.RoadWidth / 2f + RoadVisuals.KerbWidth;

    /// <summary>Pieces built to stand beside the road or to span it on posts at its edges.</summary>
    static readonly HashSet<string> BesideTheRoad = ["Cannon", "Falling Bar", "Boxing Glove", "Swinging Hammer", "Hammers", "Pendulums"];

    /// <summary>Pieces that lie on the road's surface: they keep off the kerbs too, where gates and gantries may stand their posts.</summary>
    static readonly HashSet<string> OnTheFloor = ["Spikes", "Hole", "Jump Pad", "Jaws", "Key", "Saw", "Spiked Ball"];

    /// <summary>Each authored map, made and joined as the level flow does it, and destroyed once looked at.</summary>
    static IEnumerable<(int number, ModuleConnector map)> JoinedMaps()
    {
        // Map numbers start at 1, so the count itself is the last valid number.
        for (var number = 1; number <= MapPrefabs.AuthoredMapCount(); number++)
        {
            var map = EngineObject.Instantiate(Resources.Load<GameObject>(MapPrefabs.MapPath(number))!).GetComponent<ModuleConnector>()!;
            map.ConnectAllModules();
            yield return (number, map);
            // Runs when the caller asks for the next map, so nothing taken from a map may be used
            // after its loop turn.
            EngineObject.DestroyImmediate(map.gameObject);
        }
    }

    [Fact]
    public void Every_piece_on_the_road_of_every_map_stays_within_its_kerbs_on_bends_as_on_straights()
    {
        using var host = BoardHost.Start();
        foreach (var (number, map) in JoinedMaps())
        {
            var road = new RoadLine(map);
            var worst = 0f;
            var data = Resources.Load<MapData>(MapPrefabs.MapPath(number))!;
            for (var m = 0; m < map.listModule.Length; m++)
            {
                var module = map.listModule[m];
                // Leaves just the placed pieces by dropping the module's path, ground and two
                // nodes. Any further helper child a module gains must be excluded here too, or the
                // count below no longer matches.
                var placed = module.transform.Children.Where(c => c != module.runningPath!.transform && c.name != RoadVisuals.GroundName && c != module.startNode!.transform && c != module.endNode!.transform).ToList();
                // The kind is looked up by index in the map data, so the children must correspond
                // one to one, in order, with the listed pieces.
                Assert.Equal(data.modules[m].pieces.Count, placed.Count);
                for (var p = 0; p < placed.Count; p++)
                {
                    var kind = data.modules[m].pieces[p].kind;
                    if (BesideTheRoad.Contains(kind))
                        continue;
                    foreach (var renderer in placed[p].GetComponentsInChildren<MeshRenderer>(true))
                    {
                        // Vertices are measured in world space against the curved centre line, so
                        // a long piece whose ends swing out on a bend is caught even if its middle
                        // is well placed.
                        foreach (var v in renderer.mesh!.vertices)
                        {
                            var off = road.DistanceFrom(renderer.transform.TransformPoint(v));
                            worst = MathF.Max(worst, off);
                            Assert.True(off <= Kerb + 1e-3f, $"map {number}: {kind} reaches {off:0.00} from the road's centre, over its kerb");
                            // Reads as "if it lies on the floor, then the stricter limit holds". A
                            // saw reaching past half the road width but not past the kerb passes
                            // the check above and fails here, while a gate passes both.
                            Assert.True(!OnTheFloor.Contains(kind) || off <= RoadPiecePrefabs.RoadWidth / 2f + 1e-3f, $"map {number}: {kind} reaches {off:0.00} from the road's centre, onto its kerb");
                        }
                    }
                }
            }

            output.WriteLine($"map {number}: the widest piece reaches {worst:0.00} from the centre");
        }
    }

    [Fact]
    public void No_bush_of_any_map_stands_on_the_road_on_a_piece_or_on_the_board()
    {
        using var host = BoardHost.Start();
        foreach (var (number, map) in JoinedMaps())
        {
            var road = new RoadLine(map);
            var scenery = map.GetComponentInChildren<RoadScenery>()!;
            // The board's own colliders are left out, since the board is tested by its platform's
            // bounds instead.
            var pieces = map.GetComponentsInChildren<BoxCollider>(true).Where(c => !c.transform.IsChildOf(map.battleBoard!.transform)).ToList();
            var board = map.battleBoard!.transform;
            // These bounds are in the mesh's own coordinates but are compared with positions in
            // the board's space, which agrees only while the platform has no offset, turn or scale
            // under the board.
            var (boardMin, boardMax) = board.Find("Platform")!.GetComponent<MeshRenderer>()!.mesh!.Bounds();
            output.WriteLine($"map {number}: {scenery.decorations.Count} bushes");
            // Without a minimum, a map with no bushes would pass the loop below unexamined.
            Assert.True(scenery.decorations.Count >= 60, $"map {number} has only {scenery.decorations.Count} bushes");
            foreach (var bush in scenery.decorations)
            {
                var where = $"map {number}: the bush at {bush.position}";
                Assert.True(road.DistanceFrom(bush.position) >= Kerb + bush.radius, where + " stands on the road, " + road.DistanceFrom(bush.position) + " from its centre");
                var onBoard = board.InverseTransformPoint(bush.position);
                var reach = bush.radius + RoadScenery.BattleMargin;
                // The platform's rectangle is widened by the bush's radius plus the battle margin.
                // A bush fails only when inside it on both X and Z; height is ignored.
                Assert.False(onBoard.X > boardMin.X - reach && onBoard.X < boardMax.X + reach && onBoard.Z > boardMin.Z - reach && onBoard.Z < boardMax.Z + reach, where + " stands on the board or in the battle");
                foreach (var piece in pieces)
                {
                    // Moving the bush into the collider's space lets a piece turned along a bend
                    // be tested as an upright box. Growing the half size by the radius then
                    // reduces the bush to a point.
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

        }
    }
}
