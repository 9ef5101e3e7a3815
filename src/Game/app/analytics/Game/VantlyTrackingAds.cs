/*
 * Feeds the ad counters in AdsDI from the ads manager's after-show events. Start runs a coroutine
 * that lets a few frames pass and then subscribes two static handlers, each tied to the life of
 * this game object. Ads shown before that moment are not counted here.
 */
using System.Collections;
using DataSystem.Ads;
using Engine;
using Tavric.AdsSystem;
using Tavric.AdsSystem.Core;

namespace AnalyticsSystem;

/// <summary>Counts the interstitials watched (skipped or finished) and the rewarded ads finished, while it exists; the counts fire the one-time attribution milestones.</summary>
public sealed class VantlyTrackingAds : Component
{
    const int FramesBeforeListening = 3;

    protected override void Start() => StartCoroutine(ListenTimeline());

    IEnumerator ListenTimeline()
    {
        for (var i = 0; i < FramesBeforeListening; i++)
            yield return null;
        // The component may have been destroyed during the wait, and the subscriptions below need
        // its game object.
        if (!this)
            yield break;
        AdsManager.onAfterShowInterstitial.SubscribeUntilDestroy(OnShowInterstitial, gameObject);
        AdsManager.onAfterShowRewarded.SubscribeUntilDestroy(OnShowRewarded, gameObject);
    }

    static void OnShowInterstitial(OnAfterShowInterstitialData data)
    {
        if (data.showResult is ShowInterstitialResult.Skipped or ShowInterstitialResult.Finished)
            AdsDI.IncreaseNumberOfInterShown();
    }

    static void OnShowRewarded(OnAfterShowRewardedData data)
    {
        if (data.showResult == ShowRewardedResult.Finished)
            AdsDI.IncreaseNumberOfRewardedShown();
    }
}
