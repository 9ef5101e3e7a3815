/*
 * Checks the authored maps and battle formations as data, as joined roads, and as runs played to
 * the end. The data tests read each map's modules and pieces, and the joining test instantiates
 * the prefab and compares it with that data. The last test plays each map with a simulated player
 * through Survivors and weighs the result against FormationStrength, both counted in starting
 * characters. Map, level and formation numbers start at 1 and run to the authored count.
 */
using System.Numerics;
using BattleBoardSystem;
using CharacterSystem;
using CollectSystem;
using Engine;
using Game.Tests.Board;
using GameDataTable.CharacterCombat;
using LevelSystem;
using RunnerSystem;
using Xunit;
using Xunit.Abstractions;

namespace Game.Tests.Run;

/// <summary>The authored maps keep the rules the level flow and the road rely on, and their levels can be won.</summary>
public sealed class MapContentTests(ITestOutputHelper output)
{
    /// <summary>
    /// Together with MapPiece.Plain this is the full list of kinds a map may contain. A kind found
    /// in neither set fails the first test.
    /// </summary>
    static readonly HashSet<string> SpecialKinds = [MapPiece.GatePair, MapPiece.Ally, MapPiece.Enemy, MapPiece.Neutral, MapPiece.Step, MapPiece.Bomb, MapPiece.Bridge];

    static MapData Map(int number) => Resources.Load<MapData>(MapPrefabs.MapPath(number))!;

    [Fact]
    public void Every_map_has_a_road_a_board_and_a_gate_pair_and_only_pieces_the_road_can_carry()
    {
        using var host = BoardHost.Start();
        var count = MapPrefabs.AuthoredMapCount();
        Assert.True(count >= 12, $"only {count} maps");
        for (var number = 1; number <= count; number++)
        {
            var map = Map(number);
            Assert.NotEmpty(map.modules);
            Assert.NotNull(Resources.Load<GameObject>(map.board));
            // Heading at the entry of the current module, in the unit of module.turn: the sum of
            // the turns of the modules before it. It is increased only after a module's pieces are
            // checked. With turns 0, 90, -90, 0 the third module is entered at 90 and the fourth
            // at 0 again. The sum is not wrapped, so a full circle would still count as turned.
            var yaw = 0f;
            var gates = 0;
            foreach (var module in map.modules)
            {
                Assert.True(module.length >= 10f, $"map {number}: a module of {module.length}");
                foreach (var piece in module.pieces)
                {
                    var where = $"map {number}: {piece.kind} at {piece.at}";
                    Assert.True(MapPiece.Plain.Contains(piece.kind) || SpecialKinds.Contains(piece.kind), where);
                    Assert.InRange(piece.at, 0f, module.length);
                    Assert.InRange(piece.x, -RoadPiecePrefabs.RoadWidth / 2f, RoadPiecePrefabs.RoadWidth / 2f);

                    // These swing in world space: only where the road runs straight along +Z.
                    if (MapPiece.WorldTurning.Contains(piece.kind))
                        Assert.True(MathF.Abs(yaw) < 0.01f && piece.at <= module.length / 2f, where + " stands where the road turns");
                    if (piece.kind != MapPiece.GatePair)
                        continue;
                    gates++;
                    // Both signs must parse, and their numbers must be above zero, so no gate
                    // multiplies or divides by zero.
                    Assert.True(GateSign.TryParse(piece.left, out var left), where);
                    Assert.True(GateSign.TryParse(piece.right, out var right), where);
                    Assert.True(left.number > 0 && right.number > 0, where);
                }

                yaw += module.turn;
            }

            Assert.True(gates > 0, $"map {number} has no gate pair");
            // The last module must not turn by itself, whatever heading the earlier ones have
            // added up to.
            Assert.Equal(0f, map.modules[^1].turn);
        }
    }

    [Fact]
    public void There_is_a_formation_with_enemies_for_every_map()
    {
        using var host = BoardHost.Start();
        // Equal counts let one number from 1 upwards name both a map and its formation, which the
        // loop below relies on.
        Assert.Equal(MapPrefabs.AuthoredMapCount(), BattleLevelManager.AuthoredFormationCount());
        for (var level = 1; level <= MapPrefabs.AuthoredMapCount(); level++)
            Assert.NotEmpty(Resources.Load<BattleFormation>(BattleLevelManager.FormationPath(level))!.enemies);
    }

    [Fact]
    public void A_map_is_made_joined_and_ends_in_the_board_as_the_level_flow_expects()
    {
        using var host = BoardHost.Start();
        using var log = Debug.Capture();
        for (var number = 1; number <= MapPrefabs.AuthoredMapCount(); number++)
        {
            var map = EngineObject.Instantiate(Resources.Load<GameObject>(MapPrefabs.MapPath(number))!).GetComponent<ModuleConnector>()!;
            Assert.Equal(Map(number).modules.Count, map.listModule.Length);
            // The modules are joined before the end spline and the board's start point are read,
            // because the comparison below is about the joined positions.
            map.ConnectAllModules();
            Assert.NotNull(map.GetStartSpline());
            Assert.NotNull(map.battleBoard);
            var end = map.GetEndSpline()!.EvaluatePosition(1d);
            var start = map.battleBoard!.GetComponent<BattleBoardManager>()!.GetStartPoint().position;
            Assert.True(Vector3.Distance(end, start) < 1e-2f, $"map {number}: the board is not at the road's end");
            // One gate pair in the data becomes two door components in the made map, one for each
            // side, so three pairs must give six doors.
            Assert.Equal(Map(number).modules.Sum(m => m.pieces.Count(p => p.kind == MapPiece.GatePair)) * 2, map.GetComponentsInChildren<ItemDoorRedBlue>().Length);
            // Destroyed at once, so that maps do not pile up in the host while the loop goes on.
            EngineObject.DestroyImmediate(map.gameObject);
        }

        // The capture spans the whole loop, so an error logged while making or joining any map
        // fails here. The comparison relies on LogType placing the severer kinds at or above
        // Error.
        Assert.DoesNotContain(log.Entries, e => e.Type >= LogType.Error);
    }

    /// <summary>
    /// The expected values count round from 1: level 14 of 12 gives (14 - 1) % 12 + 1 = 2, and
    /// level 24 gives 12, not 0. Levels below 1 play map 1, and with nothing authored the answer is
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(1, 12, 1)]
    [InlineData(7, 12, 7)]
    [InlineData(12, 12, 12)]
    [InlineData(13, 12, 1)]
    [InlineData(14, 12, 2)]
    [InlineData(24, 12, 12)]
    [InlineData(25, 12, 1)]
    [InlineData(0, 12, 1)]
    [InlineData(-4, 12, 1)]
    [InlineData(5, 1, 1)]
    [InlineData(5, 0, 0)]
    public void Past_the_last_authored_map_the_authored_ones_come_round_again(int level, int authored, int played) =>
        Assert.Equal(played, LevelContent.CycledLevel(level, authored));

    [Fact]
    public void A_level_without_its_own_map_runs_an_authored_one_and_says_so_once()
    {
        using var host = BoardHost.Start();
        var count = MapPrefabs.AuthoredMapCount();
        using var log = Debug.Capture();
        Assert.Equal(MapPrefabs.MapPath(3), MapPrefabs.MapPathFor(3));
        Assert.Equal(MapPrefabs.MapPath(5), MapPrefabs.MapPathFor(count + 5));
        // The same level is asked for a second time on purpose: the Assert.Single on the map
        // message below fails if the repeat logs it again, and also if it was never logged.
        Assert.Equal(MapPrefabs.MapPath(5), MapPrefabs.MapPathFor(count + 5));
        Assert.Equal(BattleLevelManager.FormationPath(5), BattleLevelManager.FormationPathFor(count + 5));
        Assert.Single(log.Messages(LogType.Info), m => m.Contains("runs \"Start Map 5\" again", StringComparison.Ordinal));
        Assert.Single(log.Messages(LogType.Info), m => m.Contains("fights \"Battle Level 5\" again", StringComparison.Ordinal));
    }

    /// <summary>
    /// Runs each of the first five maps twice, headless: the careful player always steers for the
    /// better gate of each pair, the careless one for the worse. The survivors are set against the
    /// level's formation by combat strength (health times damage per hit), the survivors standing on
    /// the board's cells unmerged: a lower bound for the careful player. Every later map leaves the
    /// careful player at least the crowd it started with.
    /// </summary>
    [Fact]
    public void The_careful_path_wins_the_first_five_levels_and_the_careless_one_loses_one()
    {
        var careless = new List<bool>();
        for (var level = 1; level <= 5; level++)
        {
            var good = Survivors(level, true);
            var bad = Survivors(level, false);
            var enemy = FormationStrength(level);
            output.WriteLine($"map {level}: careful {good}, careless {bad}, formation worth {enemy:0.0} starting characters");
            // Survivors are capped at the number of board cells, since without merging no more
            // than that can stand on the board. A larger crowd therefore doesn't count for more
            // here.
            Assert.True(Math.Min(good, BoardPrefabs.Columns * BoardPrefabs.Rows) > enemy, $"level {level}: careful {good} against {enemy:0.0}");
            careless.Add(Math.Min(bad, BoardPrefabs.Columns * BoardPrefabs.Rows) > enemy);
        }

        // It is enough that the careless player fails on one of the five maps; the test doesn't
        // say which.
        Assert.Contains(false, careless);

        // Later maps are won on the board by merging; the road must still leave a careful player a crowd.
        for (var level = 6; level <= MapPrefabs.AuthoredMapCount(); level++)
        {
            var good = Survivors(level, true);
            output.WriteLine($"map {level}: careful {good}, careless {Survivors(level, false)}, formation worth {FormationStrength(level):0.0} starting characters");
            Assert.True(good >= StartCrowd, $"level {level}: the careful path reaches the board with {good}");
        }
    }

    /// <summary>
    /// The size of the crowd at the start of every simulated run, and also the least a careful
    /// player must bring to the board on the later maps.
    /// </summary>
    internal const int StartCrowd = 5;
    internal const float RunSpeed = 10f;

    /// <summary>The survivors at the road's end (0 when the crowd is lost) of a player who always takes the better, or the worse, gate.</summary>
    internal static int Survivors(int map, bool careful)
    {
        using var run = RunHost.StartOnMap(map, StartCrowd, RunSpeed);
        // Taking only doors at negative local X lists each pair once, with its partner reached
        // through nextDoor. The steering below takes the first pair not yet activated as the next
        // one, so the doors have to come back in road order.
        var pairs = run.S.Map.GetComponentsInChildren<ItemDoorRedBlue>()
            .Where(g => g.transform.localPosition.X < 0f)
            .Select(g => (left: g, right: g.nextDoor!))
            .ToList();
        var done = false;
        var sub = GlobalStream.Player.onCharacterRoadCompleted.Subscribe(_ => done = true);
        run.Go();
        // The condition is evaluated as the run advances, so it also does the steering: it sets
        // the follower's offset again on each evaluation, then reports whether the run is over.
        run.Host.RunUntil(() =>
        {
            var next = pairs.FirstOrDefault(p => !p.left.isActivated);
            // The pairs are value tuples, so FirstOrDefault yields a tuple of nulls once all are
            // used. The offset then stays as it was last set.
            if (next.left != null)
            {
                var n = run.Crowd.CharacterNumber;
                // The gates are compared with the crowd as it is now, because the better one
                // depends on its size: with 5 characters +10 beats x2 (15 to 10), with 20 it loses
                // (30 to 40). A tie counts as left better, which sends the careful player left and
                // the careless one right.
                var leftBetter = Result(next.left, n) >= Result(next.right, n);
                // The two flags being equal means left: the careful player when left is better,
                // the careless one when it is not.
                var x = leftBetter == careful ? -RoadPiecePrefabs.LaneX : RoadPiecePrefabs.LaneX;
                run.S.Follower.offset = new Vector2(x, 0f);
            }

            return done || run.Crowd.CharacterNumber == 0;
        }, 20000);
        sub?.Dispose();
        return run.Crowd.CharacterNumber;
    }

    /// <summary>
    /// Predicts the crowd after a gate. The product is taken in long so that a big crowd cannot
    /// overflow it, subtraction stops at 0, and any remaining kind divides, rounding down with a
    /// divisor of at least 1: 7 divided by 2 leaves 3.
    /// </summary>
    static long Result(ItemDoorRedBlue gate, int n) => gate.itemDoorCalculation switch
    {
        ItemDoorCalculation.Plus => n + gate.number,
        ItemDoorCalculation.Multiply => (long)n * gate.number,
        ItemDoorCalculation.Subtract => Math.Max(0, n - gate.number),
        _ => n / Math.Max(gate.number, 1),
    };

    /// <summary>A formation's strength in starting characters (melee, level 0).</summary>
    static float FormationStrength(int level)
    {
        using var host = BoardHost.Start();
        float Power(CharacterType t, int l) => CharacterCombatTable.GetHealth(t, l) * CharacterCombatTable.GetDamagePerHit(t, l);
        var formation = Resources.Load<BattleFormation>(BattleLevelManager.FormationPath(level))!;
        // Dividing by the power of one level 0 melee character makes the sum comparable with a
        // head count. An enemy with twice the health and twice the damage is worth four.
        return formation.enemies.Sum(e => Power(CharacterTypeExtension.FromString(e.type), e.level)) / Power(CharacterType.Melee, 0);
    }
}
