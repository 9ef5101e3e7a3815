using Tavric.RxSystem;

/// <summary>Lets a subscription read as one expression: subscribe, then add the handle to a group.</summary>
public static class DisposableExtension
{
    /// <summary>Adds the disposable to the group and returns it, also when it is none or a member already.</summary>
    public static T AddTo<T>(this T disposable, Disposables disposables)
        where T : Disposable?
    {
        disposables.Add(disposable);
        return disposable;
    }
}
