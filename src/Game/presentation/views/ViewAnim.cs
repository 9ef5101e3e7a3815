using Engine;

namespace Tavric.ViewAnimSystem;

/// <summary>
/// The base of every screen and popup: a status (<see cref="ViewStatus"/>), open and close requests with
/// duration, delay, event switch and parameters, and three ways to hear about them: bindable events
/// (<see cref="ViewEvent"/>), once-actions (<see cref="ViewActionOnce"/>) and wait tokens. How the view
/// animates is left to the four <c>Execute</c> operations of its subclass.
/// </summary>
/// <remarks>
/// An open request lifts the view's canvas to the top of its sorting layer even when the view is already
/// open. A request made while the opposite transition runs abandons that transition: its end event never
/// fires, and tokens waiting for that end stay pending until a later transition of the same kind ends.
/// </remarks>
public abstract partial class ViewAnim : Component, ITransitionHost
{
    [SerializeField] float m_openDuration = 0.5f;
    [SerializeField] float m_closeDuration = 0.5f;
    [SerializeField] bool m_disableWhenClosed = true;
    [SerializeField] bool m_ignoreTimeScale = true;
    public ViewSortingConfig sortingConfig = new();
    [SerializeField] FirstAction m_firstAction = new();
    readonly ViewEvent m_viewEvent = new();
    readonly ViewAction m_viewActionOnce = new();
    readonly TransitionCore m_transition;
    WaitToken? m_twViewOpen;
    WaitToken? m_twViewOpened;
    WaitToken? m_twViewClose;
    WaitToken? m_twViewClosed;

    protected ViewAnim() => m_transition = new TransitionCore(this);

    ViewStatus m_viewStatus => (ViewStatus)m_transition.State;

    public float OpenDuration
    {
        get => m_openDuration;
        set => m_openDuration = value;
    }

    public float CloseDuration
    {
        get => m_closeDuration;
        set => m_closeDuration = value;
    }

    /// <summary>Whether the view object is deactivated when a close completes.</summary>
    public bool disableWhenClosed
    {
        get => m_disableWhenClosed;
        set => m_disableWhenClosed = value;
    }

    /// <summary>Whether delays and animations run on unscaled time.</summary>
    public bool ignoreTimeScale
    {
        get => m_ignoreTimeScale;
        set => m_ignoreTimeScale = value;
    }

    public FirstAction firstAction
    {
        get => m_firstAction;
        set => m_firstAction = value ?? new FirstAction();
    }

    public ViewEvent ViewEvent => m_viewEvent;

    public ViewAction ViewActionOnce => m_viewActionOnce;

    public bool IsOpening => m_viewStatus == ViewStatus.Opening;

    public bool IsOpened => m_viewStatus == ViewStatus.Opened;

    public bool IsClosing => m_viewStatus == ViewStatus.Closing;

    public bool IsClosed => m_viewStatus == ViewStatus.Closed;

    public ViewStatus GetViewStatus() => m_viewStatus;

    /// <summary>Lets a subclass put the view into a status without a request (a mask mirroring its view, a tween view resetting its pose).</summary>
    protected void SetViewStatus(ViewStatus status) => m_transition.MoveTo((TransitionState)status);

    public OpenOption GetDefaultOpenOption() => new(m_openDuration, 0f, true);

    public CloseOption GetDefaultCloseOption() => new(m_closeDuration, 0f, true);

    protected override void Awake()
    {
        if (m_firstAction.m_when == FirstAction.WhenType.AtCreation)
            RunFirstAction();
    }

    protected override void OnEnable()
    {
        if (m_firstAction.m_when == FirstAction.WhenType.OnFirstEnable)
            RunFirstAction();
    }

    protected override void OnDisable()
    {
    }

    protected override void Start()
    {
        if (m_firstAction.m_when == FirstAction.WhenType.BeforeFirstFrame)
            RunFirstAction();
    }

    /// <summary>Plays the open animation over <paramref name="duration"/> seconds and calls <paramref name="onFinished"/> once at its end; abandons any running transition first.</summary>
    protected abstract void ExecuteOpen(float duration, Dictionary<object, object>? parameters, Action onFinished);

    /// <summary>Puts the view into its open pose at once; abandons any running transition.</summary>
    protected abstract void ExecuteOpenInstant(Dictionary<object, object>? parameters);

    protected abstract void ExecuteClose(float duration, Dictionary<object, object>? parameters, Action onFinished);

    protected abstract void ExecuteCloseInstant(Dictionary<object, object>? parameters);

    /// <summary>The object the view shows and hides.</summary>
    public virtual GameObject GetViewObject() => gameObject;

    public virtual void OpenWithOption(OpenOption option)
    {
        if (!TransitionCore.Postponed(this, option, option.delay != 0f, m_ignoreTimeScale, OpenWithOption))
            m_transition.Open(option.duration, option.fireEvent, option.parameters);
    }

    public virtual void CloseWithOption(CloseOption option)
    {
        if (!TransitionCore.Postponed(this, option, option.delay != 0f, m_ignoreTimeScale, CloseWithOption))
            m_transition.Close(option.duration, option.fireEvent, option.parameters);
    }

    void ITransitionHost.SortBeforeOpen() => ApplyViewSortingBeforeOpen();

    GameObject ITransitionHost.TransitionObject => GetViewObject();

    bool ITransitionHost.DeactivateWhenClosed => m_disableWhenClosed;

    void ITransitionHost.AnimateOpen(float duration, Dictionary<object, object>? parameters, Action onFinished) => ExecuteOpen(duration, parameters, onFinished);

    void ITransitionHost.PoseOpen(Dictionary<object, object>? parameters) => ExecuteOpenInstant(parameters);

    void ITransitionHost.AnimateClose(float duration, Dictionary<object, object>? parameters, Action onFinished) => ExecuteClose(duration, parameters, onFinished);

    void ITransitionHost.PoseClose(Dictionary<object, object>? parameters) => ExecuteCloseInstant(parameters);

    void ITransitionHost.FireTransition(TransitionEvent kind, Dictionary<object, object>? parameters) => Fire(kind, new ViewEventData(this, parameters));

    void RunFirstAction()
    {
        if (m_viewStatus != ViewStatus.Null)
            return;
        var first = m_firstAction;
        switch (first.m_actionType)
        {
            case FirstAction.ActionType.Open:
                OpenWithOption(new OpenOption(m_openDuration, first.m_delay, first.m_fireEvent));
                break;
            case FirstAction.ActionType.OpenInstant:
                OpenWithOption(new OpenOption(0f, first.m_delay, first.m_fireEvent));
                break;
            case FirstAction.ActionType.Close:
                CloseWithOption(new CloseOption(m_closeDuration, first.m_delay, first.m_fireEvent));
                break;
            case FirstAction.ActionType.CloseInstant:
                CloseWithOption(new CloseOption(0f, first.m_delay, first.m_fireEvent));
                break;
        }
    }

    /// <summary>Fires one event through all three channels: the bindable event, the once-action, the wait token.</summary>
    void Fire(TransitionEvent kind, ViewEventData data)
    {
        switch (kind)
        {
            case TransitionEvent.Open:
                TransitionCore.Fire(m_viewEvent.OnOpen, ref m_viewActionOnce.OnOpen, data);
                Resolve(ref m_twViewOpen);
                break;
            case TransitionEvent.Opened:
                TransitionCore.Fire(m_viewEvent.OnOpened, ref m_viewActionOnce.OnOpened, data);
                Resolve(ref m_twViewOpened);
                break;
            case TransitionEvent.Close:
                TransitionCore.Fire(m_viewEvent.OnClose, ref m_viewActionOnce.OnClose, data);
                Resolve(ref m_twViewClose);
                break;
            default:
                TransitionCore.Fire(m_viewEvent.OnClosed, ref m_viewActionOnce.OnClosed, data);
                Resolve(ref m_twViewClosed);
                break;
        }
    }

    static void Resolve(ref WaitToken? slot)
    {
        var token = slot;
        slot = null;
        token?.SetResult();
    }

    /// <summary>Takes on the status of another view's event and fires this view's event of that kind with the same data.</summary>
    protected void MirrorEvent(ViewStatus status, ViewEventData data)
    {
        m_transition.MoveTo((TransitionState)status);
        switch (status)
        {
            case ViewStatus.Opening:
                Fire(TransitionEvent.Open, data);
                break;
            case ViewStatus.Opened:
                Fire(TransitionEvent.Opened, data);
                break;
            case ViewStatus.Closing:
                Fire(TransitionEvent.Close, data);
                break;
            case ViewStatus.Closed:
                Fire(TransitionEvent.Closed, data);
                break;
        }
    }

    /// <summary>Resolved when an open has started (at once while opening or open).</summary>
    public WaitToken WaitOpen() => IsOpening || IsOpened ? WaitToken.CreateHasResulted() : m_twViewOpen ??= new WaitToken();

    /// <summary>Resolved when an open has completed (at once while open).</summary>
    public WaitToken WaitOpened() => IsOpened ? WaitToken.CreateHasResulted() : m_twViewOpened ??= new WaitToken();

    /// <summary>Resolved when a close has started (at once while closing or closed).</summary>
    public WaitToken WaitClose() => IsClosing || IsClosed ? WaitToken.CreateHasResulted() : m_twViewClose ??= new WaitToken();

    /// <summary>Resolved when a close has completed (at once while closed).</summary>
    public WaitToken WaitClosed() => IsClosed ? WaitToken.CreateHasResulted() : m_twViewClosed ??= new WaitToken();

    /// <summary>Opens a view that is closed or closing (or never used), closes one that is opening or open.</summary>
    public void Reverse()
    {
        switch (m_viewStatus)
        {
            case ViewStatus.Null:
            case ViewStatus.Closing:
            case ViewStatus.Closed:
                Open();
                break;
            case ViewStatus.Opening:
            case ViewStatus.Opened:
                Close();
                break;
            default:
                Debug.LogError("Chưa code cho loại viewStatus này: " + m_viewStatus);
                break;
        }
    }

    public void Open() => OpenWithOption(GetDefaultOpenOption());

    public void Open(float duration, float delay, bool fireEvent) => OpenWithOption(new OpenOption(duration, delay, fireEvent));

    public void OpenWithParameter(object key, object value) => OpenWithParameters(new Dictionary<object, object> { [key] = value });

    public void OpenWithParameters(Dictionary<object, object>? parameters)
    {
        var option = GetDefaultOpenOption();
        option.parameters = parameters;
        OpenWithOption(option);
    }

    public void OpenSilent() => Open(m_openDuration, 0f, false);

    public void OpenInstant() => Open(0f, 0f, true);

    public void OpenInstantSilent() => Open(0f, 0f, false);

    public void OpenDelay(float delay) => Open(m_openDuration, delay, true);

    public void OpenDelaySilent(float delay) => Open(m_openDuration, delay, false);

    public void OpenInstantDelay(float delay) => Open(0f, delay, true);

    public void OpenInstantDelaySilent(float delay) => Open(0f, delay, false);

    public void OpenInDuration(float duration) => Open(duration, 0f, true);

    public void OpenInDurationSilent(float duration) => Open(duration, 0f, false);

    public void Close() => CloseWithOption(GetDefaultCloseOption());

    public void Close(float duration, float delay, bool fireEvent) => CloseWithOption(new CloseOption(duration, delay, fireEvent));

    public void CloseWithParameter(object key, object value) => CloseWithParameters(new Dictionary<object, object> { [key] = value });

    public void CloseWithParameters(Dictionary<object, object>? parameters)
    {
        var option = GetDefaultCloseOption();
        option.parameters = parameters;
        CloseWithOption(option);
    }

    public void CloseSilent() => Close(m_closeDuration, 0f, false);

    public void CloseInstant() => Close(0f, 0f, true);

    public void CloseInstantSilent() => Close(0f, 0f, false);

    public void CloseDelay(float delay) => Close(m_closeDuration, delay, true);

    public void CloseDelaySilent(float delay) => Close(m_closeDuration, delay, false);

    public void CloseInstantDelay(float delay) => Close(0f, delay, true);

    public void CloseInstantDelaySilent(float delay) => Close(0f, delay, false);

    public void CloseInDuration(float duration) => Close(duration, 0f, true);

    public void CloseInDurationSilent(float duration) => Close(duration, 0f, false);
}
