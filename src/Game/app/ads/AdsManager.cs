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

    public static WaitToken<ShowInterstitialResult> ShowInterstitialAds(string where, string reason)
    {
        ReportNoNetwork();
        return WaitToken<ShowInterstitialResult>.CreateHasResulted(ShowInterstitialResult.NoAdsServiceReady);
    }

    public static WaitToken<ShowRewardedResult> ShowRewardedAds(string where, string reason)
    {
        ReportNoNetwork();
        return WaitToken<ShowRewardedResult>.CreateHasResulted(ShowRewardedResult.NoAdsServiceReady);
    }

    /// <summary>Lets the next host log the missing network once again, when a host ends.</summary>
    internal static void ResetStatics() => reportedNoNetwork = false;

    static void ReportNoNetwork()
    {
        if (reportedNoNetwork)
            return;
        reportedNoNetwork = true;
        Debug.LogWarning("No ad network is running; ad requests finish as NoAdsServiceReady");
    }
}
