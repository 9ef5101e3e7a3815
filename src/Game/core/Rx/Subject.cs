namespace Tavric.RxSystem;

/// <summary>
/// A value-less event stream. <see cref="Emit"/> calls every observer, by default on the main thread:
/// an emission from another thread is queued to the main thread's next frame. Subscribing,
/// unsubscribing or disposing during a delivery takes effect when that delivery ends.
/// </summary>
public class Subject : SubjectBase<Observer>, ISubject
{
    readonly Action queuedDelivery;

    public Subject()
        : this(true)
    {
    }

    public Subject(bool onlyEmitOnMainThread)
        : base(onlyEmitOnMainThread) => queuedDelivery = DeliverQueued;

    public virtual void Emit()
    {
        if (RefuseEmit())
            return;
        lock (this)
        {
            if (MustQueueDelivery)
            {
                TavricRx.RunAction(queuedDelivery);
                return;
            }

            InternalEmit();
        }
    }

    public virtual Disposable? Subscribe(Observer observer) => AddObserver(observer);

    public void UnSubscribe(Observer observer) => RemoveObserver(observer);

    public virtual void Dispose() => DisposeStream();

    /// <summary>One delivery to every observer in set order; call with the stream's lock held.</summary>
    protected void InternalEmit()
    {
        BeginDelivery();
        try
        {
            foreach (var observer in listObserver)
            {
                try
                {
                    observer.Emit();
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

    // A queued delivery takes the stream's lock too, so a worker that subscribes meanwhile waits
    // instead of changing the set under the walk.
    void DeliverQueued()
    {
        lock (this)
        {
            if (!IsDisposed)
                InternalEmit();
        }
    }
}
