using Tavric.SaveGameSystem;

namespace Tavric.SoundSystem;

/// <summary>
/// The player's three volumes, saved under "sound_setting" as whole hundredths (0..100) so a settings
/// screen round-trips exactly; a volume never saved is full. Every read goes to the save tree.
/// </summary>
public static class SoundSettingDI
{
    const string RootKey = "sound_setting";
    const string MusicVolumeKey = "music_volume";
    const string SfxVolumeKey = "sfx_volume";
    const string UiVolumeKey = "ui_volume";
    const int FullVolume = 100;

    static SGNode Root => SaveGame.Default[RootKey];

    public static float MusicVolume
    {
        get => Read(MusicVolumeKey);
        set => Write(MusicVolumeKey, value);
    }

    public static float SFXVolume
    {
        get => Read(SfxVolumeKey);
        set => Write(SfxVolumeKey, value);
    }

    public static float UIVolume
    {
        get => Read(UiVolumeKey);
        set => Write(UiVolumeKey, value);
    }

    static float Read(string key) => Root[key].GetInt(FullVolume) / 100f;

    // Truncated, not rounded: 0.985 stores 98, the step a slider shows below it.
    static void Write(string key, float volume) => Root[key].SetInt((int)Math.Clamp(volume * 100f, 0f, FullVolume));
}
