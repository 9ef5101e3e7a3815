using DataSystem.Money;
using DataSystem.OpenGame;
using Engine;
using Platform;
using Platform.Firebase;
using Platform.Social;
using Tavric;
using Tavric.AdsSystem;

namespace Game.Tests.Boot;

/// <summary>The start-up as the boot scene runs it: its order, its guards and its bounds, and what it leaves in the save data.</summary>
public sealed class BootTests
{
    [Fact]
    public void The_steps_run_in_order_and_the_game_scene_loads_behind_the_loading_screen()
    {
        var order = new List<string>();
        WaitToken? adNetwork = null;
        using var log = Debug.Capture();
        // The delegate takes the place of the ad network's start while the scene is being built,
        // before the first frame. It reports that it has started but returns an unfinished token,
        // so the test decides when the network is up.
        using var host = BootHost.Start(adjust: boot => boot.appLovinAdsService = onStarted =>
        {
            order.Add("ad network asked, loading screen open: " + boot.sceneTransitioner!.viewAnimAttached!.IsOpened);
            adNetwork = new WaitToken();
            adNetwork.OnFinish(_ => order.Add("ad network up"));
            onStarted();
            return adNetwork;
        });

        Assert.True(host.RunUntil(() => adNetwork != null));
        // Two seconds pass with the token still open, which gives the objects behind the tracking
        // question time to wake too early if nothing held them.
        host.Host.AdvanceSeconds(2f);
        Assert.False(host.Boot.listObjectEnableAfterAskATT[0].activeSelf);
        adNetwork!.SetResult();

        Assert.True(host.RunUntil(() => host.InGameScene));
        Assert.Equal(["ad network asked, loading screen open: True", "ad network up"], order);
        Assert.True(host.Boot.HandedOver);
        // Flattens a call to sdk.call and adds :name when it has a name argument, so the event
        // ends in LogEvent:open_app while the tracking call has no suffix.
        var calls = PlatformCallLog.ReadAll().Select(c => c.Sdk + "." + c.Call + (c.Arg("name") is { } n ? ":" + n : "")).ToList();
        var tracking = calls.IndexOf("social.SetAdvertiserTrackingEnabled");
        // Comparing the last property with the first open_app puts every logged property ahead of
        // the event. A missing entry gives -1, so the checks for >= 0 keep an absent call from
        // passing as an early one.
        var lastProperty = calls.FindLastIndex(c => c.StartsWith("firebase.analytics.SetUserProperty", StringComparison.Ordinal));
        var openApp = calls.FindIndex(c => c.EndsWith("LogEvent:open_app", StringComparison.Ordinal));
        Assert.True(tracking >= 0 && tracking < openApp, string.Join("\n", calls));
        Assert.True(lastProperty >= 0 && lastProperty < openApp, "open_app went out before the user properties");
        Assert.True(log.Contains(LogType.Info, "GameConfigId: "));
    }

    [Fact]
    public void The_ads_manager_wakes_after_the_tracking_question_and_is_the_one_the_game_scene_uses()
    {
        var order = new List<string>();
        WaitToken? adNetwork = null;
        using var host = BootHost.Start(realGameScene: true, adjust: boot => boot.appLovinAdsService = onStarted =>
        {
            adNetwork = new WaitToken();
            // Runs when the token finishes and records whether an ads manager exists at that
            // moment; False in the expected list shows that it wakes afterwards.
            adNetwork.OnFinish(_ => order.Add("ad network up, ads manager: " + (bool)AdsManager.Instance));
            onStarted();
            return adNetwork;
        });

        Assert.True(host.RunUntil(() => adNetwork != null));
        host.Host.AdvanceSeconds(2f);
        Assert.False(AdsManager.Instance);
        adNetwork!.SetResult();
        Assert.True(host.RunUntil(() => AdsManager.Instance));
        order.Add("ads manager awake, analytics: " + (bool)Tavric.AnalyticsSystem.AnalyticsManager.Instance);
        var manager = AdsManager.Instance!;

        Assert.True(host.RunUntil(() => host.InGameScene && LevelSystem.LevelController.Instance));
        Assert.Equal(["ad network up, ads manager: False", "ads manager awake, analytics: True"], order);
        Assert.Same(manager, AdsManager.Instance);
        Assert.Equal("DontDestroyOnLoad", manager.gameObject.scene!.name);
        // The surviving manager lives in the DontDestroyOnLoad scene, so one found under the
        // active scene's roots would be a second copy.
        var inGameScene = SceneManager.GetActiveScene().GetRootGameObjects().SelectMany(root => root.GetComponentsInChildren<AdsManager>());
        Assert.Empty(inGameScene);
    }

    [Fact]
    public void A_step_that_throws_is_logged_and_the_start_up_goes_on()
    {
        using var log = Debug.Capture();
        using var host = BootHost.Start(adjust: boot => boot.appLovinAdsService = _ => throw new InvalidOperationException("mediation exploded"));

        Assert.True(host.RunUntil(() => host.InGameScene));
        Assert.True(log.Contains(LogType.Error, "BootGame: step AskATT failed and is skipped: mediation exploded"));
        Assert.Contains(PlatformCallLog.ReadAll(), c => c.Call == "LogEvent" && c.Arg("name") == "open_app");
    }

    [Fact]
    public void The_remote_settings_wait_ends_within_its_bound_and_the_settings_keep_their_defaults()
    {
        using var log = Debug.Capture();
        using var host = BootHost.Start(prepare: folder =>
        {
            // The folder offers ab_7, but a latency of 600 s keeps the answer far beyond the
            // wait's bound, so the log must name local instead.
            folder.WriteRemoteValues("""{ "game_config_id": "ab_7" }""");
            PlatformSettings.Write(FirebaseRemoteConfig.SettingsSection, new { latencySeconds = 600 });
        });

        // Zero means analytics has not been seen finished yet. The condition runs before each
        // frame and notes the first time it has, which is where the measured wait begins.
        var analyticsUp = 0f;
        Assert.True(host.RunUntil(() =>
        {
            if (analyticsUp == 0f && Tavric.AnalyticsSystem.AnalyticsManager.Instance?.wtInit.IsFinished == true)
                analyticsUp = Time.unscaledTime;
            return log.Contains(LogType.Info, "GameConfigId: ");
        }));

        var waited = Time.unscaledTime - analyticsUp;
        // The lower limit fails a wait given up early; the extra half second allows for the frames
        // between the two observations.
        Assert.InRange(waited, BootGame.RemoteConfigWaitSeconds, BootGame.RemoteConfigWaitSeconds + 0.5f);
        Assert.True(log.Contains(LogType.Info, "GameConfigId: local"));
        Assert.True(host.RunUntil(() => host.InGameScene));
    }

    [Fact]
    public void A_start_up_stuck_on_a_wait_loads_the_game_scene_once_its_bound_has_passed()
    {
        using var log = Debug.Capture();
        using var host = BootHost.Start(
            prepare: _ => PlatformSettings.Write(FirebaseApp.SettingsSection, new FirebaseSettings { latencySeconds = 600 }),
            adjust: boot => boot.maxStartupSeconds = 6f);

        host.Host.AdvanceSeconds(5f);
        Assert.False(host.InGameScene);
        Assert.True(host.RunUntil(() => host.InGameScene));
        Assert.True(log.Contains(LogType.Error, "BootGame: the start-up took longer than 6 s; the game scene loads anyway"));
        AssertTheOpeningWasCounted(log);
    }

    [Fact]
    public void A_start_up_stuck_on_the_ad_network_still_wakes_ads_and_analytics_when_its_bound_has_passed()
    {
        using var log = Debug.Capture();
        using var host = BootHost.Start(adjust: boot =>
        {
            boot.maxStartupSeconds = 6f;
            // This token is never finished and onStarted is never called, so only the 6 s bound
            // can wake the objects behind the tracking question.
            boot.appLovinAdsService = _ => new WaitToken();
        });

        host.Host.AdvanceSeconds(5f);
        Assert.False(AdsManager.Instance);
        Assert.True(host.RunUntil(() => host.InGameScene));
        Assert.True(log.Contains(LogType.Error, "BootGame: the start-up took longer than 6 s; the game scene loads anyway"));
        Assert.True(AdsManager.Instance && Tavric.AnalyticsSystem.AnalyticsManager.Instance);
        Assert.Equal("DontDestroyOnLoad", AdsManager.Instance!.gameObject.scene!.name);
        AssertTheOpeningWasCounted(log);
    }

    // A start-up cut short by its bound still gives the first-start coins, counts the opening and reports it.
    static void AssertTheOpeningWasCounted(LogCapture log)
    {
        Assert.Equal((200m, 1), (MoneyDI.Coin.Amount, OpenGameDI.NumberOfTimeOpenGame));
        // Single also fails on a second open_app, so the cut-short start-up may not report the
        // opening twice.
        Assert.Single(log.Entries, e => e.Type == LogType.Info && e.Message == "open_app");
    }

    [Fact]
    public void The_first_start_gives_200_coins_and_each_start_counts_one_more_opening()
    {
        var folder = new Game.Tests.Platform.TempDataFolder();
        try
        {
            // Neither host is in a using, because the plain Dispose would delete the folder that
            // carries the saves to the second launch.
            var first = BootHost.Start(folder: folder);
            Assert.True(first.RunUntil(() => first.InGameScene));
            Assert.Equal((200m, 1), (MoneyDI.Coin.Amount, OpenGameDI.NumberOfTimeOpenGame));
            // 200 + 55 = 255 is what the second launch must read back; a repeated first-start gift
            // would make it 455.
            MoneyDI.Coin.Plus(55);
            first.Host.SendQuit();
            first.Dispose(removeFolder: false);

            // BootHost.Start creates a folder only when given none and sets no data path for an
            // existing one, so the path is pointed at the old saves here.
            Application.SetPersistentDataPath(folder.Path);
            var second = BootHost.Start(folder: folder);
            Assert.True(second.RunUntil(() => second.InGameScene));
            Assert.Equal((255m, 2), (MoneyDI.Coin.Amount, OpenGameDI.NumberOfTimeOpenGame));
            second.Dispose(removeFolder: false);
        }
        finally
        {
            folder.Dispose();
        }
    }

    [Fact]
    public void Without_an_ad_network_the_start_up_leaves_advertiser_tracking_off()
    {
        using var host = BootHost.Start(prepare: _ => PlatformSettings.Write(SocialSdk.SettingsSection, new SocialSettings { initLatencySeconds = 0.3f }));

        Assert.True(host.RunUntil(() => host.InGameScene));
        host.Host.AdvanceSeconds(1f);
        Assert.False(SocialSdk.AdvertiserTrackingEnabled);
        Assert.DoesNotContain(PlatformCallLog.ReadAll(), c => c.Call == "SetAdvertiserTrackingEnabled");
    }

    [Fact]
    public void The_daily_play_reminder_hook_schedules_nothing()
    {
        using var host = BootHost.Start();
        // Booting makes calls of its own, so the count and the log capture both start after it and
        // cover the hook call alone.
        var calls = PlatformCallLog.ReadAll().Count;
        using var log = Debug.Capture();

        host.Boot.ScheduleNotificationPlayGameRepeat(1, "Crowd Clash", "Your crowd is waiting", 19);

        Assert.Empty(log.Entries);
        Assert.Equal(calls, PlatformCallLog.ReadAll().Count);
    }
}
