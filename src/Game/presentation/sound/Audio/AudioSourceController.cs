using Engine;

namespace Tavric.AudioSystem;

/// <summary>
/// A pooled audio source with a play state. Stopping it (or its clip playing to the end) hands it
/// back to <see cref="AudioSourceControllerPool"/>, so a caller must not use it after that.
/// </summary>
public sealed class AudioSourceController : Component
{
    public enum State
    {
        Stop = 0,
        Playing = 1,
        Pausing = 2,
    }

    public AudioSource audioSource = null!;
    public State state = State.Stop;

    public bool InUse => state != State.Stop;

    public AudioSource AudioSource => audioSource;

    public AudioClip? AudioClip
    {
        get => audioSource.clip;
        set => audioSource.clip = value;
    }

    public bool Loop
    {
        get => audioSource.loop;
        set => audioSource.loop = value;
    }

    public float AudioClipLength => audioSource.clip?.length ?? 0f;

    public AudioMixerGroup? OutputAudioMixerGroup
    {
        get => audioSource.outputAudioMixerGroup;
        set => audioSource.outputAudioMixerGroup = value;
    }

    public static void SetAudioSource(AudioSourceController controller, AudioSource audioSource) => controller.audioSource = audioSource;

    /// <summary>Plays from a stop, or resumes from a pause; a playing controller goes on undisturbed.</summary>
    public void Play()
    {
        if (state == State.Playing)
            return;
        state = State.Playing;
        gameObject.SetActive(true);
        audioSource.Play();
    }

    public void PlayFromStart()
    {
        state = State.Playing;
        gameObject.SetActive(true);
        audioSource.Stop();
        audioSource.Play();
    }

    public void Pause()
    {
        if (state != State.Playing)
            return;
        state = State.Pausing;
        audioSource.Pause();
    }

    public void UnPause()
    {
        if (state != State.Pausing)
            return;
        state = State.Playing;
        audioSource.UnPause();
    }

    /// <summary>Stops the sound and returns the controller to the pool.</summary>
    public void Stop()
    {
        state = State.Stop;
        audioSource.Stop();
        AudioSourceControllerPool.PutInPool(this);
    }

    protected override void Update()
    {
        if (state == State.Playing && !audioSource.loop && !audioSource.isPlaying && audioSource.time == 0f)
            Stop();
    }
}
