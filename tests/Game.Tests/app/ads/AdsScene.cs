/*
 * Builds the scenes the ads tests run in. Boot registers the templates, then, while the host
 * boots, creates the manager on an inactive object, fills its network list and switches it on.
 * Start follows Boot when a test needs the manager's own start-up to be complete. Scripted and
 * Fake supply networks for the callback given to Boot.
 */
using Engine;
using Game.Tests.Services;
using Tavric.AdsSystem;
using Tavric.AdsSystem.AdsServices;
using Tavric.AdsSystem.AdsServices.Fake;
using Tavric.ToastSystem;

namespace Game.Tests.Ads;

/// <summary>A headless host whose scene holds an ads manager over the given networks, with the ad templates registered.</summary>
internal static class AdsScene
{
    public static ServicesHost Boot(Func<AdsService?[]> networks, Action<AdsManager>? configure = null, Action? build = null)
    {
        FakeAdsTemplates.Register();
        AdsTemplates.Register();
        ToastTemplates.Register();
        return ServicesHost.Boot(() =>
        {
            var root = new GameObject("Ads Manager");
            // The object stays inactive until the list is filled and configure has run, so the
            // manager first becomes active with its setup in place.
            root.SetActive(false);
            var manager = root.AddComponent<AdsManager>();
            manager.listAdsService.AddRange(networks());
            configure?.Invoke(manager);
            root.SetActive(true);
            build?.Invoke();
        });
    }

    public static ScriptedAdsService Scripted(string id, params string[] names)
    {
        var service = new GameObject("Network " + id).AddComponent<ScriptedAdsService>();
        service.serviceId = id;
        service.List(names);
        return service;
    }

    public static FakeAdsService Fake(FakeAdsService.TestMode mode = FakeAdsService.TestMode.On)
    {
        var service = new GameObject("Fake Ads Service").AddComponent<FakeAdsService>();
        service.serviceId = "fake";
        service.testMode = mode;
        return service;
    }

    /// <summary>Lets the manager finish its start-up (five frames, the network starts, one second).</summary>
    public static void Start(ServicesHost host)
    {
        // The wait is bounded, so a start-up that hangs fails with this message instead of
        // blocking the run.
        Assert.True(host.Host.RunUntil(() => AdsManager.Instance!.IsInitialized, 600), "the ads manager never finished starting");
    }
}
