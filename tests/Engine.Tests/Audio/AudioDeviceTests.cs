/*
 * Runs the real window host with sound, first on whatever device the machine has and then on
 * ALSA's null device. The first test needs playback to follow the clock and log no errors even
 * when nothing can be heard. The second needs a working device, since it reads the peak of the mix
 * sent to it.
 */
using System.Runtime.InteropServices;
using Engine;
using TestSupport;

namespace Engine.Tests.Audio;

/// <summary>The window host, on a machine that may have no sound card (CI under Xvfb): sound must never get in the way.</summary>
public sealed class AudioDeviceTests
{
    /// <summary>
    /// On Unix, Environment.SetEnvironmentVariable changes only the runtime's own copy, which
    /// native ALSA code does not see. Calling libc directly changes what ALSA reads.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", SetLastError = true)]
    static extern int unsetenv(string name);

    static EngineHost OpenWindow()
    {
        TestSupport.VirtualDisplay.Ensure();
        return EngineHost.CreateWindow(new HostOptions { Width = 160, Height = 120, HiddenWindow = true, Sounds = TestSounds.Kit });
    }

    /// <summary>
    /// Turns the three groups down to zero gain. Play heads still advance, so checks on time and on
    /// handles keep their meaning.
    /// </summary>
    static void Silence()
    {
        foreach (var name in new[] { "Music", "SFX", "UI" })
            SoundPlayer.mixer.SetFloat(name, AudioMixer.MinDecibels);
    }

    [WindowFact]
    public void The_window_host_plays_sounds_with_or_without_a_device()
    {
        using var log = Debug.Capture();
        using var host = OpenWindow();
        Silence();

        var music = SoundPlayer.Play("Music", "Run");
        var jump = SoundPlayer.Play("SFX", "Jump");
        host.Step(10);

        Assert.True(music.audioSource!.isPlaying);
        Assert.True(music.audioSource.time > 0f);
        // Jump is a 0.3 second sound that does not loop, so its handle must empty well within the
        // 600 frame limit.
        Assert.True(host.RunUntil(() => !jump.isValid, 600));
        Assert.Equal(0, log.Count(LogType.Error));
        Assert.Equal(0, log.Count(LogType.Exception));
    }

    // ALSA's null device takes sound like a card and plays it nowhere: the mix path runs for real.
    [WindowFact]
    public void The_mix_reaches_the_device_at_the_mixers_levels()
    {
        var config = Path.Combine(Path.GetTempPath(), $"asound-null-{Environment.ProcessId}.conf");
        File.WriteAllText(config, "pcm.!default { type null }\n");
        // The variable has to be set before the window opens, as the device is expected to exist
        // straight afterwards.
        setenv("ALSA_CONFIG_PATH", config, 1);
        try
        {
            using var host = OpenWindow();
            var audio = host.GetSystem<AudioSystem>();
            Assert.True(audio.HasDevice);

            SoundPlayer.mixer.SetFloat("Music", AudioMixer.MinDecibels);
            SoundPlayer.Play("Music", "Battle");
            host.Step(30);
            Assert.Equal(0f, audio.LastPeak);

            SoundPlayer.mixer.SetFloat("Music", -20f);
            Assert.True(host.RunUntil(() => audio.LastPeak > 0f, 300));
            // At -20 dB the gain is 0.1, and the tone peaks at 0.5, so the peak should lie near
            // 0.05.
            Assert.InRange(audio.LastPeak, 0.005f, 0.2f);
        }
        finally
        {
            unsetenv("ALSA_CONFIG_PATH");
            File.Delete(config);
        }
    }
}
