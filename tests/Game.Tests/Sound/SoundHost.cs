using Engine;
using Game.Tests.Platform;
using Tavric.SoundSystem;

namespace Game.Tests.Sound;

/// <summary>
/// A headless host on a data folder of its own with the dispatcher's and the save system's start-up
/// hooks, and a <see cref="SoundManager"/> in the scene unless asked otherwise. <see cref="Restart"/>
/// closes the save and boots again on the same folder, as a relaunch of the game would.
/// </summary>
internal sealed class SoundHost : IDisposable
{
    const string SceneName = "Sound Test Scene";

    /// <summary>Seconds per frame: a power of two, so fade clocks add up exactly.</summary>
    public const float FrameDelta = 1f / 64f;

    readonly TempDataFolder folder;
    readonly bool withManager;

    SoundHost(TempDataFolder folder, bool withManager)
    {
        this.folder = folder;
        this.withManager = withManager;
        Host = Boot(withManager);
    }

    public EngineHost Host { get; private set; }

    public static SoundManager Manager => SoundManager.Instance ?? throw new InvalidOperationException("No sound manager");

    public static SoundHost Start(bool withManager = true) => new(new TempDataFolder(), withManager);

    public void Step(int frames = 1) => Host.Step(frames);

    public void AdvanceSeconds(float seconds) => Host.Step((int)Math.Round(seconds / FrameDelta));

    /// <summary>The mixer parameter in decibels.</summary>
    public static float Decibels(string parameter)
    {
        Assert.True(SoundPlayer.mixer.GetFloat(parameter, out var db), "no mixer parameter " + parameter);
        return db;
    }

    /// <summary>The raw saved hundredths of a volume, or null when never saved.</summary>
    public static int? SavedHundredths(string key)
    {
        var node = Tavric.SaveGameSystem.SaveGame.Default["sound_setting"][key];
        return node.NodeType == Tavric.SaveGameSystem.NodeType.Undefined ? null : node.GetInt();
    }

    public void Restart()
    {
        Tavric.SaveGameSystem.SaveGame.Logout();
        Host.Dispose();
        Host = Boot(withManager);
    }

    public void Dispose()
    {
        Host.Dispose();
        ResetStatics();
        folder.Dispose();
    }

    static EngineHost Boot(bool withManager)
    {
        ResetStatics();
        SceneManager.RegisterScene(SceneName, () =>
        {
            if (withManager)
                new GameObject("Sound Manager").AddComponent<SoundManager>();
        });
        var host = EngineHost.CreateHeadless(GameHost.Options with
        {
            FrameDelta = FrameDelta,
            HookFilter = m => m.DeclaringType == typeof(TavricRx) || m.DeclaringType == typeof(Tavric.SaveGameSystem.SaveGame),
        });
        host.Boot(SceneName);
        host.Step();
        return host;
    }

    static void ResetStatics()
    {
        Tavric.SaveGameSystem.SaveGame.ResetForTests();
        TavricRx.ResetForTests();
        Tavric.SceneTransitionerSystem.EventStaticOnce.onLoadStart = null;
        Tavric.SceneTransitionerSystem.EventStaticOnce.onTransitionEnd = null;
        Tavric.AudioSystem.AudioSourceControllerPool.ResetForTests();
        Time.timeScale = 1f;
    }
}
