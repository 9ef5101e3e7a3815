using System.Collections;
using System.Numerics;
using AnalyticsSystem;
using DataSystem.Money;
using Engine;
using Tavric.AdsSystem;
using Tavric.SoundSystem;
using Tavric.ViewAnimSystem;

namespace UI;

/// <summary>
/// The level-end screen: the win or lose title, the reward, and an arrow sweeping over a bar of
/// multipliers. The reward is credited as the offer opens, so leaving the screen loses nothing; a
/// finished rewarded ad credits only the bonus on top. Either button then flies the coins into the
/// screen's coin bar and moves on to the next level.
/// </summary>
public sealed class LevelWinUI : Component
{
    const string CoinWhere = "in_game";
    const string CoinReason = "watch_ads_rewards";
    const float NoThanksFadeDuration = 0.5f;
    const float BonusCountDuration = 0.5f;
    const float LevelEndRest = 0.5f;

    public ViewAnim? viewAnim;
    public Button? buttonClaim;
    public float timeShowNoThanksButton = 2f;
    public Button? buttonNoThanks;
    public Text? textTitle;
    public GameObject? winTitle;
    public GameObject? loseTitle;
    public GameObject? lightVfx;
    public Text? textCoinEarned;
    public Text? textCoinAds;
    public Transform? arrow;
    public float arrowSpeed = 600f;
    public Vector2 arrowDirection = Vector2.UnitX;
    public List<float> listMilestones = new();
    public List<float> listBonus = new();
    public List<Image> listBonusHighlight = new();
    public List<RectTransform> listCoinBonusImage = new();
    public RectTransform? coinBar;
    public Text? textCoin;
    public SoundData soundCollectCoinAds = new();
    public SoundData soundCollectCoinNoAds = new();
    public List<Vector3> listCoinOriginalLocalPos = new();
    public bool isSpining;
    public bool coinFlyFinish;
    public float currentBonus = 1f;
    public float coinEarned;
    public float coinEarnedAfterBonus;
    public Tween? buttonNoThanksFade;
    public bool adsFailed;

    bool isWin;

    // The balance before this offer's credit: where the coin bar's count starts.
    float balanceBefore;

    // Set once a button has led to a coin fly, so nothing pays or flies twice.
    bool collecting;

    /// <summary>Shows the win title and light, or the lose title.</summary>
    public void SetResult(bool win)
    {
        isWin = win;
        winTitle?.SetActive(win);
        lightVfx?.SetActive(win);
        loseTitle?.SetActive(!win);
    }

    /// <summary>Credits <paramref name="coin"/> and starts the offer: the arrow sweeps, the no-thanks button fades in after its delay.</summary>
    public void SetCoinEarned(float coin)
    {
        if (!float.IsFinite(coin) || coin < 0f)
        {
            Debug.LogError("The level-end reward is not a positive number: " + coin.ToString(System.Globalization.CultureInfo.InvariantCulture) + "; nothing is paid");
            coin = 0f;
        }

        adsFailed = false;
        collecting = false;
        coinEarned = coin;
        coinEarnedAfterBonus = coin * currentBonus;
        balanceBefore = (float)MoneyDI.Coin.Amount;
        MoneyDI.Coin.Plus((decimal)coin, CoinWhere, CoinReason);
        if (textCoinEarned != null)
            textCoinEarned.text = CoinText.Of(coin);
        if (textCoinAds != null)
            textCoinAds.text = CoinText.Of(coinEarnedAfterBonus);
        if (textCoin != null)
            textCoin.text = CoinText.Of(balanceBefore);
        StartSpin();
        StartCoroutine(Offer());
    }

    public void StartSpin()
    {
        isSpining = true;
        arrowDirection = Vector2.UnitX;
    }

    public void ButtonClaim_OnClick()
    {
        if (!isSpining || collecting)
            return;
        if (buttonClaim != null)
            buttonClaim.interactable = false;
        buttonNoThanks?.gameObject.SetActive(false);
        isSpining = false;
        AdsManager.ShowRewardedAds("level_win", "claim_bonus").OnFinish(OnClaimAdFinished);
    }

    public void ButtonNoThanks_OnClick()
    {
        if (collecting)
            return;
        collecting = true;
        isSpining = false;
        if (buttonClaim != null)
            buttonClaim.interactable = false;
        if (buttonNoThanks != null)
            buttonNoThanks.interactable = false;
        if (soundCollectCoinNoAds.IsSet)
            soundCollectCoinNoAds.Play();
        StartCoroutine(CollectThenMoveOn(false));
    }

    /// <summary>Asks the hub for the next level and closes the screen at once.</summary>
    public void MoveToNextLevel()
    {
        UIController.Instance?.ButtonNextLevel_OnClick(false);
        viewAnim?.CloseInstant();
    }

    /// <summary>Counts <paramref name="text"/> from one number to another in <paramref name="duration"/> seconds.</summary>
    public Tweener DOText(Text text, float startValue, float endValue, float duration, Action? callback) =>
        CoinFly.Count(text, startValue, endValue, duration, callback);

    protected override void Awake()
    {
        viewAnim ??= GetComponent<ViewAnim>();
        buttonClaim?.onClick.AddListener(ButtonClaim_OnClick);
        buttonNoThanks?.onClick.AddListener(ButtonNoThanks_OnClick);
    }

    protected override void Start() => CoinFly.RecordHomes(listCoinBonusImage, listCoinOriginalLocalPos, keepDepth: false);

    protected override void Update()
    {
        if (isSpining)
            MoveArrow(Time.deltaTime);
    }

    /// <summary>One frame of the sweep: the arrow steps along the bar, turns at either end and picks the multiplier under it.</summary>
    internal void MoveArrow(float deltaTime)
    {
        if (arrow == null || listMilestones.Count < 2)
            return;
        var first = listMilestones[0];
        var last = listMilestones[^1];
        var local = arrow.localPosition;
        var step = arrowSpeed * deltaTime;
        var forward = Vector2.DistanceSquared(arrowDirection, Vector2.UnitX) < 1e-10f;
        var x = forward ? local.X + step : local.X - step;
        if (x <= first || x >= last)
            arrowDirection = -arrowDirection;
        x = Math.Clamp(x, first, last);
        arrow.localPosition = local with { X = x };
        UpdateBonus(x);
    }

    /// <summary>The multiplier of the segment under <paramref name="x"/>; at the last milestone the previous one stays.</summary>
    internal void UpdateBonus(float x)
    {
        var segment = -1;
        for (var i = 0; i + 1 < listMilestones.Count; i++)
        {
            if (listMilestones[i + 1] > x)
            {
                segment = i;
                break;
            }
        }

        if (segment < 0 || segment >= listBonus.Count)
            return;
        currentBonus = listBonus[segment];
        coinEarnedAfterBonus = currentBonus * coinEarned;
        if (textCoinAds != null)
            textCoinAds.text = CoinText.Of(coinEarnedAfterBonus);
        for (var i = 0; i < listBonusHighlight.Count; i++)
            listBonusHighlight[i].gameObject.SetActive(i == segment);
    }

    IEnumerator Offer()
    {
        coinFlyFinish = false;
        if (buttonClaim != null)
            buttonClaim.interactable = true;
        if (buttonNoThanks != null)
            buttonNoThanks.interactable = false;
        var label = NoThanksLabel();
        if (label != null)
            label.alpha = 0f;
        yield return new WaitForSecondsRealtime(timeShowNoThanksButton);
        if (label == null)
        {
            ShowNoThanksUnlessFailed();
            yield break;
        }

        buttonNoThanksFade = label.DoFade(1f, NoThanksFadeDuration).OnComplete(ShowNoThanksUnlessFailed);
    }

    // After a failed ad the button is already alive; otherwise it comes alive only while the arrow still moves.
    void ShowNoThanksUnlessFailed()
    {
        if (adsFailed || buttonNoThanks == null)
            return;
        buttonNoThanks.gameObject.SetActive(true);
        buttonNoThanks.interactable = isSpining;
    }

    void OnClaimAdFinished(WaitToken<ShowRewardedResult> token)
    {
        if (token.HasResulted && token.Result == ShowRewardedResult.Finished)
        {
            collecting = true;
            AnalyticsLogEventLibrary.RewardFinishLevel(isWin);
            var bonus = coinEarnedAfterBonus - coinEarned;
            if (bonus > 0f)
                MoneyDI.Coin.Plus((decimal)bonus, CoinWhere, CoinReason);
            if (!gameObject.activeInHierarchy)
                return;
            if (textCoinEarned != null)
                DOText(textCoinEarned, coinEarned, coinEarnedAfterBonus, BonusCountDuration, () => StartCoroutine(CollectThenMoveOn(true)));
            else
                StartCoroutine(CollectThenMoveOn(true));
            return;
        }

        adsFailed = true;
        buttonNoThanksFade?.Kill(false);
        if (buttonNoThanks == null)
            return;
        buttonNoThanks.interactable = true;
        buttonNoThanks.gameObject.SetActive(true);
    }

    IEnumerator CollectThenMoveOn(bool withBonus)
    {
        if (coinBar != null && textCoin != null)
        {
            var amount = withBonus ? MathF.Max(coinEarned, coinEarnedAfterBonus) : coinEarned;
            yield return CoinFly.Run(new CoinFly.Plan
            {
                coins = listCoinBonusImage,
                homes = listCoinOriginalLocalPos,
                coinBar = coinBar,
                counter = textCoin,
                countFrom = balanceBefore,
                countTo = balanceBefore + amount,
                sound = soundCollectCoinAds,
                extraRest = LevelEndRest,
            });
        }

        coinFlyFinish = true;
        MoveToNextLevel();
    }

    Text? NoThanksLabel() => buttonNoThanks != null ? buttonNoThanks.GetComponentInChildren<Text>(true) : null;
}
