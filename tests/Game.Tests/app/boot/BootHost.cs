using System.Reflection;
using Engine;
using Game.Tests.Platform;
using GameConfigSystem;
using Platform;
using Platform.Social;
using Tavric.AdsSystem;
using Tavric.AdsSystem.AdsServices.Fake;
using Tavric.AnalyticsSystem;
using Tavric.FacebookSystem;
using Tavric.FirebaseSystem;
using Tavric.RemoteConfigSystem;
using Tavric.SceneTransitionerSystem;
using Tavric.UserEventHistorySystem;
using VantlySDK.CrossAdv;
using SaveGameFacade = Tavric.SaveGameSystem.SaveGame;

namespace Game.Tests.Boot;

/// <summary>
/// A headless host that boots the real boot scene (with the load-time hooks it needs) in a data folder
/// of its own; ending it resets every static of the start-up, as every game host does. The game scene is an empty
/// stand-in unless the test asks for the real one, which boots with every load-time hook, as the game does.
/// </summary>
internal sealed class BootHost : IDisposable
{
    const string SceneName = "Boot Test Scene";

    BootHost(TempDataFolder folder, EngineHost host, BootGame boot)
    {
        Folder = folder;
        Host = host;
        Boot = boot;
    }

    public EngineHost Host { get; }

    public TempDataFolder Folder { get; }

    public BootGame Boot { get; }

    /// <summary>
    /// Boots the boot scene; <paramref name="prepare"/> scripts the stand-ins first and <paramref name="adjust"/>
    /// changes the start-up's settings before its first frame. An existing folder keeps a previous run's saves.
    /// </summary>
    public static BootHost Start(Action<TempDataFolder>? prepare = null, Action<BootGame>? adjust = null, TempDataFolder? folder = null, bool realGameScene = false)
    {
        folder ??= new TempDataFolder();
        prepare?.Invoke(folder);
        if (realGameScene)
            SandBoxScene.Register();
        else
            SceneManager.RegisterScene(BootGame.GameSceneName, () => new GameObject("Game Scene Marker"));
        BootGame? boot = null;
        SceneManager.RegisterScene(SceneName, () =>
        {
            boot = BootScene.Build();
            adjust?.Invoke(boot);
        });
        var host = EngineHost.CreateHeadless(GameHost.Options with { HookFilter = realGameScene ? null : IsAllowedHook });
        host.Boot(SceneName);
        return new BootHost(folder, host, boot!);
    }

    public bool InGameScene => SceneManager.GetActiveScene().name == BootGame.GameSceneName;

    /// <summary>Steps until the condition holds, sleeping between frames for the stand-ins' workers; false after <paramref name="realSeconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, double realSeconds = 20)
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

    public void Dispose() => Dispose(true);

    /// <summary>Ends the host; <paramref name="removeFolder"/> false keeps the saves for a second launch.</summary>
    public void Dispose(bool removeFolder)
    {
        Host.Dispose();
        if (removeFolder)
            Folder.Dispose();
    }

    static bool IsAllowedHook(MethodInfo hook) =>
        hook.DeclaringType == typeof(TavricRx) || hook.DeclaringType == typeof(GameConfigLibrary)
        || hook.DeclaringType == typeof(Tavric.SaveGameSystem.SaveGame) || hook.DeclaringType == typeof(LoadingScreenTemplate)
        || hook.DeclaringType == typeof(AdsTemplates) || hook.DeclaringType == typeof(FakeAdsTemplates);
}
