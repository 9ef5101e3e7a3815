/*
 * Checks that changes made during merging survive a kill. MergingWith seeds coins and cells as the
 * host starts, then runs level 1 until merging accepts input; a test then buys, merges or banks a
 * character, calls Kill to allow for saving, and restarts. Expected values are read from the
 * static stores, and in places from the new session's board or manager, so both the saved data and
 * what is loaded from it are covered.
 */
using BattleBoardSystem;
using CharacterSystem;
using DataSystem;
using DataSystem.MergeBoardData;
using DataSystem.Money;
using LevelSystem;

namespace Game.Tests.Level;

/// <summary>A game killed in the middle of merging finds the board, the bank and the coins as they were when it went.</summary>
public sealed class BoardSaveTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_buy_in_the_middle_of_merging_is_on_disk_with_the_coins_it_cost(bool pausedBeforeTheKill)
    {
        // The crowd's one melee character lands in cell 0 and the seeded one holds cell 1, so the
        // purchase goes to cell 2. The coins go from 1000 to 900.
        using var level = MergingWith(1000m, (1, CharacterType.Melee, 3));

        Assert.True(CharacterPurchase.BuyWithCoins(CharacterType.Range, 0, 100f));
        level.Host.Step();
        Kill(level, pausedBeforeTheKill);
        // Using declarations are disposed in reverse order, so the restarted host goes before the
        // one it replaced.
        using var after = level.KillAndRestart();

        Assert.Equal(900m, MoneyDI.Coin.Amount);
        Assert.Equal(new CellInfo(CharacterType.Melee, 0), MergeBoardDI.GetCellInfo(0));
        Assert.Equal(new CellInfo(CharacterType.Melee, 3), MergeBoardDI.GetCellInfo(1));
        Assert.Equal(new CellInfo(CharacterType.Range, 0, 100m), MergeBoardDI.GetCellInfo(2));
        Assert.Equal(CharacterType.Range, after.Board.GetCell(2)!.characterType);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_merge_in_the_middle_of_merging_is_on_disk(bool pausedBeforeTheKill)
    {
        // The seeded level 0 melee in cell 1 is a twin of the crowd's character in cell 0, which
        // makes the two mergeable.
        using var level = MergingWith(0m, (1, CharacterType.Melee, 0));
        var hands = new Autoplay(level.Host);
        // Gives the coin gift, which opens by itself shortly after merging starts, time to appear;
        // Drag then clears it before touching the board.
        level.Seconds(1.2f);

        // The merged character stays where the drag ends: cell 1 rises to level 1 and cell 0
        // becomes empty.
        hands.Drag(level.Board.GetCell(0)!.transform.position, level.Board.GetCell(1)!.transform.position);
        Assert.Equal(new CellInfo(CharacterType.Melee, 1), level.Board.GetCell(1)!.GetCellInfo());
        Kill(level, pausedBeforeTheKill);
        using var after = level.KillAndRestart();

        Assert.Equal(new CellInfo(CharacterType.Null, 0), MergeBoardDI.GetCellInfo(0));
        Assert.Equal(new CellInfo(CharacterType.Melee, 1), MergeBoardDI.GetCellInfo(1));
    }

    [Fact]
    public void A_buy_changes_its_coins_and_its_cells_inside_one_save_transaction()
    {
        using var level = MergingWith(1000m, (1, CharacterType.Melee, 3));
        var storage = (Tavric.SaveGameSystem.BackgroundWriteStorageService)Tavric.SaveGameSystem.SaveGame.Default.StorageService;
        // Starts at a depth that cannot occur, so the test also fails if the purchase never
        // reports a coin change.
        var depthAtCoinChange = -1;
        // Samples the depth at the moment the coins change. A value of 1 there and 0 after the
        // purchase shows that the transaction was open around the change and closed again.
        var watch = MoneyDI.Coin.onTransaction.Subscribe(_ => depthAtCoinChange = storage.TransactionDepth);

        Assert.True(CharacterPurchase.BuyWithCoins(CharacterType.Range, 0, 100f));
        watch?.Dispose();

        Assert.Equal(1, depthAtCoinChange);
        Assert.Equal(CharacterType.Range, MergeBoardDI.GetCellInfo(2).characterType);
        Assert.Equal(0, storage.TransactionDepth);
    }

    [Fact]
    public void A_character_earned_while_the_board_is_full_is_banked_on_disk()
    {
        // Fills cells 0 to 14 with level 1 range characters, leaving no room for the crowd's melee
        // character, which is therefore banked as the run ends.
        var full = new (int, CharacterType, int)[15];
        for (var i = 0; i < full.Length; i++)
            full[i] = (i, CharacterType.Range, 1);
        using var level = MergingWith(0m, full);
        Assert.Equal(1, LevelDI.GetCurrentAccumulateCharacter(CharacterType.Melee));

        // What a buy button does with a character won by an ad when no cell is free.
        Assert.False(MergeController.Instance!.AddCharacterToBoard(CharacterType.Range, 0, true));
        LevelManager.Instance!.AddAccumulateCharacter(CharacterType.Range, 1);
        level.Host.Step();
        Kill(level, true);
        using var after = level.KillAndRestart();

        // Checks the stored count and then the manager's, which has to have picked it up in the
        // new session.
        Assert.Equal(1, LevelDI.GetCurrentAccumulateCharacter(CharacterType.Range));
        Assert.Equal(1, LevelManager.Instance!.GetCurrentAccumulateCharacterNumber(CharacterType.Range));
    }

    /// <summary>Level 1 merging after a one-member crowd reached the board, with these coins and cells saved beforehand.</summary>
    static LevelHost MergingWith(decimal coins, params (int id, CharacterType type, int level)[] cells)
    {
        // The callback writes the seed before the level is started, so the board already holds
        // these cells when the crowd arrives. With zero coins nothing is added.
        var level = LevelHost.Start(() =>
        {
            if (coins > 0m)
                MoneyDI.Coin.Plus(coins, "test", "seed");
            foreach (var (id, type, lv) in cells)
                MergeBoardDI.SaveCellInfo(id, new CellInfo(type, lv));
        });
        level.Flow.StartLevel();
        level.EndRoad();
        Assert.True(level.Host.RunUntil(() => MergeController.Instance!.enableCheckMergeInput, 200), "merging never started");
        return level;
    }

    // Without a pause the background writer is given the time it takes to write what changed.
    static void Kill(LevelHost level, bool paused)
    {
        // The sleep is real time with no frames stepped, so only work on another thread can finish
        // the save in that case.
        if (paused)
            level.Host.SendPause(true);
        else
            Thread.Sleep(400);
    }
}
