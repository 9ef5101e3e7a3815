namespace Tavric.AdsSystem.AdsServices.Template;

/// <summary>
/// One full-screen ad (interstitial or app-open) of a network, driven from loading to its show result.
/// A network fills in the SDK calls; its event handlers call the Set entries.
/// </summary>
public abstract class TemplateInterstitial : TemplateFullScreenAd
{
    /// <summary>The status of one full-screen ad.</summary>
    public enum AdsStatus
    {
        Failed = FailedCode,
        WaitToLoad = WaitToLoadCode,
        Loading = LoadingCode,
        WaitToShow = WaitToShowCode,
        Showing = ShowingCode,
        ShowSuccess = 4,
    }

    protected TemplateInterstitial(string adUnitId)
        : base(adUnitId)
    {
    }

    public AdsStatus adsStatus => (AdsStatus)StatusCode;

    protected void SetAdsClosed() => Set((int)AdsStatus.ShowSuccess);
}
