/*
 * Listens to MoneyDI.onTransaction from Start until OnDestroy and passes each successful
 * transaction to the matching AnalyticsLogEventLibrary operation, chosen by currency and
 * direction.
 */
using DataSystem.Money;
using Engine;
using Tavric.RxSystem;

namespace AnalyticsSystem;

/// <summary>Reports every successful change of either currency as an analytics event, while it exists.</summary>
public sealed class AnalyticsLogMoneyOnChanged : Component
{
    Disposable? subscription;

    protected override void Start() => subscription = MoneyDI.onTransaction.Subscribe(OnTransaction);

    /// <summary>
    /// The subscription is still null if the component is destroyed before Start has run.
    /// </summary>
    protected override void OnDestroy() => subscription?.Dispose();

    static void OnTransaction(MoneyTransactionData data)
    {
        if (data.result != MoneyTransactionResult.Success)
            return;
        switch (data.moneyType)
        {
            // Of the four money events, only a coin gain refreshes the user properties before it
            // is logged; the other three go out without a refresh.
            case MoneyType.Coin when data.transactionType == MoneyTransactionType.Increase:
                AnalyticsLogEventLibrary.PlusCoin(data.amount, data.where, data.reason);
                break;
            case MoneyType.Coin when data.transactionType == MoneyTransactionType.Decrease:
                AnalyticsLogEventLibrary.MinusCoin(data.amount, data.where, data.reason);
                break;
            case MoneyType.Gem when data.transactionType == MoneyTransactionType.Increase:
                AnalyticsLogEventLibrary.PlusGem(data.amount, data.where, data.reason);
                break;
            case MoneyType.Gem when data.transactionType == MoneyTransactionType.Decrease:
                AnalyticsLogEventLibrary.MinusGem(data.amount, data.where, data.reason);
                break;
            // Reached only when neither guarded case for the currency matched, so it reports an
            // unhandled transaction type. It must stay below those cases, or it would take their
            // transactions.
            case MoneyType.Coin or MoneyType.Gem:
                Debug.LogError("Chưa code loại transaction type này: " + data.transactionType);
                break;
            default:
                Debug.LogError("Chưa code loại money này: " + data.moneyType);
                break;
        }
    }
}
