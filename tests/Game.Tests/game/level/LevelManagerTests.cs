/*
 * Checks the level manager's run state, which is keys, banked characters, prices and counters,
 * against the save data behind it. The manager reads saved values when its component is added, so
 * a test writes them before calling Create. Keys and banked characters then change in memory until
 * a save method is called, whereas the level and attempt counters go straight to the save data.
 * The last tests cover the single shared instance over scene loads and destruction.
 */
using CharacterSystem;
using DataSystem;
using DataSystem.KeyCollectedData;
using Engine;
using LevelSystem;

namespace Game.Tests.GameState;

public sealed class LevelManagerTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new object of this class for each test case, so host and log are
    /// fresh every time. The host starts before the log capture, and Dispose releases them in
    /// reverse order.
    /// </summary>
    readonly StateHost host = StateHost.Start();
    readonly LogCapture log = Debug.Capture();

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// The manager is ready when AddComponent returns: tests use it and LevelManager.Instance
    /// without stepping the host.
    /// </summary>
    static LevelManager Create() => new GameObject("Level Manager").AddComponent<LevelManager>();

    [Fact]
    public void It_starts_from_the_saved_banked_characters_and_keys()
    {
        LevelDI.SetAccumulateCharacter(CharacterType.Melee, 4);
        LevelDI.SetAccumulateCharacter(CharacterType.Range, 2);
        KeyCollectedDI.PlusKey(2);

        var manager = Create();

        Assert.Same(manager, LevelManager.Instance);
        Assert.Equal(4, manager.GetCurrentAccumulateCharacterNumber(CharacterType.Melee));
        Assert.Equal(2, manager.GetCurrentAccumulateCharacterNumber(CharacterType.Range));
        // Two keys were loaded, so one more reaches the cap of three and the next is refused.
        Assert.True(manager.PlusKey(1));
        Assert.False(manager.PlusKey(1));
    }

    /// <summary>
    /// With 3 saved, another key is refused. With 2 saved, adding 2 is accepted but stops at 3, so
    /// acceptance means there was room for at least one key, not for all of them.
    /// </summary>
    [Theory]
    [InlineData(3, 1, false, 3)]
    [InlineData(2, 2, true, 3)]
    [InlineData(0, 1, true, 1)]
    public void Run_keys_are_capped_at_three_and_saved_on_request(int saved, int added, bool accepted, int after)
    {
        KeyCollectedDI.PlusKey(saved);
        var manager = Create();

        Assert.Equal(accepted, manager.PlusKey(added));
        // The saved count has not moved yet, because PlusKey changes only the manager's count.
        Assert.Equal(saved, KeyCollectedDI.GetKeyNumber());

        manager.SaveKeyEarned();
        Assert.Equal(after, KeyCollectedDI.GetKeyNumber());
    }

    [Fact]
    public void A_reload_drops_unsaved_keys()
    {
        KeyCollectedDI.PlusKey(1);
        var manager = Create();
        manager.PlusKey(2);

        manager.ResetKeyEarned();
        manager.SaveKeyEarned();

        Assert.Equal(1, KeyCollectedDI.GetKeyNumber());
        // Accepted because the reset brought the count back to the saved 1; at the earlier 3 it
        // would be refused.
        Assert.True(manager.PlusKey(1));
    }

    [Fact]
    public void Saving_the_run_keys_never_lowers_the_saved_count()
    {
        KeyCollectedDI.PlusKey(1);
        var manager = Create();
        // Written behind the manager's back: it still holds the 1 it loaded while the save data
        // holds 2, and saving must keep the larger.
        KeyCollectedDI.PlusKey(1);

        manager.SaveKeyEarned();

        Assert.Equal(2, KeyCollectedDI.GetKeyNumber());
        // Goes to the save data without a separate save call, and stops at 0 rather than 2 - 5 =
        // -3.
        manager.MinusKeyInstant(5);
        Assert.Equal(0, KeyCollectedDI.GetKeyNumber());
    }

    [Fact]
    public void Banked_characters_change_in_memory_until_saved()
    {
        var manager = Create();
        manager.SetCurrentAccumulateCharacter(CharacterType.Melee, 3);
        manager.AddAccumulateCharacter(CharacterType.Range, 2);
        manager.AddAccumulateCharacter(CharacterType.Range, 4);

        manager.MinusAccumulateCharacter(CharacterType.Melee, 5);
        manager.MinusAccumulateCharacter(CharacterType.Range, 1);

        // Melee 3 - 5 stops at 0; Range is 2 + 4 - 1 = 5, while its saved number is still 0.
        Assert.Equal(0, manager.GetCurrentAccumulateCharacterNumber(CharacterType.Melee));
        Assert.Equal(5, manager.GetCurrentAccumulateCharacterNumber(CharacterType.Range));
        Assert.Equal(0, manager.GetSavedAccumulateCharacterNumber(CharacterType.Range));

        manager.SaveAccumulateCharacter();
        Assert.Equal(5, manager.GetSavedAccumulateCharacterNumber(CharacterType.Range));
        Assert.Equal(0, LevelDI.GetCurrentAccumulateCharacter(CharacterType.Melee));
    }

    [Fact]
    public void A_kind_that_is_never_banked_reads_zero_and_changes_nothing()
    {
        var manager = Create();

        manager.AddAccumulateCharacter(CharacterType.Null, 3);
        manager.SetCurrentAccumulateCharacter(CharacterType.Null, 3);
        manager.MinusAccumulateCharacter(CharacterType.Null, 3);

        Assert.Equal(0, manager.GetCurrentAccumulateCharacterNumber(CharacterType.Null));
        // Three refused changes and the read just above make four errors. Saving must add none, so
        // it does not touch the Null kind.
        Assert.Equal(4, log.Count(LogType.Error));
        manager.SaveAccumulateCharacter();
        Assert.Equal(4, log.Count(LogType.Error));
    }

    [Fact]
    public void Level_zero_buys_at_the_normal_price_and_higher_levels_at_the_premium_price()
    {
        var manager = Create();

        manager.IncreaseCharacterPrice(CharacterType.Melee, 0);
        manager.IncreaseCharacterPrice(CharacterType.Range, 2);

        // Each kind has its own two prices. Raising Melee at level 0 leaves its premium price
        // alone, and raising Range at level 2 shows at level 3 but not in its normal price, which
        // level -1 also reads.
        Assert.Equal(405f, manager.GetCurrentCharacterPrice(CharacterType.Melee, 0));
        Assert.Equal(160000f, manager.GetCurrentCharacterPrice(CharacterType.Melee, 1));
        Assert.Equal(100f, manager.GetCurrentCharacterPrice(CharacterType.Range, -1));
        Assert.Equal(240000f, manager.GetCurrentCharacterPrice(CharacterType.Range, 3));
    }

    [Fact]
    public void The_lucky_box_prizes_scale_with_the_mean_normal_price()
    {
        var manager = Create();
        Assert.Equal([25f, 50f, 50f, 100f, 200f, 400f, 400f, 400f, 500f], manager.GetListLuckyBoxPrize());

        manager.IncreaseCharacterPrice(CharacterType.Melee, 0);
        // The fourth prize equals the mean itself: 100 at the start, then (405 + 100) / 2 = 252.5
        // once Melee costs 405.
        Assert.Equal(252.5f, manager.GetListLuckyBoxPrize()[3]);
    }

    [Fact]
    public void Level_attempt_and_start_counters_go_to_the_save_data()
    {
        var manager = Create();

        manager.SetCurrentLevel(5);
        manager.IncreaseAttemptNumber();
        manager.IncreaseTimeStartLevel();
        manager.IncreaseTimeStartLevel();

        Assert.Equal(5, LevelDI.GetCurrentLevel());
        Assert.Equal(5, manager.GetCurrentLevel());
        Assert.Equal(1, LevelDI.GetAttemptNumber());
        Assert.Equal(2, manager.GetTimeStartLevel());
        manager.ResetAttemptNumber();
        Assert.Equal(0, LevelDI.GetAttemptNumber());
    }

    [Fact]
    public void A_second_manager_destroys_its_own_object_and_the_first_survives_scene_loads()
    {
        var first = Create();
        first.AddAccumulateCharacter(CharacterType.Melee, 3);
        first.PlusKey(2);

        host.LoadOtherScene();
        var second = Create();
        // The duplicate's object is gone only after a step, so the checks must come after it.
        host.Step();

        Assert.False(second.gameObject);
        Assert.True(first.gameObject);
        Assert.Same(first, LevelManager.Instance);
        // These 3 characters and the 2 keys were never saved, so finding them proves that the
        // first manager's memory was kept and not reloaded.
        Assert.Equal(3, LevelManager.Instance!.GetCurrentAccumulateCharacterNumber(CharacterType.Melee));
        Assert.True(LevelManager.Instance.PlusKey(1));
        Assert.False(LevelManager.Instance.PlusKey(1));
    }

    [Fact]
    public void The_instance_is_cleared_when_its_object_is_destroyed()
    {
        var manager = Create();

        EngineObject.Destroy(manager.gameObject);
        host.Step();

        Assert.Null(LevelManager.Instance);
        // Arguments are evaluated left to right, so the new manager exists before Instance is
        // read; a cleared instance lets it take over.
        Assert.Same(Create(), LevelManager.Instance);
    }
}
