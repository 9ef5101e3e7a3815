namespace Tavric.AdsSystem.Core;

/// <summary>Builds the tag map of a show request: "where" and "reason", each only when it is neither null nor empty.</summary>
public static class ParametersWhereReason
{
    public static Dictionary<object, object> Create(string? where, string? reason)
    {
        var parameters = new Dictionary<object, object>();
        if (!string.IsNullOrEmpty(where))
            parameters["where"] = where;
        if (!string.IsNullOrEmpty(reason))
            parameters["reason"] = reason;
        return parameters;
    }
}
