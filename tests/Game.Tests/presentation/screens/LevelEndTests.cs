/*
 * Covers the level-end screen's multiplier arrow and its payments. The arrow tests use the small
 * hand-built bar from Bar and call UpdateBonus or MoveArrow directly; the others open the real
 * screen through Hub.OnLevelFinished and tap its buttons. The base reward is credited on opening,
 * so a finished ad adds only the part above it and no-thanks adds nothing. Payments records every
 * transaction, and must be created before the screen opens to see the first one.
 */
using System.Numerics;
using DataSystem.Money;
using Engine;
using Tavric.AdsSystem;
using UI;

namespace Game.Tests.Screens;

/// <summary>The level-end screen: the multiplier arrow and the three ways out, each paying exactly once.</summary>
public class LevelEndTests
{
    const float Reward = 1000f;

    /// <summary>A bare level-end component over milestones 0, 100, 200, 300 with multipliers 2, 3, 5.</summary>
    static LevelWinUI Bar()
    {
        var screen = new GameObject("Level End").AddComponent<LevelWinUI>();
        screen.arrow = new GameObject("Arrow").transform;
        screen.arrow.SetParent(screen.transform, false);
        // Four milestones bound three segments, so there is always one more milestone than there
        // are multipliers and highlights.
        screen.listMilestones.AddRange([0f, 100f, 200f, 300f]);
        screen.listBonus.AddRange([2f, 3f, 5f]);
        for (var i = 0; i < 3; i++)
            screen.listBonusHighlight.Add(new GameObject("Highlight " + i).AddComponent<Image>());
        // This screen is never opened with a result, so the reward that UpdateBonus multiplies is
        // set by hand.
        screen.coinEarned = Reward;
        return screen;
    }

    /// <summary>
    /// A milestone belongs to the segment that starts there: 99 would still give 2, while 100 gives
    /// 3.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 0)]
    [InlineData(50f, 2f, 0)]
    [InlineData(100f, 3f, 1)]
    [InlineData(150f, 3f, 1)]
    [InlineData(299f, 5f, 2)]
    public void The_segment_under_the_arrow_sets_the_multiplier_and_its_highlight(float x, float bonus, int highlighted)
    {
        using var screens = ScreenHost.StartGameUI();
        var bar = Bar();
        bar.UpdateBonus(x);
        Assert.Equal(bonus, bar.currentBonus);
        Assert.Equal(Reward * bonus, bar.coinEarnedAfterBonus);
        // Compares the whole row, so exactly one highlight may be active and the other two must be
        // off.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == highlighted), bar.listBonusHighlight.Select(h => h.gameObject.activeSelf));
    }

    [Fact]
    public void At_the_last_milestone_the_previous_multiplier_stays()
    {
        using var screens = ScreenHost.StartGameUI();
        var bar = Bar();
        // Sets the multiplier to 3 first. The position 300 lies in no segment, since the last one
        // ends just before it, so the earlier value has to remain.
        bar.UpdateBonus(150f);
        bar.UpdateBonus(300f);
        Assert.Equal(3f, bar.currentBonus);
    }

    /// <summary>
    /// With a step of 20, 290 would reach 310 and is held at 300, and 10 would reach -10 and is
    /// held at 0; both turn the direction round. The two moves from 150 stay inside and keep their
    /// direction.
    /// </summary>
    [Theory]
    [InlineData(290f, 1f, 300f, -1f)]
    [InlineData(10f, -1f, 0f, 1f)]
    [InlineData(150f, 1f, 170f, 1f)]
    [InlineData(150f, -1f, 130f, -1f)]
    public void The_arrow_turns_back_at_both_ends_of_the_bar(float from, float direction, float to, float directionAfter)
    {
        using var screens = ScreenHost.StartGameUI();
        var bar = Bar();
        bar.arrowSpeed = 20f;
        // The height of 7 must survive the move, which shows that only x changes.
        bar.arrow!.localPosition = new Vector3(from, 7f, 0f);
        bar.arrowDirection = new Vector2(direction, 0f);

        bar.MoveArrow(1f);

        Assert.Equal(new Vector3(to, 7f, 0f), bar.arrow.localPosition);
        Assert.Equal(directionAfter, bar.arrowDirection.X);
    }

    [Fact]
    public void The_reward_is_credited_as_the_screen_opens_so_leaving_it_loses_nothing()
    {
        using var screens = ScreenHost.StartGameUI();
        using var paid = new Payments();
        screens.Hub.OnLevelFinished(true, 3, Reward);
        // No button has been pressed yet, so the balance can only come from opening the screen.
        Assert.Equal((decimal)Reward, MoneyDI.Coin.Amount);
        Assert.Equal([(decimal)Reward], paid.amounts);
        Assert.True(screens.LevelEnd.winTitle!.activeSelf);
        Assert.False(screens.LevelEnd.loseTitle!.activeSelf);
    }

    [Fact]
    public void No_thanks_is_dead_until_its_delay_and_fade_are_over_then_pays_nothing_more_and_moves_on()
    {
        using var screens = ScreenHost.StartGameUI();
        using var paid = new Payments();
        screens.Hub.OnLevelFinished(false, 3, Reward);
        var end = screens.LevelEnd;
        Assert.True(end.loseTitle!.activeSelf);

        // At this point the delay is over but the fade is not, so the tap must be ignored. The
        // next 0.3 s finish the fade.
        screens.Seconds(end.timeShowNoThanksButton + 0.3f);
        screens.Tap(end.buttonNoThanks!);
        // isSpining stays true until a way out is accepted, so it tells whether a tap counted.
        Assert.True(end.isSpining, "the no-thanks button answered before it had faded in");

        screens.Seconds(0.3f);
        screens.Tap(end.buttonNoThanks!);
        Assert.False(end.isSpining);
        // A second tap on the accepted button must neither pay again nor start another fly.
        screens.Tap(end.buttonNoThanks!);
        Assert.True(screens.Host.RunUntil(() => end.coinFlyFinish, 2000));
        // The hub closes the screen after the fly has finished, so a couple of frames are allowed
        // before checking it.
        screens.Step(2);

        Assert.Equal([(decimal)Reward], paid.amounts);
        Assert.True(screens.Hub.LevelWinUI!.IsClosed);
        Assert.Equal((decimal)Reward, MoneyDI.Coin.Amount);
        Assert.Equal("1K", end.textCoin!.text);
    }

    [Fact]
    public void A_claim_without_an_ad_leaves_no_thanks_as_the_way_on_with_the_base_reward()
    {
        using var screens = ScreenHost.StartGameUI();
        using var paid = new Payments();
        screens.Hub.OnLevelFinished(true, 3, Reward);
        var end = screens.LevelEnd;
        screens.Seconds(0.2f);

        // No ad answer has been scripted in this test, so the claim fails, and no-thanks becomes
        // usable at once without its usual delay.
        screens.Tap(end.buttonClaim!);
        Assert.True(end.adsFailed);
        Assert.False(end.buttonClaim!.interactable);
        Assert.True(end.buttonNoThanks!.interactable && end.buttonNoThanks.gameObject.activeSelf);
        // The claim button is no longer interactable, so this tap must have no effect.
        screens.Tap(end.buttonClaim);

        screens.Tap(end.buttonNoThanks);
        Assert.True(screens.Host.RunUntil(() => end.coinFlyFinish, 2000));
        Assert.Equal([(decimal)Reward], paid.amounts);
        // The result event belongs to a claim that was paid, so a failed ad must not send it.
        Assert.DoesNotContain(screens.Analytics.calls, c => c.StartsWith("reward_end", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true, "reward_end_win")]
    [InlineData(false, "reward_end_lose")]
    public void A_claim_with_a_finished_ad_pays_the_multiplied_reward_once_and_reports_the_real_result(bool win, string reportedEvent)
    {
        using var screens = ScreenHost.StartGameUI();
        using var paid = new Payments();
        Game.Tests.Ads.ScriptedAdsService.AnswerRewarded((_, _) => ShowRewardedResult.Finished);
        screens.Hub.OnLevelFinished(win, 3, Reward);
        var end = screens.LevelEnd;
        screens.Seconds(0.4f);

        var bonus = end.currentBonus;
        screens.Tap(end.buttonClaim!);
        Assert.False(end.isSpining);
        screens.Seconds(0.1f);
        // The arrow has stopped, so the bonus is the same 0.1 s later; a moving arrow could change
        // what is paid after the tap.
        Assert.Equal(bonus, end.currentBonus);
        // Taking the other way out during a running claim must not add a payment.
        screens.Tap(end.buttonNoThanks!);
        Assert.True(screens.Host.RunUntil(() => end.coinFlyFinish, 2000));

        Assert.True(bonus > 1f);
        // The base reward was paid on opening, so the ad pays the reward times the bonus less one.
        // With a bonus of 3 that is 1000 and then 2000, 3000 in all.
        Assert.Equal([(decimal)Reward, (decimal)(Reward * (bonus - 1f))], paid.amounts);
        Assert.Equal((decimal)(Reward * bonus), MoneyDI.Coin.Amount);
        Assert.Equal(CoinText.Of(Reward * bonus), end.textCoinEarned!.text);
        Assert.Contains(reportedEvent, screens.Analytics.calls);
        // Both payments, the one on opening and the one after the ad, carry the same place and
        // reason.
        Assert.All(paid.records, r => Assert.Equal(("in_game", "watch_ads_rewards"), (r.where, r.reason)));
    }

    [Fact]
    public void The_level_end_fly_rests_after_the_count_for_the_sum_of_its_waits()
    {
        using var screens = ScreenHost.StartGameUI();
        screens.Hub.OnLevelFinished(true, 3, Reward);
        var end = screens.LevelEnd;
        screens.Seconds(end.timeShowNoThanksButton + 0.6f);
        end.ButtonNoThanks_OnClick();
        // The clock starts right after the press, so the wait for the button is not part of the
        // measured time.
        var start = Time.realtimeSinceStartup;
        Assert.True(screens.Host.RunUntil(() => end.coinFlyFinish, 2000));

        // Ten coins: 1 s of pops, 0.1 s, 0.3 s of launches, then the 1.4 s sum plus 0.5 s of rest.
        // Each wait ends on a frame boundary, so the routine may run a few frames long, never short.
        Assert.InRange(Time.realtimeSinceStartup - start, 3.3f, 3.3f + 0.25f);
    }

    /// <summary>
    /// Both flows start with coins at depth 5. The level-end screen puts them back at depth 0,
    /// while the overlay keeps the 5.
    /// </summary>
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 5f)]
    public void After_a_fly_the_level_ends_coins_go_home_at_depth_0_and_the_overlays_at_their_own(bool overlay, float depthAfter)
    {
        using var screens = ScreenHost.StartGameUI();
        var fly = screens.Hub.coinFlyUI!.GetComponent<CoinFlyUI>()!;
        var end = screens.LevelEnd;
        var (coins, homes) = overlay ? (fly.listCoinFly, fly.listCoinOriginalLocalPos) : (end.listCoinBonusImage, end.listCoinOriginalLocalPos);
        // The assignment inside Select moves each coin to depth 5 and also returns the new
        // position. ToArray runs it at once; left lazy, it would run only during the final
        // comparison and overwrite the positions being tested.
        var authored = coins.Select(c => c.transform.localPosition = c.transform.localPosition with { Z = 5f }).ToArray();
        // Emptying the stored homes removes positions recorded before the depth was changed, which
        // would otherwise be used for the return.
        homes.Clear();

        if (overlay)
        {
            screens.Hub.DoCoinFly(0f, 100f, false);
            screens.Seconds(3.5f);
        }
        else
        {
            screens.Hub.OnLevelFinished(true, 3, Reward);
            screens.Seconds(end.timeShowNoThanksButton + 0.6f);
            end.ButtonNoThanks_OnClick();
            Assert.True(screens.Host.RunUntil(() => end.coinFlyFinish, 2000));
        }

        // Only the depth may differ from the start; x and y must come back exactly.
        Assert.Equal(authored.Select(p => p with { Z = depthAfter }), coins.Select(c => c.transform.localPosition));
    }

    /// <summary>Every coin gain while it lives.</summary>
    sealed class Payments : IDisposable
    {
        /// <summary>
        /// The two lists grow together, so the same index in both refers to the same transaction.
        /// </summary>
        public readonly List<decimal> amounts = new();
        public readonly List<(string? where, string? reason)> records = new();
        readonly Tavric.RxSystem.Disposable? subscription;

        public Payments() => subscription = MoneyDI.onTransaction.Subscribe(t =>
        {
            amounts.Add(t.amount);
            records.Add((t.where, t.reason));
        });

        /// <summary>
        /// Ends the subscription so that later transactions are not added; a null subscription is
        /// passed over.
        /// </summary>
        public void Dispose() => subscription?.Dispose();
    }
}
