using Engine;
using Game.Tests.Services;
using Tavric.AdsSystem;
using Tavric.AdsSystem.AdsServices.Template;

namespace Game.Tests.Ads;

/// <summary>The per-ad machine on its own, with a network whose SDK calls are scripted.</summary>
public sealed class AdStateMachineTests
{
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

        Assert.Equal(expected, ad.adsStatus.ToString());
    }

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
    public void A_rewarded_ad_is_decided_when_it_closes(float shownSeconds, float? rewardAt, string expected)
    {
        using var host = ServicesHost.Boot(withSettings: false);
        var ad = new ScriptedRewarded();
        ad.Load();
        ad.Loaded();
        ad.Show();
        host.Host.AdvanceSeconds(shownSeconds);
        if (rewardAt < 0f)
            ad.Reward();
        ad.Closed();
        if (rewardAt >= 0f)
        {
            Assert.Equal(TemplateRewarded.AdsStatus.Showing, ad.adsStatus);
            host.Host.AdvanceSeconds(rewardAt.Value);
            ad.Reward();
        }

        host.Host.AdvanceSeconds(1.5f);
        Assert.Equal(expected, ad.adsStatus.ToString());
    }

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
        Assert.Equal(["load", "hide", "show", "show", "hide", "hide"], banner.calls);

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

    static IEnumerable<Step> Parse(string steps) => steps.Split(' ').Select(Enum.Parse<Step>);

    sealed class ScriptedInterstitial : TemplateInterstitial
    {
        public bool throwOnShow;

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
            if (throwOnShow)
                throw new InvalidOperationException("sdk exploded");
        }

        protected override void ExecuteDestroy()
        {
        }
    }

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
