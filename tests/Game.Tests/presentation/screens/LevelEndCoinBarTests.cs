using DataSystem.Money;
using Tavric.AdsSystem;
using UI;

namespace Game.Tests.Screens;

/// <summary>The level-end coin bar: its count starts at the balance before the level and ends on what the way out paid.</summary>
public class LevelEndCoinBarTests
{
    const float Reward = 1000f;
    const decimal Before = 2500m;

    [Fact]
    public void After_a_finished_ad_the_coin_bar_counts_up_to_the_balance_before_plus_the_multiplied_reward()
    {
        using var screens = ScreenHost.StartGameUI();
        MoneyDI.Coin.Plus(Before);
        Game.Tests.Ads.ScriptedAdsService.AnswerRewarded((_, _) => ShowRewardedResult.Finished);
        screens.Hub.OnLevelFinished(true, 3, Reward);
        var end = screens.LevelEnd;
        Assert.Equal(CoinText.Of(Before), end.textCoin!.text);
        screens.Seconds(0.4f);

        var bonus = end.currentBonus;
        end.ButtonClaim_OnClick();
        Assert.True(screens.Host.RunUntil(() => end.coinFlyFinish, 2000));

        Assert.True(bonus > 1f);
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
        screens.Seconds(end.timeShowNoThanksButton + 0.6f);

        end.ButtonNoThanks_OnClick();
        Assert.True(screens.Host.RunUntil(() => end.coinFlyFinish, 2000));

        Assert.Equal(CoinText.Of((float)Before + Reward), end.textCoin!.text);
    }
}
