/*
 * Loads the authored game tables and checks the rules that their contents must keep, so an edit to
 * the data that breaks balance or leaves a gap fails here. It covers combat rows per kind and
 * level, relative fighter strength, failure tips, lucky wheel slots and a sample enemy table. The
 * log and the test host come from the TableTest base class.
 */
using CharacterSystem;
using DataSystem.LuckSpin;
using DataTableSystem.Sample;
using Engine;
using GameDataTable.CharacterCombat;
using GameDataTable.LevelFailedInfo;

namespace Game.Tests.GameState;

/// <summary>The authored tables load and keep the rules the game code relies on.</summary>
public sealed class ContentTableTests : TableTest
{
    public static TheoryData<CharacterType> Kinds => [CharacterType.Melee, CharacterType.Range];

    [Fact]
    public void The_combat_table_has_a_row_for_each_kind_at_each_level()
    {
        Assert.Equal(22, CharacterCombatTable.Rows!.Count);
        foreach (var kind in new[] { CharacterType.Melee, CharacterType.Range })
        {
            // Levels run from 0 to the maximum inclusive, so each kind needs one row more than
            // that constant.
            for (var level = 0; level <= CharacterCombatTable.maxCharacterLevel; level++)
            {
                var row = CharacterCombatTable.GetRowById(kind, level);
                Assert.NotNull(row);
                Assert.True(row.DamagePerHit > 0 && row.Health > 0 && row.SecondsBetweenHits > 0 && row.CoinReward > 0, $"{kind} {level}");
            }
        }

        // A row that loads badly or a failed lookup would be logged as an error, so the log is
        // checked as well as the values.
        Assert.DoesNotContain(log.Entries, e => e.Type >= LogType.Error);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void One_fighter_is_worth_about_two_of_the_level_below(CharacterType kind)
    {
        // Starts at 1 because level 0 has no level below it to compare with.
        for (var level = 1; level <= CharacterCombatTable.maxCharacterLevel; level++)
        {
            // Two fighters of level n-1 against one of level n: the single one wins when its damage
            // per second times health is a bit under three times theirs (it kills one, then the other).
            var ratio = Power(kind, level) / Power(kind, level - 1);
            Assert.InRange(ratio, 2.4f, 4f);
        }
    }

    /// <summary>
    /// Every kind is paired with both kinds at the same level, so a change to one kind's health
    /// also affects the other kind's fights.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Equal_fighters_finish_each_other_in_a_few_seconds(CharacterType kind)
    {
        for (var level = 0; level <= CharacterCombatTable.maxCharacterLevel; level++)
        {
            foreach (var foe in new[] { CharacterType.Melee, CharacterType.Range })
            {
                var attacker = CharacterCombatTable.GetRowById(kind, level)!;
                var target = CharacterCombatTable.GetRowById(foe, level)!;
                // A partial hit still costs a whole one: 25 health at 10 damage takes 3 hits, and
                // at 0.5 seconds each that is 1.5 seconds.
                var hits = MathF.Ceiling(target.Health / attacker.DamagePerHit);
                Assert.InRange(hits * attacker.SecondsBetweenHits, 0.5f, 5f);
            }
        }
    }

    [Fact]
    public void The_failure_tips_are_many_and_none_is_empty()
    {
        var rows = LevelFailedInfoTable.Rows!;
        Assert.True(rows.Count >= 8);
        Assert.All(rows, row => Assert.False(string.IsNullOrWhiteSpace(row.Content)));
        // Equal counts prove that no tip id is repeated.
        Assert.Equal(rows.Count, LevelFailedInfoTable.DictRow!.Count);
        Assert.Contains(LevelFailedInfoTable.GetRandomInfoContent(), rows.Select(r => r.Content));
    }

    [Fact]
    public void The_lucky_wheel_slots_are_numbered_from_zero_without_gaps_and_all_pay()
    {
        var rows = LuckySpinTable.Rows!;
        Assert.InRange(rows.Count, 4, 12);
        for (var id = 0; id < LuckySpinTable.NumberOfItems; id++)
        {
            // The id must equal the position in the list, because the wheel's slot number is used
            // for both.
            Assert.Equal(id, rows[id].Id);
            var kind = ItemNameExtension.FromString(LuckySpinTable.GetItemName(id));
            Assert.NotEqual(ItemNameType.Null, kind);
            // Coin slots pay through their multiplier and other prizes through their amount, so
            // the column that matters depends on the kind.
            var pays = kind == ItemNameType.Coin ? LuckySpinTable.GetMultiplier(id) : LuckySpinTable.GetAmount(id);
            Assert.True(pays >= 1, $"slot {id} pays {pays}");
        }

        Assert.Contains(rows, r => r.ItemName == "coin");
        Assert.Contains(rows, r => r.ItemName == "character");
        Assert.DoesNotContain(log.Entries, e => e.Type >= LogType.Error);
    }

    [Fact]
    public void The_sample_enemy_table_reads_enums_by_name()
    {
        var boss = EnemyTable.GetRowByIdWithLog("enemy_2")!;
        Assert.Equal(EnemyType.Boss, boss.type);
        Assert.Equal(6f, boss.range.max);
        Assert.Equal(["coin", "character"], boss.listReward);
    }

    /// <summary>
    /// Strength is damage per second times health: 10 damage every 0.5 seconds with 100 health
    /// gives 2000.
    /// </summary>
    static float Power(CharacterType kind, int level)
    {
        var row = CharacterCombatTable.GetRowById(kind, level)!;
        return row.DamagePerHit / row.SecondsBetweenHits * row.Health;
    }
}
