/*
 * Screens event names and parameters before they are logged, reporting failure through the return
 * value: false, or null from the map conversion. Single parameters, lists and maps all end in
 * IsValidPair, so one set of rules covers them: a non-empty name, and a value that is neither null
 * nor empty text. Value types are not checked here; the services do that themselves.
 */
using Engine;

namespace Tavric.AnalyticsSystem;

/// <summary>The analytics manager's checks; each logs the first problem it finds.</summary>
public static class AnalyticsUtility
{
    public static bool IsValidEventName(string? name)
    {
        if (!string.IsNullOrEmpty(name))
            return true;
        Debug.LogError("AnalyticsManager - Event name cannot empty");
        return false;
    }

    public static bool IsValidParameterName(string? name)
    {
        if (!string.IsNullOrEmpty(name))
            return true;
        Debug.LogError("AnalyticsManager - Parameter name cannot empty");
        return false;
    }

    public static bool IsValidParameter(ParameterObject? parameter)
    {
        if (parameter == null)
        {
            Debug.LogError("AnalyticsManager - Parameter cannot null");
            return false;
        }

        return IsValidPair(parameter.name, parameter.value);
    }

    /// <summary>
    /// An empty list passes, while one bad entry refuses the whole list.
    /// </summary>
    public static bool IsValidListParameter(List<ParameterObject>? listParameter)
    {
        if (listParameter == null)
        {
            Debug.LogError("AnalyticsManager - ListParameter cannot null");
            return false;
        }

        foreach (var parameter in listParameter)
        {
            if (!IsValidParameter(parameter))
                return false;
        }

        return true;
    }

    /// <summary>The map's entries as parameters in the map's order, or null at the first invalid entry.</summary>
    public static List<ParameterObject>? CheckValidAndConvertDictParameterToListParameter(IReadOnlyDictionary<string, object?>? dictParameter)
    {
        if (dictParameter == null)
        {
            Debug.LogError("AnalyticsManager - DictParameter cannot null");
            return null;
        }

        var list = new List<ParameterObject>(dictParameter.Count);
        foreach (var (name, value) in dictParameter)
        {
            // Entries already converted are discarded, so a map of "where" = "menu" and "amount" =
            // null gives null, not a one-entry list. An empty map gives an empty list, so callers
            // must tell null from empty.
            if (!IsValidPair(name, value))
                return null;
            list.Add(new ParameterObject(name, value));
        }

        return list;
    }

    /// <summary>
    /// The name is checked first because the later messages append it.
    /// </summary>
    static bool IsValidPair(string? name, object? value)
    {
        if (!IsValidParameterName(name))
            return false;
        if (value == null)
        {
            Debug.LogError("AnalyticsManager - Parameter value cannot null: " + name);
            return false;
        }

        // Only zero-length text is refused; a single blank has length 1 and passes.
        if (value is string text && text.Length == 0)
        {
            Debug.LogError("AnalyticsManager - Parameter string value cannot empty: " + name);
            return false;
        }

        return true;
    }
}
