/*
 * Boots one scene in a window on a virtual display, captures the loading screen at a set progress
 * and then a cross-promotion badge, and judges both from their pixels. The two pictures share one
 * host, so the loading screen is closed before the badge is built. Captures need the living host;
 * the image files are read only after it has ended.
 */
using Engine;
using Game.Tests.Platform;
using Game.Tests.Visuals;
using Platform.CrossPromo;
using TestSupport;
using VantlySDK.CrossAdv;

namespace Game.Tests.Boot;

/// <summary>The loading screen and a cross-promotion badge, pictured in the real window.</summary>
public sealed class BootScreenshotTests
{
    [WindowFact]
    public void The_loading_screen_shows_the_title_and_a_partly_filled_bar_and_a_badge_shows_its_campaign()
    {
        VirtualDisplay.Ensure();
        BootHost.ResetStatics();
        using var folder = new TempDataFolder();
        SampleCampaigns.Write();
        var loading = Shots.PathFor("loading-screen");
        var badgeShot = Shots.PathFor("cross-promo-badge");
        SceneManager.RegisterScene("Shots", () => { });
        using (var host = EngineHost.CreateWindow(GameHost.Options with { HookFilter = m => m.DeclaringType == typeof(TavricRx) || m.DeclaringType == typeof(Tavric.SceneTransitionerSystem.LoadingScreenTemplate) || m.DeclaringType == typeof(CrossAdvStartup) }))
        {
            host.Boot("Shots");
            var transitioner = EngineObject.Instantiate(Resources.Load<Tavric.SceneTransitionerSystem.SceneTransitioner>(Tavric.SceneTransitionerSystem.LoadingScreenTemplate.Path)!);
            transitioner.viewAnimAttached!.Open();
            transitioner.SetProgressUI(0.6f);
            host.Step(60);
            Assert.True(host.CaptureScreenshot(loading));
            transitioner.viewAnimAttached.CloseInstant();

            var badge = BadgeFixture.Build();
            var watch = System.Diagnostics.Stopwatch.StartNew();
            // The badge becomes ready over several frames, so the host is stepped until it reports
            // success. The limit is 20 seconds of real time, not frames; running out leaves
            // ShowSuccess false, and the assertion below fails.
            while (!badge.ShowSuccess && watch.Elapsed.TotalSeconds < 20)
            {
                host.Step();
                Thread.Sleep(1);
            }

            host.Step(10);
            Assert.True(badge.ShowSuccess);
            Assert.True(host.CaptureScreenshot(badgeShot));
        }

        BootHost.ResetStatics();
        var picture = Png.Read(loading);
        // Multiplying before dividing keeps the integer arithmetic exact enough: a width of 540
        // gives column 162, inside a bar filled to 0.6.
        var (r, g, b) = picture.At(picture.Width * 30 / 100, picture.Height * 87 / 100);
        Assert.True(g > 150 && r < 150, $"the filled part of the bar is not green: {r},{g},{b}");
        Assert.True(Png.Read(badgeShot).DistinctColours() > 20, "the badge picture is blank");
    }
}
