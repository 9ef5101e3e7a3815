namespace Tavric.RxSystem;

/// <summary>Adapts a callback to an <see cref="Observer"/>.</summary>
public class ObserverAction : Observer
{
    readonly Action action;

    public ObserverAction(Action action) => this.action = action;

    public virtual void Emit() => action();
}

/// <summary>Adapts a callback to an <see cref="Observer{T}"/>.</summary>
public class ObserverAction<T> : Observer<T>
{
    readonly Action<T> action;

    public ObserverAction(Action<T> action) => this.action = action;

    public virtual void Emit(T value) => action(value);
}
