using Engine;
using Tavric.SoundSystem;

namespace Game.Tests.Sound;

/// <summary>
/// A game test host with the dispatcher's and the save system's start-up hooks, and a <see cref="SoundManager"/>
/// in the scene unless asked otherwise. <see cref="Restart"/> closes the save and boots again on the same
/// folder, as a relaunch of the game would.
/// </summary>
internal sealed class SoundHost : IDisposable
{
    const string SceneName = "Sound Test Scene";

    /// <summary>Seconds per frame: a power of two, so fade clocks add up exactly.</summary>
    public const float FrameDelta = 1f / 64f;

    readonly GameTestHost test;

    SoundHost(GameTestHost test)
    {
        this.test = test;
        test.Step();
    }

    public EngineHost Host => test.Host;

    public static SoundManager Manager => SoundManager.Instance ?? throw new InvalidOperationException("No sound manager");

    public static SoundHost Start(bool withManager = true) => new(GameTestHost.Start(
        SceneName,
        () =>
        {
            if (withManager)
                new GameObject("Sound Manager").AddComponent<SoundManager>();
        },
        GameTestHost.DispatcherAndSave,
        FrameDelta));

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
        test.Restart();
        test.Step();
    }

    public void Dispose() => test.Dispose();
}
