using Engine;

namespace Tavric.AdsSystem;

/// <summary>
/// The ads facade. Every show returns a token that finishes with the format's show result. With no ad
/// network on this build, every request finishes at once as <c>NoAdsServiceReady</c> (logged once), so
/// callers take their no-ad path.
/// </summary>
public static class AdsManager
{
    static bool reportedNoNetwork;

    /// <summary>Tests answer rewarded requests (where, reason) with a result of their choice through this.</summary>
    internal static Func<string, string, ShowRewardedResult>? ShowRewardedOverride;

    public static WaitToken<ShowInterstitialResult> ShowInterstitialAds(string where, string reason)
    {
        ReportNoNetwork();
        return WaitToken<ShowInterstitialResult>.CreateHasResulted(ShowInterstitialResult.NoAdsServiceReady);
    }

    public static WaitToken<ShowRewardedResult> ShowRewardedAds(string where, string reason)
    {
        if (ShowRewardedOverride != null)
            return WaitToken<ShowRewardedResult>.CreateHasResulted(ShowRewardedOverride(where, reason));
        ReportNoNetwork();
        return WaitToken<ShowRewardedResult>.CreateHasResulted(ShowRewardedResult.NoAdsServiceReady);
    }

    internal static void ResetForTests()
    {
        reportedNoNetwork = false;
        ShowRewardedOverride = null;
    }

    static void ReportNoNetwork()
    {
        if (reportedNoNetwork)
            return;
        reportedNoNetwork = true;
        Debug.LogWarning("No ad network is running; ad requests finish as NoAdsServiceReady");
    }
}
