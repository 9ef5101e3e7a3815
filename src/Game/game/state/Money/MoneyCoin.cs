using Tavric.RxSystem;

namespace DataSystem.Money;

/// <summary>Coins, the game's everyday currency.</summary>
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
}
