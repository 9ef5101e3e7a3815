/*
 * Checks the rules for dropping, selling and the coin gift as plain functions, with no host or
 * board. Each rule works from its arguments alone, so a case is just its inputs and the expected
 * answer.
 */
using BattleBoardSystem;
using CharacterSystem;
using DataSystem.MergeBoardData;

namespace Game.Tests.Board;

public sealed class MergeRuleTests
{
    const CharacterType M = CharacterType.Melee;
    const CharacterType R = CharacterType.Range;
    const CharacterType N = CharacterType.Null;

    /// <summary>
    /// Each row gives the carried character and then the target cell. The cap stops merging but not
    /// moving, so a level 10 character may still go to an empty cell.
    /// </summary>
    [Theory]
    [InlineData(M, 0, M, 0, DropOutcome.Merge)]
    [InlineData(R, 4, R, 4, DropOutcome.Merge)]
    [InlineData(M, 9, M, 9, DropOutcome.Merge)]
    [InlineData(M, 10, M, 10, DropOutcome.Return)] // the top level cannot merge
    [InlineData(M, 3, R, 3, DropOutcome.Return)] // another kind
    [InlineData(M, 3, M, 4, DropOutcome.Return)] // another level
    [InlineData(R, 2, N, 0, DropOutcome.Move)]
    [InlineData(R, 10, N, 0, DropOutcome.Move)]
    [InlineData(N, 0, M, 0, DropOutcome.Return)] // nothing is carried
    public void A_drop_merges_twins_below_the_cap_moves_into_empty_cells_and_returns_otherwise(
        CharacterType draggedType, int draggedLevel, CharacterType targetType, int targetLevel, DropOutcome expected) =>
        Assert.Equal(expected, MergeRule.OnDrop(new CellInfo(draggedType, draggedLevel), new CellInfo(targetType, targetLevel)));

    /// <summary>
    /// The price is price * multiplier * (1 + bonus * level), for example 405 * 0.5 * (1 + 0.2 *
    /// 10) = 607.5. The bonus scales the product, so a multiplier of 0 gives 0 at level 5 too.
    /// </summary>
    [Theory]
    [InlineData(100f, 3, 0.5f, 0.2f, 80)]
    [InlineData(100f, 0, 0.5f, 0.2f, 50)]
    [InlineData(405f, 10, 0.5f, 0.2f, 607.5)]
    [InlineData(100f, 5, 0f, 0.2f, 0)]
    public void A_character_sells_for_its_buy_price_times_the_multiplier_plus_a_bonus_per_level(float price, int level, float multiplier, float bonus, double expected) =>
        Assert.Equal((decimal)expected, MergeRule.SellPrice(price, level, multiplier, bonus));

    /// <summary>
    /// Starts 2, 6 and 10 leave 2 when divided by 4 and drop the gift, while 7 leaves 3 and 4
    /// leaves 0.
    /// </summary>
    [Theory]
    [InlineData(9, 6, true)]
    [InlineData(9, 7, false)]
    [InlineData(8, 2, true)]
    [InlineData(8, 10, true)]
    [InlineData(7, 6, false)] // below the first gift level
    [InlineData(12, 4, false)]
    public void The_coin_gift_drops_on_the_second_of_every_four_level_starts_from_level_8_with_the_default_settings(int level, int starts, bool drops) =>
        Assert.Equal(drops, BattleCoinGift.ShowsOnStart(level, starts, 8, 4, 2));

    /// <summary>
    /// No remainder is taken when the step is 0, so 2 matches and 6 does not.
    /// </summary>
    [Fact]
    public void With_a_step_of_zero_the_gift_compares_the_start_count_itself() =>
        Assert.Equal([false, false, true, false], new[] { 0, 1, 2, 6 }.Select(s => BattleCoinGift.ShowsOnStart(1, s, 1, 0, 2)));
}
