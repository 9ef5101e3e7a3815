/*
 * Builds the sound databases that the audio tests give to their hosts, from generated sine tones
 * instead of files. Kit is passed to HostOptions as a method, and each call creates new databases
 * and clips, so a test that replaces one does not affect another.
 */
using Engine;

namespace Engine.Tests.Audio;

/// <summary>The databases a game would start its hosts with, in miniature: quiet tones under the usual names.</summary>
internal static class TestSounds
{
    /// <summary>
    /// Tests rely on these lengths and loop flags: Win has to last 2 seconds, and the music has to
    /// loop.
    /// </summary>
    public static SoundDatabase[] Kit() =>
    [
        new SoundDatabase("UI", "UI").Add(new SoundGroup("Click", [Tone("Click", 0.1f)])),
        new SoundDatabase("SFX", "SFX")
            .Add(new SoundGroup("Jump", [Tone("Jump", 0.3f)]))
            .Add(new SoundGroup("Hit", [Tone("Hit1", 0.2f), Tone("Hit2", 0.2f)]))
            .Add(new SoundGroup("Win", [Tone("Win", 2f)]))
            .Add(new SoundGroup("Running", [Tone("Running", 0.5f)], loop: true)),
        new SoundDatabase("Music", "Music")
            .Add(new SoundGroup("Menu", [Tone("Menu", 4f)], loop: true))
            .Add(new SoundGroup("Run", [Tone("Run", 4f)], loop: true))
            .Add(new SoundGroup("Battle", [Tone("Battle", 4f)], loop: true)),
    ];

    static AudioClip Tone(string name, float seconds)
    {
        const int rate = 44100;
        var samples = new float[(int)(seconds * rate)];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = 0.5f * MathF.Sin(2f * MathF.PI * 440f * i / rate);
        return AudioClip.Create(name, samples, 1, rate);
    }
}
