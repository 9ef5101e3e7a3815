/*
 * Connects the mediation SDK, which is driven by static calls and shared events keyed by ad unit
 * id, to the template ad classes. For full-screen and rewarded ads, Initialize creates an
 * AppLovinListener that filters the events and calls the SetAds methods, while ExecuteLoad and
 * ExecuteShow just pass the id to the SDK. The banner subscribes by itself, without the status
 * filter. ExecuteDestroy has to run for every ad, because the shared events otherwise keep the ad
 * referenced and reacting.
 */
using AnalyticsSystem;
using Engine;
using Platform.Ads;
using Tavric.AdsSystem.AdsServices.Template;
using Tavric.RxSystem;

namespace Tavric.AdsSystem.AdsServices.AppLovin;

/// <summary>
/// The mediation SDK's events of one ad unit, handed to the main thread: every event is format-wide, so
/// each handler first keeps to its own ad unit, and an event acts only while the ad is in the status it
/// belongs to (loading for the load outcomes, showing for the rest). Revenue goes to analytics once per
/// impression of this unit.
/// </summary>
internal sealed class AppLovinListener
{
    readonly string adUnitId;
    readonly MediationFullScreenEvents events;
    /// <summary>
    /// These hold the wrapped callbacks built in the constructor, with the status check inside, not
    /// the ones the caller passed.
    /// </summary>
    readonly Action loaded;
    readonly Action<int, string> loadFailed;
    readonly Action<int, string> displayFailed;
    readonly Action hidden;
    readonly Action? reward;

    /// <summary>
    /// Called while the ad is still being constructed, so it only stores the ad in the closures and
    /// does not read its Phase yet.
    /// </summary>
    public AppLovinListener(IFullScreenAd ad, string adUnitId, MediationFullScreenEvents events, Action loaded, Action<int, string> loadFailed, Action<int, string> displayFailed, Action hidden, Action? reward)
    {
        this.adUnitId = adUnitId;
        this.events = events;
        // Inside the lambda, loaded is the constructor's parameter and not the field, so the
        // wrapper does not call itself. Phase is read when the queued action runs, not when the
        // SDK raised the event, so an ad that has left Loading in between ignores it.
        this.loaded = () =>
        {
            if (ad.Phase == AdPhase.Loading)
                loaded();
        };
        this.loadFailed = (code, message) =>
        {
            if (ad.Phase == AdPhase.Loading)
                loadFailed(code, message);
        };
        // A display failure is accepted only during a show, so one that comes in any other status
        // cannot end a show that is not running.
        this.displayFailed = (code, message) =>
        {
            if (ad.Phase == AdPhase.Showing)
                displayFailed(code, message);
        };
        this.hidden = () =>
        {
            if (ad.Phase == AdPhase.Showing)
                hidden();
        };
        // Stays null for formats without a reward, and the reward event is then not subscribed
        // either.
        if (reward != null)
        {
            this.reward = () =>
            {
                if (ad.Phase == AdPhase.Showing)
                    reward();
            };
        }

        // The SDK's event object outlives the ad. Method groups are used instead of lambdas so
        // that Remove can unsubscribe the very same handlers.
        events.OnAdLoadedEvent += OnLoaded;
        events.OnAdLoadFailedEvent += OnLoadFailed;
        events.OnAdDisplayFailedEvent += OnDisplayFailed;
        events.OnAdHiddenEvent += OnHidden;
        events.OnAdRevenuePaidEvent += OnRevenuePaid;
        if (reward != null)
            events.OnAdReceivedRewardEvent += OnReward;
    }

    /// <summary>
    /// Call this once the ad is done with. Removing a handler that was not added has no effect in
    /// C#, so the reward line needs no check for ads without a reward.
    /// </summary>
    public void Remove()
    {
        events.OnAdLoadedEvent -= OnLoaded;
        events.OnAdLoadFailedEvent -= OnLoadFailed;
        events.OnAdDisplayFailedEvent -= OnDisplayFailed;
        events.OnAdHiddenEvent -= OnHidden;
        events.OnAdRevenuePaidEvent -= OnRevenuePaid;
        events.OnAdReceivedRewardEvent -= OnReward;
    }

    /// <summary>Sends a paid impression to analytics and attribution.</summary>
    internal static void ReportRevenue(MediationAdInfo info) =>
        AnalyticsLogEventLibrary.AdImpression(new AdImpressionData(info.NetworkName, info.AdUnitIdentifier, info.AdFormat, info.Revenue));

    /// <summary>
    /// Loaded events of every ad unit of the format arrive here. Two ads on the same unit both pass
    /// this test, and then only the status check can keep an event from the wrong one.
    /// </summary>
    void OnLoaded(string unit, MediationAdInfo info)
    {
        if (unit == adUnitId)
            TavricRx.RunAction(loaded);
    }

    void OnLoadFailed(string unit, MediationErrorInfo error)
    {
        // Error code and message are unpacked here, so the ad classes do not see the SDK's error
        // type.
        if (unit == adUnitId)
            TavricRx.RunAction(() => loadFailed(error.Code, error.Message));
    }

    void OnDisplayFailed(string unit, MediationErrorInfo error, MediationAdInfo info)
    {
        if (unit == adUnitId)
            TavricRx.RunAction(() => displayFailed(error.Code, error.Message));
    }

    void OnHidden(string unit, MediationAdInfo info)
    {
        if (unit == adUnitId)
            TavricRx.RunAction(hidden);
    }

    /// <summary>
    /// Subscribed only when a reward callback was given, so reward is not null here.
    /// </summary>
    void OnReward(string unit, MediationAdInfo info)
    {
        if (unit == adUnitId)
            TavricRx.RunAction(reward);
    }

    /// <summary>
    /// Revenue skips both the status check and the hop to the main thread: it is reported right
    /// where the SDK raises the event, whatever status the ad is in.
    /// </summary>
    void OnRevenuePaid(string unit, MediationAdInfo info)
    {
        if (unit == adUnitId)
            ReportRevenue(info);
    }
}

/// <summary>A full-screen ad of the mediation network that ends as shown once it is hidden.</summary>
public abstract class AppLovinFullScreenAd : TemplateInterstitial
{
    /// <summary>
    /// The initializer runs before the base constructor, so it does not wipe the id that Initialize
    /// stores during construction.
    /// </summary>
    string adUnitId = "";
    AppLovinListener? listener;

    private protected AppLovinFullScreenAd(string adUnitId)
        : base(adUnitId)
    {
    }

    protected override string AdsServiceId => "AppLovin";

    /// <summary>
    /// FormatText is joined in on each read, while the numbered places are left for the template
    /// base to fill: an interstitial gives "AppLovin interstitial load failed({1}): {2}".
    /// </summary>
    protected override string LoadFailedFormat => "AppLovin " + FormatText + " load failed({1}): {2}";

    protected override string ShowFailedFormat => "AppLovin " + FormatText + " show failed({1}): {2}";

    /// <summary>The format as the log lines name it.</summary>
    private protected abstract string FormatText { get; }

    /// <summary>The SDK's events of this format; read while the base constructor runs, so it must not rely on fields.</summary>
    private protected abstract MediationFullScreenEvents Events { get; }

    private protected string AdUnitId => adUnitId;

    protected override void Initialize(string adUnitId)
    {
        this.adUnitId = adUnitId;
        // The last argument is null because these formats have no reward. Events is resolved in
        // the derived class before that class's constructor body has run.
        listener = new AppLovinListener(this, adUnitId, Events, SetAdsLoaded, SetAdsFailedToLoad, SetAdsFailedToShow, OnHidden, null);
    }

    /// <summary>
    /// Only takes the handlers off; no SDK call is made to release the ad. The banner, by contrast,
    /// destroys its SDK object too.
    /// </summary>
    protected override void ExecuteDestroy() => listener?.Remove();

    void OnHidden()
    {
        SetAdsClosed();
        Debug.Log("AppLovin " + FormatText + " Hidden");
    }
}

/// <summary>One interstitial of the mediation network.</summary>
public sealed class AppLovinInterstitial : AppLovinFullScreenAd
{
    public AppLovinInterstitial(string adUnitId)
        : base(adUnitId)
    {
    }

    private protected override string FormatText => "interstitial";

    /// <summary>
    /// Reads a static SDK property, which makes it usable during base construction.
    /// </summary>
    private protected override MediationFullScreenEvents Events => MediationSdk.InterstitialEvents;

    /// <summary>
    /// Only starts the request; the outcome comes back through the listener's loaded or load-failed
    /// event.
    /// </summary>
    protected override void ExecuteLoad() => MediationSdk.LoadInterstitial(AdUnitId);

    protected override void ExecuteShow() => MediationSdk.ShowInterstitial(AdUnitId);
}

/// <summary>One app-open ad of the mediation network.</summary>
public sealed class AppLovinAppOpen : AppLovinFullScreenAd
{
    public AppLovinAppOpen(string adUnitId)
        : base(adUnitId)
    {
    }

    private protected override string FormatText => "appOpen";

    private protected override MediationFullScreenEvents Events => MediationSdk.AppOpenEvents;

    protected override void ExecuteLoad() => MediationSdk.LoadAppOpenAd(AdUnitId);

    protected override void ExecuteShow() => MediationSdk.ShowAppOpenAd(AdUnitId);
}

/// <summary>One rewarded ad of the mediation network.</summary>
public sealed class AppLovinRewarded : TemplateRewarded
{
    string adUnitId = "";
    AppLovinListener? listener;

    public AppLovinRewarded(string adUnitId)
        : base(adUnitId)
    {
    }

    protected override string AdsServiceId => "AppLovin";

    protected override string LoadFailedFormat => "AppLovin rewarded load failed({1}): {2}";

    protected override string ShowFailedFormat => "AppLovin rewarded show failed({1}): {2}";

    protected override void Initialize(string adUnitId)
    {
        this.adUnitId = adUnitId;
        // Passing SetAdsEarnedReward makes the listener subscribe to the reward event as well, so
        // reward and close reach the base as two separate calls.
        listener = new AppLovinListener(this, adUnitId, MediationSdk.RewardedEvents, SetAdsLoaded, SetAdsFailedToLoad, SetAdsFailedToShow, SetAdsClosed, SetAdsEarnedReward);
    }

    protected override void ExecuteLoad() => MediationSdk.LoadRewardedAd(adUnitId);

    protected override void ExecuteShow() => MediationSdk.ShowRewardedAd(adUnitId);

    protected override void ExecuteDestroy() => listener?.Remove();
}

/// <summary>One banner of the mediation network; the network chooses its size and refreshes it by itself.</summary>
public sealed class AppLovinBanner : TemplateBanner
{
    string adUnitId = "";
    /// <summary>
    /// Kept from Initialize because the SDK is told the position only later, when ExecuteLoad
    /// creates the banner.
    /// </summary>
    BannerPosition position;

    public AppLovinBanner(string adUnitId, BannerPosition position, BannerSize size)
        : base(adUnitId, position, size)
    {
    }

    protected override string AdsServiceId => "AppLovin";

    protected override string LoadFailedFormat => "AppLovin banner load failed({1}): {2}";

    /// <summary>The SDK's position for a banner position; an unknown one is logged and gives the bottom centre.</summary>
    public static MediationBannerPosition ConvertPosition(BannerPosition position)
    {
        // Maps case by case rather than casting, so the two enums may number their members
        // differently; a new BannerPosition needs its own case here.
        switch (position)
        {
            case BannerPosition.Top:
                return MediationBannerPosition.TopCenter;
            case BannerPosition.Bottom:
                return MediationBannerPosition.BottomCenter;
            case BannerPosition.TopLeft:
                return MediationBannerPosition.TopLeft;
            case BannerPosition.TopRight:
                return MediationBannerPosition.TopRight;
            case BannerPosition.BottomLeft:
                return MediationBannerPosition.BottomLeft;
            case BannerPosition.BottomRight:
                return MediationBannerPosition.BottomRight;
            default:
                Debug.LogError("Banner position does not exist: " + position);
                return MediationBannerPosition.BottomCenter;
        }
    }

    protected override void Initialize(string adUnitId, BannerPosition position, BannerSize size)
    {
        this.adUnitId = adUnitId;
        this.position = position;
        // Subscribes directly instead of through AppLovinListener, so loaded and failed events are
        // passed on in any status, including those from the network's own refreshes. The size
        // argument is not used.
        var events = MediationSdk.BannerEvents;
        events.OnAdLoadedEvent += OnLoaded;
        events.OnAdLoadFailedEvent += OnLoadFailed;
        events.OnAdRevenuePaidEvent += OnRevenuePaid;
    }

    /// <summary>
    /// Creating the banner is what starts its load; there is no separate load call, and ExecuteShow
    /// and ExecuteHide then refer to it by ad unit id.
    /// </summary>
    protected override void ExecuteLoad() => MediationSdk.CreateBanner(adUnitId, ConvertPosition(position));

    protected override void ExecuteShow() => MediationSdk.ShowBanner(adUnitId);

    protected override void ExecuteHide() => MediationSdk.HideBanner(adUnitId);

    // The SDK's banner goes too, so a replaced banner leaves nothing behind on screen.
    protected override void ExecuteDestroy()
    {
        // The handlers come off before the banner is destroyed, so nothing the SDK raises during
        // that call reaches this object.
        var events = MediationSdk.BannerEvents;
        events.OnAdLoadedEvent -= OnLoaded;
        events.OnAdLoadFailedEvent -= OnLoadFailed;
        events.OnAdRevenuePaidEvent -= OnRevenuePaid;
        MediationSdk.DestroyBanner(adUnitId);
    }

    void OnLoaded(string unit, MediationAdInfo info)
    {
        if (unit == adUnitId)
            TavricRx.RunAction(SetAdsLoaded);
    }

    void OnLoadFailed(string unit, MediationErrorInfo error)
    {
        if (unit == adUnitId)
            TavricRx.RunAction(() => SetAdsFailedToLoad(error.Code, error.Message));
    }

    void OnRevenuePaid(string unit, MediationAdInfo info)
    {
        // Each paid event of this unit is reported separately, so a banner that refreshes can
        // report revenue several times in its life.
        if (unit == adUnitId)
            AppLovinListener.ReportRevenue(info);
    }
}
