using BattleBoardSystem;
using CharacterSystem;
using DataSystem;
using DataSystem.Money;
using Engine;
using GameConfigSystem;
using Tavric.AdsSystem;
using Tavric.ViewAnimSystem;

namespace UI;

/// <summary>
/// The coin gift: a sum of coins (the dearer normal price times the remote multiplier) for a rewarded ad.
/// A finished ad credits the coins first, then ends the gift for this board and flies the coins; closing
/// without the ad sends the board's gift to the level screen's gift button.
/// </summary>
public sealed class CoinGiftUIManager : Component
{
    public const string AdWhere = "in_game";
    public const string AdReason = "gift_coin";

    public ViewAnim? viewAnim;
    public Text? textCoin;
    public Button? buttonClose;
    public Button? buttonWatchAds;
    public float coinReceive;
    bool adPending;

    /// <summary>The offer: the larger normal price of the two kinds times <paramref name="multiplier"/>.</summary>
    public static float Offer(float meleePrice, float rangePrice, int multiplier) => MathF.Max(meleePrice, rangePrice) * multiplier;

    protected override void Awake()
    {
        buttonClose?.onClick.AddListener(ButtonClose_OnClick);
        buttonWatchAds?.onClick.AddListener(ButtonWatchAds_OnClick);
        viewAnim?.ViewEvent.OnOpen.AddListener(_ => UpdateUI());
    }

    public void UpdateUI()
    {
        coinReceive = Offer(LevelDI.GetAccumulatePrice(CharacterType.Melee), LevelDI.GetAccumulatePrice(CharacterType.Range), GameConfigLibrary.coinGiftWatchAdsMultiplier);
        if (textCoin)
            textCoin!.text = CoinText.Of(coinReceive);
    }

    public void ButtonClose_OnClick()
    {
        if (adPending)
            return;
        CloseThroughHub();
        var gift = BattleBoardManager.Instance?.coinGift;
        if (gift && !gift!.isHidden)
            gift.MoveToUI();
    }

    public void ButtonWatchAds_OnClick()
    {
        if (adPending)
            return;
        adPending = true;
        RewardedAds.Show(AdWhere, AdReason).OnFinish(token =>
        {
            adPending = false;
            if (token.HasResulted && token.Result == ShowRewardedResult.Finished)
                Claim();
        });
    }

    void Claim()
    {
        var coinStart = (float)MoneyDI.Coin.Amount;
        MoneyDI.Coin.Plus((decimal)coinReceive, AdWhere, AdReason);
        BattleBoardManager.Instance?.coinGift?.HideGift();
        CloseThroughHub();
        var hub = UIController.Instance;
        hub?.SetEnableCoinGiftButton(false);
        hub?.DoCoinFly(coinStart, coinStart + coinReceive, false);
    }

    // The hub also turns merging back on; closing the view here too keeps the popup closable before the hub holds it.
    void CloseThroughHub()
    {
        UIController.Instance?.CloseCoinGiftUI();
        viewAnim?.Close();
    }
}
