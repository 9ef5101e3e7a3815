using Engine;

namespace Tavric.RxSystem.OldWaitToken;

/// <summary>What the state of an old-style token needs of the token that owns it.</summary>
internal interface IOldWaitToken<TToken>
    where TToken : class, IOldWaitToken<TToken>, new()
{
    OldWaitTokenState<TToken> State { get; }

    string? FaultToString();

    /// <summary>Finishes <paramref name="other"/> with this succeeded token's result.</summary>
    void PassResultTo(TToken other);
}

/// <summary>
/// The outcome, fault data, callbacks and followers of one old-style token. The three old-style kinds
/// keep no base class in common, so each holds one of these and adds only its results.
/// </summary>
internal sealed class OldWaitTokenState<TToken>
    where TToken : class, IOldWaitToken<TToken>, new()
{
    readonly TToken owner;
    readonly object objectLock = new();
    volatile bool isSucceeded;
    volatile bool isCanceled;
    volatile bool isFaulted;
    volatile bool isStartedWait;
    long? errorCode;
    string? errorMessage;
    Exception? exception;
    Exception? exceptionFromErrorCodeAndMessage;
    List<Action<TToken>>? listOnFinish;
    Task<TToken>? waitTask;
    List<TToken>? listChild;
    Action? invokeListAction;

    public OldWaitTokenState(TToken owner, bool startWaitNow)
    {
        this.owner = owner;
        isStartedWait = startWaitNow;
    }

    /// <summary>Guards the check-and-set of the outcome; the owner takes it to store its results.</summary>
    public object Lock => objectLock;

    public bool IsFinished => isSucceeded || isCanceled || isFaulted;

    public bool IsSucceeded => isSucceeded;

    public bool IsCanceled => isCanceled;

    public bool IsFaulted => isFaulted;

    public bool IsStartedWait => isStartedWait;

    public long? ErrorCode => errorCode;

    public string? ErrorMessage => errorMessage;

    /// <summary>Tokens to finish with this one's outcome; frozen once this token has finished.</summary>
    public List<TToken>? Children => listChild;

    public Exception? Exception
    {
        get
        {
            if (!IsFinished || !isFaulted)
                return null;
            if (exception != null)
                return exception;
            var made = exceptionFromErrorCodeAndMessage ?? new Exception(owner.FaultToString());
            return Interlocked.CompareExchange(ref exceptionFromErrorCodeAndMessage, made, null) ?? made;
        }
    }

    public static TToken CreateCanceled()
    {
        var token = new TToken();
        token.State.Cancel();
        return token;
    }

    public static TToken CreateFaulted(long? errorCode, string? errorMessage, Exception? exception)
    {
        var token = new TToken();
        token.State.SetFault(errorCode, errorMessage, exception);
        return token;
    }

    public void StartWait() => isStartedWait = true;

    /// <summary>Records success; the owner calls it under <see cref="Lock"/> after storing its results.</summary>
    public void MarkSucceeded() => isSucceeded = true;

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
        if (listChild == null)
            return;
        foreach (var child in listChild)
            child.State.Cancel();
    }

    public void SetFault(long? errorCode, string? errorMessage, Exception? exception)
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
            this.exception = exception;
            isFaulted = true;
        }

        InvokeListActionInMainThread();
        if (listChild == null)
            return;
        foreach (var child in listChild)
            child.State.SetFault(errorCode, errorMessage, exception);
    }

    public string? FaultToString() => WaitTokenRules.FaultToString(IsFinished, isFaulted, errorCode, errorMessage, exception);

    public void ThrowUnlessSucceeded() => WaitTokenRules.ThrowUnlessResulted(IsFinished, isCanceled, Exception);

    public void OnFinish(Action<TToken> callback)
    {
        lock (objectLock)
        {
            if (!IsFinished)
            {
                (listOnFinish ??= new List<Action<TToken>>()).Add(callback);
                return;
            }
        }

        if (TavricRx.IsMainThread)
            TryInvokeAction(callback);
        else
            TavricRx.RunAction(() => TryInvokeAction(callback));
    }

    public Task<TToken> WaitTask()
    {
        lock (objectLock) return waitTask ??= WaitTokenRules.Poll(owner, static t => t.State.IsFinished);
    }

    /// <summary>
    /// Makes <paramref name="other"/> follow this token's outcome, at once when it has finished.
    /// Nothing is refused: a token may follow many others, or itself (it then refuses its own outcome).
    /// </summary>
    public void NotifyOtherWhenFinished(TToken other)
    {
        ArgumentNullException.ThrowIfNull(other);
        lock (objectLock)
        {
            if (!IsFinished)
            {
                listChild ??= new List<TToken>();
                if (!listChild.Contains(other))
                    listChild.Add(other);
                return;
            }
        }

        if (isCanceled)
            other.State.Cancel();
        else if (isFaulted)
            other.State.SetFault(errorCode, errorMessage, exception);
        else
            owner.PassResultTo(other);
    }

    /// <summary>Runs every registered callback on the main thread: inline there, else as one queued action.</summary>
    public void InvokeListActionInMainThread()
    {
        if (listOnFinish == null)
            return;
        if (TavricRx.IsMainThread)
            InvokeListAction();
        else
            TavricRx.RunAction(invokeListAction ??= InvokeListAction);
    }

    void InvokeListAction()
    {
        foreach (var callback in listOnFinish!)
            TryInvokeAction(callback);
    }

    void TryInvokeAction(Action<TToken> callback)
    {
        try
        {
            callback(owner);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }
}
