/*
 * Runs the fake ad network behind AdsManager and checks its cards, banner, native content,
 * readiness and placements. Most tests follow one path: boot a scene with the fake network, ask
 * the manager for a show, advance the clock past the delay, press a card button by touch, then
 * read the token the show returned. A full-screen card appears about half a second after the
 * request, and banner and native shows succeed after about a second, so the advances sit just
 * before or after those moments. Press is shared with the other ad tests that tap buttons.
 */
using System.Numerics;
using Engine;
using Tavric.AdsSystem;
using Tavric.AdsSystem.AdsServices.Fake;

namespace Game.Tests.Ads;

public sealed class FakeAdsServiceTests
{
    /// <summary>A tap on the centre of a button, as a finger: down one frame, up the next.</summary>
    internal static void Press(EngineHost host, Button button)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        button.rectTransform.GetWorldCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, so their mean is the centre: (100, 40) and
        // (300, 120) give (200, 80).
        var at = new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
        host.Input.SetTouch(0, at);
        // The finger needs a frame of its own while down; setting it up again before stepping
        // would leave no frame that saw the press.
        host.Step();
        host.Input.SetTouch(0, at, false);
        host.Step();
    }

    [Theory]
    [InlineData("Skip", ShowInterstitialResult.Skipped)]
    [InlineData("Finish", ShowInterstitialResult.Finished)]
    [InlineData("Fail", ShowInterstitialResult.Failed)]
    public void An_interstitial_card_shows_half_a_second_of_real_time_later_and_its_button_decides(string button, ShowInterstitialResult result)
    {
        FakeAdsService? fake = null;
        // The scene callback runs inside Boot, so fake is assigned by the time the host is
        // returned.
        using var host = AdsScene.Boot(() => [fake = AdsScene.Fake()]);
        // With game time frozen, the card can only appear if its delay counts real time: it is
        // still hidden at 0.4 s and up at 0.55 s.
        Time.timeScale = 0f;

        var token = AdsManager.ShowInterstitialAds("in_game", "finish_level");
        host.Host.AdvanceSeconds(0.4f);
        Assert.False(fake!.fakeAdsFullScreenUI!.gameObject.activeSelf);
        host.Host.AdvanceSeconds(0.15f);
        var card = fake.fakeAdsFullScreenUI;
        Assert.True(card.gameObject.activeSelf);
        Assert.Equal(FakeAdsService.InterstitialTitle, card.textTitleAds!.text);

        Press(host.Host, button switch { "Skip" => card.buttonSkip!, "Finish" => card.buttonFinish!, _ => card.buttonFail! });
        // Set back before the asserts, so that a failing one does not leave the scale at 0.
        Time.timeScale = 1f;

        Assert.Equal(result, token.Result);
        Assert.False(card.gameObject.activeSelf);
        Assert.False(AdsManager.IsShowingAnyFullScreenAds);
    }

    [Fact]
    public void The_rewarded_card_finishes_with_finished_and_the_card_takes_every_touch()
    {
        FakeAdsService? fake = null;
        using var host = AdsScene.Boot(() => [fake = AdsScene.Fake()]);

        var token = AdsManager.ShowRewardedAds("level_win", "claim_bonus");
        host.Host.AdvanceSeconds(0.6f);
        var card = fake!.fakeAdsFullScreenUI!;
        Assert.Equal(FakeAdsService.RewardedTitle, card.textTitleAds!.text);
        // Near the screen corner the top hit must still belong to the card's canvas, so touches
        // outside the buttons do not reach the game below.
        Assert.Equal(card.gameObject, EventSystem.current!.Raycast(new Vector2(10f, 10f))!.Value.canvas.gameObject);

        Press(host.Host, card.buttonFinish!);

        Assert.Equal(ShowRewardedResult.Finished, token.Result);
    }

    [Theory]
    [InlineData(true, ShowAppOpenResult.Success)]
    [InlineData(false, ShowAppOpenResult.Failed)]
    public void The_app_open_card_names_the_game_and_its_buttons_decide(bool success, ShowAppOpenResult result)
    {
        FakeAdsService? fake = null;
        using var host = AdsScene.Boot(() => [fake = AdsScene.Fake()]);

        var token = AdsManager.ShowAppOpenAds();
        host.Host.AdvanceSeconds(0.6f);
        var card = fake!.fakeAdsAppOpenUI!;
        Assert.Equal(Application.productName, card.textAppName!.text);
        Press(host.Host, success ? card.buttonSuccess! : card.buttonFailed!);

        Assert.Equal(result, token.Result);
        // The success time still reads -999 when no app-open show has succeeded. A failed show
        // must leave it there, while a success sets it equal to the general end time.
        Assert.Equal(success ? AdsManager.lastTimeEndShowAppOpen : -999f, AdsManager.lastTimeEndShowAppOpenSuccess);
    }

    [Fact]
    public void A_banner_shows_after_a_second_and_hiding_all_banners_takes_it_down()
    {
        FakeAdsService? fake = null;
        using var host = AdsScene.Boot(() => [fake = AdsScene.Fake()]);
        // Hiding before any banner was shown must not create the banner object as a side effect.
        fake!.HideBanner("default");
        Assert.False(fake.HasFakeAdsBannerUiInstance);

        var token = AdsManager.ShowBannerAds();
        // Brackets the delay: still pending at 0.9 s, finished by 1.1 s.
        host.Host.AdvanceSeconds(0.9f);
        Assert.False(token.IsFinished);
        host.Host.AdvanceSeconds(0.2f);

        Assert.Equal(ShowBannerResult.Success, token.Result);
        Assert.True(fake.fakeAdsBannerUI!.gameObject.activeSelf);
        AdsManager.HideAllBannerAds();
        Assert.False(fake.fakeAdsBannerUI.gameObject.activeSelf);
    }

    [Fact]
    public void A_native_show_fills_the_layout_and_only_the_first_image()
    {
        FakeAdsService? fake = null;
        using var host = AdsScene.Boot(() => [fake = AdsScene.Fake()]);
        var layout = new NativeLayout();
        // Two image slots are offered so that the second can prove it stays null when only the
        // first is filled.
        layout.listImage.Add(new NativeElement<Sprite?>());
        layout.listImage.Add(new NativeElement<Sprite?>());

        var token = AdsManager.ShowNativeAds(layout);
        host.Host.AdvanceSeconds(1.1f);

        Assert.Equal(ShowNativeResult.Success, token.Result);
        Assert.Equal("fake ads native main icon", layout.mainIcon.content!.name);
        Assert.Equal("fake ads native choices icon", layout.choicesIcon.content!.name);
        Assert.Equal("fake ads native image 1", layout.listImage[0].content!.name);
        Assert.Null(layout.listImage[1].content);
        Assert.Equal(("Fake Headline", "Fake Call To Action", "Fake Price"), (layout.textHeadline.content, layout.textCallToAction.content, layout.textPrice.content));
        // Only the range is checked here; the exact steps are covered through StarRating with
        // fixed inputs.
        Assert.InRange(layout.starRating.content, 4f, 5f);
    }

    /// <summary>
    /// The rows pin down rounding to tenths with ties going to the even one: 0.25 gives 4.25 and
    /// then 4.2, while 0.55 gives 4.55 and then 4.6.
    /// </summary>
    [Theory]
    [InlineData(0f, 4f)]
    [InlineData(0.25f, 4.2f)]
    [InlineData(0.55f, 4.6f)]
    [InlineData(1f, 5f)]
    public void Star_ratings_run_from_4_to_5_in_tenths(float uniform, float rating)
    {
        Assert.Equal(rating, FakeAdsService.StarRating(uniform), 4);
    }

    /// <summary>
    /// OnlyOnEditor counts as off in this run, and 7 is no defined mode, so it must be refused with
    /// an error. An unlisted name is still ready when the mode is on; only a placement listed with
    /// an empty key is held back.
    /// </summary>
    [Theory]
    [InlineData(FakeAdsService.TestMode.On, "default", true)]
    [InlineData(FakeAdsService.TestMode.On, "not listed", true)]
    [InlineData(FakeAdsService.TestMode.On, "no key", false)]
    [InlineData(FakeAdsService.TestMode.Off, "default", false)]
    [InlineData(FakeAdsService.TestMode.OnlyOnEditor, "default", false)]
    [InlineData((FakeAdsService.TestMode)7, "default", false)]
    public void Readiness_follows_the_test_mode_and_a_placement_without_a_key_is_never_ready(FakeAdsService.TestMode mode, string name, bool ready)
    {
        FakeAdsService? fake = null;
        using var host = AdsScene.Boot(() => [fake = AdsScene.Fake(mode)]);
        fake!.AddRewardedPlacement("no key", "");
        using var log = Debug.Capture();

        Assert.Equal(ready, fake.IsRewardedReady(name));
        Assert.Equal(mode == (FakeAdsService.TestMode)7, log.Contains(LogType.Error, "Chưa code TestMode này: 7"));
        // The start succeeds in every row, so a mode that is off shows up in readiness and not in
        // the start's answer.
        Assert.True(fake.Initialize().Result);
    }

    [Fact]
    public void Placements_refuse_a_duplicate_name_and_removal_takes_every_copy()
    {
        FakeAdsService? fake = null;
        using var host = AdsScene.Boot(() => [fake = AdsScene.Fake()]);
        using var log = Debug.Capture();

        // The service already lists "default", so the add is refused and changes nothing: one
        // removal then empties the list and the next finds nothing to remove.
        Assert.False(fake!.AddInterstitialPlacement("default", "x"));
        Assert.True(log.Contains(LogType.Error, "Đã tồn tại placement với name: default"));
        Assert.True(fake.RemoveInterstitialPlacement("default"));
        Assert.Empty(fake.GetListInterstitialPlacementName());
        Assert.False(fake.RemoveInterstitialPlacement("default"));
    }

    [Fact]
    public void A_missing_card_template_fails_the_show_at_once()
    {
        FakeAdsService? fake = null;
        using var host = AdsScene.Boot(() => [fake = AdsScene.Fake()]);
        // The template loads but lacks the card component, which is the case the show has to
        // survive.
        Resources.RegisterTemplate(FakeAdsService.FullScreenPath, () => new GameObject("Not a card"));
        try
        {
            using var log = Debug.Capture();
            var validated = new List<ValidateRewardedResult>();
            AdsManager.onAfterValidateRewarded.Subscribe(d => validated.Add(d.validateResult));

            // No time is advanced after this call, so the token must already hold the failure when
            // it is returned.
            var token = AdsManager.ShowRewardedAds("lucky_spin", "spin");

            Assert.Equal(ShowRewardedResult.Failed, token.Result);
            // Validation itself passed and the show failed afterwards, so listeners get one event
            // with this combined result and no plain success before it.
            Assert.Equal([ValidateRewardedResult.SuccessButFailedOnShow], validated);
            Assert.True(log.Contains(LogType.Error, "Cannot found AdsFullScreenFakeUI at path: Resources/Tavric/AdsSystem/FakeAds/Fake Ads Full Screen UI"));
        }
        finally
        {
            // Puts the proper card templates back even when an assert fails, so the broken one
            // does not stay registered.
            FakeAdsTemplates.Register();
        }
    }

    /// <summary>
    /// 0.2 s falls inside the half-second delay, before the card is up, and 0.8 s falls after it,
    /// so both the waiting and the visible stage are interrupted.
    /// </summary>
    [Theory]
    [InlineData(false, 0.2f)]
    [InlineData(false, 0.8f)]
    [InlineData(true, 0.8f)]
    public void Switching_the_network_off_during_a_show_fails_it_and_takes_the_card_down(bool destroy, float after)
    {
        FakeAdsService? fake = null;
        using var host = AdsScene.Boot(() => [fake = AdsScene.Fake()]);
        var token = AdsManager.ShowInterstitialAds("in_game", "failed_level_run");
        host.Host.AdvanceSeconds(after);

        if (destroy)
            EngineObject.Destroy(fake!.gameObject);
        else
            fake!.gameObject.SetActive(false);
        host.Step();

        Assert.Equal(ShowInterstitialResult.Failed, token.Result);
        Assert.False(AdsManager.IsShowingAnyFullScreenAds);
        if (!destroy)
        {
            // Switching the network back on must not bring back the card of the show that failed.
            fake.gameObject.SetActive(true);
            Assert.False(fake.fakeAdsFullScreenUI!.gameObject.activeSelf);
        }
    }

    [Fact]
    public void A_card_left_open_past_the_time_out_closes_with_the_failed_show()
    {
        FakeAdsService? fake = null;
        using var host = AdsScene.Boot(() => [fake = AdsScene.Fake()], m => m.showTimeout = 5f);

        var token = AdsManager.ShowRewardedAds("in_game", "gift_coin");
        // The bound counts from the request and not from the card's appearance: counted from the
        // card it would end at about 5.5 s, and the show would still be open at 5.2 s.
        host.Host.AdvanceSeconds(5.2f);

        Assert.Equal(ShowRewardedResult.Failed, token.Result);
        Assert.False(fake!.fakeAdsFullScreenUI!.gameObject.activeSelf);
        // The hidden card must also drop its finish member, so that it keeps nothing from the show
        // that timed out.
        Assert.Null(fake.fakeAdsFullScreenUI.finish);
    }
}
