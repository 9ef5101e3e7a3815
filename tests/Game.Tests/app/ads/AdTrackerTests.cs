/*
 * Checks which analytics and attribution events the ad trackers send when ads are tried, refused,
 * shown and ended, and when a watched ad is counted. Boot builds an ads scene with a scripted
 * network and a recording analytics service; a test then asks AdsManager for an ad and settles the
 * network's token by hand to choose the ending. Events reads the recorder and Attribution reads
 * the platform call log, so one show is checked on both sides. The host returned by Boot belongs
 * to the test, which disposes it.
 */
using AnalyticsSystem;
using DataSystem.Ads;
using Engine;
using Game.Tests.Services;
using Platform;
using Platform.Attribution;
using Platform.Firebase;
using Tavric.AdsSystem;
using Tavric.AnalyticsSystem;

namespace Game.Tests.Ads;

public sealed class AdTrackerTests
{
    /// <summary>A ready analytics recorder, a scripted network with "p" ready and both trackers listening.</summary>
    static (ServicesHost host, RecordingAnalyticsService recorder, ScriptedAdsService network) Boot()
    {
        // Both are assigned inside callbacks that run while the host boots, so they are set by the
        // time they are used below.
        RecordingAnalyticsService? recorder = null;
        ScriptedAdsService? network = null;
        var host = AdsScene.Boot(
            () => [network = AdsScene.Scripted("A", "p")],
            m =>
            {
                m.gameObject.AddComponent<FirebaseTrackingAds>();
                m.gameObject.AddComponent<VantlyTrackingAds>();
                // This condition lets a test refuse interstitials by setting answer to false.
                m.interstitialSettings.listCondition.Add(m.gameObject.AddComponent<AdsManagerTestCondition>());
            },
            () =>
            {
                recorder = new GameObject("Recorder").AddComponent<RecordingAnalyticsService>();
                ServicesHost.AddAnalytics(recorder);
            });
        Assert.True(host.RunUntil(() => AnalyticsManager.Instance!.InitStatus == InitStatus.InitSuccess));
        host.Step(4);
        network!.ready.Add("p");
        // Calls made during start-up are dropped once analytics is ready, so the tests can compare
        // the whole list and not just part of it.
        recorder!.calls.Clear();
        return (host, recorder, network);
    }

    /// <summary>
    /// Lines starting with "property " are left out, so property changes cannot disturb the
    /// compared order of events.
    /// </summary>
    static List<string> Events(RecordingAnalyticsService recorder) => recorder.calls.Where(c => !c.StartsWith("property ", StringComparison.Ordinal)).ToList();

    static List<string> Attribution() => PlatformCallLog.ReadAll(AttributionSdk.Sdk).Where(c => c.Call == "SendEvent").Select(c => c.Arg("name")!).ToList();

    /// <summary>
    /// The placement joins both arguments, in_game and finish_level, with an underscore. The start
    /// events and af_inters are sent whatever the result, so a Failed show still has them but gets
    /// no inter_end and is not counted.
    /// </summary>
    [Theory]
    [InlineData(ShowInterstitialResult.Skipped, "inter_end placement=in_game_finish_level", 1)]
    [InlineData(ShowInterstitialResult.Finished, "inter_end placement=in_game_finish_level", 1)]
    [InlineData(ShowInterstitialResult.Failed, null, 0)]
    public void A_watched_interstitial_is_reported_and_counted_whether_skipped_or_finished(ShowInterstitialResult result, string? end, int counted)
    {
        var (host, recorder, network) = Boot();
        using (host)
        {
            AdsManager.ShowInterstitialAds("in_game", "finish_level");
            network.interstitialToken.SetResult(result);

            var expected = new List<string> { "inter_attempt", "inter_available placement=in_game_finish_level", "inter_start placement=in_game_finish_level" };
            if (end != null)
                expected.Add(end);
            Assert.Equal(expected, Events(recorder));
            Assert.Equal(["af_inters"], Attribution());
            Assert.Equal(counted, AdsDI.InterShown);
        }
    }

    [Theory]
    [InlineData(ShowRewardedResult.Finished, "rewarded_finish placement=lucky_spin_spin", 1)]
    [InlineData(ShowRewardedResult.Skipped, "rewarded_skip placement=lucky_spin_spin", 0)]
    public void A_rewarded_ad_is_reported_and_only_a_finished_one_counted(ShowRewardedResult result, string end, int counted)
    {
        var (host, recorder, network) = Boot();
        using (host)
        {
            AdsManager.ShowRewardedAds("lucky_spin", "spin");
            network.rewardedToken.SetResult(result);

            Assert.Equal(["reward_attempt", "rewarded_available placement=lucky_spin_spin", "rewarded_start placement=lucky_spin_spin", end], Events(recorder));
            Assert.Equal(["af_reward"], Attribution());
            Assert.Equal(counted, AdsDI.RewardedShown);
        }
    }

    /// <summary>
    /// The three refusals differ in how far they get. A false condition stops after inter_attempt,
    /// an unready network adds rewarded_not_available, and a token that has already failed gives
    /// rewarded_start_fail in place of rewarded_start.
    /// </summary>
    [Fact]
    public void Refusals_and_failures_at_once_send_their_own_events()
    {
        var (host, recorder, network) = Boot();
        using (host)
        {
            var gate = AdsManager.Instance!.GetComponent<AdsManagerTestCondition>()!;
            gate.answer = false;
            AdsManager.ShowInterstitialAds("in_game", "failed_level_run");
            gate.answer = true;
            network.ready.Clear();
            AdsManager.ShowRewardedAds("keys_unbox", "get_more_keys");
            network.ready.Add("p");
            network.rewardedToken = WaitToken<ShowRewardedResult>.CreateHasResulted(ShowRewardedResult.Failed);
            AdsManager.ShowRewardedAds("in_game", "free_range");
            AdsManager.ShowAppOpenAds();
            network.appOpenToken.SetResult(ShowAppOpenResult.Success);

            Assert.Equal(
                [
                    "inter_attempt",
                    "reward_attempt", "rewarded_not_available placement=keys_unbox_get_more_keys",
                    "reward_attempt", "rewarded_available placement=in_game_free_range", "rewarded_start_fail placement=in_game_free_range",
                    "open_app_ads_success",
                ],
                Events(recorder));
            // Attempts that never start send nothing to attribution, so the app-open success is
            // the only entry.
            Assert.Equal(["af_AOA"], Attribution());
        }
    }

    [Fact]
    public void A_paid_impression_reaches_analytics_and_attribution_once()
    {
        var (host, _, _) = Boot();
        using (host)
        {
            // One call feeds three receivers in different forms: analytics gets 0.00123 in full,
            // while the attribution event carries the text 0.0012, cut to four decimals. AdMob is
            // the source of the ad and AppLovin the mediation around it, so the two names must not
            // be swapped.
            AnalyticsLogEventLibrary.AdImpression(new AdImpressionData("AdMob", "unit-1", "INTER", 0.00123));

            var impression = Assert.Single(PlatformCallLog.ReadAll(FirebaseAnalytics.Sdk), c => c.Arg("name") == "ad_impression");
            Assert.Contains("0.00123", impression.Args.GetRawText());
            Assert.Contains("\"AppLovin\"", impression.Args.GetRawText());
            var revenue = Assert.Single(PlatformCallLog.ReadAll(AttributionSdk.Sdk), c => c.Arg("name") == "af_ad_revenue");
            Assert.Contains("\"value\":\"0.0012\"", revenue.Args.GetRawText());
            Assert.Contains("\"ad_source\":\"AdMob\"", revenue.Args.GetRawText());
            var connector = Assert.Single(PlatformCallLog.ReadAll(AdRevenueConnector.Sdk));
            Assert.Equal(("AdMob", "AppLovinMax", "USD"), (connector.Arg("monetizationNetwork"), connector.Arg("mediationNetwork"), connector.Arg("currency")));
            Assert.Contains("\"ad_unit\":\"unit-1\"", connector.Args.GetRawText());
        }
    }
}
