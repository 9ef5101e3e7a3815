using DataSystem.Money;
using Engine;
using Tavric.RxSystem;

namespace UI;

/// <summary>The coin counter: the balance as a whole, abbreviated number, kept up to date.</summary>
public sealed class ButtonCoinUI : Component
{
    public Text? textCoin;

    protected override void Start()
    {
        UpdateCoinUI(new MoneyTransactionData());
        MoneyDI.Coin.onTransaction.SubscribeUntilDestroy(UpdateCoinUI, this);
    }

    public void UpdateCoinUI(MoneyTransactionData data)
    {
        if (textCoin)
            textCoin!.text = CoinText.Of(MoneyDI.Coin.Amount);
    }
}
