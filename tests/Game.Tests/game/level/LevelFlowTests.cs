/*
 * Drives the booted game scene through a level, from the wait for the tap over run, board and
 * battle to the result, and checks phase, log and save data on the way. A test seeds the save data
 * through LevelHost.Start, because the scene's objects read it as they are built, and gets back a
 * level already waiting for its tap. StartLevel and StartFight call the flow directly, while
 * EndRoad and FinishBattle emit the events by which the crowd and the battle report. Results are
 * saved after a delay in game time, so tests step the host up to and past it.
 */
using BattleBoardSystem;
using CharacterSystem;
using DataSystem;
using DataSystem.KeyCollectedData;
using DataSystem.MergeBoardData;
using Engine;
using LevelSystem;
using Phase = LevelSystem.GameState;

namespace Game.Tests.Level;

public sealed class LevelFlowTests
{
    [Fact]
    public void The_scene_loads_the_saved_level_and_the_tap_starts_the_run()
    {
        // Opened before the host so that messages logged during the boot are captured too; being
        // declared first, it is also disposed last.
        using var log = Debug.Capture();
        using var level = LevelHost.Start(() => LevelDI.SetCurrentLevel(2));

        // The loaded map's name carries a "(Clone)" suffix. Stripping it allows an exact match,
        // where a prefix test would also accept a name such as "Start Map 20".
        Assert.Equal("Start Map 2", level.Flow.currentMap!.name.Replace("(Clone)", string.Empty, StringComparison.Ordinal).Trim());
        Assert.Same(level.Flow, GameLinks.LevelFlow.Target);
        Assert.Equal(Phase.WaitInput, level.Phase);
        Assert.False(level.Player.splineFollower!.follow);

        level.Flow.StartLevel();
        // The second call stands for a tap during the run and must change nothing: the attempt and
        // start counters stay at 1 and play_level is logged once.
        level.Flow.StartLevel();

        Assert.Equal(Phase.Run, level.Phase);
        Assert.True(level.Player.splineFollower.follow);
        Assert.Equal(1, LevelDI.GetAttemptNumber());
        Assert.Equal(1, LevelDI.GetTimeStartLevel());
        Assert.Single(log.Entries, e => e.Message == "play_level: 002");
    }

    /// <summary>
    /// The board has 15 cells. With 12 filled, a crowd of 5 sends 3 walkers to cells 12 to 14 and
    /// banks 2; with all 15 filled, the whole crowd of 4 is banked; with 3 filled, 3 walkers take
    /// cells 3 to 5 and nobody is banked.
    /// </summary>
    [Theory]
    [InlineData(5, 12, 3, 2)]
    [InlineData(1, 0, 1, 0)]
    [InlineData(4, 15, 0, 4)]
    [InlineData(3, 3, 3, 0)]
    public void At_the_road_end_the_crowd_fills_the_empty_cells_in_board_order_and_banks_the_rest(int crowd, int filled, int walkers, int banked)
    {
        using var level = LevelHost.Start(() =>
        {
            // Saved cells are Range and the crowd is Melee, so the type found in a cell tells who
            // put it there.
            for (var id = 0; id < filled; id++)
                MergeBoardDI.SaveCellInfo(id, new CellInfo(CharacterType.Range, 2));
        });
        level.Flow.StartLevel();
        level.SetCrowd(crowd);

        level.EndRoad();

        Assert.Equal(Phase.Merge, level.Phase);
        // The limit counts steps of 1/50 s, so the board gets 4 seconds of game time to switch
        // merging on.
        Assert.True(level.Host.RunUntil(() => MergeController.Instance!.enableCheckMergeInput, 200), "merging never started");
        var cells = level.Board.mergeCells;
        for (var i = 0; i < cells.Count; i++)
        {
            // With 12 filled and 3 walkers, index 11 is still Range and index 12 is Melee; cells
            // past filled + walkers must stay empty.
            var expected = i < filled ? CharacterType.Range : i < filled + walkers ? CharacterType.Melee : CharacterType.Null;
            Assert.Equal(expected, cells[i].characterType);
        }

        // The banked number must agree in three places: the manager's memory, the save data, and
        // the crowd's own list, where banked members are inactive and not marked to move to the
        // board.
        Assert.Equal(banked, LevelManager.Instance!.GetCurrentAccumulateCharacterNumber(CharacterType.Melee));
        Assert.Equal(banked, LevelDI.GetCurrentAccumulateCharacter(CharacterType.Melee));
        Assert.Equal(banked, level.Crowd.listCharacter.Count(c => !c.gameObject.activeSelf && !c.willMoveToBoard));
        for (var i = 0; i < cells.Count; i++)
            Assert.Equal(cells[i].characterType, MergeBoardDI.GetCellInfo(cells[i].id).characterType);
    }

    /// <summary>
    /// A win on level 3 pays 770 and saves level 4; a loss there pays 154, a fifth of that, and
    /// level 3 stays saved.
    /// </summary>
    [Theory]
    [InlineData(3, true, 770f, 4)]
    [InlineData(3, false, 154f, 3)]
    [InlineData(1, true, 300f, 2)]
    public void The_battle_result_pays_saves_and_advances_only_on_a_win(int played, bool win, float reward, int savedAfter)
    {
        using var log = Debug.Capture();
        using var level = LevelHost.Start(() =>
        {
            LevelDI.SetCurrentLevel(played);
            KeyCollectedDI.PlusKey(1);
        });
        level.Flow.StartLevel();
        // This key is held in memory on top of the one saved by the seed. A win saves both, giving
        // 2; a loss leaves the saved 1.
        LevelManager.Instance!.PlusKey(1);
        level.EndRoad();
        Assert.True(level.Host.RunUntil(() => MergeController.Instance!.enableCheckMergeInput, 200));
        level.Flow.StartFight();
        // The return value is not checked: whether or not the fight ends within these 50 steps,
        // the result is emitted by hand below.
        level.Host.RunUntil(() => level.Phase == Phase.WaitInput, 50);

        level.FinishBattle(win, played);
        Assert.Equal(Phase.WaitInput, level.Phase);
        // Brackets the delay: the saved level has not moved 3.9 seconds after the result, and the
        // outcome is in place by 4.1 seconds.
        level.Seconds(3.9f);
        Assert.Equal(played, LevelDI.GetCurrentLevel());
        level.Seconds(0.2f);

        var text = "Level " + played + (win ? " won: " : " lost: ") + reward.ToString(System.Globalization.CultureInfo.InvariantCulture) + " coins";
        Assert.Single(log.Entries, e => e.Message == text);
        Assert.Equal(savedAfter, LevelDI.GetCurrentLevel());
        // StartLevel counted one attempt; a win sets the counter back to 0, while a loss keeps it
        // for the next try.
        Assert.Equal(win ? 0 : 1, LevelDI.GetAttemptNumber());
        Assert.Equal(win ? 2 : 1, KeyCollectedDI.GetKeyNumber());
        Assert.Contains(log.Entries, e => e.Message == (win ? "win_level: " : "lose_level: ") + played.ToString("000", System.Globalization.CultureInfo.InvariantCulture));
        Assert.DoesNotContain(log.Entries, e => e.Message == (win ? "lose_level: " : "win_level: ") + played.ToString("000", System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void A_second_result_for_a_level_already_won_is_refused()
    {
        using var log = Debug.Capture();
        using var level = LevelHost.Start(() => LevelDI.SetCurrentLevel(3));
        level.Flow.StartLevel();
        level.EndRoad();
        level.FinishBattle(true, 3);
        level.Seconds(4.5f);
        Assert.Equal(4, LevelDI.GetCurrentLevel());

        level.FinishBattle(true, 3);
        level.Seconds(4.5f);

        // The message holds the reported level 3 and the saved level 4. The refused result neither
        // advances the save nor pays again, hence the single "Level 3 won" entry.
        Assert.Single(log.Entries, e => e.Type == LogType.Error && e.Message == "wtf 3 4");
        Assert.Equal(4, LevelDI.GetCurrentLevel());
        Assert.Single(log.Entries, e => e.Message.StartsWith("Level 3 won", StringComparison.Ordinal));
    }

    /// <summary>
    /// A load leaves what it built in the collector's oldest generation, so that no collection in the run
    /// has to copy the map up: after the scene's first load and after a reload for a retry.
    /// </summary>
    [Fact]
    public void A_loaded_map_is_settled_in_the_oldest_generation_before_the_level_waits_for_its_tap()
    {
        using var level = LevelHost.Start();
        AssertSettled(level.Flow.currentMap!);

        // A reload builds a new map, so it has to be settled again; WaitForTap returns only once
        // loading is over and a map is present.
        level.Flow.RetryLevel();
        level.WaitForTap();
        AssertSettled(level.Flow.currentMap!);
        Assert.True(level.Flow.currentMap!.GetComponent<RunnerSystem.ModuleConnector>()!.listModule.Length > 0, "the reloaded map has no road");

        static void AssertSettled(GameObject map)
        {
            // Samples the map object and the spline of its last road module. An empty module list
            // would throw here.
            var road = map.GetComponent<RunnerSystem.ModuleConnector>()!.listModule[^1];
            Assert.Equal(GC.MaxGeneration, GC.GetGeneration(map));
            Assert.Equal(GC.MaxGeneration, GC.GetGeneration(road.spline!));
        }
    }

    [Fact]
    public void Losing_the_crowd_on_the_road_saves_after_the_wait_and_a_retry_drops_the_runs_keys()
    {
        using var log = Debug.Capture();
        using var level = LevelHost.Start();
        var firstMap = level.Flow.currentMap;
        level.Flow.StartLevel();
        LevelManager.Instance!.PlusKey(1);
        LevelManager.Instance.AddAccumulateCharacter(CharacterType.Range, 2);

        // Removing the whole crowd loses the run at once: the log entry and the phase change are
        // there before any step is taken.
        level.Crowd.DestroyCharacters(level.Crowd.CharacterNumber, false);

        Assert.Single(log.Entries, e => e.Message == "lose_level: 001");
        Assert.Equal(Phase.WaitInput, level.Phase);
        Assert.False(level.Player.splineFollower!.follow);
        // The banked characters reach the save data between 2.9 and 3.1 seconds after the loss.
        level.Seconds(2.9f);
        Assert.Equal(0, LevelDI.GetCurrentAccumulateCharacter(CharacterType.Range));
        level.Seconds(0.2f);
        Assert.Equal(2, LevelDI.GetCurrentAccumulateCharacter(CharacterType.Range));

        level.Flow.RetryLevel();
        level.Seconds(1f);

        // A destroyed engine object converts to false, so this proves the old map is gone although
        // the variable still refers to it.
        Assert.False(firstMap);
        Assert.StartsWith("Start Map 1", level.Flow.currentMap!.name, StringComparison.Ordinal);
        Assert.Equal(Phase.WaitInput, level.Phase);
        Assert.Equal(1, level.Crowd.CharacterNumber);
        // The key picked up before the retry was never saved. Had it survived the reload, the
        // count saved here would be 2 instead of 1.
        Assert.True(LevelManager.Instance.PlusKey(1));
        LevelManager.Instance.SaveKeyEarned();
        Assert.Equal(1, KeyCollectedDI.GetKeyNumber());
    }

    [Fact]
    public void The_next_level_with_three_keys_waits_for_the_lucky_box_unless_forced()
    {
        using var level = LevelHost.Start(() =>
        {
            LevelDI.SetCurrentLevel(2);
            KeyCollectedDI.PlusKey(3);
        });
        var map = level.Flow.currentMap;

        // With three keys saved, an unforced call leaves the same map object in place; the forced
        // call below replaces it.
        level.Flow.StartNextLevel(false);
        level.Seconds(1f);
        Assert.Same(map, level.Flow.currentMap);

        level.Flow.StartNextLevel(true);
        level.Seconds(1f);
        Assert.False(map);
        // No win was reported, so the saved level is still 2 and the forced load builds a new
        // instance of the same map.
        Assert.StartsWith("Start Map 2", level.Flow.currentMap!.name, StringComparison.Ordinal);
        Assert.Equal(Phase.WaitInput, level.Phase);
    }

    [Fact]
    public void A_level_beyond_the_authored_maps_plays_them_again_in_turn()
    {
        using var level = LevelHost.Start(() => LevelDI.SetCurrentLevel(99));

        var authored = RunnerSystem.MapPrefabs.AuthoredMapCount();
        // Levels count from 1, so 1 is taken off before the remainder and added back after it.
        // With 10 maps, level 99 would give 98 % 10 + 1 = 9, and level 10 gives map 10 rather than
        // 0.
        Assert.Equal("Start Map " + (((99 - 1) % authored) + 1), level.Flow.currentMap!.name.Replace("(Clone)", "", StringComparison.Ordinal).Trim());
        Assert.Equal(99, LevelDI.GetCurrentLevel());
    }

    [Fact]
    public void Merging_is_switched_on_for_the_board_and_off_for_the_battle()
    {
        using var level = LevelHost.Start(() => MergeBoardDI.SaveCellInfo(0, new CellInfo(CharacterType.Melee, 4)));
        level.Flow.StartLevel();
        level.EndRoad();
        Assert.True(level.Host.RunUntil(() => MergeController.Instance!.enableCheckMergeInput, 200));

        level.Flow.StartFight();

        Assert.Equal(Phase.Fight, level.Phase);
        Assert.False(MergeController.Instance!.enableCheckMergeInput);
        // The fight is played out here rather than reported by hand; 60 seconds is the limit for
        // it to end.
        Assert.True(level.PlayUntil(Phase.WaitInput, 60f), "the battle never ended");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_scenes_end_of_level_wait_times_leave_the_flows_own_waits_unchanged(bool lostOnTheRoad)
    {
        using var log = Debug.Capture();
        using var level = LevelHost.Start();
        Assert.Equal((LevelController.ResultScreenDelay, LevelController.FailureAdDelay), (level.Flow.timeWaitEndLevelFight, level.Flow.timeWaitEndLevelRun));
        // At 30 seconds these fields lie far beyond the waits below, so the checks would fail if
        // the flow took its delays from them.
        level.Flow.timeWaitEndLevelFight = level.Flow.timeWaitEndLevelRun = 30f;
        level.Flow.StartLevel();
        LevelManager.Instance!.AddAccumulateCharacter(CharacterType.Range, 2);

        if (lostOnTheRoad)
        {
            level.Crowd.DestroyCharacters(level.Crowd.CharacterNumber, false);
            level.Seconds(LevelController.FailureAdDelay + 0.2f);
            Assert.Equal(2, LevelDI.GetCurrentAccumulateCharacter(CharacterType.Range));
            return;
        }

        level.EndRoad();
        level.FinishBattle(true, 1);
        // A battle result takes one second more than ResultScreenDelay, while a loss on the road
        // waits for FailureAdDelay alone; the extra 0.2 seconds is a margin of ten steps.
        level.Seconds(1f + LevelController.ResultScreenDelay + 0.2f);
        Assert.Single(log.Entries, e => e.Message == "Level 1 won: 300 coins");
    }
}
