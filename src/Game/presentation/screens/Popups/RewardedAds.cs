using Tavric.AdsSystem;

namespace UI;

/// <summary>The one door through which the reward popups ask for a rewarded ad; tests script the answer here.</summary>
internal static class RewardedAds
{
    internal static Func<string, string, WaitToken<ShowRewardedResult>> Show { get; set; } = AdsManager.ShowRewardedAds;

    internal static void ResetStatics() => Show = AdsManager.ShowRewardedAds;
}
