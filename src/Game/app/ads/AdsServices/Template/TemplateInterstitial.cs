using System.Globalization;
using Engine;
using Tavric.RxSystem;

namespace Tavric.AdsSystem.AdsServices.Template;

/// <summary>
/// One full-screen ad (interstitial or app-open) of a network, driven from loading to its show result.
/// A network fills in the SDK calls; its event handlers call the Set entries, which act only from the
/// status the event belongs to, so a late or repeated event changes nothing.
/// </summary>
public abstract class TemplateInterstitial : IFullScreenAd
{
    /// <summary>The status of one full-screen ad.</summary>
    public enum AdsStatus
    {
        Failed = -1,
        WaitToLoad = 0,
        Loading = 1,
        WaitToShow = 2,
        Showing = 3,
        ShowSuccess = 4,
    }

    int status = (int)AdsStatus.WaitToLoad;

    protected TemplateInterstitial(string adUnitId) => Initialize(adUnitId);

    public AdsStatus adsStatus => (AdsStatus)Volatile.Read(ref status);

    /// <summary>Real time since start when the current load began.</summary>
    public float timeStartLoad { get; private set; }

    /// <summary>The network's name in the log lines.</summary>
    protected abstract string AdsServiceId { get; }

    /// <summary>The load failure line: {0} the network, {1} the error code, {2} the message.</summary>
    protected virtual string LoadFailedFormat => "{0} failed to load({1}): {2}";

    /// <summary>The display failure line, with the same arguments.</summary>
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

    /// <summary>True when the ad was on screen and is now closed.</summary>
    protected bool SetAdsClosed() => Move(AdsStatus.Showing, AdsStatus.ShowSuccess);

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
