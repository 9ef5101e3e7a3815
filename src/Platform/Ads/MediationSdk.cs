namespace Platform.Ads;

/// <summary>The mediation SDK's answer to its start: whether the consent question applies to this player.</summary>
public sealed record MediationSdkConfiguration(AdConsentApplies ConsentDialogState);

/// <summary>An error the mediation SDK reports with a load or display failure.</summary>
public sealed record MediationErrorInfo(int Code, string Message);

/// <summary>What the mediation SDK tells about one ad: its unit, the network that filled it and the revenue of its impression.</summary>
public sealed record MediationAdInfo(string AdUnitIdentifier, string AdFormat, string NetworkName, double Revenue);

/// <summary>The mediation SDK's banner positions.</summary>
public enum MediationBannerPosition
{
    TopCenter = 0,
    BottomCenter = 1,
    TopLeft = 2,
    TopRight = 3,
    BottomLeft = 4,
    BottomRight = 5,
}

/// <summary>
/// The format-wide events of one full-screen format of the mediation SDK. Every event carries the ad unit
/// it is about, so a listener keeps to its own.
/// </summary>
public sealed class MediationFullScreenEvents
{
    public event Action<string, MediationAdInfo>? OnAdLoadedEvent;

    public event Action<string, MediationErrorInfo>? OnAdLoadFailedEvent;

    public event Action<string, MediationErrorInfo, MediationAdInfo>? OnAdDisplayFailedEvent;

    public event Action<string, MediationAdInfo>? OnAdHiddenEvent;

    public event Action<string, MediationAdInfo>? OnAdRevenuePaidEvent;

    /// <summary>Rewarded ads only: the player earned the reward.</summary>
    public event Action<string, MediationAdInfo>? OnAdReceivedRewardEvent;

    internal void Loaded(string adUnitId, MediationAdInfo info) => OnAdLoadedEvent?.Invoke(adUnitId, info);

    internal void LoadFailed(string adUnitId, MediationErrorInfo error) => OnAdLoadFailedEvent?.Invoke(adUnitId, error);

    internal void DisplayFailed(string adUnitId, MediationErrorInfo error, MediationAdInfo info) => OnAdDisplayFailedEvent?.Invoke(adUnitId, error, info);

    internal void Hidden(string adUnitId, MediationAdInfo info) => OnAdHiddenEvent?.Invoke(adUnitId, info);

    internal void RevenuePaid(string adUnitId, MediationAdInfo info) => OnAdRevenuePaidEvent?.Invoke(adUnitId, info);

    internal void ReceivedReward(string adUnitId, MediationAdInfo info) => OnAdReceivedRewardEvent?.Invoke(adUnitId, info);
}

/// <summary>The mediation SDK's banner events; a load event comes again after every automatic refresh.</summary>
public sealed class MediationBannerEvents
{
    public event Action<string, MediationAdInfo>? OnAdLoadedEvent;

    public event Action<string, MediationErrorInfo>? OnAdLoadFailedEvent;

    public event Action<string, MediationAdInfo>? OnAdRevenuePaidEvent;

    internal void Loaded(string adUnitId, MediationAdInfo info) => OnAdLoadedEvent?.Invoke(adUnitId, info);

    internal void LoadFailed(string adUnitId, MediationErrorInfo error) => OnAdLoadFailedEvent?.Invoke(adUnitId, error);

    internal void RevenuePaid(string adUnitId, MediationAdInfo info) => OnAdRevenuePaidEvent?.Invoke(adUnitId, info);
}

/// <summary>
/// The ad-mediation SDK ("mediation" in the platform settings): an SDK key, a start with the ad units
/// that answers with the consent state, the player's consent, load and show per full-screen format,
/// banners at six positions with automatic refresh, format-wide events carrying the ad unit, revenue
/// events and a debugger that lists each ad unit and its state. Callbacks come on the configured thread.
/// </summary>
public static class MediationSdk
{
    public const string Sdk = "mediation";
    public const string SettingsSection = "mediation";
    public const string Interstitial = "INTER";
    public const string Rewarded = "REWARDED";
    public const string AppOpen = "APPOPEN";
    public const string Banner = "BANNER";

    static readonly object Gate = new();
    static AdBackend backend = new(Sdk, SettingsSection);
    static bool hasUserConsent;

    /// <summary>The start's answer, delivered once per start.</summary>
    public static event Action<MediationSdkConfiguration>? OnSdkInitializedEvent;

    public static MediationFullScreenEvents InterstitialEvents { get; private set; } = new();

    public static MediationFullScreenEvents RewardedEvents { get; private set; } = new();

    public static MediationFullScreenEvents AppOpenEvents { get; private set; } = new();

    public static MediationBannerEvents BannerEvents { get; private set; } = new();

    /// <summary>The simulated back end (tests and the debug window look into it).</summary>
    public static AdBackend Backend => backend;

    /// <summary>True when the platform settings switch this network on.</summary>
    public static bool IsConfigured => backend.Settings.enabled;

    public static bool HasUserConsent
    {
        get
        {
            lock (Gate)
                return hasUserConsent;
        }
    }

    /// <summary>Sets the SDK key; the key itself is never recorded.</summary>
    public static void SetSdkKey(string sdkKey) => backend.Record("SetSdkKey", ("keyLength", sdkKey?.Length ?? 0));

    public static void InitializeSdk(string[] adUnitIds)
    {
        backend.Record("InitializeSdk", ("adUnitIds", adUnitIds));
        var consent = backend.Settings.consent;
        backend.Start(() => OnSdkInitializedEvent?.Invoke(new MediationSdkConfiguration(consent)));
    }

    public static void SetHasUserConsent(bool consent)
    {
        lock (Gate)
            hasUserConsent = consent;
        backend.Record("SetHasUserConsent", ("consent", consent));
    }

    public static void LoadInterstitial(string adUnitId) => Load(Interstitial, adUnitId, InterstitialEvents);

    public static void ShowInterstitial(string adUnitId) => Show(Interstitial, adUnitId, AdCardKind.Interstitial, InterstitialEvents);

    public static void LoadRewardedAd(string adUnitId) => Load(Rewarded, adUnitId, RewardedEvents);

    public static void ShowRewardedAd(string adUnitId) => Show(Rewarded, adUnitId, AdCardKind.Rewarded, RewardedEvents);

    public static void LoadAppOpenAd(string adUnitId) => Load(AppOpen, adUnitId, AppOpenEvents);

    public static void ShowAppOpenAd(string adUnitId) => Show(AppOpen, adUnitId, AdCardKind.AppOpen, AppOpenEvents);

    /// <summary>Creates and loads a banner at the position; it stays hidden until <see cref="ShowBanner"/>.</summary>
    public static void CreateBanner(string adUnitId, MediationBannerPosition position)
    {
        var events = BannerEvents;
        backend.CreateBanner(
            adUnitId,
            (AdScreenAnchor)position,
            position is MediationBannerPosition.TopCenter or MediationBannerPosition.BottomCenter,
            new BannerCallbacks(
                () => events.Loaded(adUnitId, Info(adUnitId, Banner, 0d)),
                (code, message) => events.LoadFailed(adUnitId, new MediationErrorInfo(code, message)),
                (revenue, network) => events.RevenuePaid(adUnitId, new MediationAdInfo(adUnitId, Banner, network, revenue))));
    }

    public static void ShowBanner(string adUnitId) => backend.ShowBanner(adUnitId);

    public static void HideBanner(string adUnitId) => backend.HideBanner(adUnitId);

    public static void DestroyBanner(string adUnitId) => backend.DestroyBanner(adUnitId);

    /// <summary>Opens the debugger over the game: every ad unit and its state.</summary>
    public static void ShowMediationDebugger() => backend.ShowDebugger("Mediation debugger");

    /// <summary>Back to a fresh install, when a host ends: not started, no consent, no listeners, no ads.</summary>
    public static void ResetStatics()
    {
        lock (Gate)
            hasUserConsent = false;

        OnSdkInitializedEvent = null;
        InterstitialEvents = new();
        RewardedEvents = new();
        AppOpenEvents = new();
        BannerEvents = new();
        backend = new(Sdk, SettingsSection);
    }

    static void Load(string format, string adUnitId, MediationFullScreenEvents events) =>
        backend.Load(
            format,
            adUnitId,
            () => events.Loaded(adUnitId, Info(adUnitId, format, 0d)),
            (code, message) => events.LoadFailed(adUnitId, new MediationErrorInfo(code, message)));

    static void Show(string format, string adUnitId, AdCardKind kind, MediationFullScreenEvents events) =>
        backend.Show(
            format,
            adUnitId,
            kind,
            new FullScreenCallbacks(
                (code, message) => events.DisplayFailed(adUnitId, new MediationErrorInfo(code, message), Info(adUnitId, format, 0d)),
                kind == AdCardKind.Rewarded ? () => events.ReceivedReward(adUnitId, Info(adUnitId, format, 0d)) : null,
                () => events.Hidden(adUnitId, Info(adUnitId, format, 0d)),
                (revenue, network) => events.RevenuePaid(adUnitId, new MediationAdInfo(adUnitId, format, network, revenue))));

    static MediationAdInfo Info(string adUnitId, string format, double revenue) =>
        new(adUnitId, format, backend.Settings.For(adUnitId).networkName, revenue);
}
