using System.Numerics;
using AnalyticsSystem;
using Engine;
using Tavric.AdsSystem.AdsServices.Fake;

namespace Tavric.AdsSystem;

/// <summary>
/// The ads system of the game scene ("Prefab/Ads/Ads Manager": the manager with the test network, the
/// game's conditions, the automatic app-open ad, the overlay, the failed-ad toast and the ad trackers)
/// and the showing-ads overlay screen.
/// </summary>
public static class AdsTemplates
{
    public const string AdsManagerPath = "Prefab/Ads/Ads Manager";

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

        // On this desktop build the test network is the only one: it always has an ad.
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
        root.AddComponent<ShowingAdsOverlay>();
        root.AddComponent<ToastWhenShowRewardAdsFailed>();
        root.AddComponent<FirebaseTrackingAds>();
        root.AddComponent<VantlyTrackingAds>();
        return root;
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
