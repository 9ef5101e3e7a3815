using Tavric.RxSystem;

namespace DataSystem.Money;

/// <summary>Gems: a second currency, complete but not yet changed by any screen; not recorded in the history.</summary>
public sealed class MoneyGem : MoneyNormal
{
    public MoneyGem()
    {
    }

    public MoneyGem(Subject<MoneyTransactionData> stream)
        : base(stream)
    {
    }

    public override string Id => "gem";

    public override MoneyType MoneyType => MoneyType.Gem;

    /// <summary>Shows the toast of the record's result; "not enough" names gems.</summary>
    public void NotifyTransactionData(MoneyTransactionData data, bool notifyWhenSuccess) => NotifyTransactionData(data, notifyWhenSuccess, "ban khong du gem");
}
