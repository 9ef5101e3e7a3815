using Engine;

/// <summary>
/// The token machinery shared by the concrete kinds: completion callbacks, which always run on the
/// main thread, and child tokens, which follow this token's outcome.
/// </summary>
public abstract class WaitTokenBase<TWaitToken> : WaitTokenBase
    where TWaitToken : WaitTokenBase<TWaitToken>, new()
{
    List<Action<TWaitToken>>? listOnFinish;
    Task<TWaitToken>? waitTask;
    List<TWaitToken>? listChild;
    TWaitToken? parent;
    Action? invokeListAction;

    protected WaitTokenBase()
    {
    }

    protected WaitTokenBase(bool startWaitNow)
        : base(startWaitNow)
    {
    }

    TWaitToken Self => (TWaitToken)this;

    /// <summary>Child tokens, in the order they were added; frozen once this token has finished.</summary>
    protected List<TWaitToken>? Children => listChild;

    public static TWaitToken CreateCanceled()
    {
        var token = new TWaitToken();
        token.Cancel();
        return token;
    }

    public static TWaitToken CreateFaulted(long? errorCode, string? errorMessage, Exception? rawException)
    {
        var token = new TWaitToken();
        token.SetFault(errorCode, errorMessage, rawException);
        return token;
    }

    public static TWaitToken CreateFaulted(Exception rawException) => CreateFaulted(null, null, rawException);

    public static TWaitToken CreateFaulted(long errorCode) => CreateFaulted(errorCode, null, null);

    public static TWaitToken CreateFaulted(string errorMessage) => CreateFaulted(null, errorMessage, null);

    public static TWaitToken CreateFaulted(long errorCode, string errorMessage) => CreateFaulted(errorCode, errorMessage, null);

    /// <summary>
    /// Registers a callback that runs once, on the main thread, with this token: when it finishes, or
    /// at once (queued when called off the main thread) if it has finished already.
    /// </summary>
    public TWaitToken OnFinish(Action<TWaitToken> callback)
    {
        lock (objectLock)
        {
            if (!IsFinished)
            {
                (listOnFinish ??= new List<Action<TWaitToken>>()).Add(callback);
                return Self;
            }
        }

        InvokeActionInMainThread(callback);
        return Self;
    }

    /// <summary>A task that completes with this token once it has finished (polled every 16 ms).</summary>
    public Task<TWaitToken> WaitTask()
    {
        lock (objectLock) return waitTask ??= Poll(Self);
    }

    /// <summary>Makes <paramref name="child"/> follow this token's outcome (at once if it has finished).</summary>
    public void AddChild(TWaitToken child)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (ReferenceEquals(child, this))
        {
            Debug.LogError("Cannot add self is child");
            return;
        }

        if (ReferenceEquals(child.parent, this))
            return;
        if (child.parent != null)
        {
            Debug.LogError("This child already has parent");
            return;
        }

        child.parent = Self;
        lock (objectLock)
        {
            if (!IsFinished)
            {
                listChild ??= new List<TWaitToken>();
                if (!listChild.Contains(child))
                    listChild.Add(child);
                return;
            }
        }

        if (IsCanceled)
            child.Cancel();
        else if (IsFaulted)
            SetFaultToOther(child);
        else
            SetResultFromThisToOther(child);
    }

    public TWaitToken CreateChild()
    {
        var child = new TWaitToken();
        AddChild(child);
        return child;
    }

    public void SetParent(TWaitToken newParent) => newParent.AddChild(Self);

    /// <summary>Finishes <paramref name="other"/> with this token's result.</summary>
    public abstract void SetResultFromThisToOther(TWaitToken other);

    protected void TryInvokeAction(Action<TWaitToken> callback)
    {
        try
        {
            callback(Self);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    protected void InvokeActionInMainThread(Action<TWaitToken> callback)
    {
        if (TavricRx.IsMainThread)
            TryInvokeAction(callback);
        else
            TavricRx.RunAction(() => TryInvokeAction(callback));
    }

    /// <summary>Runs every registered callback on the main thread: inline there, else as one queued action.</summary>
    protected override void InvokeListActionInMainThread()
    {
        if (listOnFinish == null)
            return;
        if (TavricRx.IsMainThread)
            InvokeListAction();
        else
            TavricRx.RunAction(invokeListAction ??= InvokeListAction);
    }

    protected override void CancelForListChild()
    {
        if (listChild == null)
            return;
        foreach (var child in listChild)
            child.Cancel();
    }

    protected override void SetFaultForListChild(long? errorCode, string? errorMessage, Exception? rawException)
    {
        if (listChild == null)
            return;
        foreach (var child in listChild)
            child.SetFault(errorCode, errorMessage, rawException);
    }

    void InvokeListAction()
    {
        foreach (var callback in listOnFinish!)
            TryInvokeAction(callback);
    }
}
