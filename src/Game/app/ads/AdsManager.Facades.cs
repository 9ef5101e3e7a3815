/*
 * Gives callers static entry points to the ads manager, so they need not hold or check an
 * instance. The shorter show overloads fill in a null placement or tag map and end in one full
 * form per format, except that banner calls without position and size go through
 * ShowBannerWithDefaults. Everything then passes RequireInstance, which yields the live manager or
 * null. Shows turn that null into a refusal, questions into false, and load and hide calls into
 * nothing at all.
 */
using Engine;
using Tavric.AdsSystem.Core;

namespace Tavric.AdsSystem;

/// <summary>
/// The static forms of every request. A request without a name, or with an empty or blank one, takes any
/// placement; "where" and "reason" become the request's tag map. Before a manager exists a show is
/// refused as NoAdsServiceReady (with its events), a question answers false, and the first such call logs.
/// </summary>
public sealed partial class AdsManager
{
    /// <summary>
    /// The full form that the other app open overloads reach, so a change to the name or refusal
    /// handling belongs here. The refusal gets two separate objects built from the same parameters.
    /// </summary>
    public static WaitToken<ShowAppOpenResult> ShowAppOpenAds(string? placementName, Dictionary<object, object>? parameters) =>
        RequireInstance() is { } manager ? manager.ShowAppOpen(NameOrNone(placementName), parameters) : RefuseAppOpen(Refusal.NoAdsServiceReady, new(parameters), new(parameters));

    /// <summary>
    /// With three strings the first is the placement; with two, both are tags.
    /// </summary>
    public static WaitToken<ShowAppOpenResult> ShowAppOpenAds(string? placementName, string? where, string? reason) => ShowAppOpenAds(placementName, Tags(where, reason));

    /// <summary>
    /// The cast picks the overload: a bare null would fit both the tag map and the string reason,
    /// and the call would not compile.
    /// </summary>
    public static WaitToken<ShowAppOpenResult> ShowAppOpenAds(string? placementName) => ShowAppOpenAds(placementName, (Dictionary<object, object>?)null);

    public static WaitToken<ShowAppOpenResult> ShowAppOpenAds(Dictionary<object, object>? parameters) => ShowAppOpenAds(null, parameters);

    /// <summary>
    /// Two strings mean where and reason, never a placement. A call with "shop" and "revive" asks
    /// for any placement and tags it with both words; to name a placement as well, use the
    /// three-string form.
    /// </summary>
    public static WaitToken<ShowAppOpenResult> ShowAppOpenAds(string? where, string? reason) => ShowAppOpenAds(null, Tags(where, reason));

    public static WaitToken<ShowAppOpenResult> ShowAppOpenAds() => ShowAppOpenAds(null, (Dictionary<object, object>?)null);

    /// <summary>
    /// Same path as app open, ending in the interstitial methods; the shorter overloads below
    /// differ only in which arguments they leave null.
    /// </summary>
    public static WaitToken<ShowInterstitialResult> ShowInterstitialAds(string? placementName, Dictionary<object, object>? parameters) =>
        RequireInstance() is { } manager ? manager.ShowInterstitial(NameOrNone(placementName), parameters) : RefuseInterstitial(Refusal.NoAdsServiceReady, new(parameters), new(parameters));

    public static WaitToken<ShowInterstitialResult> ShowInterstitialAds(string? placementName, string? where, string? reason) => ShowInterstitialAds(placementName, Tags(where, reason));

    public static WaitToken<ShowInterstitialResult> ShowInterstitialAds(string? placementName) => ShowInterstitialAds(placementName, (Dictionary<object, object>?)null);

    public static WaitToken<ShowInterstitialResult> ShowInterstitialAds(Dictionary<object, object>? parameters) => ShowInterstitialAds(null, parameters);

    public static WaitToken<ShowInterstitialResult> ShowInterstitialAds(string? where, string? reason) => ShowInterstitialAds(null, Tags(where, reason));

    public static WaitToken<ShowInterstitialResult> ShowInterstitialAds() => ShowInterstitialAds(null, (Dictionary<object, object>?)null);

    /// <summary>
    /// The rewarded counterpart; the caller gets its token from the manager or from the refusal, so
    /// both outcomes have the same return type.
    /// </summary>
    public static WaitToken<ShowRewardedResult> ShowRewardedAds(string? placementName, Dictionary<object, object>? parameters) =>
        RequireInstance() is { } manager ? manager.ShowRewarded(NameOrNone(placementName), parameters) : RefuseRewarded(Refusal.NoAdsServiceReady, new(parameters), new(parameters));

    public static WaitToken<ShowRewardedResult> ShowRewardedAds(string? placementName, string? where, string? reason) => ShowRewardedAds(placementName, Tags(where, reason));

    public static WaitToken<ShowRewardedResult> ShowRewardedAds(string? placementName) => ShowRewardedAds(placementName, (Dictionary<object, object>?)null);

    public static WaitToken<ShowRewardedResult> ShowRewardedAds(Dictionary<object, object>? parameters) => ShowRewardedAds(null, parameters);

    public static WaitToken<ShowRewardedResult> ShowRewardedAds(string? where, string? reason) => ShowRewardedAds(null, Tags(where, reason));

    public static WaitToken<ShowRewardedResult> ShowRewardedAds() => ShowRewardedAds(null, (Dictionary<object, object>?)null);

    /// <summary>
    /// The layout is required in every native overload and goes to the manager unchanged. It plays
    /// no part in the refusal, which carries only the reason and the parameters.
    /// </summary>
    public static WaitToken<ShowNativeResult> ShowNativeAds(string? placementName, NativeLayout layout, Dictionary<object, object>? parameters) =>
        RequireInstance() is { } manager ? manager.ShowNative(NameOrNone(placementName), layout, parameters) : RefuseNative(Refusal.NoAdsServiceReady, new(parameters), new(parameters));

    public static WaitToken<ShowNativeResult> ShowNativeAds(string? placementName, NativeLayout layout, string? where, string? reason) => ShowNativeAds(placementName, layout, Tags(where, reason));

    public static WaitToken<ShowNativeResult> ShowNativeAds(string? placementName, NativeLayout layout) => ShowNativeAds(placementName, layout, (Dictionary<object, object>?)null);

    public static WaitToken<ShowNativeResult> ShowNativeAds(NativeLayout layout, Dictionary<object, object>? parameters) => ShowNativeAds(null, layout, parameters);

    public static WaitToken<ShowNativeResult> ShowNativeAds(NativeLayout layout, string? where, string? reason) => ShowNativeAds(null, layout, Tags(where, reason));

    public static WaitToken<ShowNativeResult> ShowNativeAds(NativeLayout layout) => ShowNativeAds(null, layout, (Dictionary<object, object>?)null);

    /// <summary>
    /// Used when the caller chooses both position and size. No overload takes just one of them;
    /// leaving both out selects the manager's defaults instead.
    /// </summary>
    public static WaitToken<ShowBannerResult> ShowBannerAds(string? placementName, BannerPosition position, BannerSize size, Dictionary<object, object>? parameters) =>
        RequireInstance() is { } manager ? manager.ShowBanner(NameOrNone(placementName), position, size, parameters) : RefuseBanner(Refusal.NoAdsServiceReady, new(parameters), new(parameters));

    public static WaitToken<ShowBannerResult> ShowBannerAds(string? placementName, BannerPosition position, BannerSize size, string? where, string? reason) => ShowBannerAds(placementName, position, size, Tags(where, reason));

    public static WaitToken<ShowBannerResult> ShowBannerAds(string? placementName, BannerPosition position, BannerSize size) => ShowBannerAds(placementName, position, size, (Dictionary<object, object>?)null);

    public static WaitToken<ShowBannerResult> ShowBannerAds(BannerPosition position, BannerSize size, Dictionary<object, object>? parameters) => ShowBannerAds(null, position, size, parameters);

    public static WaitToken<ShowBannerResult> ShowBannerAds(BannerPosition position, BannerSize size, string? where, string? reason) => ShowBannerAds(null, position, size, Tags(where, reason));

    public static WaitToken<ShowBannerResult> ShowBannerAds(BannerPosition position, BannerSize size) => ShowBannerAds(null, position, size, (Dictionary<object, object>?)null);

    /// <summary>
    /// Without position and size this cannot forward to the full form above, since the defaults
    /// live on the manager and can be read only once one is found.
    /// </summary>
    public static WaitToken<ShowBannerResult> ShowBannerAds(string? placementName, Dictionary<object, object>? parameters) => ShowBannerWithDefaults(placementName, parameters);

    public static WaitToken<ShowBannerResult> ShowBannerAds(string? placementName, string? where, string? reason) => ShowBannerWithDefaults(placementName, Tags(where, reason));

    public static WaitToken<ShowBannerResult> ShowBannerAds(string? placementName) => ShowBannerWithDefaults(placementName, null);

    public static WaitToken<ShowBannerResult> ShowBannerAds(Dictionary<object, object>? parameters) => ShowBannerWithDefaults(null, parameters);

    /// <summary>
    /// As with the other formats, two strings are tags and the placement stays open.
    /// </summary>
    public static WaitToken<ShowBannerResult> ShowBannerAds(string? where, string? reason) => ShowBannerWithDefaults(null, Tags(where, reason));

    public static WaitToken<ShowBannerResult> ShowBannerAds() => ShowBannerWithDefaults(null, null);

    /// <summary>
    /// The name goes to IsReady as given, without the blank-to-null step that shows apply. To ask
    /// without a placement, use the IsAny questions below.
    /// </summary>
    public static bool IsAppOpenAdsReady(string placementName) => RequireInstance() is { } manager && manager.IsReady(AppOpenFormat, placementName);

    public static bool IsBannerAdsReady(string placementName) => RequireInstance() is { } manager && manager.IsReady(BannerFormat, placementName);

    public static bool IsInterstitialAdsReady(string placementName) => RequireInstance() is { } manager && manager.IsReady(InterstitialFormat, placementName);

    public static bool IsNativeAdsReady(string placementName) => RequireInstance() is { } manager && manager.IsReady(NativeFormat, placementName);

    public static bool IsRewardedAdsReady(string placementName) => RequireInstance() is { } manager && manager.IsReady(RewardedFormat, placementName);

    /// <summary>
    /// True as soon as one service says yes. The lambdas are static, so they capture nothing and no
    /// closure is allocated per question.
    /// </summary>
    public static bool IsAnyAppOpenAdsReady() => RequireInstance() is { } manager && manager.AnyService(static s => s.IsAnyAppOpenReady());

    public static bool IsAnyBannerAdsReady() => RequireInstance() is { } manager && manager.AnyService(static s => s.IsAnyBannerReady());

    public static bool IsAnyInterstitialAdsReady() => RequireInstance() is { } manager && manager.AnyService(static s => s.IsAnyInterstitialReady());

    public static bool IsAnyNativeAdsReady() => RequireInstance() is { } manager && manager.AnyService(static s => s.IsAnyNativeReady());

    public static bool IsAnyRewardedAdsReady() => RequireInstance() is { } manager && manager.AnyService(static s => s.IsAnyRewardedReady());

    /// <summary>
    /// A load asked for before a manager exists is dropped, not queued, so the caller has to ask
    /// again later. Nothing is returned to tell the two cases apart.
    /// </summary>
    public static void LoadAppOpenAds(string placementName) => RequireInstance()?.Load(AppOpenFormat, placementName);

    public static void LoadInterstitialAds(string placementName) => RequireInstance()?.Load(InterstitialFormat, placementName);

    public static void LoadNativeAds(string placementName) => RequireInstance()?.Load(NativeFormat, placementName);

    public static void LoadRewardedAds(string placementName) => RequireInstance()?.Load(RewardedFormat, placementName);

    /// <summary>
    /// Hiding also does nothing without a manager, apart from the one-time warning.
    /// </summary>
    public static void HideBannerAds(string placementName) => RequireInstance()?.HideBanner(placementName);

    public static void HideAllBannerAds() => RequireInstance()?.HideAllBanner();

    /// <summary>
    /// Banner path for calls that give no position or size. The manager is fetched into a local
    /// first, because both its settings and its ShowBanner are needed.
    /// </summary>
    static WaitToken<ShowBannerResult> ShowBannerWithDefaults(string? placementName, Dictionary<object, object>? parameters)
    {
        var manager = RequireInstance();
        if (manager == null)
            return RefuseBanner(Refusal.NoAdsServiceReady, new(parameters), new(parameters));
        // Defaults are read at each call, so a changed setting applies from the next request on.
        return manager.ShowBanner(NameOrNone(placementName), manager.bannerSettings.defaultPosition, manager.bannerSettings.defaultSize, parameters);
    }

    /// <summary>
    /// Finds the manager for every static call here. It returns a real null when there is none,
    /// which the callers' pattern tests, null checks and ?. calls all rely on.
    /// </summary>
    static AdsManager? RequireInstance()
    {
        // Tests the object's own truth value, not just the reference, so an instance that counts
        // as false is treated as missing.
        if (instance)
            return instance;
        // The flag keeps code that polls readiness every frame from flooding the log.
        if (!reportedNoInstance)
        {
            reportedNoInstance = true;
            Debug.LogWarning("No ads manager exists yet; ad requests are refused as NoAdsServiceReady and readiness answers false");
        }

        return null;
    }

    /// <summary>
    /// Null stands for any placement, so "" and "  " both become null, while other names pass
    /// through untrimmed: " home" keeps its space.
    /// </summary>
    static string? NameOrNone(string? placementName) => string.IsNullOrWhiteSpace(placementName) ? null : placementName;

    /// <summary>The request's tag map, or none when it would be empty.</summary>
    static Dictionary<object, object>? Tags(string? where, string? reason)
    {
        var parameters = ParametersWhereReason.Create(where, reason);
        // An empty map becomes null, so a request with no tags looks the same whether it came
        // through the string overloads or the plain ones.
        return parameters.Count > 0 ? parameters : null;
    }

    /// <summary>
    /// Asks the services in list order and stops at the first yes, so later ones may not be asked;
    /// the question should therefore have no side effects. An empty list answers false.
    /// </summary>
    bool AnyService(Func<AdsSystem.AdsServices.AdsService, bool> question)
    {
        foreach (var service in listAdsService)
        {
            // Entries that are null or count as false are skipped before the question can touch
            // them.
            if (service && question(service!))
                return true;
        }

        return false;
    }
}
