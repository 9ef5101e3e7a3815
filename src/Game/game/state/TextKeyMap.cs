using Engine;

namespace DataSystem;

/// <summary>A fixed two-way map between enum values and their text keys; a miss is logged with the given message.</summary>
internal sealed class TextKeyMap<TEnum>
    where TEnum : struct, Enum
{
    readonly Dictionary<TEnum, string> valueToKey = new();
    readonly Dictionary<string, TEnum> keyToValue = new(StringComparer.Ordinal);
    readonly string missMessage;
    readonly TEnum none;

    /// <param name="missMessage">Logged, followed by the value or key, when a lookup misses.</param>
    /// <param name="none">What a missing key reads as.</param>
    public TextKeyMap(string missMessage, TEnum none, params (TEnum value, string key)[] pairs)
    {
        this.missMessage = missMessage;
        this.none = none;
        foreach (var (value, key) in pairs)
        {
            valueToKey.Add(value, key);
            keyToValue.Add(key, value);
        }
    }

    /// <summary>The key of the value; the empty text (logged) for a value outside the map.</summary>
    public string ToKey(TEnum value)
    {
        if (valueToKey.TryGetValue(value, out var key))
            return key;
        Debug.LogError(missMessage + value);
        return string.Empty;
    }

    /// <summary>The key of the value; null (logged) for a value outside the map.</summary>
    public string? TryToKey(TEnum value)
    {
        if (valueToKey.TryGetValue(value, out var key))
            return key;
        Debug.LogError(missMessage + value);
        return null;
    }

    /// <summary>The value of the key (case-sensitive); the "none" value (logged) for a key outside the map.</summary>
    public TEnum FromKey(string? key)
    {
        if (key != null && keyToValue.TryGetValue(key, out var value))
            return value;
        Debug.LogError(missMessage + key);
        return none;
    }
}
