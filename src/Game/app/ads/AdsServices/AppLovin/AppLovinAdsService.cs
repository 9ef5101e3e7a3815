using System.Collections;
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
public sealed class AppLovinAdsService : TemplateAdsService<AppLovinAppOpen, AppLovinInterstitial, AppLovinRewarded, AppLovinBanner>
{
    /// <summary>The network's SDK key (scene data); never logged.</summary>
    public string sdkKey = string.Empty;

    WaitToken<MediationSdkConfiguration>? initializeExternalWt;
    WaitToken<bool>? initializeWt;
    bool answered;

    private protected override string NetworkName => "AppLovin";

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
        TavricRx.RunCoroutine(StartBound(() => answered || external.IsFinished, message =>
        {
            external.SetFault(message);
            started.SetResult(false);
        }));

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

    private protected override AppLovinAppOpen NewAppOpen(string adUnitId) => new(adUnitId);

    private protected override AppLovinInterstitial NewInterstitial(string adUnitId) => new(adUnitId);

    private protected override AppLovinRewarded NewRewarded(string adUnitId) => new(adUnitId);

    private protected override AppLovinBanner NewBanner(string adUnitId, BannerPosition position, BannerSize size) => new(adUnitId, position, size);
}
