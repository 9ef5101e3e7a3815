namespace Engine;

/// <summary>
/// A list of listeners added at run time (a button's click). Invoking calls each in the order added; a
/// listener that throws is logged and the rest still run. Listeners may be added or removed while it is
/// being invoked; the change applies from the next invoke.
/// </summary>
public class UIEvent
{
    readonly ListenerList<Action> listeners = new();

    public int listenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        foreach (var listener in listeners.Snapshot())
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }
}

/// <summary>A <see cref="UIEvent"/> whose listeners take the new value (toggles, sliders, input fields).</summary>
public class UIEvent<T>
{
    readonly ListenerList<Action<T>> listeners = new();

    public int listenerCount => listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var listener in listeners.Snapshot())
        {
            try
            {
                listener(value);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }
}

/// <summary>Listeners in order, with a copy to iterate that is only rebuilt after a change.</summary>
internal sealed class ListenerList<TDelegate>
    where TDelegate : Delegate
{
    readonly List<TDelegate> items = new();
    TDelegate[] snapshot = [];
    bool changed;

    public int Count => items.Count;

    public void Add(TDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        items.Add(listener);
        changed = true;
    }

    public void Remove(TDelegate listener) => changed |= items.Remove(listener);

    // The copy goes too: it would otherwise hold the old listeners (and whatever they hold) until the next change.
    public void Clear()
    {
        items.Clear();
        snapshot = [];
        changed = false;
    }

    public TDelegate[] Snapshot()
    {
        if (changed)
        {
            snapshot = items.ToArray();
            changed = false;
        }

        return snapshot;
    }
}
