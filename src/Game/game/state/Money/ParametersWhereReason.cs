namespace DataSystem.Money;

/// <summary>Builds the "where"/"reason" parameters of a currency change, leaving out the empty ones.</summary>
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
