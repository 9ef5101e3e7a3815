/*
 * Simulates app-open, banner, interstitial, native and rewarded ads with local screens and timers.
 * Each Show method creates a token, lets CanShow check it and list it in openShows, starts a
 * coroutine and returns the token. The coroutine waits, then either resolves the token itself or
 * gives the card's buttons callbacks that do. Interstitial and rewarded shows share one card and
 * one timeline. Results of a started show go through Finish, which keeps the first and ignores the
 * rest, so a button, an outside time-out and OnDisable may compete.
 */
using System.Collections;
using Engine;

namespace Tavric.AdsSystem.AdsServices.Fake;

/// <summary>
/// An ad network that needs no network: every format is simulated with the network's own test screens.
/// Its test mode decides whether placements are ready. A full-screen or app-open show waits
/// <see cref="delayShowAds"/> seconds of real time, then its card's buttons decide the result; a banner
/// or native show finishes by itself. A show never hangs: one whose card cannot be made fails at once,
/// and the shows still open when the network's object is switched off or destroyed fail then.
/// </summary>
public sealed class FakeAdsService : AdsService
{
    /// <summary>
    /// The paths are keys shared with FakeAdsTemplates, which registers under them what
    /// CreateScreen and ShowNativeTimeline load, so both sides must keep using these constants.
    /// </summary>
    public const string FullScreenPath = "Tavric/AdsSystem/FakeAds/Fake Ads Full Screen UI";
    public const string AppOpenPath = "Tavric/AdsSystem/FakeAds/Fake Ads App Open UI";
    public const string BannerPath = "Tavric/AdsSystem/FakeAds/Fake Ads Banner UI";
    public const string NativeMainIconPath = "Tavric/AdsSystem/FakeAds/fake ads native main icon";
    public const string NativeChoicesIconPath = "Tavric/AdsSystem/FakeAds/fake ads native choices icon";
    public const string NativeImagePath = "Tavric/AdsSystem/FakeAds/fake ads native image 1";
    public const string DefaultPlacementKey = "fake_placement_id_default";
    public const string InterstitialTitle = "Đây là interstitial ads test";
    public const string RewardedTitle = "Đây là rewarded ads test";

    /// <summary>When the network answers that its placements are ready.</summary>
    public enum TestMode
    {
        Off = 0,
        On = 1,
        OnlyOnEditor = 2,
    }

    public TestMode testMode = TestMode.OnlyOnEditor;
    /// <summary>
    /// In seconds of real time, so the delay also runs out while the game is paused by a time scale
    /// of zero.
    /// </summary>
    public float delayShowAds = 0.5f;
    public float delayShowBanner = 1f;
    public float delayShowNative = 1f;
    /// <summary>
    /// May be set beforehand; a screen left unset is built by the matching property on first use.
    /// </summary>
    public FakeAdsFullScreenUI? fakeAdsFullScreenUI;
    public FakeAdsBannerUI? fakeAdsBannerUI;
    public FakeAdsAppOpenUI? fakeAdsAppOpenUI;
    public List<AdsPlacement> listAppOpenPlacement = [AdsPlacement.CreateDefault(DefaultPlacementKey)];
    public List<AdsPlacement> listBannerPlacement = [AdsPlacement.CreateDefault(DefaultPlacementKey)];
    public List<AdsPlacement> listInterstitialPlacement = [AdsPlacement.CreateDefault(DefaultPlacementKey)];
    public List<AdsPlacement> listNativePlacement = [AdsPlacement.CreateDefault(DefaultPlacementKey)];
    public List<AdsPlacement> listRewardedPlacement = [AdsPlacement.CreateDefault(DefaultPlacementKey)];

    // What fails each show still open, run when the network is switched off or destroyed.
    readonly List<Action> openShows = new();
    /// <summary>
    /// The token whose show holds the full-screen card. A finishing show compares itself with it
    /// before it clears the callbacks and closes the card, so a show that has lost the card to a
    /// later one leaves that one's card alone.
    /// </summary>
    WaitTokenBase? fullScreenShowing;
    WaitTokenBase? appOpenShowing;

    public bool HasFakeAdsBannerUiInstance => fakeAdsBannerUI;

    /// <summary>
    /// Returns the present screen or builds one, and stores the outcome. A failed build stores
    /// null, so the next read tries again. Reading this property can create an object; reading the
    /// field cannot.
    /// </summary>
    public FakeAdsFullScreenUI? FakeAdsFullScreenUI => fakeAdsFullScreenUI = fakeAdsFullScreenUI ? fakeAdsFullScreenUI : CreateScreen<FakeAdsFullScreenUI>(FullScreenPath, "AdsFullScreenFakeUI");

    public FakeAdsBannerUI? FakeAdsBannerUI => fakeAdsBannerUI = fakeAdsBannerUI ? fakeAdsBannerUI : CreateScreen<FakeAdsBannerUI>(BannerPath, "AdsBannerFakeUI");

    public FakeAdsAppOpenUI? FakeAdsAppOpenUI => fakeAdsAppOpenUI = fakeAdsAppOpenUI ? fakeAdsAppOpenUI : CreateScreen<FakeAdsAppOpenUI>(AppOpenPath, "FakeAdsAppOpenUI");

    public void SetTestMode(TestMode mode) => testMode = mode;

    public TestMode GetTestMode() => testMode;

    public override List<string> GetListAppOpenPlacementName() => PlacementLists.Names(listAppOpenPlacement);

    public override bool AddAppOpenPlacement(string placementName, string placementKey) => Add(listAppOpenPlacement, placementName, placementKey);

    public override bool RemoveAppOpenPlacement(string placementName) => PlacementLists.Remove(listAppOpenPlacement, placementName);

    public override void ClearListAppOpenPlacement() => listAppOpenPlacement.Clear();

    public override bool IsAppOpenReady(string placementName) => IsReady(listAppOpenPlacement, placementName);

    /// <summary>
    /// Nothing to load: IsReady answers from the placement list and the test mode, whether or not a
    /// load was asked for.
    /// </summary>
    public override void LoadAppOpen(string placementName)
    {
    }

    public override WaitToken<ShowAppOpenResult> ShowAppOpen(string placementName, Dictionary<object, object>? parameters)
    {
        var token = new WaitToken<ShowAppOpenResult>();
        // Reading the property here builds the card before the wait, so a missing template fails
        // the token at once and no coroutine starts.
        if (CanShow(token, ShowAppOpenResult.Failed, FakeAdsAppOpenUI))
            StartCoroutine(ShowAppOpenTimeline(token));
        return token;
    }

    public override List<string> GetListBannerPlacementName() => PlacementLists.Names(listBannerPlacement);

    public override bool AddBannerPlacement(string placementName, string placementKey) => Add(listBannerPlacement, placementName, placementKey);

    public override bool RemoveBannerPlacement(string placementName) => PlacementLists.Remove(listBannerPlacement, placementName);

    public override void ClearListBannerPlacement() => listBannerPlacement.Clear();

    public override bool IsBannerReady(string placementName) => IsReady(listBannerPlacement, placementName);

    /// <summary>
    /// The name, position, size and parameters have no effect on the strip, which comes from one
    /// template.
    /// </summary>
    public override WaitToken<ShowBannerResult> ShowBanner(string placementName, BannerPosition position, BannerSize size, Dictionary<object, object>? parameters)
    {
        var token = new WaitToken<ShowBannerResult>();
        if (CanShow(token, ShowBannerResult.Failed, FakeAdsBannerUI))
            StartCoroutine(ShowBannerTimeline(token));
        return token;
    }

    /// <summary>Hides the banner strip, whatever the name; never makes one.</summary>
    public override void HideBanner(string placementName)
    {
        // Tests the field, since the property would build a strip only to hide it.
        if (fakeAdsBannerUI)
            fakeAdsBannerUI!.Close();
    }

    public override List<string> GetListInterstitialPlacementName() => PlacementLists.Names(listInterstitialPlacement);

    public override bool AddInterstitialPlacement(string placementName, string placementKey) => Add(listInterstitialPlacement, placementName, placementKey);

    public override bool RemoveInterstitialPlacement(string placementName) => PlacementLists.Remove(listInterstitialPlacement, placementName);

    public override void ClearListInterstitialPlacement() => listInterstitialPlacement.Clear();

    public override bool IsInterstitialReady(string placementName) => IsReady(listInterstitialPlacement, placementName);

    public override void LoadInterstitial(string placementName)
    {
    }

    public override WaitToken<ShowInterstitialResult> ShowInterstitial(string placementName, Dictionary<object, object>? parameters)
    {
        var token = new WaitToken<ShowInterstitialResult>();
        if (CanShow(token, ShowInterstitialResult.Failed, FakeAdsFullScreenUI))
            StartCoroutine(ShowFullScreenTimeline(token, InterstitialTitle, ShowInterstitialResult.Skipped, ShowInterstitialResult.Finished, ShowInterstitialResult.Failed));
        return token;
    }

    public override List<string> GetListNativePlacementName() => PlacementLists.Names(listNativePlacement);

    public override bool AddNativePlacement(string placementName, string placementKey) => Add(listNativePlacement, placementName, placementKey);

    public override bool RemoveNativePlacement(string placementName) => PlacementLists.Remove(listNativePlacement, placementName);

    public override void ClearListNativePlacement() => listNativePlacement.Clear();

    public override bool IsNativeReady(string placementName) => IsReady(listNativePlacement, placementName);

    public override void LoadNative(string placementName)
    {
    }

    public override WaitToken<ShowNativeResult> ShowNative(string placementName, NativeLayout layout, Dictionary<object, object>? parameters)
    {
        var token = new WaitToken<ShowNativeResult>();
        // Passes itself as the screen, because a native ad has none of its own and fills the
        // caller's layout; in effect only the enabled check can refuse the show.
        if (CanShow(token, ShowNativeResult.Failed, this))
            StartCoroutine(ShowNativeTimeline(token, layout));
        return token;
    }

    public override List<string> GetListRewardedPlacementName() => PlacementLists.Names(listRewardedPlacement);

    public override bool AddRewardedPlacement(string placementName, string placementKey) => Add(listRewardedPlacement, placementName, placementKey);

    public override bool RemoveRewardedPlacement(string placementName) => PlacementLists.Remove(listRewardedPlacement, placementName);

    public override void ClearListRewardedPlacement() => listRewardedPlacement.Clear();

    public override bool IsRewardedReady(string placementName) => IsReady(listRewardedPlacement, placementName);

    public override void LoadRewarded(string placementName)
    {
    }

    public override WaitToken<ShowRewardedResult> ShowRewarded(string placementName, Dictionary<object, object>? parameters)
    {
        var token = new WaitToken<ShowRewardedResult>();
        if (CanShow(token, ShowRewardedResult.Failed, FakeAdsFullScreenUI))
            StartCoroutine(ShowFullScreenTimeline(token, RewardedTitle, ShowRewardedResult.Skipped, ShowRewardedResult.Finished, ShowRewardedResult.Failed));
        return token;
    }

    /// <summary>
    /// There is no start-up work to wait for, so the token comes back already resolved.
    /// </summary>
    public override WaitToken<bool> Initialize() => WaitToken<bool>.CreateHasResulted(true);

    /// <summary>The 4.0 to 5.0 star rating of a fake native ad, in steps of 0.1, from a uniform value in [0, 1].</summary>
    internal static float StarRating(float uniform) => MathF.Round((4f + uniform) * 10f, MidpointRounding.ToEven) / 10f;

    protected override void OnDisable()
    {
        // With no show open, switching off is ordinary and logs no error.
        if (openShows.Count == 0)
            return;
        Debug.LogError("The fake ads network was switched off during a show; the show fails");
        // Loops over a copy: each call finishes a token, whose OnFinish handler removes the entry
        // from openShows, and changing a list during its own foreach throws.
        foreach (var fail in openShows.ToArray())
            fail();
    }

    /// <summary>
    /// Generic over the result type, so that interstitial and rewarded shows can each supply their
    /// own title and their own value for the three buttons.
    /// </summary>
    IEnumerator ShowFullScreenTimeline<T>(WaitToken<T> token, string title, T skipped, T finished, T failed)
    {
        yield return new WaitForSecondsRealtime(delayShowAds);
        // Asks again after the wait, since the card seen by CanShow may be gone by now. The
        // property then builds another, and if that fails the token still gets a result.
        var screen = FakeAdsFullScreenUI;
        if (!screen)
        {
            Finish(token, failed);
            yield break;
        }

        // The card is claimed before the handler below is registered, because that handler acts
        // only for the token held here.
        fullScreenShowing = token;
        screen!.skip = () => Finish(token, skipped);
        screen.finish = () => Finish(token, finished);
        screen.fail = () => Finish(token, failed);
        // Runs for whichever result comes first. After a press on Finish, the button has already
        // closed the card and emptied its own callback, and this clears skip and fail as well.
        token.OnFinish(_ =>
        {
            // A show ended from outside (a time-out, the network switched off) takes its card down too.
            if (fullScreenShowing != token)
                return;
            fullScreenShowing = null;
            // Cleared before the screen is tested, since only Close needs a live object. The
            // closures would otherwise keep the finished token referenced.
            screen.skip = screen.finish = screen.fail = null;
            if (screen)
                screen.Close();
        });
        // Comes last, so the buttons have their callbacks before the player can press one.
        screen.Open(title);
    }

    IEnumerator ShowAppOpenTimeline(WaitToken<ShowAppOpenResult> token)
    {
        yield return new WaitForSecondsRealtime(delayShowAds);
        var screen = FakeAdsAppOpenUI;
        if (!screen)
        {
            Finish(token, ShowAppOpenResult.Failed);
            yield break;
        }

        // Tracked apart from fullScreenShowing, so an ending app-open show does not touch the
        // full-screen card, nor the other way round.
        appOpenShowing = token;
        screen!.success = () => Finish(token, ShowAppOpenResult.Success);
        screen.failed = () => Finish(token, ShowAppOpenResult.Failed);
        token.OnFinish(_ =>
        {
            if (appOpenShowing != token)
                return;
            appOpenShowing = null;
            screen.success = screen.failed = null;
            if (screen)
                screen.Close();
        });
        screen.Open();
    }

    IEnumerator ShowBannerTimeline(WaitToken<ShowBannerResult> token)
    {
        yield return new WaitForSecondsRealtime(delayShowBanner);
        var screen = FakeAdsBannerUI;
        if (!screen)
        {
            Finish(token, ShowBannerResult.Failed);
            yield break;
        }

        screen!.Open();
        // Success means that the strip is up, not that it has gone: it stays until HideBanner
        // closes it.
        Finish(token, ShowBannerResult.Success);
    }

    IEnumerator ShowNativeTimeline(WaitToken<ShowNativeResult> token, NativeLayout layout)
    {
        yield return new WaitForSecondsRealtime(delayShowNative);
        // The content is set before the token succeeds, because a listener such as NativePanel
        // makes itself visible on success.
        layout.mainIcon.SetContent(Resources.Load<Sprite>(NativeMainIconPath));
        layout.choicesIcon.SetContent(Resources.Load<Sprite>(NativeChoicesIconPath));
        // A random value of 0.34 becomes 43.4, rounds to 43 and ends as a rating of 4.3.
        layout.starRating.SetContent(StarRating(GameRandom.value));
        layout.textHeadline.SetContent("Fake Headline");
        layout.textBody.SetContent("Fake Body");
        layout.textCallToAction.SetContent("Fake Call To Action");
        layout.textAdvertiser.SetContent("Fake Advertiser");
        layout.textStore.SetContent("Fake Store");
        layout.textPrice.SetContent("Fake Price");
        // Fills the first picture and leaves the others as they are; a layout without pictures
        // still succeeds.
        if (layout.listImage.Count > 0)
            layout.listImage[0].SetContent(Resources.Load<Sprite>(NativeImagePath));
        Finish(token, ShowNativeResult.Success);
    }

    /// <summary>
    /// True when the show can go ahead; otherwise the token fails at once. While the show is open, switching
    /// the network off fails it.
    /// </summary>
    bool CanShow<T>(WaitToken<T> token, T failed, Component? screen)
    {
        // An inactive network or a missing screen resolves the token here, before it is listed in
        // openShows, so the caller receives a token that is already finished.
        if (!isActiveAndEnabled || !screen)
        {
            token.SetResult(failed);
            return false;
        }

        // Kept in a variable because Remove finds the entry by delegate equality: the delegate
        // added must be the one removed.
        Action fail = () => Finish(token, failed);
        openShows.Add(fail);
        // Whatever ends the show also unlists it, so OnDisable finds only the shows that are still
        // pending.
        token.OnFinish(_ => openShows.Remove(fail));
        return true;
    }

    /// <summary>
    /// The first result wins: if a show has timed out and the player then presses Finish, the
    /// second call does nothing.
    /// </summary>
    static void Finish<T>(WaitToken<T> token, T result)
    {
        if (!token.IsFinished)
            token.SetResult(result);
    }

    /// <summary>
    /// Refuses a listed placement with an empty key before the test mode is looked at. When Find
    /// returns null, the test mode alone decides, so under On such a name counts as ready.
    /// </summary>
    bool IsReady(List<AdsPlacement> list, string placementName)
    {
        // A listed placement without an ad unit id can never load.
        if (PlacementLists.Find(list, placementName) is { } placement && string.IsNullOrEmpty(placement.key))
            return false;
        switch (testMode)
        {
            case TestMode.Off:
                return false;
            case TestMode.On:
                return true;
            case TestMode.OnlyOnEditor:
                return Application.isEditor;
            default:
                // Reached by a value outside the enum, such as 3; the placement then counts as not
                // ready.
                Debug.LogError("Chưa code TestMode này: " + testMode);
                return false;
        }
    }

    static bool Add(List<AdsPlacement> list, string placementName, string placementKey) =>
        PlacementLists.Add(list, placementName, placementKey, "Đã tồn tại placement với name: ");

    T? CreateScreen<T>(string path, string screenName)
        where T : Component
    {
        var template = Resources.Load<T>(path);
        if (template == null)
        {
            // The null that follows reaches CanShow or a timeline, which turns it into a failed
            // show.
            Debug.LogError("Cannot found " + screenName + " at path: Resources/" + path);
            return null;
        }

        // Made a child of the network's object, so it is destroyed along with it.
        var screen = Instantiate(template, transform);
        // Starts hidden, because CanShow builds the screen before the delay: with delayShowAds at
        // 0.5, the card appears half a second later, when the timeline calls Open.
        screen.gameObject.SetActive(false);
        return screen;
    }
}
