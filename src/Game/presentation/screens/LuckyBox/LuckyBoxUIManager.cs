using System.Collections;
using AnalyticsSystem;
using DataSystem.KeyCollectedData;
using DataSystem.Money;
using Engine;
using LevelSystem;
using Tavric.AdsSystem;
using Tavric.SoundSystem;
using Tavric.ViewAnimSystem;

namespace UI;

/// <summary>
/// The lucky box: a row of chests holding shuffled coin prizes; each chest opened costs a key and credits
/// its coins at once. With the keys spent the player may watch an ad for three more keys or accept, which
/// flies the winnings to the counter and starts the next level.
/// </summary>
public sealed class LuckyBoxUIManager : Component
{
    public const string AdWhere = "keys_unbox";
    public const string AdReason = "get_more_keys";

    static readonly WaitForEndOfFrame EndOfFrame = new();

    public ViewAnim? viewAnim;
    public Text? textMaxPrize;
    public List<LuckyBoxUI> listBox = new();

    /// <summary>The key indicator, showing the saved keys as unlocked slots.</summary>
    public KeyCollectedIndicator? keyCollectedIndicator;
    public GameObject? overlayBlockTouch;
    public Text? textCoinBar;
    public Button? buttonMoreKey;
    public Button? buttonAccept;
    public SoundData? soundOpenChess;
    public float coinEarned;
    public float coinBefore;
    public bool usedAllKeys;
    public bool isClosing;
    bool adPending;

    /// <summary>A fresh random source for each shuffle, seeded from the clock; tests give their own.</summary>
    internal static Func<Random> NewShuffleRandom { get; set; } = () => new Random();

    /// <summary>The prizes rounded to whole coins, half to even, in the order a random source gives them.</summary>
    public static List<float> ShuffledPrizes(List<float> prizes, Random random)
    {
        var keyed = new List<(int key, float prize)>(prizes.Count);
        foreach (var prize in prizes)
            keyed.Add((random.Next(), prize));
        var ordered = keyed.OrderBy(entry => entry.key).ToList();
        var result = new List<float>(ordered.Count);
        foreach (var (_, prize) in ordered)
            result.Add(MathF.Round(prize, MidpointRounding.ToEven));
        return result;
    }

    protected override void Start()
    {
        viewAnim?.ViewEvent.OnOpen.AddListener(_ => Refresh());
        buttonMoreKey?.onClick.AddListener(ButtonGetMore_OnClick);
        buttonAccept?.onClick.AddListener(ButtonAccept_OnClick);
        Refresh();
    }

    protected override void Update()
    {
        if (isClosing)
            return;
        var keys = KeyCollectedDI.GetKeyNumber();
        var closed = 0;
        foreach (var box in listBox)
        {
            if (!box.isOpened)
                closed++;
        }

        if (closed < 2)
        {
            SetInteractable(buttonMoreKey, false);
            return;
        }

        SetInteractable(buttonMoreKey, keys == 0 && !adPending);
        if (keys != 0 || usedAllKeys)
            return;
        usedAllKeys = true;
        buttonAccept?.gameObject.SetActive(true);
        buttonMoreKey?.gameObject.SetActive(true);
    }

    public bool CheckCanOpen() => KeyCollectedDI.GetKeyNumber() > 0;

    public void SetOverlayBlockTouch(bool flag) => overlayBlockTouch?.SetActive(flag);

    /// <summary>Shows the saved key count on the key slots.</summary>
    public void InitKeys() => keyCollectedIndicator?.SetKeyEarned();

    /// <summary>A chest was tapped with a key in hand: the key is spent and its coins credited before it opens.</summary>
    public void OnBoxOpen(LuckyBoxUI box)
    {
        if (soundOpenChess != null && soundOpenChess.IsSet)
            soundOpenChess.Play();
        KeyCollectedDI.MinusKey(1);
        InitKeys();
        MoneyDI.Coin.Plus((decimal)box.coin, "lucky_box", "open_box");
        coinEarned += box.coin;
    }

    public void ButtonGetMore_OnClick()
    {
        if (adPending || isClosing)
            return;
        adPending = true;
        RewardedAds.Show(AdWhere, AdReason).OnFinish(token =>
        {
            adPending = false;
            if (!token.HasResulted || token.Result != ShowRewardedResult.Finished)
                return;
            KeyCollectedDI.PlusKey(3);
            InitKeys();
            AnalyticsLogEventLibrary.RewardKey();
        });
    }

    public void ButtonAccept_OnClick()
    {
        if (isClosing)
            return;
        isClosing = true;
        SetInteractable(buttonMoreKey, false);
        SetInteractable(buttonAccept, false);
        if (UIController.Instance is { } hub)
            hub.DoCoinFly(coinBefore, coinBefore + coinEarned, true);
        else
            LevelController.Instance?.StartNextLevel(true);
        StartCoroutine(CloseAtEndOfFrame());
    }

    void Refresh()
    {
        var balance = MoneyDI.Coin.Amount;
        if (textCoinBar)
            textCoinBar!.text = CoinText.Of(balance);
        usedAllKeys = false;
        isClosing = false;
        coinEarned = 0f;
        coinBefore = (float)balance;
        SetInteractable(buttonAccept, true);
        overlayBlockTouch?.SetActive(false);
        buttonAccept?.gameObject.SetActive(false);
        buttonMoreKey?.gameObject.SetActive(false);
        InitKeys();
        FillBoxes();
    }

    void FillBoxes()
    {
        var manager = LevelManager.Instance;
        if (manager == null)
        {
            Debug.LogError("The lucky box needs the level manager for its prizes");
            return;
        }

        var prizes = manager.GetListLuckyBoxPrize();
        var max = 0f;
        foreach (var prize in prizes)
            max = MathF.Max(max, prize);
        if (textMaxPrize)
            textMaxPrize!.text = CoinText.Of(max);
        var shuffled = ShuffledPrizes(prizes, NewShuffleRandom());
        for (var k = 0; k < listBox.Count && k < shuffled.Count; k++)
        {
            listBox[k].Manager = this;
            listBox[k].ResetBox(shuffled[k]);
        }
    }

    IEnumerator CloseAtEndOfFrame()
    {
        yield return EndOfFrame;
        viewAnim?.Close();
    }

    static void SetInteractable(Button? button, bool on)
    {
        if (button)
            button!.interactable = on;
    }
}
