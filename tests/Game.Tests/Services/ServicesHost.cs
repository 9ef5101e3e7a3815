using System.Reflection;
using Engine;
using Game.Tests.Platform;
using GameConfigSystem;
using Tavric.AnalyticsSystem;
using Tavric.FirebaseSystem;
using Tavric.RemoteConfigSystem;
using Tavric.RemoteConfigSystem.RemoteConfigServices;
using Tavric.SaveGameSystem;
using Tavric.UserEventHistorySystem;
using SaveGameFacade = Tavric.SaveGameSystem.SaveGame;

namespace Game.Tests.Services;

/// <summary>
/// A headless host in a fresh data folder with the services' static state reset before and after.
/// It boots a scene built by the test, with the dispatcher's load-time hook and, unless told otherwise,
/// the settings table's.
/// </summary>
internal sealed class ServicesHost : IDisposable
{
    const string SceneName = "Services Test Scene";

    readonly TempDataFolder folder;

    ServicesHost(TempDataFolder folder, EngineHost host)
    {
        this.folder = folder;
        Host = host;
    }

    public EngineHost Host { get; }

    public TempDataFolder Folder => folder;

    /// <summary>Prepares a data folder (remote values, stand-in settings) and then boots.</summary>
    public static ServicesHost Boot(Action? build = null, Action<TempDataFolder>? prepare = null, bool withSettings = true)
    {
        ResetStatics();
        var folder = new TempDataFolder();
        prepare?.Invoke(folder);
        SceneManager.RegisterScene(SceneName, build ?? (() => { }));
        var host = EngineHost.CreateHeadless(GameHost.Options with { HookFilter = m => IsAllowedHook(m, withSettings) });
        host.Boot(SceneName);
        return new ServicesHost(folder, host);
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

    public void Dispose()
    {
        Host.Dispose();
        ResetStatics();
        folder.Dispose();
    }

    static bool IsAllowedHook(MethodInfo hook, bool withSettings) =>
        hook.DeclaringType == typeof(TavricRx) || (withSettings && hook.DeclaringType == typeof(GameConfigLibrary));

    static void ResetStatics()
    {
        TavricRx.ResetForTests();
        RemoteConfigManager.ResetForTests();
        GameConfigLibrary.ResetForTests();
        FirebaseManager.ResetForTests();
        CloudMessagingManager.ResetForTests();
        AnalyticsManager.ResetForTests();
        SaveGameFacade.ResetForTests();
        UEHistory.ResetForTests();
        Tavric.AdsSystem.AdsManager.ResetForTests();
    }
}
