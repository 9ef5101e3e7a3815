using Engine;

namespace Tavric.AudioSystem;

/// <summary>A clip and the audio group it plays through.</summary>
public sealed class AudioAsset : ScriptableObject
{
    [AudioGroupIdField]
    public long audioGroupId = -1;
    public AudioClip? audioClip;

    public long AudioGroupId => audioGroupId;

    public AudioClip? AudioClip => audioClip;

    /// <summary>Seconds of the clip; 0 without one.</summary>
    public float Length => audioClip?.length ?? 0f;

    public void SetAudioClip(AudioClip? clip) => audioClip = clip;
}

/// <summary>Plays an asset straight from a reference to it.</summary>
public static class AudioAssetExtension
{
    public static AudioSourceController? Play(this AudioAsset? audioAsset) => AudioManager.Play(audioAsset);

    public static void PlayOnAudioSource(this AudioAsset? audioAsset, AudioSource audioSource) => AudioManager.PlayOnAudioSource(audioSource, audioAsset);
}
