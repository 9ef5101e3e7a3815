/*
 * Drives one rewarded ad and one banner through the ads manager in a real window, takes a
 * screenshot of each and judges the pictures by sampling pixels. The order matters: the rewarded
 * ad is shot while it is open and is finished by its button before the banner is requested. Pixels
 * are read from the two saved files once the host is closed.
 */
using Engine;
using Game.Tests.Platform;
using Game.Tests.Visuals;
using Tavric.AdsSystem;
using Tavric.AdsSystem.AdsServices.Fake;
using TestSupport;

namespace Game.Tests.Ads;

/// <summary>The test network's rewarded card over the game scene, and its banner strip, in the real window.</summary>
public sealed class AdScreenshotTests
{
    const string GameUiPath = "Prefab/UI/Game UI";

    [WindowFact]
    public void The_test_rewarded_ad_covers_the_game_and_the_banner_sits_along_the_bottom()
    {
        VirtualDisplay.Ensure();
        var rewardedShot = Shots.PathFor("ads-rewarded");
        var bannerShot = Shots.PathFor("ads-banner");
        using var folder = new TempDataFolder();
        using (var host = EngineHost.CreateWindow(GameHost.Options with { Title = "Ads" }))
        {
            SandBoxScene.Register();
            host.Boot(SandBoxScene.Name);
            // Either object is added only when the booted scene lacks it, which avoids a second
            // game UI or ads manager.
            if (GameObject.Find("Game UI") == null && Resources.Load<GameObject>(GameUiPath) is { } gameUi)
                EngineObject.Instantiate(gameUi);
            if (AdsManager.Instance == null)
                AdsTemplates.AddToScene();
            host.Step(10);

            var token = AdsManager.ShowRewardedAds("level_win", "claim_bonus");
            host.AdvanceSeconds(0.7f);
            Assert.True(host.CaptureScreenshot(rewardedShot));
            var fake = AdsManager.Instance!.GetComponentInChildren<FakeAdsService>()!;
            // Pressing the card's own button ends the ad, which settles the token as Finished.
            FakeAdsServiceTests.Press(host, fake.fakeAdsFullScreenUI!.buttonFinish!);
            Assert.Equal(ShowRewardedResult.Finished, token.Result);

            AdsManager.ShowBannerAds();
            host.AdvanceSeconds(1.2f);
            host.Step(2);
            Assert.True(host.CaptureScreenshot(bannerShot));
        }

        var card = Png.Read(rewardedShot);
        var (r, g, b) = card.At(card.Width / 2, card.Height / 2);
        Assert.True(b > r && r < 80, $"the middle of the rewarded ad is not its dark card: {r},{g},{b}");
        // More than 1% of the pixels must be green, which finds the button without fixing its
        // place.
        Assert.True(Shots.Share(card, (pr, pg, pb) => pg > 160 && pr < 140 && pb < 120) > 0.01f, "no green Finish button");

        var banner = Png.Read(bannerShot);
        var (br, bg, bb) = banner.At(banner.Width * 3 / 4, banner.Height - 20);
        Assert.True(br > 220 && bg > 220 && bb > 220, $"no light banner strip at the bottom: {br},{bg},{bb}");
        // In a picture 960 high the strip is sampled at row 940 and the area above it at row 840,
        // so the banner must end between them.
        var (sr, sg, sb) = banner.At(banner.Width * 3 / 4, banner.Height - 120);
        Assert.False(sr > 220 && sg > 220 && sb > 220, "the banner covers more than the bottom");
    }
}
