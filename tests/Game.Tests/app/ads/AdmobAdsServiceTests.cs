/*
 * Runs the AdMob ads service against a simulated SDK backend and checks starting, loading,
 * showing, releasing and test mode. Boot creates the service with its placements, applies the
 * caller's changes and then starts it unless told not to. Tests that show a full-screen ad load it
 * by placement key, wait until it is ready, show it and close it through the backend, running
 * frames until the result arrives. What the service asked of the SDK is read from the platform
 * call log.
 */
using Engine;
using Game.Tests.Services;
using Platform;
using Platform.Ads;
using Tavric.AdsSystem;
using Tavric.AdsSystem.AdsServices.Admob;

namespace Game.Tests.Ads;

public sealed class AdmobAdsServiceTests
{
    const string Inter = "admob-inter-1";
    const string Rewarded = "admob-rewarded-1";
    const string AppOpen = "admob-app-open-1";
    const string Banner = "admob-banner-1";

    /// <summary>
    /// The adjust callback changes the simulated SDK's settings, while configure changes the
    /// service after its default placements are set and before Initialize runs. The caller owns the
    /// returned host and must dispose it.
    /// </summary>
    static (ServicesHost host, AdmobAdsService service) Boot(Action<AdSdkSettings>? adjust = null, Action<AdmobAdsService>? configure = null, bool start = true)
    {
        AdmobAdsService? service = null;
        var host = ServicesHost.Boot(
            () =>
            {
                service = new GameObject("Admob Ads Service").AddComponent<AdmobAdsService>();
                service.serviceId = "admob";
                service.listInterstitialPlacementAndroid = [AdsPlacement.CreateDefault(Inter)];
                service.listRewardedPlacementAndroid = [AdsPlacement.CreateDefault(Rewarded)];
                service.listAppOpenPlacementAndroid = [AdsPlacement.CreateDefault(AppOpen)];
                service.listBannerPlacementAndroid = [AdsPlacement.CreateDefault(Banner), new AdsPlacement("corner", Banner + "-corner")];
                configure?.Invoke(service);
            },
            _ => PlatformSettings.Write(MobileAdsSdk.SettingsSection, MediationScene.Settings(adjust)));
        if (!start)
            return (host, service!);
        var started = service!.Initialize();
        if (!host.RunUntil(() => started.IsFinished, 5) || !started.Result)
        {
            // The caller never receives the host on this path, so it has to be disposed here.
            host.Dispose();
            Assert.Fail("the AdMob network never started");
        }

        return (host, service);
    }

    /// <summary>
    /// The same normal close gives Skipped, Success or Finished depending on the format, while a
    /// show failure is Failed for all three.
    /// </summary>
    [Theory]
    [InlineData(AdsFormat.Interstitial, false, "Skipped")]
    [InlineData(AdsFormat.Interstitial, true, "Failed")]
    [InlineData(AdsFormat.AppOpen, false, "Success")]
    [InlineData(AdsFormat.AppOpen, true, "Failed")]
    [InlineData(AdsFormat.Rewarded, false, "Finished")]
    [InlineData(AdsFormat.Rewarded, true, "Failed")]
    public void A_loaded_ad_shows_and_its_ending_maps_to_the_show_result(AdsFormat format, bool showFails, string expected)
    {
        var (host, service) = Boot(s => s.defaultAdUnit.showFails = showFails);
        using (host)
        {
            Action<string> load = format switch { AdsFormat.Interstitial => service.LoadInterstitial, AdsFormat.AppOpen => service.LoadAppOpen, _ => service.LoadRewarded };
            Func<string, bool> ready = format switch { AdsFormat.Interstitial => service.IsInterstitialReady, AdsFormat.AppOpen => service.IsAppOpenReady, _ => service.IsRewardedReady };
            load("default");
            Assert.True(host.RunUntil(() => ready("default"), 5));

            // The three shows return tokens with different result types, so they are held by their
            // common base and unpacked again below to read the result.
            WaitTokenBase token = format switch
            {
                AdsFormat.Interstitial => service.ShowInterstitial("default", null),
                AdsFormat.AppOpen => service.ShowAppOpen("default", null),
                _ => service.ShowRewarded("default", null),
            };
            host.Host.AdvanceSeconds(1.5f);
            if (!showFails)
            {
                // A good show must wait for the close; a failed one settles by itself, so nothing
                // is closed in that case.
                Assert.False(token.IsFinished, "the result came before the ad was closed");
                MediationSdk.Backend.CloseShowing();
                MobileAdsSdk.Backend.CloseShowing();
            }

            Assert.True(host.RunUntil(() => token.IsFinished, 5));
            var result = token switch
            {
                WaitToken<ShowInterstitialResult> t => t.Result.ToString(),
                WaitToken<ShowAppOpenResult> t => t.Result.ToString(),
                WaitToken<ShowRewardedResult> t => t.Result.ToString(),
                _ => "?",
            };
            Assert.Equal(expected, result);
        }
    }

    [Fact]
    public void The_sdk_object_is_released_ten_frames_and_a_second_after_the_show_and_a_new_load_makes_a_new_one()
    {
        var (host, service) = Boot();
        using (host)
        {
            service.LoadInterstitial("default");
            Assert.True(host.RunUntil(() => service.IsInterstitialReady("default"), 5));
            var token = service.ShowInterstitial("default", null);
            host.Step(2);
            MobileAdsSdk.Backend.CloseShowing();
            Assert.True(host.RunUntil(() => token.IsFinished, 5));

            // The new load makes a second SDK object while the first still awaits its release. Ten
            // frames and 0.9 s later nothing is destroyed; at 1.2 s exactly one of the two objects
            // is, so the release falls between those times.
            service.LoadInterstitial("default");
            Assert.Equal(2, Calls("CreateInterstitial"));
            Assert.Equal(0, Calls("Destroy"));
            host.Step(10);
            host.Host.AdvanceSeconds(0.9f);
            Assert.Equal(0, Calls("Destroy"));
            host.Host.AdvanceSeconds(0.3f);
            Assert.Equal(1, Calls("Destroy"));
        }
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 2)]
    public void Test_mode_swaps_every_list_for_the_public_test_units(bool testMode, int bannerPlacements)
    {
        var (host, service) = Boot(configure: s =>
        {
            s.enableTestMode = testMode;
            s.tagForChildDirectedTreatment = -1;
        });
        using (host)
        {
            Assert.Equal(bannerPlacements, service.ListBannerPlacement.Count);
            Assert.Equal(-1, MobileAdsSdk.RequestConfiguration!.TagForChildDirectedTreatment);
            if (!testMode)
                return;
            // In test mode each list holds a single placement with a test unit. The banner count
            // falls from 2 to 1, so "corner" is no longer known and showing it fails at once.
            Assert.Equal(
                [AdmobAdsService.interstitialAdUnitTest, AdmobAdsService.rewardedAdUnitTest, AdmobAdsService.bannerAdUnitTest, AdmobAdsService.nativeAdUnitTest, AdmobAdsService.appOpenAdUnitTest],
                new[] { service.ListInterstitialPlacement, service.ListRewardedPlacement, service.ListBannerPlacement, service.ListNativePlacement, service.ListAppOpenPlacement }.Select(l => Assert.Single(l).key));
            Assert.All(new[] { service.ListInterstitialPlacement, service.ListBannerPlacement }, l => Assert.True(l[0].IsDefault()));
            service.LoadInterstitial("corner");
            Assert.Equal(0, Calls("CreateInterstitial"));
            Assert.Equal(ShowBannerResult.Failed, service.ShowBanner("corner", BannerPosition.Top, BannerSize.Banner, null).Result);
        }
    }

    [Fact]
    public void Banners_take_their_position_and_size_from_the_request()
    {
        var (host, service) = Boot();
        using (host)
        {
            // The value 42 is not a defined position and must end up as Bottom. SmartBanner takes
            // the screen width and is adaptive, while MediumRectangle is a fixed 300 by 250.
            var smart = service.ShowBanner("default", (BannerPosition)42, BannerSize.SmartBanner, null);
            var fixedSize = service.ShowBanner("corner", BannerPosition.TopRight, BannerSize.MediumRectangle, null);
            Assert.True(host.RunUntil(() => smart.IsFinished && fixedSize.IsFinished, 5));
            Assert.Equal((ShowBannerResult.Success, ShowBannerResult.Success), (smart.Result, fixedSize.Result));

            // The views are read in call order, so views[0] is the default banner and views[1] the
            // corner one.
            var views = PlatformCallLog.ReadAll(MobileAdsSdk.Sdk).Where(c => c.Call == "CreateBannerView").ToList();
            Assert.Equal(("Bottom", Screen.width.ToString(System.Globalization.CultureInfo.InvariantCulture), "true"), (views[0].Arg("position"), views[0].Arg("width"), views[0].Arg("adaptive")));
            Assert.Equal(("TopRight", "300", "250"), (views[1].Arg("position"), views[1].Arg("width"), views[1].Arg("height")));
            Assert.True(MobileAdsSdk.Backend.BannerOf(Banner)!.IsShown);

            service.HideBanner("default");
            Assert.False(MobileAdsSdk.Backend.BannerOf(Banner)!.IsShown);
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData(" ")]
    public void A_banner_placement_without_an_ad_unit_id_is_never_ready_and_never_shows(string key)
    {
        var (host, service) = Boot(configure: s => s.listBannerPlacementAndroid!.Add(new AdsPlacement("blank", key)));
        using (host)
        {
            // An empty or blank unit id makes just that placement unusable: default stays ready,
            // and the refused show creates no view.
            Assert.False(service.IsBannerReady("blank"));
            Assert.True(service.IsBannerReady("default"));
            Assert.Equal(ShowBannerResult.Failed, service.ShowBanner("blank", BannerPosition.Bottom, BannerSize.Banner, null).Result);
            Assert.Equal(0, Calls("CreateBannerView"));
        }
    }

    [Fact]
    public void A_start_that_never_answers_counts_as_failed_after_the_bound()
    {
        var (host, service) = Boot(s => s.startNeverAnswers = true, start: false);
        using (host)
        {
            var started = service.Initialize();
            // A second Initialize during the start returns the same token, so both callers see one
            // result.
            Assert.Same(started, service.Initialize());
            // With no answer from the SDK the service's own timeout settles the token as false;
            // the extra 0.1 s steps past it.
            host.Host.AdvanceSeconds(service.initializeTimeout + 0.1f);
            Assert.True(started.IsFinished);
            Assert.False(started.Result);
        }
    }

    [Fact]
    public void A_start_that_answered_in_time_stays_a_success_when_its_bound_passes()
    {
        var (host, service) = Boot();
        using (host)
        {
            using var log = Debug.Capture();
            // Moves past the timeout after a good start, to show that the bound neither turns the
            // result to false nor logs an error.
            host.Host.AdvanceSeconds(service.initializeTimeout + 0.5f);

            Assert.True(service.Initialize().Result);
            Assert.False(log.Contains(LogType.Error, "did not answer its start"));
        }
    }

    static int Calls(string call) => PlatformCallLog.ReadAll(MobileAdsSdk.Sdk).Count(c => c.Call == call);
}
