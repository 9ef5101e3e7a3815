using Engine;

namespace Tavric.RxSystem.OldWaitToken;

/// <summary>
/// The old-style completion token with two results, set separately: it succeeds once both are set.
/// It finishes once, from any thread; a routine can yield it and async code can await <see cref="WaitTask"/>.
/// </summary>
public class WaitToken<T1, T2> : CustomYieldInstruction, IOldWaitToken<WaitToken<T1, T2>>
{
    readonly OldWaitTokenState<WaitToken<T1, T2>> state;
    T1 result1 = default!;
    T2 result2 = default!;
    bool hasResult1;
    bool hasResult2;

    public WaitToken()
        : this(true)
    {
    }

    public WaitToken(bool startWaitNow) => state = new OldWaitTokenState<WaitToken<T1, T2>>(this, startWaitNow);

    OldWaitTokenState<WaitToken<T1, T2>> IOldWaitToken<WaitToken<T1, T2>>.State => state;

    public bool IsFinished => state.IsFinished;

    public bool IsSucceeded => state.IsSucceeded;

    public T1 Result1
    {
        get
        {
            state.ThrowUnlessSucceeded();
            return result1;
        }
    }

    public T2 Result2
    {
        get
        {
            state.ThrowUnlessSucceeded();
            return result2;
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

    public static WaitToken<T1, T2> CreateSucceeded(T1 result1, T2 result2)
    {
        var token = new WaitToken<T1, T2>();
        token.SetResult1(result1);
        token.SetResult2(result2);
        return token;
    }

    public static WaitToken<T1, T2> CreateCanceled() => OldWaitTokenState<WaitToken<T1, T2>>.CreateCanceled();

    public static WaitToken<T1, T2> CreateFaulted(long? errorCode, string? errorMessage, Exception? exception) =>
        OldWaitTokenState<WaitToken<T1, T2>>.CreateFaulted(errorCode, errorMessage, exception);

    public static WaitToken<T1, T2> CreateFaulted(Exception exception) => CreateFaulted(null, null, exception);

    public static WaitToken<T1, T2> CreateFaulted(long errorCode) => CreateFaulted(errorCode, null, null);

    public static WaitToken<T1, T2> CreateFaulted(string errorMessage) => CreateFaulted(null, errorMessage, null);

    public static WaitToken<T1, T2> CreateFaulted(long errorCode, string errorMessage) => CreateFaulted(errorCode, errorMessage, null);

    public void StartWait() => state.StartWait();

    public void SetResult1(T1 value)
    {
        if (!TrySet(ref result1, value, ref hasResult1, hasResult2, "Result 1 has been set, cannot set again!", out var children))
            return;
        foreach (var child in children)
            child.SetResult1(value);
    }

    public void SetResult2(T2 value)
    {
        if (!TrySet(ref result2, value, ref hasResult2, hasResult1, "Result 2 has been set, cannot set again!", out var children))
            return;
        foreach (var child in children)
            child.SetResult2(value);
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
    public WaitToken<T1, T2> OnFinish(Action<WaitToken<T1, T2>> callback)
    {
        state.OnFinish(callback);
        return this;
    }

    /// <summary>A task that completes with this token once it has finished (polled every 16 ms).</summary>
    public Task<WaitToken<T1, T2>> WaitTask() => state.WaitTask();

    /// <summary>Makes <paramref name="other"/> finish with this token's outcome (at once if this one has finished).</summary>
    public void NotifyOtherWhenFinished(WaitToken<T1, T2> other) => state.NotifyOtherWhenFinished(other);

    /// <summary>Makes this token finish with <paramref name="other"/>'s outcome.</summary>
    public void WaitOtherFinished(WaitToken<T1, T2> other) => other.NotifyOtherWhenFinished(this);

    void IOldWaitToken<WaitToken<T1, T2>>.PassResultTo(WaitToken<T1, T2> other)
    {
        other.SetResult1(result1);
        other.SetResult2(result2);
    }

    // Stores one result and succeeds when it completes the pair. Each value goes on to the followers
    // at once, so they are read under the lock: unlike a finished token's, they can still grow.
    bool TrySet<TValue>(ref TValue slot, TValue value, ref bool flag, bool otherFlag, string alreadySet, out WaitToken<T1, T2>[] children)
    {
        bool completes;
        lock (state.Lock)
        {
            children = [];
            if (state.IsFinished)
            {
                Debug.LogError("WaitToken finished, cannot set result!");
                return false;
            }

            if (flag)
            {
                Debug.LogError(alreadySet);
                return false;
            }

            slot = value;
            flag = true;
            completes = otherFlag;
            if (completes)
                state.MarkSucceeded();
            if (state.Children != null)
                children = state.Children.ToArray();
        }

        if (completes)
            state.InvokeListActionInMainThread();
        return true;
    }
}
