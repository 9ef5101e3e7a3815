using System.Collections;
using System.Globalization;
using Engine;

namespace Tavric.AdsSystem.AdsServices.Template;

/// <summary>Where a full-screen ad stands, whatever its format.</summary>
internal enum AdPhase
{
    Failed,
    WaitToLoad,
    Loading,
    Ready,
    Showing,
    Ended,
}

/// <summary>What a network's placement book needs of a full-screen ad.</summary>
internal interface IFullScreenAd
{
    AdPhase Phase { get; }

    float timeStartLoad { get; }

    void Load();

    void Show();

    void Destroy();
}

/// <summary>
/// The live full-screen ads of one format of a network, one per placement name: load requests, readiness
/// and the show routine. A failed ad, or one stuck loading past the load timeout, is destroyed and
/// replaced by the next load request; every show ends its ad.
/// </summary>
internal sealed class FullScreenPlacements<TAd>
    where TAd : class, IFullScreenAd
{
    readonly string formatText;
    readonly Func<List<AdsPlacement>?> list;
    readonly Func<string, TAd> create;
    readonly Dictionary<string, TAd> map = new(StringComparer.Ordinal);

    public FullScreenPlacements(string formatText, Func<List<AdsPlacement>?> list, Func<string, TAd> create)
    {
        this.formatText = formatText;
        this.list = list;
        this.create = create;
    }

    /// <summary>Real seconds a load may take before the ad counts as failed.</summary>
    public float LoadTimeout { get; set; } = 60f;

    /// <summary>Frames and real seconds an ended ad lives on before it is destroyed; zero destroys it at once.</summary>
    public (int frames, float seconds) DestroyDelay { get; set; }

    public TAd? Get(string placementName) => map.TryGetValue(placementName, out var ad) ? ad : null;

    public bool IsReady(string placementName) => Get(placementName)?.Phase == AdPhase.Ready;

    public void Load(string placementName)
    {
        if (map.TryGetValue(placementName, out var ad))
        {
            var phase = ad.Phase;
            if (phase == AdPhase.Loading && Time.realtimeSinceStartup - ad.timeStartLoad >= LoadTimeout)
            {
                Debug.LogError(string.Format(CultureInfo.InvariantCulture, "The {0} ad of {1} did not load within {2} s; it is loaded again", formatText, placementName, LoadTimeout));
                phase = AdPhase.Failed;
            }

            if (phase == AdPhase.WaitToLoad)
            {
                ad.Load();
                return;
            }

            if (phase != AdPhase.Failed)
                return;
            map.Remove(placementName);
            ad.Destroy();
        }

        var key = KeyOf(list(), placementName);
        if (key == null)
            return;
        var created = create(key);
        map[placementName] = created;
        created.Load();
    }

    /// <summary>Shows the ready ad of that name on <paramref name="host"/>; Failed at once when there is none.</summary>
    public WaitToken<T> Show<T>(Component host, string placementName, T failed, Func<TAd, T> result)
    {
        if (!map.TryGetValue(placementName, out var ad) || ad.Phase != AdPhase.Ready)
            return WaitToken<T>.CreateHasResulted(failed);
        var token = new WaitToken<T>();
        host.StartCoroutine(ShowRoutine(host, placementName, ad, token, result));
        return token;
    }

    IEnumerator ShowRoutine<T>(Component host, string placementName, TAd ad, WaitToken<T> token, Func<TAd, T> result)
    {
        ad.Show();
        while (ad.Phase == AdPhase.Showing)
            yield return null;
        if (map.TryGetValue(placementName, out var current) && current == ad)
            map.Remove(placementName);

        // The manager may have given up on a show that outlived its time-out; the late end changes nothing.
        if (!token.IsFinished)
            token.SetResult(result(ad));
        if (DestroyDelay == default)
        {
            ad.Destroy();
            yield break;
        }

        for (var i = 0; i < DestroyDelay.frames; i++)
            yield return null;
        yield return new WaitForSecondsRealtime(DestroyDelay.seconds);
        ad.Destroy();
    }

    /// <summary>The key of the first placement of that name, or null when there is none or it is blank.</summary>
    internal static string? KeyOf(List<AdsPlacement>? placements, string placementName)
    {
        if (placements == null)
            return null;
        var placement = PlacementLists.Find(placements, placementName);
        return placement == null || string.IsNullOrWhiteSpace(placement.key) ? null : placement.key;
    }
}

/// <summary>
/// The live banners of a network, one per placement name. A banner keeps the position it was made with;
/// only a failed one is replaced, and replacing it destroys the old one first.
/// </summary>
internal sealed class BannerPlacements<TBanner>
    where TBanner : TemplateBanner
{
    readonly Func<List<AdsPlacement>?> list;
    readonly Func<string, BannerPosition, BannerSize, TBanner> create;
    readonly Dictionary<string, TBanner> map = new(StringComparer.Ordinal);

    public BannerPlacements(Func<List<AdsPlacement>?> list, Func<string, BannerPosition, BannerSize, TBanner> create)
    {
        this.list = list;
        this.create = create;
    }

    /// <summary>Real seconds a banner load may take before it counts as failed.</summary>
    public float LoadTimeout { get; set; } = 60f;

    public TBanner? Get(string placementName) => map.TryGetValue(placementName, out var banner) ? banner : null;

    /// <summary>True for a placement with an ad unit id whose banner is not on screen; one without an id never shows.</summary>
    public bool IsReady(string placementName) =>
        FullScreenPlacements<IFullScreenAd>.KeyOf(list(), placementName) != null && Get(placementName)?.adsStatus != TemplateBanner.AdsStatus.Showing;

    public WaitToken<ShowBannerResult> Show(Component host, string placementName, BannerPosition position, BannerSize size)
    {
        if (map.TryGetValue(placementName, out var banner))
        {
            banner.ExpireLoad(LoadTimeout);
            switch (banner.adsStatus)
            {
                case TemplateBanner.AdsStatus.Loading:
                    banner.hideWhenLoaded = false;
                    return WaitToken<ShowBannerResult>.CreateHasResulted(ShowBannerResult.Pending);
                case TemplateBanner.AdsStatus.Hiding:
                    banner.Show();
                    return WaitToken<ShowBannerResult>.CreateHasResulted(banner.adsStatus == TemplateBanner.AdsStatus.Showing ? ShowBannerResult.Success : ShowBannerResult.Failed);
                case TemplateBanner.AdsStatus.Showing:
                    return WaitToken<ShowBannerResult>.CreateHasResulted(ShowBannerResult.Success);
                default:
                    map.Remove(placementName);
                    banner.Destroy();
                    break;
            }
        }

        var key = FullScreenPlacements<IFullScreenAd>.KeyOf(list(), placementName);
        if (key == null)
            return WaitToken<ShowBannerResult>.CreateHasResulted(ShowBannerResult.Failed);
        var token = new WaitToken<ShowBannerResult>();
        host.StartCoroutine(ShowRoutine(placementName, key, position, size, token));
        return token;
    }

    public void Hide(string placementName)
    {
        if (map.TryGetValue(placementName, out var banner))
            banner.Hide();
    }

    IEnumerator ShowRoutine(string placementName, string key, BannerPosition position, BannerSize size, WaitToken<ShowBannerResult> token)
    {
        var banner = create(key, position, size);
        map[placementName] = banner;
        banner.Load();
        while (banner.adsStatus == TemplateBanner.AdsStatus.Loading && !banner.ExpireLoad(LoadTimeout))
            yield return null;
        token.SetResult(banner.adsStatus == TemplateBanner.AdsStatus.Showing ? ShowBannerResult.Success : ShowBannerResult.Failed);
    }
}
