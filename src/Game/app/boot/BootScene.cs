using AnalyticsSystem;
using Engine;
using Tavric.AdsSystem;
using Tavric.AnalyticsSystem;
using Tavric.FacebookSystem;
using Tavric.FirebaseSystem;
using Tavric.RemoteConfigSystem;
using Tavric.RemoteConfigSystem.RemoteConfigServices;
using Tavric.SceneTransitionerSystem;
using BackendAnalyticsService = Tavric.AnalyticsSystem.FirebaseAnalyticsService.FirebaseAnalyticsService;
using EngineService = Tavric.AnalyticsSystem.EngineAnalyticsService.EngineAnalyticsService;

namespace Game;

/// <summary>
/// The first scene, "Boot": the loading screen with its transitioner, the social SDK, the remote
/// configuration over the backend, and the start-up; the ads system, analytics and push messaging
/// wait, inactive, for the tracking question.
/// </summary>
public static class BootScene
{
    public const string Name = "Boot";

    /// <summary>Minutes the fetched remote settings stay fresh.</summary>
    const long RemoteConfigCacheMinutes = 30;

    public static void Register() => SceneManager.RegisterScene(Name, () => Build());

    /// <summary>Builds the scene's objects into the scene being loaded; returns its start-up.</summary>
    internal static BootGame Build()
    {
        var loadingTemplate = Resources.Load<SceneTransitioner>(LoadingScreenTemplate.Path);
        var transitioner = loadingTemplate != null ? EngineObject.Instantiate(loadingTemplate) : null;

        new GameObject("Facebook Manager").AddComponent<FacebookManager>();

        var remote = new GameObject("Remote Config Manager");
        var service = remote.AddComponent<FirebaseRemoteConfigService>();
        service.expiredMinutes = RemoteConfigCacheMinutes;
        remote.AddComponent<RemoteConfigManager>().remoteConfigService = service;

        // The ads manager starts its networks on waking; it must not start them before the tracking question has been put.
        var ads = new GameObject("Ads");
        ads.SetActive(false);
        var adsManager = AdsTemplates.AddToScene(ads.transform);

        var analyticsObject = new GameObject("Analytics Manager");
        analyticsObject.SetActive(false);
        var analytics = analyticsObject.AddComponent<AnalyticsManager>();
        analytics.listAnalyticsService = [analyticsObject.AddComponent<BackendAnalyticsService>(), analyticsObject.AddComponent<EngineService>()];
        analyticsObject.AddComponent<AnalyticsLogMoneyOnChanged>();
        var messaging = new GameObject("Cloud Messaging Manager");
        messaging.SetActive(false);
        messaging.AddComponent<CloudMessagingManager>();

        var boot = new GameObject("Boot Game").AddComponent<BootGame>();
        boot.sceneTransitioner = transitioner;
        boot.progressor = transitioner?.m_progressor;
        if (adsManager != null)
            boot.appLovinAdsService = AdsTemplates.MediationStart(adsManager);
        boot.listObjectEnableAfterAskATT.Add(ads);
        boot.listObjectEnableAfterAskATT.Add(analyticsObject);
        boot.listObjectEnableAfterAskATT.Add(messaging);
        return boot;
    }
}
