namespace Platform.Ads;

/// <summary>An error the AdMob SDK reports; only its message is used.</summary>
public sealed record AdMobError(int Code, string Message);

/// <summary>The AdMob SDK's answer to its start.</summary>
public sealed record AdMobInitializationStatus(bool Ready);

/// <summary>Targeting that applies to every later request: the child-directed tag (-1 unspecified, 0 no, 1 yes).</summary>
public sealed record AdMobRequestConfiguration(int TagForChildDirectedTreatment);

/// <summary>One ad request; a new one goes with every load.</summary>
public sealed class AdMobRequest
{
}

/// <summary>The AdMob SDK's banner positions.</summary>
public enum AdMobPosition
{
    Top = 0,
    Bottom = 1,
    TopLeft = 2,
    TopRight = 3,
    BottomLeft = 4,
    BottomRight = 5,
}

/// <summary>The screen orientation an app-open ad is loaded for.</summary>
public enum AdMobOrientation
{
    Portrait = 0,
    Landscape = 1,
}

/// <summary>A banner size: fixed, or anchored adaptive at a width (the SDK picks the height).</summary>
public sealed record AdMobSize(int Width, int Height, bool IsAdaptive)
{
    public static AdMobSize AnchoredAdaptive(int width) => new(width, 0, true);
}

/// <summary>
/// The AdMob SDK ("admob" in the platform settings): a start with a callback, the request configuration,
/// the iOS pause option, and per-object interstitial, rewarded, app-open and banner ads, each reporting
/// only its own ad. Callbacks come on the configured thread.
/// </summary>
public static class MobileAdsSdk
{
    public const string Sdk = "admob";
    public const string SettingsSection = "admob";

    static readonly object Gate = new();
    static AdBackend backend = new(Sdk, SettingsSection);
    static AdMobRequestConfiguration? requestConfiguration;

    public static AdBackend Backend => backend;

    /// <summary>True when the platform settings switch this network on.</summary>
    public static bool IsConfigured => backend.Settings.enabled;

    /// <summary>The configuration handed over last, or null.</summary>
    public static AdMobRequestConfiguration? RequestConfiguration
    {
        get
        {
            lock (Gate)
                return requestConfiguration;
        }
    }

    public static void SetiOSAppPauseOnBackground(bool pause) => backend.Record("SetiOSAppPauseOnBackground", ("pause", pause));

    public static void SetRequestConfiguration(AdMobRequestConfiguration configuration)
    {
        lock (Gate)
            requestConfiguration = configuration;
        backend.Record("SetRequestConfiguration", ("tagForChildDirectedTreatment", configuration.TagForChildDirectedTreatment));
    }

    public static void Initialize(Action<AdMobInitializationStatus> onInitialized)
    {
        backend.Record("Initialize");
        backend.Start(() => onInitialized(new AdMobInitializationStatus(true)));
    }

    /// <summary>Back to a fresh install, when a host ends.</summary>
    public static void ResetStatics()
    {
        lock (Gate)
            requestConfiguration = null;
        backend = new(Sdk, SettingsSection);
    }
}

/// <summary>One interstitial object of the AdMob SDK.</summary>
public sealed class AdMobInterstitialAd
{
    readonly string adUnitId;

    public AdMobInterstitialAd(string adUnitId)
    {
        this.adUnitId = adUnitId;
        MobileAdsSdk.Backend.Record("CreateInterstitial", ("adUnitId", adUnitId));
    }

    public event Action? OnAdLoaded;

    public event Action<AdMobError>? OnAdFailedToLoad;

    public event Action<AdMobError>? OnAdFailedToShow;

    public event Action? OnAdClosed;

    public void LoadAd(AdMobRequest request) =>
        MobileAdsSdk.Backend.Load("interstitial", adUnitId, () => OnAdLoaded?.Invoke(), (code, message) => OnAdFailedToLoad?.Invoke(new AdMobError(code, message)));

    public void Show() =>
        MobileAdsSdk.Backend.Show(
            "interstitial",
            adUnitId,
            AdCardKind.Interstitial,
            new FullScreenCallbacks((code, message) => OnAdFailedToShow?.Invoke(new AdMobError(code, message)), null, () => OnAdClosed?.Invoke(), static (_, _) => { }));

    public void Destroy() => MobileAdsSdk.Backend.Record("Destroy", ("format", "interstitial"), ("adUnitId", adUnitId));
}

/// <summary>One rewarded object of the AdMob SDK.</summary>
public sealed class AdMobRewardedAd
{
    readonly string adUnitId;

    public AdMobRewardedAd(string adUnitId)
    {
        this.adUnitId = adUnitId;
        MobileAdsSdk.Backend.Record("CreateRewarded", ("adUnitId", adUnitId));
    }

    public event Action? OnAdLoaded;

    public event Action<AdMobError>? OnAdFailedToLoad;

    public event Action<AdMobError>? OnAdFailedToShow;

    public event Action? OnAdClosed;

    public event Action? OnUserEarnedReward;

    public void LoadAd(AdMobRequest request) =>
        MobileAdsSdk.Backend.Load("rewarded", adUnitId, () => OnAdLoaded?.Invoke(), (code, message) => OnAdFailedToLoad?.Invoke(new AdMobError(code, message)));

    public void Show() =>
        MobileAdsSdk.Backend.Show(
            "rewarded",
            adUnitId,
            AdCardKind.Rewarded,
            new FullScreenCallbacks((code, message) => OnAdFailedToShow?.Invoke(new AdMobError(code, message)), () => OnUserEarnedReward?.Invoke(), () => OnAdClosed?.Invoke(), static (_, _) => { }));

    public void Destroy() => MobileAdsSdk.Backend.Record("Destroy", ("format", "rewarded"), ("adUnitId", adUnitId));
}

/// <summary>A loaded app-open ad of the AdMob SDK.</summary>
public sealed class AdMobAppOpenAd
{
    readonly string adUnitId;

    AdMobAppOpenAd(string adUnitId) => this.adUnitId = adUnitId;

    public event Action? OnAdDidDismissFullScreenContent;

    public event Action<AdMobError>? OnAdFailedToPresentFullScreenContent;

    /// <summary>Loads an app-open ad; <paramref name="onLoaded"/> gets either the ad or the error, once.</summary>
    public static void Load(string adUnitId, AdMobOrientation orientation, AdMobRequest request, Action<AdMobAppOpenAd?, AdMobError?> onLoaded)
    {
        MobileAdsSdk.Backend.Record("LoadAppOpen", ("adUnitId", adUnitId), ("orientation", orientation.ToString()));
        MobileAdsSdk.Backend.Load("appOpen", adUnitId, () => onLoaded(new AdMobAppOpenAd(adUnitId), null), (code, message) => onLoaded(null, new AdMobError(code, message)));
    }

    public void Show() =>
        MobileAdsSdk.Backend.Show(
            "appOpen",
            adUnitId,
            AdCardKind.AppOpen,
            new FullScreenCallbacks((code, message) => OnAdFailedToPresentFullScreenContent?.Invoke(new AdMobError(code, message)), null, () => OnAdDidDismissFullScreenContent?.Invoke(), static (_, _) => { }));

    public void Destroy() => MobileAdsSdk.Backend.Record("Destroy", ("format", "appOpen"), ("adUnitId", adUnitId));
}

/// <summary>One banner view of the AdMob SDK; it refreshes by itself once loaded.</summary>
public sealed class AdMobBannerView
{
    readonly string adUnitId;
    readonly AdMobSize size;
    readonly AdMobPosition position;

    public AdMobBannerView(string adUnitId, AdMobSize size, AdMobPosition position)
    {
        this.adUnitId = adUnitId;
        this.size = size;
        this.position = position;
        MobileAdsSdk.Backend.Record("CreateBannerView", ("adUnitId", adUnitId), ("width", size.Width), ("height", size.Height), ("adaptive", size.IsAdaptive), ("position", position.ToString()));
    }

    public event Action? OnBannerAdLoaded;

    public event Action<AdMobError>? OnBannerAdLoadFailed;

    public void LoadAd(AdMobRequest request) =>
        MobileAdsSdk.Backend.CreateBanner(
            adUnitId,
            (AdScreenAnchor)position,
            size.IsAdaptive,
            new BannerCallbacks(() => OnBannerAdLoaded?.Invoke(), (code, message) => OnBannerAdLoadFailed?.Invoke(new AdMobError(code, message)), static (_, _) => { }));

    public void Show() => MobileAdsSdk.Backend.ShowBanner(adUnitId);

    public void Hide() => MobileAdsSdk.Backend.HideBanner(adUnitId);

    public void Destroy() => MobileAdsSdk.Backend.DestroyBanner(adUnitId);
}
