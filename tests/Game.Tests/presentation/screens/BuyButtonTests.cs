using System.Numerics;
using CharacterSystem;
using DataSystem;
using DataSystem.Money;
using Game.Tests.Ads;
using Tavric.AdsSystem;
using UI;

namespace Game.Tests.Screens;

public sealed class BuyButtonTests
{
    const CharacterType M = CharacterType.Melee;

    /// <summary>A melee button on the canvas, the saved level at 12 so premium buttons show, and the coins given.</summary>
    static ButtonAddCharacterMerge Button(ScreenHost host, bool premium, decimal coins)
    {
        LevelDI.SetCurrentLevel(12);
        MoneyDI.Coin.Plus(coins);
        var button = host.Place<ButtonAddCharacterMerge>(LibraryTemplates.BuyButtonPath(M, premium), Vector2.Zero);
        host.Step();
        return button;
    }

    static (bool price, bool ad, bool interactable) Look(ButtonAddCharacterMerge b) =>
        (b.priceGroup!.activeSelf, b.watchAdGroup!.activeSelf, b.button!.interactable);

    [Theory]
    [InlineData(false, 100, false, true, false, true)]
    [InlineData(false, 99, false, false, true, true)]
    [InlineData(true, 160000, false, true, false, true)]
    [InlineData(true, 1000, false, false, true, true)]
    [InlineData(true, 1000, true, true, false, false)]
    public void The_button_shows_the_price_when_coins_suffice_else_the_ad_offer_and_a_used_premium_offer_shows_its_price_disabled(
        bool premium, int coins, bool watchedAds, bool price, bool ad, bool interactable)
    {
        using var host = ScreenHost.Start();
        var button = Button(host, premium, coins);
        button.watchedAds = watchedAds;
        button.UpdateUI();
        Assert.Equal((price, ad, interactable), Look(button));
        if (price)
            Assert.Equal(premium ? "160K" : "100", button.textPrice!.text);
    }

    [Fact]
    public void Coins_exactly_at_the_price_buy_a_character_and_the_price_rises()
    {
        using var host = ScreenHost.Start();
        var button = Button(host, false, 100m);
        button.ButtonAdd_OnClick();
        Assert.Equal(1, host.CharactersOnBoard(M, 0));
        Assert.Equal(0m, MoneyDI.Coin.Amount);
        Assert.Equal(405f, host.Manager.GetCurrentCharacterPrice(M, 0));
        Assert.True(button.watchAdGroup!.activeSelf, "with no coins left the button should offer the ad");
    }

    [Fact]
    public void A_coin_press_on_a_full_board_takes_no_coins_and_keeps_the_price()
    {
        using var host = ScreenHost.Start();
        var button = Button(host, false, 500m);
        host.FillBoard(free: 0);
        button.ButtonAdd_OnClick();
        Assert.Equal(500m, MoneyDI.Coin.Amount);
        Assert.Equal(100f, host.Manager.GetCurrentCharacterPrice(M, 0));
    }

    [Fact]
    public void The_surplus_places_free_characters_while_a_cell_is_empty()
    {
        using var host = ScreenHost.Start();
        var button = Button(host, false, 1000m);
        host.Manager.SetCurrentAccumulateCharacter(M, 2);
        host.FillBoard(free: 0);
        button.UpdateUI();
        Assert.Equal("2", button.textSurplusNumber!.text);
        Assert.Equal("0", button.textPrice!.text);

        button.ButtonAdd_OnClick();
        Assert.Equal(2, host.Manager.GetCurrentAccumulateCharacterNumber(M));

        host.Board.mergeCells[3].SetCellInfo(new DataSystem.MergeBoardData.CellInfo(CharacterType.Null, 0), false);
        button.ButtonAdd_OnClick();
        Assert.Equal(1, host.Manager.GetCurrentAccumulateCharacterNumber(M));
        Assert.Equal("1", button.textSurplusNumber.text);
        Assert.True(button.surplusCharacterGroup!.activeSelf);
        Assert.Equal(1000m, MoneyDI.Coin.Amount);
        Assert.Equal(100f, host.Manager.GetCurrentCharacterPrice(M, 0));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1000)]
    public void The_one_banked_character_is_placed_free_whatever_the_coins(int coins)
    {
        using var host = ScreenHost.Start();
        var asked = 0;
        ScriptedAdsService.AnswerRewarded((_, _) =>
        {
            asked++;
            return ShowRewardedResult.Finished;
        });
        var button = Button(host, false, coins);
        host.Manager.SetCurrentAccumulateCharacter(M, 1);

        button.ButtonAdd_OnClick();

        Assert.Equal(1, host.CharactersOnBoard(M, 0));
        Assert.Equal(0, host.Manager.GetCurrentAccumulateCharacterNumber(M));
        Assert.Equal((decimal)coins, MoneyDI.Coin.Amount);
        Assert.Equal(100f, host.Manager.GetCurrentCharacterPrice(M, 0));
        Assert.Equal(0, asked);
    }

    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    public void A_premium_button_shows_from_the_configured_level_on(int savedLevel, bool shown)
    {
        using var host = ScreenHost.Start();
        var button = Button(host, true, 0m);
        LevelDI.SetCurrentLevel(savedLevel);
        button.UpdateUI();
        Assert.Equal(shown, button.gameObject.activeSelf);
    }

    [Fact]
    public void A_premium_button_offers_its_ad_once_per_showing()
    {
        using var host = ScreenHost.Start();
        var asked = new List<string>();
        ScriptedAdsService.AnswerRewarded((where, reason) =>
        {
            asked.Add(where + "/" + reason);
            return ShowRewardedResult.NoAdsServiceReady;
        });
        var button = Button(host, true, 1000m);

        button.ButtonAdd_OnClick();
        button.ButtonAdd_OnClick();
        Assert.Equal(["in_game/free_melee"], asked);
        Assert.Equal((true, false, false), Look(button));

        button.gameObject.SetActive(false);
        button.gameObject.SetActive(true);
        Assert.Equal((false, true, true), Look(button));
        button.ButtonAdd_OnClick();
        Assert.Equal(2, asked.Count);
    }

    [Fact]
    public void A_premium_press_with_coins_short_and_a_full_board_asks_for_no_ad()
    {
        using var host = ScreenHost.Start();
        var asked = 0;
        ScriptedAdsService.AnswerRewarded((_, _) =>
        {
            asked++;
            return ShowRewardedResult.Finished;
        });
        var button = Button(host, true, 0m);
        host.FillBoard(free: 0);
        button.ButtonAdd_OnClick();
        Assert.Equal(0, asked);
        Assert.False(button.watchedAds);
    }

    [Fact]
    public void A_finished_ad_with_a_full_board_banks_the_character_and_raises_the_price()
    {
        using var host = ScreenHost.Start();
        ScriptedAdsService.AnswerRewarded((_, _) => ShowRewardedResult.Finished);
        var button = Button(host, false, 0m);
        host.FillBoard(free: 0);
        button.ButtonAdd_OnClick();
        Assert.Equal(1, host.Manager.GetCurrentAccumulateCharacterNumber(M));
        Assert.Equal(405f, host.Manager.GetCurrentCharacterPrice(M, 0));
        Assert.True(button.surplusCharacterGroup!.activeSelf);
    }

    [Fact]
    public void A_finished_ad_places_the_character_and_the_basic_button_then_holds_the_raised_price()
    {
        using var host = ScreenHost.Start();
        ScriptedAdsService.AnswerRewarded((_, _) => ShowRewardedResult.Finished);
        var button = Button(host, false, 0m);
        button.ButtonAdd_OnClick();
        Assert.Equal(1, host.CharactersOnBoard(M, 0));
        Assert.Equal(405f, button.price);
    }

    [Theory]
    [InlineData(ShowRewardedResult.NoAdsServiceReady)]
    [InlineData(ShowRewardedResult.NotEnoughCondition)]
    [InlineData(ShowRewardedResult.Failed)]
    [InlineData(ShowRewardedResult.Skipped)]
    public void An_ad_not_watched_to_the_end_gives_nothing(ShowRewardedResult result)
    {
        using var host = ScreenHost.Start();
        ScriptedAdsService.AnswerRewarded((_, _) => result);
        var button = Button(host, false, 0m);
        button.ButtonAdd_OnClick();
        Assert.Equal(0, host.CharactersOnBoard(M, 0));
        Assert.Equal(0, host.Manager.GetCurrentAccumulateCharacterNumber(M));
        Assert.Equal(100f, host.Manager.GetCurrentCharacterPrice(M, 0));
    }

    [Fact]
    public void The_coin_counter_follows_the_balance_abbreviated()
    {
        using var host = ScreenHost.Start();
        var counter = host.Place<ButtonCoinUI>(LibraryTemplates.CoinCounterPath, Vector2.Zero);
        host.Step();
        Assert.Equal("0", counter.textCoin!.text);
        MoneyDI.Coin.Plus(1550.9m);
        Assert.Equal("1.5K", counter.textCoin.text);
    }
}
