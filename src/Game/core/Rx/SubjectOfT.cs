namespace Tavric.RxSystem;

/// <summary>
/// A typed event stream. <see cref="Emit"/> delivers the value to every observer, by default on the
/// main thread: an emission from another thread is queued there with the value as it was at the call.
/// Subscribing, unsubscribing or disposing during a delivery takes effect when that delivery ends.
/// </summary>
public class Subject<T> : SubjectBase<Observer<T>>, ISubject<T>
{
    public Subject()
        : this(true)
    {
    }

    public Subject(bool onlyEmitOnMainThread)
        : base(onlyEmitOnMainThread)
    {
    }

    public virtual void Emit(T value)
    {
        if (RefuseEmit())
            return;
        lock (this)
        {
            if (MustQueueDelivery)
            {
                QueueDelivery(value);
                return;
            }

            InternalEmit(value);
        }
    }

    public virtual Disposable? Subscribe(Observer<T> observer) => AddObserver(observer);

    public void UnSubscribe(Observer<T> observer) => RemoveObserver(observer);

    public virtual void Dispose() => DisposeStream();

    /// <summary>One delivery of the value to every observer in set order; call with the stream's lock held.</summary>
    protected void InternalEmit(T value)
    {
        BeginDelivery();
        try
        {
            foreach (var observer in listObserver)
            {
                try
                {
                    observer.Emit(value);
                }
                catch (Exception e)
                {
                    LogObserverFault(e);
                }
            }
        }
        finally
        {
            EndDelivery();
        }
    }

    // Kept apart from Emit: a lambda capturing Emit's own parameter would allocate on every call.
    void QueueDelivery(T value) => TavricRx.RunAction(() => DeliverQueued(value));

    // A queued delivery takes the stream's lock too, so a worker that subscribes meanwhile waits
    // instead of changing the set under the walk.
    void DeliverQueued(T value)
    {
        lock (this)
        {
            if (!IsDisposed)
                InternalEmit(value);
        }
    }
}
