namespace Tavric.RxSystem;

/// <summary>Something that can be released: a subscription, a group of them, a stream.</summary>
public interface Disposable
{
    void Dispose();
}

/// <summary>Receives the emissions of a value-less stream.</summary>
public interface Observer
{
    void Emit();
}

/// <summary>Receives the values of a typed stream.</summary>
public interface Observer<in T>
{
    void Emit(T value);
}

/// <summary>A value-less stream that observers can join; the handle, when given, ends the subscription.</summary>
public interface Observable
{
    Disposable? Subscribe(Observer observer);
}

/// <summary>A typed stream that observers can join; the handle, when given, ends the subscription.</summary>
public interface Observable<out T>
{
    Disposable? Subscribe(Observer<T> observer);
}

/// <summary>A value-less stream: it can be observed, fed from another stream and released.</summary>
public interface ISubject : Observer, Observable, Disposable
{
}

/// <summary>A typed stream: it can be observed, fed from another stream and released.</summary>
public interface ISubject<T> : Observer<T>, Observable<T>, Disposable
{
}
