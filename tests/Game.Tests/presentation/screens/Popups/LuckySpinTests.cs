/*
 * Covers the rules behind the lucky wheel: when a free spin is due, how the countdown is written,
 * where the wheel stops, what a slot is worth, and that a spin pays once. Some tests call static
 * helpers such as TargetAngle and Format directly, while the rest open the popup on a PopupHost
 * and step frames. Time comes from two sources: stepped frames drive the turn and the prize's
 * flight, while TimeLeftDisplay.Now supplies the clock for the free spin. A prize is credited when
 * the wheel stops, before its flight ends, so several checks fall between those two moments.
 */
using CharacterSystem;
using DataSystem;
using DataSystem.LuckSpin;
using DataSystem.Money;
using Engine;
using LevelSystem;
using Tavric.AdsSystem;
using UI;

namespace Game.Tests.Popups;

/// <summary>The lucky wheel: free-spin timing and countdown, the turn, the slot amounts, paying once per spin.</summary>
public class LuckySpinTests
{
    static readonly DateTime Noon = new(2024, 5, 1, 12, 0, 0);

    /// <summary>
    /// The limit is inclusive: at 599 s one second is left and the label reads "00:01", at 600 s
    /// the spin is back. A null countdown skips the label check.
    /// </summary>
    [Theory]
    [InlineData(599, false, "00:01")]
    [InlineData(600, true, null)]
    public void The_free_spin_comes_back_ten_minutes_after_the_last(int secondsLater, bool available, string? countdown)
    {
        using var host = PopupHost.Boot();
        // The last spin and the clock are both set before the popup opens, so its first frame
        // already shows the right state.
        LuckySpinDI.LastTimeFreeSpin = Noon;
        TimeLeftDisplay.Now = () => Noon.AddSeconds(secondsLater);

        var spin = PopupHost.Open<LuckySpinUI>(PopupTemplates.LuckySpinPath);
        host.Step();

        Assert.Equal(available, spin.buttonFreeSpin!.interactable);
        Assert.Equal(available, spin.freeSpinAvailable!.activeSelf);
        Assert.Equal(!available, spin.freeSpinUnavailable!.activeSelf);
        if (countdown != null)
            Assert.Equal(countdown, spin.timeTilNextSpin!.textTime!.text);
    }

    [Fact]
    public void A_free_spin_turns_the_button_off_and_the_countdown_brings_it_back()
    {
        using var host = PopupHost.Boot();
        var now = Noon;
        // The lambda captures the variable and not its value, so assigning now later moves the
        // popup's clock.
        TimeLeftDisplay.Now = () => now;
        var spin = PopupHost.Open<LuckySpinUI>(PopupTemplates.LuckySpinPath);
        Assert.True(spin.buttonFreeSpin!.interactable);

        spin.ButtonFreeSpin_OnClick();
        Assert.False(spin.buttonFreeSpin.interactable);
        Assert.Equal("10:00", spin.timeTilNextSpin!.textTime!.text);

        now = Noon.AddMinutes(10);
        // Moving the clock changes nothing by itself; frames must run for the countdown to notice
        // that it has reached zero.
        host.Seconds(1.1f);
        Assert.Equal("00:00", spin.timeTilNextSpin.textTime.text);
        Assert.True(spin.buttonFreeSpin.interactable);
    }

    /// <summary>
    /// Hours are dropped, so 2 h 10 min reads "10:00", and a negative time left is held at "00:00".
    /// </summary>
    [Theory]
    [InlineData(600, "10:00")]
    [InlineData(599, "09:59")]
    [InlineData(0, "00:00")]
    [InlineData(-5, "00:00")]
    [InlineData(2 * 3600 + 600, "10:00")]
    public void The_countdown_shows_minutes_and_seconds_only(int seconds, string text) =>
        Assert.Equal(text, TimeLeftDisplay.Format(TimeSpan.FromSeconds(seconds)));

    [Fact]
    public void Slot_3_of_8_turns_the_wheel_to_2295_degrees()
    {
        // Eight slots are 45 degrees each, so slot 3 lies at 135; six full turns add 2160, which
        // gives 2295.
        var target = LuckySpinUI.TargetAngle(0f, 8, 3);
        Assert.Equal(2295f, target);
        Assert.Equal(135f, target % 360f);
    }

    /// <summary>
    /// With both prices at 100 the mean is 100, and 1.5 times that is 150. One melee raise lifts
    /// the mean to 252.5, so a multiplier of 2 pays 505.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 0, 150f)]
    [InlineData(2f, 1, 505f)]
    public void A_coin_slot_pays_its_multiplier_of_the_mean_normal_price(float multiplier, int meleeRaises, float coins)
    {
        using var host = PopupHost.Boot();
        for (var i = 0; i < meleeRaises; i++)
            LevelDI.IncreasePrice(CharacterType.Melee);

        Assert.Equal(coins, LuckySpinUI.CoinSlotAmount(multiplier));
    }

    [Fact]
    public void A_character_prize_is_added_to_the_banked_count_the_run_holds_and_saved_before_it_flies()
    {
        using var host = PopupHost.Boot();
        LuckySpinTable.InitTable([new LuckySpinRow(0, "character", 2f, 1f)]);
        // The saved counts (1 each) differ from the run's counts (5 each) to show which one the
        // prize is added to. Starting from the run gives 5 + 5 + 2 = 12; starting from the save
        // would give 4.
        LevelDI.SetAccumulateCharacter(CharacterType.Melee, 1);
        LevelDI.SetAccumulateCharacter(CharacterType.Range, 1);
        var manager = LevelManager.Instance!;
        manager.SetCurrentAccumulateCharacter(CharacterType.Melee, 5);
        manager.SetCurrentAccumulateCharacter(CharacterType.Range, 5);
        var spin = PopupHost.Open<LuckySpinUI>(PopupTemplates.LuckySpinPath);
        Assert.Equal("2", spin.listSlot[0].textAmount!.text);

        spin.Spin();
        host.Seconds(spin.spinDuration + 0.1f);

        // Either kind may be drawn, so the sum is checked and not one count.
        var melee = LevelDI.GetCurrentAccumulateCharacter(CharacterType.Melee);
        var range = LevelDI.GetCurrentAccumulateCharacter(CharacterType.Range);
        Assert.Equal(12, melee + range);
        Assert.Equal(melee, manager.GetCurrentAccumulateCharacterNumber(CharacterType.Melee));
        Assert.True(spin.overlayBlockTouch!.activeSelf, "the fly is still running");
        host.Seconds(2f);
        Assert.False(spin.overlayBlockTouch.activeSelf);
    }

    /// <summary>
    /// A whole amount is written without decimals and a fraction keeps them: 2 gives "x2", 2.7
    /// gives "x2.7".
    /// </summary>
    [Theory]
    [InlineData(1f, "x1")]
    [InlineData(2f, "x2")]
    [InlineData(2.7f, "x2.7")]
    [InlineData(3f, "x3")]
    [InlineData(12.5f, "x12.5")]
    public void A_character_prize_flies_with_x_and_its_amount(float amount, string label)
    {
        using var host = PopupHost.Boot();
        LuckySpinTable.InitTable([new LuckySpinRow(0, "character", amount, 1f)]);
        var spin = PopupHost.Open<LuckySpinUI>(PopupTemplates.LuckySpinPath);

        spin.Spin();
        host.Seconds(spin.spinDuration + 0.1f);

        // Single throws when neither or both items are active, so this also checks that exactly
        // one flies.
        var flying = new[] { spin.itemMelee!, spin.itemRanger! }.Single(item => item.gameObject.activeSelf);
        Assert.Equal(label, flying.GetComponentInChildren<Engine.Text>()!.text);
    }

    /// <summary>
    /// The multiplier of 2 is worth 200 coins. Skipped and unavailable ads pay nothing, yet they
    /// still count as a request and leave the button usable.
    /// </summary>
    [Theory]
    [InlineData(ShowRewardedResult.Finished, true)]
    [InlineData(ShowRewardedResult.Skipped, false)]
    [InlineData(ShowRewardedResult.NoAdsServiceReady, false)]
    public void The_ad_spin_pays_only_after_a_finished_ad(ShowRewardedResult result, bool pays)
    {
        using var host = PopupHost.Boot();
        LuckySpinTable.InitTable([new LuckySpinRow(0, "coin", 1f, 2f)]);
        host.AdResult = result;
        var spin = PopupHost.Open<LuckySpinUI>(PopupTemplates.LuckySpinPath);

        spin.ButtonSpinAds_OnClick();
        host.Seconds(spin.spinDuration + 3f);

        Assert.Equal(pays ? 200m : 0m, MoneyDI.Coin.Amount);
        Assert.Equal(["lucky_spin/spin"], host.AdRequests);
        Assert.True(spin.buttonSpinAds!.interactable);
    }

    [Fact]
    public void A_coin_prize_flies_to_the_counter_which_counts_up_once_and_the_wheel_rests_half_a_second_after_the_fly()
    {
        using var host = PopupHost.Boot();
        LuckySpinTable.InitTable([new LuckySpinRow(0, "coin", 1f, 1f)]);
        var spin = PopupHost.Open<LuckySpinUI>(PopupTemplates.LuckySpinPath);
        // The flight moves the coin objects, so their places are noted before the spin to prove
        // that they are put back.
        var homes = spin.listCoins.Select(c => c.transform.localPosition).ToArray();
        var coins = spin.listCoins.Count;
        // The flight's length grows with the number of coins: ten coins would take 0.13 × 10 + 0.1
        // = 1.4 s.
        var fly = 0.13f * coins + 0.1f;

        spin.Spin();
        host.Seconds(spin.spinDuration + 0.02f);
        Assert.Equal(100m, MoneyDI.Coin.Amount);
        // The balance is already credited here, but the label waits for the flying coins, so the
        // two differ on purpose.
        Assert.Equal("0", spin.textCoin!.text);

        // The count starts when the last coin has been sent and runs inside the last wait of the fly's sum and 0.5 s.
        host.Seconds(fly + CoinFly.CountDuration + 0.1f);
        Assert.Equal("100", spin.textCoin.text);
        Assert.True(spin.IsBusy, "the wheel is still resting");
        // Together with the wait above this comes to twice the flight plus 0.6 s, as the count's
        // duration cancels out. That is just past the end of the rest, when IsBusy must be false.
        host.Seconds(fly + 0.5f - CoinFly.CountDuration);
        Assert.False(spin.IsBusy);
        Assert.Equal(100m, MoneyDI.Coin.Amount);
        Assert.All(spin.listCoins, c => Assert.False(c.gameObject.activeSelf));
        Assert.Equal(homes, spin.listCoins.Select(c => c.transform.localPosition).ToArray());
    }

    [Fact]
    public void Taps_during_a_spin_or_a_pending_ad_never_pay_twice()
    {
        using var host = PopupHost.Boot();
        LuckySpinTable.InitTable([new LuckySpinRow(0, "coin", 1f, 1f)]);
        var spin = PopupHost.Open<LuckySpinUI>(PopupTemplates.LuckySpinPath);

        spin.ButtonFreeSpin_OnClick();
        // The free spin is already running, so neither this tap nor the direct Spin call may start
        // another; the total stays at one prize of 100. No ad is requested either, which the final
        // Single relies on.
        spin.ButtonSpinAds_OnClick();
        spin.Spin();
        host.Seconds(spin.spinDuration + 3f);
        Assert.Equal(100m, MoneyDI.Coin.Amount);

        // An unfinished token holds the ad open, so the second tap lands while the first is still
        // waiting. The result set afterwards must start one spin only.
        host.PendingAd = new WaitToken<ShowRewardedResult>();
        spin.ButtonSpinAds_OnClick();
        spin.ButtonSpinAds_OnClick();
        host.PendingAd.SetResult(ShowRewardedResult.Finished);
        host.Seconds(spin.spinDuration + 3f);
        Assert.Equal(200m, MoneyDI.Coin.Amount);
        Assert.Single(host.AdRequests);
    }

    [Fact]
    public void A_row_of_an_unknown_prize_is_left_off_the_wheel_when_the_table_loads()
    {
        using var host = PopupHost.Boot();
        using var capture = Debug.Capture();

        // The unknown row is logged and skipped instead of stopping the load, so one of the two
        // rows remains. The capture has to be open before this call to see the error.
        LuckySpinTable.InitTable([new LuckySpinRow(0, "coin", 1f, 1f), new LuckySpinRow(1, "gem", 1f, 1f)]);

        Assert.Equal(1, LuckySpinTable.NumberOfItems);
        Assert.True(capture.Contains(LogType.Error, "Lucky spin row 1 has the unknown prize \"gem\""));
    }

    [Fact]
    public void The_authored_wheel_pays_whole_characters()
    {
        using var host = PopupHost.Boot();
        // InitTable is not called here, so the rows checked are the ones the table holds after
        // boot. An amount such as 2.7 would fail, because truncating it gives 2.
        for (var id = 0; id < LuckySpinTable.NumberOfItems; id++)
        {
            if (LuckySpinTable.GetItemName(id) == "character")
                Assert.Equal(MathF.Truncate(LuckySpinTable.GetAmount(id)), LuckySpinTable.GetAmount(id));
        }
    }
}
