/*
 * Boots the game twice on one temporary data folder and checks that the second launch restores
 * what the first one earned. The first launch waits for the tap, wins level 1 through
 * PlayLevelOne, notes the balance and the saved board, then quits. The second must show level 2
 * with the same coins and the same cells. Both launches share one log capture, so an error in
 * either fails the test at the end.
 */
using BattleBoardSystem;
using DataSystem;
using DataSystem.MergeBoardData;
using DataSystem.Money;
using DataSystem.OpenGame;
using Engine;
using Game.Tests.Platform;
using LevelSystem;
using Tavric.AdsSystem;
using UI;
using Phase = LevelSystem.GameState;

namespace Game.Tests.Boot;

/// <summary>The whole program as a player meets it: launched, booted into the game, played, quit, and launched again.</summary>
public sealed class FirstStartPlayTests
{
    /// <summary>
    /// Upper limit for each wait, not a delay: RunUntil returns as soon as its condition holds, and
    /// running out of time fails the assertion around it.
    /// </summary>
    const double LevelRealSeconds = 120;

    // The engine's analytics takes no user properties and says so at every start; everything else logged as an error is a fault.
    const string EngineAnalyticsRefusal = "EngineAnalyticsService do not support user property: ";

    [Fact]
    public void A_level_won_after_the_first_start_is_found_again_at_the_next_launch()
    {
        using var log = Debug.Capture();
        var folder = new TempDataFolder();
        try
        {
            // The test owns the folder, so both hosts are disposed with removeFolder false and
            // only the outermost finally deletes it; removing it with the first host would leave
            // the second launch nothing to restore.
            var first = BootHost.Start(folder: folder, realGameScene: true);
            var (coins, board) = (0m, Array.Empty<CellInfo>());
            try
            {
                WaitForTap(first);
                Assert.Equal((1, 200m), (LevelDI.GetCurrentLevel(), MoneyDI.Coin.Amount));
                Assert.True(PlayLevelOne(first), "level 1 was lost");
                Assert.Equal(2, LevelDI.GetCurrentLevel());
                Assert.Equal(200m + (decimal)LevelDI.GetReward(1), MoneyDI.Coin.Amount);
                (coins, board) = (MoneyDI.Coin.Amount, SavedBoard());
                first.Host.SendQuit();
            }
            finally
            {
                first.Dispose(removeFolder: false);
            }

            Application.SetPersistentDataPath(folder.Path);
            var second = BootHost.Start(folder: folder, realGameScene: true);
            try
            {
                WaitForTap(second);
                Assert.Equal((2, coins, 2), (LevelDI.GetCurrentLevel(), MoneyDI.Coin.Amount, OpenGameDI.NumberOfTimeOpenGame));
                Assert.StartsWith("Start Map 2", LevelController.Instance!.currentMap!.name, StringComparison.Ordinal);
                // The board noted earlier came from the saved data, while these are the cells on
                // screen, so a match shows the save was also applied to the scene.
                var cells = BattleBoardManager.Instance!.mergeCells;
                for (var i = 0; i < cells.Count; i++)
                    Assert.Equal(board[i], cells[i].GetCellInfo());
                // Exceptions all count as faults; errors count unless they begin with the known
                // refusal.
                var faults = log.Messages(LogType.Exception).Concat(log.Messages(LogType.Error).Where(m => !m.StartsWith(EngineAnalyticsRefusal, StringComparison.Ordinal)));
                Assert.Empty(faults);
            }
            finally
            {
                second.Dispose(removeFolder: false);
            }
        }
        finally
        {
            folder.Dispose();
        }
    }

    static void WaitForTap(BootHost boot) =>
        Assert.True(boot.RunUntil(() => boot.InGameScene && LevelController.Instance is { gameState: Phase.WaitInput, IsLoading: false, currentMap: not null }, LevelRealSeconds), "the game scene never waited for the tap");

    /// <summary>Runs the road as it lies, fights with whoever arrives, and takes the plain reward; true when the battle was won.</summary>
    static bool PlayLevelOne(BootHost boot)
    {
        var flow = LevelController.Instance!;
        LevelCompleteInfo? result = null;
        // Subscribed before the level starts so that the result cannot be missed; the callback
        // fills the local that the last wait polls.
        var subscription = GlobalStream.Player.onPlayerCompleteLevel.Subscribe(info => result = info);
        try
        {
            flow.StartLevel();
            Assert.True(boot.RunUntil(() => flow.gameState != Phase.Run, LevelRealSeconds), "the run never ended");
            // A run ending in any phase but Merge fails here, so a false return means only a lost
            // battle.
            Assert.Equal(Phase.Merge, flow.gameState);
            Assert.True(boot.RunUntil(() => MergeController.Instance!.enableCheckMergeInput, LevelRealSeconds), "merging never started");
            flow.StartFight();
            Assert.True(boot.RunUntil(() => result != null, LevelRealSeconds), "the battle never ended");
        }
        finally
        {
            subscription?.Dispose();
        }

        if (!result!.Value.win)
            return false;
        var end = UIController.Instance!.LevelWinUI!.GetComponent<LevelWinUI>()!;
        Assert.True(boot.RunUntil(() => end.buttonNoThanks is { interactable: true } button && button.gameObject.activeInHierarchy, LevelRealSeconds), "the level-end screen never offered its plain reward");
        end.buttonNoThanks!.onClick.Invoke();
        // Holds only for a first win on a fresh folder, where the balance starts at 200.
        var rewarded = 200m + (decimal)LevelDI.GetReward(1);
        Assert.True(boot.RunUntil(() => MoneyDI.Coin.Amount == rewarded, LevelRealSeconds), "the reward never reached the balance");
        return true;
    }

    static CellInfo[] SavedBoard()
    {
        var cells = BattleBoardManager.Instance!.mergeCells;
        var saved = new CellInfo[cells.Count];
        // Stored in mergeCells order but looked up by cell id, so index i means the same position
        // when the relaunched board is compared.
        for (var i = 0; i < saved.Length; i++)
            saved[i] = MergeBoardDI.GetCellInfo(cells[i].id);
        return saved;
    }
}
