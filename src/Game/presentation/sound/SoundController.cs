using Engine;

namespace Tavric.SoundSystem;

/// <summary>
/// The handle of one sound started through <see cref="SoundData"/> or <see cref="SoundManager"/>. It
/// may hold no live sound (the sound was missing or has ended), and then every member is harmless.
/// </summary>
public sealed class SoundController
{
    readonly SoundHandle handle;

    internal SoundController(SoundHandle handle) => this.handle = handle;

    /// <summary>The source playing the sound; null once the sound player has taken it back.</summary>
    public AudioSource? AudioSource => handle.audioSource;

    /// <summary>Seconds of the clip on the source; 0 with no live sound.</summary>
    public float Length => AudioSource is { clip: { } clip } ? clip.length : 0f;

    /// <summary>Stops the sound if it is still playing; nothing otherwise.</summary>
    public void Stop() => handle.Stop();
}
