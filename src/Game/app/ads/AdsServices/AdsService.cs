/*
 * Defines what an ad network can be asked to do, per format: manage placements by name, tell
 * whether one is ready, load it and show it. The defaults go through NotSupported or Warn, so a
 * concrete network overrides just the formats it serves. On top of these virtual members sit
 * helpers that work for any network: IsAny asks whether one placement of a format is ready, and
 * LoadAll loads those that are not. They reach the network through its name list, so a format
 * without placements leads to no ready or load calls. Initialize answers true by default, for a
 * network with nothing to start.
 */
using Engine;

namespace Tavric.AdsSystem.AdsServices;

/// <summary>
/// One ad network as the manager drives it. A network overrides what it serves; every format it does
/// not serve warns (unless muted) and answers neutrally: empty lists, false, and show tokens that are
/// already Failed, so a network can be listed for formats it does not have.
/// </summary>
public abstract class AdsService : Component
{
    /// <summary>
    /// Names the network in the warning text that Warn writes.
    /// </summary>
    public string serviceId = string.Empty;
    /// <summary>
    /// Mutes the warnings only; the neutral answers stay the same. HideAllBanner also switches it
    /// on for a moment.
    /// </summary>
    public bool stopLogErrorNotSupportAds;

    public string ServiceId => serviceId;

    /// <summary>
    /// A new list is made for each call, so a caller that changes its answer affects nobody else.
    /// </summary>
    public virtual List<string> GetListAppOpenPlacementName() => NotSupported<List<string>>(AdsFormat.AppOpen, new List<string>());

    public virtual bool AddAppOpenPlacement(string placementName, string placementKey) => NotSupported(AdsFormat.AppOpen, false);

    public virtual bool RemoveAppOpenPlacement(string placementName) => NotSupported(AdsFormat.AppOpen, false);

    public virtual void ClearListAppOpenPlacement() => Warn(AdsFormat.AppOpen);

    public virtual bool IsAppOpenReady(string placementName) => NotSupported(AdsFormat.AppOpen, false);

    public virtual void LoadAppOpen(string placementName) => Warn(AdsFormat.AppOpen);

    /// <summary>
    /// The token is already finished when it is returned, so a caller waiting on it goes on at once
    /// with Failed instead of hanging.
    /// </summary>
    public virtual WaitToken<ShowAppOpenResult> ShowAppOpen(string placementName, Dictionary<object, object>? parameters) =>
        NotSupported(AdsFormat.AppOpen, WaitToken<ShowAppOpenResult>.CreateHasResulted(ShowAppOpenResult.Failed));

    public virtual List<string> GetListBannerPlacementName() => NotSupported<List<string>>(AdsFormat.Banner, new List<string>());

    public virtual bool AddBannerPlacement(string placementName, string placementKey) => NotSupported(AdsFormat.Banner, false);

    public virtual bool RemoveBannerPlacement(string placementName) => NotSupported(AdsFormat.Banner, false);

    public virtual void ClearListBannerPlacement() => Warn(AdsFormat.Banner);

    public virtual bool IsBannerReady(string placementName) => NotSupported(AdsFormat.Banner, false);

    /// <summary>
    /// Banners have no load method or LoadAll helper in this class, unlike the other formats;
    /// showing is the way to start one.
    /// </summary>
    public virtual WaitToken<ShowBannerResult> ShowBanner(string placementName, BannerPosition position, BannerSize size, Dictionary<object, object>? parameters) =>
        NotSupported(AdsFormat.Banner, WaitToken<ShowBannerResult>.CreateHasResulted(ShowBannerResult.Failed));

    /// <summary>
    /// Unlike the other defaults this one is silent, so hiding can be asked of any network without
    /// filling the log.
    /// </summary>
    public virtual void HideBanner(string placementName)
    {
    }

    /// <summary>Hides every banner this network lists; reading the names never warns, and the author's mute setting is kept.</summary>
    public virtual void HideAllBanner()
    {
        // The name list is read with warnings muted, as the default GetListBannerPlacementName
        // would warn for a network without banners. The old value is kept so that a network muted
        // beforehand stays muted.
        var muted = stopLogErrorNotSupportAds;
        stopLogErrorNotSupportAds = true;
        List<string> names;
        try
        {
            names = GetListBannerPlacementName();
        }
        finally
        {
            // In a finally block, so a name list that throws does not leave the network muted for
            // good.
            stopLogErrorNotSupportAds = muted;
        }

        // Runs after the setting is restored, so an override of HideBanner sees the real mute
        // value.
        foreach (var name in names)
            HideBanner(name);
    }

    public virtual List<string> GetListInterstitialPlacementName() => NotSupported<List<string>>(AdsFormat.Interstitial, new List<string>());

    public virtual bool AddInterstitialPlacement(string placementName, string placementKey) => NotSupported(AdsFormat.Interstitial, false);

    public virtual bool RemoveInterstitialPlacement(string placementName) => NotSupported(AdsFormat.Interstitial, false);

    public virtual void ClearListInterstitialPlacement() => Warn(AdsFormat.Interstitial);

    public virtual bool IsInterstitialReady(string placementName) => NotSupported(AdsFormat.Interstitial, false);

    public virtual void LoadInterstitial(string placementName) => Warn(AdsFormat.Interstitial);

    public virtual WaitToken<ShowInterstitialResult> ShowInterstitial(string placementName, Dictionary<object, object>? parameters) =>
        NotSupported(AdsFormat.Interstitial, WaitToken<ShowInterstitialResult>.CreateHasResulted(ShowInterstitialResult.Failed));

    public virtual List<string> GetListNativePlacementName() => NotSupported<List<string>>(AdsFormat.Native, new List<string>());

    public virtual bool AddNativePlacement(string placementName, string placementKey) => NotSupported(AdsFormat.Native, false);

    public virtual bool RemoveNativePlacement(string placementName) => NotSupported(AdsFormat.Native, false);

    public virtual void ClearListNativePlacement() => Warn(AdsFormat.Native);

    public virtual bool IsNativeReady(string placementName) => NotSupported(AdsFormat.Native, false);

    public virtual void LoadNative(string placementName) => Warn(AdsFormat.Native);

    public virtual WaitToken<ShowNativeResult> ShowNative(string placementName, NativeLayout layout, Dictionary<object, object>? parameters) =>
        NotSupported(AdsFormat.Native, WaitToken<ShowNativeResult>.CreateHasResulted(ShowNativeResult.Failed));

    public virtual List<string> GetListRewardedPlacementName() => NotSupported<List<string>>(AdsFormat.Rewarded, new List<string>());

    public virtual bool AddRewardedPlacement(string placementName, string placementKey) => NotSupported(AdsFormat.Rewarded, false);

    public virtual bool RemoveRewardedPlacement(string placementName) => NotSupported(AdsFormat.Rewarded, false);

    public virtual void ClearListRewardedPlacement() => Warn(AdsFormat.Rewarded);

    public virtual bool IsRewardedReady(string placementName) => NotSupported(AdsFormat.Rewarded, false);

    public virtual void LoadRewarded(string placementName) => Warn(AdsFormat.Rewarded);

    public virtual WaitToken<ShowRewardedResult> ShowRewarded(string placementName, Dictionary<object, object>? parameters) =>
        NotSupported(AdsFormat.Rewarded, WaitToken<ShowRewardedResult>.CreateHasResulted(ShowRewardedResult.Failed));

    /// <summary>Starts the network; true when it takes part. Called once, by the manager.</summary>
    public virtual WaitToken<bool> Initialize() => WaitToken<bool>.CreateHasResulted(true);

    /// <summary>
    /// For an unserved format this warns once, for the name list; that list is empty, so
    /// IsAppOpenReady is not called and adds no second warning.
    /// </summary>
    public bool IsAnyAppOpenReady() => IsAnyReady(GetListAppOpenPlacementName(), IsAppOpenReady);

    public bool IsAnyBannerReady() => IsAnyReady(GetListBannerPlacementName(), IsBannerReady);

    public bool IsAnyInterstitialReady() => IsAnyReady(GetListInterstitialPlacementName(), IsInterstitialReady);

    public bool IsAnyNativeReady() => IsAnyReady(GetListNativePlacementName(), IsNativeReady);

    public bool IsAnyRewardedReady() => IsAnyReady(GetListRewardedPlacementName(), IsRewardedReady);

    // The reload pass runs these every few seconds: static lambdas, so no delegate is made each time.
    public void LoadAllAppOpenNotReady() => LoadAllNotReady(GetListAppOpenPlacementName(), static (s, p) => s.IsAppOpenReady(p), static (s, p) => s.LoadAppOpen(p));

    public void LoadAllInterstitialNotReady() => LoadAllNotReady(GetListInterstitialPlacementName(), static (s, p) => s.IsInterstitialReady(p), static (s, p) => s.LoadInterstitial(p));

    public void LoadAllNativeNotReady() => LoadAllNotReady(GetListNativePlacementName(), static (s, p) => s.IsNativeReady(p), static (s, p) => s.LoadNative(p));

    public void LoadAllRewardedNotReady() => LoadAllNotReady(GetListRewardedPlacementName(), static (s, p) => s.IsRewardedReady(p), static (s, p) => s.LoadRewarded(p));

    /// <summary>
    /// Stops at the first ready placement; an empty list gives false.
    /// </summary>
    static bool IsAnyReady(List<string> names, Func<string, bool> isReady)
    {
        foreach (var name in names)
        {
            if (isReady(name))
                return true;
        }

        return false;
    }

    /// <summary>
    /// Goes through the whole list and does not stop at the first hit: with A ready and B and C
    /// not, it loads B and C. The list must not change during the loop, or the enumeration throws;
    /// AdsServiceQuickStart hands over a fresh list of names, so a load may alter the placements
    /// themselves.
    /// </summary>
    void LoadAllNotReady(List<string> names, Func<AdsService, string, bool> isReady, Action<AdsService, string> load)
    {
        foreach (var name in names)
        {
            if (!isReady(this, name))
                load(this, name);
        }
    }

    /// <summary>
    /// Lets an expression-bodied member warn and return its neutral value in one step. The answer
    /// is built before the call, so it is created even when warnings are muted.
    /// </summary>
    T NotSupported<T>(AdsFormat format, T answer)
    {
        Warn(format);
        return answer;
    }

    /// <summary>
    /// For serviceId "demo" and the banner format the text ends in "Not code for Banner ads: demo";
    /// the arguments are passed in the opposite order to their place in the text.
    /// </summary>
    void Warn(AdsFormat format)
    {
        if (!stopLogErrorNotSupportAds)
            Debug.LogWarning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "AdsService - Not code for {1} ads: {0}", serviceId, format));
    }
}
