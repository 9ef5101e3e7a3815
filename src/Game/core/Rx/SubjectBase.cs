using Engine;

namespace Tavric.RxSystem;

/// <summary>
/// What <see cref="Subject"/> and <see cref="Subject{T}"/> share: the observer set, the changes
/// asked for while a delivery walks it, and disposal. Each stream locks on itself.
/// </summary>
/// <remarks>
/// The set is walked in place, never copied: changes asked during a delivery (by the observers, or
/// by another thread, which waits for the lock) are collected and applied once the outermost
/// delivery ends. Its order is the order of addition, a freed place being reused last freed first.
/// </remarks>
public abstract class SubjectBase<TObserver>
    where TObserver : class
{
    protected const string disposedErrorMessage = "Cannot Emit because disposed";

    readonly List<TObserver> listUnSubscribeWhileEmitting = new();
    readonly List<TObserver> listSubscribeWhileEmitting = new();
    volatile bool isDisposed;
    bool disposeWhileEmitting;
    int emitDepth;

    protected SubjectBase(bool onlyEmitOnMainThread) => this.onlyEmitOnMainThread = onlyEmitOnMainThread;

    /// <summary>True: every delivery happens on the main thread; an emission from elsewhere is queued there.</summary>
    public bool onlyEmitOnMainThread { get; }

    protected bool IsDisposed => isDisposed;

    /// <summary>The subscribed observers, walked by the deliveries of the derived stream.</summary>
    protected HashSet<TObserver> listObserver { get; } = new(ReferenceEqualityComparer.Instance);

    protected bool isEmitting => emitDepth > 0;

    /// <summary>True when an emission on the calling thread must be handed to the main thread.</summary>
    protected bool MustQueueDelivery => onlyEmitOnMainThread && !TavricRx.IsMainThread;

    /// <summary>True (after logging) when the stream no longer takes emissions.</summary>
    protected bool RefuseEmit()
    {
        if (!isDisposed)
            return false;
        Debug.LogError(disposedErrorMessage);
        return true;
    }

    protected Disposable? AddObserver(TObserver observer)
    {
        ArgumentNullException.ThrowIfNull(observer);
        lock (this)
        {
            if (isDisposed)
            {
                Debug.LogError(disposedErrorMessage);
                return null;
            }

            if (isEmitting)
            {
                listSubscribeWhileEmitting.Add(observer);
                return new DisposableAction(() => RemoveObserver(observer));
            }

            if (!listObserver.Add(observer))
            {
                Debug.LogError("Cannot add an observer twice");
                return null;
            }

            return new DisposableAction(() => RemoveObserver(observer));
        }
    }

    protected void RemoveObserver(TObserver observer)
    {
        lock (this)
        {
            if (isDisposed)
                return;
            if (isEmitting)
            {
                listUnSubscribeWhileEmitting.Add(observer);
                return;
            }

            RemoveFromSet(observer);
        }
    }

    protected void DisposeStream()
    {
        lock (this)
        {
            if (isDisposed)
                return;
            if (isEmitting)
            {
                disposeWhileEmitting = true;
                return;
            }

            listObserver.Clear();
            listSubscribeWhileEmitting.Clear();
            listUnSubscribeWhileEmitting.Clear();
            isDisposed = true;
        }
    }

    /// <summary>Opens a delivery; call with the stream's lock held, and pair with <see cref="EndDelivery"/>.</summary>
    protected void BeginDelivery() => emitDepth++;

    /// <summary>Closes a delivery; the outermost one applies what was asked meanwhile.</summary>
    protected void EndDelivery()
    {
        if (--emitDepth > 0)
            return;

        // Subscriptions before unsubscriptions: one observer asked for both, in either order, ends up out.
        foreach (var observer in listSubscribeWhileEmitting)
            listObserver.Add(observer);
        listSubscribeWhileEmitting.Clear();
        foreach (var observer in listUnSubscribeWhileEmitting)
            RemoveFromSet(observer);
        listUnSubscribeWhileEmitting.Clear();
        if (!disposeWhileEmitting)
            return;
        disposeWhileEmitting = false;
        DisposeStream();
    }

    protected static void LogObserverFault(Exception e) => Debug.LogException(e);

    void RemoveFromSet(TObserver observer)
    {
        if (!listObserver.Remove(observer))
            return;

        // An emptied set forgets its freed places, so the order of addition starts afresh.
        if (listObserver.Count == 0)
            listObserver.Clear();
    }
}
