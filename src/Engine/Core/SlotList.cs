namespace Engine;

/// <summary>Something a <see cref="SlotList{T}"/> holds; the list keeps its index there.</summary>
internal interface ISlotted
{
    /// <summary>The index in the list that holds it; -1 while in none.</summary>
    int Slot { get; set; }
}

/// <summary>
/// A list that adds, finds and removes in constant time while keeping the order of adding: a removed
/// item leaves a hole (null) that <see cref="Compact"/> closes, so readers skip nulls until then.
/// </summary>
internal sealed class SlotList<T>
    where T : class, ISlotted
{
    readonly List<T?> items = new();
    bool holes;

    /// <summary>Slots in use, holes included.</summary>
    public int Count => items.Count;

    public T? this[int index] => items[index];

    // The slot is checked against the list: an item that outlived another host's world carries that world's slot.
    public bool Contains(T item) => item.Slot >= 0 && item.Slot < items.Count && items[item.Slot] == item;

    public void Add(T item)
    {
        if (Contains(item))
            return;
        item.Slot = items.Count;
        items.Add(item);
    }

    public void Remove(T item)
    {
        if (!Contains(item))
            return;
        items[item.Slot] = null;
        item.Slot = -1;
        holes = true;
    }

    public void Compact()
    {
        if (!holes)
            return;
        var write = 0;
        for (var read = 0; read < items.Count; read++)
        {
            if (items[read] is not { } item)
                continue;
            item.Slot = write;
            items[write++] = item;
        }

        items.RemoveRange(write, items.Count - write);
        holes = false;
    }

    public void Clear()
    {
        foreach (var item in items)
        {
            if (item != null)
                item.Slot = -1;
        }

        items.Clear();
        holes = false;
    }
}
