using System.Numerics;
using AnalyticsSystem;
using BattleBoardSystem;
using CharacterSystem;
using DataSystem.Money;
using Engine;
using GameConfigSystem;
using LevelSystem;
using Tavric.AdsSystem;
using Tavric.RxSystem;
using Tavric.Utilities;

namespace UI;

/// <summary>
/// A buy-character button of the merge screen. The basic button (level 0) places a character of its
/// kind from the run's surplus for free, else for coins at the kind's rising price, else for a
/// rewarded ad. A premium button (level above 0, shown from a set level on) places a character of its
/// level for coins, or once per showing for a rewarded ad.
/// </summary>
public sealed class ButtonAddCharacterMerge : Component
{
    const string Where = "in_game";
    const string FreeReasonPrefix = "free_";

    public Button? button;
    public CharacterType characterType;
    public int level;
    public GameObject? surplusCharacterGroup;
    public GameObject? watchAdGroup;
    public GameObject? priceGroup;
    public Text? textPrice;
    public Text? textSurplusNumber;

    /// <summary>The price found at the last refresh; a coin press pays this.</summary>
    public float price;

    /// <summary>An ad was asked for from this button since it was last shown.</summary>
    public bool watchedAds;

    bool IsPremium => level > 0;

    protected override void Awake()
    {
        button?.onClick.AddListener(ButtonAdd_OnClick);
        MoneyDI.Coin.onTransaction.SubscribeUntilDestroy(OnCoinChange, this);
    }

    protected override void OnEnable()
    {
        watchedAds = false;
        UpdateUI();
    }

    public void OnCoinChange(MoneyTransactionData data) => UpdateUI();

    /// <summary>Shows the surplus, the price or the ad offer, whichever the next press would use.</summary>
    public void UpdateUI()
    {
        var manager = LevelManager.Instance;
        if (!manager)
            return;
        if (IsPremium)
        {
            var shown = manager!.GetCurrentLevel() >= GameConfigLibrary.levelEnablePremiumCharacterBuy;
            gameObject.SetActive(shown);
            if (shown)
                DisplayPrice();
            return;
        }

        var surplus = manager!.GetCurrentAccumulateCharacterNumber(characterType);
        surplusCharacterGroup?.SetActive(surplus > 0);
        if (surplus > 0)
            DisplayAccumulateCharacter(surplus);
        else
            DisplayPrice();
    }

    public void DisplayPrice()
    {
        price = GetCurrentPrice();
        var coins = (float)MoneyDI.Coin.Amount;
        var canPay = coins >= price;
        var showPrice = canPay || (IsPremium && watchedAds);
        priceGroup?.SetActive(showPrice);
        watchAdGroup?.SetActive(!showPrice);
        if (showPrice && textPrice)
            textPrice!.text = BigIntegerExtension.Abbreviated(new BigInteger(MathF.Truncate(price)));
        if (button && (canPay || IsPremium))
            button!.interactable = canPay || !watchedAds;
    }

    /// <summary>Shows the surplus badge with <paramref name="number"/> and a price of nothing.</summary>
    public void DisplayAccumulateCharacter(int number)
    {
        watchAdGroup?.SetActive(false);
        surplusCharacterGroup?.SetActive(true);
        priceGroup?.SetActive(true);
        if (textSurplusNumber)
            textSurplusNumber!.text = BigIntegerExtension.Abbreviated(number);
        if (textPrice)
            textPrice!.text = "0";
    }

    public float GetCurrentPrice() => LevelManager.Instance?.GetCurrentCharacterPrice(characterType, level) ?? 0f;

    public void ButtonAdd_OnClick()
    {
        var manager = LevelManager.Instance;
        var merge = MergeController.Instance;
        if (!manager || !merge)
            return;
        if (!IsPremium && manager!.GetCurrentAccumulateCharacterNumber(characterType) >= 1)
        {
            if (!merge!.AddCharacterToBoard(characterType, 0, false))
                return;
            manager.MinusAccumulateCharacter(characterType, 1);
            UpdateUI();
            return;
        }

        if ((decimal)price <= MoneyDI.Coin.Amount)
        {
            CharacterPurchase.BuyWithCoins(characterType, level, price);
            UpdateUI();
            return;
        }

        if (IsPremium && (watchedAds || BattleBoardManager.Instance?.GetEmptyCell() == null))
            return;
        watchedAds = true;
        AdsManager.ShowRewardedAds(Where, FreeReasonPrefix + CharacterTypeExtension.ToString(characterType)).OnFinish(OnRewardedAdFinished);
        UpdateUI();
    }

    void OnRewardedAdFinished(WaitToken<ShowRewardedResult> token)
    {
        // The reward does not depend on this button: a level reload while the ad showed still pays it.
        if (!token.HasResulted || token.Result != ShowRewardedResult.Finished)
            return;
        var manager = LevelManager.Instance;
        if (!manager)
            return;
        if (MergeController.Instance?.AddCharacterToBoard(characterType, level, true) != true)
            manager!.AddAccumulateCharacter(characterType, 1);
        manager!.IncreaseCharacterPrice(characterType, level);

        // Both kinds refresh, so the basic button never shows or charges the price from before the rise.
        if (this)
            UpdateUI();
        AnalyticsLogEventLibrary.RewardCharacter(characterType);
    }
}
