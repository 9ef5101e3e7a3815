using Engine;

namespace Tavric.ViewAnimSystem;

/// <summary>Where a view or a window is in its open/close cycle; the values match <see cref="ViewStatus"/> and the windows' state.</summary>
internal enum TransitionState
{
    Null = -1,
    Opening = 0,
    Opened = 1,
    Closing = 2,
    Closed = 3,
}

/// <summary>The four events of a transition: a request starting, and its animation ending.</summary>
internal enum TransitionEvent
{
    Open,
    Opened,
    Close,
    Closed,
}

/// <summary>What a view or a window lends the shared request steps: its sorting, its object, its poses and animations, its events.</summary>
internal interface ITransitionHost
{
    void SortBeforeOpen();

    GameObject TransitionObject { get; }

    bool DeactivateWhenClosed { get; }

    void AnimateOpen(float duration, Dictionary<object, object>? parameters, Action onFinished);

    void PoseOpen(Dictionary<object, object>? parameters);

    void AnimateClose(float duration, Dictionary<object, object>? parameters, Action onFinished);

    void PoseClose(Dictionary<object, object>? parameters);

    void FireTransition(TransitionEvent kind, Dictionary<object, object>? parameters);
}

/// <summary>
/// The open and close steps that views and windows share once a request's delay is over: sort, take the
/// start pose of a never-used object, ignore a request for the state already reached, move the state,
/// show the object, fire the start event, animate (or pose at once), then finish with the end event. The
/// state before each move is kept as <see cref="Previous"/>.
/// </summary>
internal sealed class TransitionCore
{
    readonly ITransitionHost host;

    public TransitionCore(ITransitionHost host) => this.host = host;

    public TransitionState State { get; private set; } = TransitionState.Null;

    public TransitionState Previous { get; private set; } = TransitionState.Null;

    /// <summary>Moves the state without a request (a mask or avatar mirroring its target, a tween view resetting its pose).</summary>
    public void MoveTo(TransitionState state)
    {
        Previous = State;
        State = state;
    }

    /// <summary>Takes over both states of another transition, as a mirror does.</summary>
    public void Mirror(TransitionState previous, TransitionState state)
    {
        Previous = previous;
        State = state;
    }

    public void Open(float duration, bool fireEvent, Dictionary<object, object>? parameters)
    {
        host.SortBeforeOpen();
        if (State == TransitionState.Null)
            host.PoseClose(parameters);
        if (State is TransitionState.Opening or TransitionState.Opened)
            return;
        var target = host.TransitionObject;

        // The state moves before the activation, so the activation cannot trigger a first action.
        MoveTo(TransitionState.Opening);
        target.SetActive(true);
        if (fireEvent)
            host.FireTransition(TransitionEvent.Open, parameters);
        if (duration > 0f && target.activeInHierarchy)
        {
            host.AnimateOpen(duration, parameters, () => FinishOpen(fireEvent, parameters));
            return;
        }

        host.PoseOpen(parameters);
        FinishOpen(fireEvent, parameters);
    }

    public void Close(float duration, bool fireEvent, Dictionary<object, object>? parameters)
    {
        if (State == TransitionState.Null)
            host.PoseOpen(parameters);
        if (State is TransitionState.Closing or TransitionState.Closed)
            return;
        var target = host.TransitionObject;
        MoveTo(TransitionState.Closing);
        if (fireEvent)
            host.FireTransition(TransitionEvent.Close, parameters);
        if (duration > 0f && target.activeInHierarchy)
        {
            host.AnimateClose(duration, parameters, () => FinishClose(fireEvent, parameters, target));
            return;
        }

        host.PoseClose(parameters);
        FinishClose(fireEvent, parameters, target);
    }

    void FinishOpen(bool fireEvent, Dictionary<object, object>? parameters)
    {
        MoveTo(TransitionState.Opened);
        if (fireEvent)
            host.FireTransition(TransitionEvent.Opened, parameters);
    }

    void FinishClose(bool fireEvent, Dictionary<object, object>? parameters, GameObject target)
    {
        MoveTo(TransitionState.Closed);
        if (host.DeactivateWhenClosed && target)
            target.SetActive(false);
        if (fireEvent)
            host.FireTransition(TransitionEvent.Closed, parameters);
    }

    /// <summary>
    /// When <paramref name="postpones"/>, runs the request again without its delay once that delay is over
    /// on the popup's clock, and true; false when the request is due now.
    /// </summary>
    public static bool Postponed<TOption>(Component popup, TOption option, bool postpones, bool ignoreTimeScale, Action<TOption> run)
        where TOption : ViewOption<TOption>, new()
    {
        if (!postpones)
            return false;
        var delayed = option.Clone();
        delayed.delay = 0f;
        TavricRx.RunActionDelay(() => RunIfAlive(popup, delayed, run), option.delay, ignoreTimeScale);
        return true;
    }

    // A popup destroyed while its delayed request waited (a scene change) has nothing left to open or close.
    static void RunIfAlive<TOption>(Component popup, TOption option, Action<TOption> run)
    {
        if (popup)
            run(option);
    }

    /// <summary>
    /// Runs the bindable event, then the once-action taken from its slot, each guarded. The once-action
    /// is taken out after the listeners ran, so one a listener sets still runs now, and one the once-action
    /// sets for its own kind waits for the next firing instead of being lost.
    /// </summary>
    public static void Fire<TData>(UIEvent<TData> bindable, ref Action<TData>? onceSlot, TData data)
    {
        bindable.Invoke(data);
        var once = onceSlot;
        onceSlot = null;
        if (once == null)
            return;
        try
        {
            once(data);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }
}
