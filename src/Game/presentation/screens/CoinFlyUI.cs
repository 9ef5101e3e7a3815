using System.Numerics;
using Engine;
using Tavric.SoundSystem;

namespace UI;

/// <summary>The coin-fly overlay the hub runs for rewards credited elsewhere (lucky box, coin gift): coins fly to its own counter.</summary>
public sealed class CoinFlyUI : Component
{
    public List<RectTransform> listCoinFly = new();
    public RectTransform? coinBar;
    public Text? textCoinBar;
    public SoundData soundCollectCoin = new();
    public List<Vector3> listCoinOriginalLocalPos = new();

    /// <summary>Shows <paramref name="coinBefore"/> on the counter, flies the coins and counts up to <paramref name="coinEarned"/>; <paramref name="callback"/> runs when the fly is over.</summary>
    public void MakeCoinFly(float coinBefore, float coinEarned, Action? callback)
    {
        if (coinBar == null || textCoinBar == null)
        {
            Debug.LogError("The coin-fly overlay has no coin bar or counter; the fly is skipped");
            callback?.Invoke();
            return;
        }

        textCoinBar.text = CoinText.Of(coinBefore);
        StartCoroutine(CoinFly.Run(new CoinFly.Plan
        {
            coins = listCoinFly,
            homes = listCoinOriginalLocalPos,
            coinBar = coinBar,
            counter = textCoinBar,
            countFrom = coinBefore,
            countTo = coinEarned,
            sound = soundCollectCoin,
            keepDepth = true,
            onDone = callback,
        }));
    }

    /// <summary>Counts <paramref name="text"/> from one number to another in <paramref name="duration"/> seconds.</summary>
    public Tweener DOText(Text text, float startValue, float endValue, float duration, Action? callback) =>
        CoinFly.Count(text, startValue, endValue, duration, callback);

    protected override void Start() => CoinFly.RecordHomes(listCoinFly, listCoinOriginalLocalPos, keepDepth: true);
}
