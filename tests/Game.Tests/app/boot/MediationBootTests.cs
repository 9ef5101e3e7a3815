/*
 * Boots the game with a scripted consent setting and checks when ad tracking, the ads manager and
 * the mediation network come up. Start writes that setting and the start-up bound, then the tests
 * run the host until the consent popup opens, let time pass, press accept and wait for the game
 * scene. AdsManagerOf reaches the manager through the object the boot holds back until the answer.
 * A plain boot without the setting shows that the mediation hook is then absent.
 */
using Engine;
using Game.Tests.Ads;
using GdrpSystem;
using Platform.Ads;
using Platform.Social;
using Tavric.AdsSystem;
using Tavric.ViewAnimSystem;

namespace Game.Tests.Boot;

/// <summary>The boot scene starting the mediation network through its hook, with the ads manager waiting for the tracking question.</summary>
public sealed class MediationBootTests
{
    static BootHost Start(AdConsentApplies consent, float maxStartupSeconds = 30f) =>
        BootHost.Start(
            prepare: _ => MediationScene.Write(s => s.consent = consent),
            adjust: boot =>
            {
                boot.maxStartupSeconds = maxStartupSeconds;
                ConsentTemplates.Register();
            });

    [Fact]
    public void The_start_up_waits_for_the_consent_answer_then_switches_tracking_on_and_the_manager_shares_the_start()
    {
        using var host = Start(AdConsentApplies.Applies);
        Assert.NotNull(host.Boot.appLovinAdsService);
        Assert.True(host.RunUntil(() => ViewManager.GetView(PopupGDRPManager.ViewName) is { IsOpened: true }));
        // Three more seconds pass with the popup open and unanswered, so a start that merely
        // paused for a moment would show here as tracking on or an active manager.
        host.Host.AdvanceSeconds(3f);
        Assert.False(SocialSdk.AdvertiserTrackingEnabled);
        Assert.False(AdsManagerOf(host).gameObject.activeInHierarchy);

        var popup = ViewManager.GetView(PopupGDRPManager.ViewName)!.GetComponent<PopupGDRPManager>()!;
        Ads.FakeAdsServiceTests.Press(host.Host, popup.buttonAccept!);
        Assert.True(host.RunUntil(() => host.InGameScene));
        Assert.True(SocialSdk.AdvertiserTrackingEnabled);
        Assert.Equal(GdrpStatus.Authorized, GdrpDI.GdrpStatus);
        Assert.True(host.RunUntil(() => AdsManager.Instance is { IsInitialized: true }));
        Assert.Contains(AdsManager.Instance!.listAdsService, s => s is Tavric.AdsSystem.AdsServices.AppLovin.AppLovinAdsService);
        // The boot hook and the ads manager both work with this network, so a single InitializeSdk
        // entry shows that one start served both.
        Assert.Single(global::Platform.PlatformCallLog.ReadAll(MediationSdk.Sdk), c => c.Call == "InitializeSdk");
    }

    [Fact]
    public void Time_on_the_consent_question_does_not_count_against_the_start_ups_bound()
    {
        using var log = Debug.Capture();
        using var host = Start(AdConsentApplies.Applies, maxStartupSeconds: 4f);
        Assert.True(host.RunUntil(() => ViewManager.GetView(PopupGDRPManager.ViewName) is { IsOpened: true }));
        // Ten seconds is well past the bound of four, so a clock still running during the question
        // would have opened the game scene by now.
        host.Host.AdvanceSeconds(10f);
        Assert.False(host.InGameScene, "the bound ran while the player read the consent question");

        Ads.FakeAdsServiceTests.Press(host.Host, ViewManager.GetView(PopupGDRPManager.ViewName)!.GetComponent<PopupGDRPManager>()!.buttonAccept!);
        Assert.True(host.RunUntil(() => host.InGameScene));

        Assert.False(log.Contains(LogType.Error, "BootGame: the start-up took longer than"));
        Assert.Equal((200m, 1), (DataSystem.Money.MoneyDI.Coin.Amount, DataSystem.OpenGame.OpenGameDI.NumberOfTimeOpenGame));
    }

    /// <summary>
    /// The true argument includes inactive objects, which is needed because the manager is inactive
    /// until the question is answered.
    /// </summary>
    static AdsManager AdsManagerOf(BootHost host) => host.Boot.listObjectEnableAfterAskATT[0].GetComponentInChildren<AdsManager>(true)!;

    [Fact]
    public void Without_the_stand_in_switched_on_the_start_up_has_no_mediation_hook()
    {
        using var host = BootHost.Start();
        Assert.Null(host.Boot.appLovinAdsService);
        Assert.NotNull(AdsManagerOf(host));
        Assert.True(host.RunUntil(() => host.InGameScene));
    }
}
