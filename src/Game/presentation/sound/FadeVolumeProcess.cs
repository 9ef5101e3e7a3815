using System.Collections;
using Engine;

namespace Tavric.SoundSystem;

/// <summary>
/// Fades one sound's volume on the real clock (a paused game still fades its music), a frame at a
/// time, on the routine host it was made with. One fade at a time: a new one replaces the running one.
/// </summary>
public sealed class FadeVolumeProcess
{
    static readonly WaitForEndOfFrame EndOfFrame = new();

    readonly Component routineHost;
    Coroutine? routine;

    public FadeVolumeProcess(Component routineHost) => this.routineHost = routineHost;

    /// <summary>The sound whose volume is faded. A handle, not a source, so a source the player has
    /// already handed to another sound is never touched.</summary>
    public SoundHandle sound { get; set; }

    /// <summary>The source of <see cref="sound"/>; null once the player has taken it back.</summary>
    public AudioSource? audioSource => sound.audioSource;

    /// <summary>Called when a fade reaches its end (not when it is stopped).</summary>
    public Action? onFinished { get; set; }

    public bool IsProcessRunning => routine != null;

    /// <summary>Seconds left of the current fade; 0 once a fade has run to its end.</summary>
    public float processTimeRemaining { get; private set; }

    public void StartProcess(float fromVolume, float toVolume, float duration)
    {
        StopProcess();
        if (duration <= 0f)
        {
            SetVolume(toVolume);
            onFinished?.Invoke();
            return;
        }

        processTimeRemaining = duration;
        SetVolume(fromVolume);
        if (!routineHost || !routineHost.gameObject.activeInHierarchy)
        {
            Finish(toVolume);
            return;
        }

        routine = routineHost.StartCoroutine(Fade(fromVolume, toVolume, duration));
    }

    /// <summary>Stops the fade where it is, without calling <see cref="onFinished"/>.</summary>
    public void StopProcess()
    {
        if (routine == null)
            return;
        if (routineHost)
            routineHost.StopCoroutine(routine);
        routine = null;
    }

    IEnumerator Fade(float from, float to, float duration)
    {
        var elapsed = 0f;
        SetVolume(from);
        yield return EndOfFrame;
        while (true)
        {
            elapsed += Time.unscaledDeltaTime;
            processTimeRemaining = duration - elapsed;
            if (elapsed >= duration)
                break;
            SetVolume(Mathf.Lerp(from, to, elapsed / duration));
            yield return EndOfFrame;
        }

        routine = null;
        Finish(to);
    }

    void Finish(float toVolume)
    {
        SetVolume(toVolume);
        processTimeRemaining = 0f;
        onFinished?.Invoke();
    }

    void SetVolume(float volume)
    {
        if (audioSource is { } source)
            source.volume = volume;
    }
}
