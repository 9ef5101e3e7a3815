/*
 * Checks what a character sells for once buying has raised the price, working through real
 * purchases, merges and drags onto a sell area. Bench sets up the host, the board, the price
 * factors and the sell area, and its methods leave the balance easy to compare. What was paid
 * travels with the cell through merges and saves, and the last test checks the cap as a plain
 * function.
 */
using System.Numerics;
using BattleBoardSystem;
using CharacterSystem;
using DataSystem.MergeBoardData;
using DataSystem.Money;
using Engine;
using LevelSystem;

namespace Game.Tests.Board;

/// <summary>
/// Buying raises the price the sell rule reads (100 → 405 after the first buy, which the rule would sell
/// back for 202.5), so a bought character sells for at most what was paid for it.
/// </summary>
public sealed class SellCapTests
{
    const CharacterType M = CharacterType.Melee;

    sealed class Bench : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the host is already running when
        /// the first object is created.
        /// </summary>
        public readonly BoardHost host = BoardHost.Start();
        public readonly BattleBoardManager board;

        public Bench()
        {
            new GameObject("Level Manager").AddComponent<LevelManager>();
            board = host.CreateBoard();
            var controller = MergeController.Instance!;
            controller.enableCheckMergeInput = true;
            controller.priceMultiplier = 0.5f;
            controller.levelPriceBonus = 0.2f;
            var canvas = new GameObject("Merge UI");
            canvas.AddComponent<Canvas>();
            var rect = new GameObject("Sell Area").AddComponent<RectTransform>();
            rect.transform.SetParent(canvas.transform, false);
            // With anchors and pivot at zero the area starts in the lower left corner of the
            // screen, where Sell drops the character.
            rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.Zero;
            rect.sizeDelta = new Vector2(540f, 120f);
            rect.gameObject.AddComponent<Image>();
            rect.gameObject.AddComponent<CharacterDeleteArea>().content = rect.transform;
        }

        /// <summary>
        /// Buys a level 0 character at the current price, 100 the first time and 405 the second.
        /// Coins are added beforehand and the rest is removed afterwards, so the balance ends at
        /// zero.
        /// </summary>
        public void Buy()
        {
            MoneyDI.Coin.Plus(100000m);
            Assert.True(CharacterPurchase.BuyWithCoins(M, 0, LevelManager.Instance!.GetCurrentCharacterPrice(M, 0)));
            MoneyDI.Coin.Minus(MoneyDI.Coin.Amount, null, null);
        }

        public void Merge(int from, int to) => host.Drag(board.GetCell(from)!.transform.position, board.GetCell(to)!.transform.position);

        public decimal Sell(int cell)
        {
            var before = MoneyDI.Coin.Amount;
            host.Drag(board.GetCell(cell)!.transform.position, host.Camera.ScreenToWorldPoint(new Vector3(270, 60, 10)));
            // A drag that misses the area fails here, instead of returning 0 as if that were the
            // price.
            Assert.True(board.GetCell(cell)!.IsEmpty, "the character was not sold");
            return MoneyDI.Coin.Amount - before;
        }

        public void Dispose() => host.Dispose();
    }

    [Fact]
    public void A_character_bought_at_the_first_price_sells_back_for_what_it_cost_not_for_the_raised_price()
    {
        using var bench = new Bench();
        bench.Buy();
        Assert.Equal(100m, bench.Sell(0));
    }

    [Fact]
    public void A_character_that_cost_no_coins_sells_by_the_rule()
    {
        using var bench = new Bench();
        bench.Buy();
        // Fill records no payment, so the cap does not apply and the rule pays 405 * 0.5 = 202.5.
        BoardHost.Fill(bench.board, (5, M, 0));
        Assert.Equal(202.5m, bench.Sell(5));
    }

    [Fact]
    public void Two_bought_characters_merged_count_both_costs_and_the_rule_pays_less()
    {
        using var bench = new Bench();
        bench.Buy();
        bench.Buy();
        bench.Merge(0, 1);
        // The costs add up to 100 + 405 = 505. After two purchases the price is 710, and the rule
        // pays 710 * 0.5 * 1.2 = 426, which is below the cap.
        Assert.Equal(new CellInfo(M, 1, 505m), bench.board.GetCell(1)!.GetCellInfo());
        Assert.Equal(426m, bench.Sell(1));
    }

    [Fact]
    public void A_bought_character_merged_with_a_free_one_counts_the_free_one_at_what_it_would_have_sold_for()
    {
        using var bench = new Bench();
        bench.Buy();
        BoardHost.Fill(bench.board, (1, M, 0));
        bench.Merge(1, 0);
        // The free character counts as 405 * 0.5 = 202.5, which makes 302.5 with the 100 paid. At
        // level 1 the rule pays 405 * 0.5 * 1.2 = 243, which is less.
        Assert.Equal(302.5m, bench.board.GetCell(0)!.characterPaid);
        Assert.Equal(243m, bench.Sell(0));
    }

    [Fact]
    public void What_was_paid_is_saved_with_the_cell()
    {
        using var bench = new Bench();
        bench.Buy();
        bench.board.SaveMergeBoard(true);
        bench.host.DestroyBoard(bench.board);
        var reloaded = bench.host.CreateBoard();
        Assert.Equal(new CellInfo(M, 0, 100m), reloaded.GetCell(0)!.GetCellInfo());
        // Cell 9 was empty when saved, so nothing paid is read back for it.
        Assert.Equal(0m, MergeBoardDI.GetCellInfo(9).paid);
    }

    /// <summary>
    /// A paid amount of 0 means that there is no cap, not that the character sells for nothing.
    /// </summary>
    [Theory]
    [InlineData(202.5, 100, 100)]
    [InlineData(80, 100, 80)]
    [InlineData(80, 0, 80)]
    public void The_cap_pays_the_rule_or_what_was_paid_whichever_is_less(double rule, double paid, double expected) =>
        Assert.Equal((decimal)expected, MergeRule.CappedSellPrice((decimal)rule, (decimal)paid));
}
