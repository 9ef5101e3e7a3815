/*
 * Plays three levels with scripted mouse input, then restarts the game and compares the level,
 * coins and board with those noted before quitting. PlayOneLevel takes a level from the first tap
 * to its result, and its answer decides which level number the test expects next.
 */
using BattleBoardSystem;
using DataSystem;
using DataSystem.MergeBoardData;
using DataSystem.Money;
using Phase = LevelSystem.GameState;

namespace Game.Tests.Level;

public sealed class AutoplayTests
{
    [Fact]
    public void Levels_one_to_three_play_through_and_a_new_session_finds_what_they_saved()
    {
        // A using declaration would not allow the reassignment made by the restart below, so the
        // finally block disposes whichever host is current.
        var level = LevelHost.Start();
        try
        {
            var hands = new Autoplay(level);
            for (var played = 0; played < 3; played++)
            {
                var before = LevelDI.GetCurrentLevel();
                var won = PlayOneLevel(level, hands, careful: true);

                // A win moves the saved level on by one, a loss leaves it: from level 1, a win
                // expects 2 and a loss expects 1.
                Assert.Equal(won ? before + 1 : before, LevelDI.GetCurrentLevel());
                foreach (var cell in level.Board.mergeCells)
                    Assert.Equal(cell.GetCellInfo(), MergeBoardDI.GetCellInfo(cell.id));

                level.Flow.StartNextLevel(false);
                level.Seconds(1f);
                level.WaitForTap();
            }

            var savedLevel = LevelDI.GetCurrentLevel();
            var coins = MoneyDI.Coin.Amount;
            // The cell values are copied out now because the restart replaces the level and its
            // board.
            var board = new CellInfo[level.Board.mergeCells.Count];
            for (var i = 0; i < board.Length; i++)
                board[i] = MergeBoardDI.GetCellInfo(level.Board.mergeCells[i].id);

            level = level.QuitAndRestart();

            Assert.Equal(savedLevel, LevelDI.GetCurrentLevel());
            Assert.Equal(coins, MoneyDI.Coin.Amount);
            Assert.StartsWith("Start Map " + savedLevel, level.Flow.currentMap!.name, StringComparison.Ordinal);
            for (var i = 0; i < board.Length; i++)
                Assert.Equal(board[i], level.Board.mergeCells[i].GetCellInfo());
        }
        finally
        {
            level.Dispose();
        }
    }

    /// <summary>Tap, run, merge and buy, fight, and wait for the result; true when the battle was won.</summary>
    static bool PlayOneLevel(LevelHost level, Autoplay hands, bool careful)
    {
        level.Flow.StartLevel();
        var ended = hands.SteerRun(careful);
        Assert.True(ended, "the run never ended: " + level.Phase + " " + level.Player.splineFollower!.percent + " " + level.Player.splineFollower.follow + " " + level.Crowd.CharacterNumber);
        // A run can end without reaching the merge phase; there is then no battle to fight, and
        // the level counts as not won.
        if (level.Phase != Phase.Merge)
        {
            level.Seconds(4f);
            return false;
        }

        Assert.True(level.Host.RunUntil(() => MergeController.Instance!.enableCheckMergeInput, 300), "merging never started");
        level.Seconds(1.2f);
        if (careful)
        {
            // Merging first frees cells, since buying stops when no cell is free or the coins run
            // out. The bought characters can form new pairs, hence the second merge.
            hands.MergePairs();
            hands.BuyWhilePossible();
            hands.MergePairs();
        }

        var result = false;
        // Subscribed before the fight starts so that the result cannot be missed; without an
        // event, the result stays false.
        var subscription = GlobalStream.Player.onPlayerCompleteLevel.Subscribe(info => result = info.win);
        level.Flow.StartFight();
        Assert.True(level.PlayUntil(Phase.WaitInput, 120f), "the battle never ended");
        subscription?.Dispose();
        level.Seconds(4.5f);
        return result;
    }
}
