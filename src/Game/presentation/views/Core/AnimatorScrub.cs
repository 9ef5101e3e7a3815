using System.Collections;
using Engine;

namespace Tavric.ViewAnimSystem;

/// <summary>
/// Steps a state of an animator that never plays by itself, by normalized time, one pose per frame.
/// It remembers the position last shown, so a scrub that interrupts another starts where that one stood.
/// Shared by the animator-driven view and the animator-driven window.
/// </summary>
internal sealed class AnimatorScrub
{
    static readonly WaitForEndOfFrame EndOfFrame = new();

    public float lastNormalized;

    /// <summary>
    /// Scrubs <paramref name="stateName"/> from the last shown position (or one minus it, reversed) to
    /// <paramref name="endNormalizedTime"/>, taking that fraction of <paramref name="duration"/>.
    /// </summary>
    public IEnumerator Run(Animator? animator, string stateName, float endNormalizedTime, float duration, bool reverseCurrentNormalizedTime, bool ignoreTimeScale)
    {
        var time = duration * (reverseCurrentNormalizedTime ? 1f - lastNormalized : lastNormalized);
        var end = duration * endNormalizedTime;
        if (time == end)
            yield break;
        var forwards = time < end;
        while (forwards ? time < end : time > end)
        {
            lastNormalized = time / duration;
            Pose(animator, stateName, lastNormalized);
            yield return EndOfFrame;
            var step = ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime;
            time += forwards ? step : -step;
        }

        lastNormalized = endNormalizedTime;
        Pose(animator, stateName, endNormalizedTime);
    }

    /// <summary>Shows the state at <paramref name="normalizedTime"/> at once and remembers it.</summary>
    public void Show(Animator? animator, string stateName, float normalizedTime)
    {
        lastNormalized = normalizedTime;
        Pose(animator, stateName, normalizedTime);
    }

    static void Pose(Animator? animator, string stateName, float normalizedTime)
    {
        if (!animator)
            return;
        animator!.Play(stateName, 0, normalizedTime);
        animator.Update(0f);
    }

    /// <summary>Holds the animator still, so only scrubs move it.</summary>
    public static void Hold(Animator? animator)
    {
        if (animator)
            animator!.speed = 0f;
    }

    /// <summary>Makes sure the animator's object and component are on before a scrub.</summary>
    public static void Wake(Animator? animator)
    {
        if (!animator)
            return;
        animator!.gameObject.SetActive(true);
        animator.enabled = true;
    }
}
