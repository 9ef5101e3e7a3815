using System.Collections;
using System.Numerics;
using AnalyticsSystem;
using CharacterSystem;
using DataSystem;
using DataSystem.LuckSpin;
using DataSystem.Money;
using Engine;
using LevelSystem;
using Tavric.AdsSystem;
using Tavric.SoundSystem;
using Tavric.ViewAnimSystem;

namespace UI;

/// <summary>
/// The lucky wheel popup: one free spin every ten minutes (with a countdown) or a spin for a rewarded ad.
/// A spin draws a slot uniformly, turns the wheel six turns and more to put it at the pointer, pays the
/// prize (saved before any animation) and flies it to the popup's coin counter. Taps during a spin or a
/// pending ad are ignored, so nothing pays twice.
/// </summary>
public sealed class LuckySpinUI : Component
{
    public const string AdWhere = "lucky_spin";
    public const string AdReason = "spin";

    /// <summary>Six full turns added to every spin.</summary>
    const float ExtraTurns = 2160f;

    public ViewAnim? viewAnim;
    public RectTransform? spinWheel;
    public GameObject? overlayBlockTouch;
    public Button? buttonClose;
    public Button? buttonSpinAds;
    public float angleOffset;
    public float spinDuration = 2f;
    public AnimationCurve spinCurve = new(new Keyframe(0f, 0f, 0f, 2.6f), new Keyframe(1f, 1f, 0f, 0f));
    public Button? buttonFreeSpin;
    public GameObject? freeSpinAvailable;
    public GameObject? freeSpinUnavailable;
    public TimeLeftDisplay? timeTilNextSpin;
    public List<SpinSlotUI> listSlot = new();
    public Sprite? coinSprite;
    public Sprite? characterSprite;
    public RectTransform? coinBar;
    public Text? textCoin;
    public List<RectTransform> listCoins = new();
    public RectTransform? itemMelee;
    public RectTransform? itemRanger;
    public SoundData? soundCollectCoinAds;
    readonly List<Vector3> coinHomes = new();
    bool spinning;
    bool adPending;

    /// <summary>Whether a spin or a rewarded ad is under way (every spin button is then ignored).</summary>
    public bool IsBusy => spinning || adPending;

    /// <summary>The wheel angle that puts slot <paramref name="prizeId"/> of <paramref name="slotCount"/> at the pointer, six turns on.</summary>
    public static float TargetAngle(float angleOffset, int slotCount, int prizeId) => angleOffset + 360f / slotCount * prizeId + ExtraTurns;

    /// <summary>What a coin slot pays: its multiplier times the mean normal price of the two kinds.</summary>
    public static float CoinSlotAmount(float multiplier) =>
        multiplier * (LevelDI.GetAccumulatePrice(CharacterType.Melee) + LevelDI.GetAccumulatePrice(CharacterType.Range)) / 2f;

    protected override void Awake()
    {
        buttonClose?.onClick.AddListener(ButtonClose_OnClick);
        buttonSpinAds?.onClick.AddListener(ButtonSpinAds_OnClick);
        buttonFreeSpin?.onClick.AddListener(ButtonFreeSpin_OnClick);
        timeTilNextSpin?.onExpiration.AddListener(RefreshFreeSpin);
        viewAnim?.ViewEvent.OnOpen.AddListener(_ => Refresh());
        Refresh();
    }

    public void ButtonClose_OnClick() => viewAnim?.Close();

    public void ButtonFreeSpin_OnClick()
    {
        if (IsBusy || !FreeSpinReady())
            return;
        LuckySpinDI.LastTimeFreeSpin = TimeLeftDisplay.Now();
        RefreshFreeSpin();
        Spin();
    }

    public void ButtonSpinAds_OnClick()
    {
        if (IsBusy)
            return;
        adPending = true;
        SetAdButton(false);
        RewardedAds.Show(AdWhere, AdReason).OnFinish(token =>
        {
            adPending = false;
            if (token.HasResulted && token.Result == ShowRewardedResult.Finished)
            {
                AnalyticsLogEventLibrary.RewardSpin();
                Spin();
                return;
            }

            SetAdButton(true);
        });
    }

    /// <summary>Spins the wheel and pays the slot it stops at.</summary>
    public void Spin()
    {
        if (spinning)
            return;
        spinning = true;
        StartCoroutine(SpinRoutine());
    }

    protected override void Start() => CoinFly.RecordHomes(listCoins, coinHomes, keepDepth: false);

    void Refresh()
    {
        if (spinWheel)
            spinWheel!.transform.localRotation = Quaternion.Identity;
        overlayBlockTouch?.SetActive(false);
        spinning = false;
        SetAdButton(!adPending);
        ShowCoins(MoneyDI.Coin.Amount);
        FillSlots();
        RefreshFreeSpin();
    }

    void FillSlots()
    {
        var count = Math.Min(LuckySpinTable.NumberOfItems, listSlot.Count);
        for (var id = 0; id < count; id++)
        {
            var slot = listSlot[id];
            switch (ItemNameExtension.FromString(LuckySpinTable.GetItemName(id)))
            {
                case ItemNameType.Coin:
                    var coins = CoinSlotAmount(LuckySpinTable.GetMultiplier(id));
                    slot.SetInfo(ItemNameType.Coin, coinSprite!, CoinText.Of(coins), coins);
                    break;
                case ItemNameType.Character:
                    var amount = LuckySpinTable.GetAmount(id);
                    slot.SetInfo(ItemNameType.Character, characterSprite!, amount.ToString("0", System.Globalization.CultureInfo.InvariantCulture), amount);
                    break;
            }
        }
    }

    bool FreeSpinReady() => (TimeLeftDisplay.Now() - LuckySpinDI.LastTimeFreeSpin).TotalMinutes >= LuckySpinDI.MinutesPerFreeSpin;

    void RefreshFreeSpin()
    {
        var ready = FreeSpinReady();
        if (buttonFreeSpin)
            buttonFreeSpin!.interactable = ready;
        freeSpinAvailable?.SetActive(ready);
        freeSpinUnavailable?.SetActive(!ready);
        if (ready || !timeTilNextSpin)
            return;
        timeTilNextSpin!.SetExpirationTime(LuckySpinDI.LastTimeFreeSpin, (int)LuckySpinDI.MinutesPerFreeSpin);
        timeTilNextSpin.StartDisplay();
    }

    IEnumerator SpinRoutine()
    {
        overlayBlockTouch?.SetActive(true);
        var slotCount = Math.Min(LuckySpinTable.NumberOfItems, listSlot.Count);
        if (slotCount == 0 || !spinWheel)
        {
            Debug.LogError("The lucky wheel has no slots to spin");
            EndSpin();
            yield break;
        }

        var prizeId = Math.Min(LuckySpinTable.GetRandomPrizeId(), slotCount - 1);
        var wheel = spinWheel!.transform;
        wheel.localEulerAngles = new Vector3(0f, 0f, wheel.localEulerAngles.Z % 360f);
        wheel.DoLocalRotate(new Vector3(0f, 0f, TargetAngle(angleOffset, slotCount, prizeId)), spinDuration, RotateMode.FastBeyond360).SetEase(spinCurve);
        yield return new WaitForSeconds(spinDuration);
        Pay(listSlot[prizeId]);
    }

    void Pay(SpinSlotUI slot)
    {
        switch (slot.itemNameType)
        {
            case ItemNameType.Character:
                var type = GameRandom.value > 0.5f ? CharacterType.Melee : CharacterType.Range;
                var amount = (int)slot.itemAmount;
                BankCharacters(type, amount);
                StartCoroutine(CharacterFly(type, slot.itemAmount));
                break;
            case ItemNameType.Coin:
                var coinBefore = (float)MoneyDI.Coin.Amount;
                MoneyDI.Coin.Plus((decimal)slot.itemAmount);
                FlyCoins(coinBefore, slot.itemAmount);
                break;
            default:
                Debug.LogError("The lucky wheel stopped on a slot without a prize");
                EndSpin();
                break;
        }
    }

    // The banked count held for the run is what the level flow saves; adding to it keeps this prize and
    // whatever the run banked since the last save.
    static void BankCharacters(CharacterType type, int amount)
    {
        var manager = LevelManager.Instance;
        if (manager == null)
        {
            LevelDI.SetAccumulateCharacter(type, LevelDI.GetCurrentAccumulateCharacter(type) + amount);
            return;
        }

        manager.AddAccumulateCharacter(type, amount);
        manager.SaveAccumulateCharacter();
    }

    // The prize is already credited: the counter counts from the balance before it, and the popup rests half a
    // second longer than the fly before the wheel is free again.
    void FlyCoins(float coinBefore, float coinAdded)
    {
        if (!coinBar || !textCoin)
        {
            EndSpin();
            return;
        }

        StartCoroutine(CoinFly.Run(new CoinFly.Plan
        {
            coins = listCoins,
            homes = coinHomes,
            coinBar = coinBar!,
            counter = textCoin!,
            countFrom = coinBefore,
            countTo = coinBefore + coinAdded,
            sound = soundCollectCoinAds,
            extraRest = CoinFly.CountDuration,
            onDone = EndFly,
        }));
    }

    void EndFly()
    {
        ShowCoins(MoneyDI.Coin.Amount);
        EndSpin();
    }

    IEnumerator CharacterFly(CharacterType type, float amount)
    {
        var item = type == CharacterType.Melee ? itemMelee : itemRanger;
        if (!item)
        {
            EndSpin();
            yield break;
        }

        // The item waits inactive between flies, so its label is looked up among inactive children too.
        var label = item!.GetComponentInChildren<Text>(true);
        if (label)
            label!.text = "x" + amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        item.transform.localScale = Vector3.Zero;
        item.gameObject.SetActive(true);
        item.transform.DoScale(1.5f, 1f).SetEase(Ease.OutBounce);
        yield return new WaitForSecondsRealtime(1f);
        item.transform.DoScale(0f, 1f);
        item.transform.DoMove(coinBar ? coinBar!.transform.position : Vector3.Zero, 0.7f).OnComplete(() =>
        {
            item.gameObject.SetActive(false);
            item.anchoredPosition = Vector2.Zero;
        });
        yield return new WaitForSecondsRealtime(0.7f);
        EndSpin();
    }

    void EndSpin()
    {
        spinning = false;
        overlayBlockTouch?.SetActive(false);
        SetAdButton(!adPending);
    }

    void SetAdButton(bool on)
    {
        if (buttonSpinAds)
            buttonSpinAds!.interactable = on;
    }

    void ShowCoins(decimal amount)
    {
        if (textCoin)
            textCoin!.text = CoinText.Of(amount);
    }
}
