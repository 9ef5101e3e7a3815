/*
 * Covers the small saved-state classes of the game: levels, prices, keys, launches, cheats, merge
 * board cells and counters. Each test starts from a fresh save, drives the static accessors and
 * checks the values read back. Some also look into the raw save tree, because key names and the
 * text stored for a character kind must stay stable for existing saves to load. The log capture
 * shows which calls must stay silent and which must report an error.
 */
using CharacterSystem;
using DataSystem;
using DataSystem.Ads;
using DataSystem.KeyCollectedData;
using DataSystem.LuckSpin;
using DataSystem.MergeBoardData;
using DataSystem.Money;
using DataSystem.OpenGame;
using Engine;
using Tavric.SaveGameSystem;

namespace Game.Tests.GameState;

public sealed class SavedStateTests : IDisposable
{
    readonly StateHost host = StateHost.Start();
    readonly LogCapture log = Debug.Capture();

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Each row holds a delegate instead of a value, so the read happens inside the test body,
    /// after the constructor has started the fresh save. Reading here would run too early.
    /// </summary>
    public static TheoryData<string, Func<object>, object> FreshDefaults => new()
    {
        { "current level", () => LevelDI.GetCurrentLevel(), 1 },
        { "attempts", () => LevelDI.GetAttemptNumber(), 0 },
        { "level starts", () => LevelDI.GetTimeStartLevel(), 0 },
        { "melee price", () => LevelDI.GetAccumulatePrice(CharacterType.Melee), 100f },
        { "range price", () => LevelDI.GetAccumulatePrice(CharacterType.Range), 100f },
        { "melee premium price", () => LevelDI.GetAccumulatePremiumPrice(CharacterType.Melee), 160000f },
        { "range premium price", () => LevelDI.GetAccumulatePremiumPrice(CharacterType.Range), 160000f },
        { "melee unlocked level", () => LevelDI.GetMaxLevelUnlocked(CharacterType.Melee), 0 },
        { "range banked", () => LevelDI.GetCurrentAccumulateCharacter(CharacterType.Range), 0 },
        { "keys", () => KeyCollectedDI.GetKeyNumber(), 0 },
        { "last free spin", () => LuckySpinDI.LastTimeFreeSpin, DateTime.MinValue },
        { "launches", () => OpenGameDI.NumberOfTimeOpenGame, 0 },
        { "launch days", () => OpenGameDI.NumberOfDayOpenGame, 0 },
        { "last launch", () => OpenGameDI.LastTimeOpenGame, DateTime.MinValue },
        { "interstitials", () => AdsDI.InterShown, 0 },
        { "rewarded ads", () => AdsDI.RewardedShown, 0 },
        { "rate popup opens", () => RateDI.OpenCount, 0 },
        { "debug mode", () => CheatDI.CheatStatus, false },
        { "hidden interface", () => CheatDI.IsHidingUI, false },
        { "board cell", () => MergeBoardDI.GetCellInfo(4), new CellInfo(CharacterType.Null, 0) },
        { "coins", () => MoneyDI.Coin.Amount, 0m },
        { "gems", () => MoneyDI.Gem.Amount, 0m },
    };

    [Theory]
    [MemberData(nameof(FreshDefaults))]
    public void A_fresh_installation_reads_the_defaults(string what, Func<object> read, object expected)
    {
        // Equals on boxed values also compares the type, so an int 100 would not match the
        // expected 100f. The label names the failing row.
        Assert.True(expected.Equals(read()), what);
        Assert.DoesNotContain(log.Entries, e => e.Type >= LogType.Error);
    }

    /// <summary>
    /// The steps are uneven (120 from level 1 to 2, then 350, then 410), so these figures pin the
    /// curve and cannot be replaced by a single increment.
    /// </summary>
    [Theory]
    [InlineData(1, 300f)]
    [InlineData(2, 420f)]
    [InlineData(3, 770f)]
    [InlineData(4, 1180f)]
    [InlineData(10, 4900f)]
    public void The_reward_grows_with_the_level(int level, float reward) => Assert.Equal(reward, LevelDI.GetReward(level));

    [Fact]
    public void Each_purchase_raises_that_kind_of_price_only()
    {
        // Normal and premium prices are stored apart, and per kind. Two purchases take melee from
        // 100 to 710 and range premium from 160000 to 360000, while the other two prices keep
        // their defaults.
        LevelDI.IncreasePrice(CharacterType.Melee);
        LevelDI.IncreasePrice(CharacterType.Melee);
        LevelDI.IncreasePremiumPrice(CharacterType.Range);
        LevelDI.IncreasePremiumPrice(CharacterType.Range);

        Assert.Equal(710f, LevelDI.GetAccumulatePrice(CharacterType.Melee));
        Assert.Equal(100f, LevelDI.GetAccumulatePrice(CharacterType.Range));
        Assert.Equal(360000f, LevelDI.GetAccumulatePremiumPrice(CharacterType.Range));
        Assert.Equal(160000f, LevelDI.GetAccumulatePremiumPrice(CharacterType.Melee));
    }

    /// <summary>
    /// Adding is refused only when three keys are already held. With room for at least one the call
    /// is accepted and the surplus is dropped: 2 + 5 gives 3.
    /// </summary>
    [Theory]
    [InlineData(3, 1, false, 3)]
    [InlineData(2, 5, true, 3)]
    [InlineData(0, 1, true, 1)]
    [InlineData(2, 1, true, 3)]
    public void Keys_are_capped_at_three(int held, int added, bool accepted, int after)
    {
        KeyCollectedDI.PlusKey(held);

        Assert.Equal(accepted, KeyCollectedDI.PlusKey(added));
        Assert.Equal(after, KeyCollectedDI.GetKeyNumber());
    }

    [Fact]
    public void Removing_more_keys_than_held_leaves_none()
    {
        KeyCollectedDI.PlusKey(2);

        // The count stops at zero instead of going to 2 - 5 = -3.
        KeyCollectedDI.MinusKey(5);

        Assert.Equal(0, KeyCollectedDI.GetKeyNumber());
    }

    [Fact]
    public void Launches_on_one_date_count_one_day_and_midnight_starts_the_next()
    {
        var now = new DateTime(2026, 12, 27, 9, 0, 0);
        // The lambda captures the variable and not its value, so each later assignment to it moves
        // the game's clock.
        OpenGameDI.Now = () => now;

        OpenGameDI.IncreaseNumberOfTimeOpenGame();
        Assert.Equal((1, 1), (OpenGameDI.NumberOfTimeOpenGame, OpenGameDI.NumberOfDayOpenGame));

        now = new DateTime(2026, 12, 27, 23, 59, 59);
        OpenGameDI.IncreaseNumberOfTimeOpenGame();
        Assert.Equal((2, 1), (OpenGameDI.NumberOfTimeOpenGame, OpenGameDI.NumberOfDayOpenGame));

        // Two seconds after the previous launch the date differs, so the day count rises. The rule
        // compares calendar dates, not 24 hours passed.
        now = new DateTime(2026, 12, 28, 0, 0, 1);
        OpenGameDI.IncreaseNumberOfTimeOpenGame();
        Assert.Equal((3, 2), (OpenGameDI.NumberOfTimeOpenGame, OpenGameDI.NumberOfDayOpenGame));
        Assert.Equal(now, OpenGameDI.LastTimeOpenGame);
    }

    /// <summary>
    /// Writing the same value again is still published, so listeners must cope with repeats. Hiding
    /// the interface adds nothing to this stream, which leaves three entries for four writes.
    /// </summary>
    [Fact]
    public void Every_debug_mode_write_is_published_with_the_saved_value()
    {
        var seen = new List<bool>();
        using var subscription = new Unsubscribe(CheatDI.onCheatStatusChanged.Subscribe(data => seen.Add(data.cheatEnabled)));

        CheatDI.CheatStatus = true;
        CheatDI.CheatStatus = true;
        CheatDI.IsHidingUI = true;
        CheatDI.CheatStatus = false;

        Assert.Equal([true, true, false], seen);
        Assert.True(CheatDI.IsHidingUI);
    }

    [Fact]
    public void Board_cells_keep_kind_and_level_and_an_empty_cell_reads_Null()
    {
        MergeBoardDI.SaveCellInfo(7, new CellInfo(CharacterType.Range, 4));
        // Saving an empty cell is a normal operation: kind Null must pass through its text key and
        // back without logging an error.
        MergeBoardDI.SaveCellInfo(8, new CellInfo(CharacterType.Null, 0));

        Assert.Equal(new CellInfo(CharacterType.Range, 4), MergeBoardDI.GetCellInfo(7));
        Assert.Equal(new CellInfo(CharacterType.Null, 0), MergeBoardDI.GetCellInfo(8));
        // The cell number is part of the save key, and the kind is stored as its lower-case text.
        Assert.Equal("range", StateHost.Saved["mergeBoard"]["cell7"]["characterType"].GetString());
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// Saves depend on the keys "melee" and "range". Storing enum names would tie save files to the
    /// C# identifiers, so renaming a member would lose data.
    /// </summary>
    [Fact]
    public void The_save_tree_holds_kind_keys_never_enum_names()
    {
        foreach (var kind in new[] { CharacterType.Melee, CharacterType.Range })
        {
            LevelDI.SetAccumulateCharacter(kind, 2);
            LevelDI.IncreasePrice(kind);
            LevelDI.IncreasePremiumPrice(kind);
            LevelDI.SetMaxLevelUnlocked(kind, 3);
        }

        MergeBoardDI.SaveCellInfo(0, new CellInfo(CharacterType.Melee, 1));

        var campaign = StateHost.Saved["campaignMode"];
        // Each of the four branches must have exactly these two children, in the order in which
        // they were written.
        foreach (var perKind in new[] { "accumulateMergeCharacter", "accumulateCharacterPrice", "accumulatePremiumCharacterPrice", "maxCharacterLevelUnlocked" })
            Assert.Equal(["melee", "range"], campaign[perKind].GetEnumerableExactOrder().Select(n => n.Key));
        Assert.Equal("melee", StateHost.Saved["mergeBoard"]["cell0"]["characterType"].GetString());
        // The comparison is ordinal and therefore case-sensitive, so "melee" passes while a stray
        // enum name fails.
        Assert.DoesNotContain("Melee", StateHost.Saved.ToJson() + campaign["accumulateCharacterPrice"].ToJson(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Null has no save key, so writes are dropped and reads fall back to the fresh defaults. Each
    /// of the two writes and three reads logs once, which makes the five errors counted below.
    /// </summary>
    [Fact]
    public void A_kind_without_a_save_key_reads_the_default_writes_nothing_and_logs()
    {
        LevelDI.SetAccumulateCharacter(CharacterType.Null, 4);
        LevelDI.IncreasePrice(CharacterType.Null);

        Assert.Equal(0, LevelDI.GetCurrentAccumulateCharacter(CharacterType.Null));
        Assert.Equal(100f, LevelDI.GetAccumulatePrice(CharacterType.Null));
        Assert.Equal(160000f, LevelDI.GetAccumulatePremiumPrice(CharacterType.Null));
        Assert.Equal(5, log.Count(LogType.Error));
        Assert.All(log.Messages(LogType.Error), m => Assert.StartsWith("Character type Null has no save key", m, StringComparison.Ordinal));
        // Checking the child count catches an entry stored under an empty or odd key, which
        // reading the value back would not reveal.
        Assert.Equal(0, StateHost.Saved["campaignMode"]["accumulateMergeCharacter"].ChildCount);
    }

    [Fact]
    public void Counters_and_the_last_free_spin_are_saved()
    {
        var spin = new DateTime(2026, 12, 27, 16, 5, 30);
        LuckySpinDI.LastTimeFreeSpin = spin;
        RateDI.IncreaseOpenCount();
        RateDI.IncreaseOpenCount();
        LevelDI.IncreaseAttemptNumber();
        LevelDI.IncreaseAttemptNumber();
        LevelDI.IncreaseTimeStartLevel();
        LevelDI.SetCurrentLevel(12);

        Assert.Equal(spin, LuckySpinDI.LastTimeFreeSpin);
        Assert.Equal(2, RateDI.OpenCount);
        Assert.Equal(2, LevelDI.GetAttemptNumber());
        // The raw key must match the stored name letter for letter; changing its spelling would
        // make existing counts unreadable.
        Assert.Equal(1, StateHost.Saved["campaignMode"]["timeStarLevel"].GetInt());
        Assert.Equal(12, LevelDI.GetCurrentLevel());

        LevelDI.ResetAttemptNumber();
        Assert.Equal(0, LevelDI.GetAttemptNumber());
    }
}
