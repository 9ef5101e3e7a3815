/*
 * Carries one value to whoever waits: SetResult stores it under the base's lock, then runs the
 * callbacks and hands the same value to the children.
 */
using Engine;

/// <summary>A completion token with one result.</summary>
public class WaitToken<T> : WaitTokenBase<WaitToken<T>>
{
    T result = default!;
    volatile bool hasResult;

    public WaitToken()
    {
    }

    public WaitToken(bool startWaitNow)
        : base(startWaitNow)
    {
    }

    public override bool IsFinished => hasResult || IsCanceled || IsFaulted;

    public override bool HasResulted => hasResult;

    /// <summary>The result; throws while unfinished, when canceled, and the fault's exception when faulted.</summary>
    public T Result
    {
        get
        {
            ThrowUnlessResulted(this);
            return result;
        }
    }

    public static WaitToken<T> CreateHasResulted(T result)
    {
        var token = new WaitToken<T>();
        token.SetResult(result);
        return token;
    }

    public void SetResult(T value)
    {
        lock (objectLock)
        {
            if (IsFinished)
            {
                Debug.LogError("WaitToken finished, cannot set result!");
                return;
            }

            // Stored before the volatile flag is raised, because Result reads without the lock: a
            // thread that sees the flag also sees the value.
            result = value;
            hasResult = true;
        }

        InvokeListActionInMainThread();
        if (Children == null)
            return;
        foreach (var child in Children)
            child.SetResult(value);
    }

    /// <summary>
    /// Reads the field without the guard in Result, so call it only once this token is resulted, as
    /// AddChild does.
    /// </summary>
    public override void SetResultFromThisToOther(WaitToken<T> other) => other.SetResult(result);
}
