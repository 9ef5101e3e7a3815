using Engine;

namespace Tavric.SoundSystem;

/// <summary>
/// A reference to one named sound of the sound player (database "SFX", sound "Jump"). Components
/// hold one per sound; a reference left empty plays nothing, and a name the player does not know is
/// logged by the player once and plays nothing.
/// </summary>
[Serializable]
public sealed class SoundData
{
    public string databaseName = string.Empty;
    public string soundName = string.Empty;

    public SoundData()
    {
    }

    public SoundData(string databaseName, string soundName)
    {
        this.databaseName = databaseName;
        this.soundName = soundName;
    }

    /// <summary>False for a reference the authors left empty.</summary>
    public bool IsSet => !string.IsNullOrEmpty(databaseName) && !string.IsNullOrEmpty(soundName);

    /// <summary>Seconds of the sound's clip (the first variation); 0 when it has none.</summary>
    public float Length => FindSound() is { clips: [var clip, ..] } ? clip.length : 0f;

    /// <summary>Plays the sound once, at once, however often it is asked for.</summary>
    public SoundController Play() => new(IsSet ? SoundPlayer.Play(databaseName, soundName) : default);

    /// <summary>
    /// Plays the sound unless its only clip already started this frame (a burst of requests is
    /// heard once); null when held back or missing.
    /// </summary>
    public SoundController? PlayIfNotInFrame() => SoundManager.Instance is { } manager ? manager.PlayIfNotInFrame(this) : Play();

    /// <summary>The sound player's group for the reference; null (logged by the player) when it has none.</summary>
    internal SoundGroup? FindSound() => IsSet ? SoundPlayer.FindSound(databaseName, soundName) : null;

    public override string ToString() => databaseName + "/" + soundName;
}
