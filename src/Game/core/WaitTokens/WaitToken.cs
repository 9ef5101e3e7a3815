/*
 * Carries a bare success with no value: SetResult raises one flag under the lock the base class
 * uses for cancel and fault, so one outcome wins, then runs the callbacks and resolves the
 * children.
 */
using Engine;

/// <summary>A completion token without a value.</summary>
public class WaitToken : WaitTokenBase<WaitToken>
{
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

    public static WaitToken CreateHasResulted()
    {
        var token = new WaitToken();
        token.SetResult();
        return token;
    }

    public void SetResult()
    {
        lock (objectLock)
        {
            if (IsFinished)
            {
                Debug.LogError("WaitToken finished, cannot set result!");
                return;
            }

            hasResult = true;
        }

        // Runs outside the lock; the callback and child lists no longer change, since OnFinish and
        // AddChild check IsFinished under it.
        InvokeListActionInMainThread();
        if (Children == null)
            return;
        foreach (var child in Children)
            child.SetResult();
    }

    public override void SetResultFromThisToOther(WaitToken other) => other.SetResult();
}
