/*
 * Plays whole battles on a headless board and checks who wins, which coins are paid and that one
 * result is published. A test creates the board, fills player and enemy cells, starts listening
 * with Results and then starts the battle, mostly through Fight, which runs frames until a result
 * arrives. The listener has to exist before the battle starts, because a battle with an empty side
 * is decided at once. Two further tests cover a fighter without stats and the search for the
 * nearest opponent.
 */
using System.Numerics;
using BattleBoardSystem;
using CharacterSystem;
using CombatSystem;
using DataSystem;
using Engine;
using Game.Tests.Board;
using LevelSystem;

namespace Game.Tests.Combat;

public sealed class BattleTests
{
    const CharacterType M = CharacterType.Melee;
    const CharacterType R = CharacterType.Range;

    [Fact]
    public void Three_level_2_fighters_beat_the_first_formation_within_seconds_and_the_win_is_published_once_with_the_enemies_coins()
    {
        using var host = BoardHost.Start();
        var board = host.CreateBoard();
        // Each entry is the cell, the kind and the level.
        BoardHost.Fill(board, (0, M, 2), (2, M, 2), (4, R, 2));
        using var results = new Results();

        var seconds = Fight(host);

        var result = Assert.Single(results.List);
        Assert.True(result.win);
        Assert.Equal(1, result.level);
        Assert.Equal(2 * 10f, result.coinEarned); // two level-0 melee enemies
        Assert.InRange(seconds, 0.5f, 12f);
        Assert.Empty(CombatController.Instance!.listEnemyCharacter);

        // Keeps running after the end to show that the finished battle doesn't publish a second
        // result.
        host.Host.AdvanceSeconds(2f);
        Assert.Single(results.List);
    }

    [Fact]
    public void A_lone_level_0_fighter_loses_to_a_strong_enemy_and_the_enemies_celebrate_before_the_loss_is_published()
    {
        using var host = BoardHost.Start();
        CheatDI.CheatStatus = true;
        var board = host.CreateBoard();
        // The cheat was switched on before the board was made, so no formation is in place and
        // this level 5 enemy is the only one. It stands in the first enemy cell, which is where
        // the callback below looks.
        MergeController.Instance!.AddEnemy(M, 5);
        BoardHost.Fill(board, (2, M, 0));
        using var results = new Results();
        string? enemyStateAtResult = null;
        // The state is read inside the callback, at the moment of publishing. Read after the
        // battle, it could not show that the celebration came first.
        using var _ = new Game.Tests.GameState.Unsubscribe(GlobalStream.Player.onPlayerCompleteLevel.Subscribe(_ =>
            enemyStateAtResult = AnimState(board.listEnemyMergeCells[0].GetCurrentActiveCharacter()!)));

        var seconds = Fight(host);

        var result = Assert.Single(results.List);
        Assert.False(result.win);
        Assert.Equal(0f, result.coinEarned);
        Assert.InRange(seconds, 0.5f, 12f);
        Assert.Equal("celebrate", enemyStateAtResult);
    }

    [Fact]
    public void With_nobody_on_the_board_the_battle_is_lost_at_once()
    {
        using var host = BoardHost.Start();
        host.CreateBoard();
        using var results = new Results();

        // The phase is set before StartFight, the same order that Fight uses.
        host.Phase = LevelSystem.GameState.Fight;
        CombatController.Instance!.StartFight();
        host.Step();

        Assert.False(Assert.Single(results.List).win);
    }

    [Fact]
    public void With_no_enemies_the_battle_is_won_at_once_with_no_coins()
    {
        using var host = BoardHost.Start();
        // With the cheat on, the new board has no enemies of its own, which is what leaves the
        // enemy side empty here.
        CheatDI.CheatStatus = true;
        var board = host.CreateBoard();
        BoardHost.Fill(board, (0, M, 0));
        using var results = new Results();

        host.Phase = LevelSystem.GameState.Fight;
        CombatController.Instance!.StartFight();
        host.Step();

        var result = Assert.Single(results.List);
        Assert.True(result.win);
        Assert.Equal(0f, result.coinEarned);
    }

    [Fact]
    public void A_battle_with_no_fighter_on_either_side_ends_as_a_loss_instead_of_never_ending()
    {
        using var host = BoardHost.Start();
        CheatDI.CheatStatus = true;
        host.CreateBoard();
        using var results = new Results();

        host.Phase = LevelSystem.GameState.Fight;
        CombatController.Instance!.StartFight();

        // No frame has run, so the result must come out of StartFight itself. With both sides
        // empty the battle could count as won or lost, and the loss takes precedence.
        Assert.False(Assert.Single(results.List).win);
    }

    [Fact]
    public void A_fighter_whose_stats_are_missing_sits_the_battle_out_so_the_battle_still_ends()
    {
        using var host = BoardHost.Start();
        CheatDI.CheatStatus = true;
        var board = host.CreateBoard();
        MergeController.Instance!.AddEnemy(M, 0);
        BoardHost.Fill(board, (2, M, 1));
        // A level the table has no row for.
        board.listEnemyMergeCells[0].GetCurrentActiveCharacter()!.level = 42;
        // Must be open before the battle starts, because the missing stats are only reported from
        // then on.
        using var log = Debug.Capture();
        using var results = new Results();

        Fight(host);

        // The enemy that sits out no longer counts as a fighter, so its side is empty and the
        // player wins instead of waiting for a death that can't come.
        Assert.True(Assert.Single(results.List).win);
        Assert.True(log.Contains(LogType.Error, "can't find this row"));
        Assert.True(log.Contains(LogType.Error, "sits the battle out"));
    }

    [Fact]
    public void The_nearest_opponent_is_found_and_among_equals_the_first_listed_wins()
    {
        using var host = BoardHost.Start();
        CheatDI.CheatStatus = true;
        var board = host.CreateBoard();
        var controller = CombatController.Instance!;
        var left = board.listEnemyMergeCells[0];
        var right = board.listEnemyMergeCells[2];
        left.SetCellInfo(new DataSystem.MergeBoardData.CellInfo(M, 0), false);
        right.SetCellInfo(new DataSystem.MergeBoardData.CellInfo(M, 0), false);
        controller.listEnemyCharacter = [left.GetCurrentActiveCharacter()!, right.GetCurrentActiveCharacter()!];
        // The midpoint is equally far from both enemies, so only their order in the list can
        // decide; reversing the list must flip the answer.
        var middle = (left.transform.position + right.transform.position) / 2f;

        Assert.Same(left.GetCurrentActiveCharacter()!.transform, controller.GetNearestEnemyCharacter(middle));
        controller.listEnemyCharacter.Reverse();
        Assert.Same(right.GetCurrentActiveCharacter()!.transform, controller.GetNearestEnemyCharacter(middle));
        // The right enemy is listed first by now, yet the left one is found because it is nearer:
        // order matters only between equal distances.
        Assert.Same(left.GetCurrentActiveCharacter()!.transform, controller.GetNearestEnemyCharacter(left.transform.position + Vector3.UnitX));
    }

    /// <summary>Starts the battle and runs until the result (at most 30 s of game time); the seconds it took.</summary>
    static float Fight(BoardHost host)
    {
        host.Phase = LevelSystem.GameState.Fight;
        // Game time, so the returned seconds don't depend on how fast the machine runs the frames.
        var start = Time.time;
        var over = false;
        using var _ = new Game.Tests.GameState.Unsubscribe(GlobalStream.Player.onPlayerCompleteLevel.Subscribe(_ => over = true));
        CombatController.Instance!.StartFight();
        // Dividing 30 s by the frame length turns the time limit into a number of frames. When it
        // runs out, the loop just stops, and the assertion below reports it.
        host.Host.RunUntil(() => over, (int)(30f / BoardHost.FrameDelta));
        Assert.True(over, "the battle never ended");
        return Time.time - start;
    }

    static string AnimState(Character character) =>
        ((NormalCharacter)character).characterLevelManager!.GetCharacterAtLevel(character.level)!.GetComponent<CharacterAnimController>()!.currentAnim ?? string.Empty;

    /// <summary>Every published battle result while it lives.</summary>
    sealed class Results : IDisposable
    {
        readonly Tavric.RxSystem.Disposable? subscription;

        /// <summary>
        /// The List initializer runs before this body, so a result that arrives right after
        /// subscribing already has a list to go to.
        /// </summary>
        public Results() => subscription = GlobalStream.Player.onPlayerCompleteLevel.Subscribe(r => List.Add(r));

        public List<LevelCompleteInfo> List { get; } = new();

        /// <summary>
        /// The stream is static and outlives the test, so a subscription left open would go on
        /// collecting results from later battles.
        /// </summary>
        public void Dispose() => subscription?.Dispose();
    }
}
