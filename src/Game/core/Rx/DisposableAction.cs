namespace Tavric.RxSystem;

/// <summary>
/// Runs its callback at the first <see cref="Dispose"/> only. A callback that throws is kept,
/// so a later disposal tries again.
/// </summary>
public class DisposableAction : Disposable
{
    Action? action;

    public DisposableAction(Action action) => this.action = action;

    public virtual void Dispose()
    {
        if (action == null)
            return;
        action();
        action = null;
    }
}
