/*
 * Checks that the lucky box neither pays, charges nor moves on twice. PopupHost runs the box alone
 * and lets a test choose or hold back the ad's result; ScreenHost runs it inside the game UI where
 * the coin fly and the next level matter. Keys are saved state, added before the box opens, and
 * each opened chest spends one and pays its coins at once. Accept then only shows the winnings,
 * closes the box and leads to the next level.
 */
using DataSystem.KeyCollectedData;
using DataSystem.Money;
using Engine;
using Game.Tests.Screens;
using Tavric.AdsSystem;
using UI;

namespace Game.Tests.Popups;

/// <summary>The lucky box under repeated taps and openings: a chest pays once, an ad gives three keys once, Accept moves on once, and each opening starts afresh.</summary>
public class LuckyBoxTapTests
{
    /// <summary>
    /// Counts the slots drawn as unlocked, which is what the player sees and not the saved number.
    /// </summary>
    static int GoldKeys(LuckyBoxUIManager box) => box.keyCollectedIndicator!.listKeyUI.Count(k => k.keyUnlocked!.activeSelf);

    static LuckyBoxUIManager OpenBox(PopupHost host, int keys)
    {
        // Keys are added before the box opens, so its first display already has them.
        KeyCollectedDI.PlusKey(keys);
        var box = PopupHost.Open<LuckyBoxUIManager>(PopupTemplates.LuckyBoxPath);
        host.Step();
        return box;
    }

    /// <summary>The game's own lucky box, opened by three keys, with its three chests opened.</summary>
    static LuckyBoxUIManager OpenedThreeChests(ScreenHost screens)
    {
        // Three keys are exactly enough for the three chests opened below, so none are left when
        // the box is returned.
        KeyCollectedDI.PlusKey(3);
        screens.Hub.OnKeyFull();
        screens.Step(60);
        // The box component may sit on an inactive child, so inactive objects are searched too.
        var box = screens.Hub.openBoxUI!.GetComponentInChildren<LuckyBoxUIManager>(true)!;
        for (var i = 0; i < 3; i++)
            box.listBox[i].ButtonBox_OnOpen();
        screens.Step(2);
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
        // Opening takes half a second: after 0.6 s the second tap meets an open chest, after 0.2 s
        // one that is still opening.
        host.Seconds(letItOpen ? 0.6f : 0.2f);
        Assert.Equal(letItOpen, chest.isOpened);

        chest.ButtonBox_OnOpen();
        host.Seconds(0.6f);

        // Three keys less one: the first tap took its key and the second took none.
        Assert.Equal(2, KeyCollectedDI.GetKeyNumber());
        Assert.Equal((decimal)chest.coin, MoneyDI.Coin.Amount);
        // The box's own total must not grow either, since the coin fly is based on it.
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
        // The request is recorded whatever the result, so the rows without keys prove that an ad
        // was asked for and not that the button did nothing.
        Assert.Equal(["keys_unbox/get_more_keys"], host.AdRequests);
    }

    [Fact]
    public void A_double_tap_on_more_keys_asks_for_one_ad_and_gives_three_keys()
    {
        using var host = PopupHost.Boot();
        var box = OpenBox(host, 0);
        // Holds the ad open until SetResult, so that both taps fall while the first request is
        // still running.
        host.PendingAd = new WaitToken<ShowRewardedResult>();

        box.ButtonGetMore_OnClick();
        box.ButtonGetMore_OnClick();
        host.PendingAd.SetResult(ShowRewardedResult.Finished);

        Assert.Single(host.AdRequests);
        Assert.Equal(3, KeyCollectedDI.GetKeyNumber());
    }

    [Fact]
    public void The_key_slots_show_the_keys_left_and_spent_keys_bring_both_buttons_out()
    {
        using var host = PopupHost.Boot();
        var earned = new List<(decimal, string?, string?)>();
        // Collects each payment with its source and reason, so a second payment or a wrong label
        // would show up in the list.
        var paid = MoneyDI.onTransaction.Subscribe(t => earned.Add((t.amount, t.where, t.reason)));
        var box = OpenBox(host, 3);
        Assert.Equal(3, GoldKeys(box));

        var chest = box.listBox[0];
        chest.ButtonBox_OnOpen();
        host.Step(2);
        Assert.Equal(2, GoldKeys(box));
        Assert.Equal((false, true), (chest.boxUnopenedGroup!.activeSelf, chest.boxOpenedGroup!.activeSelf));
        Assert.Equal(CoinText.Of(chest.coin), chest.textCoin!.text);
        // The subscription ends after the first chest; the two chests opened later must not add to
        // the expected single entry.
        paid!.Dispose();
        Assert.Equal([((decimal)chest.coin, "lucky_box", "open_box")], earned);

        box.listBox[1].ButtonBox_OnOpen();
        box.listBox[2].ButtonBox_OnOpen();
        host.Step(2);
        Assert.Equal(0, GoldKeys(box));
        Assert.True(box.buttonAccept!.gameObject.activeSelf);
        Assert.True(box.buttonMoreKey!.gameObject.activeSelf && box.buttonMoreKey.interactable);

        box.ButtonGetMore_OnClick();
        host.Step();
        Assert.Equal(3, GoldKeys(box));
        // The ad has refilled the slots, and the button is locked until the keys are spent again.
        Assert.False(box.buttonMoreKey.interactable, "more keys while keys are left");
    }

    /// <summary>
    /// More keys gives three keys for one ad, and with a single closed chest the offer is
    /// withdrawn.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(1, false)]
    public void More_keys_is_offered_while_at_least_two_chests_stay_closed(int closed, bool offered)
    {
        using var host = PopupHost.Boot();
        var box = OpenBox(host, 0);
        // Each chest gets one key and spends it at once, so no keys remain at the end and only the
        // number of closed chests decides the offer.
        for (var i = 0; i < box.listBox.Count - closed; i++)
        {
            KeyCollectedDI.PlusKey(1);
            box.listBox[i].ButtonBox_OnOpen();
        }

        host.Step(2);

        Assert.Equal(0, KeyCollectedDI.GetKeyNumber());
        Assert.Equal(offered, box.buttonMoreKey!.interactable);
    }

    [Fact]
    public void A_skipped_ad_leaves_more_keys_to_try_again()
    {
        using var host = PopupHost.Boot();
        host.AdResult = ShowRewardedResult.Skipped;
        var box = OpenBox(host, 0);
        host.Step(2);

        box.ButtonGetMore_OnClick();
        host.Step();
        // An ad without a reward must release the button again, otherwise the player could not ask
        // a second time.
        Assert.True(box.buttonMoreKey!.interactable);
        host.AdResult = ShowRewardedResult.Finished;
        box.ButtonGetMore_OnClick();

        Assert.Equal(2, host.AdRequests.Count);
        Assert.Equal(3, KeyCollectedDI.GetKeyNumber());
    }

    [Fact]
    public void The_box_opened_again_starts_with_every_chest_closed_and_accept_alive()
    {
        using var host = PopupHost.Boot();
        var box = OpenBox(host, 3);
        for (var i = 0; i < 3; i++)
            box.listBox[i].ButtonBox_OnOpen();
        host.Step(2);
        box.ButtonAccept_OnClick();
        // Gives the closing animation time to end, since the box is to be opened again from a
        // fully closed state.
        host.Seconds(1f);
        Assert.True(box.viewAnim!.IsClosed);

        // Two keys differ from both the three of the first opening and the zero left after it, so
        // old slot states cannot pass.
        KeyCollectedDI.PlusKey(2);
        box.viewAnim.OpenInstant();
        host.Step(2);

        Assert.All(box.listBox, c => Assert.Equal((false, true, false), (c.isOpened, c.boxUnopenedGroup!.activeSelf, c.boxOpenedGroup!.activeSelf)));
        // The winnings start again from zero while the balance keeps them; coinBefore has to be
        // taken afresh from that balance.
        Assert.Equal((false, 0f), (box.isClosing, box.coinEarned));
        Assert.Equal((decimal)box.coinBefore, MoneyDI.Coin.Amount);
        Assert.Equal(CoinText.Of(MoneyDI.Coin.Amount), box.textCoinBar!.text);
        Assert.Equal(2, GoldKeys(box));
        // Both buttons stay away while there are keys to spend.
        Assert.False(box.buttonAccept!.gameObject.activeSelf);
        Assert.False(box.buttonMoreKey!.gameObject.activeSelf);
        Assert.True(box.buttonAccept.interactable);
        Assert.False(box.overlayBlockTouch!.activeSelf);
    }

    [Fact]
    public void Accept_flies_the_winnings_onto_the_balance_before_the_box_and_loads_the_next_level()
    {
        using var screens = ScreenHost.StartGameUI();
        // A balance from before the box makes the counter's end value differ from the winnings
        // alone.
        MoneyDI.Coin.Plus(1000m);
        var box = OpenedThreeChests(screens);
        var counter = screens.Hub.coinFlyUI!.GetComponent<CoinFlyUI>()!.textCoinBar!;
        // Clears the waiting flag, so that finding it set later can only come from the level's
        // reload.
        MidRun(screens);

        box.ButtonAccept_OnClick();
        screens.Seconds(4f);

        Assert.Equal(CoinText.Of(1000f + box.coinEarned), counter.text);
        // The chests have already paid into the balance, so Accept must animate the sum without
        // adding it again.
        Assert.Equal(1000m + (decimal)box.coinEarned, MoneyDI.Coin.Amount);
        Assert.True(NextLevelLoaded(screens));
    }

    // A level reload ends by setting the level screen back to wait for the first tap.
    static void MidRun(ScreenHost screens) => screens.Level.isWaitingPlay = false;

    /// <summary>
    /// Tells something only after MidRun has cleared the flag, because the screen also waits for a
    /// tap at the start.
    /// </summary>
    static bool NextLevelLoaded(ScreenHost screens) => screens.Level.isWaitingPlay;

    [Fact]
    public void The_chest_more_keys_and_accept_buttons_run_their_handlers()
    {
        using var host = PopupHost.Boot();
        var box = OpenBox(host, 1);

        // Goes through the buttons' click events instead of the handler methods, so a button that
        // is not wired up fails here.
        box.listBox[0].buttonBox!.onClick.Invoke();
        host.Step(2);
        Assert.True(box.listBox[0].isOpened);
        box.buttonMoreKey!.onClick.Invoke();
        // The single key was spent on the chest, so the three keys come from the ad alone.
        Assert.Equal(3, KeyCollectedDI.GetKeyNumber());
        box.buttonAccept!.onClick.Invoke();
        host.Seconds(1f);
        Assert.True(box.viewAnim!.IsClosed);
    }

    [Fact]
    public void Accept_pressed_twice_flies_the_winnings_once_and_asks_for_the_next_level_once()
    {
        using var screens = ScreenHost.StartGameUI();

        // Without a counter the overlay skips its fly with one error and asks for the next level at once:
        // one line per fly, and per next-level request, that Accept led to.
        screens.Hub.coinFlyUI!.GetComponent<CoinFlyUI>()!.textCoinBar = null;
        var box = OpenedThreeChests(screens);
        // Capturing starts once the chests are open, so only what Accept causes is counted.
        using var log = Debug.Capture();
        MidRun(screens);

        box.ButtonAccept_OnClick();
        // Pressed again in the same frame, before the closing could have hidden the button.
        box.ButtonAccept_OnClick();
        screens.Step(120);

        // One skipped fly stands for one accepted press; a second line would mean that the second
        // press got through.
        Assert.Equal(1, log.Entries.Count(e => e.Type == LogType.Error && e.Message.Contains("the fly is skipped", StringComparison.Ordinal)));
        Assert.True(NextLevelLoaded(screens));
        Assert.True(box.viewAnim!.IsClosed);
    }
}
