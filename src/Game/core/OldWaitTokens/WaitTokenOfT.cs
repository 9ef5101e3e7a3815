using Engine;

namespace Tavric.RxSystem.OldWaitToken;

/// <summary>
/// The old-style completion token with one result: it finishes once, as succeeded, canceled or
/// faulted, from any thread; a routine can yield it and async code can await <see cref="WaitTask"/>.
/// </summary>
public class WaitToken<T> : CustomYieldInstruction, IOldWaitToken<WaitToken<T>>
{
    readonly OldWaitTokenState<WaitToken<T>> state;
    T result = default!;

    public WaitToken()
        : this(true)
    {
    }

    public WaitToken(bool startWaitNow) => state = new OldWaitTokenState<WaitToken<T>>(this, startWaitNow);

    OldWaitTokenState<WaitToken<T>> IOldWaitToken<WaitToken<T>>.State => state;

    public bool IsFinished => state.IsFinished;

    public bool IsSucceeded => state.IsSucceeded;

    /// <summary>The result; throws while unfinished, when canceled, and the fault's exception when faulted.</summary>
    public T Result
    {
        get
        {
            state.ThrowUnlessSucceeded();
            return result;
        }
    }

    public bool IsCanceled => state.IsCanceled;

    public bool IsFaulted => state.IsFaulted;

    public bool IsFaultedOrCanceled => state.IsFaulted || state.IsCanceled;

    public bool IsStartedWait => state.IsStartedWait;

    public bool IsWaiting => state.IsStartedWait && !state.IsFinished;

    public long? ErrorCode => state.ErrorCode;

    public string? ErrorMessage => state.ErrorMessage;

    /// <summary>The fault as an exception: the one given, else one made once from <see cref="FaultToString"/>.</summary>
    public Exception? Exception => state.Exception;

    public override bool keepWaiting => !state.IsFinished;

    public static WaitToken<T> CreateSucceeded(T result)
    {
        var token = new WaitToken<T>();
        token.SetResult(result);
        return token;
    }

    public static WaitToken<T> CreateCanceled() => OldWaitTokenState<WaitToken<T>>.CreateCanceled();

    public static WaitToken<T> CreateFaulted(long? errorCode, string? errorMessage, Exception? exception) =>
        OldWaitTokenState<WaitToken<T>>.CreateFaulted(errorCode, errorMessage, exception);

    public static WaitToken<T> CreateFaulted(Exception exception) => CreateFaulted(null, null, exception);

    public static WaitToken<T> CreateFaulted(long errorCode) => CreateFaulted(errorCode, null, null);

    public static WaitToken<T> CreateFaulted(string errorMessage) => CreateFaulted(null, errorMessage, null);

    public static WaitToken<T> CreateFaulted(long errorCode, string errorMessage) => CreateFaulted(errorCode, errorMessage, null);

    public void StartWait() => state.StartWait();

    public void SetResult(T value)
    {
        lock (state.Lock)
        {
            if (state.IsFinished)
            {
                Debug.LogError("WaitToken finished, cannot set result!");
                return;
            }

            result = value;
            state.MarkSucceeded();
        }

        state.InvokeListActionInMainThread();
        if (state.Children == null)
            return;
        foreach (var child in state.Children)
            child.SetResult(value);
    }

    public void Cancel() => state.Cancel();

    public void SetFault(long? errorCode, string? errorMessage, Exception? exception) => state.SetFault(errorCode, errorMessage, exception);

    public void SetFault(Exception exception) => state.SetFault(null, null, exception);

    public void SetFault(long errorCode) => state.SetFault(errorCode, null, null);

    public void SetFault(string errorMessage) => state.SetFault(null, errorMessage, null);

    public void SetFault(long errorCode, string errorMessage) => state.SetFault(errorCode, errorMessage, null);

    /// <summary>The fault's code, message and exception, one line each; none (logged) unless faulted.</summary>
    public virtual string? FaultToString() => state.FaultToString();

    /// <summary>
    /// Registers a callback that runs once, on the main thread, with this token: when it finishes, or
    /// at once (queued when called off the main thread) if it has finished already.
    /// </summary>
    public WaitToken<T> OnFinish(Action<WaitToken<T>> callback)
    {
        state.OnFinish(callback);
        return this;
    }

    /// <summary>A task that completes with this token once it has finished (polled every 16 ms).</summary>
    public Task<WaitToken<T>> WaitTask() => state.WaitTask();

    /// <summary>Makes <paramref name="other"/> finish with this token's outcome (at once if this one has finished).</summary>
    public void NotifyOtherWhenFinished(WaitToken<T> other) => state.NotifyOtherWhenFinished(other);

    /// <summary>Makes this token finish with <paramref name="other"/>'s outcome.</summary>
    public void WaitOtherFinished(WaitToken<T> other) => other.NotifyOtherWhenFinished(this);

    void IOldWaitToken<WaitToken<T>>.PassResultTo(WaitToken<T> other) => other.SetResult(result);
}
