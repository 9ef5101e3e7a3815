using System.Numerics;
using Engine;
using Tavric.AdsSystem.Core;

namespace Tavric.AdsSystem;

/// <summary>
/// Covers the game with a spinner from the moment an interstitial or rewarded ad is accepted until its
/// show ends, so nothing under it can be touched while the ad loads and plays.
/// </summary>
public sealed class ShowingAdsOverlay : Component
{
    public const string OverlayPath = "Tavric/AdsSystem/ShowingAdsOverlay/Showing Ads Overlay UI";

    public ShowingAdsOverlayUI? showingAdsOverlayUI;

    protected override void Start()
    {
        AdsManager.onAfterValidateInterstitial.SubscribeUntilDestroy(OnValidateInterstitial, gameObject);
        AdsManager.onAfterShowInterstitial.SubscribeUntilDestroy(_ => Close(), gameObject);
        AdsManager.onAfterValidateRewarded.SubscribeUntilDestroy(OnValidateRewarded, gameObject);
        AdsManager.onAfterShowRewarded.SubscribeUntilDestroy(_ => Close(), gameObject);
    }

    void OnValidateInterstitial(OnAfterValidateInterstitialData data)
    {
        if (data.validateResult == ValidateInterstitialResult.Success)
            Open();
    }

    void OnValidateRewarded(OnAfterValidateRewardedData data)
    {
        if (data.validateResult == ValidateRewardedResult.Success)
            Open();
    }

    void Open() => Screen()?.Open();

    void Close() => Screen()?.Close();

    ShowingAdsOverlayUI? Screen()
    {
        if (showingAdsOverlayUI)
            return showingAdsOverlayUI;
        var template = Resources.Load<ShowingAdsOverlayUI>(OverlayPath);
        if (template == null)
        {
            Debug.LogError("Cannot found ShowingAdsOverlayUI at path: Resources/Tavric/AdsSystem/ShowingAdsOverlay");
            return null;
        }

        showingAdsOverlayUI = Instantiate(template, transform);
        showingAdsOverlayUI.Close();
        return showingAdsOverlayUI;
    }
}

/// <summary>The overlay's screen: a dimmed cover with a spinner that keeps turning while the game is paused.</summary>
public sealed class ShowingAdsOverlayUI : Component
{
    public Transform? loadingIcon;
    public float rotateSpeed = 180f;

    public void Open() => gameObject.SetActive(true);

    public void Close() => gameObject.SetActive(false);

    protected override void Update()
    {
        if (loadingIcon)
            loadingIcon!.Rotate(Vector3.UnitZ, rotateSpeed * Time.unscaledDeltaTime);
    }
}
