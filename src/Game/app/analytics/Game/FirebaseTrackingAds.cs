/*
 * Starts a coroutine that waits a few frames and then subscribes to five AdsManager result
 * streams. Each handler maps a result to calls on AnalyticsLogEventLibrary, passing on where and
 * reason for interstitial and rewarded ads. The handlers are static and keep no state, so each
 * result is reported independently of earlier ones.
 */
using System.Collections;
using Engine;
using Tavric.AdsSystem;
using Tavric.AdsSystem.Core;

namespace AnalyticsSystem;

/// <summary>Turns the ads manager's interstitial, rewarded and app-open results into analytics events, while it exists.</summary>
public sealed class FirebaseTrackingAds : Component
{
    const int FramesBeforeListening = 3;

    protected override void Start() => StartCoroutine(ListenTimeline());

    IEnumerator ListenTimeline()
    {
        for (var i = 0; i < FramesBeforeListening; i++)
            yield return null;
        // The component may have been destroyed during the wait, and subscribing then would tie
        // the handlers to a dead object.
        if (!this)
            yield break;
        // Each subscription is bound to the game object's lifetime, which is why this class has no
        // OnDestroy of its own.
        AdsManager.onAfterValidateInterstitial.SubscribeUntilDestroy(OnValidateInterstitial, gameObject);
        AdsManager.onAfterShowInterstitial.SubscribeUntilDestroy(OnShowInterstitial, gameObject);
        AdsManager.onAfterValidateRewarded.SubscribeUntilDestroy(OnValidateRewarded, gameObject);
        AdsManager.onAfterShowRewarded.SubscribeUntilDestroy(OnShowRewarded, gameObject);
        AdsManager.onAfterShowAppOpen.SubscribeUntilDestroy(OnShowAppOpen, gameObject);
    }

    /// <summary>
    /// The attempt is logged for every result, before the outcome. Success therefore gives
    /// inter_attempt, inter_available and inter_start in that order, and InterAdsStart also sends
    /// "af_inters" to attribution. A result not listed below leaves only the attempt.
    /// </summary>
    static void OnValidateInterstitial(OnAfterValidateInterstitialData data)
    {
        AnalyticsLogEventLibrary.InterAdsAttempt();
        switch (data.validateResult)
        {
            case ValidateInterstitialResult.NoAdsServiceReady:
                AnalyticsLogEventLibrary.InterAdsNotAvailable(data.where, data.reason);
                break;
            case ValidateInterstitialResult.Success:
                AnalyticsLogEventLibrary.InterAdsAvailable(data.where, data.reason);
                AnalyticsLogEventLibrary.InterAdsStart(data.where, data.reason);
                break;
            // An ad was there but did not show, so it counts as available and then as a failed
            // start, with no attribution event.
            case ValidateInterstitialResult.SuccessButFailedOnShow:
                AnalyticsLogEventLibrary.InterAdsAvailable(data.where, data.reason);
                AnalyticsLogEventLibrary.InterAdsStartFail(data.where, data.reason);
                break;
        }
    }

    /// <summary>
    /// Skipped and finished both count as the end of an interstitial; other results log nothing.
    /// </summary>
    static void OnShowInterstitial(OnAfterShowInterstitialData data)
    {
        if (data.showResult is ShowInterstitialResult.Skipped or ShowInterstitialResult.Finished)
            AnalyticsLogEventLibrary.InterAdsEnd(data.where, data.reason);
    }

    /// <summary>
    /// Follows the interstitial pattern with the rewarded events; only Success reaches
    /// RewardedAdsStart, which also sends "af_reward" to attribution.
    /// </summary>
    static void OnValidateRewarded(OnAfterValidateRewardedData data)
    {
        AnalyticsLogEventLibrary.RewardAdsAttempt();
        switch (data.validateResult)
        {
            case ValidateRewardedResult.NoAdsServiceReady:
                AnalyticsLogEventLibrary.RewardedAdsNotAvailable(data.where, data.reason);
                break;
            case ValidateRewardedResult.Success:
                AnalyticsLogEventLibrary.RewardedAdsAvailable(data.where, data.reason);
                AnalyticsLogEventLibrary.RewardedAdsStart(data.where, data.reason);
                break;
            case ValidateRewardedResult.SuccessButFailedOnShow:
                AnalyticsLogEventLibrary.RewardedAdsAvailable(data.where, data.reason);
                AnalyticsLogEventLibrary.RewardedAdsStartFail(data.where, data.reason);
                break;
        }
    }

    /// <summary>
    /// Unlike interstitials, finishing and skipping are logged as different events here.
    /// </summary>
    static void OnShowRewarded(OnAfterShowRewardedData data)
    {
        if (data.showResult == ShowRewardedResult.Finished)
            AnalyticsLogEventLibrary.RewardedAdsFinish(data.where, data.reason);
        else if (data.showResult == ShowRewardedResult.Skipped)
            AnalyticsLogEventLibrary.RewardedAdsSkip(data.where, data.reason);
    }

    static void OnShowAppOpen(OnAfterShowAppOpenData data)
    {
        // Only a successful show is reported, both as an analytics event and to attribution as
        // "af_AOA".
        if (data.showResult == ShowAppOpenResult.Success)
            AnalyticsLogEventLibrary.OpenAdsSuccess();
    }
}
