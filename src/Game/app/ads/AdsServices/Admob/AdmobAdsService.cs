using System.Collections;
using System.Globalization;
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
public sealed class AdmobAdsService : AdsServiceQuickStart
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

    /// <summary>Real seconds the SDK has to answer its start; past them the start counts as failed.</summary>
    public float initializeTimeout = 8f;

    /// <summary>Real seconds a load may take before the ad is loaded again.</summary>
    public float loadTimeout = 60f;

    WaitToken<bool>? initializeWt;
    FullScreenPlacements<AdmobAppOpen>? appOpen;
    FullScreenPlacements<AdmobInterstitial>? interstitial;
    FullScreenPlacements<AdmobRewarded>? rewarded;
    BannerPlacements<AdmobBanner>? banner;

    internal FullScreenPlacements<AdmobAppOpen> dictAppOpen => appOpen ??= Book("appOpen", () => ListAppOpenPlacement, key => new AdmobAppOpen(key));

    internal FullScreenPlacements<AdmobInterstitial> dictInterstitial => interstitial ??= Book("interstitial", () => ListInterstitialPlacement, key => new AdmobInterstitial(key));

    internal FullScreenPlacements<AdmobRewarded> dictRewarded => rewarded ??= Book("rewarded", () => ListRewardedPlacement, key => new AdmobRewarded(key));

    internal BannerPlacements<AdmobBanner> dictBanner => banner ??= new(() => ListBannerPlacement, (key, position, size) => new AdmobBanner(key, position, size)) { LoadTimeout = loadTimeout };

    public override bool IsAppOpenReady(string placementName) => dictAppOpen.IsReady(placementName);

    public override void LoadAppOpen(string placementName) => dictAppOpen.Load(placementName);

    public override WaitToken<ShowAppOpenResult> ShowAppOpen(string placementName, Dictionary<object, object>? parameters) =>
        dictAppOpen.Show(this, placementName, ShowAppOpenResult.Failed, static ad => ad.adsStatus == TemplateInterstitial.AdsStatus.ShowSuccess ? ShowAppOpenResult.Success : ShowAppOpenResult.Failed);

    public override bool IsBannerReady(string placementName) => dictBanner.IsReady(placementName);

    public override WaitToken<ShowBannerResult> ShowBanner(string placementName, BannerPosition position, BannerSize size, Dictionary<object, object>? parameters) =>
        dictBanner.Show(this, placementName, position, size);

    public override void HideBanner(string placementName) => dictBanner.Hide(placementName);

    public override bool IsInterstitialReady(string placementName) => dictInterstitial.IsReady(placementName);

    public override void LoadInterstitial(string placementName) => dictInterstitial.Load(placementName);

    public override WaitToken<ShowInterstitialResult> ShowInterstitial(string placementName, Dictionary<object, object>? parameters) =>
        dictInterstitial.Show(this, placementName, ShowInterstitialResult.Failed, static ad => ad.adsStatus == TemplateInterstitial.AdsStatus.ShowSuccess ? ShowInterstitialResult.Skipped : ShowInterstitialResult.Failed);

    public override bool IsRewardedReady(string placementName) => dictRewarded.IsReady(placementName);

    public override void LoadRewarded(string placementName) => dictRewarded.Load(placementName);

    public override WaitToken<ShowRewardedResult> ShowRewarded(string placementName, Dictionary<object, object>? parameters) =>
        dictRewarded.Show(this, placementName, ShowRewardedResult.Failed, static ad => ad.adsStatus switch
        {
            TemplateRewarded.AdsStatus.Finished => ShowRewardedResult.Finished,
            TemplateRewarded.AdsStatus.Skipped => ShowRewardedResult.Skipped,
            _ => ShowRewardedResult.Failed,
        });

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
            TavricRx.RunCoroutine(StartBound(token));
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

    IEnumerator StartBound(WaitToken<bool> token)
    {
        yield return new WaitForSecondsRealtime(initializeTimeout);
        if (token.IsFinished)
            yield break;
        Debug.LogError(string.Format(CultureInfo.InvariantCulture, "Admob did not answer its start within {0} s; the start counts as failed", initializeTimeout));
        token.SetResult(false);
    }

    FullScreenPlacements<TAd> Book<TAd>(string formatText, Func<List<AdsPlacement>?> list, Func<string, TAd> create)
        where TAd : class, IFullScreenAd =>
        new(formatText, list, create) { LoadTimeout = loadTimeout, DestroyDelay = (DestroyDelayFrames, DestroyDelaySeconds) };
}
