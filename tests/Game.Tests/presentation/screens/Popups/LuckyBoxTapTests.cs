using DataSystem.KeyCollectedData;
using DataSystem.Money;
using Engine;
using Game.Tests.Screens;
using Tavric.AdsSystem;
using UI;

namespace Game.Tests.Popups;

/// <summary>The lucky box under repeated taps: a chest pays once, an ad gives three keys once, Accept moves on once.</summary>
public class LuckyBoxTapTests
{
    static LuckyBoxUIManager OpenBox(PopupHost host, int keys)
    {
        KeyCollectedDI.PlusKey(keys);
        var box = PopupHost.Open<LuckyBoxUIManager>(PopupTemplates.LuckyBoxPath);
        host.Step();
        return box;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_second_tap_on_a_chest_with_keys_left_takes_no_key_and_pays_nothing(bool letItOpen)
    {
        using var host = PopupHost.Boot();
        var box = OpenBox(host, 3);
        var chest = box.listBox[4];

        // A burst of a second keeps the chest opening for half a second.
        chest.openVfx = new GameObject("Burst").AddComponent<ParticleSystem>();
        chest.ButtonBox_OnOpen();
        host.Seconds(letItOpen ? 0.6f : 0.2f);
        Assert.Equal(letItOpen, chest.isOpened);

        chest.ButtonBox_OnOpen();
        host.Seconds(0.6f);

        Assert.Equal(2, KeyCollectedDI.GetKeyNumber());
        Assert.Equal((decimal)chest.coin, MoneyDI.Coin.Amount);
        Assert.Equal(chest.coin, box.coinEarned);
    }

    [Theory]
    [InlineData(ShowRewardedResult.Finished, 3)]
    [InlineData(ShowRewardedResult.Skipped, 0)]
    [InlineData(ShowRewardedResult.Failed, 0)]
    [InlineData(ShowRewardedResult.NoAdsServiceReady, 0)]
    [InlineData(ShowRewardedResult.NotEnoughCondition, 0)]
    [InlineData(ShowRewardedResult.Pending, 0)]
    public void More_keys_gives_three_keys_only_for_a_finished_ad(ShowRewardedResult result, int keys)
    {
        using var host = PopupHost.Boot();
        host.AdResult = result;
        var box = OpenBox(host, 0);

        box.ButtonGetMore_OnClick();

        Assert.Equal(keys, KeyCollectedDI.GetKeyNumber());
        Assert.Equal(["keys_unbox/get_more_keys"], host.AdRequests);
    }

    [Fact]
    public void A_double_tap_on_more_keys_asks_for_one_ad_and_gives_three_keys()
    {
        using var host = PopupHost.Boot();
        var box = OpenBox(host, 0);
        host.PendingAd = new WaitToken<ShowRewardedResult>();

        box.ButtonGetMore_OnClick();
        box.ButtonGetMore_OnClick();
        host.PendingAd.SetResult(ShowRewardedResult.Finished);

        Assert.Single(host.AdRequests);
        Assert.Equal(3, KeyCollectedDI.GetKeyNumber());
    }

    [Fact]
    public void Accept_pressed_twice_flies_the_winnings_once_and_asks_for_the_next_level_once()
    {
        using var screens = ScreenHost.StartGameUI();

        // Without a counter the overlay skips its fly with one error and asks for the next level at once:
        // one line per fly, and per next-level request, that Accept led to.
        screens.Hub.coinFlyUI!.GetComponent<CoinFlyUI>()!.textCoinBar = null;
        KeyCollectedDI.PlusKey(3);
        screens.Hub.OnKeyFull();
        screens.Step(60);
        var box = screens.Hub.openBoxUI!.GetComponentInChildren<LuckyBoxUIManager>(true)!;
        for (var i = 0; i < 3; i++)
            box.listBox[i].ButtonBox_OnOpen();
        screens.Step(2);
        using var log = Debug.Capture();

        box.ButtonAccept_OnClick();
        box.ButtonAccept_OnClick();
        screens.Step(120);

        Assert.Equal(1, log.Entries.Count(e => e.Type == LogType.Error && e.Message.Contains("the fly is skipped", StringComparison.Ordinal)));
        Assert.True(box.viewAnim!.IsClosed);
    }
}
