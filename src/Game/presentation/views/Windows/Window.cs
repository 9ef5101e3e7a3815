using System.Collections;
using Engine;
using Tavric.ViewAnimSystem;

namespace Tavric.WindowSystem;

/// <summary>
/// The framework's older popup: a state (<see cref="WindowState"/>) and the state before it, open and close
/// requests with duration, delay, event switch and parameters, bindable events and once-actions (no wait
/// tokens), and a first action. The animation is a separate <see cref="WindowAnim"/> component; a window
/// without one finishes every request at once.
/// </summary>
/// <remarks>
/// The request steps are the views' own; a window differs in its 0.35 s default, in postponing only for a
/// positive delay, in recording <see cref="PreWindowState"/> (listeners of the start events see the state
/// before the request), and in a first action that comes one frame after each enabling by default.
/// </remarks>
public partial class Window : Component, ITransitionHost
{
    /// <summary>The open and close duration of a window that sets none.</summary>
    public const float DefaultDuration = 0.35f;

    [SerializeField] float openDuration = DefaultDuration;
    [SerializeField] float closeDuration = DefaultDuration;
    [SerializeField] bool ignoreTimeScale = true;
    [SerializeField] bool disableWhenClosed = true;
    [SerializeField] WindowAnim? windowAnim;
    public WindowSortingConfig sortingConfig = new();
    [SerializeField] FirstAction firstAction = new();
    readonly WindowEvents windowEvents = new();
    readonly WindowEventsOnce windowEventsOnce = new();
    readonly TransitionCore transition;

    public Window() => transition = new TransitionCore(this);

    public float OpenDuration
    {
        get => openDuration;
        set => openDuration = value;
    }

    public float CloseDuration
    {
        get => closeDuration;
        set => closeDuration = value;
    }

    /// <summary>Whether delays and animations run on unscaled time.</summary>
    public bool IgnoreTimeScale
    {
        get => ignoreTimeScale;
        set => ignoreTimeScale = value;
    }

    /// <summary>Whether the window object is deactivated when a close completes.</summary>
    public bool DisableWhenClosed
    {
        get => disableWhenClosed;
        set => disableWhenClosed = value;
    }

    /// <summary>The component that animates this window; may sit on another object, or be missing.</summary>
    public WindowAnim? WindowAnim
    {
        get => windowAnim;
        set => windowAnim = value;
    }

    public FirstAction FirstAction
    {
        get => firstAction;
        set => firstAction = value ?? new FirstAction();
    }

    public WindowEvents WindowEvents => windowEvents;

    public WindowEventsOnce WindowEventsOnce => windowEventsOnce;

    public WindowState WindowState => (WindowState)transition.State;

    /// <summary>The state before the last move: before the request in the start events, the transition state in the end events.</summary>
    public WindowState PreWindowState => (WindowState)transition.Previous;

    public bool IsOpening => WindowState == WindowState.Opening;

    public bool IsOpened => WindowState == WindowState.Opened;

    public bool IsClosing => WindowState == WindowState.Closing;

    public bool IsClosed => WindowState == WindowState.Closed;

    public OpenOption CreateDefaultOpenOption() => new(openDuration, 0f, true);

    public CloseOption CreateDefaultCloseOption() => new(closeDuration, 0f, true);

    protected override void Awake()
    {
        if (firstAction.when == FirstAction.WhenType.AtCreation)
            RunFirstAction();
    }

    protected override void OnEnable()
    {
        if (firstAction.when == FirstAction.WhenType.FirstEnable)
            RunFirstAction();
        else if (firstAction.when == FirstAction.WhenType.AfterOneFrame)
            StartCoroutine(FirstActionAfterOneFrame());
    }

    protected override void OnDisable()
    {
    }

    protected override void Start()
    {
    }

    /// <summary>The object the window shows and hides.</summary>
    public virtual GameObject GetWindowObject() => gameObject;

    public virtual void OpenWithOption(OpenOption option)
    {
        if (!TransitionCore.Postponed(this, option, option.delay > 0f, ignoreTimeScale, OpenWithOption))
            transition.Open(option.duration, option.fireEvent, option.parameters);
    }

    public virtual void CloseWithOption(CloseOption option)
    {
        if (!TransitionCore.Postponed(this, option, option.delay > 0f, ignoreTimeScale, CloseWithOption))
            transition.Close(option.duration, option.fireEvent, option.parameters);
    }

    IEnumerator FirstActionAfterOneFrame()
    {
        yield return null;
        if (firstAction.when == FirstAction.WhenType.AfterOneFrame)
            RunFirstAction();
    }

    void RunFirstAction()
    {
        if (WindowState != WindowState.Null)
            return;
        var first = firstAction;
        switch (first.actionType)
        {
            case FirstAction.ActionType.Open:
                OpenWithOption(new OpenOption(openDuration, first.delay, first.fireEvent));
                break;
            case FirstAction.ActionType.OpenImmediate:
                OpenWithOption(new OpenOption(0f, first.delay, first.fireEvent));
                break;
            case FirstAction.ActionType.Close:
                CloseWithOption(new CloseOption(closeDuration, first.delay, first.fireEvent));
                break;
            case FirstAction.ActionType.CloseImmediate:
                CloseWithOption(new CloseOption(0f, first.delay, first.fireEvent));
                break;
            default:
                Debug.LogError("Not code for FirstAction.ActionType: " + first.actionType);
                break;
        }
    }

    void ITransitionHost.SortBeforeOpen() => ApplyWindowSortingBeforeOpen();

    GameObject ITransitionHost.TransitionObject => GetWindowObject();

    bool ITransitionHost.DeactivateWhenClosed => disableWhenClosed;

    void ITransitionHost.AnimateOpen(float duration, Dictionary<object, object>? parameters, Action onFinished)
    {
        if (windowAnim)
            windowAnim!.Open(this, duration, ignoreTimeScale, parameters, onFinished);
        else
            onFinished();
    }

    void ITransitionHost.PoseOpen(Dictionary<object, object>? parameters)
    {
        if (windowAnim)
            windowAnim!.OpenImmediate(this, parameters);
    }

    void ITransitionHost.AnimateClose(float duration, Dictionary<object, object>? parameters, Action onFinished)
    {
        if (windowAnim)
            windowAnim!.Close(this, duration, ignoreTimeScale, parameters, onFinished);
        else
            onFinished();
    }

    void ITransitionHost.PoseClose(Dictionary<object, object>? parameters)
    {
        if (windowAnim)
            windowAnim!.CloseImmediate(this, parameters);
    }

    void ITransitionHost.FireTransition(TransitionEvent kind, Dictionary<object, object>? parameters) => Fire(kind, new WindowEventData(this, parameters));

    /// <summary>Fires one event: the bindable event, then the once-action of that kind.</summary>
    private protected void Fire(TransitionEvent kind, WindowEventData data)
    {
        switch (kind)
        {
            case TransitionEvent.Open:
                TransitionCore.Fire(windowEvents.OnOpen, ref windowEventsOnce.OnOpen, data);
                break;
            case TransitionEvent.Opened:
                TransitionCore.Fire(windowEvents.OnOpened, ref windowEventsOnce.OnOpened, data);
                break;
            case TransitionEvent.Close:
                TransitionCore.Fire(windowEvents.OnClose, ref windowEventsOnce.OnClose, data);
                break;
            default:
                TransitionCore.Fire(windowEvents.OnClosed, ref windowEventsOnce.OnClosed, data);
                break;
        }
    }

    /// <summary>Takes over another window's two states, as an avatar does before it fires the mirrored event.</summary>
    private protected void MirrorStates(Window target) => transition.Mirror(target.transition.Previous, target.transition.State);

    /// <summary>Opens a window that is closed or closing (or never used), closes one that is opening or open.</summary>
    public void Reverse()
    {
        switch (WindowState)
        {
            case WindowState.Null:
            case WindowState.Closing:
            case WindowState.Closed:
                OpenWithOption(CreateDefaultOpenOption());
                break;
            case WindowState.Opening:
            case WindowState.Opened:
                CloseWithOption(CreateDefaultCloseOption());
                break;
            default:
                Debug.LogError("Not code for windowState: " + WindowState);
                break;
        }
    }

    public void Open() => OpenWithOption(CreateDefaultOpenOption());

    public void Open(float duration, float delay, bool fireEvent) => OpenWithOption(new OpenOption(duration, delay, fireEvent));

    public void OpenWithParameter(object key, object value) => OpenWithParameters(new Dictionary<object, object> { [key] = value });

    public void OpenWithParameters(Dictionary<object, object>? parameters)
    {
        var option = CreateDefaultOpenOption();
        option.parameters = parameters;
        OpenWithOption(option);
    }

    public void OpenSilent() => Open(openDuration, 0f, false);

    public void OpenImmediate() => Open(0f, 0f, true);

    public void OpenImmediateSilent() => Open(0f, 0f, false);

    public void OpenDelay(float delay) => Open(openDuration, delay, true);

    public void OpenDelaySilent(float delay) => Open(openDuration, delay, false);

    public void OpenImmediateDelay(float delay) => Open(0f, delay, true);

    public void OpenImmediateDelaySilent(float delay) => Open(0f, delay, false);

    public void OpenInDuration(float duration) => Open(duration, 0f, true);

    public void OpenInDurationSilent(float duration) => Open(duration, 0f, false);

    public void Close() => CloseWithOption(CreateDefaultCloseOption());

    public void Close(float duration, float delay, bool fireEvent) => CloseWithOption(new CloseOption(duration, delay, fireEvent));

    public void CloseWithParameter(object key, object value) => CloseWithParameters(new Dictionary<object, object> { [key] = value });

    public void CloseWithParameters(Dictionary<object, object>? parameters)
    {
        var option = CreateDefaultCloseOption();
        option.parameters = parameters;
        CloseWithOption(option);
    }

    public void CloseSilent() => Close(closeDuration, 0f, false);

    public void CloseImmediate() => Close(0f, 0f, true);

    public void CloseImmediateSilent() => Close(0f, 0f, false);

    public void CloseDelay(float delay) => Close(closeDuration, delay, true);

    public void CloseDelaySilent(float delay) => Close(closeDuration, delay, false);

    public void CloseImmediateDelay(float delay) => Close(0f, delay, true);

    public void CloseImmediateDelaySilent(float delay) => Close(0f, delay, false);

    public void CloseInDuration(float duration) => Close(duration, 0f, true);

    public void CloseInDurationSilent(float duration) => Close(duration, 0f, false);
}
