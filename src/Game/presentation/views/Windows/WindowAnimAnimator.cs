/*
 * Plays window transitions by moving an animator state to a target position, with two nested
 * coroutines per direction: an outer one that reports completion and an inner one that scrubs.
 * Starting or posing either direction first stops both, so an abandoned transition never reports.
 * The latest window, parameters and close callback are kept so that a close cut short by
 * deactivation can still be completed.
 */
using System.Collections;
using Engine;
using Tavric.ViewAnimSystem;

namespace Tavric.WindowSystem;

/// <summary>
/// Animates a window by scrubbing a state of an animator held at speed 0: forwards to open, and to close
/// either the same state backwards (mirroring, the default) or a close state forwards. A transition that
/// interrupts another starts from the pose last shown.
/// </summary>
public sealed class WindowAnimAnimator : WindowAnim
{
    public Animator? animator;
    public string stateNameOpen = "Open";
    public bool mirrorOpenToClose = true;
    public string stateNameClose = "Close";
    Coroutine? runnerOpen;
    Coroutine? animationRunnerOpen;
    Coroutine? runnerClose;
    Coroutine? animationRunnerClose;
    /// <summary>
    /// Set only while a close is running; StopClose and a normal finish both clear it.
    /// </summary>
    Action? pendingCloseCallback;
    Dictionary<object, object>? currentParameters;
    Window? currentWindow;
    readonly AnimatorScrub scrub = new();

    /// <summary>The normalized position last shown.</summary>
    public float lastNormalized => scrub.lastNormalized;

    protected override void Awake() => AnimatorScrub.Hold(animator);

    protected override void OnDisable()
    {
        // A null runner means no close is in progress, so there is nothing to complete.
        if (runnerClose == null)
            return;

        // Deactivation stopped the close routine; the close still has to end, with its events.
        var onFinished = pendingCloseCallback;
        // The callback is already in a local, since CloseImmediate clears the field through
        // StopClose. A mirrored close cut off at 0.4 jumps to 0 here and then reports.
        runnerClose = null;
        animationRunnerClose = null;
        CloseImmediate(currentWindow!, currentParameters);
        onFinished?.Invoke();
    }

    public override void Open(Window window, float duration, bool ignoreTimeScale, Dictionary<object, object>? parameters, Action onFinished)
    {
        Remember(window, parameters);
        AnimatorScrub.Wake(animator);
        StopOpen();
        StopClose();
        runnerOpen = StartCoroutine(OpenRunner(duration, ignoreTimeScale, onFinished));
    }

    public override void Close(Window window, float duration, bool ignoreTimeScale, Dictionary<object, object>? parameters, Action onFinished)
    {
        Remember(window, parameters);
        AnimatorScrub.Wake(animator);
        StopClose();
        StopOpen();
        // Must follow StopClose, which would otherwise wipe the new callback.
        pendingCloseCallback = onFinished;
        runnerClose = StartCoroutine(CloseRunner(duration, ignoreTimeScale, onFinished));
    }

    public override void OpenImmediate(Window window, Dictionary<object, object>? parameters)
    {
        StopOpen();
        StopClose();
        Remember(window, parameters);
        scrub.Show(animator, stateNameOpen, 1f);
    }

    public override void CloseImmediate(Window window, Dictionary<object, object>? parameters)
    {
        StopOpen();
        StopClose();
        Remember(window, parameters);
        // The closed pose is the start of the open state when mirroring, otherwise the end of the
        // close state.
        if (mirrorOpenToClose)
            scrub.Show(animator, stateNameOpen, 0f);
        else
            scrub.Show(animator, stateNameClose, 1f);
    }

    IEnumerator OpenRunner(float duration, bool ignoreTimeScale, Action onFinished)
    {
        animationRunnerOpen = StartCoroutine(scrub.Run(animator, stateNameOpen, 1f, duration, !mirrorOpenToClose, ignoreTimeScale));
        yield return animationRunnerOpen;
        onFinished();
        runnerOpen = null;
        animationRunnerOpen = null;
    }

    IEnumerator CloseRunner(float duration, bool ignoreTimeScale, Action onFinished)
    {
        // A mirrored close heads for 0 in the open state, so one that interrupts an opening at 0.6
        // runs from 0.6 down to 0.
        animationRunnerClose = mirrorOpenToClose
            ? StartCoroutine(scrub.Run(animator, stateNameOpen, 0f, duration, false, ignoreTimeScale))
            : StartCoroutine(scrub.Run(animator, stateNameClose, 1f, duration, true, ignoreTimeScale));
        yield return animationRunnerClose;
        // The fields are cleared before the callback because it may deactivate this object;
        // OnDisable then finds no running close and does not finish it twice.
        pendingCloseCallback = null;
        runnerClose = null;
        animationRunnerClose = null;
        onFinished();
    }

    void Remember(Window window, Dictionary<object, object>? parameters)
    {
        currentWindow = window;
        currentParameters = parameters;
    }

    void StopOpen()
    {
        StopCoroutine(runnerOpen);
        StopCoroutine(animationRunnerOpen);
        runnerOpen = null;
        animationRunnerOpen = null;
    }

    void StopClose()
    {
        // The inner scrub was started as a coroutine of its own, so it is stopped separately from
        // the outer one.
        StopCoroutine(runnerClose);
        StopCoroutine(animationRunnerClose);
        runnerClose = null;
        animationRunnerClose = null;
        pendingCloseCallback = null;
    }
}
