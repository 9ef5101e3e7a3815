using Engine;
using Tavric.RxSystem;
using Tavric.SaveGameSystem;

namespace Game.Tests.GameState;

/// <summary>
/// A game test host with the dispatcher's and the save system's start-up hooks only, so the game state
/// reads a brand-new installation.
/// </summary>
internal sealed class StateHost : IDisposable
{
    const string SceneName = "Game State Test Scene";
    const string OtherSceneName = "Game State Other Scene";

    readonly GameTestHost test;

    StateHost(GameTestHost test) => this.test = test;

    public EngineHost Host => test.Host;

    /// <summary>The default save database, for reading the raw save tree.</summary>
    public static Database Saved => Tavric.SaveGameSystem.SaveGame.Default;

    public static StateHost Start()
    {
        SceneManager.RegisterScene(OtherSceneName, () => { });
        var test = GameTestHost.Start(SceneName, hooks: GameTestHost.DispatcherAndSave);
        Tavric.SaveGameSystem.SaveGame.Login();
        return new StateHost(test);
    }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Loads another scene, as the game does between the boot scene and the game scene.</summary>
    public void LoadOtherScene()
    {
        SceneManager.LoadScene(OtherSceneName);
        Host.Step();
    }

    public void Dispose() => test.Dispose();
}

/// <summary>Ends a stream subscription at the end of a <c>using</c> block.</summary>
internal sealed class Unsubscribe(Disposable? subscription) : IDisposable
{
    public void Dispose() => subscription?.Dispose();
}
