/*
 * Follows a volume from where it is set, through SoundSettingDI, SoundManager.SetSoundVolume or a
 * settings control, to the saved hundredths and the mixer's decibels. SoundHost reads both ends:
 * SavedHundredths gives the raw saved number, or null if none was written, and Decibels reads the
 * mixer parameter. Saving and hearing are separate steps, so several tests check that one has
 * changed while the other has not. Restart logs out of the save and boots again to show what was
 * kept.
 */
using Engine;
using Tavric.SoundSystem;

namespace Game.Tests.Sound;

/// <summary>Saved volumes: storage in hundredths, snapping, the mixer following them, and a relaunch.</summary>
public sealed class SoundSettingTests
{
    /// <summary>
    /// Hundredths are cut, not rounded: 0.555 gives 55.5 and is stored as 55, and 0.999 stays 99
    /// rather than becoming full volume. Values outside 0 to 1 are clamped, and NaN ends as 0.
    /// </summary>
    [Theory]
    [InlineData(0.555f, 55)]
    [InlineData(0.999f, 99)]
    [InlineData(0.985f, 98)]
    [InlineData(1.7f, 100)]
    [InlineData(-0.2f, 0)]
    [InlineData(float.NaN, 0)]
    public void A_written_volume_is_stored_as_truncated_clamped_hundredths(float volume, int stored)
    {
        using var sound = SoundHost.Start(withManager: false);

        SoundSettingDI.SFXVolume = volume;

        Assert.Equal(stored, SoundHost.SavedHundredths("sfx_volume"));
        Assert.Equal(stored / 100f, SoundSettingDI.SFXVolume);
    }

    [Fact]
    public void A_fresh_install_plays_everything_at_full_volume()
    {
        // The capture opens before the host, because the message checked below is logged while the
        // host starts.
        using var log = Debug.Capture();
        using var sound = SoundHost.Start();

        Assert.Equal([1f, 1f, 1f], [SoundSettingDI.MusicVolume, SoundSettingDI.SFXVolume, SoundSettingDI.UIVolume]);
        Assert.Equal([0f, 0f, 0f], [SoundHost.Decibels("Music"), SoundHost.Decibels("SFX"), SoundHost.Decibels("UI")]);
        Assert.True(log.Contains(LogType.Info, "Load SoundSetting done!"));
    }

    /// <summary>
    /// Between the ends the decibels match 30 × (volume − 1): 0.5 gives -15, and 0.985 gives -0.45.
    /// The mixer thus gets the volume as passed, since the stored 98 would give -0.6. Near the ends
    /// the volume snaps: 0.005 becomes 0 and -80 dB, 0.995 becomes full and 0 dB. The SFX row does
    /// not save, so its stored value stays null.
    /// </summary>
    [Theory]
    [InlineData(SoundType.Music, "Music", "music_volume", 0.005f, true, 0, -80f)]
    [InlineData(SoundType.SFX, "SFX", "sfx_volume", 0.995f, false, null, 0f)]
    [InlineData(SoundType.UI, "UI", "ui_volume", 0.985f, true, 98, -0.45f)]
    [InlineData(SoundType.Music, "Music", "music_volume", 0.5f, true, 50, -15f)]
    public void SetSoundVolume_snaps_the_ends_saves_when_asked_and_sets_the_mixer(
        SoundType type, string parameter, string key, float volume, bool save, int? stored, float decibels)
    {
        using var sound = SoundHost.Start();

        SoundManager.SetSoundVolume(type, volume, save);

        Assert.Equal(stored, SoundHost.SavedHundredths(key));
        Assert.Equal(decibels, SoundHost.Decibels(parameter), 3);
    }

    [Fact]
    public void Saved_volumes_come_back_on_the_mixer_after_a_relaunch()
    {
        using var sound = SoundHost.Start();
        SoundManager.SetSoundVolume(SoundType.Music, 0.5f, true);
        SoundManager.SetSoundVolume(SoundType.UI, 0f, true);
        // Not saved, so after the relaunch SFX is back at full volume. UI was saved as 0, which
        // must stay silent and not be taken for a volume that was never set.
        SoundManager.SetSoundVolume(SoundType.SFX, 0.2f, false);

        sound.Restart();

        Assert.Equal(0.5f, SoundManager.GetSoundVolume(SoundType.Music));
        Assert.Equal(-15f, SoundHost.Decibels("Music"), 3);
        Assert.Equal(-80f, SoundHost.Decibels("UI"));
        Assert.Equal(0f, SoundHost.Decibels("SFX"));
    }

    [Fact]
    public void An_unknown_sound_type_is_logged_and_changes_nothing()
    {
        using var sound = SoundHost.Start();
        using var log = Debug.Capture();

        SoundManager.SetSoundVolume((SoundType)7, 0.3f, true);

        Assert.Equal(0f, SoundManager.GetSoundVolume((SoundType)7));
        // One error comes from the set and one from the get, so the count has to follow both
        // calls.
        Assert.Equal(2, log.Count(LogType.Error));
        Assert.True(log.Contains(LogType.Error, "Chưa code loại soundtype này: 7"));
        Assert.Equal([0f, 0f, 0f], [SoundHost.Decibels("Music"), SoundHost.Decibels("SFX"), SoundHost.Decibels("UI")]);
    }

    [Fact]
    public void The_slider_is_heard_while_dragged_and_saved_when_the_screen_closes()
    {
        using var sound = SoundHost.Start();
        SoundSettingDI.MusicVolume = 0.4f;
        var screen = new GameObject("Settings");
        // The screen stays inactive until the slider and the type list are assigned, because the
        // control reads the volume into the slider on activation.
        screen.SetActive(false);
        var slider = screen.AddComponent<Slider>();
        var control = screen.AddComponent<Tavric.SoundSystem.UI.VolumeSlider>();
        control.slider = slider;
        // Music was set to 0.4 and SFX was left at full volume. The slider opens at 0.4, so it
        // shows Music, the first type listed, yet dragging it moves both.
        control.listSoundType = [SoundType.Music, SoundType.SFX];

        screen.SetActive(true);
        Assert.Equal(0.4f, slider.normalizedValue, 4);

        slider.normalizedValue = 0.5f;
        Assert.Equal(-15f, SoundHost.Decibels("Music"), 3);
        Assert.Equal(-15f, SoundHost.Decibels("SFX"), 3);
        // The mixer is already at the new volume while the save still holds the old 40;
        // deactivating the screen writes 50 for both types.
        Assert.Equal(40, SoundHost.SavedHundredths("music_volume"));

        screen.SetActive(false);
        Assert.Equal(50, SoundHost.SavedHundredths("music_volume"));
        Assert.Equal(50, SoundHost.SavedHundredths("sfx_volume"));
    }

    [Fact]
    public void The_toggle_switches_between_silent_and_full_and_saves_when_the_screen_closes()
    {
        using var sound = SoundHost.Start();
        SoundSettingDI.UIVolume = 0f;
        var screen = new GameObject("Settings");
        screen.SetActive(false);
        var toggle = screen.AddComponent<Toggle>();
        var control = screen.AddComponent<Tavric.SoundSystem.UI.VolumeToggle>();
        control.toggle = toggle;
        control.listSoundType = [SoundType.UI];

        screen.SetActive(true);
        Assert.False(toggle.isOn);
        Assert.Equal(-80f, SoundHost.Decibels("UI"));

        toggle.isOn = true;
        Assert.Equal(0f, SoundHost.Decibels("UI"));
        // Turning the toggle on is heard at once, but the saved value stays 0 until the screen is
        // deactivated.
        Assert.Equal(0, SoundHost.SavedHundredths("ui_volume"));

        screen.SetActive(false);
        Assert.Equal(100, SoundHost.SavedHundredths("ui_volume"));
    }
}
