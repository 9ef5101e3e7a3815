/*
 * Checks how the interstitial, rewarded and banner templates change status when load, show, close,
 * reward and failure events arrive in different orders. The nested scripted classes derive from
 * the templates, leave the network calls empty or recorded, and expose the protected SetAds events
 * as public methods, so a test plays the part of the network. Step strings such as "Load Loaded
 * Show" are replayed on an ad and the final status is compared by name. Time-based rules run on
 * the clock of a booted host, which the tests move forward with AdvanceSeconds.
 */
using Engine;
using Game.Tests.Services;
using Tavric.AdsSystem;
using Tavric.AdsSystem.AdsServices.Template;

namespace Game.Tests.Ads;

/// <summary>The per-ad machine on its own, with a network whose SDK calls are scripted.</summary>
public sealed class AdStateMachineTests
{
    /// <summary>
    /// The names are part of the test data: Parse turns each word of a step string into the member
    /// with exactly that name.
    /// </summary>
    public enum Step
    {
        Load,
        Loaded,
        LoadFailed,
        Show,
        ShowFailed,
        Reward,
        Close,
    }

    /// <summary>
    /// Show acts only on an ad that is WaitToShow, so "Load Show" stays Loading and a Show after
    /// Close stays ShowSuccess. Network events are accepted out of order: a bare Loaded gives
    /// WaitToShow, and so does a Loaded that follows a close and a late ShowFailed.
    /// </summary>
    [Theory]
    [InlineData("Load", "Loading")]
    [InlineData("Load Loaded", "WaitToShow")]
    [InlineData("Load LoadFailed", "Failed")]
    [InlineData("Load Loaded Show", "Showing")]
    [InlineData("Load Loaded Show ShowFailed", "Failed")]
    [InlineData("Load Loaded Show Close", "ShowSuccess")]
    [InlineData("Load Show", "Loading")]
    [InlineData("Loaded", "WaitToShow")]
    [InlineData("Load Loaded Loaded LoadFailed", "Failed")]
    [InlineData("Load Loaded Show Close ShowFailed Loaded", "WaitToShow")]
    [InlineData("Load Loaded Show Close Show", "ShowSuccess")]
    public void A_full_screen_ad_moves_along_its_machine_and_each_event_sets_its_status(string steps, string expected)
    {
        using var host = ServicesHost.Boot(withSettings: false);
        var ad = new ScriptedInterstitial();
        Play(ad, steps);

        Assert.Equal(expected, ad.adsStatus.ToString());
    }

    [Theory]
    [InlineData("Show", 0, "WaitToLoad")]
    [InlineData("Load Show", 0, "Loading")]
    [InlineData("Load LoadFailed Show", 0, "Failed")]
    [InlineData("Load Loaded Show Show", 1, "Showing")]
    [InlineData("Load Loaded Show Close Show", 1, "ShowSuccess")]
    public void A_show_the_ad_is_not_ready_for_never_reaches_the_network(string steps, int networkShows, string expected)
    {
        using var host = ServicesHost.Boot(withSettings: false);
        var ad = new ScriptedInterstitial();
        using var log = Debug.Capture();
        Play(ad, steps);

        Assert.Equal(networkShows, ad.shows);
        Assert.Equal(expected, ad.adsStatus.ToString());
        // Each Show that did not reach the network must have logged one error. "Load Loaded Show
        // Show" has two shows and one network call, so one error is expected.
        Assert.Equal(Parse(steps).Count(s => s == Step.Show) - networkShows, log.Messages(LogType.Error).Count(m => m == "Cannot show because not wait to show"));
    }

    /// <summary>
    /// The exception thrown by ExecuteShow is handled inside Show, so the caller sees only the
    /// Failed status.
    /// </summary>
    [Fact]
    public void A_throwing_sdk_call_leaves_the_ad_failed()
    {
        using var host = ServicesHost.Boot(withSettings: false);
        var ad = new ScriptedInterstitial { throwOnShow = true };
        ad.Load();
        ad.Loaded();
        ad.Show();
        Assert.Equal(TemplateInterstitial.AdsStatus.Failed, ad.adsStatus);
    }

    // The reward comes at rewardAt seconds after the close (before it when negative), or never.
    [Theory]
    [InlineData(10f, null, "Skipped")]
    [InlineData(40f, null, "Finished")]
    [InlineData(30f, null, "Finished")]
    [InlineData(29.9f, null, "Skipped")]
    [InlineData(10f, 0.5f, "Finished")]
    [InlineData(10f, 1f, "Skipped")]
    [InlineData(2f, -0.5f, "Finished")]
    public void A_rewarded_ad_is_decided_when_it_closes(float shownSeconds, float? rewardAt, string expected) =>
        Assert.Equal(expected, Decide(0f, shownSeconds, rewardAt));

    // The same table with the show starting well into play: only the time since the show's start counts.
    [Theory]
    [InlineData(10f, null, "Skipped")]
    [InlineData(29.9f, null, "Skipped")]
    [InlineData(30f, null, "Finished")]
    [InlineData(10f, 0.5f, "Finished")]
    [InlineData(10f, 1f, "Skipped")]
    public void A_rewarded_ad_shown_late_in_play_is_decided_by_its_own_show_time(float shownSeconds, float? rewardAt, string expected) =>
        Assert.Equal(expected, Decide(200f, shownSeconds, rewardAt));

    /// <summary>Plays one rewarded ad that starts showing <paramref name="startAt"/> seconds in and returns its status name once decided.</summary>
    static string Decide(float startAt, float shownSeconds, float? rewardAt)
    {
        using var host = ServicesHost.Boot(withSettings: false);
        // A late start separates the show's own length from the play time. Starting at 200 s and
        // showing for 10 s puts the clock at 210 s, yet the ad must be Skipped, since 10 s is
        // under the 30 s that give Finished without a reward.
        host.Host.AdvanceSeconds(startAt);
        var ad = new ScriptedRewarded();
        ad.Load();
        ad.Loaded();
        ad.Show();
        host.Host.AdvanceSeconds(shownSeconds);
        // Comparing a null rewardAt with zero is false both ways, so neither block runs and no
        // reward is sent. Only the sign of a negative value counts: the reward is sent right
        // before the close, whatever the size.
        if (rewardAt < 0f)
            ad.Reward();
        ad.Closed();
        if (rewardAt >= 0f)
        {
            // After the close the ad stays Showing while it waits for a late reward. A reward
            // after 0.5 s is in time and gives Finished; at 1 s the wait is over, so an ad shown
            // for 10 s is Skipped.
            Assert.Equal(TemplateRewarded.AdsStatus.Showing, ad.adsStatus);
            host.Host.AdvanceSeconds(rewardAt.Value);
            ad.Reward();
        }

        host.Host.AdvanceSeconds(1.5f);
        return ad.adsStatus.ToString();
    }

    /// <summary>
    /// A display failure does not end a rewarded ad for good: the reward and close that follow
    /// still give Finished, with no waiting because the reward is already there. An unrewarded ad
    /// closed twice with no time between is decided after one second, as with a single close.
    /// </summary>
    [Fact]
    public void A_reward_and_a_close_after_a_display_failure_still_decide_the_ad_and_a_second_close_changes_nothing()
    {
        using var host = ServicesHost.Boot(withSettings: false);
        var failed = new ScriptedRewarded();
        failed.Load();
        failed.Loaded();
        failed.Show();
        failed.ShowFailed();
        failed.Reward();
        failed.Closed();
        Assert.Equal(TemplateRewarded.AdsStatus.Finished, failed.adsStatus);
        Assert.True(failed.isEarnedReward);

        var closedTwice = new ScriptedRewarded();
        closedTwice.Load();
        closedTwice.Loaded();
        closedTwice.Show();
        closedTwice.Closed();
        closedTwice.Closed();
        host.Host.AdvanceSeconds(1f);
        Assert.Equal(TemplateRewarded.AdsStatus.Skipped, closedTwice.adsStatus);
    }

    /// <summary>
    /// The last Show or Hide is remembered and applied again when a new ad loads, so a refresh
    /// cannot bring a hidden banner back. This also holds for a Hide made before the first load.
    /// </summary>
    [Fact]
    public void A_banner_keeps_the_games_wish_across_refreshes()
    {
        using var host = ServicesHost.Boot(withSettings: false);
        var banner = new ScriptedBanner();
        banner.Load();
        banner.Hide();
        banner.Loaded();
        Assert.Equal(TemplateBanner.AdsStatus.Hiding, banner.adsStatus);
        banner.Show();
        Assert.Equal(TemplateBanner.AdsStatus.Showing, banner.adsStatus);
        banner.Loaded();
        Assert.Equal(TemplateBanner.AdsStatus.Showing, banner.adsStatus);

        banner.Hide();
        banner.Loaded();
        Assert.Equal(TemplateBanner.AdsStatus.Hiding, banner.adsStatus);
        // The early Hide and the first Loaded give one hide between them. After that each Show or
        // Hide reaches the network and the Loaded following it repeats the call, which gives show,
        // show, hide, hide.
        Assert.Equal(["load", "hide", "show", "show", "hide", "hide"], banner.calls);

        // A failed refresh is not a failed first load: the status stays Showing and Hide still
        // works.
        banner.Show();
        banner.LoadFailed();
        Assert.Equal(TemplateBanner.AdsStatus.Showing, banner.adsStatus);
        banner.Hide();
        Assert.Equal(TemplateBanner.AdsStatus.Hiding, banner.adsStatus);
    }

    [Fact]
    public void A_banner_that_fails_its_first_load_is_failed_and_ignores_later_calls()
    {
        using var host = ServicesHost.Boot(withSettings: false);
        var banner = new ScriptedBanner();
        banner.Load();
        banner.LoadFailed();
        banner.Loaded();
        banner.Show();
        banner.Hide();
        Assert.Equal(TemplateBanner.AdsStatus.Failed, banner.adsStatus);
        Assert.Equal(["load"], banner.calls);
    }

    // A load starts 100 s into play; the expiry is asked with a 10 s bound some seconds later.
    [Theory]
    [InlineData("Load", 9.9f, false, "Loading")]
    [InlineData("Load", 10f, true, "Failed")]
    [InlineData("Load", 50f, true, "Failed")]
    [InlineData("Load Loaded", 50f, false, "Showing")]
    [InlineData("Load Hide Loaded", 50f, false, "Hiding")]
    [InlineData("Load LoadFailed", 50f, false, "Failed")]
    [InlineData("", 50f, false, "WaitToLoad")]
    public void Only_a_banner_still_loading_past_its_bound_expires(string steps, float secondsLater, bool expires, string expected)
    {
        using var host = ServicesHost.Boot(withSettings: false);
        // The head start shows that the bound is counted from the load, not from the start of
        // play. After 9.9 s the clock reads 109.9 s and the load is still pending; at exactly 10 s
        // it expires, so the bound is inclusive.
        host.Host.AdvanceSeconds(100f);
        var banner = new ScriptedBanner();
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (step)
            {
                case "Load": banner.Load(); break;
                case "Loaded": banner.Loaded(); break;
                case "LoadFailed": banner.LoadFailed(); break;
                case "Hide": banner.Hide(); break;
            }
        }

        host.Host.AdvanceSeconds(secondsLater);
        using var log = Debug.Capture();

        // ExpireLoad both reports and acts: when it returns true it has also set Failed and logged
        // the error. A banner that is loaded, failed or not yet started gets false and keeps its
        // status.
        Assert.Equal(expires, banner.ExpireLoad(10f));
        Assert.Equal(expected, banner.adsStatus.ToString());
        Assert.Equal(expires, log.Contains(LogType.Error, "Scripted banner did not load within 10 s"));
    }

    [Fact]
    public void Each_failure_is_logged_once_with_the_networks_line()
    {
        using var host = ServicesHost.Boot(withSettings: false);
        using var log = Debug.Capture();
        var load = new ScriptedInterstitial();
        load.Load();
        load.LoadFailed();
        var loadTwice = new ScriptedInterstitial();
        loadTwice.Load();
        loadTwice.LoadFailed();
        loadTwice.LoadFailed();
        var show = new ScriptedInterstitial();
        show.Load();
        show.Loaded();
        show.Show();
        show.ShowFailed();
        var banner = new ScriptedBanner();
        banner.Load();
        banner.LoadFailed();
        var refreshed = new ScriptedBanner();
        refreshed.Load();
        refreshed.Loaded();
        refreshed.LoadFailed();
        var late = new ScriptedRewarded();
        late.Load();
        late.Loaded();
        late.Show();
        host.Host.AdvanceSeconds(40f);
        late.Closed();
        host.Host.AdvanceSeconds(1f);

        // Every failure event is its own line: the ad that failed to load twice logs both.
        Assert.Equal(5, log.Count(LogType.Error));
        // The five errors are one load failure from load, two from loadTwice, one from banner and
        // the show failure, so four of them share the load text.
        Assert.Equal(4, log.Messages(LogType.Error).Count(m => m == "Scripted failed to load(1): no fill"));
        Assert.True(log.Contains(LogType.Error, "Scripted failed to show(2): broken"));
        // One warning comes from the failed refresh, which is no error as the banner keeps its ad,
        // and one from the rewarded ad closed after 40 s without a reward.
        Assert.Equal(2, log.Count(LogType.Warning));
        Assert.True(log.Contains(LogType.Warning, "Scripted failed to load(1): no fill (refresh; the banner keeps its ad)"));
        Assert.True(log.Contains(LogType.Warning, "Scripted rewarded ad closed after 40"));
    }

    static void Play(ScriptedInterstitial ad, string steps)
    {
        foreach (var step in Parse(steps))
        {
            switch (step)
            {
                case Step.Load: ad.Load(); break;
                case Step.Loaded: ad.Loaded(); break;
                case Step.LoadFailed: ad.LoadFailed(); break;
                case Step.Show: ad.Show(); break;
                case Step.ShowFailed: ad.ShowFailed(); break;
                case Step.Close: ad.Closed(); break;
            }
        }
    }

    /// <summary>
    /// Splits on single spaces, so an empty string or a double space makes Enum.Parse throw. The
    /// result is lazy: a bad word fails only when the sequence is enumerated.
    /// </summary>
    static IEnumerable<Step> Parse(string steps) => steps.Split(' ').Select(Enum.Parse<Step>);

    /// <summary>
    /// ExecuteLoad and ExecuteShow send no events back, so the ad moves on from Loading or Showing
    /// only when a test calls Loaded, Closed or a failure method.
    /// </summary>
    sealed class ScriptedInterstitial : TemplateInterstitial
    {
        public bool throwOnShow;
        public int shows;

        public ScriptedInterstitial()
            : base("unit")
        {
        }

        protected override string AdsServiceId => "Scripted";

        public void Loaded() => SetAdsLoaded();

        public void LoadFailed() => SetAdsFailedToLoad(1, "no fill");

        public void ShowFailed() => SetAdsFailedToShow(2, "broken");

        public void Closed() => SetAdsClosed();

        protected override void Initialize(string adUnitId)
        {
        }

        protected override void ExecuteLoad()
        {
        }

        protected override void ExecuteShow()
        {
            // Counted before the throw, so shows includes calls that fail.
            shows++;
            if (throwOnShow)
                throw new InvalidOperationException("sdk exploded");
        }

        protected override void ExecuteDestroy()
        {
        }
    }

    /// <summary>
    /// Reward and Closed are separate triggers, so a test can send them in either order or leave
    /// the reward out.
    /// </summary>
    sealed class ScriptedRewarded : TemplateRewarded
    {
        public ScriptedRewarded()
            : base("unit")
        {
        }

        protected override string AdsServiceId => "Scripted";

        public void Loaded() => SetAdsLoaded();

        public void ShowFailed() => SetAdsFailedToShow(2, "broken");

        public void Reward() => SetAdsEarnedReward();

        public void Closed() => SetAdsClosed();

        protected override void Initialize(string adUnitId)
        {
        }

        protected override void ExecuteLoad()
        {
        }

        protected override void ExecuteShow()
        {
        }

        protected override void ExecuteDestroy()
        {
        }
    }

    sealed class ScriptedBanner : TemplateBanner
    {
        public readonly List<string> calls = new();

        public ScriptedBanner()
            : base("unit", BannerPosition.Bottom, BannerSize.Banner)
        {
        }

        protected override string AdsServiceId => "Scripted";

        public void Loaded() => SetAdsLoaded();

        public void LoadFailed() => SetAdsFailedToLoad(1, "no fill");

        protected override void Initialize(string adUnitId, BannerPosition position, BannerSize size)
        {
        }

        protected override void ExecuteLoad() => calls.Add("load");

        protected override void ExecuteShow() => calls.Add("show");

        protected override void ExecuteHide() => calls.Add("hide");

        protected override void ExecuteDestroy() => calls.Add("destroy");
    }
}
