using Engine;
using Tavric.RxSystem;

/// <summary>Subscribes plain callbacks to streams, optionally for the life of an engine object.</summary>
public static class SubscribeExtension
{
    /// <summary>Subscribes the callback; every call makes a new subscription, even for the same callback.</summary>
    public static Disposable? Subscribe(this Observable observable, Action onEmit) => observable.Subscribe(new ObserverAction(onEmit));

    /// <summary>Subscribes the callback; every call makes a new subscription, even for the same callback.</summary>
    public static Disposable? Subscribe<T>(this Observable<T> observable, Action<T> onEmit) => observable.Subscribe(new ObserverAction<T>(onEmit));

    /// <summary>
    /// Subscribes the callback while <paramref name="target"/> lives. Once it is destroyed the callback
    /// is no longer called and the subscription ends with the frame that destroyed it.
    /// </summary>
    public static Disposable? SubscribeUntilDestroy(this Observable source, Action onEmit, EngineObject? target)
    {
        if (!target)
            return RefuseDestroyedTarget();
        var binding = new DestroyBinding(target!);
        return binding.Bind(source.Subscribe(() => binding.Forward(onEmit)));
    }

    /// <summary>
    /// Subscribes the callback while <paramref name="target"/> lives. Once it is destroyed the callback
    /// is no longer called and the subscription ends with the frame that destroyed it.
    /// </summary>
    public static Disposable? SubscribeUntilDestroy<T>(this Observable<T> source, Action<T> onEmit, EngineObject? target)
    {
        if (!target)
            return RefuseDestroyedTarget();
        var binding = new DestroyBinding(target!);
        return binding.Bind(source.Subscribe(value => binding.Forward(onEmit, value)));
    }

    static Disposable? RefuseDestroyedTarget()
    {
        Debug.LogError("Cannot subscribe with object null!");
        return null;
    }

    /// <summary>Ties one subscription handle to an engine object's life.</summary>
    sealed class DestroyBinding
    {
        readonly EngineObject target;
        Disposable? handle;

        public DestroyBinding(EngineObject target) => this.target = target;

        public Disposable? Bind(Disposable? subscription)
        {
            if (subscription == null)
                return null;
            handle = subscription;
            TavricRx.DisposeWhenObjectDestroyed(subscription, target);
            return subscription;
        }

        public void Forward(Action onEmit)
        {
            if (StillAlive())
                onEmit();
        }

        public void Forward<T>(Action<T> onEmit, T value)
        {
            if (StillAlive())
                onEmit(value);
        }

        bool StillAlive()
        {
            if (target)
                return true;
            if (handle != null)
            {
                TavricRx.CancelDisposeWhenObjectDestroyed(handle);
                handle.Dispose();
            }

            return false;
        }
    }
}
