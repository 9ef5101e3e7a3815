/*
 * Carries out requests to show app-open, banner, interstitial, native and rewarded ads across a
 * list of ad networks. A show method runs Validate, which leads to Select, then asks the chosen
 * network through ShowOn and attaches a finish callback that publishes the outcome. Format objects
 * hold the per-format calls, so the same selection and reload code serves all five formats.
 * Start-up runs as a coroutine that starts the networks, drops those that fail and then reloads in
 * a loop. The instance, timestamps and event streams are static and outlive a single component
 * until ResetStatics replaces them.
 */
using System.Collections;
using Engine;
using Tavric.AdsSystem.AdsServices;
using Tavric.AdsSystem.Core;
using Tavric.RxSystem;
using Tavric.Utilities;

namespace Tavric.AdsSystem;

/// <summary>
/// The one entry point of the ads system, kept across scene loads. A show request is refused while a
/// full-screen ad shows (Pending), when a condition of its format says no, or when no network has a
/// ready placement; otherwise the first ready placement, in network then placement order, is shown
/// and the network's token is returned. Each request publishes one validate and then one show event.
/// Placements that are not ready are reloaded after start-up, every <see cref="adsCheckingInterval"/>
/// seconds of real time, and half a second after each show.
/// </summary>
public sealed partial class AdsManager : Component
{
    /// <summary>
    /// Far enough in the past that an elapsed-time check passes before the first show: 5 s after
    /// launch, Now minus this value is 1004 s.
    /// </summary>
    const float NeverShown = -999f;
    const float ReloadAfterShowDelay = 0.5f;
    const int StartUpFrames = 5;

    /// <summary>
    /// The settings are read anew on each request, so a condition, selector or flag changed while
    /// the game runs counts from the next show.
    /// </summary>
    public AppOpenManagerSettings appOpenSettings = new();
    public BannerManagerSettings bannerSettings = new();
    public InterstitialManagerSettings interstitialSettings = new();
    public NativeManagerSettings nativeSettings = new();
    public RewardedManagerSettings rewardedSettings = new();
    /// <summary>
    /// Order is priority, because the search takes the first ready network. Entries may be null and
    /// the loops over the list skip them. StartUp removes networks that fail to start, so the list
    /// can shrink while the game runs.
    /// </summary>
    public List<AdsService?> listAdsService = new();

    /// <summary>Seconds of real time between reload passes; below 1, 1 is used.</summary>
    public float adsCheckingInterval = 10f;

    /// <summary>Seconds of real time a full-screen show may take before it counts as failed, so no show holds the game for ever.</summary>
    public float showTimeout = 60f;

    /// <summary>Seconds of real time the networks have to answer their start; one that has not answered by then takes no part.</summary>
    public float serviceInitTimeout = 10f;

    static AdsManager? instance;
    static bool reportedNoInstance;

    static readonly Format AppOpenFormat = new("appOpen", s => s.GetListAppOpenPlacementName(), (s, p) => s.IsAppOpenReady(p), (s, p) => s.LoadAppOpen(p));
    /// <summary>
    /// Banners have no load action: Select passes over one that is not ready without asking for a
    /// load, and the periodic reloads have no banner entry either. Code that calls Load on a format
    /// must allow for this null.
    /// </summary>
    static readonly Format BannerFormat = new("banner", s => s.GetListBannerPlacementName(), (s, p) => s.IsBannerReady(p), null);
    static readonly Format InterstitialFormat = new("interstitial", s => s.GetListInterstitialPlacementName(), (s, p) => s.IsInterstitialReady(p), (s, p) => s.LoadInterstitial(p));
    static readonly Format NativeFormat = new("native", s => s.GetListNativePlacementName(), (s, p) => s.IsNativeReady(p), (s, p) => s.LoadNative(p));
    static readonly Format RewardedFormat = new("rewarded", s => s.GetListRewardedPlacementName(), (s, p) => s.IsRewardedReady(p), (s, p) => s.LoadRewarded(p));

    /// <summary>What a reload pass asks of every network, one entry per format it reloads.</summary>
    static readonly Action<AdsService>[] Reloads =
    [
        static s => s.LoadAllAppOpenNotReady(),
        static s => s.LoadAllInterstitialNotReady(),
        static s => s.LoadAllNativeNotReady(),
        static s => s.LoadAllRewardedNotReady(),
    ];

    /// <summary>
    /// The three flags make full-screen shows exclusive. Each is set before its network is asked
    /// and cleared in the finish callback, so a path that sets one must also end in a finished
    /// token, or later full-screen requests stay Pending.
    /// </summary>
    bool isShowingAppOpen;
    bool isShowingInterstitial;
    bool isShowingRewarded;
    /// <summary>
    /// Name of the placement holding the one banner slot, used when allowMultiple is off; null or
    /// blank means free. A successful show keeps the slot until the banner is hidden.
    /// </summary>
    string? singleBannerPlacementNameShowing;

    /// <summary>Why a request was refused; the values match the Pending, NotEnoughCondition and NoAdsServiceReady results of the formats with Pending.</summary>
    enum Refusal
    {
        /// <summary>
        /// Kept outside the range of the result enums, since the other values are cast straight to
        /// them. The Refuse methods are called after None has been ruled out.
        /// </summary>
        None = -1,
        Pending = 0,
        NotEnoughCondition = 1,
        NoAdsServiceReady = 2,
    }

    public static AdsManager? Instance => instance;

    /// <summary>True once every network has answered its start (or timed out) and the reload loop runs.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>
    /// Stamped from Now just before the network is asked, so a refused request leaves it unchanged.
    /// </summary>
    public static float lastTimeStartShowAppOpen { get; private set; } = NeverShown;

    /// <summary>
    /// Stamped at the end of each accepted show, whether it succeeded, failed or timed out.
    /// </summary>
    public static float lastTimeEndShowAppOpen { get; private set; } = NeverShown;

    /// <summary>
    /// Copied from the end time on success, so the two are equal after a good show and differ once
    /// a later one fails.
    /// </summary>
    public static float lastTimeEndShowAppOpenSuccess { get; private set; } = NeverShown;

    public static float lastTimeStartShowBanner { get; private set; } = NeverShown;

    public static float lastTimeStartShowInterstitial { get; private set; } = NeverShown;

    public static float lastTimeEndShowInterstitial { get; private set; } = NeverShown;

    /// <summary>
    /// Skipped and Finished both count as success here; another result leaves the earlier value in
    /// place.
    /// </summary>
    public static float lastTimeEndShowInterstitialSuccess { get; private set; } = NeverShown;

    public static float lastTimeStartShowRewarded { get; private set; } = NeverShown;

    public static float lastTimeEndShowRewarded { get; private set; } = NeverShown;

    public static float lastTimeEndShowRewardedSuccess { get; private set; } = NeverShown;

    /// <summary>
    /// Static, so subscriptions do not depend on which component is the current instance.
    /// ResetStatics puts new subjects in place, after which code must subscribe again through the
    /// property.
    /// </summary>
    public static Subject<OnAfterValidateAppOpenData> onAfterValidateAppOpen { get; private set; } = new();

    public static Subject<OnAfterShowAppOpenData> onAfterShowAppOpen { get; private set; } = new();

    public static Subject<OnAfterValidateBannerData> onAfterValidateBanner { get; private set; } = new();

    public static Subject<OnAfterShowBannerData> onAfterShowBanner { get; private set; } = new();

    /// <summary>
    /// Emitted after the network has been asked, unlike the app-open, banner and native
    /// counterparts, so that it can report a show that failed at once.
    /// </summary>
    public static Subject<OnAfterValidateInterstitialData> onAfterValidateInterstitial { get; private set; } = new();

    public static Subject<OnAfterShowInterstitialData> onAfterShowInterstitial { get; private set; } = new();

    public static Subject<OnAfterValidateNativeData> onAfterValidateNative { get; private set; } = new();

    public static Subject<OnAfterShowNativeData> onAfterShowNative { get; private set; } = new();

    public static Subject<OnAfterValidateRewardedData> onAfterValidateRewarded { get; private set; } = new();

    public static Subject<OnAfterShowRewardedData> onAfterShowRewarded { get; private set; } = new();

    /// <summary>
    /// Tests the instance first, so without a live manager the answer is false instead of a null
    /// reference error.
    /// </summary>
    public static bool IsShowingAppOpen => instance && instance!.isShowingAppOpen;

    public static bool IsShowingInterstitial => instance && instance!.isShowingInterstitial;

    public static bool IsShowingRewarded => instance && instance!.isShowingRewarded;

    /// <summary>
    /// Banners and native ads are left out, so they neither block a full-screen ad nor are blocked
    /// by one.
    /// </summary>
    public static bool IsShowingAnyFullScreenAds => IsShowingAppOpen || IsShowingInterstitial || IsShowingRewarded;

    /// <summary>
    /// Real time rather than game time: timeouts and timestamps keep advancing while the time scale
    /// is zero.
    /// </summary>
    static float Now => Time.realtimeSinceStartup;

    /// <summary>
    /// Publishes the validate event before the network is asked, so a failure during the show
    /// appears in the show event and in the returned token, not in the validate result.
    /// </summary>
    public WaitToken<ShowAppOpenResult> ShowAppOpen(string? placementName, Dictionary<object, object>? parameters)
    {
        var validate = new OnAfterValidateAppOpenData(parameters);
        var show = new OnAfterShowAppOpenData(parameters);
        var refusal = Validate(IsShowingAnyFullScreenAds, "Another ads is showing", appOpenSettings, AppOpenFormat, placementName, out var chosen);
        if (refusal != Refusal.None)
            return RefuseAppOpen(refusal, validate, show);

        var (service, placement) = (chosen!.adsService, chosen.placementName);
        // Set before the validate event goes out, so a subscriber that requests another
        // full-screen ad from its handler gets Pending instead of starting a second show.
        isShowingAppOpen = true;
        validate.adsServiceIdWillShow = service.ServiceId;
        validate.adsPlacementNameWillShow = placement;
        validate.validateResult = ValidateAppOpenResult.Success;
        onAfterValidateAppOpen.Emit(validate);
        lastTimeStartShowAppOpen = Now;
        var token = ShowOn(service, s => s.ShowAppOpen(placement, parameters), ShowAppOpenResult.Failed);
        // Needed because the flag above is cleared by the finish callback alone; the watchdog
        // finishes a token the network leaves open.
        WatchFullScreen(token, ShowAppOpenResult.Failed, "app-open");
        return token.OnFinish(t =>
        {
            var result = ResultOf(t, ShowAppOpenResult.Failed);
            lastTimeEndShowAppOpen = Now;
            if (result == ShowAppOpenResult.Success)
                lastTimeEndShowAppOpenSuccess = lastTimeEndShowAppOpen;
            // Cleared before the show event is emitted, so a subscriber may request the next
            // full-screen ad from its handler without being refused as Pending.
            isShowingAppOpen = false;
            show.showResult = result;
            show.adsServiceIdShowed = service.ServiceId;
            show.adsPlacementNameShowed = placement;
            onAfterShowAppOpen.Emit(show);
            ReloadLater(AppOpenFormat, service, placement);
        });
    }

    public WaitToken<ShowBannerResult> ShowBanner(string? placementName, BannerPosition position, BannerSize size, Dictionary<object, object>? parameters)
    {
        var validate = new OnAfterValidateBannerData(parameters);
        var show = new OnAfterShowBannerData(parameters);
        // With allowMultiple off and "home" on screen, a request for another banner, or for "home"
        // again, is refused as Pending until HideBanner("home") or HideAllBanner frees the slot.
        var busy = !bannerSettings.allowMultiple && !string.IsNullOrWhiteSpace(singleBannerPlacementNameShowing);
        var refusal = Validate(busy, "Another banner is showing", bannerSettings, BannerFormat, placementName, out var chosen);
        if (refusal != Refusal.None)
            return RefuseBanner(refusal, validate, show);

        var (service, placement) = (chosen!.adsService, chosen.placementName);
        // The slot is taken before the event and the network call, so a banner request made from
        // inside either one already finds it held.
        if (!bannerSettings.allowMultiple)
            singleBannerPlacementNameShowing = placement;
        validate.adsServiceIdWillShow = service.ServiceId;
        validate.adsPlacementNameWillShow = placement;
        validate.validateResult = ValidateBannerResult.Success;
        onAfterValidateBanner.Emit(validate);
        lastTimeStartShowBanner = Now;
        var token = ShowOn(service, s => s.ShowBanner(placement, position, size, parameters), ShowBannerResult.Failed);
        return token.OnFinish(t =>
        {
            var result = ResultOf(t, ShowBannerResult.Failed);

            // A later banner may hold the slot by now; only this banner's own failure frees it.
            if (result != ShowBannerResult.Success && singleBannerPlacementNameShowing == placement)
                singleBannerPlacementNameShowing = null;
            show.showResult = result;
            show.adsServiceIdShowed = service.ServiceId;
            show.adsPlacementNameShowed = placement;
            onAfterShowBanner.Emit(show);
        });
    }

    public WaitToken<ShowInterstitialResult> ShowInterstitial(string? placementName, Dictionary<object, object>? parameters)
    {
        var validate = new OnAfterValidateInterstitialData(parameters);
        var show = new OnAfterShowInterstitialData(parameters);
        var refusal = Validate(IsShowingAnyFullScreenAds, "Another ads is showing", interstitialSettings, InterstitialFormat, placementName, out var chosen);
        if (refusal != Refusal.None)
            return RefuseInterstitial(refusal, validate, show);

        var (service, placement) = (chosen!.adsService, chosen.placementName);
        isShowingInterstitial = true;
        validate.adsServiceIdWillShow = service.ServiceId;
        validate.adsPlacementNameWillShow = placement;
        lastTimeStartShowInterstitial = Now;
        var token = ShowOn(service, s => s.ShowInterstitial(placement, parameters), ShowInterstitialResult.Failed);
        // A token that already holds Failed means the network refused on the spot or threw inside
        // ShowOn. A failure that arrives later is reported by the show event, while the validate
        // result stays Success.
        validate.validateResult = token.HasResulted && token.Result == ShowInterstitialResult.Failed ? ValidateInterstitialResult.SuccessButFailedOnShow : ValidateInterstitialResult.Success;
        // Emitted before the finish callback is attached, which keeps validate ahead of show even
        // when the token is already finished.
        onAfterValidateInterstitial.Emit(validate);
        WatchFullScreen(token, ShowInterstitialResult.Failed, "interstitial");
        return token.OnFinish(t =>
        {
            var result = ResultOf(t, ShowInterstitialResult.Failed);
            lastTimeEndShowInterstitial = Now;
            // Closing the ad early still counts as a successful show for the timestamp; the exact
            // result travels in the event and the token.
            if (result is ShowInterstitialResult.Skipped or ShowInterstitialResult.Finished)
                lastTimeEndShowInterstitialSuccess = lastTimeEndShowInterstitial;
            isShowingInterstitial = false;
            show.showResult = result;
            show.adsServiceIdShowed = service.ServiceId;
            show.adsPlacementNameShowed = placement;
            onAfterShowInterstitial.Emit(show);
            ReloadLater(InterstitialFormat, service, placement);
        });
    }

    public WaitToken<ShowNativeResult> ShowNative(string? placementName, NativeLayout layout, Dictionary<object, object>? parameters)
    {
        var validate = new OnAfterValidateNativeData(parameters);
        var show = new OnAfterShowNativeData(parameters);
        // Native ads have no busy state, so Pending cannot come back from here. RefuseNative
        // relies on this, because Pending would become -1 there.
        var refusal = Validate(false, string.Empty, nativeSettings, NativeFormat, placementName, out var chosen);
        if (refusal != Refusal.None)
            return RefuseNative(refusal, validate, show);

        var (service, placement) = (chosen!.adsService, chosen.placementName);
        validate.adsServiceIdWillShow = service.ServiceId;
        validate.adsPlacementNameWillShow = placement;
        validate.validateResult = ValidateNativeResult.Success;
        onAfterValidateNative.Emit(validate);
        var token = ShowOn(service, s => s.ShowNative(placement, layout, parameters), ShowNativeResult.Failed);
        return token.OnFinish(t =>
        {
            show.showResult = ResultOf(t, ShowNativeResult.Failed);
            show.adsServiceIdShowed = service.ServiceId;
            show.adsPlacementNameShowed = placement;
            onAfterShowNative.Emit(show);
            ReloadLater(NativeFormat, service, placement);
        });
    }

    /// <summary>
    /// Follows the interstitial order: ask the network, publish validate, then watch and attach the
    /// finish callback. Callers that grant something must read the token's result, since the
    /// success timestamp does not tell Skipped from Finished.
    /// </summary>
    public WaitToken<ShowRewardedResult> ShowRewarded(string? placementName, Dictionary<object, object>? parameters)
    {
        var validate = new OnAfterValidateRewardedData(parameters);
        var show = new OnAfterShowRewardedData(parameters);
        var refusal = Validate(IsShowingAnyFullScreenAds, "Another ads is showing", rewardedSettings, RewardedFormat, placementName, out var chosen);
        if (refusal != Refusal.None)
            return RefuseRewarded(refusal, validate, show);

        var (service, placement) = (chosen!.adsService, chosen.placementName);
        isShowingRewarded = true;
        validate.adsServiceIdWillShow = service.ServiceId;
        validate.adsPlacementNameWillShow = placement;
        lastTimeStartShowRewarded = Now;
        var token = ShowOn(service, s => s.ShowRewarded(placement, parameters), ShowRewardedResult.Failed);
        validate.validateResult = token.HasResulted && token.Result == ShowRewardedResult.Failed ? ValidateRewardedResult.SuccessButFailedOnShow : ValidateRewardedResult.Success;
        onAfterValidateRewarded.Emit(validate);
        WatchFullScreen(token, ShowRewardedResult.Failed, "rewarded");
        return token.OnFinish(t =>
        {
            var result = ResultOf(t, ShowRewardedResult.Failed);
            lastTimeEndShowRewarded = Now;
            if (result is ShowRewardedResult.Skipped or ShowRewardedResult.Finished)
                lastTimeEndShowRewardedSuccess = lastTimeEndShowRewarded;
            // Cleared ahead of the event for the same reason as in ShowAppOpen: a handler can
            // start another full-screen ad.
            isShowingRewarded = false;
            show.showResult = result;
            show.adsServiceIdShowed = service.ServiceId;
            show.adsPlacementNameShowed = placement;
            onAfterShowRewarded.Emit(show);
            ReloadLater(RewardedFormat, service, placement);
        });
    }

    /// <summary>Hides the banner of that name on every network and frees the single-banner slot it held.</summary>
    public void HideBanner(string placementName)
    {
        // Networks are asked in turn without checking which one showed the banner, since the slot
        // stores the placement name and not its network.
        foreach (var service in listAdsService)
        {
            if (service)
                service!.HideBanner(placementName);
        }

        // Hiding a different name leaves the slot alone: with "home" in the slot,
        // HideBanner("shop") does not let a new banner in.
        if (placementName == singleBannerPlacementNameShowing)
            singleBannerPlacementNameShowing = null;
    }

    public void HideAllBanner()
    {
        foreach (var service in listAdsService)
        {
            if (service)
                service!.HideAllBanner();
        }

        singleBannerPlacementNameShowing = null;
    }

    protected override void Awake()
    {
        // A component that does not win the claim stops here and is not marked to survive scene
        // loads.
        if (!SceneSingleton.Claim(ref instance, this))
            return;
        reportedNoInstance = false;
        DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        // A copy that lost the claim in Awake must not run start-up, or its networks would be
        // started and reloaded alongside those of the real instance.
        if (instance == this)
            StartCoroutine(StartUp());
    }

    protected override void OnDestroy() => SceneSingleton.Release(ref instance, this);

    IEnumerator StartUp()
    {
        var endOfFrame = new WaitForEndOfFrame();
        for (var i = 0; i < StartUpFrames; i++)
            yield return endOfFrame;

        // Networks are started one after another without waiting in between, then awaited
        // together, so three slow ones share one timeout of 10 s instead of adding up to 30 s.
        var starts = new List<(AdsService service, WaitToken<bool> token)>();
        foreach (var service in listAdsService)
        {
            if (!service)
            {
                // The null entry is reported but stays in the list, which is why later loops test
                // each entry again.
                Debug.LogError("There is null ads service in the list");
                continue;
            }

            starts.Add((service!, StartService(service!)));
        }

        // The bound moves while the consent popup is up: with a 10 s timeout and an answer 25 s
        // in, the networks have until about 35 s. Without a popup it stays fixed.
        var deadline = Now + serviceInitTimeout;
        while (Now < deadline && !AllFinished(starts))
        {
            yield return null;

            // Time the player spends on the consent question is not the network's: its bound starts after the answer.
            if (GdrpSystem.PopupGDRPManager.IsAskingNow())
                deadline = Now + serviceInitTimeout;
        }
        // Walks the separate starts list, so removing from listAdsService inside the loop does not
        // disturb the enumeration.
        foreach (var (service, token) in starts)
        {
            // Staying in the list takes a real result of true. A false result, a canceled token
            // and an unfinished one all lead to removal; the branch below just picks the matching
            // log line.
            if (token.HasResulted && token.Result)
                continue;
            listAdsService.Remove(service);
            if (token.IsFinished)
                Debug.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "AdsService {0} init failed -> remove", service.ServiceId));
            else
                Debug.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "AdsService {0} did not answer its start within {1} s -> remove", service.ServiceId, serviceInitTimeout));
        }

        // Set even when no network is left; it says that start-up is over, not that an ad can be
        // shown.
        IsInitialized = true;
        yield return new WaitForSecondsRealtime(1f);
        ReloadPass();
        var wait = new WaitForSecondsRealtime(1f);
        while (true)
        {
            // Set again on each round, so a new adsCheckingInterval takes effect after the wait in
            // progress. The lower bound keeps zero or a negative value from reloading every frame.
            wait.waitTime = Math.Max(1f, adsCheckingInterval);
            yield return wait;
            ReloadPass();
        }
    }

    /// <summary>
    /// Turns an exception into a finished token holding false. Without the catch, one throwing
    /// network would end the StartUp coroutine, leaving the others unstarted and IsInitialized
    /// false.
    /// </summary>
    static WaitToken<bool> StartService(AdsService service)
    {
        try
        {
            return service.Initialize();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            return WaitToken<bool>.CreateHasResulted(false);
        }
    }

    /// <summary>
    /// Tests IsFinished rather than HasResulted, so a canceled or faulted token also ends the wait.
    /// An empty list gives true, and start-up then goes on without waiting.
    /// </summary>
    static bool AllFinished(List<(AdsService service, WaitToken<bool> token)> starts)
    {
        foreach (var (_, token) in starts)
        {
            if (!token.IsFinished)
                return false;
        }

        return true;
    }

    // One format's failure does not stop the other formats' reloads.
    void ReloadPass()
    {
        // The try surrounds the loop over networks, so when one throws, the networks after it miss
        // this format until the next pass.
        foreach (var reload in Reloads)
        {
            try
            {
                foreach (var service in listAdsService)
                {
                    if (service)
                        reload(service!);
                }
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }

    /// <summary>The busy check, the format's conditions, then the choice of a ready placement.</summary>
    Refusal Validate(bool busy, string busyLog, AdsFormatManagerSettings settings, Format format, string? placementName, out AdsReadyData? chosen)
    {
        chosen = null;
        // The busy check comes first, so a request made during another ad consults no condition
        // and triggers no load. A request stopped by a condition likewise never reaches Select.
        if (busy)
        {
            Debug.Log(busyLog);
            return Refusal.Pending;
        }

        if (!IsEnoughCondition(settings.listCondition, format.Name))
        {
            Debug.Log("Not enough condition to show " + format.Name);
            return Refusal.NotEnoughCondition;
        }

        chosen = Select(settings.adsSelector, format, placementName);
        // A custom selector may return nothing or data whose network is gone; both count as no ad
        // ready. Resetting chosen keeps the rule callers rely on: it is non-null exactly when the
        // result is None.
        if (chosen == null || !chosen.adsService)
        {
            chosen = null;
            Debug.Log("No ads ready");
            return Refusal.NoAdsServiceReady;
        }

        return Refusal.None;
    }

    /// <summary>
    /// All conditions must agree, and the first that says no ends the check. An empty list allows
    /// the show, and a null entry is logged and ignored rather than treated as a refusal.
    /// </summary>
    static bool IsEnoughCondition(List<AdsCondition?> conditions, string formatName)
    {
        foreach (var condition in conditions)
        {
            if (!condition)
            {
                Debug.LogError("There is null " + formatName + " condition in the list");
                continue;
            }

            if (!condition!.CanShow())
                return false;
        }

        return true;
    }

    /// <summary>
    /// The first ready placement: networks in list order, then their placements in order, asking each one
    /// passed over to load. A named request only looks at networks that list that name.
    /// </summary>
    AdsReadyData? Select(AdsSelector? selector, Format format, string? placementName)
    {
        // Null, empty or blank means the caller accepts any placement of the format.
        var anyName = string.IsNullOrWhiteSpace(placementName);
        // A configured selector replaces the search below completely, including its network order
        // and its load requests.
        if (selector)
            return anyName ? selector!.SelectAdsReadyOrLoadIfNot() : selector!.SelectAdsReadyOrLoadIfNot(placementName!);
        foreach (var service in listAdsService)
        {
            if (!service)
                continue;
            var names = format.Names(service!);
            if (!anyName && !names.Contains(placementName!))
                continue;
            // Suppose network A lists x and y, and B lists x. A request for any name with A's x
            // not ready asks A to load x, then returns A's y if ready. A request for x asks A to
            // load it, skips y, and goes on to B's x.
            foreach (var name in names)
            {
                if (!anyName && name != placementName)
                    continue;
                if (format.IsReady(service!, name))
                    return new AdsReadyData(service!, name);
                format.Load?.Invoke(service!, name);
                // The requested name has been dealt with on this network, so the search moves on
                // to the next one instead of scanning the remaining names.
                if (!anyName)
                    break;
            }
        }

        return null;
    }

    /// <summary>
    /// True as soon as one network has the placement ready. It does not consult conditions, the
    /// busy state or a selector, so a show request may still be refused after it returns true.
    /// </summary>
    bool IsReady(Format format, string placementName)
    {
        foreach (var service in listAdsService)
        {
            if (service && format.IsReady(service!, placementName))
                return true;
        }

        return false;
    }

    /// <summary>
    /// Asks each network that does not have the placement ready, not just the first, so several may
    /// load it at once. The format must have a load action, which rules out BannerFormat.
    /// </summary>
    void Load(Format format, string placementName)
    {
        foreach (var service in listAdsService)
        {
            if (service && !format.IsReady(service!, placementName))
                format.Load!(service!, placementName);
        }
    }

    /// <summary>Asks the network for the show; a network that throws has failed to show.</summary>
    static WaitToken<T> ShowOn<T>(AdsService service, Func<AdsService, WaitToken<T>> show, T failed)
    {
        try
        {
            // A null token becomes an already failed one, so the show methods can read it and
            // attach their callback without a null check.
            return show(service) ?? WaitToken<T>.CreateHasResulted(failed);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            return WaitToken<T>.CreateHasResulted(failed);
        }
    }

    /// <summary>The show's result; a token that was canceled or faulted against the contract counts as failed.</summary>
    static T ResultOf<T>(WaitToken<T> token, T failed)
    {
        // Result is read only when the token holds one; the other ways of finishing are logged and
        // mapped to the failure value the caller passed in.
        if (token.HasResulted)
            return token.Result;
        Debug.LogError("An ads show token finished without a result; counted as failed");
        return failed;
    }

    /// <summary>
    /// A finished token needs no watching, and a coroutine needs an active component to run on, so
    /// a disabled manager starts no watchdog.
    /// </summary>
    void WatchFullScreen<T>(WaitToken<T> token, T failed, string formatText)
    {
        if (!token.IsFinished && isActiveAndEnabled)
            StartCoroutine(ShowWatchdog(token, failed, formatText));
    }

    IEnumerator ShowWatchdog<T>(WaitToken<T> token, T failed, string formatText)
    {
        // showTimeout is read once, when the watch starts: begun at 100 s with the default of 60,
        // it gives up on the first frame at or after 160 s.
        var deadline = Now + showTimeout;
        while (!token.IsFinished && Now < deadline)
            yield return null;
        // The loop can also end because the ad finished in the very frame the time ran out, so the
        // token is tested again before a result is forced on it.
        if (token.IsFinished)
            yield break;
        Debug.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "The {0} ad did not finish within {1} s; counted as failed", formatText, showTimeout));
        // Finishing the token runs the callback attached by the show method, which clears the
        // showing flag and publishes the failure as for any other failed show.
        token.SetResult(failed);
    }

    static void ReloadLater(Format format, AdsService service, string placement)
    {
        if (format.Load == null)
            return;
        TavricRx.RunActionDelayUnscaledTime(
            () =>
            {
                // Both tests run after the delay, not before: in the meantime the network may have
                // been destroyed, or a reload pass may have made the placement ready.
                if (service && !format.IsReady(service, placement))
                    format.Load(service, placement);
            },
            ReloadAfterShowDelay);
    }

    /// <summary>
    /// A refusal emits the same pair of events as a show, but with no network or placement filled
    /// in, and touches neither flags nor timestamps. The returned token is already finished with
    /// the same result the show event carried.
    /// </summary>
    static WaitToken<ShowAppOpenResult> RefuseAppOpen(Refusal refusal, OnAfterValidateAppOpenData validate, OnAfterShowAppOpenData show)
    {
        validate.validateResult = (ValidateAppOpenResult)refusal;
        onAfterValidateAppOpen.Emit(validate);
        show.showResult = (ShowAppOpenResult)refusal;
        onAfterShowAppOpen.Emit(show);
        return WaitToken<ShowAppOpenResult>.CreateHasResulted(show.showResult);
    }

    /// <summary>
    /// Leaves the banner slot as it is, so refusing a second banner does not free the slot of the
    /// one on screen.
    /// </summary>
    static WaitToken<ShowBannerResult> RefuseBanner(Refusal refusal, OnAfterValidateBannerData validate, OnAfterShowBannerData show)
    {
        validate.validateResult = (ValidateBannerResult)refusal;
        onAfterValidateBanner.Emit(validate);
        show.showResult = (ShowBannerResult)refusal;
        onAfterShowBanner.Emit(show);
        return WaitToken<ShowBannerResult>.CreateHasResulted(show.showResult);
    }

    static WaitToken<ShowInterstitialResult> RefuseInterstitial(Refusal refusal, OnAfterValidateInterstitialData validate, OnAfterShowInterstitialData show)
    {
        validate.validateResult = (ValidateInterstitialResult)refusal;
        onAfterValidateInterstitial.Emit(validate);
        show.showResult = (ShowInterstitialResult)refusal;
        onAfterShowInterstitial.Emit(show);
        return WaitToken<ShowInterstitialResult>.CreateHasResulted(show.showResult);
    }

    // Native results have no Pending: each refusal sits one lower than in the other formats.
    static WaitToken<ShowNativeResult> RefuseNative(Refusal refusal, OnAfterValidateNativeData validate, OnAfterShowNativeData show)
    {
        // NotEnoughCondition goes from 1 to 0 and NoAdsServiceReady from 2 to 1. Changing the
        // numbers in Refusal or in a result enum breaks these casts without a compile error.
        validate.validateResult = (ValidateNativeResult)((int)refusal - 1);
        onAfterValidateNative.Emit(validate);
        show.showResult = (ShowNativeResult)((int)refusal - 1);
        onAfterShowNative.Emit(show);
        return WaitToken<ShowNativeResult>.CreateHasResulted(show.showResult);
    }

    /// <summary>
    /// The casts depend on the rewarded enums keeping 0, 1 and 2 for the three refusals, in the
    /// order Refusal gives them.
    /// </summary>
    static WaitToken<ShowRewardedResult> RefuseRewarded(Refusal refusal, OnAfterValidateRewardedData validate, OnAfterShowRewardedData show)
    {
        validate.validateResult = (ValidateRewardedResult)refusal;
        onAfterValidateRewarded.Emit(validate);
        show.showResult = (ShowRewardedResult)refusal;
        onAfterShowRewarded.Emit(show);
        return WaitToken<ShowRewardedResult>.CreateHasResulted(show.showResult);
    }

    /// <summary>Forgets the instance, the timestamps and the streams' subscribers, when a host ends.</summary>
    internal static void ResetStatics()
    {
        instance = null;
        reportedNoInstance = false;
        lastTimeStartShowAppOpen = lastTimeEndShowAppOpen = lastTimeEndShowAppOpenSuccess = NeverShown;
        lastTimeStartShowBanner = NeverShown;
        lastTimeStartShowInterstitial = lastTimeEndShowInterstitial = lastTimeEndShowInterstitialSuccess = NeverShown;
        lastTimeStartShowRewarded = lastTimeEndShowRewarded = lastTimeEndShowRewardedSuccess = NeverShown;
        // The streams are replaced rather than emptied, so code that kept a reference to an old
        // subject no longer hears from the manager.
        onAfterValidateAppOpen = new();
        onAfterShowAppOpen = new();
        onAfterValidateBanner = new();
        onAfterShowBanner = new();
        onAfterValidateInterstitial = new();
        onAfterShowInterstitial = new();
        onAfterValidateNative = new();
        onAfterShowNative = new();
        onAfterValidateRewarded = new();
        onAfterShowRewarded = new();
    }

    /// <summary>How the manager reads, readies and loads the placements of one format.</summary>
    sealed class Format
    {
        /// <summary>
        /// The delegates take the network as an argument and hold no state of their own, so one
        /// static Format serves all networks and needs no reset.
        /// </summary>
        public Format(string name, Func<AdsService, List<string>> names, Func<AdsService, string, bool> isReady, Action<AdsService, string>? load)
        {
            Name = name;
            Names = names;
            IsReady = isReady;
            Load = load;
        }

        /// <summary>The format as the log lines name it ("appOpen", "interstitial", ...).</summary>
        public string Name { get; }

        /// <summary>
        /// The order of the returned names matters: Select tries them from first to last when any
        /// placement will do.
        /// </summary>
        public Func<AdsService, List<string>> Names { get; }

        public Func<AdsService, string, bool> IsReady { get; }

        /// <summary>
        /// Null for a format that is not loaded on request; Select and ReloadLater check for that
        /// before calling it.
        /// </summary>
        public Action<AdsService, string>? Load { get; }
    }
}
