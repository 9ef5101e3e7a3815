/*
 * Covers the arithmetic of sound levels, from decibel conversion through mixer parameters and
 * nested groups to the samples a source writes. Most tests build their own AudioMixer, add groups
 * bound to named parameters and set levels through SetFloat. The last one calls Render directly,
 * which shows the combined gain in a buffer without needing a device.
 */
using Engine;

namespace Engine.Tests.Audio;

public sealed class MixerTests : HostTest
{
    /// <summary>
    /// Gain is 10 to the power of decibels / 20, so -20 gives 0.1. At -80 and below the result is
    /// true silence rather than 0.0001, and above 20 it stays at 10.
    /// </summary>
    [Theory]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    [InlineData(-60f, 0.001f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(0f, 1f)]
    [InlineData(6.0206f, 2f)]
    [InlineData(20f, 10f)]
    [InlineData(40f, 10f)]
    public void Decibels_map_to_gain(float decibels, float gain)
    {
        Assert.Equal(gain, AudioMixer.DecibelsToLinear(decibels), 4);
    }

    /// <summary>
    /// The inverse is 20 × log10(gain), held between -80 and 20. A gain of 0.00001 would be -100
    /// and becomes -80; zero and negative gains have no logarithm and also give -80.
    /// </summary>
    [Theory]
    [InlineData(0f, -80f)]
    [InlineData(-1f, -80f)]
    [InlineData(0.00001f, -80f)]
    [InlineData(0.1f, -20f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(1f, 0f)]
    [InlineData(100f, 20f)]
    public void Gain_maps_to_decibels_within_the_range(float gain, float decibels)
    {
        Assert.Equal(decibels, AudioMixer.LinearToDecibels(gain), 3);
    }

    /// <summary>
    /// NaN needs its own row because Math.Clamp would pass it through; here it must end up at the
    /// silent end.
    /// </summary>
    [Theory]
    [InlineData(-15f, -15f)]
    [InlineData(-80f, -80f)]
    [InlineData(-500f, -80f)]
    [InlineData(0f, 0f)]
    [InlineData(35f, 20f)]
    [InlineData(float.NaN, -80f)]
    public void An_exposed_parameter_is_clamped_when_set(float set, float read)
    {
        var mixer = new AudioMixer("Test");
        mixer.AddGroup("SFX", "SFX");

        // The result tells whether the parameter exists, not whether the value was in range, so a
        // clamped value still returns true.
        Assert.True(mixer.SetFloat("SFX", set));
        Assert.True(mixer.GetFloat("SFX", out var value));
        Assert.Equal(read, value);
    }

    [Fact]
    public void An_unknown_parameter_is_refused()
    {
        var mixer = new AudioMixer("Test");

        Assert.False(mixer.SetFloat("Voice", 0f));
        Assert.False(mixer.GetFloat("Voice", out _));
    }

    [Fact]
    public void The_sound_players_mixer_starts_at_full_volume_for_each_type()
    {
        foreach (var name in new[] { "Music", "SFX", "UI" })
        {
            Assert.True(SoundPlayer.mixer.GetFloat(name, out var db));
            Assert.Equal(0f, db);
            // In the player's mixer a group and its volume parameter share one name, so that name
            // serves both FindGroup and SetFloat.
            Assert.Equal(name, SoundPlayer.mixer.FindGroup(name)!.volumeParameter);
        }
    }

    [Fact]
    public void A_group_is_heard_at_its_level_times_its_parents()
    {
        var mixer = new AudioMixer("Test");
        var music = mixer.AddGroup("Music", "Music");
        // The group is called Menu but its level is set through MenuVolume: SetFloat takes the
        // parameter's name.
        var menu = mixer.AddGroup("Menu", "MenuVolume", music);
        mixer.SetFloat("Music", -6.0206f);
        mixer.SetFloat("MenuVolume", -6.0206f);

        // Each level is a gain of about 0.5, and 0.5 × 0.5 = 0.25. A silent parent therefore
        // silences the child, whatever the child's own level.
        Assert.Equal(0.25f, menu.gain, 4);
        mixer.SetFloat("Music", -80f);
        Assert.Equal(0f, menu.gain);
    }

    // What a source adds to the output follows its volume, mute and group level.
    [Theory]
    [InlineData(0f, 1f, false, 0.5f)]
    [InlineData(-6.0206f, 1f, false, 0.25f)]
    [InlineData(-80f, 1f, false, 0f)]
    [InlineData(0f, 0.5f, false, 0.25f)]
    [InlineData(0f, 1f, true, 0f)]
    public void A_source_is_mixed_at_its_groups_gain(float groupDb, float volume, bool mute, float expectedPeak)
    {
        var mixer = new AudioMixer("Test");
        var group = mixer.AddGroup("SFX", "SFX");
        mixer.SetFloat("SFX", groupDb);
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        // A constant 0.5 makes the peak simply 0.5 × group gain × volume; half volume at 0 dB
        // gives 0.25. The 4410 samples outlast the 256 frames rendered, so the clip's end plays no
        // part.
        source.clip = AudioClip.Create("Flat", Enumerable.Repeat(0.5f, 4410).ToArray(), 1, 44100);
        source.outputAudioMixerGroup = group;
        source.volume = volume;
        source.mute = mute;
        source.Play();

        // Two floats per frame, left then right. A mono clip must reach both sides equally.
        var output = new float[2 * 256];
        source.Render(output, 256, 44100);

        Assert.Equal(expectedPeak, output.Max(), 3);
        Assert.Equal(output[0], output[1]);
    }
}
