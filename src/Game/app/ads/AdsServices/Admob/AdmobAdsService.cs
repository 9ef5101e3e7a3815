using Engine;
using Platform.Ads;
using Tavric.AdsSystem.AdsServices.Template;
using Tavric.RxSystem;

namespace Tavric.AdsSystem.AdsServices.Admob;

/// <summary>
/// The AdMob network: app-open, banner, interstitial and rewarded ads, one SDK object per ad, each released
/// ten frames and a second after its show has ended. A test mode swaps every placement list for the
/// network's public test ad units; the child-directed tag goes with every request.
/// </summary>
public sealed class AdmobAdsService : TemplateAdsService<AdmobAppOpen, AdmobInterstitial, AdmobRewarded, AdmobBanner>
{
    public const string interstitialAdUnitTest = "ca-app-pub-3940256099942544/1033173712";
    public const string rewardedAdUnitTest = "ca-app-pub-3940256099942544/5224354917";
    public const string bannerAdUnitTest = "ca-app-pub-3940256099942544/6300978111";
    public const string nativeAdUnitTest = "ca-app-pub-3940256099942544/2247696110";
    public const string appOpenAdUnitTest = "ca-app-pub-3940256099942544/3419835294";

    const int DestroyDelayFrames = 10;
    const float DestroyDelaySeconds = 1f;

    public bool enableTestMode;

    /// <summary>-1 unspecified, 0 not child-directed, 1 child-directed.</summary>
    public int tagForChildDirectedTreatment = -1;

    WaitToken<bool>? initializeWt;

    private protected override string NetworkName => "Admob";

    private protected override (int frames, float seconds) DestroyDelay => (DestroyDelayFrames, DestroyDelaySeconds);

    /// <summary>Starts the SDK once; true when it answered, false when a step threw or it did not answer in time.</summary>
    public override WaitToken<bool> Initialize()
    {
        if (initializeWt != null)
            return initializeWt;
        var token = initializeWt = new WaitToken<bool>();
        try
        {
            ApplyTestModeIfEnable();
            MobileAdsSdk.SetiOSAppPauseOnBackground(true);
            MobileAdsSdk.SetRequestConfiguration(new AdMobRequestConfiguration(tagForChildDirectedTreatment));
            MobileAdsSdk.Initialize(_ => TavricRx.RunAction(() =>
            {
                if (!token.IsFinished)
                    token.SetResult(true);
            }));
            TavricRx.RunCoroutine(StartBound(() => token.IsFinished, _ => token.SetResult(false)));
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            token.SetResult(false);
        }

        return token;
    }

    /// <summary>In test mode, each placement list holds only "default" with the format's public test ad unit.</summary>
    public void ApplyTestModeIfEnable()
    {
        if (!enableTestMode)
            return;
        UseTestUnit(ListInterstitialPlacement, interstitialAdUnitTest);
        UseTestUnit(ListRewardedPlacement, rewardedAdUnitTest);
        UseTestUnit(ListBannerPlacement, bannerAdUnitTest);
        UseTestUnit(ListNativePlacement, nativeAdUnitTest);
        UseTestUnit(ListAppOpenPlacement, appOpenAdUnitTest);
    }

    static void UseTestUnit(List<AdsPlacement>? list, string adUnitId)
    {
        if (list == null)
            return;
        list.Clear();
        list.Add(AdsPlacement.CreateDefault(adUnitId));
    }

    private protected override AdmobAppOpen NewAppOpen(string adUnitId) => new(adUnitId);

    private protected override AdmobInterstitial NewInterstitial(string adUnitId) => new(adUnitId);

    private protected override AdmobRewarded NewRewarded(string adUnitId) => new(adUnitId);

    private protected override AdmobBanner NewBanner(string adUnitId, BannerPosition position, BannerSize size) => new(adUnitId, position, size);
}
