using System.Collections;
using System.Globalization;
using Engine;
using GdrpSystem;
using Platform.Ads;
using Tavric.AdsSystem.AdsServices.Template;
using Tavric.RxSystem;

namespace Tavric.AdsSystem.AdsServices.AppLovin;

/// <summary>
/// The mediation network: app-open, banner, interstitial and rewarded ads through the mediation SDK. It
/// starts the SDK once, asks the consent question when it applies and no answer is stored, and sends each
/// paid impression to analytics. Whichever of <see cref="Initialize"/> and <see cref="InitializeFromExternal"/>
/// comes first starts it; the other gets the same outcome.
/// </summary>
public sealed class AppLovinAdsService : AdsServiceQuickStart
{
    /// <summary>The network's SDK key (scene data); never logged.</summary>
    public string sdkKey = string.Empty;

    /// <summary>Real seconds the SDK has to answer its start; past them the start counts as failed.</summary>
    public float initializeTimeout = 8f;

    /// <summary>Real seconds a load may take before the ad is loaded again.</summary>
    public float loadTimeout = 60f;

    WaitToken<MediationSdkConfiguration>? initializeExternalWt;
    WaitToken<bool>? initializeWt;
    bool answered;
    FullScreenPlacements<AppLovinAppOpen>? appOpen;
    FullScreenPlacements<AppLovinInterstitial>? interstitial;
    FullScreenPlacements<AppLovinRewarded>? rewarded;
    BannerPlacements<AppLovinBanner>? banner;

    internal FullScreenPlacements<AppLovinAppOpen> dictAppOpen => appOpen ??= new("appOpen", () => ListAppOpenPlacement, key => new AppLovinAppOpen(key)) { LoadTimeout = loadTimeout };

    internal FullScreenPlacements<AppLovinInterstitial> dictInterstitial => interstitial ??= new("interstitial", () => ListInterstitialPlacement, key => new AppLovinInterstitial(key)) { LoadTimeout = loadTimeout };

    internal FullScreenPlacements<AppLovinRewarded> dictRewarded => rewarded ??= new("rewarded", () => ListRewardedPlacement, key => new AppLovinRewarded(key)) { LoadTimeout = loadTimeout };

    internal BannerPlacements<AppLovinBanner> dictBanner => banner ??= new(() => ListBannerPlacement, (key, position, size) => new AppLovinBanner(key, position, size)) { LoadTimeout = loadTimeout };

    public override bool IsAppOpenReady(string placementName) => dictAppOpen.IsReady(placementName);

    public override void LoadAppOpen(string placementName) => dictAppOpen.Load(placementName);

    public override WaitToken<ShowAppOpenResult> ShowAppOpen(string placementName, Dictionary<object, object>? parameters) =>
        dictAppOpen.Show(this, placementName, ShowAppOpenResult.Failed, static ad => ad.adsStatus == TemplateInterstitial.AdsStatus.ShowSuccess ? ShowAppOpenResult.Success : ShowAppOpenResult.Failed);

    public override bool IsBannerReady(string placementName) => dictBanner.IsReady(placementName);

    public override WaitToken<ShowBannerResult> ShowBanner(string placementName, BannerPosition position, BannerSize size, Dictionary<object, object>? parameters) =>
        dictBanner.Show(this, placementName, position, size);

    public override void HideBanner(string placementName) => dictBanner.Hide(placementName);

    public override bool IsInterstitialReady(string placementName) => dictInterstitial.IsReady(placementName);

    public override void LoadInterstitial(string placementName) => dictInterstitial.Load(placementName);

    // A shown and closed interstitial is Skipped: the network cannot tell a watched one from a skipped one.
    public override WaitToken<ShowInterstitialResult> ShowInterstitial(string placementName, Dictionary<object, object>? parameters) =>
        dictInterstitial.Show(this, placementName, ShowInterstitialResult.Failed, static ad => ad.adsStatus == TemplateInterstitial.AdsStatus.ShowSuccess ? ShowInterstitialResult.Skipped : ShowInterstitialResult.Failed);

    public override bool IsRewardedReady(string placementName) => dictRewarded.IsReady(placementName);

    public override void LoadRewarded(string placementName) => dictRewarded.Load(placementName);

    public override WaitToken<ShowRewardedResult> ShowRewarded(string placementName, Dictionary<object, object>? parameters) =>
        dictRewarded.Show(this, placementName, ShowRewardedResult.Failed, static ad => ad.adsStatus switch
        {
            TemplateRewarded.AdsStatus.Finished => ShowRewardedResult.Finished,
            TemplateRewarded.AdsStatus.Skipped => ShowRewardedResult.Skipped,
            _ => ShowRewardedResult.Failed,
        });

    /// <summary>Starts the network (or joins the start already running); true once it is up, false when its start failed.</summary>
    public override WaitToken<bool> Initialize()
    {
        if (initializeWt != null)
            return initializeWt;
        InitializeFromExternal(null);
        return initializeWt!;
    }

    /// <summary>
    /// Starts the SDK, then asks the consent question when it applies; the token ends with the SDK's answer
    /// once that is over, or faulted when the SDK did not answer within <see cref="initializeTimeout"/>.
    /// Only the first call starts anything: a later call gets the same token and its callback never runs.
    /// </summary>
    public WaitToken<MediationSdkConfiguration> InitializeFromExternal(Action<MediationSdkConfiguration>? callbackWhenInitialize)
    {
        if (initializeExternalWt != null)
            return initializeExternalWt;
        initializeExternalWt = new WaitToken<MediationSdkConfiguration>();
        initializeWt = new WaitToken<bool>();
        var external = initializeExternalWt;
        var started = initializeWt;

        // The SDK may answer on any thread; the answer is handled on the main thread.
        MediationSdk.OnSdkInitializedEvent += configuration => TavricRx.RunAction(() => OnSdkInitialized(configuration, callbackWhenInitialize));
        TavricRx.RunCoroutine(StartBound(external, started));

        var adUnitIds = new List<string>();
        AddKeys(adUnitIds, ListBannerPlacement);
        AddKeys(adUnitIds, ListInterstitialPlacement);
        AddKeys(adUnitIds, ListRewardedPlacement);
        AddKeys(adUnitIds, ListAppOpenPlacement);
        MediationSdk.SetSdkKey(sdkKey);
        MediationSdk.InitializeSdk(adUnitIds.ToArray());
        return external;
    }

    void OnSdkInitialized(MediationSdkConfiguration configuration, Action<MediationSdkConfiguration>? callback)
    {
        if (answered || initializeExternalWt == null || initializeExternalWt.IsFinished)
        {
            Debug.LogWarning("AppLovin answered its start after it had counted as failed; the answer is ignored");
            return;
        }

        answered = true;
        TavricRx.RunCoroutine(ConsentRoutine(configuration, callback));
    }

    IEnumerator StartBound(WaitToken<MediationSdkConfiguration> external, WaitToken<bool> started)
    {
        yield return new WaitForSecondsRealtime(initializeTimeout);
        if (answered || external.IsFinished)
            yield break;
        var message = string.Format(CultureInfo.InvariantCulture, "AppLovin did not answer its start within {0} s; the start counts as failed", initializeTimeout);
        Debug.LogError(message);
        external.SetFault(message);
        started.SetResult(false);
    }

    IEnumerator ConsentRoutine(MediationSdkConfiguration configuration, Action<MediationSdkConfiguration>? callback)
    {
        Debug.Log("AppLovin GDRP State: " + configuration.ConsentDialogState);
        if (configuration.ConsentDialogState != AdConsentApplies.DoesNotApply)
        {
            var stored = GdrpDI.GdrpStatus;
            if (stored == GdrpStatus.NotDetermined)
            {
                var answer = PopupGDRPManager.OpenStatic();
                yield return answer;
                if (answer.HasResulted)
                {
                    MediationSdk.SetHasUserConsent(answer.Result);
                    GdrpDI.GdrpStatus = answer.Result ? GdrpStatus.Authorized : GdrpStatus.Denied;
                }
                else
                {
                    Debug.LogError("The consent question was not answered (" + answer.ErrorMessage + "); ads run without consent and the question comes again next start");
                    MediationSdk.SetHasUserConsent(false);
                }
            }
            else
            {
                MediationSdk.SetHasUserConsent(stored == GdrpStatus.Authorized);
            }
        }

        if (callback != null)
        {
            try
            {
                callback(configuration);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }

        initializeExternalWt!.SetResult(configuration);
        initializeWt!.SetResult(true);
    }

    static void AddKeys(List<string> keys, List<AdsPlacement>? placements)
    {
        if (placements == null)
            return;
        foreach (var placement in placements)
            keys.Add(placement.key);
    }
}
