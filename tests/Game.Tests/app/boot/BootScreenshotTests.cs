using Engine;
using Game.Tests.Platform;
using Game.Tests.Visuals;
using Platform.CrossPromo;
using TestSupport;
using UI;
using VantlySDK.CrossAdv;

namespace Game.Tests.Boot;

/// <summary>The first start in the real window, with sample campaigns in place: the loading screen, then the level screen with its cross-promotion badge.</summary>
public sealed class BootScreenshotTests
{
    const double RealSecondsBound = 40;

    [WindowFact]
    public void The_first_start_shows_the_loading_bar_filling_and_then_the_level_screen_with_a_campaign_in_its_badge()
    {
        VirtualDisplay.Ensure();
        using var folder = new TempDataFolder();
        SampleCampaigns.Write();
        var loading = Shots.PathFor("loading-screen");
        var level = Shots.PathFor("level-screen-cross-promo");
        using (var host = EngineHost.CreateWindow(GameHost.Options))
        {
            SandBoxScene.Register();
            BootScene.Register();
            host.Boot(BootScene.Name);
            var boot = GameObject.Find("Boot Game")!.GetComponent<BootGame>()!;
            var transition = boot.sceneTransitioner!.viewAnimAttached!;
            // The start-up's own bar moves for a second of real time before the objects of the tracking question wake.
            Assert.True(RunUntil(host, () => boot.progressor!.Progress >= 0.1f || boot.HandedOver), "the loading bar never moved");
            Assert.False(boot.HandedOver, "the start-up handed over before its bar had moved");
            Assert.True(host.CaptureScreenshot(loading));

            Assert.True(RunUntil(host, () => transition.IsClosed && Badge() is { ShowSuccess: true }), "the level screen's badge never showed a campaign");
            host.Step(10);
            Assert.True(host.CaptureScreenshot(level));
        }

        var picture = Png.Read(loading);
        var (r, g, b) = picture.At(picture.Width * 17 / 100, picture.Height * 87 / 100);
        Assert.True(g > 150 && r < 150, $"the filled part of the bar is not green: {r},{g},{b}");
        var screen = Png.Read(level);
        Assert.True(Shots.Share(screen, (r, g, b) => g > 150 && r < 120 && b < 120) > 0.001f, "the badge's green button is not on the level screen");
    }

    /// <summary>The presenter of the level screen's badge, once the game scene has its screens.</summary>
    static CrossAdvImageUI? Badge() => UIController.Instance?.LevelUI?.GetComponent<LevelUI>()?.crossPromotionBadge?.GetComponent<CrossAdvImageUI>();

    static bool RunUntil(EngineHost host, Func<bool> condition)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > RealSecondsBound)
                return false;
            host.Step();
        }

        return true;
    }
}
