using Engine;
using Game.Tests.Platform;
using Tavric.RxSystem;
using Tavric.SaveGameSystem;

namespace Game.Tests.GameState;

/// <summary>
/// A headless host on a fresh data folder with the dispatcher's and the save system's start-up hooks only,
/// so the game state reads a brand-new installation; the save facade and the tables are reset around it.
/// </summary>
internal sealed class StateHost : IDisposable
{
    const string SceneName = "Game State Test Scene";
    const string OtherSceneName = "Game State Other Scene";

    readonly TempDataFolder folder;

    StateHost(TempDataFolder folder, EngineHost host)
    {
        this.folder = folder;
        Host = host;
    }

    public EngineHost Host { get; }

    /// <summary>The default save database, for reading the raw save tree.</summary>
    public static Database Saved => Tavric.SaveGameSystem.SaveGame.Default;

    public static StateHost Start()
    {
        ResetStatics();
        var folder = new TempDataFolder();
        SceneManager.RegisterScene(SceneName, () => { });
        SceneManager.RegisterScene(OtherSceneName, () => { });
        var host = EngineHost.CreateHeadless(GameHost.Options with
        {
            HookFilter = m => m.DeclaringType == typeof(TavricRx) || m.DeclaringType == typeof(Tavric.SaveGameSystem.SaveGame),
        });
        host.Boot(SceneName);
        Tavric.SaveGameSystem.SaveGame.Login();
        return new StateHost(folder, host);
    }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Loads another scene, as the game does between the boot scene and the game scene.</summary>
    public void LoadOtherScene()
    {
        SceneManager.LoadScene(OtherSceneName);
        Host.Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        ResetStatics();
        folder.Dispose();
    }

    static void ResetStatics()
    {
        Tavric.SaveGameSystem.SaveGame.ResetForTests();
        TavricRx.ResetForTests();
        Tables.Reset();
        DataSystem.OpenGame.OpenGameDI.Now = () => DateTime.Now;
        Tavric.UserEventHistorySystem.UEHistory.now = () => DateTime.Now;
    }
}

/// <summary>Ends a stream subscription at the end of a <c>using</c> block.</summary>
internal sealed class Unsubscribe(Disposable? subscription) : IDisposable
{
    public void Dispose() => subscription?.Dispose();
}
