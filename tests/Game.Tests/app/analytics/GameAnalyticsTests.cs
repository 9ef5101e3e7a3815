/*
 * Checks the game's analytics layer that sits on top of AnalyticsManager: AnalyticsLogEventLibrary
 * shapes the events, AnalyticsSetUserProperty refreshes the user properties from saved data, and
 * AnalyticsLogMoneyOnChanged turns money changes into events. Tests start a host through Boot,
 * call the layer and compare the recorder's lines. Events and properties share that one ordered
 * list, so order between them can be checked, and Events filters the properties out where they do
 * not matter. Attribution events take another route and are read from the platform call log.
 */
using AnalyticsSystem;
using CharacterSystem;
using DataSystem.Analytics;
using DataSystem.Money;
using DataSystem.OpenGame;
using Engine;
using Platform;
using Platform.Attribution;
using Tavric.AnalyticsSystem;
using Tavric.UserEventHistorySystem;
using SaveGameFacade = Tavric.SaveGameSystem.SaveGame;

namespace Game.Tests.Services;

public sealed class GameAnalyticsTests
{
    /// <summary>Boots with a ready analytics manager over a recorder; the user properties start unsent.</summary>
    static (ServicesHost host, RecordingAnalyticsService service) Boot(Action? build = null)
    {
        RecordingAnalyticsService? service = null;
        var host = ServicesHost.Boot(() =>
        {
            service = new GameObject("Recorder").AddComponent<RecordingAnalyticsService>();
            ServicesHost.AddAnalytics(service);
            // Runs inside the boot callback, after the manager was added, for tests that need
            // further objects in the scene from the start.
            build?.Invoke();
        });
        Assert.True(host.RunUntil(() => AnalyticsManager.Instance!.InitStatus == InitStatus.InitSuccess));
        return (host, service!);
    }

    /// <summary>
    /// The recorder starts its property lines with "property ", so whatever lacks that prefix is an
    /// event.
    /// </summary>
    static List<string> Events(RecordingAnalyticsService service) => service.calls.Where(c => !c.StartsWith("property ", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Keeps only SendEvent calls, so other calls to the attribution platform do not disturb the
    /// comparisons.
    /// </summary>
    static List<string> Attribution() => PlatformCallLog.ReadAll(AttributionSdk.Sdk).Where(c => c.Call == "SendEvent").Select(c => c.Arg("name")!).ToList();

    [Fact]
    public void Starting_level_7_refreshes_the_properties_then_sends_play_level_and_the_level_event()
    {
        var (host, service) = Boot();
        using (host)
        {
            using var log = Debug.Capture();

            AnalyticsLogEventLibrary.StartCampLevel(7);

            // Level 7 becomes the text 007, which appears as a parameter of the general event and
            // inside the name of the level's own event.
            Assert.Equal(["play_level level=007", "level_007_start"], Events(service));
            // Taking the calls in front of play_level proves the order: a refresh sent after the
            // event would not be found.
            var playLevel = service.calls.IndexOf("play_level level=007");
            Assert.Contains(service.calls.Take(playLevel), c => c.StartsWith("property game_config_id=", StringComparison.Ordinal));
            Assert.True(log.Contains(LogType.Info, "play_level: 007"));
        }
    }

    /// <summary>
    /// Three digits is a minimum width and not a limit, so 1234 passes through uncut.
    /// </summary>
    [Theory]
    [InlineData(1, "001")]
    [InlineData(25, "025")]
    [InlineData(1234, "1234")]
    public void Level_texts_are_padded_to_three_digits(int level, string text)
    {
        Assert.Equal(text, AnalyticsLogEventLibrary.LevelText(level));
    }

    [Fact]
    public void Won_and_lost_levels_have_their_own_events()
    {
        var (host, service) = Boot();
        using (host)
        {
            AnalyticsLogEventLibrary.WinCampLevel(12);
            AnalyticsLogEventLibrary.LoseCampLevel(3);

            Assert.Equal(["win_level level=012", "level_012_win", "lose_level level=003", "level_003_lose"], Events(service));
        }
    }

    /// <summary>
    /// The placement is where, an underscore and reason, lower-cased with spaces turned into
    /// underscores: "Lucky Spin" and "spin" give lucky_spin_spin. Null counts as empty text and the
    /// joining underscore stays, so two empty parts give "_".
    /// </summary>
    [Theory]
    [InlineData("in_game", "finish_level", "in_game_finish_level")]
    [InlineData("Lucky Spin", "spin", "lucky_spin_spin")]
    [InlineData("in_game", "free_melee", "in_game_free_melee")]
    [InlineData("keys unbox", "Get More Keys", "keys_unbox_get_more_keys")]
    [InlineData(null, "spin", "_spin")]
    [InlineData("in_game", "", "in_game_")]
    [InlineData("", "", "_")]
    public void Placements_join_where_and_reason_in_snake_case(string? where, string? reason, string placement)
    {
        Assert.Equal(placement, AnalyticsLogEventLibrary.Placement(where, reason));
    }

    [Fact]
    public void A_rewarded_show_sends_its_events_with_the_placement_then_the_attribution_event()
    {
        var (host, service) = Boot();
        using (host)
        {
            AnalyticsLogEventLibrary.RewardAdsAttempt();
            AnalyticsLogEventLibrary.RewardedAdsAvailable("lucky_spin", "spin");
            AnalyticsLogEventLibrary.RewardedAdsStart("lucky_spin", "spin");
            AnalyticsLogEventLibrary.InterAdsStart("in_game", "finish_level");
            AnalyticsLogEventLibrary.OpenAdsSuccess();

            Assert.Equal(
                ["reward_attempt", "rewarded_available placement=lucky_spin_spin", "rewarded_start placement=lucky_spin_spin", "inter_start placement=in_game_finish_level", "open_app_ads_success"],
                Events(service));
            // Five library calls yield three attribution events, in call order, so not every
            // analytics event has an attribution counterpart.
            Assert.Equal(["af_reward", "af_inters", "af_AOA"], Attribution());
        }
    }

    /// <summary>
    /// The character type or the win flag selects the event name itself; these events carry no
    /// parameters.
    /// </summary>
    [Fact]
    public void Reward_events_are_named_after_what_was_won()
    {
        var (host, service) = Boot();
        using (host)
        {
            AnalyticsLogEventLibrary.RewardCharacter(CharacterType.Melee);
            AnalyticsLogEventLibrary.RewardCharacter(CharacterType.Range);
            AnalyticsLogEventLibrary.RewardFinishLevel(true);
            AnalyticsLogEventLibrary.RewardFinishLevel(false);
            AnalyticsLogEventLibrary.RewardSpin();
            AnalyticsLogEventLibrary.RewardKey();

            Assert.Equal(["reward_melee", "reward_range", "reward_end_win", "reward_end_lose", "reward_spin", "reward_key"], Events(service));
        }
    }

    /// <summary>
    /// Amounts are cut to whole numbers, so 150.9 becomes 150 and not 151. Values outside the
    /// 32-bit range stop at its ends: 1e12 becomes 2147483647 and -1e12 becomes -2147483648. A null
    /// where or reason is left out of the parameters instead of being sent empty, which the manager
    /// would refuse.
    /// </summary>
    [Fact]
    public void Currency_events_send_where_reason_and_a_saturated_whole_amount()
    {
        var (host, service) = Boot();
        using (host)
        {
            AnalyticsLogEventLibrary.MinusCoin(150.9m, "in_game", "add_character");
            // Counted right after the first currency event, to show that such an event does not
            // refresh the user properties as starting a level does.
            var propertiesBefore = service.calls.Count(c => c.StartsWith("property ", StringComparison.Ordinal));
            AnalyticsLogEventLibrary.PlusGem(1e12m, "shop", "pack");
            AnalyticsLogEventLibrary.MinusGem(-1e12m, null, null);
            AnalyticsLogEventLibrary.PlusCoin(300m, null, "lucky_box");

            Assert.Equal(0, propertiesBefore);
            Assert.Equal(
                ["minus_coin [where=in_game, reason=add_character, amount=150]", "plus_gem [where=shop, reason=pack, amount=2147483647]", "minus_gem [amount=-2147483648]", "plus_coin [reason=lucky_box, amount=300]"],
                Events(service));
        }
    }

    [Fact]
    public void Events_wait_for_the_manager_and_are_dropped_before_it()
    {
        using var log = Debug.Capture();
        using var host = ServicesHost.Boot();

        // No manager was added, so the call must return normally and leave only the error in the
        // log.
        AnalyticsLogEventLibrary.OpenApp();

        Assert.True(log.Contains(LogType.Error, "AnalyticsManager Instance not exist"));
    }

    [Fact]
    public void A_damaged_save_stops_the_event_but_not_the_caller()
    {
        var (host, service) = Boot();
        using (host)
        {
            // Puts text where the history keeps a number. Starting a level refreshes the
            // properties first and that reads this total, so the failure comes before play_level
            // is sent. The exception is logged and does not reach the caller.
            SaveGameFacade.Default["userEventHistory"]["total"]["minus_coin"]["_empty"].SetString("seven");
            using var log = Debug.Capture();

            AnalyticsLogEventLibrary.StartCampLevel(7);

            Assert.Empty(Events(service));
            Assert.True(log.Count(LogType.Exception) > 0);
        }
    }

    [Fact]
    public void The_attribution_milestones_set_their_saved_flags()
    {
        var (host, _) = Boot();
        using (host)
        {
            Assert.False(AnalyticsDI.IsEvent10Fired);
            Assert.False(AnalyticsDI.IsEvent15Fired);

            AnalyticsLogEventLibrary.Af10Inters();
            Assert.True(AnalyticsDI.IsEvent10Fired);
            Assert.False(AnalyticsDI.IsEvent15Fired);
            AnalyticsLogEventLibrary.Af15Ads();
            // Drops the save state held in memory, so the two checks that follow show that the
            // flags were stored and not merely set on a live object.
            SaveGameFacade.ResetStatics();

            Assert.True(AnalyticsDI.IsEvent10Fired);
            Assert.True(AnalyticsDI.IsEvent15Fired);
            Assert.Equal(["af_event_10inters", "af_event_15ads"], Attribution());
        }
    }

    [Fact]
    public void Refreshes_read_the_history_totals_and_send_only_what_changed()
    {
        var (host, service) = Boot();
        using (host)
        {
            // The first refresh sends the starting values. They are cleared so that the final list
            // holds only what the history changes cause.
            AnalyticsSetUserProperty.SetAll();
            service.calls.Clear();
            UEHistory.PlusAmountToday(UEHLibrary.plus_coin, 250.5m);
            // The watch count is sent as a whole number, so 2.9 becomes 2, while total_coin keeps
            // its fraction as 250.5.
            UEHistory.PlusAmountToday(UEHLibrary.watch_rewarded_ads, 2.9f);

            AnalyticsSetUserProperty.SetAll();
            // Nothing changed since the refresh just before, so this one must add no lines.
            AnalyticsSetUserProperty.SetAll();

            Assert.Equal(["property total_coin=250.5", "property rewarded_watched=2"], service.calls);
        }
    }

    /// <summary>
    /// The expected list fixes the order as well as the values. Zeros are sent too, because on a
    /// fresh install no property has been sent yet and 0 still counts as a change.
    /// </summary>
    [Fact]
    public void The_first_refresh_of_a_fresh_install_sends_every_property_once()
    {
        var (host, service) = Boot();
        using (host)
        {
            OpenGameDI.IncreaseNumberOfTimeOpenGame();
            // A default amount sets the balance without being recorded as earned: coin is 200 in
            // the expected list while total_coin stays 0.
            MoneyDI.Coin.SetDefaultAmount(200);

            AnalyticsSetUserProperty.SetAll();

            Assert.Equal(
                [
                    "property game_config_id=local", "property session_count=1", "property login_day_count=1", "property coin=200",
                    "property coin_consumed=0", "property total_coin=0", "property gem=0", "property gem_consumed=0", "property total_gem=0",
                    "property rewarded_watched=0", "property inter_watched=0",
                ],
                service.calls);
            service.calls.Clear();
            AnalyticsSetUserProperty.SetAll();
            Assert.Empty(service.calls);
        }
    }

    /// <summary>
    /// The balance is sent as a 32-bit whole number, so 1e12 must stop at 2147483647 instead of
    /// wrapping round to a wrong value.
    /// </summary>
    [Fact]
    public void A_gem_balance_beyond_32_bits_is_sent_saturated()
    {
        var (host, service) = Boot();
        using (host)
        {
            MoneyDI.Gem.Plus(1e12m);

            AnalyticsSetUserProperty.SetAll();

            Assert.Contains("property gem=2147483647", service.calls);
        }
    }

    [Fact]
    public void The_money_listener_reports_each_successful_change_of_either_currency()
    {
        GameObject? listener = null;
        var (host, service) = Boot(() => listener = new GameObject("Money Analytics"));
        using (host)
        {
            listener!.AddComponent<AnalyticsLogMoneyOnChanged>();
            // Gives the new component a host step before the first money change, so that it is
            // listening by then.
            host.Step();
            // Provides the coins for the withdrawal below; its own calls are cleared.
            MoneyDI.Coin.Plus(500m, "in_game", "watch_ads_rewards");
            service.calls.Clear();

            MoneyDI.Coin.Minus(150.9m, "in_game", "add_character");
            // More than the balance, so the withdrawal fails and must not be reported. Adding 0 on
            // the next line changes nothing and is not reported either.
            MoneyDI.Coin.Minus(1_000_000m, "in_game", "add_character");
            MoneyDI.Coin.Plus(0m, "in_game", "nothing");
            // Without where and reason the event carries only its amount.
            MoneyDI.Gem.Plus(3m);
            MoneyDI.Coin.Plus(7m);
            // Once the listener is destroyed and the host has stepped, adding 9 coins must leave
            // no event, which shows that the subscription ended with the object.
            EngineObject.Destroy(listener);
            host.Step();
            MoneyDI.Coin.Plus(9m, "in_game", "after");

            Assert.Equal(["minus_coin [where=in_game, reason=add_character, amount=150]", "plus_gem [amount=3]", "plus_coin [amount=7]"], Events(service));
            // A money change also refreshes the coin property, which Events filters out, so it is
            // looked up in the full list.
            Assert.Contains(service.calls, c => c.StartsWith("property coin=", StringComparison.Ordinal));
        }
    }
}
