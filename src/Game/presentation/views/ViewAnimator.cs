using System.Collections;
using Engine;

namespace Tavric.ViewAnimSystem;

/// <summary>
/// A view animated by a state of its animator, scrubbed by normalized time: forwards to open, and to close
/// either the same state backwards (mirroring, the default) or a close state forwards. The animator's own
/// playback is held at speed 0, so the clip moves only when the view steps it. A transition that interrupts
/// another starts from the pose last shown.
/// </summary>
public class ViewAnimator : ViewAnim
{
    [Serializable]
    public sealed class Config
    {
        public Animator? m_animator;
        public string m_stateNameOpen = "Open";
        public bool m_mirrorOpenToClose = true;
        public string m_stateNameClose = "";
    }

    [SerializeField] Config m_config = new();
    Coroutine? m_runnerOpen;
    Coroutine? m_animationRunnerOpen;
    Coroutine? m_runnerClose;
    Coroutine? m_animationRunnerClose;
    Action? m_currentActionOnFinishedExecuteClose;
    Dictionary<object, object>? m_currentParameters;
    readonly AnimatorScrub m_scrub = new();

    /// <summary>The animator and states; a config set from code holds its animator still, as one authored on the template is at creation.</summary>
    public Config config
    {
        get => m_config;
        set
        {
            m_config = value ?? new Config();
            HoldAnimator();
        }
    }

    protected override void Awake()
    {
        base.Awake();
        HoldAnimator();
    }

    void HoldAnimator() => AnimatorScrub.Hold(m_config.m_animator);

    protected override void OnDisable()
    {
        base.OnDisable();
        if (m_runnerClose == null)
            return;

        // Deactivation stopped the close routine; the close still has to end, with its events.
        var onFinished = m_currentActionOnFinishedExecuteClose;
        var parameters = m_currentParameters;
        ClearClose();
        ExecuteCloseInstant(parameters);
        onFinished?.Invoke();
    }

    protected override void ExecuteOpen(float duration, Dictionary<object, object>? parameters, Action onFinished)
    {
        AnimatorScrub.Wake(m_config.m_animator);
        StopOpen();
        StopClose();
        m_runnerOpen = StartCoroutine(OpenRoutine(duration, onFinished));
    }

    protected override void ExecuteClose(float duration, Dictionary<object, object>? parameters, Action onFinished)
    {
        AnimatorScrub.Wake(m_config.m_animator);
        StopClose();
        StopOpen();
        m_currentParameters = parameters;
        m_currentActionOnFinishedExecuteClose = onFinished;
        m_runnerClose = StartCoroutine(CloseRoutine(duration, onFinished));
    }

    protected override void ExecuteOpenInstant(Dictionary<object, object>? parameters)
    {
        StopOpen();
        StopClose();
        m_scrub.Show(m_config.m_animator, m_config.m_stateNameOpen, 1f);
    }

    protected override void ExecuteCloseInstant(Dictionary<object, object>? parameters)
    {
        StopOpen();
        StopClose();
        if (m_config.m_mirrorOpenToClose)
            m_scrub.Show(m_config.m_animator, m_config.m_stateNameOpen, 0f);
        else
            m_scrub.Show(m_config.m_animator, m_config.m_stateNameClose, 1f);
    }

    IEnumerator OpenRoutine(float duration, Action onFinished)
    {
        m_animationRunnerOpen = StartCoroutine(Scrub(m_config.m_stateNameOpen, 1f, duration, !m_config.m_mirrorOpenToClose));
        yield return m_animationRunnerOpen;
        m_runnerOpen = null;
        m_animationRunnerOpen = null;
        onFinished();
    }

    IEnumerator CloseRoutine(float duration, Action onFinished)
    {
        m_animationRunnerClose = m_config.m_mirrorOpenToClose
            ? StartCoroutine(Scrub(m_config.m_stateNameOpen, 0f, duration, false))
            : StartCoroutine(Scrub(m_config.m_stateNameClose, 1f, duration, true));
        yield return m_animationRunnerClose;
        ClearClose();
        onFinished();
    }

    IEnumerator Scrub(string stateName, float endNormalizedTime, float duration, bool reverseStart) =>
        m_scrub.Run(m_config.m_animator, stateName, endNormalizedTime, duration, reverseStart, ignoreTimeScale);

    void StopOpen()
    {
        StopCoroutine(m_runnerOpen);
        StopCoroutine(m_animationRunnerOpen);
        m_runnerOpen = null;
        m_animationRunnerOpen = null;
    }

    void StopClose()
    {
        StopCoroutine(m_runnerClose);
        StopCoroutine(m_animationRunnerClose);
        ClearClose();
    }

    void ClearClose()
    {
        m_runnerClose = null;
        m_animationRunnerClose = null;
        m_currentActionOnFinishedExecuteClose = null;
        m_currentParameters = null;
    }
}
