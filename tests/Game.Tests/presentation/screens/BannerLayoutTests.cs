using System.Numerics;
using Engine;
using Game.Tests.Level;
using Game.Tests.Visuals;
using Tavric.AdsSystem;
using Tavric.AdsSystem.AdsServices.Fake;
using TestSupport;
using UI;
using Phase = LevelSystem.GameState;

namespace Game.Tests.Screens;

/// <summary>The banner the ads system asks for at start, and the level screen's controls, which rise above it while it shows.</summary>
public sealed class BannerLayoutTests
{
    const float BannerShowSeconds = 1.2f;

    [Fact]
    public void The_banner_asked_for_at_start_stays_across_scene_loads_and_the_controls_at_the_bottom_rise_above_it_while_it_shows()
    {
        using var level = LevelHost.Start(ads: true);
        Assert.Equal("DontDestroyOnLoad", AutoShowBanner.Instance!.gameObject.scene!.name);
        level.Seconds(BannerShowSeconds);
        var banner = Fake().fakeAdsBannerUI!;
        Assert.True(banner.gameObject.activeInHierarchy, "no banner at start");
        var bannerTop = ScreenRect(banner.transform.GetChild(0).GetComponent<RectTransform>()!).yMax;
        var screen = LevelScreen();
        Assert.True(bannerTop > 0f);
        Assert.True(Bottom(screen.buttonSpin!) >= bannerTop, "the spin button sits under the banner");

        level.Flow.StartLevel();
        level.EndRoad();
        Assert.True(level.Host.RunUntil(() => BattleBoardSystem.MergeController.Instance!.enableCheckMergeInput, 200));
        level.Seconds(0.5f);
        Assert.Equal(Phase.Merge, level.Phase);
        var buy = screen.buttonsAddCharacterMerge[0];
        var raised = Bottom(buy);
        Assert.True(raised >= bannerTop, $"the buy buttons sit under the banner: {raised} < {bannerTop}");

        AdsManager.HideAllBannerAds();
        level.Host.Step(2);

        Assert.False(banner.gameObject.activeInHierarchy);
        Assert.Equal(raised - bannerTop, Bottom(buy), 1f);
        Assert.Equal(Vector2.Zero, screen.groupUIBattle!.GetComponent<RectTransform>()!.anchorMin);
    }

    [Fact]
    public void The_start_up_wakes_the_banner_with_the_ads_and_the_game_scene_keeps_showing_it()
    {
        using var host = Boot.BootHost.Start(realGameScene: true);
        Assert.Null(AutoShowBanner.Instance);

        Assert.True(host.RunUntil(() => AutoShowBanner.Instance != null));
        Assert.True(AdsManager.Instance!.gameObject.activeInHierarchy, "the banner woke before the ads");
        Assert.True(host.RunUntil(() => host.InGameScene && Fake().HasFakeAdsBannerUiInstance && Fake().fakeAdsBannerUI!.gameObject.activeInHierarchy));
        Assert.Equal("DontDestroyOnLoad", AutoShowBanner.Instance!.gameObject.scene!.name);
    }

    [WindowFact]
    public void Pictures_of_the_level_screen_with_and_without_the_banner()
    {
        VirtualDisplay.Ensure();
        var shots = new[] { "level-wait-banner", "level-wait-no-banner", "level-merge-banner", "level-merge-no-banner" }.Select(Shots.PathFor).ToArray();
        using (var level = LevelHost.Start(window: true, ads: true))
        {
            level.Seconds(BannerShowSeconds);
            level.Host.Step(2);
            Assert.True(level.Host.CaptureScreenshot(shots[0]));
            AdsManager.HideAllBannerAds();
            level.Host.Step(2);
            Assert.True(level.Host.CaptureScreenshot(shots[1]));

            level.Flow.StartLevel();
            level.EndRoad();
            Assert.True(level.Host.RunUntil(() => BattleBoardSystem.MergeController.Instance!.enableCheckMergeInput, 200));
            level.Seconds(1.2f);
            Assert.True(level.Host.CaptureScreenshot(shots[3]));
            AdsManager.ShowBannerAds();
            level.Seconds(BannerShowSeconds);
            level.Host.Step(2);
            Assert.True(level.Host.CaptureScreenshot(shots[2]));
        }

        foreach (var shot in shots)
            Assert.True(Png.Read(shot).DistinctColours() > 100, shot + " is too flat to be the level screen");
    }

    static FakeAdsService Fake() => AdsManager.Instance!.GetComponentInChildren<FakeAdsService>()!;

    static LevelUI LevelScreen() => UIController.Instance!.LevelUI!.GetComponent<LevelUI>()!;

    static float Bottom(Component control) => ScreenRect(control.GetComponent<RectTransform>()!).yMin;

    static Rect ScreenRect(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return Rect.MinMax(corners[0].X, corners[0].Y, corners[2].X, corners[2].Y);
    }
}
