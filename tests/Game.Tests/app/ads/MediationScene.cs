using Engine;
using Game.Tests.Services;
using GdrpSystem;
using Platform;
using Platform.Ads;
using Tavric.AdsSystem;
using Tavric.AdsSystem.AdsServices.AppLovin;

namespace Game.Tests.Ads;

/// <summary>
/// A headless host with the mediation network's service over the scripted mediation stand-in: two
/// interstitial placements ("default" and "second"), one each of rewarded and app-open, a banner and a
/// blank banner placement; ads load in 0.2 s, stay 2 s and pay their reward after 1 s.
/// </summary>
internal static class MediationScene
{
    public const string Inter = "inter-1";
    public const string Inter2 = "inter-2";
    public const string Rewarded = "rewarded-1";
    public const string AppOpen = "app-open-1";
    public const string Banner = "banner-1";

    public static AdSdkSettings Settings(Action<AdSdkSettings>? adjust = null)
    {
        var settings = new AdSdkSettings { enabled = true, startLatencySeconds = 0.1f };
        settings.defaultAdUnit.loadLatencySeconds = 0.2f;
        settings.defaultAdUnit.displaySeconds = 2f;
        settings.defaultAdUnit.rewardAtSeconds = 1f;
        settings.defaultAdUnit.networkName = "AdMob";
        adjust?.Invoke(settings);
        return settings;
    }

    /// <summary>Rewrites the stand-in's settings (it reads them at every call).</summary>
    public static void Write(Action<AdSdkSettings>? adjust = null) => PlatformSettings.Write(MediationSdk.SettingsSection, Settings(adjust));

    /// <summary>Boots the scene; with <paramref name="start"/> the network is started and up.</summary>
    public static (ServicesHost host, AppLovinAdsService service) Boot(Action<AdSdkSettings>? adjust = null, bool start = true, Action? build = null)
    {
        ConsentTemplates.Register();
        AppLovinAdsService? service = null;
        var host = ServicesHost.Boot(
            () =>
            {
                service = Add();
                build?.Invoke();
            },
            _ => Write(adjust));
        if (!start)
            return (host, service!);
        var started = service!.Initialize();
        if (!host.RunUntil(() => started.IsFinished, 5) || !started.Result)
        {
            host.Dispose();
            Assert.Fail("the mediation network never started");
        }

        return (host, service);
    }

    public static AppLovinAdsService Add()
    {
        var service = new GameObject("AppLovin Ads Service").AddComponent<AppLovinAdsService>();
        service.serviceId = "applovin";
        service.listInterstitialPlacementAndroid = [AdsPlacement.CreateDefault(Inter), new AdsPlacement("second", Inter2)];
        service.listRewardedPlacementAndroid = [AdsPlacement.CreateDefault(Rewarded)];
        service.listAppOpenPlacementAndroid = [AdsPlacement.CreateDefault(AppOpen)];
        service.listBannerPlacementAndroid = [AdsPlacement.CreateDefault(Banner), new AdsPlacement("blank", " ")];
        return service;
    }

    /// <summary>Loads a placement and steps until it is ready; false when it never got there.</summary>
    public static bool LoadUntilReady(ServicesHost host, Action load, Func<bool> ready)
    {
        load();
        return host.RunUntil(ready, 5);
    }
}
