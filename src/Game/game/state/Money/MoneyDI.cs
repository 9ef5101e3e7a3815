using Engine;
using Tavric.RxSystem;

namespace DataSystem.Money;

/// <summary>The two currencies, "coin" and "gem", and the one stream on which both publish their changes.</summary>
public static class MoneyDI
{
    // Made first: both currencies publish on it.
    static readonly Subject<MoneyTransactionData> transactions = new();

    public static readonly MoneyCoin Coin = new(transactions);
    public static readonly MoneyGem Gem = new(transactions);

    public static Observable<MoneyTransactionData> onTransaction => transactions;

    public static bool IsMoneyId(string? id) => id == Coin.Id || id == Gem.Id;

    public static MoneyTransactionData PlusMoney(string id, decimal amount, Dictionary<object, object>? parameters) => Find(id).Plus(amount, parameters);

    public static MoneyTransactionData PlusMoney(string id, decimal amount, string? where, string? reason) => Find(id).Plus(amount, where, reason);

    public static MoneyTransactionData PlusMoney(string id, decimal amount) => Find(id).Plus(amount);

    public static MoneyTransactionData MinusMoney(string id, decimal amount, Dictionary<object, object>? parameters) => Find(id).Minus(amount, parameters);

    public static MoneyTransactionData MinusMoney(string id, decimal amount, string? where, string? reason) => Find(id).Minus(amount, where, reason);

    public static MoneyTransactionData MinusMoney(string id, decimal amount) => Find(id).Minus(amount);

    /// <summary>Shows the toast of a record through the currency it belongs to.</summary>
    public static void NotifyMoneyTransactionData(MoneyTransactionData data, bool notifyWhenSuccess)
    {
        switch (data.moneyType)
        {
            case MoneyType.Coin:
                Coin.NotifyTransactionData(data, notifyWhenSuccess);
                break;
            case MoneyType.Gem:
                Gem.NotifyTransactionData(data, notifyWhenSuccess);
                break;
            default:
                Debug.LogError("Chưa code loại MoneyType này: " + data.moneyType);
                break;
        }
    }

    /// <summary>The currency with the id; any other id is a programming error.</summary>
    static MoneyNormal Find(string id)
    {
        if (id == Coin.Id)
            return Coin;
        if (id == Gem.Id)
            return Gem;
        throw new ArgumentException("Not support this money: " + id);
    }
}
