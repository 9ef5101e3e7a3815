using Engine;

namespace Engine.Tests.Audio;

/// <summary>The window host on a machine that may have no sound card (CI under Xvfb): sound must never get in the way.</summary>
public sealed class AudioDeviceTests
{
    [Fact]
    public void The_window_host_plays_sounds_with_or_without_a_device()
    {
        TestSupport.VirtualDisplay.Ensure();
        using var log = Debug.Capture();
        using var host = EngineHost.CreateWindow(new HostOptions { Width = 160, Height = 120, HiddenWindow = true });

        var music = SoundPlayer.Play("Music", "Run");
        var jump = SoundPlayer.Play("SFX", "Jump");
        host.Step(10);

        Assert.True(music.audioSource!.isPlaying);
        Assert.True(music.audioSource.time > 0f);
        Assert.True(host.RunUntil(() => !jump.isValid, 600));
        Assert.Equal(0, log.Count(LogType.Error));
        Assert.Equal(0, log.Count(LogType.Exception));
    }
}
