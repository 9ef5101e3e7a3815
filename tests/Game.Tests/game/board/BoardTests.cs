/*
 * Drives a board without a window through saving, merging, dragging, selling, buying and the coin
 * gift, and checks the cells, coins and effects that result. Each test starts a BoardHost first,
 * because the board, the MergeController instance and the saved data are then reached through
 * static members. A drag runs from pointer input through MergeController to the cells, and merge
 * input has to be switched on before it has an effect. SellArea builds the screen area that the
 * selling test drops onto, and RecordingHub counts how often the gift screen opens.
 */
using System.Numerics;
using BattleBoardSystem;
using CharacterSystem;
using DataSystem;
using DataSystem.MergeBoardData;
using DataSystem.Money;
using Engine;
using LevelSystem;

namespace Game.Tests.Board;

public sealed class BoardTests
{
    const CharacterType M = CharacterType.Melee;
    const CharacterType R = CharacterType.Range;

    [Fact]
    public void Characters_are_added_to_the_first_empty_cell_in_board_order_until_the_board_is_full()
    {
        using var host = BoardHost.Start();
        var board = host.CreateBoard();
        var controller = MergeController.Instance!;
        // Cells 0 and 2 are taken, which leaves a gap at 1. The next character must fill that gap
        // rather than follow the last one, and the first empty cell is then 3.
        BoardHost.Fill(board, (0, M, 0), (2, R, 1));

        Assert.True(controller.AddCharacterToBoard(R, 0, false));
        Assert.Equal(new CellInfo(R, 0), board.GetCell(1)!.GetCellInfo());
        Assert.True(board.GetCell(1)!.VfxSpawn[1]!.isPlaying);
        Assert.Equal(3, board.GetCell(3)!.id);
        Assert.Equal(3, board.GetEmptyCell()!.id);

        // The loop ends when no empty cell is left. The assertion inside also stops it from
        // running forever if an add is refused while a cell is still empty.
        while (board.GetEmptyCell() != null)
            Assert.True(controller.AddCharacterToBoard(M, 0, true));
        Assert.False(controller.AddCharacterToBoard(M, 0, false));
        Assert.Equal(BoardPrefabs.Columns * BoardPrefabs.Rows, board.GetListCharacterOnBoard().Count);
    }

    [Fact]
    public void A_cell_shows_exactly_the_character_of_its_kind_at_its_level()
    {
        using var host = BoardHost.Start();
        var cell = host.CreateBoard().GetCell(4)!;

        cell.SetCellInfo(new CellInfo(R, 6), false);
        var shown = cell.GetCurrentActiveCharacter()!;
        Assert.Equal(R, shown.characterType);
        Assert.Equal(6, shown.level);
        Assert.True(shown.gameObject.activeSelf);

        cell.SetCellInfo(new CellInfo(CharacterType.Null, 0), false);
        // Emptying a cell deactivates its character objects and leaves them in the characters
        // list, so the cell can show one again later.
        Assert.Null(cell.GetCurrentActiveCharacter());
        Assert.All(cell.characters, c => Assert.False(c.gameObject.activeSelf));
    }

    [Fact]
    public void The_cells_are_saved_and_a_new_board_restores_them()
    {
        using var host = BoardHost.Start();
        var board = host.CreateBoard();
        BoardHost.Fill(board, (0, M, 3), (5, R, 10), (14, M, 0));
        board.SaveMergeBoard(true);
        // The first board is gone before the second is made, so what the new one shows must come
        // from the save.
        host.DestroyBoard(board);

        var restored = host.CreateBoard();
        Assert.Equal(new CellInfo(M, 3), restored.GetCell(0)!.GetCellInfo());
        Assert.Equal(new CellInfo(R, 10), restored.GetCell(5)!.GetCellInfo());
        Assert.Equal(new CellInfo(M, 0), restored.GetCell(14)!.GetCellInfo());
        Assert.Equal(3, restored.GetListCharacterOnBoard().Count);
        // Three filled and twelve empty cells make the fifteen of the whole board, so nothing
        // extra was restored.
        Assert.Equal(12, restored.GetListEmptyCell().Count);
        // The kind is stored as text under a key made from the cell index. Changing either
        // spelling would make existing saves unreadable.
        Assert.Equal("range", Tavric.SaveGameSystem.SaveGame.Default[MergeBoardDI.MergeBoardNodeKey]["cell5"][MergeBoardDI.characterTypeKey].StringValue);
    }

    [Fact]
    public void A_fallen_fighter_is_saved_only_when_the_dead_are_kept()
    {
        using var host = BoardHost.Start();
        var board = host.CreateBoard();
        BoardHost.Fill(board, (0, M, 2), (1, R, 2));
        // Health 0 marks the fighter in cell 0 as fallen, while the one in cell 1 is hurt but
        // alive at 50.
        board.GetCell(0)!.GetCurrentActiveCharacter()!.GetComponent<CombatSystem.CharacterCombat>()!.currentHealth = 0f;
        board.GetCell(1)!.GetCurrentActiveCharacter()!.GetComponent<CombatSystem.CharacterCombat>()!.currentHealth = 50f;

        board.SaveMergeBoard(false);
        Assert.Equal(CharacterType.Null, MergeBoardDI.GetCellInfo(0).characterType);
        Assert.Equal(new CellInfo(R, 2), MergeBoardDI.GetCellInfo(1));

        // The first save wrote cell 0 as empty but left the character on the board, so saving
        // again with the dead kept can write it back.
        board.SaveMergeBoard(true);
        Assert.Equal(new CellInfo(M, 2), MergeBoardDI.GetCellInfo(0));
    }

    [Theory]
    [InlineData("")]
    [InlineData("dragon")]
    public void A_saved_cell_with_no_known_kind_is_restored_empty(string savedType)
    {
        using var host = BoardHost.Start();
        // The save is written before the board exists, because a board reads its cells when it is
        // created. The saved level 4 must not bring a character back without a known kind.
        var node = Tavric.SaveGameSystem.SaveGame.Default[MergeBoardDI.MergeBoardNodeKey]["cell2"];
        node[MergeBoardDI.characterTypeKey].SetString(savedType);
        node[MergeBoardDI.characterLevelKey].SetInt(4);

        var board = host.CreateBoard();
        Assert.True(board.GetCell(2)!.IsEmpty);
        Assert.Null(board.GetCell(2)!.GetCurrentActiveCharacter());
    }

    [Fact]
    public void Only_cells_that_share_kind_and_level_with_another_glow_and_only_while_merging()
    {
        using var host = BoardHost.Start();
        var board = host.CreateBoard();
        // The pairs are M level 1 in cells 0 and 3 and R level 0 in cells 5 and 9. The other three
        // share just a kind or just a level with them, such as M level 2 in cell 1, and must stay
        // dark.
        BoardHost.Fill(board, (0, M, 1), (3, M, 1), (5, R, 0), (9, R, 0), (1, M, 2), (2, R, 1), (7, M, 0));

        var glowing = board.mergeCells.Where(c => c.vfxMergeable!.activeSelf).Select(c => c.id);
        Assert.Equal([0, 3, 5, 9], glowing.Order());

        host.Phase = LevelSystem.GameState.Fight;
        // Cell 9 is emptied during the fight and still glows, which shows that a cell change does
        // not refresh the glow outside merging. ClearBoard does switch it off in that phase.
        board.GetCell(9)!.SetCellInfo(new CellInfo(CharacterType.Null, 0), false);
        Assert.True(board.GetCell(9)!.vfxMergeable!.activeSelf);
        board.ClearBoard();
        Assert.DoesNotContain(board.mergeCells, c => c.vfxMergeable!.activeSelf);
    }

    [Fact]
    public void Two_top_level_twins_glow_although_they_cannot_merge()
    {
        using var host = BoardHost.Start();
        var board = host.CreateBoard();
        // The glow compares kind and level and takes no account of the level cap, while the drop
        // rule refuses to merge two characters of level 10.
        BoardHost.Fill(board, (0, R, 10), (1, R, 10));
        Assert.True(board.GetCell(0)!.vfxMergeable!.activeSelf);
        Assert.True(board.GetCell(1)!.vfxMergeable!.activeSelf);
    }

    [Fact]
    public void Dragging_a_level_9_onto_its_twin_makes_a_level_10_and_announces_the_new_level_once()
    {
        using var host = BoardHost.Start();
        var board = host.CreateBoard();
        var controller = MergeController.Instance!;
        controller.enableCheckMergeInput = true;
        // This is the stub's own list, so entries added by later merges show up in it without
        // fetching it again.
        var unlocked = ((LevelFlowStub)GameLinks.LevelFlow.Target!).unlocked;
        BoardHost.Fill(board, (0, M, 9), (6, M, 9), (10, M, 9), (11, M, 9));

        host.Drag(board.GetCell(0)!.transform.position, board.GetCell(6)!.transform.position);

        // The merged character stands in the cell that was dropped on, and the cell the drag began
        // in is left empty.
        Assert.True(board.GetCell(0)!.IsEmpty);
        Assert.Equal(new CellInfo(M, 10), board.GetCell(6)!.GetCellInfo());
        Assert.True(board.GetCell(6)!.VfxSpawn[0]!.isPlaying);
        Assert.Equal(Vector3.Zero, board.GetCell(0)!.characters[0].transform.localPosition);
        Assert.Equal([(M, 10)], unlocked);
        Assert.Equal(10, LevelDI.GetMaxLevelUnlocked(M));

        // The second pair also reaches level 10, but that level is already unlocked for the kind,
        // so the list still has one entry.
        host.Drag(board.GetCell(10)!.transform.position, board.GetCell(11)!.transform.position);
        Assert.Equal(new CellInfo(M, 10), board.GetCell(11)!.GetCellInfo());
        Assert.Single(unlocked);
    }

    /// <summary>
    /// The three refusals are twins at the top level, the same level of another kind, and the same
    /// kind at another level.
    /// </summary>
    [Theory]
    [InlineData(M, 10, M, 10)]
    [InlineData(M, 3, R, 3)]
    [InlineData(M, 3, M, 2)]
    public void A_character_released_over_a_cell_that_cannot_take_it_goes_back_and_nothing_is_swapped(CharacterType fromType, int fromLevel, CharacterType toType, int toLevel)
    {
        using var host = BoardHost.Start();
        var board = host.CreateBoard();
        MergeController.Instance!.enableCheckMergeInput = true;
        BoardHost.Fill(board, (2, fromType, fromLevel), (8, toType, toLevel));

        host.Drag(board.GetCell(2)!.transform.position, board.GetCell(8)!.transform.position);

        Assert.Equal(new CellInfo(fromType, fromLevel), board.GetCell(2)!.GetCellInfo());
        Assert.Equal(new CellInfo(toType, toLevel), board.GetCell(8)!.GetCellInfo());
        // A returned character must sit at the origin of its own cell, otherwise it would stay
        // hanging where the pointer let go. The target's renderer must be off again too.
        Assert.Equal(Vector3.Zero, board.GetCell(2)!.GetCurrentActiveCharacter()!.transform.localPosition);
        Assert.False(board.GetCell(8)!.GetComponent<MeshRenderer>()!.enabled);
    }

    [Fact]
    public void Dragging_onto_an_empty_cell_moves_the_character_without_a_spawn_effect()
    {
        using var host = BoardHost.Start();
        var board = host.CreateBoard();
        MergeController.Instance!.enableCheckMergeInput = true;
        BoardHost.Fill(board, (4, R, 5));

        host.Drag(board.GetCell(4)!.transform.position, board.GetCell(12)!.transform.position);

        Assert.True(board.GetCell(4)!.IsEmpty);
        Assert.Equal(new CellInfo(R, 5), board.GetCell(12)!.GetCellInfo());
        // The effect at index 1 belongs to the range kind, so it is the one that would play if a
        // move were handled like a spawn.
        Assert.False(board.GetCell(12)!.VfxSpawn[1]!.isPlaying);
    }

    [Fact]
    public void Touches_do_nothing_while_merge_input_is_off()
    {
        using var host = BoardHost.Start();
        var board = host.CreateBoard();
        // The two characters are twins, so this drag would merge them if input were on. The test
        // leaves the flag as a new board has it.
        BoardHost.Fill(board, (0, M, 1), (1, M, 1));

        host.Drag(board.GetCell(0)!.transform.position, board.GetCell(1)!.transform.position);

        Assert.Equal(new CellInfo(M, 1), board.GetCell(0)!.GetCellInfo());
        Assert.Equal(new CellInfo(M, 1), board.GetCell(1)!.GetCellInfo());
    }

    [Fact]
    public void The_debug_enemy_cells_do_not_answer_touches()
    {
        using var host = BoardHost.Start();
        // Debug mode is set before the board is created, so that the board comes up with its enemy
        // cells in use.
        CheatDI.CheatStatus = true;
        var board = host.CreateBoard();
        MergeController.Instance!.enableCheckMergeInput = true;
        MergeController.Instance.AddEnemy(M, 2);

        // Cell 12 is empty and would accept a move, so the enemy staying put shows that its cell
        // never started a drag.
        host.Drag(board.listEnemyMergeCells[0].transform.position, board.GetCell(12)!.transform.position);

        Assert.Equal(new CellInfo(M, 2), board.listEnemyMergeCells[0].GetCellInfo());
        Assert.True(board.GetCell(12)!.IsEmpty);
    }

    /// <summary>
    /// The press, move and release are sent by hand because the flag has to change while the mouse
    /// is still down, which a whole Drag call does not allow.
    /// </summary>
    [Fact]
    public void Switching_merge_input_off_mid_drag_puts_the_carried_character_back_in_its_cell()
    {
        using var host = BoardHost.Start();
        var board = host.CreateBoard();
        var controller = MergeController.Instance!;
        controller.enableCheckMergeInput = true;
        BoardHost.Fill(board, (0, M, 1), (1, M, 1));
        var from = host.ScreenPointOf(board.GetCell(0)!.transform.position);
        var to = host.ScreenPointOf(board.GetCell(1)!.transform.position);
        host.Host.Input.SetMousePosition(from);
        host.Host.Input.PressMouse();
        // The press gets a step of its own, so it is handled over cell 0 before the pointer jumps
        // to cell 1.
        host.Step(1);
        host.Host.Input.SetMousePosition(to);
        host.Step(2);
        var carried = board.GetCell(0)!.GetCurrentActiveCharacter()!;
        // Without this check the test would also pass if the drag had never begun, since the
        // character would be at the origin all along.
        Assert.NotEqual(Vector3.Zero, carried.transform.localPosition);

        controller.enableCheckMergeInput = false; // a popup opens over the board
        // The release happens over a twin with input already off, so it must neither merge the two
        // nor leave the target cell marked.
        host.Host.Input.ReleaseMouse();
        host.Step(1);

        Assert.Equal(Vector3.Zero, carried.transform.localPosition);
        Assert.Equal(new CellInfo(M, 1), board.GetCell(0)!.GetCellInfo());
        Assert.False(board.GetCell(1)!.GetComponent<MeshRenderer>()!.enabled);
    }

    [Fact]
    public void Releasing_over_the_sell_area_sells_the_character_for_its_price_and_empties_the_cell()
    {
        using var host = BoardHost.Start();
        var board = host.CreateBoard();
        var controller = MergeController.Instance!;
        controller.enableCheckMergeInput = true;
        // With a price of 100, level 3 sells for 100 * 0.5 * (1 + 0.2 * 3) = 80. The factors are
        // set here so that the sum does not hang on the component's defaults.
        controller.priceMultiplier = 0.5f;
        controller.levelPriceBonus = 0.2f;
        var sellArea = SellArea(new Rect(0, 0, 540, 120));
        BoardHost.Fill(board, (7, M, 3));
        var before = MoneyDI.Coin.Amount;
        var transactions = new List<MoneyTransactionData>();
        // Despite its name this is a real local, which holds the subscription until the test ends
        // and is disposed before the host.
        using var _ = new GameState.Unsubscribe(MoneyDI.onTransaction.Subscribe(t => transactions.Add(t)));

        // Drag takes world positions, so the middle of the 540 by 120 area, at screen point (270,
        // 60), is converted through the camera first.
        host.Drag(board.GetCell(7)!.transform.position, host.Camera.ScreenToWorldPoint(new Vector3(270, 60, 10)));

        Assert.Equal(before + 80m, MoneyDI.Coin.Amount);
        Assert.True(board.GetCell(7)!.IsEmpty);
        // The area must drop its hover state and go back to normal size after the sale, ready for
        // the next drag.
        Assert.False(sellArea.isHover);
        Assert.Equal(Vector3.One, sellArea.content!.localScale);
        var sold = Assert.Single(transactions);
        Assert.Equal("sell_character", sold.parameters!["reason"]);
    }

    /// <summary>
    /// Builds a sell area that covers the given screen rectangle. Anchors and pivot are at zero, so
    /// the position is the lower left corner and sizeDelta is the full size. The area serves as its
    /// own content, the object whose scale the test checks.
    /// </summary>
    static CharacterDeleteArea SellArea(Rect screenRect)
    {
        var canvasObject = new GameObject("Merge UI");
        canvasObject.AddComponent<Canvas>();
        var area = new GameObject("Sell Area");
        area.transform.SetParent(canvasObject.transform, false);
        var rect = area.AddComponent<RectTransform>();
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.pivot = Vector2.Zero;
        rect.anchoredPosition = new Vector2(screenRect.x, screenRect.y);
        rect.sizeDelta = new Vector2(screenRect.width, screenRect.height);
        area.AddComponent<Image>();
        var sell = area.AddComponent<CharacterDeleteArea>();
        sell.content = area.transform;
        return sell;
    }
}

/// <summary>
/// Checks that a purchase either does everything, taking the coins, placing the character and
/// raising the price, or changes nothing.
/// </summary>
public sealed class CharacterPurchaseTests
{
    /// <summary>
    /// Having exactly the price is enough: 100 coins buy the level 0 character and 99 do not.
    /// </summary>
    [Theory]
    [InlineData(250, 0, true)]
    [InlineData(100, 0, true)]
    [InlineData(99, 0, false)]
    [InlineData(200000, 1, true)]
    public void A_character_is_bought_onto_the_board_only_with_enough_coins_and_its_price_then_rises(int coins, int level, bool bought)
    {
        using var host = BoardHost.Start();
        new GameObject("Level Manager").AddComponent<LevelManager>();
        var board = host.CreateBoard();
        MoneyDI.Coin.Plus(coins);
        var price = LevelManager.Instance!.GetCurrentCharacterPrice(CharacterType.Range, level);

        Assert.Equal(bought, CharacterPurchase.BuyWithCoins(CharacterType.Range, level, price));

        // A new host starts with no coins, so the balance is what was added less the price if the
        // purchase went through.
        Assert.Equal(bought ? coins - (decimal)price : coins, MoneyDI.Coin.Amount);
        // The price paid is kept in the cell as the third value of its CellInfo, where the sell
        // rule later finds it.
        Assert.Equal(bought ? new CellInfo(CharacterType.Range, level, (decimal)price) : new CellInfo(CharacterType.Null, 0), board.GetCell(0)!.GetCellInfo());
        Assert.Equal(bought, LevelManager.Instance.GetCurrentCharacterPrice(CharacterType.Range, level) > price);
    }

    [Fact]
    public void A_full_board_takes_no_coins()
    {
        using var host = BoardHost.Start();
        new GameObject("Level Manager").AddComponent<LevelManager>();
        var board = host.CreateBoard();
        // The call in the condition does the work, and the loop ends when the board refuses
        // another character.
        while (MergeController.Instance!.AddCharacterToBoard(CharacterType.Melee, 0, false))
        {
        }

        // The balance is far above the price of 100, so the refusal can come only from the full
        // board. The accumulated price must stay at its default as well.
        MoneyDI.Coin.Plus(1000);
        Assert.False(CharacterPurchase.BuyWithCoins(CharacterType.Melee, 0, 100f));
        Assert.Equal(1000m, MoneyDI.Coin.Amount);
        Assert.Equal(LevelDI.defaultPrice, LevelDI.GetAccumulatePrice(CharacterType.Melee));
    }
}

public sealed class CoinGiftTests
{
    /// <summary>
    /// Six starts leave a remainder of 2 when divided by 4, which is when the gift drops, while
    /// seven leave 3.
    /// </summary>
    [Theory]
    [InlineData(6, true)]
    [InlineData(7, false)]
    public void On_level_9_the_gift_drops_half_a_second_after_merging_starts_on_the_sixth_level_start_and_opens_the_gift_screen(int levelStarts, bool drops)
    {
        using var host = BoardHost.Start();
        var hub = new RecordingHub();
        GameLinks.ScreenHub.Set(hub);
        LevelDI.SetCurrentLevel(9);
        for (var i = 0; i < levelStarts; i++)
            LevelDI.IncreaseTimeStartLevel();
        var board = host.CreateBoard();
        var gift = board.coinGift!;

        board.DropGift();
        // At 0.4 seconds the delay of half a second is still running. After another 0.7 seconds
        // the gift has landed and opened its screen once, or has stayed hidden if it is not due.
        host.Host.AdvanceSeconds(0.4f);
        Assert.True(gift.isHidden);
        host.Host.AdvanceSeconds(0.7f);

        Assert.Equal(!drops, gift.isHidden);
        Assert.Equal(drops ? 1 : 0, hub.Opened);
        Assert.Equal(drops ? gift.showY : gift.hideY, gift.gift!.localPosition.Y, 3);
    }

    [Fact]
    public void Hiding_the_gift_mid_drop_stops_it_above_the_board()
    {
        using var host = BoardHost.Start();
        var hub = new RecordingHub();
        GameLinks.ScreenHub.Set(hub);
        LevelDI.SetCurrentLevel(9);
        for (var i = 0; i < 6; i++)
            LevelDI.IncreaseTimeStartLevel();
        var board = host.CreateBoard();

        board.DropGift();
        // At 0.7 seconds the delay is over and the gift is falling. The further second would let
        // it land if hiding did not cancel the fall, and landing would open the screen.
        host.Host.AdvanceSeconds(0.7f);
        board.HideCoinGift();
        host.Host.AdvanceSeconds(1f);

        Assert.Equal(board.coinGift!.hideY, board.coinGift.gift!.localPosition.Y, 3);
        Assert.Equal(0, hub.Opened);
    }

    /// <summary>
    /// Stands in for the screen hub and counts the calls that open the gift screen. The button
    /// position is a fixed point and enabling the button does nothing.
    /// </summary>
    sealed class RecordingHub : IScreenHubLink
    {
        public int Opened;

        public void OpenCoinGiftUI() => Opened++;

        public Vector3 GetCoinGiftButtonPosition() => new(500f, 900f, 0f);

        public void SetEnableCoinGiftButton(bool flag)
        {
        }
    }
}
