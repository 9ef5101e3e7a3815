/*
 * Checks three reward popups: the lucky box with its nine shuffled chests paid for with keys, the
 * coin gift paid for with an ad, and the rate popup that may ask the store for a review.
 * Randomness and ads are scripted, through Scripted and PopupHost, so amounts can be stated
 * exactly. Most tests call the button handlers directly and then step frames for the closing
 * animation. The review tests differ: the ticket arrives in real time, so they go through
 * RunRealTime, and their PlatformSettings must be written before the popup opens.
 */
using DataSystem.KeyCollectedData;
using DataSystem.Money;
using Engine;
using Platform;
using Platform.Review;
using Tavric.AdsSystem;
using UI;

namespace Game.Tests.Popups;

/// <summary>The lucky box, the coin gift and the rate popup.</summary>
public class RewardPopupTests
{
    /// <summary>A random source that hands out the given keys in turn.</summary>
    sealed class Scripted(params int[] keys) : Random
    {
        int next;

        /// <summary>
        /// Keys are handed out in order and start over after the last. Only the parameterless Next
        /// is scripted, so the shuffle has to draw its keys through it.
        /// </summary>
        public override int Next() => keys[next++ % keys.Length];
    }

    /// <summary>
    /// At 100.5 the exact halves show the rule: 100.5 becomes 100 and 502.5 becomes 502, where
    /// rounding halves up would give 101 and 503.
    /// </summary>
    [Theory]
    [InlineData(100f, new[] { 25f, 50f, 50f, 100f, 200f, 400f, 400f, 400f, 500f })]
    [InlineData(100.5f, new[] { 25f, 50f, 50f, 100f, 201f, 402f, 402f, 402f, 502f })]
    public void The_nine_prizes_round_half_to_even(float m, float[] expected)
    {
        var prizes = new List<float> { 0.25f * m, 0.5f * m, 0.5f * m, m, 2f * m, 4f * m, 4f * m, 4f * m, 5f * m };

        // Rising keys keep the prizes in their given order, so only the rounding can change the
        // list.
        var shuffled = LuckyBoxUIManager.ShuffledPrizes(prizes, new Scripted(1, 2, 3, 4, 5, 6, 7, 8, 9));

        Assert.Equal(expected, shuffled);
    }

    [Fact]
    public void The_shuffle_orders_the_prizes_by_their_random_keys()
    {
        var prizes = new List<float> { 1f, 2f, 3f, 4f };

        // The keys 40, 10, 30, 20 belong to prizes 1, 2, 3, 4. Sorted by key they come out as 2,
        // 4, 3, 1.
        var shuffled = LuckyBoxUIManager.ShuffledPrizes(prizes, new Scripted(40, 10, 30, 20));

        Assert.Equal([2f, 4f, 3f, 1f], shuffled);
        // Sorting both lists shows that the shuffle neither loses nor repeats a prize.
        Assert.Equal(prizes.Order(), shuffled.Order());
    }

    [Fact]
    public void Each_chest_costs_a_key_and_credits_at_once_and_an_empty_key_ring_shows_the_toast()
    {
        using var host = PopupHost.Boot();
        KeyCollectedDI.PlusKey(3);
        // Set before the box opens, so that its prizes stay in order: the first three chests hold
        // 25, 50 and 50, which makes the 125 below.
        LuckyBoxUIManager.NewShuffleRandom = () => new Scripted(1, 2, 3, 4, 5, 6, 7, 8, 9);
        var box = PopupHost.Open<LuckyBoxUIManager>(PopupTemplates.LuckyBoxPath);
        host.Step();
        Assert.Equal("500", box.textMaxPrize!.text);
        Assert.False(box.buttonAccept!.gameObject.activeSelf);

        for (var i = 0; i < 3; i++)
            box.listBox[i].ButtonBox_OnOpen();
        // This chest is already open, so a second press must not add to the 125 coins.
        box.listBox[0].ButtonBox_OnOpen();
        Assert.Equal(0, KeyCollectedDI.GetKeyNumber());
        Assert.Equal(125m, MoneyDI.Coin.Amount);

        // No key is left, so the press must leave the chest closed and the balance alone, and only
        // show the toast.
        box.listBox[3].ButtonBox_OnOpen();
        host.Step(2);
        Assert.Equal(125m, MoneyDI.Coin.Amount);
        Assert.False(box.listBox[3].isOpened);
        Assert.Contains(LuckyBoxUI.NoKeyText, PopupHost.Toasts());
        Assert.True(box.buttonAccept.gameObject.activeSelf);
        Assert.True(box.buttonMoreKey!.interactable);

        box.ButtonGetMore_OnClick();
        Assert.Equal(3, KeyCollectedDI.GetKeyNumber());
        Assert.Equal(["keys_unbox/get_more_keys"], host.AdRequests);
    }

    [Fact]
    public void The_key_indicator_shows_the_saved_keys_as_chests_spend_them_and_an_ad_brings_them_back()
    {
        using var host = PopupHost.Boot();
        KeyCollectedDI.PlusKey(3);
        var box = PopupHost.Open<LuckyBoxUIManager>(PopupTemplates.LuckyBoxPath);
        host.Step();
        // A local function, so each call reads the current lock states again instead of keeping an
        // old copy.
        bool[] Locked() => box.keyCollectedIndicator!.listKeyUI.Select(k => k.isLocked).ToArray();
        Assert.Equal([false, false, false], Locked());

        box.listBox[0].ButtonBox_OnOpen();
        // Locks fill from the right: two keys left lock the third icon only.
        Assert.Equal([false, false, true], Locked());
        box.listBox[1].ButtonBox_OnOpen();
        box.listBox[2].ButtonBox_OnOpen();
        Assert.Equal([true, true, true], Locked());

        box.ButtonGetMore_OnClick();
        Assert.Equal([false, false, false], Locked());
        Assert.All(box.keyCollectedIndicator!.listKeyUI, k => Assert.True(k.keyUnlocked!.activeSelf));
    }

    [Fact]
    public void With_fewer_than_two_chests_closed_more_keys_is_off_and_accept_closes_the_box_once()
    {
        using var host = PopupHost.Boot();
        KeyCollectedDI.PlusKey(3);
        var box = PopupHost.Open<LuckyBoxUIManager>(PopupTemplates.LuckyBoxPath);
        host.Step();
        // Three rounds of three keys open all nine chests. The ad refills the keys after the first
        // two rounds; after the last no chest is left to spend them on.
        for (var round = 0; round < 3; round++)
        {
            for (var i = 0; i < 3; i++)
                box.listBox[round * 3 + i].ButtonBox_OnOpen();
            host.Step(2);
            if (round < 2)
                box.ButtonGetMore_OnClick();
        }

        Assert.False(box.buttonMoreKey!.interactable);
        Assert.True(box.buttonAccept!.gameObject.activeSelf);

        box.ButtonAccept_OnClick();
        // The second press comes while the box is already closing and must do no harm.
        box.ButtonAccept_OnClick();
        host.Step(40);
        Assert.True(box.viewAnim!.IsClosed);
    }

    [Fact]
    public void The_coin_gift_offers_the_dearer_price_times_the_multiplier()
    {
        // The larger price counts whichever side it is on: 405 × 10 = 4050 in both orders.
        Assert.Equal(4050f, CoinGiftUIManager.Offer(100f, 405f, 10));
        Assert.Equal(4050f, CoinGiftUIManager.Offer(405f, 100f, 10));
    }

    [Theory]
    [InlineData(ShowRewardedResult.Finished, 4050, true)]
    [InlineData(ShowRewardedResult.Failed, 0, false)]
    public void The_coin_gift_pays_for_a_finished_ad_and_otherwise_stays_open(ShowRewardedResult result, int coins, bool closes)
    {
        using var host = PopupHost.Boot();
        host.AdResult = result;
        // The handler runs on a bare component with its amount set by hand, and only the view
        // comes from the template. The payment is thus tested apart from how the offer is worked
        // out.
        var gift = new GameObject("Gift").AddComponent<CoinGiftUIManager>();
        gift.coinReceive = 4050f;
        var view = PopupHost.Open<Tavric.ViewAnimSystem.ViewAnim>(PopupTemplates.CoinGiftPath);
        gift.viewAnim = view;

        gift.ButtonWatchAds_OnClick();
        host.Step(40);

        Assert.Equal((decimal)coins, MoneyDI.Coin.Amount);
        Assert.Equal(closes, view.IsClosed);
        Assert.Equal(["in_game/gift_coin"], host.AdRequests);
    }

    [Fact]
    public void Closing_the_coin_gift_closes_the_popup()
    {
        using var host = PopupHost.Boot();
        var gift = new GameObject("Gift").AddComponent<CoinGiftUIManager>();
        var view = PopupHost.Open<Tavric.ViewAnimSystem.ViewAnim>(PopupTemplates.CoinGiftPath);
        gift.viewAnim = view;

        gift.ButtonClose_OnClick();
        host.Step(40);

        Assert.True(view.IsClosed);
        Assert.Equal(0m, MoneyDI.Coin.Amount);
    }

    [Theory]
    [InlineData(3, 1)]
    [InlineData(1, 3)]
    [InlineData(4, 0)]
    public void The_stars_fill_up_to_the_last_one_pressed(int first, int second)
    {
        using var host = PopupHost.Boot();
        var rate = PopupHost.Open<PopupRateManager>(PopupTemplates.RatePopupPath);

        rate.ButtonStar_Onclick(rate.listButtonStar[first]);
        rate.ButtonStar_Onclick(rate.listButtonStar[second]);

        // The last press decides, even when it is lower: index 3 and then index 1 leaves stars 0
        // and 1 filled, which counts as two stars.
        for (var i = 0; i < 5; i++)
            Assert.Same(i <= second ? rate.filledStarSprite : rate.emptyStarSprite, ((Image)rate.listButtonStar[i].targetGraphic!).sprite);
        Assert.Equal(second + 1, rate.numberOfStars);
    }

    [Fact]
    public void Fewer_than_five_stars_close_without_asking_the_store_and_each_opening_counts()
    {
        using var host = PopupHost.Boot();
        var rate = PopupHost.Open<PopupRateManager>(PopupTemplates.RatePopupPath);
        Assert.Equal(1, RateDI.OpenCount);
        // Index 2 is the third star, so the rating stays below the five that lead to the store.
        rate.ButtonStar_Onclick(rate.listButtonStar[2]);

        rate.ButtonRate_OnClick();
        host.Step(40);

        Assert.True(rate.viewAnim!.IsClosed);
        Assert.DoesNotContain(PlatformCallLog.ReadAll(ReviewManager.Sdk), c => c.Call == "LaunchReviewFlow");
        rate.viewAnim.OpenInstant();
        Assert.Equal(2, RateDI.OpenCount);
    }

    [Fact]
    public void Five_stars_wait_behind_the_overlay_for_the_ticket_then_launch_the_review()
    {
        using var host = PopupHost.Boot();
        // The ticket is requested without a press on Rate, so the delay must be set before the
        // popup opens. It leaves the ticket pending when Rate is pressed, which is what brings up
        // the overlay.
        PlatformSettings.Write(ReviewManager.SettingsSection, new ReviewSettings { requestLatencySeconds = 0.3f });
        var rate = PopupHost.Open<PopupRateManager>(PopupTemplates.RatePopupPath);
        rate.ButtonStar_Onclick(rate.listButtonStar[4]);

        rate.ButtonRate_OnClick();
        host.Step();
        Assert.True(rate.overlayLoading!.activeSelf);

        Assert.True(RunRealTime(host, () => rate.viewAnim!.IsClosed), "the popup never closed after the review");
        Assert.Single(PlatformCallLog.ReadAll(ReviewManager.Sdk), c => c.Call == "LaunchReviewFlow");
    }

    [Fact]
    public void A_failed_ticket_shows_the_toast_and_leaves_the_popup_open()
    {
        using var host = PopupHost.Boot();
        PlatformSettings.Write(ReviewManager.SettingsSection, new ReviewSettings { requestError = ReviewErrorCode.PlayStoreNotFound });
        using var capture = Debug.Capture();
        var rate = PopupHost.Open<PopupRateManager>(PopupTemplates.RatePopupPath);
        rate.ButtonStar_Onclick(rate.listButtonStar[4]);
        // Waits for the request to fail first, so that the press on Rate meets a known error and
        // not a pending ticket.
        Assert.True(RunRealTime(host, () => rate.RequestStatus != RequestReviewInfoStatus.Requesting));

        rate.ButtonRate_OnClick();
        host.Step(2);

        Assert.Contains(PopupRateManager.ConnectionErrorText, PopupHost.Toasts());
        Assert.False(rate.overlayLoading!.activeSelf);
        Assert.True(rate.viewAnim!.IsOpened);
        Assert.True(capture.Contains(LogType.Error, "request review error: PlayStoreNotFound"));
    }

    // The store stand-in answers on a worker after real seconds, so frames are stepped with real pauses.
    static bool RunRealTime(PopupHost host, Func<bool> done)
    {
        // The limit is five seconds of real time and not of frames. Running out returns false, so
        // the caller's assertion fails instead of the test hanging.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(5))
                return false;
            host.Step();
            Thread.Sleep(2);
        }

        return true;
    }
}
