using System.Globalization;
using Engine;
using Tavric.RxSystem;

namespace Tavric.AdsSystem.AdsServices.Template;

/// <summary>
/// The load and show steps every full-screen ad of a network shares. A format keeps its own status enum whose
/// first values match the codes here and whose ended values come after <see cref="ShowingCode"/>. The event
/// entries set the status whatever it was; a network whose events need a guard tests the status first.
/// </summary>
public abstract class TemplateFullScreenAd : IFullScreenAd
{
    private protected const int FailedCode = -1;
    private protected const int WaitToLoadCode = 0;
    private protected const int LoadingCode = 1;
    private protected const int WaitToShowCode = 2;
    private protected const int ShowingCode = 3;

    int status = WaitToLoadCode;

    private protected TemplateFullScreenAd(string adUnitId) => Initialize(adUnitId);

    /// <summary>Real time since start when the current load began.</summary>
    public float timeStartLoad { get; private set; }

    /// <summary>The network's name in the log lines.</summary>
    protected abstract string AdsServiceId { get; }

    /// <summary>The load failure line: {0} the network, {1} the error code, {2} the message.</summary>
    protected virtual string LoadFailedFormat => "{0} failed to load({1}): {2}";

    /// <summary>The display failure line, with the same arguments.</summary>
    protected virtual string ShowFailedFormat => "{0} failed to show({1}): {2}";

    private protected int StatusCode => Volatile.Read(ref status);

    private protected float ShowStartedAt { get; private set; }

    AdPhase IFullScreenAd.Phase => StatusCode switch
    {
        WaitToLoadCode => AdPhase.WaitToLoad,
        LoadingCode => AdPhase.Loading,
        WaitToShowCode => AdPhase.Ready,
        ShowingCode => AdPhase.Showing,
        FailedCode => AdPhase.Failed,
        _ => AdPhase.Ended,
    };

    public void Load()
    {
        if (!Move(WaitToLoadCode, LoadingCode))
            return;
        timeStartLoad = Time.realtimeSinceStartup;
        Run(ExecuteLoad);
    }

    public void Show()
    {
        if (!Move(WaitToShowCode, ShowingCode))
        {
            Debug.LogError("Cannot show because not wait to show");
            return;
        }

        ShowStartedAt = Time.realtimeSinceStartup;
        Run(ExecuteShow);
    }

    public void Destroy() => ExecuteDestroy();

    protected abstract void Initialize(string adUnitId);

    protected abstract void ExecuteLoad();

    protected abstract void ExecuteShow();

    protected abstract void ExecuteDestroy();

    protected void SetAdsLoaded() => Set(WaitToShowCode);

    protected void SetAdsFailedToLoad(int errorCode, string errorMessage)
    {
        Set(FailedCode);
        LogFailure(LoadFailedFormat, errorCode, errorMessage);
    }

    protected void SetAdsFailedToShow(int errorCode, string errorMessage)
    {
        Set(FailedCode);
        LogFailure(ShowFailedFormat, errorCode, errorMessage);
    }

    private protected bool Move(int from, int to) => Interlocked.CompareExchange(ref status, to, from) == from;

    private protected void Set(int to) => Volatile.Write(ref status, to);

    void LogFailure(string format, int errorCode, string errorMessage)
    {
        var line = string.Format(CultureInfo.InvariantCulture, format, AdsServiceId, errorCode, errorMessage);
        TavricRx.RunAction(() => Debug.LogError(line));
    }

    void Run(Action sdkCall)
    {
        try
        {
            sdkCall();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            Volatile.Write(ref status, FailedCode);
        }
    }
}
