using System.Globalization;
using Engine;
using Tavric.RxSystem;

namespace Tavric.AdsSystem.AdsServices.Template;

/// <summary>
/// One banner of a network: loaded, then shown or hidden by the game. The game's last wish (shown or
/// hidden) holds across the network's refreshes, and a refresh that fails leaves the banner as it was,
/// so a banner on screen can always be hidden. Runs on the main thread.
/// </summary>
public abstract class TemplateBanner
{
    /// <summary>The status of one banner; Hiding means loaded and off screen.</summary>
    public enum AdsStatus
    {
        Failed = -1,
        WaitToLoad = 0,
        Loading = 1,
        Hiding = 2,
        Showing = 3,
    }

    protected TemplateBanner(string adUnitId, BannerPosition position, BannerSize size) => Initialize(adUnitId, position, size);

    public AdsStatus adsStatus { get; private set; } = AdsStatus.WaitToLoad;

    /// <summary>The game wants the banner off screen once it has loaded (and after every refresh).</summary>
    public bool hideWhenLoaded { get; set; }

    public float timeStartLoad { get; private set; }

    protected abstract string AdsServiceId { get; }

    protected virtual string LoadFailedFormat => "{0} failed to load({1}): {2}";

    public void Load()
    {
        if (adsStatus != AdsStatus.WaitToLoad)
            return;
        adsStatus = AdsStatus.Loading;
        timeStartLoad = Time.realtimeSinceStartup;
        try
        {
            ExecuteLoad();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            adsStatus = AdsStatus.Failed;
        }
    }

    public void Show()
    {
        hideWhenLoaded = false;
        if (adsStatus == AdsStatus.Hiding)
            Run(ExecuteShow, AdsStatus.Showing);
    }

    public void Hide()
    {
        if (adsStatus is AdsStatus.Loading or AdsStatus.Hiding or AdsStatus.Showing)
            hideWhenLoaded = true;
        if (adsStatus == AdsStatus.Showing)
            Run(ExecuteHide, AdsStatus.Hiding);
    }

    public void Destroy() => ExecuteDestroy();

    /// <summary>A load that has taken longer than <paramref name="timeoutSeconds"/> ends as failed; true when it did.</summary>
    internal bool ExpireLoad(float timeoutSeconds)
    {
        if (adsStatus != AdsStatus.Loading || Time.realtimeSinceStartup - timeStartLoad < timeoutSeconds)
            return false;
        Debug.LogError(string.Format(CultureInfo.InvariantCulture, "{0} banner did not load within {1} s", AdsServiceId, timeoutSeconds));
        adsStatus = AdsStatus.Failed;
        return true;
    }

    protected abstract void Initialize(string adUnitId, BannerPosition position, BannerSize size);

    protected abstract void ExecuteLoad();

    protected abstract void ExecuteShow();

    protected abstract void ExecuteHide();

    protected abstract void ExecuteDestroy();

    /// <summary>A load or a refresh arrived: the banner goes on or off screen as the game last asked.</summary>
    protected void SetAdsLoaded()
    {
        if (adsStatus is AdsStatus.Failed or AdsStatus.WaitToLoad)
            return;
        if (hideWhenLoaded)
        {
            adsStatus = AdsStatus.Showing;
            Hide();
            return;
        }

        adsStatus = AdsStatus.Hiding;
        Show();
    }

    protected void SetAdsFailedToLoad(int errorCode, string errorMessage)
    {
        var line = string.Format(CultureInfo.InvariantCulture, LoadFailedFormat, AdsServiceId, errorCode, errorMessage);
        if (adsStatus == AdsStatus.Loading)
        {
            adsStatus = AdsStatus.Failed;
            Debug.LogError(line);
            return;
        }

        // A failed refresh leaves the old ad where it is; the banner stays showable and hideable.
        if (adsStatus is AdsStatus.Hiding or AdsStatus.Showing)
            Debug.LogWarning(line + " (refresh; the banner keeps its ad)");
    }

    void Run(Action sdkCall, AdsStatus then)
    {
        try
        {
            sdkCall();
            adsStatus = then;
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            adsStatus = AdsStatus.Failed;
        }
    }
}
