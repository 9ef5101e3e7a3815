/*
 * Pins the game's remote settings: their keys, types and defaults, the period rule that thins out
 * levels and counts, and the messages of the watcher that follows the remote fetch. The settings
 * table feeds both the per-setting test and the test of key order. ReduceByPeriod is checked first
 * by itself and then as the two conditions built on it. The watcher tests boot a services host
 * with or without a remote configuration and move its clock past the time limits. The last test
 * boots a second host in the same process to show that static state starts afresh.
 */
using Engine;
using GameConfigSystem;
using Platform;
using Platform.Attribution;
using Platform.Firebase;
using Tavric.RemoteConfigSystem;

namespace Game.Tests.Services;

public sealed class GameConfigLibraryTests
{
    /// <summary>
    /// Rows hold the property, its remote key and the default. Their order is part of the check,
    /// since the key test compares it with the order of the declared table. The boxed type of the
    /// default matters as well: 20 stands for an int setting and would not match a float.
    /// </summary>
    public static TheoryData<string, string, object> Settings => new()
    {
        { nameof(GameConfigLibrary.gameConfigId), "game_config_id", "local" },
        { nameof(GameConfigLibrary.interInterval), "inter_interval", 0 },
        { nameof(GameConfigLibrary.interIntervalFromRewarded), "inter_interval_from_rewarded", 20 },
        { nameof(GameConfigLibrary.interMinLevelShow), "inter_min_level_show", 3 },
        { nameof(GameConfigLibrary.appOpenAdsInterval), "app_open_ads_interval", 20 },
        { nameof(GameConfigLibrary.appsflyerHost), "appsflyer_host", AttributionSdk.DefaultHost },
        { nameof(GameConfigLibrary.coinRate5Stars), "coin_rate_5_stars", 1000 },
        { nameof(GameConfigLibrary.enableRatePopUp), "enable_rate_pop_up", true },
        { nameof(GameConfigLibrary.levelAskRate), "level_ask_rate", 4 },
        { nameof(GameConfigLibrary.levelEnablePremiumCharacterBuy), "level_enable_premium_character_buy", 10 },
        { nameof(GameConfigLibrary.coinGiftWatchAdsMultiplier), "coin_gift_watch_ads_multiplier", 10 },
        { nameof(GameConfigLibrary.giftLevelStart), "gift_level_start", 8 },
        { nameof(GameConfigLibrary.coinGiftLevelAttemptStep), "coin_gift_level_attempt_step", 4 },
        { nameof(GameConfigLibrary.coinGiftLevelAttemptStart), "coin_gift_level_attempt_start", 2 },
        { nameof(GameConfigLibrary.coinGiftEnable), "coin_gift_enable", true },
        { nameof(GameConfigLibrary.deleteCharacterEnable), "delete_character_enable", true },
        { nameof(GameConfigLibrary.enableMultipleInters), "enable_multiple_inters", false },
        { nameof(GameConfigLibrary.enableAOA), "enable_aoa", true },
        { nameof(GameConfigLibrary.enableCrossAds), "enable_cross_ads", true },
        { nameof(GameConfigLibrary.crossAdsShowPerLevel), "cross_ads_show_per_level", 5 },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void Every_setting_reads_its_default_with_its_type_before_a_fetch(string property, string key, object expected)
    {
        using var host = ServicesHost.Boot();

        var value = typeof(GameConfigLibrary).GetProperty(property)!.GetValue(null);

        // The property's type is compared as well as its value, because a remote read fails when
        // it asks for a type other than that of the declared default.
        Assert.Equal(expected.GetType(), typeof(GameConfigLibrary).GetProperty(property)!.PropertyType);
        Assert.Equal(expected, value);
        Assert.Equal(expected, GameConfigLibrary.defaultConfigForRemoteConfig[key]);
    }

    [Fact]
    public void The_table_declares_exactly_the_twenty_keys_in_order()
    {
        Assert.Equal(Settings.Select(row => (string)row[1]), GameConfigLibrary.defaultConfigForRemoteConfig.Keys);
    }

    /// <summary>
    /// The expected values follow the C# remainder, with period 0 as the exception that returns the
    /// counter unchanged. So 7 by 5 gives 2 and 5 by 5 gives 0. The sign comes from the counter: -7
    /// by 5 gives -2, while 7 by -3 gives 1.
    /// </summary>
    [Theory]
    [InlineData(7, 0, 7)]
    [InlineData(7, -1, 0)]
    [InlineData(7, 5, 2)]
    [InlineData(6, 5, 1)]
    [InlineData(5, 5, 0)]
    [InlineData(3, 1, 0)]
    [InlineData(-7, 5, -2)]
    [InlineData(7, -3, 1)]
    public void The_period_rule_reduces_a_counter(int counter, int period, int expected)
    {
        Assert.Equal(expected, GameConfigLibrary.ReduceByPeriod(counter, period));
    }

    /// <summary>
    /// A level shows the slot when it reduces to 1. With period 5 that is 1, 6, 11 and 16; with 0
    /// the level itself must be 1; with 1 or -1 the remainder is 0 on every level, so the slot
    /// stays off.
    /// </summary>
    [Theory]
    [InlineData(5, new[] { 1, 6, 11, 16 })]
    [InlineData(0, new[] { 1 })]
    [InlineData(1, new int[0])]
    [InlineData(-1, new int[0])]
    public void The_cross_promotion_slot_shows_on_the_levels_the_period_picks(int period, int[] levels)
    {
        var shown = Enumerable.Range(1, 20).Where(level => GameConfigLibrary.ReduceByPeriod(level, period) == 1);

        Assert.Equal(levels, shown);
    }

    /// <summary>
    /// A count shows the gift when it reduces to the start value. Step 4 with start 2 picks 2, 6
    /// and 10, and step 0 picks the count 2 alone. Step -1 reduces every count to 0, so start 2
    /// matches nothing and start 0 matches them all.
    /// </summary>
    [Theory]
    [InlineData(4, 2, new[] { 2, 6, 10 })]
    [InlineData(0, 2, new[] { 2 })]
    [InlineData(-1, 2, new int[0])]
    [InlineData(-1, 0, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 })]
    public void The_coin_gift_shows_on_the_level_starts_the_period_picks(int step, int start, int[] counts)
    {
        var shown = Enumerable.Range(1, 12).Where(count => GameConfigLibrary.ReduceByPeriod(count, step) == start);

        Assert.Equal(counts, shown);
    }

    [Fact]
    public void The_watcher_reports_a_fetch_that_never_starts_once_after_sixty_seconds()
    {
        using var log = Debug.Capture();
        // No remote configuration is added to this host, so the fetch the watcher waits for cannot
        // begin.
        using var host = ServicesHost.Boot();

        host.Host.AdvanceSeconds(59f);
        Assert.False(log.Contains(LogType.Error, "GameConfigManager.Init - Wait RemoteConfigManager start fetch -> timeout"));
        host.Host.AdvanceSeconds(2f);
        // The clock goes from 59 to 61 and then to 121 seconds. The last stretch covers a second
        // full limit, so a watcher that repeated its report would log it twice.
        host.Host.AdvanceSeconds(60f);

        Assert.Single(log.Messages(LogType.Error), "GameConfigManager.Init - Wait RemoteConfigManager start fetch -> timeout");
        Assert.True(log.Contains(LogType.Info, "GameConfigManager.Init - Add default config to remote config"));
    }

    [Fact]
    public void The_watcher_reports_a_slow_fetch_and_the_reads_follow_it_when_it_succeeds()
    {
        using var log = Debug.Capture();
        using var host = ServicesHost.Boot(
            () => ServicesHost.AddRemoteConfig(),
            folder =>
            {
                folder.WriteRemoteValues("""{ "enable_multiple_inters": true }""");
                PlatformSettings.Write(FirebaseRemoteConfig.SettingsSection, new RemoteConfigSettings { latencySeconds = 0.5f });
            });
        // The time limit of the fetch is measured from the moment it runs, so the clock is
        // advanced after this state is reached.
        Assert.True(host.RunUntil(() => RemoteConfigManager.FetchConfigStatus == FetchConfigStatus.Fetching));

        host.Host.AdvanceSeconds(5.1f);

        Assert.True(log.Contains(LogType.Error, "GameConfigManager.Init - Wait RemoteConfigManager fetch timeout"));
        // The fetch must still be open here, although its latency is half a second and the host's
        // clock moved on by 5.1. The read therefore gives the default, and that early read must
        // not fix the value for later.
        Assert.False(GameConfigLibrary.enableMultipleInters);
        Assert.True(host.RunUntil(() => RemoteConfigManager.FetchConfigStatus == FetchConfigStatus.FetchSuccess));
        Assert.True(GameConfigLibrary.enableMultipleInters);
    }

    [Fact]
    public void The_watcher_reports_a_successful_fetch()
    {
        using var log = Debug.Capture();
        using var host = ServicesHost.Boot(() => ServicesHost.AddRemoteConfig());

        Assert.True(host.RunUntil(() => log.Contains(LogType.Info, "GameConfigManager.Init - RemoteConfigManager fetch success")));
        // A fetch that succeeds in time must leave no error from the watcher, neither for a late
        // start nor for a slow fetch.
        Assert.DoesNotContain(log.Messages(LogType.Error), m => m.StartsWith("GameConfigManager", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_host_in_the_same_process_starts_afresh_and_declares_each_default_once()
    {
        using var first = ServicesHost.Boot();
        first.Step(6);
        // The first host is shut down before the second is created, and the capture opens after
        // that, so the log below belongs to the second start.
        first.Host.Dispose();
        using var log = Debug.Capture();

        using var second = EngineHost.CreateHeadless(GameHost.Options);
        SceneManager.RegisterScene("Second Boot", () => { });
        second.Boot("Second Boot");
        second.Step(3);

        // Defaults left over from the first host would make the second declaration fail with this
        // message.
        Assert.DoesNotContain(log.Entries, e => e.Message.StartsWith("ConfigKey already exists", StringComparison.Ordinal));
        Assert.Single(log.Entries, e => e.Message == "GameConfigManager.Init - Add default config to remote config");
        Assert.Equal(4, GameConfigLibrary.levelAskRate);
        second.Dispose();
    }
}
