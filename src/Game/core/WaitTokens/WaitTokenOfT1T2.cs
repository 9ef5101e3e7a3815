/*
 * Collects two values that may arrive in either order. SetResult1 and SetResult2 both go through
 * TrySet, which stores one half under the base's lock, and each then passes that half to the
 * children. Until the second half arrives the token is unfinished and can still be canceled or
 * faulted, after which the missing half is refused.
 */
using Engine;

/// <summary>A completion token with two results, set separately; it is resulted once both are set.</summary>
public class WaitToken<T1, T2> : WaitTokenBase<WaitToken<T1, T2>>
{
    T1 result1 = default!;
    T2 result2 = default!;
    bool hasResult1;
    bool hasResult2;

    public WaitToken()
    {
    }

    public WaitToken(bool startWaitNow)
        : base(startWaitNow)
    {
    }

    public override bool IsFinished => HasResulted || IsCanceled || IsFaulted;

    public override bool HasResulted => Volatile.Read(ref hasResult1) && Volatile.Read(ref hasResult2);

    /// <summary>
    /// Throws until both halves are set, even if result 1 is already stored.
    /// </summary>
    public T1 Result1
    {
        get
        {
            ThrowUnlessResulted(this);
            return result1;
        }
    }

    public T2 Result2
    {
        get
        {
            ThrowUnlessResulted(this);
            return result2;
        }
    }

    public static WaitToken<T1, T2> CreateHasResulted(T1 result1, T2 result2)
    {
        var token = new WaitToken<T1, T2>();
        token.SetResult1(result1);
        token.SetResult2(result2);
        return token;
    }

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

    public override void SetResultFromThisToOther(WaitToken<T1, T2> other)
    {
        // On a fresh token the first call leaves it unfinished; the second finishes it and runs
        // its callbacks.
        other.SetResult1(result1);
        other.SetResult2(result2);
    }

    // Stores one result; runs the callbacks when it completes the pair. The children are read under
    // the lock because, unlike a finished token's, they can still grow.
    bool TrySet<TValue>(ref TValue slot, TValue value, ref bool flag, bool otherFlag, string alreadySet, out WaitToken<T1, T2>[] children)
    {
        bool completes;
        lock (objectLock)
        {
            children = [];
            if (IsFinished)
            {
                Debug.LogError("WaitToken finished, cannot set result!");
                return false;
            }

            // Reached only while the other half is missing; the value stored first is kept.
            if (flag)
            {
                Debug.LogError(alreadySet);
                return false;
            }

            slot = value;
            completes = otherFlag;
            Volatile.Write(ref flag, true);
            // Copied because the caller loops after the lock is released, when AddChild may extend
            // the list.
            if (Children != null)
                children = Children.ToArray();
        }

        // Setting result 1 first gives false here, so the callbacks stay registered; setting
        // result 2 afterwards gives true and runs them.
        if (completes)
            InvokeListActionInMainThread();
        return true;
    }
}
