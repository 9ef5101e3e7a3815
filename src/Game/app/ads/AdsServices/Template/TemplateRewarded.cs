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
public abstract class TemplateRewarded : IFullScreenAd
{
    /// <summary>Seconds of unscaled time the decision waits after a close without a reward.</summary>
    public const float CloseGraceSeconds = 0.75f;

    /// <summary>Seconds from the start of the show after which a close without a reward counts as watched.</summary>
    public const float FinishedAfterSeconds = 30.75f;

    /// <summary>The status of one rewarded ad.</summary>
    public enum AdsStatus
    {
        Failed = -1,
        WaitToLoad = 0,
        Loading = 1,
        WaitToShow = 2,
        Showing = 3,
        Skipped = 4,
        Finished = 5,
    }

    int status = (int)AdsStatus.WaitToLoad;
    volatile bool earnedReward;
    int closed;

    protected TemplateRewarded(string adUnitId) => Initialize(adUnitId);

    public AdsStatus adsStatus => (AdsStatus)Volatile.Read(ref status);

    /// <summary>Real time since start when the show began.</summary>
    public float timeStartShow { get; private set; }

    public float timeStartLoad { get; private set; }

    public bool isEarnedReward => earnedReward;

    protected abstract string AdsServiceId { get; }

    protected virtual string LoadFailedFormat => "{0} failed to load({1}): {2}";

    protected virtual string ShowFailedFormat => "{0} failed to show({1}): {2}";

    AdPhase IFullScreenAd.Phase => adsStatus switch
    {
        AdsStatus.WaitToLoad => AdPhase.WaitToLoad,
        AdsStatus.Loading => AdPhase.Loading,
        AdsStatus.WaitToShow => AdPhase.Ready,
        AdsStatus.Showing => AdPhase.Showing,
        AdsStatus.Failed => AdPhase.Failed,
        _ => AdPhase.Ended,
    };

    public void Load()
    {
        if (!Move(AdsStatus.WaitToLoad, AdsStatus.Loading))
            return;
        timeStartLoad = Time.realtimeSinceStartup;
        Run(ExecuteLoad);
    }

    public void Show()
    {
        if (!Move(AdsStatus.WaitToShow, AdsStatus.Showing))
        {
            Debug.LogError("Cannot show because not wait to show");
            return;
        }

        timeStartShow = Time.realtimeSinceStartup;
        Run(ExecuteShow);
    }

    public void Destroy() => ExecuteDestroy();

    protected abstract void Initialize(string adUnitId);

    protected abstract void ExecuteLoad();

    protected abstract void ExecuteShow();

    protected abstract void ExecuteDestroy();

    protected void SetAdsLoaded() => Move(AdsStatus.Loading, AdsStatus.WaitToShow);

    protected void SetAdsFailedToLoad(int errorCode, string errorMessage)
    {
        if (Move(AdsStatus.Loading, AdsStatus.Failed))
            LogFailure(LoadFailedFormat, errorCode, errorMessage);
    }

    protected void SetAdsFailedToShow(int errorCode, string errorMessage)
    {
        if (Move(AdsStatus.Showing, AdsStatus.Failed))
            LogFailure(ShowFailedFormat, errorCode, errorMessage);
    }

    /// <summary>The reward counts only while the ad shows (including the grace after its close).</summary>
    protected void SetAdsEarnedReward()
    {
        if (adsStatus == AdsStatus.Showing)
            earnedReward = true;
    }

    protected void SetAdsClosed()
    {
        if (adsStatus != AdsStatus.Showing || Interlocked.Exchange(ref closed, 1) == 1)
            return;
        if (earnedReward)
        {
            Move(AdsStatus.Showing, AdsStatus.Finished);
            return;
        }

        TavricRx.RunActionDelayUnscaledTime(Decide, CloseGraceSeconds);
    }

    void Decide()
    {
        if (earnedReward)
        {
            Move(AdsStatus.Showing, AdsStatus.Finished);
            return;
        }

        var watched = Time.realtimeSinceStartup - timeStartShow;
        if (watched < FinishedAfterSeconds)
        {
            Move(AdsStatus.Showing, AdsStatus.Skipped);
            return;
        }

        if (Move(AdsStatus.Showing, AdsStatus.Finished))
            Debug.LogWarning(string.Format(CultureInfo.InvariantCulture, "{0} rewarded ad closed after {1:0.##} s without a reward event; counted as finished", AdsServiceId, watched));
    }

    void LogFailure(string format, int errorCode, string errorMessage)
    {
        var line = string.Format(CultureInfo.InvariantCulture, format, AdsServiceId, errorCode, errorMessage);
        TavricRx.RunAction(() => Debug.LogError(line));
    }

    bool Move(AdsStatus from, AdsStatus to) => Interlocked.CompareExchange(ref status, (int)to, (int)from) == (int)from;

    void Run(Action sdkCall)
    {
        try
        {
            sdkCall();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            Volatile.Write(ref status, (int)AdsStatus.Failed);
        }
    }
}
