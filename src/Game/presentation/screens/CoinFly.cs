using System.Collections;
using System.Numerics;
using Engine;
using Tavric.SoundSystem;

namespace UI;

/// <summary>
/// The one coin-fly routine of the reward screens: the coin pictures pop up one by one, fly into the
/// coin bar (which pulses at each arrival) and go back home hidden, then the bar's counter counts up
/// while the collect sound plays. Waits are in real time, tweens in game time.
/// </summary>
internal static class CoinFly
{
    public const float AppearDuration = 0.1f;
    public const float DisappearDuration = 0.7f;
    public const float FlyDuration = 0.5f;
    public const float GapBetweenCoins = 0.03f;
    public const float PulseScale = 1.1f;
    public const float PulseDuration = 0.3f;
    public const float CountDuration = 0.5f;

    /// <summary>One fly: what moves, where to, what counts and how long the screen rests after the count starts.</summary>
    public sealed class Plan
    {
        public required List<RectTransform> coins;
        public required List<Vector3> homes;
        public required RectTransform coinBar;
        public required Text counter;
        public float countFrom;
        public float countTo;
        public SoundData? sound;

        /// <summary>Added to the sum of the earlier waits for the last one (0.5 s on the level end and the lucky spin, none on the overlay).</summary>
        public float extraRest;

        /// <summary>Whether the coins go home at their recorded depth (the overlay) or at depth 0 (the level end and the lucky spin).</summary>
        public bool keepDepth;
        public Action? onDone;
    }

    /// <summary>
    /// Records the coins' local positions the first time, so they can be put back after each fly; without
    /// <paramref name="keepDepth"/> only x and y are kept and the coins go home at depth 0.
    /// </summary>
    public static void RecordHomes(List<RectTransform> coins, List<Vector3> homes, bool keepDepth)
    {
        if (homes.Count == coins.Count)
            return;
        homes.Clear();
        foreach (var coin in coins)
        {
            var home = coin.transform.localPosition;
            homes.Add(keepDepth ? home : new Vector3(home.X, home.Y, 0f));
        }
    }

    public static IEnumerator Run(Plan plan)
    {
        RecordHomes(plan.coins, plan.homes, plan.keepDepth);
        var total = 0f;
        foreach (var coin in plan.coins)
        {
            coin.transform.localScale = Vector3.Zero;
            coin.gameObject.SetActive(true);
            coin.transform.DoScale(1f, AppearDuration).SetEase(Ease.InBounce);
            total += AppearDuration;
            yield return new WaitForSecondsRealtime(AppearDuration);
        }

        total += AppearDuration;
        yield return new WaitForSecondsRealtime(AppearDuration);

        for (var i = 0; i < plan.coins.Count; i++)
        {
            var coin = plan.coins[i];
            var home = plan.homes[i];
            coin.transform.DoScale(0f, DisappearDuration);
            coin.transform.DoMove(plan.coinBar.transform.position, FlyDuration).OnComplete(() => Arrive(plan.coinBar, coin, home));
            total += GapBetweenCoins;
            yield return new WaitForSecondsRealtime(GapBetweenCoins);
        }

        Count(plan.counter, plan.countFrom, plan.countTo, CountDuration, null);
        if (plan.sound is { IsSet: true } sound)
            sound.Play();
        yield return new WaitForSecondsRealtime(total + plan.extraRest);
        plan.onDone?.Invoke();
    }

    /// <summary>Counts a label from one number to another, each frame showing the value truncated and abbreviated.</summary>
    public static Tweener Count(Text text, float startValue, float endValue, float duration, Action? callback)
    {
        text.text = CoinText.Of(startValue);
        var tween = Tweens.Float(startValue, endValue, duration, v => text.text = CoinText.Of(v)).SetTarget(text);
        if (callback != null)
            tween.OnComplete(callback);
        return tween;
    }

    static void Arrive(RectTransform coinBar, RectTransform coin, Vector3 home)
    {
        Tweens.Sequence()
            .Append(coinBar.transform.DoScale(PulseScale, PulseDuration))
            .Append(coinBar.transform.DoScale(1f, PulseDuration));
        coin.gameObject.SetActive(false);
        coin.transform.localPosition = home;
    }
}
