/*
 * Checks what the level-end screen shows and where it leads. Most tests open it through
 * Hub.OnLevelFinished, leave it by the claim or the no-thanks button, and run frames until
 * coinFlyFinish marks the end of the coin animation. The reward is paid as the screen opens while
 * the coin bar still shows the old balance, so the bar and MoneyDI are checked separately. The
 * ad's answer is scripted before the claim is pressed.
 */
using DataSystem.KeyCollectedData;
using DataSystem.Money;
using Engine;
using Game.Tests.Ads;
using Tavric.AdsSystem;
using UI;

namespace Game.Tests.Screens;

/// <summary>The level-end screen as it opens and as it is left: titles and texts, the claim's one ad, the coin bar's count, the next level.</summary>
public class LevelEndCoinBarTests
{
    const float Reward = 1000f;
    const decimal Before = 2500m;

    [Fact]
    public void After_a_finished_ad_the_coin_bar_counts_up_to_the_balance_before_plus_the_multiplied_reward()
    {
        using var screens = ScreenHost.StartGameUI();
        MoneyDI.Coin.Plus(Before);
        // The answer is scripted up front, so the claim below gets a finished ad without a real
        // network.
        ScriptedAdsService.AnswerRewarded((_, _) => ShowRewardedResult.Finished);
        screens.Hub.OnLevelFinished(true, 3, Reward);
        var end = screens.LevelEnd;
        // The bar opens on the balance from before the level, which leaves the reward for the
        // animation to count up.
        Assert.Equal(CoinText.Of(Before), end.textCoin!.text);
        screens.Seconds(0.4f);

        // The arrow keeps changing the bonus until the claim stops it, so the value is read right
        // before the press, with no frame between.
        var bonus = end.currentBonus;
        end.ButtonClaim_OnClick();
        Assert.True(screens.Host.RunUntil(() => end.coinFlyFinish, 2000));

        Assert.True(bonus > 1f);
        // The bonus multiplies only the reward and not the old balance: a bonus of 3 would give
        // 2500 + 3000 = 5500.
        Assert.Equal(CoinText.Of((float)Before + Reward * bonus), end.textCoin.text);
        Assert.Equal(Before + (decimal)(Reward * bonus), MoneyDI.Coin.Amount);
    }

    [Fact]
    public void Without_the_ad_the_coin_bar_counts_up_to_the_balance_before_plus_the_reward()
    {
        using var screens = ScreenHost.StartGameUI();
        MoneyDI.Coin.Plus(Before);
        screens.Hub.OnLevelFinished(true, 3, Reward);
        var end = screens.LevelEnd;
        // No-thanks appears after its own delay and then fades in; the extra 0.6 s covers the
        // fade.
        screens.Seconds(end.timeShowNoThanksButton + 0.6f);

        end.ButtonNoThanks_OnClick();
        Assert.True(screens.Host.RunUntil(() => end.coinFlyFinish, 2000));

        Assert.Equal(CoinText.Of((float)Before + Reward), end.textCoin!.text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_screen_opens_with_its_own_title_and_the_reward_on_show(bool win)
    {
        using var screens = ScreenHost.StartGameUI();
        // The screen first opens with the opposite result and another reward, so titles or text
        // left over from that opening would fail the checks.
        screens.Hub.OnLevelFinished(!win, 2, 40f);
        screens.Step();
        screens.Hub.OnLevelFinished(win, 3, Reward);
        var end = screens.LevelEnd;

        Assert.Equal((win, win, !win), (end.winTitle!.activeSelf, end.lightVfx!.activeSelf, end.loseTitle!.activeSelf));
        Assert.Equal(CoinText.Of(Reward), end.textCoinEarned!.text);
    }

    [Fact]
    public void A_double_tap_on_claim_asks_for_one_ad_and_a_finished_one_leaves_no_thanks_away()
    {
        using var screens = ScreenHost.StartGameUI();
        var network = ScriptedAdsService.AnswerRewarded((_, _) => ShowRewardedResult.Finished);
        // Clearing the prepared answer keeps the ad pending until rewardedToken is completed,
        // which leaves time for a second tap while the ad is showing.
        network.rewardedAnswer = null;
        var tags = new List<string>();
        AdsManager.onAfterValidateRewarded.Subscribe(d => tags.Add(d.where + "/" + d.reason));
        screens.Hub.OnLevelFinished(true, 3, Reward);
        var end = screens.LevelEnd;
        screens.Seconds(0.4f);

        end.ButtonClaim_OnClick();
        end.ButtonClaim_OnClick();
        Assert.False(end.adsFailed, "the second tap was refused as a failed ad while the first one showed");
        // Completing the token ends the one ad that is showing, and the claim goes on from there.
        network.rewardedToken.SetResult(ShowRewardedResult.Finished);

        Assert.Equal(["rewarded default"], network.shows);
        // One tag means that the second tap never reached the ads manager's validation, not only
        // that no second ad was shown.
        Assert.Equal(["level_win/claim_bonus"], tags);
        Assert.False(end.adsFailed);
        Assert.False(end.buttonNoThanks!.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(3, true)]
    public void After_the_fly_the_next_level_loads_unless_the_keys_open_the_lucky_box(int keys, bool luckyBox)
    {
        using var screens = ScreenHost.StartGameUI();
        screens.Hub.OnLevelFinished(true, 3, Reward);
        // The keys are added after the screen has opened but before it is left, so the choice
        // between lucky box and next level must use the count at leaving time.
        KeyCollectedDI.PlusKey(keys);
        var end = screens.LevelEnd;
        screens.Seconds(end.timeShowNoThanksButton + 0.6f);

        // A level reload ends by setting the level screen back to wait for the first tap.
        screens.Level.isWaitingPlay = false;
        end.ButtonNoThanks_OnClick();
        Assert.True(screens.Host.RunUntil(() => end.coinFlyFinish, 2000));
        screens.Seconds(1f);

        // The flag was cleared above, so finding it set again shows that the level was reloaded.
        // With three keys it stays cleared, because the lucky box opens instead.
        Assert.Equal(!luckyBox, screens.Level.isWaitingPlay);
        Assert.Equal(luckyBox, !screens.Hub.openBoxUI!.IsClosed);
    }

    [Fact]
    public void The_arrow_steps_its_speed_times_the_frame_time()
    {
        using var screens = ScreenHost.StartGameUI();
        var end = screens.LevelEnd;
        end.arrowSpeed = 600f;
        // Starts one unit past the first milestone, so the step stays clear of that end of the
        // bar. At speed 600 a frame of 0.05 s moves the arrow 30 units, from 1 to 31.
        end.arrow!.localPosition = end.arrow.localPosition with { X = end.listMilestones[0] + 1f };
        end.arrowDirection = System.Numerics.Vector2.UnitX;

        end.MoveArrow(0.05f);

        Assert.Equal(end.listMilestones[0] + 31f, end.arrow.localPosition.X, 0.01f);
    }
}
