/*
 * Checks that the ad counters send the "af_event_10inters" and "af_event_15ads" log lines at most
 * once, and only on the first launch day. Each test starts on a fresh save with one launch
 * recorded, raises the counters through Shown and counts exact info messages through Sent.
 */
using DataSystem.Ads;
using DataSystem.Analytics;
using DataSystem.OpenGame;
using Engine;

namespace Game.Tests.GameState;

public sealed class AdMilestoneTests : IDisposable
{
    static readonly DateTime FirstDay = new(2026, 12, 27, 10, 0, 0);

    readonly StateHost host = StateHost.Start();
    readonly LogCapture log = Debug.Capture();

    public AdMilestoneTests()
    {
        // The clock is set before the launch is recorded, because the launch takes its date from
        // it.
        OpenGameDI.Now = () => FirstDay;
        OpenGameDI.IncreaseNumberOfTimeOpenGame();
    }

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    int Sent(string attributionEvent) => log.Messages(LogType.Info).Count(m => m == attributionEvent);

    [Fact]
    public void The_tenth_interstitial_of_the_first_day_is_sent_once()
    {
        Shown(inters: 9);
        Assert.Equal(0, Sent("af_event_10inters"));

        // The tenth interstitial falls inside this batch of three, so the eleventh and twelfth
        // show that nothing is sent again.
        Shown(inters: 3);

        Assert.Equal(1, Sent("af_event_10inters"));
        Assert.True(AnalyticsDI.IsEvent10Fired);
        Assert.Equal(12, AdsDI.InterShown);
    }

    [Fact]
    public void Five_rewarded_ads_with_ten_interstitials_are_sent_once_whichever_comes_last()
    {
        Shown(rewarded: 6);
        Assert.Equal(0, Sent("af_event_15ads"));

        Shown(inters: 10);
        Assert.Equal((1, 1), (Sent("af_event_10inters"), Sent("af_event_15ads")));

        Shown(inters: 1, rewarded: 2);
        Assert.Equal((1, 1), (Sent("af_event_10inters"), Sent("af_event_15ads")));
        Assert.Equal(8, AdsDI.RewardedShown);
    }

    [Fact]
    public void The_rewarded_milestone_waits_for_ten_interstitials()
    {
        Shown(inters: 10, rewarded: 4);
        Assert.Equal(0, Sent("af_event_15ads"));

        Shown(rewarded: 1);

        Assert.Equal(1, Sent("af_event_15ads"));
        Assert.True(AnalyticsDI.IsEvent15Fired);
    }

    [Fact]
    public void Nothing_is_sent_from_the_second_day_on()
    {
        // A launch on the next date makes this day two. Both counts then pass their thresholds, so
        // only the day holds the events back.
        OpenGameDI.Now = () => FirstDay.AddDays(1);
        OpenGameDI.IncreaseNumberOfTimeOpenGame();

        Shown(inters: 12, rewarded: 6);

        Assert.Equal((0, 0), (Sent("af_event_10inters"), Sent("af_event_15ads")));
    }

    /// <summary>
    /// Rewarded ads are counted before interstitials when both are given.
    /// </summary>
    static void Shown(int inters = 0, int rewarded = 0)
    {
        for (var i = 0; i < rewarded; i++)
            AdsDI.IncreaseNumberOfRewardedShown();
        for (var i = 0; i < inters; i++)
            AdsDI.IncreaseNumberOfInterShown();
    }
}
