using System.Globalization;
using Engine;
using Tavric.RxSystem;

namespace Tavric.AdsSystem.AdsServices.Template;

/// <summary>
/// One rewarded ad of a network, driven from loading to Finished or Skipped. The result waits until the ad
/// is closed: the reward event earns it; a close without one is decided <see cref="CloseGraceSeconds"/>
/// later (a reward that comes in between still counts), Skipped when the ad ran less than
/// <see cref="FinishedAfterSeconds"/>, else Finished (logged).
/// </summary>
public abstract class TemplateRewarded : TemplateFullScreenAd
{
    /// <summary>Seconds of unscaled time the decision waits after a close without a reward.</summary>
    public const float CloseGraceSeconds = 0.75f;

    /// <summary>Seconds from the start of the show after which a close without a reward counts as watched.</summary>
    public const float FinishedAfterSeconds = 30.75f;

    /// <summary>The status of one rewarded ad.</summary>
    public enum AdsStatus
    {
        Failed = FailedCode,
        WaitToLoad = WaitToLoadCode,
        Loading = LoadingCode,
        WaitToShow = WaitToShowCode,
        Showing = ShowingCode,
        Skipped = 4,
        Finished = 5,
    }

    volatile bool earnedReward;

    protected TemplateRewarded(string adUnitId)
        : base(adUnitId)
    {
    }

    public AdsStatus adsStatus => (AdsStatus)StatusCode;

    /// <summary>Real time since start when the show began.</summary>
    public float timeStartShow => ShowStartedAt;

    public bool isEarnedReward => earnedReward;

    /// <summary>The status stays as it is; the close decides what the reward makes of it.</summary>
    protected void SetAdsEarnedReward() => earnedReward = true;

    protected void SetAdsClosed()
    {
        if (earnedReward)
        {
            Set((int)AdsStatus.Finished);
            return;
        }

        TavricRx.RunActionDelayUnscaledTime(Decide, CloseGraceSeconds);
    }

    void Decide()
    {
        if (earnedReward)
        {
            Set((int)AdsStatus.Finished);
            return;
        }

        var watched = Time.realtimeSinceStartup - timeStartShow;
        if (watched < FinishedAfterSeconds)
        {
            Set((int)AdsStatus.Skipped);
            return;
        }

        Set((int)AdsStatus.Finished);
        Debug.LogWarning(string.Format(CultureInfo.InvariantCulture, "{0} rewarded ad closed after {1:0.##} s without a reward event; counted as finished", AdsServiceId, watched));
    }
}
