using Tavric.RxSystem;

namespace DataSystem.Money;

/// <summary>
/// A currency: its balance and the two operations that change it. Every change that happened is
/// published on <see cref="onTransaction"/>, which may be shared with other currencies.
/// </summary>
public abstract class MoneyBase
{
    protected readonly Subject<MoneyTransactionData> onTransactionInternal;

    protected MoneyBase()
        : this(new Subject<MoneyTransactionData>())
    {
    }

    protected MoneyBase(Subject<MoneyTransactionData> stream) => onTransactionInternal = stream;

    public Observable<MoneyTransactionData> onTransaction => onTransactionInternal;

    public abstract string Id { get; }

    public abstract decimal Amount { get; set; }

    /// <summary>Gives the currency a first balance, once.</summary>
    public abstract void SetDefaultAmount(decimal amount);

    public abstract MoneyTransactionData Plus(decimal amount, Dictionary<object, object>? parameters);

    public abstract MoneyTransactionData Minus(decimal amount, Dictionary<object, object>? parameters);

    public MoneyTransactionData Plus(decimal amount, string? where, string? reason) => Plus(amount, WhereReason(where, reason));

    public MoneyTransactionData Plus(decimal amount) => Plus(amount, null);

    public MoneyTransactionData Minus(decimal amount, string? where, string? reason) => Minus(amount, WhereReason(where, reason));

    public MoneyTransactionData Minus(decimal amount) => Minus(amount, null);

    public bool IsEnoughAmount(decimal amount) => Amount >= amount;

    static Dictionary<object, object>? WhereReason(string? where, string? reason)
    {
        var parameters = ParametersWhereReason.Create(where, reason);
        return parameters.Count > 0 ? parameters : null;
    }
}
