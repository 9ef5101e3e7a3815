using Engine;

namespace Tavric.AdsSystem;

/// <summary>
/// A demo of the ads system for a test scene's buttons: each asks the manager for one format, without a
/// placement name or tags, and the full-screen and banner requests log their result when it comes.
/// </summary>
public sealed class TestAdsSystem : Component
{
    /// <summary>The panel <see cref="ShowNative"/> fills.</summary>
    public NativePanel? nativePanel;

    public void ShowInterstitial() => AdsManager.ShowInterstitialAds().OnFinish(token => Debug.Log("Show inter: " + token.Result));

    public void ShowRewarded() => AdsManager.ShowRewardedAds().OnFinish(token => Debug.Log("Show rewarded: " + token.Result));

    public void ShowBanner() => AdsManager.ShowBannerAds().OnFinish(token => Debug.Log("Show banner: " + token.Result));

    public void HideBanner() => AdsManager.HideAllBannerAds();

    public void ShowNative()
    {
        if (nativePanel)
            nativePanel!.Show();
        else
            Debug.LogWarning("TestAdsSystem has no native panel to show");
    }

    public void ShowAppOpen() => AdsManager.ShowAppOpenAds();
}
