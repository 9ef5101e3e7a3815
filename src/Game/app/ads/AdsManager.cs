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

    /// <summary>Set by tests to play a rewarded show to this end, until an ad network answers for real.</summary>
    internal static ShowRewardedResult? scriptedRewardedResult;

    public static WaitToken<ShowInterstitialResult> ShowInterstitialAds(string where, string reason)
    {
        ReportNoNetwork();
        return WaitToken<ShowInterstitialResult>.CreateHasResulted(ShowInterstitialResult.NoAdsServiceReady);
    }

    public static WaitToken<ShowRewardedResult> ShowRewardedAds(string where, string reason)
    {
        if (scriptedRewardedResult is { } scripted)
            return WaitToken<ShowRewardedResult>.CreateHasResulted(scripted);
        ReportNoNetwork();
        return WaitToken<ShowRewardedResult>.CreateHasResulted(ShowRewardedResult.NoAdsServiceReady);
    }

    internal static void ResetForTests()
    {
        reportedNoNetwork = false;
        scriptedRewardedResult = null;
    }

    static void ReportNoNetwork()
    {
        if (reportedNoNetwork)
            return;
        reportedNoNetwork = true;
        Debug.LogWarning("No ad network is running; ad requests finish as NoAdsServiceReady");
    }
}
