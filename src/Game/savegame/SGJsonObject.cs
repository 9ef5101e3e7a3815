namespace Tavric.SaveGameSystem;

/// <summary>
/// A JSON object of a save record: members keep the order in which they were added, which is the
/// order the stored files depend on. Values are <see cref="string"/>, <see cref="double"/>,
/// <see cref="bool"/>, null, <see cref="SGJsonObject"/> or a list of such values.
/// </summary>
public sealed class SGJsonObject
{
    readonly List<KeyValuePair<string, object?>> members = new();

    public int Count => members.Count;

    public IReadOnlyList<KeyValuePair<string, object?>> Members => members;

    /// <summary>Appends a member; a key already present is replaced in place, as a JSON reader would keep the last one.</summary>
    public void Add(string key, object? value)
    {
        for (var i = 0; i < members.Count; i++)
        {
            if (members[i].Key != key)
                continue;
            members[i] = new KeyValuePair<string, object?>(key, value);
            return;
        }

        members.Add(new KeyValuePair<string, object?>(key, value));
    }

    public bool TryGetValue(string key, out object? value)
    {
        foreach (var member in members)
        {
            if (member.Key != key)
                continue;
            value = member.Value;
            return true;
        }

        value = null;
        return false;
    }

    public bool ContainsKey(string key) => TryGetValue(key, out _);
}
