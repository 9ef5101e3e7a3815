/*
 * Runs the AppLovin network's interstitial, app-open and rewarded ads against a simulated
 * mediation SDK. A test boots a scene with chosen ad unit settings, loads a placement, moves
 * simulated time forward, closes the ad through the backend and reads the show token or the ad's
 * status. Settings can be rewritten halfway, so that a later load behaves differently from an
 * earlier one. The dictionaries on the service expose the current ad of a placement, which lets
 * tests tell a kept ad from a replaced one by identity.
 */
using Engine;
using Platform;
using Platform.Ads;
using Tavric.AdsSystem;
using Tavric.AdsSystem.AdsServices.AppLovin;
using Tavric.AdsSystem.AdsServices.Template;

namespace Game.Tests.Ads;

public sealed class AppLovinAdsServiceTests
{
    /// <summary>
    /// How a shown ad ends. The theory turns ShowFails into a display failure and CloseAfterReward
    /// into a reward at one second; in the other cases the reward time is -1 and no reward is
    /// earned.
    /// </summary>
    public enum Ending
    {
        Close,
        CloseAfterReward,
        ShowFails,
    }

    [Theory]
    [InlineData(AdsFormat.Interstitial, Ending.Close, "Skipped")]
    [InlineData(AdsFormat.Interstitial, Ending.ShowFails, "Failed")]
    [InlineData(AdsFormat.AppOpen, Ending.Close, "Success")]
    [InlineData(AdsFormat.AppOpen, Ending.ShowFails, "Failed")]
    [InlineData(AdsFormat.Rewarded, Ending.CloseAfterReward, "Finished")]
    [InlineData(AdsFormat.Rewarded, Ending.Close, "Skipped")]
    [InlineData(AdsFormat.Rewarded, Ending.ShowFails, "Failed")]
    public void A_loaded_ad_shows_and_its_ending_maps_to_the_show_result(AdsFormat format, Ending ending, string expected)
    {
        var (host, service) = MediationScene.Boot(s =>
        {
            s.defaultAdUnit.showFails = ending == Ending.ShowFails;
            s.defaultAdUnit.rewardAtSeconds = ending == Ending.CloseAfterReward ? 1f : -1f;
        });
        using (host)
        {
            var (load, ready, show) = Format(service, format);
            Assert.True(MediationScene.LoadUntilReady(host, () => load("default"), () => ready("default")));

            var token = show("default");
            // The token must stay open while the ad is up, even in the rows where showing will
            // fail, because the failure arrives later as an event.
            Assert.False(token.IsFinished);
            // 1.5 seconds passes the reward time of 1 second, so in the CloseAfterReward row the
            // reward comes before the close.
            host.Host.AdvanceSeconds(1.5f);
            MediationSdk.Backend.CloseShowing();
            Assert.True(host.RunUntil(() => token.IsFinished, 5));

            Assert.Equal(expected, ResultText(token));
            // An ad is used up by its show, whether that worked or failed, so the placement needs
            // another load before it is ready again.
            Assert.False(ready("default"));
        }
    }

    [Fact]
    public void Load_requests_leave_a_live_ad_alone_and_replace_a_failed_one()
    {
        // Just this ad unit fails, after 0.2 seconds, which leaves time to send a second request
        // while the first is still loading.
        var (host, service) = MediationScene.Boot(s => s.adUnits[MediationScene.Inter] = new AdUnitSettings { loadFails = true, loadLatencySeconds = 0.2f });
        using (host)
        {
            var placements = service.dictInterstitial;
            service.LoadInterstitial("default");
            var first = placements.Get("default")!;
            service.LoadInterstitial("default");
            Assert.Same(first, placements.Get("default"));
            Assert.Equal(TemplateInterstitial.AdsStatus.Loading, first.adsStatus);

            Assert.True(host.RunUntil(() => first.adsStatus == TemplateInterstitial.AdsStatus.Failed, 5));
            // Writing without changes puts back settings under which a load succeeds, so the
            // replacement ad can become ready.
            MediationScene.Write();
            service.LoadInterstitial("default");
            var second = placements.Get("default")!;
            Assert.NotSame(first, second);
            Assert.True(host.RunUntil(() => second.adsStatus == TemplateInterstitial.AdsStatus.WaitToShow, 5));

            service.LoadInterstitial("default");
            Assert.Same(second, placements.Get("default"));
            service.LoadInterstitial("no such placement");
            Assert.Null(placements.Get("no such placement"));
            // Five requests were made, but two reached the SDK: the first one and the one after
            // the failure. Those made while loading, while ready and for an unknown placement must
            // not cost a load.
            Assert.Equal(2, PlatformCallLog.ReadAll(MediationSdk.Sdk).Count(c => c.Call == "Load"));
        }
    }

    [Fact]
    public void An_ad_stuck_loading_is_loaded_again_after_the_load_timeout()
    {
        // A latency of 1000 seconds stands for a load that gives no answer within the timeout.
        var (host, service) = MediationScene.Boot(s => s.defaultAdUnit.loadLatencySeconds = 1000f);
        using (host)
        {
            service.LoadRewarded("default");
            var stuck = service.dictRewarded.Get("default")!;
            // One second before the timeout the loading ad is still kept. The later step of 1.5
            // seconds ends 0.5 seconds past the timeout, counted from the first request, and there
            // the next request replaces it.
            host.Host.AdvanceSeconds(service.loadTimeout - 1f);
            service.LoadRewarded("default");
            Assert.Same(stuck, service.dictRewarded.Get("default"));

            // The new settings must be in place before the next request, or the fresh ad would get
            // the long latency too.
            MediationScene.Write();
            host.Host.AdvanceSeconds(1.5f);
            service.LoadRewarded("default");
            var fresh = service.dictRewarded.Get("default")!;
            Assert.NotSame(stuck, fresh);
            Assert.True(host.RunUntil(() => service.IsRewardedReady("default"), 5));
        }
    }

    [Fact]
    public void Events_of_another_ad_unit_of_the_same_format_change_nothing()
    {
        // The second interstitial fails to load and stays Failed. The default one then sends its
        // show and close events through the same interstitial callbacks, and a handler that
        // ignored the ad unit id would move the second ad out of that status.
        var (host, service) = MediationScene.Boot(s => s.adUnits[MediationScene.Inter2] = new AdUnitSettings { loadFails = true, loadLatencySeconds = 0.1f });
        using (host)
        {
            service.LoadInterstitial("default");
            service.LoadInterstitial("second");
            Assert.True(host.RunUntil(() => service.IsInterstitialReady("default") && service.dictInterstitial.Get("second")!.adsStatus == TemplateInterstitial.AdsStatus.Failed, 5));

            var shown = service.ShowInterstitial("default", null);
            host.Host.AdvanceSeconds(0.5f);
            MediationSdk.Backend.CloseShowing();
            Assert.True(host.RunUntil(() => shown.IsFinished, 5));
            Assert.Equal(ShowInterstitialResult.Skipped, shown.Result);
            Assert.Equal(TemplateInterstitial.AdsStatus.Failed, service.dictInterstitial.Get("second")!.adsStatus);
        }
    }

    [Fact]
    public void An_event_acts_only_while_the_ad_is_in_the_status_it_belongs_to()
    {
        var (host, service) = MediationScene.Boot();
        using (host)
        {
            var info = new MediationAdInfo(MediationScene.Rewarded, "REWARDED", "test", 0);
            // The ad is built directly, not through the service, so the test can raise SDK events
            // by hand at moments the SDK would not choose.
            var ad = new AppLovinRewarded(MediationScene.Rewarded);
            // Loaded, reward and hidden events arrive before Load was called. The ad must stay in
            // WaitToLoad and record no reward, or a later show could count as rewarded without
            // being watched.
            MediationSdk.RewardedEvents.Loaded(MediationScene.Rewarded, info);
            MediationSdk.RewardedEvents.ReceivedReward(MediationScene.Rewarded, info);
            MediationSdk.RewardedEvents.Hidden(MediationScene.Rewarded, info);
            host.Host.AdvanceSeconds(1f);
            Assert.Equal((TemplateRewarded.AdsStatus.WaitToLoad, false), (ad.adsStatus, ad.isEarnedReward));

            ad.Load();
            host.Host.AdvanceSeconds(1f);
            Assert.Equal(TemplateRewarded.AdsStatus.WaitToShow, ad.adsStatus);
            // Now the ad is ready, so a late load failure and a display failure without a show are
            // both out of place. Acting on either would throw away a usable ad.
            MediationSdk.RewardedEvents.LoadFailed(MediationScene.Rewarded, new MediationErrorInfo(1, "late"));
            MediationSdk.RewardedEvents.DisplayFailed(MediationScene.Rewarded, new MediationErrorInfo(2, "not shown"), info);
            host.Step();
            Assert.Equal(TemplateRewarded.AdsStatus.WaitToShow, ad.adsStatus);
            ad.Destroy();
        }
    }

    [Fact]
    public void A_show_without_a_ready_ad_fails_at_once_and_leaves_the_loading_ad_alone()
    {
        var (host, service) = MediationScene.Boot();
        using (host)
        {
            // First there is no ad at all, then one that is still loading. Both shows fail without
            // a frame passing, and the load must still complete afterwards.
            Assert.Equal(ShowRewardedResult.Failed, service.ShowRewarded("default", null).Result);
            service.LoadRewarded("default");
            Assert.Equal(ShowRewardedResult.Failed, service.ShowRewarded("default", null).Result);
            Assert.True(host.RunUntil(() => service.IsRewardedReady("default"), 5));
        }
    }

    [Fact]
    public void Callbacks_on_a_worker_thread_drive_a_whole_show_on_the_main_thread()
    {
        var (host, service) = MediationScene.Boot(s => s.callbackThread = AdCallbackThread.Worker);
        using (host)
        {
            Assert.True(MediationScene.LoadUntilReady(host, () => service.LoadRewarded("default"), () => service.IsRewardedReady("default")));
            var token = service.ShowRewarded("default", null);
            // The condition is never true, so this just keeps the host running for 0.3, giving
            // callbacks from the worker thread time to arrive before the clock moves on.
            host.RunUntil(() => false, 0.3);
            host.Host.AdvanceSeconds(1.5f);
            // The reward must be recorded before the ad is closed. If the close overtook it, the
            // result would be Skipped instead of Finished.
            Assert.True(host.RunUntil(() => service.dictRewarded.Get("default")?.isEarnedReward == true, 5));
            MediationSdk.Backend.CloseShowing();
            Assert.True(host.RunUntil(() => token.IsFinished, 5));
            Assert.Equal(ShowRewardedResult.Finished, token.Result);
            Assert.Contains(PlatformCallLog.ReadAll(MediationSdk.Sdk), c => c.Call == "Reward");
        }
    }

    /// <summary>
    /// Gives the three formats one shape so a single theory can drive them. The last arm takes
    /// Rewarded and also any format not named above it, so a new format needs its own arm.
    /// </summary>
    static (Action<string> load, Func<string, bool> ready, Func<string, WaitTokenBase> show) Format(AppLovinAdsService service, AdsFormat format) => format switch
    {
        AdsFormat.Interstitial => (service.LoadInterstitial, service.IsInterstitialReady, p => service.ShowInterstitial(p, null)),
        AdsFormat.AppOpen => (service.LoadAppOpen, service.IsAppOpenReady, p => service.ShowAppOpen(p, null)),
        _ => (service.LoadRewarded, service.IsRewardedReady, p => service.ShowRewarded(p, null)),
    };

    /// <summary>
    /// Each format has its own result enum, so the results are compared as text. An unknown token
    /// type gives "?", which matches no expected value.
    /// </summary>
    static string ResultText(WaitTokenBase token) => token switch
    {
        WaitToken<ShowInterstitialResult> t => t.Result.ToString(),
        WaitToken<ShowAppOpenResult> t => t.Result.ToString(),
        WaitToken<ShowRewardedResult> t => t.Result.ToString(),
        _ => "?",
    };
}
