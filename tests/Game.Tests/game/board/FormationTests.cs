/*
 * Checks which enemies a board fights and where the board is placed at the end of a road. The
 * formation tests set the saved level or debug mode before creating the board, then read the
 * enemies back through its BattleLevelManager. Authored formations are loaded as resources and
 * numbered from 1, and their content is checked too, so editing one can fail a test here. The road
 * test calls the board builder directly and compares the board's start point with the end node.
 */
using BattleBoardSystem;
using CharacterSystem;
using CombatSystem;
using DataSystem;
using Engine;
using GameDataTable.CharacterCombat;

namespace Game.Tests.Board;

public sealed class FormationTests
{
    [Fact]
    public void Every_authored_formation_has_known_enemies_on_the_enemy_half_and_the_levels_grow_harder()
    {
        using var host = BoardHost.Start();
        var count = BattleLevelManager.AuthoredFormationCount();
        Assert.True(count >= 5, $"only {count} formations");
        // Starting from zero means the first formation must have some strength of its own.
        var previousStrength = 0f;
        for (var level = 1; level <= count; level++)
        {
            var formation = Resources.Load<BattleFormation>(BattleLevelManager.FormationPath(level))!;
            Assert.NotEmpty(formation.enemies);
            var strength = 0f;
            foreach (var enemy in formation.enemies)
            {
                var type = CharacterTypeExtension.FromString(enemy.type);
                Assert.NotEqual(CharacterType.Null, type);
                Assert.InRange(enemy.level, 0, MergeController.maxCharacterLevel);
                // These bounds are the enemy half of the board, and both ends are allowed.
                Assert.InRange(enemy.z, 0.75f, 5.25f);
                Assert.InRange(enemy.x, -3.75f, 3.75f);
                // Strength is the sum of health times damage per hit. Two enemies with health 100
                // and damage 10 would count 2000 together, wherever they stand.
                strength += CharacterCombatTable.GetHealth(type, enemy.level) * CharacterCombatTable.GetDamagePerHit(type, enemy.level);
            }

            // The comparison is strict, so a formation as strong as the one before it fails as
            // well.
            Assert.True(strength > previousStrength, $"level {level} is not harder than level {level - 1}");
            previousStrength = strength;
        }
    }

    [Fact]
    public void The_board_fights_the_formation_of_the_saved_level()
    {
        using var host = BoardHost.Start();
        LevelDI.SetCurrentLevel(3);
        var board = host.CreateBoard();

        var enemies = board.GetComponentInChildren<BattleLevelManager>()!.GetListEnemy();
        // The order matters here: three melee fighters and then one range fighter, as formation 3
        // lists them.
        Assert.Equal([CharacterType.Melee, CharacterType.Melee, CharacterType.Melee, CharacterType.Range], enemies.Select(e => e.characterType));
        Assert.All(enemies, e => Assert.True(e.GetComponent<CharacterCombat>()!.isOnEnemySide));
    }

    [Fact]
    public void Past_the_last_formation_the_authored_ones_repeat_and_this_is_logged_once_per_level()
    {
        using var host = BoardHost.Start();
        var count = BattleLevelManager.AuthoredFormationCount();
        // Levels past the end wrap round to the first formation. With five formations, level 7
        // would fight formation 2.
        LevelDI.SetCurrentLevel(count + 2);
        // Capturing starts before the first board is made, so that the message logged for it is
        // caught.
        using var log = Debug.Capture();

        var board = host.CreateBoard();
        var cycled = board.GetComponentInChildren<BattleLevelManager>()!;
        Assert.Equal(Resources.Load<BattleFormation>(BattleLevelManager.FormationPath(2))!.enemies.Count, cycled.GetListEnemy().Count);
        host.DestroyBoard(board);
        // The second board is at the same level and must not log the message again.
        host.CreateBoard();

        Assert.Single(log.Messages(LogType.Info), m => m.Contains("fights \"Battle Level 2\" again", StringComparison.Ordinal));
    }

    [Fact]
    public void In_debug_mode_the_enemy_cells_replace_the_formation_and_their_characters_are_the_enemies()
    {
        using var host = BoardHost.Start();
        CheatDI.CheatStatus = true;
        var board = host.CreateBoard();
        MergeController.Instance!.AddEnemy(CharacterType.Range, 4);
        MergeController.Instance.AddEnemy(CharacterType.Melee, 1);

        Assert.True(board.enemyMergeCells!.activeSelf);
        var levels = board.GetComponentInChildren<BattleLevelManager>()!;
        // No formation is loaded in debug mode, so the enemies come from the enemy cells, in the
        // order they were added.
        Assert.Null(levels.currentLevel);
        var enemies = levels.GetListEnemy();
        Assert.Equal([(CharacterType.Range, 4), (CharacterType.Melee, 1)], enemies.Select(e => (e.characterType, e.level)));
    }
}

/// <summary>
/// Checks that the builder places a board by its start point, not by its own origin.
/// </summary>
public sealed class RoadEndTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-35f)]
    public void The_board_is_set_with_its_start_point_on_the_road_end_facing_along_the_road(float yaw)
    {
        using var host = BoardHost.Start();
        var map = new GameObject("Map").AddComponent<RunnerSystem.ModuleConnector>();
        var end = new GameObject("End Node").AddComponent<SplineNode>();
        // The node is parented first and then given its world position and rotation, so the pose
        // is the one written here.
        end.transform.SetParent(map.transform, false);
        end.transform.position = new System.Numerics.Vector3(4f, 0.5f, 40f);
        end.transform.rotation = Rotation.Euler(0f, yaw, 0f);

        var board = LevelSystem.GameLinks.BoardBuilder.Target!.AddBattleBoard(Resources.Load<GameObject>(BoardPrefabs.BoardPath)!, end);

        // The board joins the map that holds the end node.
        Assert.Same(map.transform, board!.transform.parent);
        var start = board.GetComponent<BattleBoardManager>()!.GetStartPoint();
        Assert.True(System.Numerics.Vector3.Distance(end.transform.position, start.position) < 1e-3f);
        Assert.True(Rotation.Angle(end.transform.rotation, start.rotation) < 0.1f);
        // Both directions have length 1, so a dot product above 0.999 allows them to differ by
        // less than about 2.6 degrees.
        Assert.True(System.Numerics.Vector3.Dot(board.transform.forward, end.transform.forward) > 0.999f);
    }
}
