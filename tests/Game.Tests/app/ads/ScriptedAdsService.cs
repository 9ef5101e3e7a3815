using Tavric.AdsSystem;
using Tavric.AdsSystem.AdsServices;

namespace Game.Tests.Ads;

/// <summary>
/// A network whose every answer the test sets: placement names per format, which are ready, the start
/// answer, and each show's token (held open until the test finishes it). It writes down every load, show and banner hide.
/// </summary>
internal sealed class ScriptedAdsService : AdsServiceQuickStart
{
    public readonly HashSet<string> ready = new();
    public readonly List<string> loads = new();
    public readonly List<string> shows = new();
    public readonly List<string> hides = new();
    public WaitToken<bool> start = WaitToken<bool>.CreateHasResulted(true);
    public WaitToken<ShowInterstitialResult> interstitialToken = new();
    public WaitToken<ShowRewardedResult> rewardedToken = new();
    public WaitToken<ShowAppOpenResult> appOpenToken = new();
    public WaitToken<ShowBannerResult> bannerToken = new();
    public WaitToken<ShowNativeResult> nativeToken = new();

    /// <summary>When set, each rewarded show ends at once with its answer for the request's "where" and "reason".</summary>
    public Func<string, string, ShowRewardedResult>? rewardedAnswer;

    /// <summary>Names this network lists for every format (the fresh "default" is dropped).</summary>
    public void List(params string[] names)
    {
        foreach (var list in new[] { ListAppOpenPlacement, ListBannerPlacement, ListInterstitialPlacement, ListNativePlacement, ListRewardedPlacement })
        {
            list.Clear();
            foreach (var name in names)
                list.Add(new AdsPlacement(name, "unit-" + name));
        }
    }

    public override WaitToken<bool> Initialize() => start;

    public override bool IsAppOpenReady(string placementName) => ready.Contains(placementName);

    public override bool IsBannerReady(string placementName) => ready.Contains(placementName);

    public override bool IsInterstitialReady(string placementName) => ready.Contains(placementName);

    public override bool IsNativeReady(string placementName) => ready.Contains(placementName);

    public override bool IsRewardedReady(string placementName) => ready.Contains(placementName);

    public override void LoadAppOpen(string placementName) => loads.Add("appOpen " + placementName);

    public override void LoadInterstitial(string placementName) => loads.Add("interstitial " + placementName);

    public override void LoadNative(string placementName) => loads.Add("native " + placementName);

    public override void LoadRewarded(string placementName) => loads.Add("rewarded " + placementName);

    public override WaitToken<ShowAppOpenResult> ShowAppOpen(string placementName, Dictionary<object, object>? parameters) => Show("appOpen", placementName, appOpenToken);

    public override WaitToken<ShowBannerResult> ShowBanner(string placementName, BannerPosition position, BannerSize size, Dictionary<object, object>? parameters) =>
        Show("banner", placementName, bannerToken);

    public override void HideBanner(string placementName) => hides.Add(placementName);

    public override WaitToken<ShowInterstitialResult> ShowInterstitial(string placementName, Dictionary<object, object>? parameters) => Show("interstitial", placementName, interstitialToken);

    public override WaitToken<ShowNativeResult> ShowNative(string placementName, NativeLayout layout, Dictionary<object, object>? parameters) => Show("native", placementName, nativeToken);

    public override WaitToken<ShowRewardedResult> ShowRewarded(string placementName, Dictionary<object, object>? parameters)
    {
        if (rewardedAnswer == null)
            return Show("rewarded", placementName, rewardedToken);
        var answer = rewardedAnswer(Tag(parameters, "where"), Tag(parameters, "reason"));
        return Show("rewarded", placementName, WaitToken<ShowRewardedResult>.CreateHasResulted(answer));
    }

    /// <summary>
    /// Puts an ads manager into the running scene (unless one is there) with one network whose every
    /// placement is ready and whose rewarded shows end at once with <paramref name="answer"/>.
    /// </summary>
    public static ScriptedAdsService AnswerRewarded(Func<string, string, ShowRewardedResult> answer)
    {
        var manager = AdsManager.Instance ?? new Engine.GameObject("Ads Manager").AddComponent<AdsManager>();
        var network = new Engine.GameObject("Scripted Network").AddComponent<ScriptedAdsService>();
        network.serviceId = "scripted";
        network.ready.Add(AdsPlacement.defaultName);
        network.rewardedAnswer = answer;
        manager.listAdsService.Clear();
        manager.listAdsService.Add(network);
        return network;
    }

    static string Tag(Dictionary<object, object>? parameters, string key) =>
        parameters != null && parameters.TryGetValue(key, out var value) ? (string)value : string.Empty;

    WaitToken<T> Show<T>(string format, string placementName, WaitToken<T> token)
    {
        shows.Add(format + " " + placementName);
        return token;
    }
}
