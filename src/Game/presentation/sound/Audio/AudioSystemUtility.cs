using Engine;

namespace Tavric.AudioSystem;

public static class AudioSystemUtility
{
    /// <summary>Stops a source and puts back the settings a fresh source has, so a pooled one carries nothing over.</summary>
    public static void ResetAudioSource(AudioSource audioSource)
    {
        audioSource.Stop();
        audioSource.outputAudioMixerGroup = null;
        audioSource.mute = false;
        audioSource.playOnAwake = true;
        audioSource.loop = false;
        audioSource.volume = 1f;
        audioSource.pitch = 1f;
        audioSource.panStereo = 0f;
    }
}
