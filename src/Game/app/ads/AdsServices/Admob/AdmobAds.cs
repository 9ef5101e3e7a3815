/*
 * Wraps the AdMob SDK's ad objects as the four ad classes that the AdMob service creates.
 * Initialize makes the SDK object and wires its events, the Execute methods pass commands to it,
 * and its events return as SetAds calls to the template base, which is where the ad's status is
 * kept. SDK callbacks go through TavricRx.RunAction before they touch the ad. The app-open ad
 * differs: its SDK object exists only after a successful load, so its events are wired then.
 */
using Engine;
using Platform.Ads;
using Tavric.AdsSystem.AdsServices.Template;
using Tavric.RxSystem;

namespace Tavric.AdsSystem.AdsServices.Admob;

/// <summary>One interstitial of the AdMob network, with its own SDK object; its events are handled on the main thread.</summary>
public sealed class AdmobInterstitial : TemplateInterstitial
{
    /// <summary>
    /// Set in Initialize, which therefore has to run before a load or a show, as both use it
    /// without a null check.
    /// </summary>
    AdMobInterstitialAd? interstitial;

    public AdmobInterstitial(string adUnitId)
        : base(adUnitId)
    {
    }

    protected override string AdsServiceId => "Admob";

    protected override string LoadFailedFormat => "Admob interstitial load failed: {2}";

    protected override string ShowFailedFormat => "Admob interstitial show failed: {2}";

    protected override void Initialize(string adUnitId)
    {
        interstitial = new AdMobInterstitialAd(adUnitId);
        interstitial.OnAdLoaded += () => TavricRx.RunAction(SetAdsLoaded);
        // The SDK's error is split into a code and a message here, so the template base needs no
        // AdMob type.
        interstitial.OnAdFailedToLoad += error => TavricRx.RunAction(() => SetAdsFailedToLoad(error.Code, error.Message));
        interstitial.OnAdFailedToShow += error => TavricRx.RunAction(() => SetAdsFailedToShow(error.Code, error.Message));
        interstitial.OnAdClosed += () => TavricRx.RunAction(() => SetAdsClosed());
    }

    protected override void ExecuteLoad() => interstitial!.LoadAd(new AdMobRequest());

    protected override void ExecuteShow() => interstitial!.Show();

    /// <summary>
    /// Does nothing when no SDK object was made.
    /// </summary>
    protected override void ExecuteDestroy() => interstitial?.Destroy();
}

/// <summary>One rewarded ad of the AdMob network; like every rewarded ad it is decided when it closes.</summary>
public sealed class AdmobRewarded : TemplateRewarded
{
    AdMobRewardedAd? rewarded;

    public AdmobRewarded(string adUnitId)
        : base(adUnitId)
    {
    }

    protected override string AdsServiceId => "Admob";

    protected override string LoadFailedFormat => "Admob rewarded load failed: {2}";

    protected override string ShowFailedFormat => "Admob rewarded show failed: {2}";

    protected override void Initialize(string adUnitId)
    {
        rewarded = new AdMobRewardedAd(adUnitId);
        rewarded.OnAdLoaded += () => TavricRx.RunAction(SetAdsLoaded);
        rewarded.OnAdFailedToLoad += error => TavricRx.RunAction(() => SetAdsFailedToLoad(error.Code, error.Message));
        rewarded.OnAdFailedToShow += error => TavricRx.RunAction(() => SetAdsFailedToShow(error.Code, error.Message));
        // The reward and the close are reported separately; closing alone does not tell the base
        // that a reward was earned.
        rewarded.OnUserEarnedReward += () => TavricRx.RunAction(SetAdsEarnedReward);
        rewarded.OnAdClosed += () => TavricRx.RunAction(SetAdsClosed);
    }

    protected override void ExecuteLoad() => rewarded!.LoadAd(new AdMobRequest());

    protected override void ExecuteShow() => rewarded!.Show();

    protected override void ExecuteDestroy() => rewarded?.Destroy();
}

/// <summary>One app-open ad of the AdMob network: only its ad unit until a load brings the ad.</summary>
public sealed class AdmobAppOpen : TemplateInterstitial
{
    /// <summary>
    /// C# runs field initializers before the base constructor, so this empty string cannot
    /// overwrite the id when the base constructor calls Initialize.
    /// </summary>
    string adUnitId = "";
    AdMobAppOpenAd? appOpen;

    public AdmobAppOpen(string adUnitId)
        : base(adUnitId)
    {
    }

    protected override string AdsServiceId => "Admob";

    protected override string LoadFailedFormat => "Admob appOpen load failed: {2}";

    protected override string ShowFailedFormat => "Admob appOpen show failed: {2}";

    /// <summary>
    /// Only the id is kept, since the static Load call below creates the ad object.
    /// </summary>
    protected override void Initialize(string adUnitId) => this.adUnitId = adUnitId;

    protected override void ExecuteLoad()
    {
        // Read at every load, so a rotated device gets the right orientation next time. 1920 by
        // 1080 gives landscape; a square screen gives portrait, because the comparison is strict.
        var orientation = Screen.width > Screen.height ? AdMobOrientation.Landscape : AdMobOrientation.Portrait;
        AdMobAppOpenAd.Load(adUnitId, orientation, new AdMobRequest(), (ad, error) => TavricRx.RunAction(() => OnLoaded(ad, error)));
    }

    /// <summary>
    /// Needs a load that succeeded, since appOpen is null until OnLoaded stores the ad.
    /// </summary>
    protected override void ExecuteShow() => appOpen!.Show();

    protected override void ExecuteDestroy() => appOpen?.Destroy();

    void OnLoaded(AdMobAppOpenAd? ad, AdMobError? error)
    {
        // A missing ad counts as a failed load even when no error came with it; the base then gets
        // code 0 and the text "no ad".
        if (ad == null)
        {
            SetAdsFailedToLoad(error?.Code ?? 0, error?.Message ?? "no ad");
            return;
        }

        // The ad is stored and its events wired before SetAdsLoaded, so a show started in answer
        // to that call finds both in place.
        appOpen = ad;
        ad.OnAdDidDismissFullScreenContent += () => TavricRx.RunAction(() => SetAdsClosed());
        ad.OnAdFailedToPresentFullScreenContent += failure => TavricRx.RunAction(() => SetAdsFailedToShow(failure.Code, failure.Message));
        SetAdsLoaded();
    }
}

/// <summary>One banner view of the AdMob network.</summary>
public sealed class AdmobBanner : TemplateBanner
{
    AdMobBannerView? banner;

    public AdmobBanner(string adUnitId, BannerPosition position, BannerSize size)
        : base(adUnitId, position, size)
    {
    }

    protected override string AdsServiceId => "Admob";

    protected override string LoadFailedFormat => "Admob banner load failed: {2}";

    /// <summary>The SDK's position of the same name; any other value gives the bottom.</summary>
    public static AdMobPosition ConvertPosition(BannerPosition bannerPosition) =>
        bannerPosition is >= BannerPosition.Top and <= BannerPosition.BottomRight ? (AdMobPosition)bannerPosition : AdMobPosition.Bottom;

    /// <summary>A smart size is the anchored adaptive size at the full screen width; any other is fixed.</summary>
    public static AdMobSize ConvertSize(BannerSize bannerSize) =>
        bannerSize.isSmartBanner ? AdMobSize.AnchoredAdaptive(Screen.width) : new AdMobSize(bannerSize.width, bannerSize.height, false);

    protected override void Initialize(string adUnitId, BannerPosition position, BannerSize size)
    {
        // Size and position are fixed here for the life of the view. ConvertPosition casts by
        // number, so the values from Top to BottomRight have to match those of AdMobPosition;
        // reordering either enum would move banners without an error.
        banner = new AdMobBannerView(adUnitId, ConvertSize(size), ConvertPosition(position));
        // Only the two load outcomes are wired for a banner; it has no close or show-failure event
        // here.
        banner.OnBannerAdLoaded += () => TavricRx.RunAction(SetAdsLoaded);
        banner.OnBannerAdLoadFailed += error => TavricRx.RunAction(() => SetAdsFailedToLoad(error.Code, error.Message));
    }

    protected override void ExecuteLoad() => banner!.LoadAd(new AdMobRequest());

    protected override void ExecuteShow() => banner!.Show();

    protected override void ExecuteHide() => banner!.Hide();

    protected override void ExecuteDestroy() => banner?.Destroy();
}
