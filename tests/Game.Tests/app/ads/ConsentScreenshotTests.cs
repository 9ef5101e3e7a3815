/*
 * Starts a window on a scene built from the mediation service alone, answers the consent popup by
 * touch, then opens the mediation debugger, taking a screenshot of each. The shots are judged
 * after the host is disposed, by the share of pixels inside a colour range, so the checks prove
 * that the coloured parts were drawn but not where.
 */
using Engine;
using Game.Tests.Platform;
using Game.Tests.Visuals;
using GdrpSystem;
using Platform.Ads;
using Tavric.ViewAnimSystem;
using TestSupport;

namespace Game.Tests.Ads;

/// <summary>The consent popup and the mediation debugger in the real window.</summary>
public sealed class ConsentScreenshotTests
{
    [WindowFact]
    public void The_consent_popup_and_the_mediation_debugger_are_readable()
    {
        VirtualDisplay.Ensure();
        var consentShot = Shots.PathFor("consent-popup");
        var debuggerShot = Shots.PathFor("mediation-debugger");
        using var folder = new TempDataFolder();
        MediationScene.Write(s => s.consent = AdConsentApplies.Applies);
        SceneManager.RegisterScene("Consent Shot", () => MediationScene.Add());
        using (var host = EngineHost.CreateWindow(GameHost.Options with { Title = "Consent" }))
        {
            host.Boot("Consent Shot");
            var service = GameObject.Find("AppLovin Ads Service")!.GetComponent<Tavric.AdsSystem.AdsServices.AppLovin.AppLovinAdsService>()!;
            var started = service.Initialize();
            Assert.True(host.RunUntil(() => ViewManager.GetView(PopupGDRPManager.ViewName) is { IsOpened: true }, 600));
            host.Step(5);
            Assert.True(host.CaptureScreenshot(consentShot));

            FakeAdsServiceTests.Press(host, ViewManager.GetView(PopupGDRPManager.ViewName)!.GetComponent<PopupGDRPManager>()!.buttonAccept!);
            // The start stays pending until the consent question is answered, so this wait must
            // follow the press.
            Assert.True(host.RunUntil(() => started.IsFinished, 600));
            service.LoadRewarded("default");
            service.LoadInterstitial("second");
            host.AdvanceSeconds(0.5f);
            MediationSdk.ShowMediationDebugger();
            host.Step(3);
            Assert.True(host.CaptureScreenshot(debuggerShot));
        }

        // More than 0.5% of the pixels must be clearly green: (80, 200, 90) counts, while white
        // fails on its red and blue.
        Assert.True(Shots.Share(Png.Read(consentShot), (r, g, b) => g > 160 && r < 120 && b < 140) > 0.005f, "no green Accept button");
        Assert.True(Shots.Share(Png.Read(debuggerShot), (r, g, b) => r > 150 && g > 150 && b > 190) > 0.002f, "no ad unit lines in the debugger");
    }
}
