using System.Collections;
using System.Numerics;
using Engine;
using Platform.CrossPromo;

namespace VantlySDK.CrossAdv;

/// <summary>
/// The cross-promotion host, kept for the whole run: fetches the publisher's campaign list for this app
/// once, downloads every campaign's images and videos (and, once they are in, deletes the media an
/// earlier run stored that this list no longer names), and runs the presenters' show requests, each
/// presenter kind taking the next campaign of its shared counter. The fetch always ends: a failed or
/// unreadable list ends it with no campaigns, so every waiting show goes on and reports a failure.
/// </summary>
public sealed class CrossAdv : Component
{
    internal const string ImageFolder = "/VantlyCrossAdv/Image/";
    internal const string VideoFolder = "/VantlyCrossAdv/Video/";
    const string ApiPath = "/api/v1/adv-cross";

    /// <summary>Largest campaign list taken in.</summary>
    const long MaxListBytes = 1024 * 1024;

    /// <summary>The service's address (a setting); empty: the local campaign service.</summary>
    public string apiHost = "";

    /// <summary>Largest image or video file downloaded (a setting); a larger one is skipped.</summary>
    public long maxMediaBytes = 16 * 1024 * 1024;

    public int showImageCount;
    public int showVideoCount;

    public static List<CrossAdvRespondData>? CrossAdvData { get; private set; }

    public static bool fetchDone { get; private set; }

    public static CrossAdv? Instance { get; private set; }

    public static UIEvent<ICrossAdPresenter> OnShowAdsFailed { get; } = new();

    public static UIEvent<ICrossAdPresenter> OnShowAdsSuccess { get; } = new();

    internal static string ImagePath => Application.persistentDataPath + ImageFolder;

    internal static string VideoPath => Application.persistentDataPath + VideoFolder;

    /// <summary>
    /// Shows the next image campaign on <paramref name="presenter"/>: at once when the campaigns are in
    /// (a rotation then costs no allocation), after the fetch while it runs.
    /// </summary>
    public void ShowImage(CrossAdvImageUI presenter) => Show(presenter, false);

    /// <summary>Shows the next image campaign's picture on the presenter's material; the count is shared with the canvas image.</summary>
    public void ShowImage(CrossAdvImageMesh presenter) => Show(presenter, false);

    /// <summary>Plays the next video campaign on <paramref name="presenter"/>, once the campaigns are in.</summary>
    public void ShowVideo(CrossAdvVideoUI presenter) => Show(presenter, true);

    /// <summary>Plays the next video campaign on the presenter's material; the count is shared with the canvas video.</summary>
    public void ShowVideo(CrossAdvVideoMesh presenter) => Show(presenter, true);

    /// <summary>Pings an impression address once; its outcome does not matter.</summary>
    public IEnumerator RecordImpression(string? url)
    {
        if (string.IsNullOrEmpty(url))
            yield break;
        yield return WebRequest.Get(url, MaxListBytes);
    }

    /// <summary>Forgets the fetched list and the host, when a host ends.</summary>
    internal static void ResetStatics()
    {
        Instance = null;
        CrossAdvData = null;
        fetchDone = false;
        OnShowAdsFailed.RemoveAllListeners();
        OnShowAdsSuccess.RemoveAllListeners();
    }

    protected override void Awake()
    {
        if (Instance && Instance != this)
        {
            Destroy(this);
            return;
        }

        Instance = this;
        try
        {
            Directory.CreateDirectory(ImagePath);
            Directory.CreateDirectory(VideoPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A data folder that cannot be written only costs the media cache: each file is fetched when shown.
            Debug.LogWarning("Cross-promotion media cannot be kept on this device: " + e.Message);
        }

        StartCoroutine(FetchMediaFiles());
    }

    protected override void OnDestroy()
    {
        if (Instance != this)
            return;
        Instance = null;
        OnShowAdsFailed.RemoveAllListeners();
        OnShowAdsSuccess.RemoveAllListeners();
    }

    static string PlatformName() => Application.platform switch
    {
        RuntimePlatform.Android => "android",
        RuntimePlatform.IPhonePlayer => "ios",
        _ => "unknown",
    };

    IEnumerator FetchMediaFiles()
    {
        fetchDone = false;
        var host = string.IsNullOrEmpty(apiHost) ? CrossPromoService.Host : apiHost;
        var url = host + ApiPath + "?bundle=" + Uri.EscapeDataString(Application.identifier) + "&platform=" + PlatformName();
        Debug.Log("[Vantly] Cross Ads Fetching url: " + url);
        var request = WebRequest.Get(url, MaxListBytes);
        yield return request;
        if (request.result != WebRequestResult.Success)
        {
            Debug.LogWarning("[Vantly] Cross Ads fetch failed: " + request.error);
            fetchDone = true;
            yield break;
        }

        var list = CrossAdvJson.Read(request.text);
        if (list == null)
            Debug.LogError("[Vantly] Cross Ads list is unreadable; no campaign is shown");
        CrossAdvData = list?.data;
        if (CrossAdvData == null || CrossAdvData.Count == 0)
        {
            fetchDone = true;
            yield break;
        }

        for (var i = 0; i < CrossAdvData.Count; i++)
            yield return FetchAdvMedia(CrossAdvData[i], i);
        RemoveOldMedia(CrossAdvData);
        fetchDone = true;
    }

    /// <summary>
    /// Deletes the stored media this fetch did not store: nothing reads a file an earlier run kept, and
    /// without this the pictures of every campaign the publisher ever listed would pile up on the device.
    /// </summary>
    static void RemoveOldMedia(List<CrossAdvRespondData> campaigns)
    {
        var stored = new HashSet<string>(StringComparer.Ordinal);
        foreach (var campaign in campaigns)
        {
            stored.UnionWith(campaign.PathImageLocal);
            stored.UnionWith(campaign.PathVideoLocal);
        }

        foreach (var folder in (string[])[ImagePath, VideoPath])
        {
            try
            {
                if (!Directory.Exists(folder))
                    continue;
                foreach (var file in Directory.GetFiles(folder))
                {
                    if (!stored.Contains(Path.GetFullPath(file)))
                        File.Delete(file);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning("[Vantly] Cross Ads could not remove old media from " + folder + ": " + e.Message);
            }
        }
    }

    IEnumerator FetchAdvMedia(CrossAdvRespondData campaign, int campaignIndex)
    {
        var taken = new HashSet<string>(StringComparer.Ordinal);
        foreach (var address in campaign.creative_image ?? [])
        {
            var request = WebRequest.Get(address, maxMediaBytes);
            yield return request;
            var texture = new Texture2D(1, 1) { name = address };
            if (request.result != WebRequestResult.Success || !texture.LoadImage(request.data))
            {
                Debug.Log("Error while Receiving: " + (request.error ?? "not a picture: " + address));
                continue;
            }

            campaign.Textures.Add(texture);
            campaign.Sprites.Add(Sprite.Create(texture, new Rect(0f, 0f, texture.width, texture.height), Vector2.Zero));
            var path = Store(ImagePath, address, campaignIndex, taken, texture.GetRawTextureData());
            if (path != null)
                campaign.PathImageLocal.Add(path);
        }

        foreach (var address in campaign.creative_video ?? [])
        {
            var request = WebRequest.Get(address, maxMediaBytes);
            yield return request;
            if (request.result != WebRequestResult.Success)
            {
                Debug.Log("Error while Receiving: " + request.error);
                continue;
            }

            var path = Store(VideoPath, address, campaignIndex, taken, request.data);
            if (path == null)
                continue;
            campaign.PathVideoLocal.Add(path);
            campaign.UrlVideoValid.Add(address);
        }
    }

    static string? Store(string folder, string address, int campaignIndex, ISet<string> taken, byte[] bytes)
    {
        var path = CrossAdvFileNames.PathFor(folder, address, campaignIndex, taken);
        if (path == null)
        {
            Debug.LogError("Error while Receiving: no safe file name for " + address);
            return null;
        }

        try
        {
            File.WriteAllBytes(path, bytes);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("Error while Receiving: could not store " + address + ": " + e.Message);
            return null;
        }
    }

    void Show(CrossAdvPresenter presenter, bool video)
    {
        if (fetchDone)
            ShowNow(presenter, video);
        else
            StartCoroutine(RoutineShow(presenter, video));
    }

    IEnumerator RoutineShow(CrossAdvPresenter presenter, bool video)
    {
        while (!fetchDone)
            yield return null;
        ShowNow(presenter, video);
    }

    // Each kind takes the next campaign of its count, whether or not that campaign has media for it.
    void ShowNow(CrossAdvPresenter presenter, bool video)
    {
        if (CrossAdvData == null || CrossAdvData.Count == 0)
        {
            OnShowAdsFailed.Invoke(presenter);
            return;
        }

        var index = video ? showVideoCount++ : showImageCount++;
        var campaign = CrossAdvData[index % CrossAdvData.Count];
        if (!presenter || !presenter.Present(campaign))
            return;
        if (presenter.RecordsImpression)
            StartCoroutine(RecordImpression(campaign.imp_url));
        OnShowAdsSuccess.Invoke(presenter);
    }
}
