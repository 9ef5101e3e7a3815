using System.Collections;
using System.Globalization;
using Engine;

namespace Tavric.AdsSystem.AdsServices.Template;

/// <summary>
/// A network that serves app-open, banner, interstitial and rewarded ads through the template ads: one placement
/// book per format, the show results every such network reports, and the bound on the SDK's start.
/// </summary>
public abstract class TemplateAdsService<TAppOpen, TInterstitial, TRewarded, TBanner> : AdsServiceQuickStart
    where TAppOpen : TemplateInterstitial
    where TInterstitial : TemplateInterstitial
    where TRewarded : TemplateRewarded
    where TBanner : TemplateBanner
{
    /// <summary>Real seconds the SDK has to answer its start; past them the start counts as failed.</summary>
    public float initializeTimeout = 8f;

    /// <summary>Real seconds a load may take before the ad is loaded again.</summary>
    public float loadTimeout = 60f;

    FullScreenPlacements<TAppOpen>? appOpen;
    FullScreenPlacements<TInterstitial>? interstitial;
    FullScreenPlacements<TRewarded>? rewarded;
    BannerPlacements<TBanner>? banner;

    private protected TemplateAdsService()
    {
    }

    internal FullScreenPlacements<TAppOpen> dictAppOpen => appOpen ??= Book("appOpen", () => ListAppOpenPlacement, NewAppOpen);

    internal FullScreenPlacements<TInterstitial> dictInterstitial => interstitial ??= Book("interstitial", () => ListInterstitialPlacement, NewInterstitial);

    internal FullScreenPlacements<TRewarded> dictRewarded => rewarded ??= Book("rewarded", () => ListRewardedPlacement, NewRewarded);

    internal BannerPlacements<TBanner> dictBanner => banner ??= new(() => ListBannerPlacement, NewBanner) { LoadTimeout = loadTimeout };

    /// <summary>The network's name in the log lines.</summary>
    private protected abstract string NetworkName { get; }

    /// <summary>Frames and real seconds an ended full-screen ad lives on before it is destroyed.</summary>
    private protected virtual (int frames, float seconds) DestroyDelay => default;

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

    // A shown and closed interstitial is Skipped: the network cannot tell a watched one from a skipped one.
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

    private protected abstract TAppOpen NewAppOpen(string adUnitId);

    private protected abstract TInterstitial NewInterstitial(string adUnitId);

    private protected abstract TRewarded NewRewarded(string adUnitId);

    private protected abstract TBanner NewBanner(string adUnitId, BannerPosition position, BannerSize size);

    /// <summary>Waits <see cref="initializeTimeout"/>; unless <paramref name="isOver"/> by then, logs the missed start and hands its line to <paramref name="fail"/>.</summary>
    private protected IEnumerator StartBound(Func<bool> isOver, Action<string> fail)
    {
        yield return new WaitForSecondsRealtime(initializeTimeout);
        if (isOver())
            yield break;
        var message = string.Format(CultureInfo.InvariantCulture, "{0} did not answer its start within {1} s; the start counts as failed", NetworkName, initializeTimeout);
        Debug.LogError(message);
        fail(message);
    }

    FullScreenPlacements<TAd> Book<TAd>(string formatText, Func<List<AdsPlacement>?> list, Func<string, TAd> create)
        where TAd : class, IFullScreenAd =>
        new(formatText, list, create) { LoadTimeout = loadTimeout, DestroyDelay = DestroyDelay };
}
