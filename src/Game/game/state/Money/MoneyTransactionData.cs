namespace DataSystem.Money;

/// <summary>The record of one requested currency change: what was asked, what happened, and why ("where", "reason").</summary>
public sealed class MoneyTransactionData
{
    const string whereKey = "where";
    const string reasonKey = "reason";

    public MoneyType moneyType = MoneyType.Null;
    public MoneyTransactionType transactionType = MoneyTransactionType.Null;
    public MoneyTransactionResult result = MoneyTransactionResult.Null;

    /// <summary>The amount requested.</summary>
    public decimal amount;

    /// <summary>The request's parameters, in practice "where" and "reason"; null when it had none.</summary>
    public Dictionary<object, object>? parameters;

    /// <summary>The screen that caused the change, or null.</summary>
    public string? where
    {
        get => Read(whereKey);
        set => Write(whereKey, value);
    }

    /// <summary>The action that caused the change, or null.</summary>
    public string? reason
    {
        get => Read(reasonKey);
        set => Write(reasonKey, value);
    }

    string? Read(string key) => parameters != null && parameters.TryGetValue(key, out var value) ? value as string ?? value?.ToString() : null;

    void Write(string key, string? value)
    {
        parameters ??= new Dictionary<object, object>();
        if (value == null)
            parameters.Remove(key);
        else
            parameters[key] = value;
    }
}
