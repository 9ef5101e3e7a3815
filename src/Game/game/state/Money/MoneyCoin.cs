using Tavric.RxSystem;
using Tavric.UserEventHistorySystem;

namespace DataSystem.Money;

/// <summary>Coins, the game's everyday currency; every change is also added to today's user event history.</summary>
public sealed class MoneyCoin : MoneyNormal
{
    public MoneyCoin()
    {
    }

    public MoneyCoin(Subject<MoneyTransactionData> stream)
        : base(stream)
    {
    }

    public override string Id => "coin";

    public override MoneyType MoneyType => MoneyType.Coin;

    protected override void UEHistory_PlusMoney(decimal amount) => UEHistory.PlusAmountToday(UEHLibrary.plus_coin, amount);

    protected override void UEHistory_MinusMoney(decimal amount) => UEHistory.PlusAmountToday(UEHLibrary.minus_coin, amount);

    /// <summary>Shows the toast of the record's result; "not enough" names coins.</summary>
    public void NotifyTransactionData(MoneyTransactionData data, bool notifyWhenSuccess) => NotifyTransactionData(data, notifyWhenSuccess, "ban khong du coin");
}
