/*
 * Runs the game scene in a window, shows a rewarded ad over it, closes the ad by touch and then
 * waits for the banner, taking a screenshot of each stage. Single pixels are read from the saved
 * shots after the host is disposed. The sample points are fractions of the size or fixed distances
 * from the bottom edge, so a change of layout can move the target away from them.
 */
using Engine;
using Game.Tests.Platform;
using Game.Tests.Visuals;
using Platform.Ads;
using Tavric.AdsSystem;
using Tavric.AdsSystem.AdsServices.AppLovin;
using TestSupport;

namespace Game.Tests.Ads;

/// <summary>The mediation stand-in's rewarded ad and banner over the game scene, in the real window.</summary>
public sealed class MediationScreenshotTests
{
    const string GameUiPath = "Prefab/UI/Game UI";

    [WindowFact]
    public void A_simulated_rewarded_ad_covers_the_game_and_its_banner_sits_along_the_bottom()
    {
        VirtualDisplay.Ensure();
        var rewardedShot = Shots.PathFor("mediation-rewarded");
        var bannerShot = Shots.PathFor("mediation-banner");
        using var folder = new TempDataFolder();
        MediationScene.Write(s => s.defaultAdUnit.displaySeconds = 5f);
        using (var host = EngineHost.CreateWindow(GameHost.Options with { Title = "Mediation" }))
        {
            SandBoxScene.Register();
            host.Boot(SandBoxScene.Name);
            // The game UI and the ads manager are added only when the scene did not bring them,
            // which avoids a second copy of either.
            if (GameObject.Find("Game UI") == null && Resources.Load<GameObject>(GameUiPath) is { } gameUi)
                EngineObject.Instantiate(gameUi);
            if (AdsManager.Instance == null)
                AdsTemplates.AddToScene();
            var mediation = AdsManager.Instance!.GetComponentInChildren<AppLovinAdsService>()!;
            Assert.True(host.RunUntil(() => AdsManager.Instance!.IsInitialized && mediation.IsRewardedReady("default"), 600), "no mediation rewarded ad loaded");

            var token = AdsManager.ShowRewardedAds("level_win", "claim_bonus");
            host.AdvanceSeconds(1.5f);
            Assert.True(host.CaptureScreenshot(rewardedShot));
            // Together with the 1.5 s before the shot this makes 5.5 s, just past the 5 s display
            // time, so the card can now be closed.
            host.AdvanceSeconds(4f);
            var card = MediationSdk.Backend.ShowingCard!;
            Assert.True(card.CanClose);
            FakeAdsServiceTests.Press(host, card.buttonClose!);
            // A destroyed engine object converts to false although the reference is not null, so
            // this proves that the card is gone.
            Assert.False(card, "the close button did not take the card down");
            Assert.True(host.RunUntil(() => token.IsFinished, 120));
            Assert.Equal(ShowRewardedResult.Finished, token.Result);

            // The ads system asked for the banner itself at start; a second request would wait behind it.
            Assert.True(host.RunUntil(() => MediationSdk.Backend.BannerOf(AdsTemplates.MediationUnits.banner) is { IsShown: true }, 120), "the banner asked for at start never showed");
            host.Step(2);
            Assert.True(host.CaptureScreenshot(bannerShot));
        }

        var shot = Png.Read(rewardedShot);
        // Slightly above the middle: in a 1280 by 720 shot this is the pixel (640, 270).
        var (r, g, b) = shot.At(shot.Width / 2, shot.Height * 3 / 8);
        Assert.True(b > 200 && r < 100, $"the middle of the rewarded ad is not its blue picture: {r},{g},{b}");

        var strip = Png.Read(bannerShot);
        var (br, bg, bb) = strip.At(strip.Width / 8, strip.Height - 20);
        Assert.True(br > 220 && bg > 220 && bb > 220, $"no light banner strip at the bottom: {br},{bg},{bb}");
        // With a height of 720 the first sample is on row 700 and this one on row 600, so the
        // banner has to end between them.
        var (sr, sg, sb) = strip.At(strip.Width / 8, strip.Height - 120);
        Assert.False(sr > 220 && sg > 220 && sb > 220, "the banner covers more than the bottom");
    }
}
