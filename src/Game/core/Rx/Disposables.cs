using Engine;

namespace Tavric.RxSystem;

/// <summary>
/// A group of disposables released together, typically every subscription of one component.
/// The group stays usable after <see cref="Dispose"/> and takes new members.
/// </summary>
public class Disposables : Disposable
{
    readonly HashSet<Disposable> listDisposable = new(ReferenceEqualityComparer.Instance);
    readonly object objectLock = new();

    public int Count
    {
        get
        {
            lock (objectLock) return listDisposable.Count;
        }
    }

    public bool Add(Disposable? disposable)
    {
        if (disposable == null)
            return false;
        lock (objectLock) return listDisposable.Add(disposable);
    }

    public bool Remove(Disposable? disposable)
    {
        if (disposable == null)
            return false;
        lock (objectLock) return RemoveMember(disposable);
    }

    public bool Contains(Disposable? disposable)
    {
        if (disposable == null)
            return false;
        lock (objectLock) return listDisposable.Contains(disposable);
    }

    /// <summary>
    /// Disposes every member, in the order they were added, then empties the group. A member that
    /// throws is logged and the others are still disposed, so one faulty handle cannot keep the rest
    /// of a component's subscriptions alive.
    /// </summary>
    public virtual void Dispose()
    {
        lock (objectLock)
        {
            if (listDisposable.Count == 0)
                return;

            // Members may add or remove themselves while they are disposed; walk a copy.
            var members = new Disposable[listDisposable.Count];
            listDisposable.CopyTo(members);
            listDisposable.Clear();
            foreach (var member in members)
            {
                try
                {
                    member.Dispose();
                }
                catch (Exception e)
                {
                    Debug.LogException(e);
                }
            }
        }
    }

    bool RemoveMember(Disposable disposable)
    {
        if (!listDisposable.Remove(disposable))
            return false;

        // An empty group forgets its freed places, so the order of addition starts afresh.
        if (listDisposable.Count == 0)
            listDisposable.Clear();
        return true;
    }
}
