/*
 * Exercises the components that hang around AdsManager: show conditions, the automatic app open
 * ad, the overlay, the failure toast, the native panel and the demo buttons. Each test boots a
 * scene through AdsScene, mostly with a ScriptedAdsService whose ready set says which placements
 * can show and whose tokens decide when and how a show ends. The usual path is to mark a placement
 * ready, ask for an ad, set the token's result, advance the host's clock and compare the recorded
 * shows, events or logs. A condition whose answer the test flips by hand closes the listing.
 */
using DataSystem;
using DataSystem.OpenGame;
using Engine;
using Tavric.AdsSystem;
using Tavric.ToastSystem;

namespace Game.Tests.Ads;

public sealed class AdsGlueTests
{
    /// <summary>
    /// The two conditions are judged together: level 2 is refused even with no attempts, and level
    /// 3 passes with an attempt number raised 0 or 1 times but not 2.
    /// </summary>
    [Theory]
    [InlineData(2, 0, false)]
    [InlineData(3, 0, true)]
    [InlineData(3, 1, true)]
    [InlineData(3, 2, false)]
    public void Interstitials_wait_for_level_3_and_only_the_first_start_of_a_level_shows_one(int level, int attempts, bool allowed)
    {
        using var host = AdsScene.Boot(() => []);
        LevelDI.SetCurrentLevel(level);
        for (var i = 0; i < attempts; i++)
            LevelDI.IncreaseAttemptNumber();
        var root = AdsManager.Instance!.gameObject;

        // The && stops at the first refusal, so for level 2 the per-level condition is not even
        // added to the object.
        var both = root.AddComponent<AdsConditionMinimumLevel>().CanShow() && root.AddComponent<AdsConditionInterAdsPerLevel>().CanShow();

        Assert.Equal(allowed, both);
        // The run-lose condition has to allow in all four cases, so neither a low level nor a
        // repeated attempt may make it refuse.
        Assert.True(root.AddComponent<AdsConditionInterAdsRunLose>().CanShow());
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void Ads_wait_for_the_second_launch(int launches, bool allowed)
    {
        using var host = AdsScene.Boot(() => []);
        // The launch count only moves through this call, so one pass of the loop must leave ads
        // refused and two must open them.
        for (var i = 0; i < launches; i++)
            OpenGameDI.IncreaseNumberOfTimeOpenGame();

        Assert.Equal(allowed, AdsManager.Instance!.gameObject.AddComponent<AdsConditionNumberTimeOpenGame>().CanShow());
    }

    /// <summary>
    /// The cases bracket the interval: 10 s after a finished ad is too soon and 21 s after a
    /// skipped one is enough. A failed ad starts no interval, so the same 10 s is allowed there.
    /// </summary>
    [Theory]
    [InlineData(ShowInterstitialResult.Finished, 10f, false)]
    [InlineData(ShowInterstitialResult.Skipped, 21f, true)]
    [InlineData(ShowInterstitialResult.Failed, 10f, true)]
    public void An_app_open_ad_waits_its_interval_after_a_watched_interstitial(ShowInterstitialResult result, float secondsAfter, bool allowed)
    {
        ScriptedAdsService? a = null;
        // The factory runs inside Boot and assigns the local on the way, which is why it can be
        // used with ! from here on.
        using var host = AdsScene.Boot(() => [a = AdsScene.Scripted("A", "a1")]);
        var root = AdsManager.Instance!.gameObject;
        var time = root.AddComponent<AppOpenAdsConditionTime>();
        var interTime = root.AddComponent<InterstitialConditionTime>();
        // Both conditions allow before any ad has shown, so a refusal further down can only come
        // from the interstitial.
        Assert.True(time.CanShow());
        Assert.True(interTime.CanShow());
        a!.ready.Add("a1");

        AdsManager.ShowInterstitialAds();
        a.interstitialToken.SetResult(result);
        // The clock moves only after the result is set, so the seconds are counted from the end of
        // the show and not from its start.
        host.Host.AdvanceSeconds(secondsAfter);

        Assert.Equal(allowed, time.CanShow());
        Assert.True(root.AddComponent<AppOpenAdsConditionEnable>().CanShow());
    }

    [Fact]
    public void The_app_open_ad_at_start_is_tried_every_half_second_and_shown_once_one_is_ready()
    {
        ScriptedAdsService? a = null;
        using var host = AdsScene.Boot(() => [a = AdsScene.Scripted("A", "a1")], m => m.gameObject.AddComponent<AutoShowAppOpenAds>());

        host.Host.AdvanceSeconds(3f);
        Assert.Empty(a!.shows);
        a.ready.Add("a1");
        // Slightly longer than the half-second between tries, so one more try falls inside it
        // wherever the loop stood when the placement became ready.
        host.Host.AdvanceSeconds(0.55f);

        Assert.Equal(["appOpen a1"], a.shows);
        a.appOpenToken.SetResult(ShowAppOpenResult.Success);
        // Two seconds would hold about four further tries; still having a single show means the
        // loop ended with its success.
        host.Host.AdvanceSeconds(2f);
        Assert.Single(a.shows);
    }

    [Fact]
    public void With_no_app_open_ad_in_the_first_ten_seconds_the_start_request_gives_up()
    {
        ScriptedAdsService? a = null;
        using var log = Debug.Capture();
        using var host = AdsScene.Boot(() => [a = AdsScene.Scripted("A", "a1")], m => m.gameObject.AddComponent<AutoShowAppOpenAds>());

        host.Host.AdvanceSeconds(11f);
        // The placement becomes ready only after the ten seconds are over. A loop still running
        // would pick it up within the next second.
        a!.ready.Add("a1");
        host.Host.AdvanceSeconds(1f);

        Assert.Empty(a.shows);
        Assert.Single(log.Messages(LogType.Info), m => m == "Auto Show AppOpenAds When Open App Timeout");
    }

    [Fact]
    public void Coming_back_during_a_rewarded_ad_asks_for_the_app_open_ad_only_after_it_and_its_interval_then_refuses()
    {
        ScriptedAdsService? a = null;
        using var host = AdsScene.Boot(
            () => [a = AdsScene.Scripted("A", "a1")],
            m =>
            {
                // The request at start is switched off, so that each validate event recorded below
                // comes from the return to the app.
                m.gameObject.AddComponent<AutoShowAppOpenAds>().showWhenOpenApp = false;
                // This condition turns the late request into a refusal, because the rewarded ad
                // will have ended only a moment earlier.
                m.appOpenSettings.listCondition.Add(m.gameObject.AddComponent<AppOpenAdsConditionTime>());
            });
        a!.ready.Add("a1");
        var appOpen = new List<ValidateAppOpenResult>();
        AdsManager.onAfterValidateAppOpen.Subscribe(d => appOpen.Add(d.validateResult));

        AdsManager.ShowRewardedAds("lucky_spin", "spin");
        // Pause and resume arrive while the rewarded token is still open, as when an ad takes over
        // the screen.
        host.Host.SendPause(true);
        host.Host.SendPause(false);
        host.Host.AdvanceSeconds(2f);
        // No event at all, not even a Pending one: the request is held back while the rewarded ad
        // shows instead of being sent and refused.
        Assert.Empty(appOpen);

        a.rewardedToken.SetResult(ShowRewardedResult.Finished);
        host.Host.AdvanceSeconds(0.3f);

        Assert.Equal([ValidateAppOpenResult.NotEnoughCondition], appOpen);
    }

    [Fact]
    public void The_overlay_covers_an_accepted_ad_until_its_show_ends_and_a_refused_one_never_opens_it()
    {
        ScriptedAdsService? a = null;
        using var host = AdsScene.Boot(() => [a = AdsScene.Scripted("A", "a1")], m => m.gameObject.AddComponent<ShowingAdsOverlay>());
        host.Step();
        var overlay = AdsManager.Instance!.GetComponent<ShowingAdsOverlay>()!;

        // Nothing is ready yet, so this request is refused and the overlay's screen, though
        // already built, has to stay inactive.
        AdsManager.ShowRewardedAds("in_game", "gift_coin");
        var screen = overlay.showingAdsOverlayUI!;
        Assert.False(screen.gameObject.activeSelf);

        a!.ready.Add("a1");
        AdsManager.ShowInterstitialAds("in_game", "finish_level");
        Assert.True(screen.gameObject.activeSelf);
        // The hit at (20, 20) must belong to the overlay's own canvas, so it takes the input as
        // well as being visible.
        Assert.Equal(screen.gameObject, EventSystem.current!.Raycast(new System.Numerics.Vector2(20f, 20f))!.Value.canvas.gameObject);
        // With scaled time stopped the icon can only turn if it runs on unscaled time, which is
        // what a paused game needs.
        Time.timeScale = 0f;
        var angle = screen.loadingIcon!.localEulerAngles.Z;
        host.Host.AdvanceSeconds(0.25f);
        // The scale is static, so it is put back before the assert; a failure there would
        // otherwise leave time stopped for whatever runs next.
        Time.timeScale = 1f;
        Assert.NotEqual(angle, screen.loadingIcon.localEulerAngles.Z);

        a.interstitialToken.SetResult(ShowInterstitialResult.Skipped);
        // No step lies between the result and this check, so the overlay must close within the
        // SetResult call.
        Assert.False(screen.gameObject.activeSelf);
    }

    [Fact]
    public void A_rewarded_ad_that_found_no_ad_or_failed_shows_the_toast_and_a_refusal_for_conditions_does_not()
    {
        ScriptedAdsService? a = null;
        AdsManagerTestCondition? gate = null;
        using var host = AdsScene.Boot(
            () => [a = AdsScene.Scripted("A", "a1")],
            m =>
            {
                m.gameObject.AddComponent<ToastWhenShowRewardAdsFailed>();
                gate = m.gameObject.AddComponent<AdsManagerTestCondition>();
                m.rewardedSettings.listCondition.Add(gate);
            });
        host.Step();

        gate!.answer = false;
        AdsManager.ShowRewardedAds("in_game", "free_melee");
        Assert.Null(ToastMultiple.Current);

        // With the gate open and nothing ready, the request now gets past the conditions and fails
        // for want of an ad, which does call for a toast.
        gate.answer = true;
        AdsManager.ShowRewardedAds("in_game", "free_melee");
        host.Step();
        Assert.Single(ToastMultiple.Current!.showing);
        Assert.Equal("Ads not available now, please try again later", ToastMultiple.Current.showing[0].GetComponentInChildren<Engine.Text>()!.text);

        a!.ready.Add("a1");
        AdsManager.ShowRewardedAds("in_game", "free_melee");
        a.rewardedToken.SetResult(ShowRewardedResult.Failed);
        host.Step();
        // This time the ad did start and then failed. The first toast is still showing, so the
        // count goes from 1 to 2.
        Assert.Equal(2, ToastMultiple.Current.showing.Count);
    }

    [Fact]
    public void A_native_panel_reveals_itself_once_the_ad_fills_it()
    {
        NativePanel? panel = null;
        using var host = AdsScene.Boot(
            () => [AdsScene.Fake()],
            build: () =>
            {
                var root = new GameObject("Native Panel");
                // The object stays inactive until its fields are set, because enabling the panel
                // is what starts its request and it would find them empty.
                root.SetActive(false);
                panel = root.AddComponent<NativePanel>();
                panel.canvasGroup = root.AddComponent<CanvasGroup>();
                panel.imageMainBg = new GameObject("Bg").AddComponent<Image>();
                panel.textHeadline = new GameObject("Headline").AddComponent<Engine.Text>();
                panel.textStarRating = new GameObject("Rating").AddComponent<Engine.Text>();
                root.SetActive(true);
            });

        // isShowing is true while the request is under way, not while the panel can be seen: alpha
        // is 0 now, and the two swap once the ad has filled the fields.
        Assert.True(panel!.isShowing);
        Assert.Equal(0f, panel.canvasGroup!.alpha);
        host.Host.AdvanceSeconds(1.1f);

        Assert.False(panel.isShowing);
        Assert.Equal(1f, panel.canvasGroup.alpha);
        Assert.Equal("Fake Headline", panel.textHeadline!.text);
        Assert.Equal("fake ads native image 1", panel.imageMainBg!.sprite!.name);
        // The rating is checked by shape only, a 4 or 5 with one decimal such as 4.7, so its exact
        // value is left free.
        Assert.Matches(@"^[45]\.\d$", panel.textStarRating!.text);
    }

    [Fact]
    public void The_demo_buttons_ask_for_each_format_without_a_name_and_log_what_the_ads_ended_with()
    {
        ScriptedAdsService? a = null;
        using var log = Debug.Capture();
        using var host = AdsScene.Boot(() => [a = AdsScene.Scripted("A", "a1")]);
        a!.ready.Add("a1");
        var demo = new GameObject("Test Ads System").AddComponent<TestAdsSystem>();

        demo.ShowInterstitial();
        a.interstitialToken.SetResult(ShowInterstitialResult.Skipped);
        demo.ShowRewarded();
        a.rewardedToken.SetResult(ShowRewardedResult.Finished);
        demo.ShowBanner();
        a.bannerToken.SetResult(ShowBannerResult.Success);
        // No panel is assigned yet, so this call only logs the warning and adds nothing to the
        // network's shows.
        demo.ShowNative();
        // The app open token is left without a result, so the log has no result line for this
        // format.
        demo.ShowAppOpen();
        host.Step();

        Assert.Equal(["interstitial a1", "rewarded a1", "banner a1", "appOpen a1"], a.shows);
        Assert.Equal(["Show inter: Skipped", "Show rewarded: Finished", "Show banner: Success"], log.Messages(LogType.Info).Where(m => m.StartsWith("Show ", StringComparison.Ordinal)));
        Assert.True(log.Contains(LogType.Warning, "TestAdsSystem has no native panel to show"));

        a.bannerToken = new WaitToken<ShowBannerResult>();
        // The banner that succeeded above still holds the slot, so this is refused until
        // HideBanner frees it. The unfinished app open ad does not stand in a banner's way.
        Assert.Equal(ShowBannerResult.Pending, AdsManager.ShowBannerAds().Result);
        demo.HideBanner();
        demo.ShowBanner();
        Assert.Equal("banner a1", a.shows[^1]);

        var panelObject = new GameObject("Native Panel");
        panelObject.SetActive(false);
        demo.nativePanel = panelObject.AddComponent<NativePanel>();
        // Automatic showing is turned off so that activating the object asks for nothing and the
        // native show comes from the demo button.
        demo.nativePanel.autoShowWhenEnabled = false;
        demo.nativePanel.imageMainBg = new GameObject("Bg").AddComponent<Image>();
        panelObject.SetActive(true);
        demo.ShowNative();
        Assert.Equal("native a1", a.shows[^1]);
    }
}

/// <summary>A condition the test opens and closes.</summary>
internal sealed class AdsManagerTestCondition : AdsCondition
{
    /// <summary>
    /// Starts open, so adding the condition to a format changes nothing until the test sets it to
    /// false.
    /// </summary>
    public bool answer = true;

    public override bool CanShow() => answer;
}
