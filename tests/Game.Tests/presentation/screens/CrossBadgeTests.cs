/*
 * Checks what a tap on the level screen's promotion badge does with and without campaigns. The
 * campaigns are written and the service started while the screen host is being built, then frames
 * are stepped until the fetch ends. Without a campaign the badge is transparent and the tap starts
 * the level; with one, the tap opens the campaign's link and the level keeps waiting.
 */
using Engine;
using Platform.CrossPromo;
using UI;
using VantlySDK.CrossAdv;

namespace Game.Tests.Screens;

/// <summary>The level screen's cross-promotion badge over the local campaign service.</summary>
public sealed class CrossBadgeTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_badge_lets_a_tap_start_the_level_until_a_campaign_shows_then_opens_that_campaign(bool campaigns)
    {
        using var screens = ScreenHost.StartGameUI(build: () =>
        {
            // Campaigns must be written before Startup, so that the service finds them when it
            // fetches.
            if (campaigns)
                SampleCampaigns.Write();
            CrossAdvStartup.Startup();
        });
        var badge = screens.Level.crossPromotionBadge!.GetComponent<CrossAdvImageUI>()!;
        Assert.True(badge.gameObject.activeInHierarchy, "level 1 shows the badge with the default settings");
        // Without campaigns the finished fetch is enough; with them the badge must also report
        // that it shows one.
        Assert.True(RunUntil(screens, () => CrossAdv.fetchDone && (!campaigns || badge.ShowSuccess)), "the campaigns never arrived");
        screens.Seconds(0.6f);
        // Links opened earlier stay in the list, so only those after this count belong to the tap.
        var opened = Application.OpenedUrls.Count;

        screens.Tap(badge);

        var started = !screens.Level.isWaitingPlay;
        if (!campaigns)
        {
            Assert.Equal((0f, true), (badge.can_show!.alpha, started));
            return;
        }

        Assert.False(started, "a tap on the badge started the level");
        Assert.Equal(1f, badge.can_show!.alpha);
        // The test does not fix which campaign is shown, so it is looked up by the title on the
        // badge.
        var shown = CrossAdv.CrossAdvData!.Find(c => c.title == badge.txt_Name!.text)!;
        Assert.Equal(shown.button_text, badge.txt_Button!.text);
        Assert.Equal([shown.click_url!], Application.OpenedUrls.Skip(opened));
    }

    // The campaign service answers from worker threads in real time.
    static bool RunUntil(ScreenHost screens, Func<bool> condition)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            // The limit is 20 seconds of real time, not game time, so a fetch that never ends
            // fails the test instead of hanging it.
            if (watch.Elapsed.TotalSeconds > 20)
                return false;
            screens.Step();
            Thread.Sleep(1);
        }

        return true;
    }
}
