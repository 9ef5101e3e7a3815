/*
 * Exercises AdsManager's static requests for the app open, banner, interstitial, native and
 * rewarded formats: which placement is picked, which results and events come back, and how
 * reloads, time-outs and network start-up play out over time. Tests boot a scene with scripted
 * networks, then drive it by marking placements ready, setting token results and advancing the
 * clock. A show lasts until its token has a result, so leaving a token open keeps the manager
 * busy, and a used token is replaced before another show that must stay open. Small helpers turn a
 * format's name into its request, settings or finishing action, so one theory can cover several
 * formats.
 */
using Engine;
using Tavric.AdsSystem;
using Tavric.AdsSystem.Core;

namespace Game.Tests.Ads;

public sealed class AdsManagerTests
{
    /// <summary>A condition with a fixed answer that counts how often it was asked.</summary>
    sealed class FixedCondition : AdsCondition
    {
        public bool answer = true;
        public int asked;

        public override bool CanShow()
        {
            // Counted before answering, so a test can tell whether the walk over the conditions
            // reached this one, whatever it replied.
            asked++;
            return answer;
        }
    }

    /// <summary>Every format's request with no name, reduced to its show result's name.</summary>
    static readonly Dictionary<string, Func<string>> Requests = new()
    {
        ["appOpen"] = () => Outcome(AdsManager.ShowAppOpenAds()),
        ["banner"] = () => Outcome(AdsManager.ShowBannerAds()),
        ["interstitial"] = () => Outcome(AdsManager.ShowInterstitialAds()),
        ["native"] = () => Outcome(AdsManager.ShowNativeAds(new NativeLayout())),
        ["rewarded"] = () => Outcome(AdsManager.ShowRewardedAds()),
    };

    /// <summary>
    /// Turns any format's token into text, so the different result enums can be compared alike: a
    /// refusal gives its name, such as "Pending", and a token without a result gives "showing".
    /// </summary>
    static string Outcome<T>(WaitToken<T> token) => token.HasResulted ? token.Result!.ToString()! : "showing";

    /// <summary>
    /// The last arm takes any name outside the first four, a misspelt one included, and hands back
    /// the rewarded settings.
    /// </summary>
    static AdsFormatManagerSettings SettingsOf(AdsManager manager, string format) => format switch
    {
        "appOpen" => manager.appOpenSettings,
        "banner" => manager.bannerSettings,
        "interstitial" => manager.interstitialSettings,
        "native" => manager.nativeSettings,
        _ => manager.rewardedSettings,
    };

    [Theory]
    [InlineData("appOpen")]
    [InlineData("banner")]
    [InlineData("interstitial")]
    [InlineData("native")]
    [InlineData("rewarded")]
    public void Every_condition_of_the_format_must_agree_and_the_first_no_stops_the_walk(string format)
    {
        FixedCondition? allow = null, refuse = null, after = null;
        ScriptedAdsService? network = null;
        using var host = AdsScene.Boot(
            () => [network = AdsScene.Scripted("a", "p")],
            manager =>
            {
                allow = manager.gameObject.AddComponent<FixedCondition>();
                refuse = manager.gameObject.AddComponent<FixedCondition>();
                refuse.answer = false;
                after = manager.gameObject.AddComponent<FixedCondition>();
                // The null sits between an allowing and a refusing condition, so the walk must log
                // it and go on to reach the refusal behind it.
                SettingsOf(manager, format).listCondition.AddRange([allow, null, refuse, after]);
            });
        network!.ready.Add("p");
        using var log = Debug.Capture();

        Assert.Equal("NotEnoughCondition", Requests[format]());

        // The first two are asked once and the last not at all, because the walk ends at the first
        // false.
        Assert.Equal((1, 1, 0), (allow!.asked, refuse!.asked, after!.asked));
        Assert.True(log.Contains(LogType.Error, "There is null " + format + " condition in the list"));
        Assert.True(log.Contains(LogType.Info, "Not enough condition to show " + format));
        Assert.Empty(network.shows);

        // Same list, with the refusal lifted: the null entry alone must not keep the ad from
        // showing.
        refuse.answer = true;
        Assert.Equal("showing", Requests[format]());
        Assert.Equal([format + " p"], network.shows);
    }

    [Fact]
    public void The_first_ready_placement_wins_in_network_then_placement_order_and_those_passed_over_are_loaded()
    {
        ScriptedAdsService? a = null, b = null;
        // The null network between the two has to be stepped over by the request.
        using var host = AdsScene.Boot(() => [a = AdsScene.Scripted("A", "a1", "a2", "a3"), null, b = AdsScene.Scripted("B", "b1")]);
        // a1 is left unready while a2, a3 and b1 could all show, so the result depends on the
        // order alone.
        a!.ready.UnionWith(["a2", "a3"]);
        b!.ready.Add("b1");
        var validated = new List<OnAfterValidateInterstitialData>();
        AdsManager.onAfterValidateInterstitial.Subscribe(validated.Add);

        AdsManager.ShowInterstitialAds("in_game", "finish_level");

        Assert.Equal(["interstitial a2"], a.shows);
        // Only a1 was passed over before a2 was found, so only a1 is loaded; the search never gets
        // to a3 or to the second network.
        Assert.Equal(["interstitial a1"], a.loads);
        Assert.Empty(b.loads);
        Assert.Empty(b.shows);
        var data = Assert.Single(validated);
        // The event names the chosen network and placement and carries the caller's where and
        // reason through unchanged.
        Assert.Equal((ValidateInterstitialResult.Success, "A", "a2", "in_game", "finish_level"), (data.validateResult, data.adsServiceIdWillShow, data.adsPlacementNameWillShow, data.where, data.reason));
    }

    [Fact]
    public void A_named_request_only_asks_the_networks_that_list_the_name()
    {
        ScriptedAdsService? a = null, b = null;
        using var host = AdsScene.Boot(() => [a = AdsScene.Scripted("A", "a1"), b = AdsScene.Scripted("B", "b1", "b2")]);
        b!.ready.Add("b2");

        AdsManager.ShowRewardedAds("b2");

        // The first network does not list b2, so it is not even asked to load something.
        Assert.Empty(a!.loads);
        Assert.Equal(["rewarded b2"], b.shows);
        // b1 is not ready and stands before b2 in the list, yet it is not loaded, since the name
        // rules it out before readiness matters.
        Assert.Empty(b.loads);
    }

    /// <summary>
    /// Whitespace counts as blank too, so three spaces behave like an empty name instead of being
    /// looked up as a placement that no network lists.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void A_blank_placement_name_takes_any_placement(string name)
    {
        ScriptedAdsService? a = null;
        using var host = AdsScene.Boot(() => [a = AdsScene.Scripted("A", "a1")]);
        a!.ready.Add("a1");

        AdsManager.ShowInterstitialAds(name);

        Assert.Equal(["interstitial a1"], a.shows);
    }

    [Fact]
    public void A_network_that_fails_at_once_is_reported_then_the_placement_is_reloaded_half_a_second_later()
    {
        ScriptedAdsService? a = null;
        using var host = AdsScene.Boot(() => [a = AdsScene.Scripted("A", "a1")]);
        a!.ready.Add("a1");
        // The token has its result before the show is asked for, so the failure is known while the
        // request is still running.
        a.interstitialToken = WaitToken<ShowInterstitialResult>.CreateHasResulted(ShowInterstitialResult.Failed);
        var events = new List<string>();
        AdsManager.onAfterValidateInterstitial.Subscribe(d => events.Add("validate " + d.validateResult));
        AdsManager.onAfterShowInterstitial.Subscribe(d => events.Add($"show {d.showResult} {d.adsServiceIdShowed} {d.adsPlacementNameShowed}"));

        var token = AdsManager.ShowInterstitialAds("in_game", "finish_level");

        // The caller gets the network's own token, not a wrapper around it.
        Assert.Same(a.interstitialToken, token);
        // The validate event comes first but already knows of the failure, so it has to be
        // published after the network was asked to show.
        Assert.Equal(["validate SuccessButFailedOnShow", "show Failed A a1"], events);
        Assert.False(AdsManager.IsShowingAnyFullScreenAds);
        // A failed show leaves the success time at its negative starting value, so it begins no
        // waiting interval for later ads.
        Assert.True(AdsManager.lastTimeEndShowInterstitialSuccess < 0f);

        // Made unready first, because the delayed reload leaves a ready placement alone. The two
        // advances then put the load between 0.3 and 0.6 s.
        a.ready.Clear();
        host.Host.AdvanceSeconds(0.3f);
        Assert.Empty(a.loads);
        host.Host.AdvanceSeconds(0.3f);
        Assert.Equal(["interstitial a1"], a.loads);
    }

    [Fact]
    public void A_request_while_a_full_screen_ad_shows_is_refused_with_pending_and_both_events()
    {
        ScriptedAdsService? a = null;
        using var host = AdsScene.Boot(() => [a = AdsScene.Scripted("A", "a1")]);
        a!.ready.Add("a1");
        // The rewarded token stays open, which keeps the manager busy for the two requests that
        // follow.
        var rewarded = AdsManager.ShowRewardedAds("level_win", "claim_bonus");
        Assert.True(AdsManager.IsShowingRewarded);
        var validated = new List<OnAfterValidateInterstitialData>();
        var shown = new List<OnAfterShowInterstitialData>();
        AdsManager.onAfterValidateInterstitial.Subscribe(validated.Add);
        AdsManager.onAfterShowInterstitial.Subscribe(shown.Add);
        using var log = Debug.Capture();

        var refused = AdsManager.ShowInterstitialAds("in_game", "finish_level");
        var appOpen = AdsManager.ShowAppOpenAds();

        // The placement is ready, so the refusal comes only from the rewarded ad: full-screen
        // formats block one another and not just themselves.
        Assert.Equal(ShowInterstitialResult.Pending, refused.Result);
        Assert.Equal(ShowAppOpenResult.Pending, appOpen.Result);
        // The refusal comes before any placement is chosen, so both events carry null for the
        // network and placement.
        Assert.Equal((ValidateInterstitialResult.Pending, null, null), (validated[0].validateResult, validated[0].adsServiceIdWillShow, validated[0].adsPlacementNameWillShow));
        Assert.Equal((ShowInterstitialResult.Pending, null, null), (shown[0].showResult, shown[0].adsServiceIdShowed, shown[0].adsPlacementNameShowed));
        Assert.True(log.Contains(LogType.Info, "Another ads is showing"));
        Assert.Equal(["rewarded a1"], a.shows);

        // Setting the result frees the manager within the same call, and the token handed out at
        // the start carries the result.
        a.rewardedToken.SetResult(ShowRewardedResult.Finished);
        Assert.False(AdsManager.IsShowingAnyFullScreenAds);
        Assert.Equal(ShowRewardedResult.Finished, rewarded.Result);
    }

    /// <summary>
    /// A skipped ad counts as watched here. Only the failed one leaves the success time at -999,
    /// its starting value.
    /// </summary>
    [Theory]
    [InlineData(ShowRewardedResult.Finished, true)]
    [InlineData(ShowRewardedResult.Skipped, true)]
    [InlineData(ShowRewardedResult.Failed, false)]
    public void Only_a_watched_rewarded_ad_moves_the_end_success_time(ShowRewardedResult result, bool counts)
    {
        ScriptedAdsService? a = null;
        using var host = AdsScene.Boot(() => [a = AdsScene.Scripted("A", "a1")]);
        a!.ready.Add("a1");
        // Moves the clock away from zero, so the start near 2 s and the end near 3 s can be told
        // apart from each other and from an unset time.
        host.Host.AdvanceSeconds(2f);

        AdsManager.ShowRewardedAds();
        var started = AdsManager.lastTimeStartShowRewarded;
        host.Host.AdvanceSeconds(1f);
        a.rewardedToken.SetResult(result);

        Assert.InRange(started, 1.9f, 2.1f);
        // The plain end time moves for all three results, the failed one included.
        Assert.InRange(AdsManager.lastTimeEndShowRewarded, 2.9f, 3.1f);
        Assert.Equal(counts ? AdsManager.lastTimeEndShowRewarded : -999f, AdsManager.lastTimeEndShowRewardedSuccess);
    }

    [Fact]
    public void No_ready_placement_is_refused_with_no_ads_service_ready()
    {
        ScriptedAdsService? a = null;
        using var host = AdsScene.Boot(() => [a = AdsScene.Scripted("A", "a1")]);
        using var log = Debug.Capture();

        Assert.Equal(ShowRewardedResult.NoAdsServiceReady, AdsManager.ShowRewardedAds("in_game", "gift_coin").Result);
        Assert.Equal(ShowNativeResult.NoAdsServiceReady, AdsManager.ShowNativeAds(new NativeLayout()).Result);
        Assert.Equal(2, log.Messages(LogType.Info).Count(m => m == "No ads ready"));
        // A refused request still loads the placement it found unready, so a later request has a
        // chance of finding it filled.
        Assert.Equal(["rewarded a1", "native a1"], a!.loads);
    }

    [Fact]
    public void One_banner_at_a_time_until_it_is_hidden_or_fails()
    {
        ScriptedAdsService? a = null;
        using var host = AdsScene.Boot(() => [a = AdsScene.Scripted("A", "a1", "a2")]);
        a!.ready.UnionWith(["a1", "a2"]);
        using var log = Debug.Capture();

        AdsManager.ShowBannerAds();
        // For a banner, success means it is now on screen, so the result does not free the slot as
        // it does for a full-screen ad.
        a.bannerToken.SetResult(ShowBannerResult.Success);
        a.bannerToken = new WaitToken<ShowBannerResult>();
        Assert.Equal(ShowBannerResult.Pending, AdsManager.ShowBannerAds("a2").Result);
        Assert.True(log.Contains(LogType.Info, "Another banner is showing"));

        AdsManager.HideAllBannerAds();
        AdsManager.ShowBannerAds("a2");
        // A banner that fails frees the slot by itself, so the next one can show without a hide in
        // between.
        a.bannerToken.SetResult(ShowBannerResult.Failed);
        a.bannerToken = new WaitToken<ShowBannerResult>();
        AdsManager.ShowBannerAds("a1");

        Assert.Equal(["banner a1", "banner a2", "banner a1"], a.shows);
        Assert.Empty(a.loads);
    }

    /// <summary>
    /// The second case shows a lower limit: an interval of 0.2 s still gives one pass per second.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f)]
    [InlineData(0.2f, 1f)]
    public void The_reload_loop_loads_what_is_not_ready_at_its_interval_of_real_time(float interval, float period)
    {
        ScriptedAdsService? a = null;
        using var host = AdsScene.Boot(() => [a = AdsScene.Scripted("A", "a1")], m => m.adsCheckingInterval = interval);
        // Ready during the start and cleared after it, so loads of a1 are counted only from the
        // clear onwards.
        a!.ready.Add("a1");
        // This banner is never ready, yet it is missing from the expected loads, because the loop
        // leaves banners alone.
        a.ListBannerPlacement.Add(new("b", "unit-b"));
        // Scaled time is stopped, so the loop can go on only if it waits in real time.
        Time.timeScale = 0f;
        AdsScene.Start(host);
        a.ready.Clear();

        host.Host.AdvanceSeconds(1.05f);
        var first = a.loads.ToList();
        host.Host.AdvanceSeconds(period * 3f);

        // Restored before the asserts, so that a failing one does not leave the static scale at 0.
        Time.timeScale = 1f;
        Assert.Equal(["appOpen a1", "interstitial a1", "native a1", "rewarded a1"], first);
        // Four formats are loaded per pass: one pass in the first 1.05 s and three in the three
        // periods after it, so 4 + 3 * 4 = 16.
        Assert.Equal(16, a.loads.Count);
    }

    [Fact]
    public void Networks_that_fail_or_never_answer_their_start_are_dropped_and_the_others_go_on()
    {
        ScriptedAdsService? failed = null, silent = null, good = null;
        using var host = AdsScene.Boot(
            () =>
            {
                failed = AdsScene.Scripted("failed", "p");
                failed.start = WaitToken<bool>.CreateHasResulted(false);
                silent = AdsScene.Scripted("silent", "p");
                // This token never gets a result, so only the start time-out can end the wait for
                // it.
                silent.start = new WaitToken<bool>();
                good = AdsScene.Scripted("good", "p");
                return [failed, silent, null, good];
            },
            m => m.serviceInitTimeout = 5f);
        using var log = Debug.Capture();

        // At 4 s the limit of 5 s has not passed, and one silent network is enough to keep the
        // manager uninitialized although the others have answered.
        host.Host.AdvanceSeconds(4f);
        Assert.False(AdsManager.Instance!.IsInitialized);
        AdsScene.Start(host);
        host.Host.AdvanceSeconds(1.1f);

        // The failed and the silent network are removed, but the null entry is only logged and
        // stays, so later walks over the list must still expect nulls.
        Assert.Equal([null, good], AdsManager.Instance.listAdsService);
        Assert.True(log.Contains(LogType.Error, "There is null ads service in the list"));
        Assert.True(log.Contains(LogType.Error, "AdsService failed init failed -> remove"));
        Assert.True(log.Contains(LogType.Error, "AdsService silent did not answer its start within 5 s -> remove"));
        // The reload pass has had time to run by now, so a network still in use would show loads,
        // as the good one does.
        Assert.Empty(silent!.loads);
        Assert.NotEmpty(good!.loads);
    }

    [Fact]
    public void A_full_screen_show_that_never_ends_fails_after_the_time_out_and_frees_the_manager()
    {
        ScriptedAdsService? a = null;
        using var host = AdsScene.Boot(() => [a = AdsScene.Scripted("A", "a1")], m => m.showTimeout = 30f);
        a!.ready.Add("a1");
        using var log = Debug.Capture();

        var token = AdsManager.ShowInterstitialAds("in_game", "finish_level");
        // One second short of the limit the ad must still count as showing; the next advance takes
        // it to 30.1 s.
        host.Host.AdvanceSeconds(29f);
        Assert.True(AdsManager.IsShowingInterstitial);
        host.Host.AdvanceSeconds(1.1f);

        // The time-out sets the result on the token the caller holds, so whoever waits on it is
        // released as well as the manager.
        Assert.Equal(ShowInterstitialResult.Failed, token.Result);
        Assert.False(AdsManager.IsShowingAnyFullScreenAds);
        Assert.True(log.Contains(LogType.Error, "The interstitial ad did not finish within 30 s; counted as failed"));
    }

    [Fact]
    public void Before_a_manager_exists_shows_are_refused_and_questions_answer_false_with_one_log()
    {
        // Boots the services alone, so no AdsManager instance exists and the static calls have to
        // answer by themselves.
        using var host = Services.ServicesHost.Boot();
        var shown = new List<ShowRewardedResult>();
        AdsManager.onAfterShowRewarded.Subscribe(d => shown.Add(d.showResult));
        using var log = Debug.Capture();

        Assert.Equal(ShowRewardedResult.NoAdsServiceReady, AdsManager.ShowRewardedAds("in_game", "free_melee").Result);
        Assert.Equal(ShowInterstitialResult.NoAdsServiceReady, AdsManager.ShowInterstitialAds("in_game", "finish_level").Result);
        Assert.Equal(ShowAppOpenResult.NoAdsServiceReady, AdsManager.ShowAppOpenAds().Result);
        Assert.Equal(ShowBannerResult.NoAdsServiceReady, AdsManager.ShowBannerAds().Result);
        Assert.Equal(ShowNativeResult.NoAdsServiceReady, AdsManager.ShowNativeAds(new NativeLayout()).Result);
        Assert.False(AdsManager.IsAnyRewardedAdsReady());
        Assert.False(AdsManager.IsInterstitialAdsReady("default"));
        Assert.False(AdsManager.IsShowingAnyFullScreenAds);
        AdsManager.LoadRewardedAds("default");
        AdsManager.HideAllBannerAds();

        // The show event is published even without a manager, so a subscriber waiting for the end
        // of a request still gets it.
        Assert.Equal([ShowRewardedResult.NoAdsServiceReady], shown);
        // Ten calls were made, but the missing manager is reported once and as a warning, not as
        // an error per call.
        Assert.Equal(1, log.Count(LogType.Warning));
        Assert.Equal(0, log.Count(LogType.Error));
    }

    /// <summary>Starts a full-screen show of <paramref name="format"/> and returns what finishes it with a watched result.</summary>
    static Action StartShowing(ScriptedAdsService network, string format)
    {
        // The returned action reads the network's token when it runs, not when the show starts, so
        // a token must not be swapped between the two.
        switch (format)
        {
            case "appOpen":
                AdsManager.ShowAppOpenAds();
                return () => network.appOpenToken.SetResult(ShowAppOpenResult.Success);
            case "interstitial":
                AdsManager.ShowInterstitialAds();
                return () => network.interstitialToken.SetResult(ShowInterstitialResult.Finished);
            // Native is here for the reload theory; the theories about blocking and time-outs
            // leave it out.
            case "native":
                AdsManager.ShowNativeAds(new NativeLayout());
                return () => network.nativeToken.SetResult(ShowNativeResult.Success);
            default:
                AdsManager.ShowRewardedAds();
                return () => network.rewardedToken.SetResult(ShowRewardedResult.Finished);
        }
    }

    [Theory]
    [InlineData("appOpen")]
    [InlineData("interstitial")]
    [InlineData("rewarded")]
    public void While_any_full_screen_ad_shows_every_full_screen_request_is_pending_and_after_it_each_shows(string showing)
    {
        ScriptedAdsService? a = null;
        using var host = AdsScene.Boot(() => [a = AdsScene.Scripted("A", "a1")]);
        a!.ready.Add("a1");
        var finish = StartShowing(a, showing);
        Assert.True(AdsManager.IsShowingAnyFullScreenAds);
        using var log = Debug.Capture();

        // The format already showing is refused like the other two, so a second request cannot
        // restart or replace its own ad.
        Assert.Equal(
            ["Pending", "Pending", "Pending"],
            [Requests["appOpen"](), Requests["interstitial"](), Requests["rewarded"]()]);
        Assert.Equal([showing + " a1"], a.shows);
        Assert.Equal(3, log.Messages(LogType.Info).Count(m => m == "Another ads is showing"));

        finish();
        Assert.False(AdsManager.IsShowingAnyFullScreenAds);
        // These tokens already have results, so each show ends inside its own request and the
        // three can follow one another without being refused.
        a.appOpenToken = WaitToken<ShowAppOpenResult>.CreateHasResulted(ShowAppOpenResult.Success);
        a.interstitialToken = WaitToken<ShowInterstitialResult>.CreateHasResulted(ShowInterstitialResult.Finished);
        a.rewardedToken = WaitToken<ShowRewardedResult>.CreateHasResulted(ShowRewardedResult.Finished);
        Assert.Equal(
            ["Success", "Finished", "Finished"],
            [Requests["appOpen"](), Requests["interstitial"](), Requests["rewarded"]()]);
    }

    [Fact]
    public void An_interstitial_after_an_app_open_ad_is_shown()
    {
        ScriptedAdsService? a = null;
        using var host = AdsScene.Boot(() => [a = AdsScene.Scripted("A", "a1")]);
        a!.ready.Add("a1");

        AdsManager.ShowAppOpenAds();
        a.appOpenToken.SetResult(ShowAppOpenResult.Success);
        // The app open ad has ended, so this must start a new show and not be refused over a state
        // left behind by the other format.
        var interstitial = AdsManager.ShowInterstitialAds("in_game", "finish_level");
        var rewardedWhileItShows = AdsManager.ShowRewardedAds();

        Assert.False(interstitial.HasResulted);
        // The manager is busy again, now on account of the interstitial, whose token is still
        // open.
        Assert.Equal(ShowRewardedResult.Pending, rewardedWhileItShows.Result);
        Assert.Equal(["appOpen a1", "interstitial a1"], a.shows);
    }

    [Theory]
    [InlineData("appOpen")]
    [InlineData("interstitial")]
    [InlineData("native")]
    [InlineData("rewarded")]
    public void Half_a_second_after_a_show_ends_the_placement_is_reloaded_unless_ready(string format)
    {
        ScriptedAdsService? a = null;
        // A very long checking interval keeps repeats of the periodic loop out of the way, so the
        // load counted below comes from the end of the show.
        using var host = AdsScene.Boot(() => [a = AdsScene.Scripted("A", "a1")], m => m.adsCheckingInterval = 1000f);
        a!.ready.Add("a1");
        var finish = StartShowing(a, format);
        finish();
        // Cleared after the show ends but before the half second is up, since readiness is looked
        // at when the delayed reload runs.
        a.ready.Clear();

        host.Host.AdvanceSeconds(0.3f);
        Assert.DoesNotContain(format + " a1", a.loads);
        host.Host.AdvanceSeconds(0.3f);
        // Between 0.3 and 0.6 s exactly one load appears, so the end of a show schedules a single
        // reload.
        Assert.Equal(1, a.loads.Count(l => l == format + " a1"));
    }

    [Fact]
    public void A_placement_ready_again_half_a_second_after_its_show_is_not_reloaded()
    {
        ScriptedAdsService? a = null;
        using var host = AdsScene.Boot(() => [a = AdsScene.Scripted("A", "a1")], m => m.adsCheckingInterval = 1000f);
        a!.ready.Add("a1");
        // The second pair of parentheses runs the returned action, so the ad starts and finishes
        // on one line.
        StartShowing(a, "rewarded")();

        // Past the half second with a1 still ready, so the delayed check runs and finds nothing to
        // load.
        host.Host.AdvanceSeconds(0.6f);

        Assert.DoesNotContain("rewarded a1", a.loads);
    }

    [Fact]
    public void Readiness_and_loads_by_name_ask_every_network_and_only_for_that_name()
    {
        ScriptedAdsService? a = null, b = null;
        using var host = AdsScene.Boot(() => [a = AdsScene.Scripted("A", "p", "q"), null, b = AdsScene.Scripted("B", "p", "q")]);
        // q is ready in the second network only, and p in neither, which lets both the answers and
        // the loads differ by name and by network.
        b!.ready.Add("q");

        Assert.False(AdsManager.IsInterstitialAdsReady("p"));
        // One network that has the name ready is enough; the first network's no and the null entry
        // do not decide the answer.
        Assert.True(AdsManager.IsInterstitialAdsReady("q"));
        Assert.True(AdsManager.IsRewardedAdsReady("q"));
        Assert.True(AdsManager.IsAppOpenAdsReady("q"));
        Assert.True(AdsManager.IsNativeAdsReady("q"));
        Assert.True(AdsManager.IsBannerAdsReady("q"));
        Assert.False(AdsManager.IsBannerAdsReady("p"));

        AdsManager.LoadRewardedAds("q");
        AdsManager.LoadInterstitialAds("p");
        AdsManager.LoadAppOpenAds("p");
        AdsManager.LoadNativeAds("q");

        Assert.Equal(["rewarded q", "interstitial p", "appOpen p", "native q"], a!.loads);
        // q is missing here because this network already has it ready. Loading by name skips ready
        // placements network by network, so the first one still loads it.
        Assert.Equal(["interstitial p", "appOpen p"], b.loads);
    }

    [Fact]
    public void Hiding_a_banner_by_name_asks_every_network_and_frees_the_slot_only_for_the_banner_showing()
    {
        ScriptedAdsService? a = null, b = null;
        using var host = AdsScene.Boot(() => [a = AdsScene.Scripted("A", "a1", "a2"), b = AdsScene.Scripted("B", "b1")]);
        a!.ready.UnionWith(["a1", "a2"]);
        AdsManager.ShowBannerAds("a1");
        a.bannerToken.SetResult(ShowBannerResult.Success);
        // A fresh token keeps the coming a2 request from reusing the success already set for a1.
        a.bannerToken = new WaitToken<ShowBannerResult>();

        AdsManager.HideBannerAds("a2");
        // Hiding a2 does not touch the slot, which a1 holds, so the request is still refused.
        Assert.Equal(ShowBannerResult.Pending, AdsManager.ShowBannerAds("a2").Result);
        AdsManager.HideBannerAds("a1");
        AdsManager.ShowBannerAds("a2");

        Assert.Equal(["a2", "a1"], a.hides);
        // The second network lists neither name and is still asked: hiding by name passes the name
        // on without checking it against the lists.
        Assert.Equal(["a2", "a1"], b!.hides);
        Assert.Equal(["banner a1", "banner a2"], a.shows);
    }

    /// <summary>
    /// No placement is ready in either case. A refusing condition is met first and gives
    /// NotEnoughCondition; an allowing one lets the search run and come back with
    /// NoAdsServiceReady.
    /// </summary>
    [Theory]
    [InlineData(false, ValidateNativeResult.NotEnoughCondition, ShowNativeResult.NotEnoughCondition)]
    [InlineData(true, ValidateNativeResult.NoAdsServiceReady, ShowNativeResult.NoAdsServiceReady)]
    public void A_refused_native_ad_reports_its_own_codes(bool conditionAllows, ValidateNativeResult validated, ShowNativeResult shown)
    {
        using var host = AdsScene.Boot(
            () => [AdsScene.Scripted("A", "a1")],
            manager =>
            {
                var condition = manager.gameObject.AddComponent<FixedCondition>();
                condition.answer = conditionAllows;
                manager.nativeSettings.listCondition.Add(condition);
            });
        var events = new List<string>();
        AdsManager.onAfterValidateNative.Subscribe(d => events.Add("validate " + d.validateResult));
        AdsManager.onAfterShowNative.Subscribe(d => events.Add("show " + d.showResult));

        var token = AdsManager.ShowNativeAds(new NativeLayout());

        Assert.Equal(shown, token.Result);
        Assert.Equal(["validate " + validated, "show " + shown], events);
    }

    /// <summary>Writes down every validate and show event of every format, as "format validate|show result".</summary>
    static List<string> RecordEvents()
    {
        // Validate and show events share one list, so their order can be compared. The list is
        // returned while still being filled, so it must be read after the request.
        var events = new List<string>();
        AdsManager.onAfterValidateAppOpen.Subscribe(d => events.Add("appOpen validate " + d.validateResult));
        AdsManager.onAfterShowAppOpen.Subscribe(d => events.Add("appOpen show " + d.showResult));
        AdsManager.onAfterValidateBanner.Subscribe(d => events.Add("banner validate " + d.validateResult));
        AdsManager.onAfterShowBanner.Subscribe(d => events.Add("banner show " + d.showResult));
        AdsManager.onAfterValidateInterstitial.Subscribe(d => events.Add("interstitial validate " + d.validateResult));
        AdsManager.onAfterShowInterstitial.Subscribe(d => events.Add("interstitial show " + d.showResult));
        AdsManager.onAfterValidateNative.Subscribe(d => events.Add("native validate " + d.validateResult));
        AdsManager.onAfterShowNative.Subscribe(d => events.Add("native show " + d.showResult));
        AdsManager.onAfterValidateRewarded.Subscribe(d => events.Add("rewarded validate " + d.validateResult));
        AdsManager.onAfterShowRewarded.Subscribe(d => events.Add("rewarded show " + d.showResult));
        return events;
    }

    /// <summary>
    /// Validate and show results differ in name only for interstitial and rewarded, where a
    /// validated Success ends as Finished.
    /// </summary>
    [Theory]
    [InlineData("appOpen", true, "Success", "Success")]
    [InlineData("appOpen", false, "NoAdsServiceReady", "NoAdsServiceReady")]
    [InlineData("banner", true, "Success", "Success")]
    [InlineData("banner", false, "NoAdsServiceReady", "NoAdsServiceReady")]
    [InlineData("interstitial", true, "Success", "Finished")]
    [InlineData("interstitial", false, "NoAdsServiceReady", "NoAdsServiceReady")]
    [InlineData("native", true, "Success", "Success")]
    [InlineData("native", false, "NoAdsServiceReady", "NoAdsServiceReady")]
    [InlineData("rewarded", true, "Success", "Finished")]
    [InlineData("rewarded", false, "NoAdsServiceReady", "NoAdsServiceReady")]
    public void Every_request_publishes_one_validate_event_then_one_show_event(string format, bool ready, string validated, string shown)
    {
        ScriptedAdsService? a = null;
        using var host = AdsScene.Boot(() => [a = AdsScene.Scripted("A", "a1")]);
        if (ready)
            a!.ready.Add("a1");
        // Tokens with results set beforehand make the show event come inside the request, with no
        // need to advance the clock.
        a!.appOpenToken = WaitToken<ShowAppOpenResult>.CreateHasResulted(ShowAppOpenResult.Success);
        a.bannerToken = WaitToken<ShowBannerResult>.CreateHasResulted(ShowBannerResult.Success);
        a.interstitialToken = WaitToken<ShowInterstitialResult>.CreateHasResulted(ShowInterstitialResult.Finished);
        a.nativeToken = WaitToken<ShowNativeResult>.CreateHasResulted(ShowNativeResult.Success);
        a.rewardedToken = WaitToken<ShowRewardedResult>.CreateHasResulted(ShowRewardedResult.Finished);
        var events = RecordEvents();

        Assert.Equal(shown, Requests[format]());

        // The whole list is compared, so a repeated event, a swapped order or an event from
        // another format would fail it.
        Assert.Equal([format + " validate " + validated, format + " show " + shown], events);
    }

    [Theory]
    [InlineData("appOpen")]
    [InlineData("interstitial")]
    [InlineData("rewarded")]
    public void A_full_screen_show_is_failed_only_when_it_outlasts_the_time_out(string format)
    {
        ScriptedAdsService? a = null;
        using var host = AdsScene.Boot(() => [a = AdsScene.Scripted("A", "a1")], m => m.showTimeout = 30f);
        a!.ready.Add("a1");
        using var log = Debug.Capture();
        // Matches only the end of the message, because its beginning names the format, so one
        // count serves all three cases.
        int TimeOuts() => log.Messages(LogType.Error).Count(m => m.EndsWith("ad did not finish within 30 s; counted as failed", StringComparison.Ordinal));

        StartShowing(a, format);
        host.Host.AdvanceSeconds(30.1f);
        Assert.False(AdsManager.IsShowingAnyFullScreenAds);
        Assert.Equal(1, TimeOuts());

        // The time-out has set a result on the old token, so new ones are needed for a show that
        // starts out open.
        a.appOpenToken = new();
        a.interstitialToken = new();
        a.rewardedToken = new();
        StartShowing(a, format)();
        // The second ad finished at once, so waiting past the limit again must add no error; a
        // time-out still pending from it would raise the count to 2.
        host.Host.AdvanceSeconds(30.1f);
        Assert.Equal(1, TimeOuts());
    }

    [Theory]
    [InlineData(ShowAppOpenResult.Success, true)]
    [InlineData(ShowAppOpenResult.Failed, false)]
    public void Only_a_shown_app_open_ad_moves_the_end_success_time(ShowAppOpenResult result, bool counts)
    {
        ScriptedAdsService? a = null;
        using var host = AdsScene.Boot(() => [a = AdsScene.Scripted("A", "a1")]);
        a!.ready.Add("a1");
        host.Host.AdvanceSeconds(2f);

        AdsManager.ShowAppOpenAds();
        a.appOpenToken.SetResult(result);

        Assert.InRange(AdsManager.lastTimeEndShowAppOpen, 1.9f, 2.1f);
        // A failed ad still moves the plain end time, but its success time stays at -999.
        Assert.Equal(counts ? AdsManager.lastTimeEndShowAppOpen : -999f, AdsManager.lastTimeEndShowAppOpenSuccess);
    }

    [Fact]
    public void Hiding_all_banners_asks_every_network_to_hide_each_banner_it_lists()
    {
        ScriptedAdsService? a = null, b = null;
        using var host = AdsScene.Boot(() => [a = AdsScene.Scripted("A", "a1", "a2"), null, b = AdsScene.Scripted("B", "b1")]);

        // No banner has been shown or is even ready, yet the hide goes out for each listed one, so
        // it does not depend on what the manager thinks is showing.
        AdsManager.HideAllBannerAds();

        Assert.Equal(["a1", "a2"], a!.hides);
        // Each network gets only its own names here, unlike a hide by name, which sends the same
        // name to all of them.
        Assert.Equal(["b1"], b!.hides);
    }

    [Fact]
    public void A_second_manager_destroys_itself()
    {
        using var host = AdsScene.Boot(() => []);
        var first = AdsManager.Instance;

        var second = new GameObject("Second").AddComponent<AdsManager>();
        host.Step();

        // The first manager must remain the instance, so creating the second may not replace it
        // even for a moment that lasts beyond the step.
        Assert.Same(first, AdsManager.Instance);
        // The variable still holds a reference; the component's conversion to bool is what turns
        // false once it is destroyed.
        Assert.False(second);
    }
}
