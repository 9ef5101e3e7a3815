/*
 * Plays whole spins on the lucky wheel popup and checks what the player is left with: coins,
 * banked characters, ad requests and which objects are visible. Each test boots a PopupHost, fills
 * the static prize table, opens the popup and then steps frames, since the turn and the prize's
 * flight advance with the frames. IsBusy marks a spin from its start until the prize has landed
 * and the wheel has rested, so the tests wait for it to clear before they spin again.
 */
using CharacterSystem;
using DataSystem;
using DataSystem.LuckSpin;
using DataSystem.Money;
using Engine;
using UI;

namespace Game.Tests.Popups;

/// <summary>The lucky wheel as a player meets it: its buttons, a second opening and the character that flies.</summary>
public class LuckySpinPopupTests
{
    [Fact]
    public void The_buttons_spin_for_free_or_for_an_ad_and_close_the_popup()
    {
        using var host = PopupHost.Boot();
        // A single slot makes the draw certain. Its multiplier of 1 pays 100 coins at the starting
        // prices, so the two spins below must total 200.
        LuckySpinTable.InitTable([new LuckySpinRow(0, "coin", 1f, 1f)]);
        var spin = PopupHost.Open<LuckySpinUI>(PopupTemplates.LuckySpinPath);
        host.Seconds(0.5f);

        spin.buttonFreeSpin!.onClick.Invoke();
        Assert.True(spin.IsBusy);
        Assert.True(host.Host.RunUntil(() => !spin.IsBusy, 600));
        spin.buttonSpinAds!.onClick.Invoke();
        Assert.True(host.Host.RunUntil(() => !spin.IsBusy, 600));
        Assert.Equal(200m, MoneyDI.Coin.Amount);
        // The free spin leaves no entry here; the one request comes from the ad button.
        Assert.Equal(["lucky_spin/spin"], host.AdRequests);

        spin.buttonClose!.onClick.Invoke();
        host.Seconds(1f);
        Assert.True(spin.viewAnim!.IsClosed);
    }

    [Fact]
    public void Opened_again_the_wheel_stands_at_rest_and_shows_the_balance()
    {
        using var host = PopupHost.Boot();
        LuckySpinTable.InitTable([new LuckySpinRow(0, "coin", 1f, 1f), new LuckySpinRow(1, "coin", 1f, 1f)]);
        var spin = PopupHost.Open<LuckySpinUI>(PopupTemplates.LuckySpinPath);
        GameRandom.InitState(1);
        spin.Spin();
        host.Seconds(spin.spinDuration + 0.1f);
        // The prize is still flying 0.1 s after the wheel stops, so the popup closes in mid-spin
        // and the next opening has to clear that state.
        spin.viewAnim!.CloseInstant();
        // These coins arrive while the popup is closed, so the label matches below only if opening
        // reads the balance again.
        MoneyDI.Coin.Plus(5000m);

        spin.viewAnim.OpenInstant();

        Assert.Equal(0f, spin.spinWheel!.transform.localEulerAngles.Z, 0.01f);
        Assert.False(spin.IsBusy);
        Assert.False(spin.overlayBlockTouch!.activeSelf);
        Assert.True(spin.buttonSpinAds!.interactable);
        Assert.Equal(CoinText.Of(MoneyDI.Coin.Amount), spin.textCoin!.text);
    }

    [Fact]
    public void Character_prizes_go_to_both_kinds_and_the_item_of_the_kind_paid_flies_then_hides()
    {
        using var host = PopupHost.Boot();
        LuckySpinTable.InitTable([new LuckySpinRow(0, "character", 1f, 1f)]);
        var spin = PopupHost.Open<LuckySpinUI>(PopupTemplates.LuckySpinPath);
        // The kind is drawn at random; a fixed seed makes the twelve draws repeatable, and they
        // must include both kinds for the count at the end to hold.
        GameRandom.InitState(7);
        var kinds = new HashSet<CharacterType>();
        for (var i = 0; i < 12; i++)
        {
            var melee = LevelDI.GetCurrentAccumulateCharacter(CharacterType.Melee);
            spin.Spin();
            host.Seconds(spin.spinDuration + 0.5f);
            // A prize raises one kind only, so a melee count that did not grow means the ranged
            // one was paid.
            var kind = LevelDI.GetCurrentAccumulateCharacter(CharacterType.Melee) > melee ? CharacterType.Melee : CharacterType.Range;
            kinds.Add(kind);
            var (flying, resting) = kind == CharacterType.Melee ? (spin.itemMelee!, spin.itemRanger!) : (spin.itemRanger!, spin.itemMelee!);
            Assert.True(flying.gameObject.activeSelf, "the item of the kind paid should fly");
            Assert.False(resting.gameObject.activeSelf);
            Assert.True(host.Host.RunUntil(() => !spin.IsBusy, 600));
            Assert.False(flying.gameObject.activeSelf);
        }

        Assert.Equal(2, kinds.Count);
        Assert.Equal(12, LevelDI.GetCurrentAccumulateCharacter(CharacterType.Melee) + LevelDI.GetCurrentAccumulateCharacter(CharacterType.Range));
    }
}
