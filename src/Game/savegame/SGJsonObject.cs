namespace Tavric.SaveGameSystem;

/// <summary>
/// A JSON object of a save record: members keep the order in which they were added, which is the
/// order the stored files depend on. Values are <see cref="string"/>, <see cref="double"/>,
/// <see cref="bool"/>, null, <see cref="SGJsonObject"/> or a list of such values.
/// </summary>
public sealed class SGJsonObject
{
    // Small records (every child entry) are scanned; a large one (a container's "childs") gets an index at its first look-up, so reading it stays linear.
    const int IndexFrom = 8;

    readonly List<KeyValuePair<string, object?>> members;
    Dictionary<string, int>? index;

    public SGJsonObject() => members = new();

    /// <summary>An empty object with room for that many members.</summary>
    public SGJsonObject(int capacity) => members = new(capacity);

    public int Count => members.Count;

    public IReadOnlyList<KeyValuePair<string, object?>> Members => members;

    /// <summary>Appends a member; a key already present is replaced in place, as a JSON reader would keep the last one.</summary>
    public void Add(string key, object? value)
    {
        var at = IndexOf(key);
        if (at >= 0)
        {
            members[at] = new KeyValuePair<string, object?>(key, value);
            return;
        }

        Append(key, value);
    }

    /// <summary>Appends a member whose key the caller knows is not present yet (a container's child keys).</summary>
    internal void Append(string key, object? value)
    {
        members.Add(new KeyValuePair<string, object?>(key, value));
        index?.Add(key, members.Count - 1);
    }

    public bool TryGetValue(string key, out object? value)
    {
        var at = IndexOf(key);
        value = at >= 0 ? members[at].Value : null;
        return at >= 0;
    }

    public bool ContainsKey(string key) => IndexOf(key) >= 0;

    int IndexOf(string key)
    {
        if (index == null && members.Count >= IndexFrom)
            BuildIndex();
        if (index != null)
            return index.TryGetValue(key, out var at) ? at : -1;
        for (var i = 0; i < members.Count; i++)
        {
            if (string.Equals(members[i].Key, key, StringComparison.Ordinal))
                return i;
        }

        return -1;
    }

    void BuildIndex()
    {
        index = new Dictionary<string, int>(members.Count * 2, StringComparer.Ordinal);
        for (var i = 0; i < members.Count; i++)
            index[members[i].Key] = i;
    }
}
