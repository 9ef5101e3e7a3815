using Engine;
using Tavric.AdsSystem.Core;
using Tavric.ToastSystem;

namespace Tavric.AdsSystem;

/// <summary>Tells the player with a toast when a rewarded ad was asked for but none could be shown.</summary>
public sealed class ToastWhenShowRewardAdsFailed : Component
{
    public string message = "Ads not available now, please try again later";

    protected override void Start() => AdsManager.onAfterShowRewarded.SubscribeUntilDestroy(OnAfterShowRewarded, gameObject);

    void OnAfterShowRewarded(OnAfterShowRewardedData data)
    {
        if (data.showResult is ShowRewardedResult.NoAdsServiceReady or ShowRewardedResult.Failed)
            ToastMultiple.Show(message);
    }
}
