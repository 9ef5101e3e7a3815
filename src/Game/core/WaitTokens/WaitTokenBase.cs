using Engine;

/// <summary>
/// A completion token: finishes once, as resulted, canceled or faulted, from any thread; later
/// attempts are logged and ignored. A routine can yield it (it waits while the token is unfinished)
/// and async code can await it (a background poll watches it).
/// </summary>
public abstract class WaitTokenBase : CustomYieldInstruction
{
    protected readonly object objectLock = new();
    volatile bool isStartedWait = true;
    volatile bool isCanceled;
    volatile bool isFaulted;
    long? errorCode;
    string? errorMessage;
    Exception? rawException;
    Exception? faultStringException;
    Task<WaitTokenBase>? waitTaskBase;

    protected WaitTokenBase()
    {
    }

    /// <summary>A token whose wait has started only when <paramref name="startWaitNow"/> is true.</summary>
    protected WaitTokenBase(bool startWaitNow) => isStartedWait = startWaitNow;

    public abstract bool IsFinished { get; }

    public abstract bool HasResulted { get; }

    public bool IsCanceled => isCanceled;

    public bool IsFaulted => isFaulted;

    public bool IsFaultedOrCanceled => isFaulted || isCanceled;

    public bool HasResultedOrUnfinished => HasResulted || !IsFinished;

    public bool IsUnfinished => !IsFinished;

    public bool IsStartedWait => isStartedWait;

    public bool IsWaiting => isStartedWait && !IsFinished;

    public long? ErrorCode => errorCode;

    public string? ErrorMessage => errorMessage;

    /// <summary>The fault as an exception: the one given, else one made once from <see cref="FaultToString"/>.</summary>
    public Exception? Exception
    {
        get
        {
            if (!IsFinished || !isFaulted)
                return null;
            if (rawException != null)
                return rawException;
            var made = faultStringException ?? new Exception(FaultToString());
            return Interlocked.CompareExchange(ref faultStringException, made, null) ?? made;
        }
    }

    public override bool keepWaiting => !IsFinished;

    public void StartWait() => isStartedWait = true;

    public void Cancel()
    {
        lock (objectLock)
        {
            if (IsFinished)
            {
                Debug.LogWarning("WaitToken finished, cannot cancel!");
                return;
            }

            isCanceled = true;
        }

        InvokeListActionInMainThread();
        CancelForListChild();
    }

    public void SetFault(long? errorCode, string? errorMessage, Exception? rawException)
    {
        lock (objectLock)
        {
            if (IsFinished)
            {
                Debug.LogError("WaitToken finished, cannot set fault!");
                return;
            }

            this.errorMessage = errorMessage;
            this.errorCode = errorCode;
            this.rawException = rawException;
            isFaulted = true;
        }

        InvokeListActionInMainThread();
        SetFaultForListChild(errorCode, errorMessage, rawException);
    }

    public void SetFault(Exception rawException) => SetFault(null, null, rawException);

    public void SetFault(long errorCode) => SetFault(errorCode, null, null);

    public void SetFault(string errorMessage) => SetFault(null, errorMessage, null);

    public void SetFault(long errorCode, string errorMessage) => SetFault(errorCode, errorMessage, null);

    /// <summary>Faults <paramref name="other"/> with this token's code, message and exception as stored.</summary>
    public void SetFaultToOther(WaitTokenBase other) => other.SetFault(errorCode, errorMessage, rawException);

    /// <summary>The fault's code, message and exception, one line each; none (logged) unless faulted.</summary>
    public virtual string? FaultToString() => WaitTokenRules.FaultToString(IsFinished, isFaulted, errorCode, errorMessage, rawException);

    /// <summary>A task that completes with this token once it has finished (polled every 16 ms).</summary>
    public Task<WaitTokenBase> WaitTaskBase()
    {
        lock (objectLock) return waitTaskBase ??= Poll(this);
    }

    /// <summary>Throws what reading a result of an unfinished, canceled or faulted token throws.</summary>
    protected static void ThrowUnlessResulted(WaitTokenBase token) => WaitTokenRules.ThrowUnlessResulted(token.IsFinished, token.isCanceled, token.Exception);

    protected static Task<TToken> Poll<TToken>(TToken token)
        where TToken : WaitTokenBase => WaitTokenRules.Poll(token, static t => t.IsFinished);

    protected abstract void CancelForListChild();

    protected abstract void SetFaultForListChild(long? errorCode, string? errorMessage, Exception? rawException);

    protected abstract void InvokeListActionInMainThread();
}
