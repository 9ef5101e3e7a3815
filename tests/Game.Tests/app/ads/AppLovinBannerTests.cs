/*
 * Covers banners on the AppLovin network, and how paid impressions are reported. Unlike the
 * full-screen ads, a banner stays alive after its show token finishes: it refreshes on a timer and
 * can be hidden and shown again. The tests therefore compare the service's status with the
 * backend's view of the screen, and read the platform call logs for what was created, destroyed or
 * reported. One test goes through the manager to check the fallback to the next network.
 */
using Platform;
using Platform.Ads;
using Platform.Firebase;
using Tavric.AdsSystem;
using Tavric.AdsSystem.AdsServices.Template;

namespace Game.Tests.Ads;

public sealed class AppLovinBannerTests
{
    [Fact]
    public void A_banner_shows_hides_and_stays_hidden_across_refreshes()
    {
        var (host, service) = MediationScene.Boot(s => s.defaultAdUnit.bannerRefreshSeconds = 2f);
        using (host)
        {
            Assert.True(service.IsBannerReady("default"));
            var shown = service.ShowBanner("default", BannerPosition.Top, BannerSize.SmartBanner, null);
            Assert.True(host.RunUntil(() => shown.IsFinished, 5));
            Assert.Equal(ShowBannerResult.Success, shown.Result);
            var screen = MediationSdk.Backend.BannerOf(MediationScene.Banner)!;
            Assert.True(screen.IsShown);
            // Ready means that a show is possible now, so a banner already on screen answers
            // false.
            Assert.False(service.IsBannerReady("default"));

            service.HideBanner("default");
            Assert.False(screen.IsShown);
            // With a refresh every 2 seconds, 4.5 seconds holds two refreshes. Together with the
            // first ad that makes at least three impressions on the backend, and none of them may
            // bring the hidden banner back.
            host.Host.AdvanceSeconds(4.5f);
            Assert.True(screen.Impressions >= 3, "the banner did not refresh");
            Assert.False(screen.IsShown);
            Assert.Equal(TemplateBanner.AdsStatus.Hiding, service.dictBanner.Get("default")!.adsStatus);

            // The result is read without stepping the host: the banner is loaded and merely
            // hidden, so showing it needs no new load.
            Assert.Equal(ShowBannerResult.Success, service.ShowBanner("default", BannerPosition.Bottom, BannerSize.Banner, null).Result);
            Assert.True(screen.IsShown);
            host.Host.AdvanceSeconds(2.5f);
            Assert.True(screen.IsShown);
            // Single proves that the second show reused the banner. It was created once, at the
            // top position of the first show, although the second asked for the bottom.
            Assert.Equal("TopCenter", PlatformCallLog.ReadAll(MediationSdk.Sdk).Single(c => c.Call == "CreateBanner").Arg("anchor"));
        }
    }

    [Fact]
    public void After_a_failed_refresh_the_banner_on_screen_can_still_be_hidden()
    {
        var (host, service) = MediationScene.Boot(s => s.defaultAdUnit.bannerRefreshSeconds = 1f);
        using (host)
        {
            var shown = service.ShowBanner("default", BannerPosition.Bottom, BannerSize.Banner, null);
            Assert.True(host.RunUntil(() => shown.IsFinished, 5));
            MediationScene.Write(s =>
            {
                s.defaultAdUnit.bannerRefreshSeconds = 1f;
                s.defaultAdUnit.refreshFails = true;
            });
            // 1.5 seconds passes one refresh, which now fails. The earlier ad stays on screen, so
            // the failure must not leave the service unable to hide it.
            host.Host.AdvanceSeconds(1.5f);
            var screen = MediationSdk.Backend.BannerOf(MediationScene.Banner)!;
            Assert.True(screen.IsShown);

            service.HideBanner("default");
            Assert.False(screen.IsShown);
        }
    }

    [Fact]
    public void A_banner_hidden_while_it_loads_ends_hidden_and_a_later_show_brings_it_up()
    {
        var (host, service) = MediationScene.Boot();
        using (host)
        {
            var first = service.ShowBanner("default", BannerPosition.Bottom, BannerSize.Banner, null);
            // Hiding comes before the load has finished. That show ends as Failed, but the load
            // itself goes on and leaves a hidden banner, which is why the next show succeeds at
            // once.
            service.HideBanner("default");
            Assert.True(host.RunUntil(() => first.IsFinished, 5));
            Assert.Equal(ShowBannerResult.Failed, first.Result);
            Assert.Equal(TemplateBanner.AdsStatus.Hiding, service.dictBanner.Get("default")!.adsStatus);

            Assert.Equal(ShowBannerResult.Success, service.ShowBanner("default", BannerPosition.Bottom, BannerSize.Banner, null).Result);
            Assert.True(MediationSdk.Backend.BannerOf(MediationScene.Banner)!.IsShown);
        }
    }

    [Fact]
    public void Replacing_a_failed_banner_removes_the_old_one_and_a_blank_placement_fails_at_once()
    {
        var (host, service) = MediationScene.Boot(s => s.defaultAdUnit.loadFails = true);
        using (host)
        {
            var first = service.ShowBanner("default", BannerPosition.Bottom, BannerSize.Banner, null);
            Assert.True(host.RunUntil(() => first.IsFinished, 5));
            Assert.Equal(ShowBannerResult.Failed, first.Result);
            // The old banner is fetched before the second show, since afterwards the same ad unit
            // id leads to its replacement.
            var old = MediationSdk.Backend.BannerOf(MediationScene.Banner);

            MediationScene.Write();
            var second = service.ShowBanner("default", BannerPosition.Bottom, BannerSize.Banner, null);
            Assert.True(host.RunUntil(() => second.IsFinished, 5));
            Assert.Equal(ShowBannerResult.Success, second.Result);
            // One more frame lets the removal take effect. The old object then converts to false,
            // as a destroyed engine object does, and the log confirms that one banner was
            // destroyed.
            host.Step();
            Assert.False(old);
            Assert.Single(PlatformCallLog.ReadAll(MediationSdk.Sdk), c => c.Call == "DestroyBanner");

            // Neither placement can start a load, so the failure must be there without a frame
            // passing; a token left open would keep its caller waiting.
            Assert.Equal(ShowBannerResult.Failed, service.ShowBanner("blank", BannerPosition.Bottom, BannerSize.Banner, null).Result);
            Assert.Equal(ShowBannerResult.Failed, service.ShowBanner("none", BannerPosition.Bottom, BannerSize.Banner, null).Result);
        }
    }

    [Fact]
    public void A_placement_without_an_ad_unit_id_is_never_ready_so_the_manager_shows_the_next_networks_banner()
    {
        var shows = new List<string>();
        using var host = AdsScene.Boot(() =>
        {
            var mediation = MediationScene.Add();
            // The ad unit id is a single space, which has to count as missing just like an empty
            // one. The mediation network is first in the list, so the fake one is reached only if
            // the first reports that it is not ready.
            mediation.listBannerPlacementAndroid = [new AdsPlacement("default", " ")];
            return [mediation, AdsScene.Fake()];
        });
        MediationScene.Write();
        AdsScene.Start(host);
        Assert.False(AdsManager.Instance!.listAdsService[0]!.IsBannerReady("default"));
        var sub = AdsManager.onAfterShowBanner.Subscribe(d => shows.Add(d.adsServiceIdShowed + " " + d.showResult));

        var token = AdsManager.ShowBannerAds();
        Assert.True(host.RunUntil(() => token.IsFinished, 5));

        sub!.Dispose();
        Assert.Equal(ShowBannerResult.Success, token.Result);
        // The single entry shows that the first network was passed over without a failed attempt
        // of its own being announced.
        Assert.Equal(["fake Success"], shows);
    }

    [Fact]
    public void Each_paid_impression_reaches_analytics_and_attribution_once()
    {
        var (host, service) = MediationScene.Boot(s => s.defaultAdUnit.revenue = 0.0125);
        using (host)
        {
            // Two interstitials are alive but one is shown. If both handled the paid event, the
            // impression would be reported twice, so the checks ask for exactly one entry,
            // carrying the second ad unit's id and its revenue.
            service.LoadInterstitial("default");
            service.LoadInterstitial("second");
            Assert.True(host.RunUntil(() => service.IsInterstitialReady("default") && service.IsInterstitialReady("second"), 5));

            var token = service.ShowInterstitial("second", null);
            host.Host.AdvanceSeconds(0.5f);
            MediationSdk.Backend.CloseShowing();
            Assert.True(host.RunUntil(() => token.IsFinished, 5));

            var impression = Assert.Single(PlatformCallLog.ReadAll(FirebaseAnalytics.Sdk), c => c.Arg("name") == "ad_impression");
            Assert.Contains(MediationScene.Inter2, impression.Args.GetRawText());
            Assert.Contains("0.0125", impression.Args.GetRawText());
            Assert.Single(PlatformCallLog.ReadAll(global::Platform.Attribution.AttributionSdk.Sdk), c => c.Arg("name") == "af_ad_revenue");
        }
    }

    [Fact]
    public void A_banner_earns_once_per_ad_it_shows_and_nothing_while_hidden()
    {
        var (host, service) = MediationScene.Boot(s => s.defaultAdUnit.bannerRefreshSeconds = 2f);
        using (host)
        {
            var shown = service.ShowBanner("default", BannerPosition.Bottom, BannerSize.Banner, null);
            Assert.True(host.RunUntil(() => shown.IsFinished, 5));
            // The impression is counted after two more frames, which leaves time for it to travel
            // from the SDK event to the analytics log.
            host.Step(2);
            Assert.Equal(1, Impressions());

            // With a refresh every 2 seconds, 2.2 seconds brings one new ad and a total of 2. The
            // 4.2 seconds spent hidden cover two more refreshes and must add nothing; showing the
            // banner again then adds one, for 3.
            host.Host.AdvanceSeconds(2.2f);
            Assert.Equal(2, Impressions());
            service.HideBanner("default");
            host.Host.AdvanceSeconds(4.2f);
            Assert.Equal(2, Impressions());
            service.ShowBanner("default", BannerPosition.Bottom, BannerSize.Banner, null);
            host.Step(2);
            Assert.Equal(3, Impressions());
        }
    }

    /// <summary>
    /// Counts over the whole analytics log, so the values are running totals and not the number
    /// since the last check.
    /// </summary>
    static int Impressions() => PlatformCallLog.ReadAll(FirebaseAnalytics.Sdk).Count(c => c.Arg("name") == "ad_impression");
}
