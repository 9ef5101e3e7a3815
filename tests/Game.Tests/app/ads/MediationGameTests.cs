/*
 * Checks the mediation service as AdsManager drives it, with the game's own show conditions
 * attached. Boot builds the manager with that one network, starts it and waits until the manager
 * has loaded the three full-screen formats. The tests then ask the manager for shows, end the
 * visible ad through MediationSdk.Backend, and read the tokens and events that come back. The last
 * test skips Boot, because it needs a start that is held up by the consent question.
 */
using CheatSystem;
using DataSystem;
using Engine;
using Platform.Ads;
using Tavric.AdsSystem;
using Tavric.AdsSystem.AdsServices.AppLovin;
using Tavric.ViewAnimSystem;

namespace Game.Tests.Ads;

/// <summary>The mediation network behind the ads manager, as the game uses it.</summary>
public sealed class MediationGameTests
{
    /// <summary>The manager over the mediation network alone, started, with every format loaded.</summary>
    static (Services.ServicesHost host, AppLovinAdsService service) Boot()
    {
        AppLovinAdsService? service = null;
        GdrpSystem.ConsentTemplates.Register();
        var host = AdsScene.Boot(
            () => [service = MediationScene.Add()],
            m =>
            {
                m.interstitialSettings.listCondition.Add(m.gameObject.AddComponent<AdsConditionMinimumLevel>());
                m.interstitialSettings.listCondition.Add(m.gameObject.AddComponent<InterstitialConditionTime>());
                m.appOpenSettings.listCondition.Add(m.gameObject.AddComponent<AppOpenAdsConditionTime>());
            });
        // Has to be written before the start, which takes its latency and consent values from
        // these settings.
        MediationScene.Write();
        AdsScene.Start(host);
        // Nothing here asks for a load, so reaching readiness also proves that the manager
        // requests the ads itself.
        Assert.True(
            host.RunUntil(() => service!.IsInterstitialReady("default") && service.IsRewardedReady("default") && service.IsAppOpenReady("default"), 10),
            "the manager did not load the mediation network's ads");
        // The host passes to the caller, which must dispose it.
        return (host, service!);
    }

    /// <summary>
    /// An interstitial is refused at level 2 and allowed at level 3. After either a rewarded ad or
    /// an interstitial, an app-open ad is refused 10 s after the close and allowed after 21 s.
    /// </summary>
    [Theory]
    [InlineData(null, 0f, 2, AdsFormat.Interstitial, false)]
    [InlineData(null, 0f, 3, AdsFormat.Interstitial, true)]
    [InlineData(AdsFormat.Rewarded, 10f, 3, AdsFormat.AppOpen, false)]
    [InlineData(AdsFormat.Rewarded, 21f, 3, AdsFormat.AppOpen, true)]
    [InlineData(AdsFormat.Interstitial, 10f, 3, AdsFormat.AppOpen, false)]
    [InlineData(AdsFormat.Interstitial, 21f, 3, AdsFormat.AppOpen, true)]
    public void The_games_conditions_decide_whether_a_mediation_ad_shows(AdsFormat? before, float secondsAfter, int level, AdsFormat request, bool shows)
    {
        var (host, service) = Boot();
        using (host)
        {
            LevelDI.SetCurrentLevel(level);
            if (before != null)
            {
                WaitTokenBase first = before == AdsFormat.Rewarded ? AdsManager.ShowRewardedAds("test", "before") : AdsManager.ShowInterstitialAds("test", "before");
                // 1.5 s is past the reward at 1 s, so a rewarded ad has already earned its result
                // when it is closed.
                host.Host.AdvanceSeconds(1.5f);
                MediationSdk.Backend.CloseShowing();
                Assert.True(host.RunUntil(() => first.IsFinished, 5));
                host.Host.AdvanceSeconds(secondsAfter);
                // Makes sure an app-open ad is loaded, so that a refusal can only come from the
                // conditions and not from a missing ad.
                Assert.True(host.RunUntil(() => service.IsAppOpenReady("default"), 5));
            }

            WaitTokenBase token = request == AdsFormat.Interstitial ? AdsManager.ShowInterstitialAds("test", "request") : AdsManager.ShowAppOpenAds();
            // A refused request returns a token that is already finished, while an allowed one
            // stays open as long as its card is up. The two checks must therefore agree.
            Assert.Equal(shows, !token.IsFinished);
            Assert.Equal(shows, MediationSdk.Backend.ShowingCard != null);
        }
    }

    [Fact]
    public void A_rewarded_ad_pays_once_through_the_manager_and_only_after_it_closed()
    {
        var (host, _) = Boot();
        using (host)
        {
            var results = new List<ShowRewardedResult>();
            AdsManager.onAfterShowRewarded.Subscribe(e => results.Add(e.showResult));
            var token = AdsManager.ShowRewardedAds("level_win", "claim_bonus");
            host.Host.AdvanceSeconds(1.5f);
            // The reward was earned at 1 s, but the token may not finish before the ad is closed.
            Assert.False(token.IsFinished);
            MediationSdk.Backend.CloseShowing();
            Assert.True(host.RunUntil(() => token.IsFinished, 5));
            // Leaves time for a second result to arrive; the list must still hold a single one.
            host.Host.AdvanceSeconds(2f);

            Assert.Equal([ShowRewardedResult.Finished], results);
        }
    }

    [Fact]
    public void A_show_the_manager_gave_up_on_ends_quietly_when_the_ad_finally_closes()
    {
        var (host, _) = Boot();
        using (host)
        {
            AdsManager.Instance!.showTimeout = 2f;
            var token = AdsManager.ShowRewardedAds("level_win", "claim_bonus");
            // Passes the 2 s bound while the ad is still on screen, so the manager fails the show
            // and the card stays behind.
            host.Host.AdvanceSeconds(2.5f);
            Assert.Equal(ShowRewardedResult.Failed, token.Result);

            // Captured only from here on, so the log covers just the late close, which must not
            // try to finish the token a second time.
            using var log = Debug.Capture();
            MediationSdk.Backend.CloseShowing();
            host.Host.AdvanceSeconds(1.5f);
            Assert.False(log.Contains(LogType.Error, "WaitToken finished"));
        }
    }

    [Fact]
    public void The_debug_windows_button_opens_the_mediation_debugger_with_each_ad_unit()
    {
        var (host, _) = Boot();
        using (host)
        {
            new GameObject("Cheat").AddComponent<CheatUIManager>().ButtonShowDebug_OnClick();
            host.Step(2);
            var debugger = MediationSdk.Backend.Debugger!;
            Assert.Contains(MediationScene.Rewarded, debugger.ListText);
            Assert.Contains("ready", debugger.ListText);
            debugger.Close();
            Assert.Null(MediationSdk.Backend.Debugger);
        }
    }

    [Fact]
    public void A_player_who_reads_the_consent_question_longer_than_the_start_bound_keeps_the_mediation_network()
    {
        AppLovinAdsService? service = null;
        GdrpSystem.ConsentTemplates.Register();
        var host = AdsScene.Boot(() => [service = MediationScene.Add()], m => m.serviceInitTimeout = 2f);
        using (host)
        {
            MediationScene.Write(s => s.consent = AdConsentApplies.Applies);
            var popup = ViewManager.GetView(GdrpSystem.PopupGDRPManager.ViewName)!;
            Assert.True(host.RunUntil(() => popup.IsOpened, 10), "the consent question was never asked");
            // Three times the 2 s bound: while the question is open, the manager must neither drop
            // the network nor report itself initialized.
            host.Host.AdvanceSeconds(6f);
            Assert.False(AdsManager.Instance!.IsInitialized);

            FakeAdsServiceTests.Press(host.Host, popup.GetComponent<GdrpSystem.PopupGDRPManager>()!.buttonAccept!);
            AdsScene.Start(host);

            // A network that ran out of time would be missing from this list, so its presence
            // shows that the reading time was not counted against it.
            Assert.Contains(service!, AdsManager.Instance!.listAdsService);
        }
    }
}
