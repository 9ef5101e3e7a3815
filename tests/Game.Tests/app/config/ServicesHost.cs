using Engine;
using Game.Tests.Platform;
using GameConfigSystem;
using Tavric.AnalyticsSystem;
using Tavric.RemoteConfigSystem;
using Tavric.RemoteConfigSystem.RemoteConfigServices;

namespace Game.Tests.Services;

/// <summary>
/// A game test host for the services. It boots a scene built by the test, with the dispatcher's load-time
/// hook and, unless told otherwise, the settings table's.
/// </summary>
internal sealed class ServicesHost : IDisposable
{
    const string SceneName = "Services Test Scene";

    readonly GameTestHost test;

    ServicesHost(GameTestHost test) => this.test = test;

    public EngineHost Host => test.Host;

    public TempDataFolder Folder => test.Folder!;

    /// <summary>Prepares a data folder (remote values, stand-in settings) and then boots.</summary>
    public static ServicesHost Boot(Action? build = null, Action<TempDataFolder>? prepare = null, bool withSettings = true)
    {
        Type[] hooks = withSettings ? [typeof(TavricRx), typeof(GameConfigLibrary)] : [typeof(TavricRx)];
        return new ServicesHost(GameTestHost.Start(SceneName, build, hooks, prepareFolder: prepare));
    }

    /// <summary>A remote-configuration manager over the backend service, as the boot scene has it.</summary>
    public static RemoteConfigManager AddRemoteConfig(bool autoFetch = true)
    {
        var gameObject = new GameObject("Remote Config");
        var service = gameObject.AddComponent<FirebaseRemoteConfigService>();
        service.expiredMinutes = 30;
        var manager = gameObject.AddComponent<RemoteConfigManager>();
        manager.remoteConfigService = service;
        manager.autoFetchConfig = autoFetch;
        return manager;
    }

    /// <summary>An analytics manager over the given services, in order.</summary>
    public static AnalyticsManager AddAnalytics(params AnalyticsService?[] services)
    {
        var manager = new GameObject("Analytics").AddComponent<AnalyticsManager>();
        manager.listAnalyticsService = services.ToList();
        return manager;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Ends the host and boots the same scene again on the same folder, as a relaunch does.</summary>
    public void Restart() => test.Restart();

    /// <summary>
    /// Steps frames until the condition holds, sleeping a little between frames, because the stand-in
    /// SDKs finish on worker threads in real time; false after <paramref name="realSeconds"/>.
    /// </summary>
    public bool RunUntil(Func<bool> condition, double realSeconds = 10)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > realSeconds)
                return false;
            Host.Step();
            Thread.Sleep(1);
        }

        return true;
    }

    public void Dispose() => test.Dispose();
}
