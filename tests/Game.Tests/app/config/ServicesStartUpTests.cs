/*
 * Boots a scene with a remote configuration manager and an analytics manager over two services,
 * then waits for the backend, analytics and the configuration fetch, in that order.
 * BuildBootServices runs as part of the boot and leaves the analytics manager in a static field,
 * which the wait helper and the tests read afterwards. One test lets the backend come up and the
 * other makes it report itself unavailable. Both need all three waits to end; they differ in the
 * backend's status, the fetch status and the settings id.
 */
using Engine;
using GameConfigSystem;
using Platform;
using Platform.EngineAnalytics;
using Platform.Firebase;
using Tavric.AnalyticsSystem;
using Tavric.FirebaseSystem;
using Tavric.RemoteConfigSystem;
using BackendAnalyticsService = Tavric.AnalyticsSystem.FirebaseAnalyticsService.FirebaseAnalyticsService;
using EngineService = Tavric.AnalyticsSystem.EngineAnalyticsService.EngineAnalyticsService;

namespace Game.Tests.Services;

/// <summary>The services as the boot scene holds them, waited for in the start-up's order.</summary>
public sealed class ServicesStartUpTests
{
    /// <summary>
    /// Null until a boot has run BuildBootServices, and replaced by each later boot, so read it
    /// only after ServicesHost.Boot has returned.
    /// </summary>
    static AnalyticsManager? analytics;

    static void BuildBootServices()
    {
        ServicesHost.AddRemoteConfig();
        var services = new GameObject("Analytics Services");
        analytics = ServicesHost.AddAnalytics(services.AddComponent<BackendAnalyticsService>(), services.AddComponent<EngineService>());
    }

    /// <summary>The backend, then analytics, then the remote configuration's bounded wait of 3 s.</summary>
    static WaitToken<FetchConfigStatus> WaitAsTheStartUpDoes(ServicesHost host)
    {
        Assert.True(host.RunUntil(() => FirebaseManager.Instance.wtInit.IsFinished));
        Assert.True(host.RunUntil(() => analytics!.wtInit.IsFinished));
        // Asked for only once the first two waits are over. The bound of 3 is shorter than
        // RunUntil's default of 10 real seconds, which leaves room for a fetch that runs to its
        // bound.
        var fetch = RemoteConfigManager.GetWaitTokenFetchConfig(3f);
        Assert.True(host.RunUntil(() => fetch.IsFinished));
        return fetch;
    }

    [Fact]
    public void Backend_analytics_and_remote_settings_come_up_in_order_and_events_reach_both_services()
    {
        using var host = ServicesHost.Boot(BuildBootServices, folder => folder.WriteRemoteValues("""{ "game_config_id": "ab_7" }"""));

        var fetch = WaitAsTheStartUpDoes(host);

        Assert.Equal(Tavric.FirebaseSystem.InitStatus.InitSuccess, FirebaseManager.Instance.wtInit.Result);
        Assert.Equal(Tavric.AnalyticsSystem.InitStatus.InitSuccess, analytics!.wtInit.Result);
        Assert.Equal(FetchConfigStatus.FetchSuccess, fetch.Result);
        Assert.Equal("ab_7", GameConfigLibrary.gameConfigId);

        AnalyticsManager.LogEvent("open_app");
        AnalyticsManager.SetUserProperty("game_config_id", GameConfigLibrary.gameConfigId);

        Assert.Single(PlatformCallLog.ReadAll(FirebaseAnalytics.Sdk), c => c.Call == "LogEvent" && c.Arg("name") == "open_app");
        // Matching on the value shows that the id travelled from the remote values through
        // GameConfigLibrary into the analytics call.
        Assert.Single(PlatformCallLog.ReadAll(FirebaseAnalytics.Sdk), c => c.Call == "SetUserProperty" && c.Arg("value") == "ab_7");
        Assert.Single(PlatformCallLog.ReadAll(EngineAnalytics.Sdk), c => c.Arg("name") == "open_app");
    }

    [Fact]
    public void An_unreachable_backend_still_lets_every_wait_end_and_the_settings_keep_their_defaults()
    {
        using var log = Debug.Capture();
        using var host = ServicesHost.Boot(BuildBootServices, folder =>
        {
            // The remote value exists here too, so the "local" expected below shows that it was
            // not applied, not that it was absent.
            folder.WriteRemoteValues("""{ "game_config_id": "ab_7" }""");
            PlatformSettings.Write(FirebaseApp.SettingsSection, new FirebaseSettings { dependencyStatus = DependencyStatus.UnavailableDisabled, latencySeconds = 0.1f });
        });

        var fetch = WaitAsTheStartUpDoes(host);

        Assert.Equal(Tavric.FirebaseSystem.InitStatus.InitFailed, FirebaseManager.Instance.wtInit.Result);
        Assert.Equal(Tavric.AnalyticsSystem.InitStatus.InitSuccess, analytics!.wtInit.Result);
        Assert.Equal(FetchConfigStatus.NotFetch, fetch.Result);
        Assert.Equal("local", GameConfigLibrary.gameConfigId);
        // The failure is logged at Info level, so a search among the errors would not find it.
        Assert.True(log.Contains(LogType.Info, "<color=red>CheckAndFixDependenciesAsync failed: UnavailableDisabled</color>"));
    }
}
