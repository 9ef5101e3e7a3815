using System.Numerics;
using AnalyticsSystem;
using Engine;
using Platform.Ads;
using Tavric.AdsSystem.AdsServices;
using Tavric.AdsSystem.AdsServices.Admob;
using Tavric.AdsSystem.AdsServices.AppLovin;
using Tavric.AdsSystem.AdsServices.Fake;

namespace Tavric.AdsSystem;

/// <summary>
/// The ads system of the game scene ("Prefab/Ads/Ads Manager": the manager with the mediation and AdMob
/// networks, each listed only when its SDK stand-in is switched on in the platform settings, before the
/// test network; the game's conditions, the automatic app-open ad and banner, the overlay, the failed-ad toast and the ad trackers)
/// and the showing-ads overlay screen.
/// </summary>
public static class AdsTemplates
{
    public const string AdsManagerPath = "Prefab/Ads/Ads Manager";

    /// <summary>The mediation network's ad units (app-open, banner, interstitial, rewarded).</summary>
    internal static readonly (string appOpen, string banner, string interstitial, string rewarded) MediationUnits =
        ("mediation-app-open-1", "mediation-banner-1", "mediation-interstitial-1", "mediation-rewarded-1");

    /// <summary>The AdMob network's ad units (app-open, banner, interstitial, rewarded).</summary>
    internal static readonly (string appOpen, string banner, string interstitial, string rewarded) AdmobUnits =
        ("admob-app-open-1", "admob-banner-1", "admob-interstitial-1", "admob-rewarded-1");

    const int SpinnerDots = 8;
    const float SpinnerRadius = 70f;

    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    public static void Register()
    {
        Resources.RegisterTemplate(AdsManagerPath, BuildAdsManager);
        Resources.RegisterTemplate(ShowingAdsOverlay.OverlayPath, BuildOverlay);
    }

    /// <summary>
    /// Puts the ads system into the scene being built, under <paramref name="parent"/> when given (an
    /// inactive parent holds back its start); once awake it stays for the rest of the run. Null (logged)
    /// when the template is missing.
    /// </summary>
    public static AdsManager? AddToScene(Transform? parent = null)
    {
        var template = Resources.Load<AdsManager>(AdsManagerPath);
        if (template == null)
        {
            Debug.LogError("No ads manager template at \"" + AdsManagerPath + "\"; the game runs without ads");
            return null;
        }

        return EngineObject.Instantiate(template, parent);
    }

    static GameObject BuildAdsManager()
    {
        var root = new GameObject("Ads Manager");
        var manager = root.AddComponent<AdsManager>();

        // The mediation network serves first when the platform settings switch its stand-in on; the test
        // network, which always has an ad, stays behind it and is all a desktop player meets otherwise.
        var appLovin = new GameObject("AppLovin Ads Service").AddComponent<AppLovinAdsService>();
        appLovin.transform.SetParent(root.transform, false);
        appLovin.serviceId = "applovin";
        SetPlacements(appLovin, MediationUnits);
        if (MediationSdk.IsConfigured)
            manager.listAdsService.Add(appLovin);

        var admob = new GameObject("Admob Ads Service").AddComponent<AdmobAdsService>();
        admob.transform.SetParent(root.transform, false);
        admob.serviceId = "admob";
        SetPlacements(admob, AdmobUnits);
        if (MobileAdsSdk.IsConfigured)
            manager.listAdsService.Add(admob);

        var fake = new GameObject("Fake Ads Service").AddComponent<FakeAdsService>();
        fake.transform.SetParent(root.transform, false);
        fake.serviceId = "fake";
        fake.testMode = FakeAdsService.TestMode.On;
        manager.listAdsService.Add(fake);

        manager.interstitialSettings.listCondition.Add(root.AddComponent<AdsConditionMinimumLevel>());
        manager.interstitialSettings.listCondition.Add(root.AddComponent<InterstitialConditionTime>());
        manager.interstitialSettings.listCondition.Add(root.AddComponent<AdsConditionInterAdsPerLevel>());
        manager.appOpenSettings.listCondition.Add(root.AddComponent<AppOpenAdsConditionEnable>());
        manager.appOpenSettings.listCondition.Add(root.AddComponent<AdsConditionNumberTimeOpenGame>());
        manager.appOpenSettings.listCondition.Add(root.AddComponent<AppOpenAdsConditionTime>());

        root.AddComponent<AutoShowAppOpenAds>();
        root.AddComponent<AutoShowBanner>();
        root.AddComponent<ShowingAdsOverlay>();
        root.AddComponent<ToastWhenShowRewardAdsFailed>();
        root.AddComponent<FirebaseTrackingAds>();
        root.AddComponent<VantlyTrackingAds>();
        return root;
    }

    /// <summary>
    /// The start-up's hook for the mediation network of <paramref name="manager"/>: it starts the network
    /// (consent question included) and ends when that is over; null when the manager lists no mediation network.
    /// </summary>
    public static Func<Action, WaitToken>? MediationStart(AdsManager manager)
    {
        AppLovinAdsService? appLovin = null;
        foreach (var service in manager.listAdsService)
        {
            if (service is AppLovinAdsService found)
                appLovin = found;
        }

        if (appLovin == null)
            return null;
        return onStarted =>
        {
            var done = new WaitToken();
            appLovin.InitializeFromExternal(_ => onStarted()).OnFinish(_ => done.SetResult());
            return done;
        };
    }

    static void SetPlacements(AdsServiceQuickStart service, (string appOpen, string banner, string interstitial, string rewarded) units)
    {
        service.listAppOpenPlacementAndroid = service.listAppOpenPlacementIos = [AdsPlacement.CreateDefault(units.appOpen)];
        service.listBannerPlacementAndroid = service.listBannerPlacementIos = [AdsPlacement.CreateDefault(units.banner)];
        service.listInterstitialPlacementAndroid = service.listInterstitialPlacementIos = [AdsPlacement.CreateDefault(units.interstitial)];
        service.listRewardedPlacementAndroid = service.listRewardedPlacementIos = [AdsPlacement.CreateDefault(units.rewarded)];
    }

    static GameObject BuildOverlay()
    {
        var root = AdsScreenKit.Root("Showing Ads Overlay UI", AdsScreenKit.OverlaySortingOrder);
        var ui = root.AddComponent<ShowingAdsOverlayUI>();
        AdsScreenKit.Blocker("Cover", root.transform, new Color(0.02f, 0.03f, 0.07f, 0.72f));

        var icon = AdsScreenKit.Rect("Loading Icon", root.transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(2f * SpinnerRadius, 2f * SpinnerRadius));
        for (var i = 0; i < SpinnerDots; i++)
        {
            var angle = i * MathF.Tau / SpinnerDots;
            var size = 22f + (i * 3f);
            var dot = AdsScreenKit.Image("Dot " + i, icon.transform, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * SpinnerRadius, new Vector2(size, size), SpriteLibrary.circle, AdsScreenKit.Gold);
            dot.alpha = 0.25f + (0.75f * i / (SpinnerDots - 1));
        }

        ui.loadingIcon = icon.transform;
        AdsScreenKit.Label("Loading Label", root.transform, "Loading ad...", new Vector2(0f, -110f), new Vector2(700f, 80f), 52f, Color.white);
        return root;
    }
}
