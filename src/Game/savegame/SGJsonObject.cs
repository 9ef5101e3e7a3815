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

    // The members in an array of their own rather than a list: a container's record holds one small object per child.
    KeyValuePair<string, object?>[] members;
    int count;
    Dictionary<string, int>? index;

    public SGJsonObject() => members = [];

    /// <summary>An empty object with room for that many members.</summary>
    public SGJsonObject(int capacity) => members = capacity == 0 ? [] : new KeyValuePair<string, object?>[capacity];

    public int Count => count;

    public ReadOnlySpan<KeyValuePair<string, object?>> Members => members.AsSpan(0, count);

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
        if (count == members.Length)
            Array.Resize(ref members, Math.Max(4, count * 2));
        members[count++] = new KeyValuePair<string, object?>(key, value);
        index?.Add(key, count - 1);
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
        if (index == null && count >= IndexFrom)
            BuildIndex();
        if (index != null)
            return index.TryGetValue(key, out var at) ? at : -1;
        for (var i = 0; i < count; i++)
        {
            if (string.Equals(members[i].Key, key, StringComparison.Ordinal))
                return i;
        }

        return -1;
    }

    void BuildIndex()
    {
        index = new Dictionary<string, int>(count * 2, StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
            index[members[i].Key] = i;
    }
}
