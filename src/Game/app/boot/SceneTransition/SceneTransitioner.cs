using System.Collections;
using Engine;
using Tavric.UI.ProgressSystem;
using Tavric.ViewAnimSystem;

namespace Tavric.SceneTransitionerSystem;

/// <summary>
/// Loads a scene behind its transition view: opens the view, loads with activation held until the load
/// is nearly done, reports progress on its bar and its four event channels, keeps the view up for at
/// least the minimum duration and closes it over the new scene. It outlives the scene it replaces; a
/// transitioner that is not the default removes itself once its transition has ended. One load at a
/// time: a request while a transition runs is refused.
/// </summary>
public sealed class SceneTransitioner : Component
{
    /// <summary>The bar counts as full this close to 1, since its animation may stop a hair short.</summary>
    internal const float FullProgressTolerance = 1e-4f;

    const float ActivationProgress = 0.9f;
    const int EndOfFramesAfterActivation = 10;
    const string SamplePath = "Tavric/SceneTransitionerSample";

    static SceneTransitioner? m_default;

    [SerializeField] internal bool m_isDefault;
    [SerializeField] internal ViewAnim? m_viewAnimOfThis;
    [SerializeField] internal Progressor? m_progressor;
    [SerializeField] internal Image? m_mainBackground;
    [SerializeField] internal Text? m_textHint;
    [SerializeField] internal float m_minDuration = 2f;
    [SerializeField] internal List<GameObject> m_listDeactiveWhenWaitSceneActivation = new();

    readonly SceneTransitionerEvent m_event = new();
    readonly SceneTransitionerEventOnce m_eventOnce = new();
    AsyncOperation? m_asyncOperation;
    string m_sceneToLoad = "";
    bool m_allowSceneActivation = true;
    Sprite? m_defaultMainBackground;
    float m_defaultMinDuration;
    bool m_inited;
    float m_progressUI;
    bool transitionRunning;
    bool loadPending;

    /// <summary>The default transitioner, made from the settings' template (or the sample) on first use.</summary>
    public static SceneTransitioner? Default
    {
        get
        {
            if (m_default)
                return m_default;
            var template = SceneTransitionerSetting.Instance?.m_default;
            if (template == null)
            {
                Debug.Log("<color=red>You are using Scene Transitioner Sample. Create a default in the menu Tavric/Scene Transitioner/Setting</color>");
                var samples = Resources.LoadAll<SceneTransitioner>(SamplePath);
                template = samples.Length > 0 ? samples[0] : null;
            }

            if (template == null)
                return null;
            var copy = Instantiate(template);
            m_default = copy;
            copy.Init();
            return copy;
        }
    }

    public SceneTransitionerEvent Event => m_event;

    public SceneTransitionerEventOnce EventOnce => m_eventOnce;

    public ViewAnim? viewAnimAttached => m_viewAnimOfThis;

    /// <summary>True from a load request until its view has closed over the new scene.</summary>
    public bool IsTransitioning => transitionRunning;

    /// <summary>Loads <paramref name="sceneName"/> behind the view, which activates when loaded; see the overload.</summary>
    public void LoadSceneAsync(string sceneName) => Load(sceneName, true, false);

    /// <summary>
    /// Loads <paramref name="sceneName"/> behind the view, opening it first when needed (logging "View Opened"
    /// when it is open already); with <paramref name="allowSceneActivation"/> false the loaded scene waits for
    /// <see cref="SetAllowSceneActivation"/>. Puts hint, background and minimum duration back to their authored
    /// values, so set those after this call.
    /// </summary>
    public void LoadSceneAsync(string sceneName, bool allowSceneActivation) => Load(sceneName, allowSceneActivation, true);

    void Load(string sceneName, bool allowSceneActivation, bool logOpenView)
    {
        if (transitionRunning)
        {
            Debug.LogWarning("SceneTransitioner: a load of \"" + sceneName + "\" was refused, \"" + m_sceneToLoad + "\" is still loading");
            return;
        }

        if (m_viewAnimOfThis == null)
        {
            Debug.LogError("SceneTransitioner has no transition view; \"" + sceneName + "\" is not loaded");
            return;
        }

        transitionRunning = true;
        m_sceneToLoad = sceneName;
        m_allowSceneActivation = allowSceneActivation;
        if (m_viewAnimOfThis.IsOpened)
        {
            if (logOpenView)
                Debug.Log("View Opened");
            StartLoad();
        }
        else
        {
            loadPending = true;
            m_viewAnimOfThis.Open();
        }

        SetHint("");
        SetMainBackground(m_defaultMainBackground);
        SetMinDuration(m_defaultMinDuration);
    }

    public void SetHint(string hint)
    {
        if (m_textHint != null)
            m_textHint.text = hint;
    }

    public void SetMainBackground(Sprite? sprite)
    {
        if (m_mainBackground != null)
            m_mainBackground.sprite = sprite;
    }

    public void SetMinDuration(float seconds) => m_minDuration = seconds;

    /// <summary>Stores the progress and moves the bar toward it (the bar's own animation).</summary>
    public void SetProgressUI(float progress)
    {
        m_progressUI = progress;
        if (m_progressor != null)
            m_progressor.Progress = progress;
    }

    /// <summary>What the bar shows now, or the last progress set when there is no bar.</summary>
    public float GetProgressUI() => m_progressor != null ? m_progressor.AnimateProgress : m_progressUI;

    /// <summary>Lets a held load activate its scene and closes the view ten ends of frame later.</summary>
    public void SetAllowSceneActivation()
    {
        if (m_asyncOperation == null)
            return;
        StartCoroutine(AllowActivationTimeline(m_asyncOperation));
        m_asyncOperation = null;
    }

    public void SetActiveListDeactiveWaitSceneActivation(bool active)
    {
        foreach (var item in m_listDeactiveWhenWaitSceneActivation)
        {
            if (item)
                item.SetActive(active);
        }
    }

    /// <summary>Forgets the default, when a host ends.</summary>
    internal static void ResetStatics() => m_default = null;

    protected override void Awake()
    {
        if (m_isDefault)
        {
            if (m_default && m_default != this)
            {
                Debug.Log("<color=red>Chỉ được có 1 SceneTransitioner Default tồn tại ---> Xóa</color>");
                Destroy(gameObject);
                return;
            }

            m_default = this;
        }

        DontDestroyOnLoad(gameObject);
        Init();
    }

    protected override void OnDestroy()
    {
        if (m_default == this)
            m_default = null;
    }

    void Init()
    {
        if (m_inited)
            return;
        m_inited = true;
        if (m_viewAnimOfThis != null)
        {
            m_viewAnimOfThis.ViewEvent.OnOpened.AddListener(_ => OnViewOpened());
            m_viewAnimOfThis.ViewEvent.OnClosed.AddListener(_ => OnViewClosed());
        }

        m_defaultMainBackground = m_mainBackground != null ? m_mainBackground.sprite : null;
        m_defaultMinDuration = m_minDuration;
    }

    // Only a pending request loads: an open of the view by itself (the boot's loading screen) loads nothing.
    void OnViewOpened()
    {
        if (loadPending)
            StartLoad();
    }

    void OnViewClosed()
    {
        if (!transitionRunning)
            return;
        transitionRunning = false;
        OnTransitionEnd(m_sceneToLoad);
        if (!m_isDefault)
            Destroy(gameObject);
    }

    void StartLoad()
    {
        loadPending = false;
        StartCoroutine(LoadTimeline(m_sceneToLoad, m_allowSceneActivation));
    }

    IEnumerator LoadTimeline(string sceneName, bool allowSceneActivation)
    {
        OnLoadStart(sceneName);
        var startTime = Time.realtimeSinceStartup;
        m_progressUI = 0f;
        SetActiveListDeactiveWaitSceneActivation(true);

        var operation = SceneManager.LoadSceneAsync(sceneName);
        operation.allowSceneActivation = false;
        m_asyncOperation = operation;
        while (operation.progress < ActivationProgress)
        {
            ReportProgress(operation.progress);
            yield return new WaitForEndOfFrame();
        }

        ReportProgress(ActivationProgress);
        operation.allowSceneActivation = allowSceneActivation;
        ReportProgress(1f);

        while (GetProgressUI() < 1f - FullProgressTolerance)
            yield return null;
        while (operation.progress < 1f)
            yield return null;
        if (m_asyncOperation == operation)
            m_asyncOperation = null;
        for (var i = 0; i < EndOfFramesAfterActivation; i++)
            yield return new WaitForEndOfFrame();

        var rest = m_minDuration - (Time.realtimeSinceStartup - startTime);
        if (rest > 0f)
            yield return new WaitForSecondsRealtime(rest);

        OnLoadDone(sceneName);
        if (allowSceneActivation)
            m_viewAnimOfThis?.Close();
        else
            SetActiveListDeactiveWaitSceneActivation(false);
    }

    IEnumerator AllowActivationTimeline(AsyncOperation operation)
    {
        operation.allowSceneActivation = true;
        for (var i = 0; i < EndOfFramesAfterActivation; i++)
            yield return new WaitForEndOfFrame();
        m_viewAnimOfThis?.Close();
    }

    void ReportProgress(float progress)
    {
        SetProgressUI(progress);
        OnProgressChanged(progress);
    }

    void OnLoadStart(string sceneName)
    {
        m_event.onLoadStart.Invoke(sceneName);
        TransitionChannel.FireOnce(ref m_eventOnce.onLoadStart, sceneName);
        TransitionChannel.Fire(EventStatic.onLoadStart, sceneName);
        EventStaticOnce.FireLoadStart(sceneName);
    }

    void OnLoadDone(string sceneName)
    {
        m_event.onLoadDone.Invoke(sceneName);
        TransitionChannel.FireOnce(ref m_eventOnce.onLoadDone, sceneName);
        TransitionChannel.Fire(EventStatic.onLoadDone, sceneName);
        EventStaticOnce.FireLoadDone(sceneName);
    }

    void OnTransitionEnd(string sceneName)
    {
        m_event.onTransitionEnd.Invoke(sceneName);
        TransitionChannel.FireOnce(ref m_eventOnce.onTransitionEnd, sceneName);
        TransitionChannel.Fire(EventStatic.onTransitionEnd, sceneName);
        EventStaticOnce.FireTransitionEnd(sceneName);
    }

    void OnProgressChanged(float progress)
    {
        m_event.onProgressChanged.Invoke(progress);
        TransitionChannel.FireOnce(ref m_eventOnce.onProgressChanged, progress);
        TransitionChannel.Fire(EventStatic.onProgressChanged, progress);
        EventStaticOnce.FireProgressChanged(progress);
    }
}
