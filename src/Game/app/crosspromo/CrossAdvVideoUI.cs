using System.Numerics;
using Engine;

namespace VantlySDK.CrossAdv;

/// <summary>
/// A campaign video with a click-through: invisible until its first show; at the end of each video it
/// moves to the next video campaign. Where the machine cannot decode video, the campaign's first
/// picture stands in as a still.
/// </summary>
public sealed class CrossAdvVideoUI : CrossAdvPresenter
{
    public Button? btn_AdClick;
    public VideoPlayer? player;
    public CanvasGroup? can_show;

    /// <summary>The surface the frames (or the still) show on.</summary>
    public Image? img_Video;

    CrossAdvRespondData? playing;
    Sprite? frameSprite;

    internal void SetClick(CrossAdvRespondData campaign) => CrossAdvClick.Bind(btn_AdClick, campaign);

    internal void Play(CrossAdvRespondData campaign, string path)
    {
        if (player == null)
            return;
        playing = campaign;
        player.Stop();
        player.url = path;
        player.Prepare();
    }

    protected internal override void RequestShow()
    {
        if (TryGetHost(out var host))
            host.ShowVideo(this);
    }

    protected override void Awake()
    {
        btn_AdClick = GetComponent<Button>();
        can_show = GetComponent<CanvasGroup>();
        player = GetComponent<VideoPlayer>();
        SetVisible(can_show, false);
        if (player != null)
        {
            player.prepareCompleted += OnPrepared;
            player.loopPointReached += OnVideoEnded;
            player.errorReceived += OnVideoError;
        }

        base.Awake();
    }

    protected override void OnDestroy()
    {
        if (player != null)
        {
            player.prepareCompleted -= OnPrepared;
            player.loopPointReached -= OnVideoEnded;
            player.errorReceived -= OnVideoError;
        }

        base.OnDestroy();
    }

    protected override void OnShowSucceeded() => SetVisible(can_show, true);

    protected override void OnShowFailed() => SetVisible(can_show, false);

    void OnPrepared(VideoPlayer source)
    {
        if (img_Video != null && source.texture != null)
        {
            frameSprite ??= Sprite.Create(source.texture, new Rect(0f, 0f, source.texture.width, source.texture.height), new Vector2(0.5f, 0.5f));
            img_Video.sprite = frameSprite;
            img_Video.color = Color.white;
        }

        source.Play();
    }

    void OnVideoEnded(VideoPlayer source) => RequestShow();

    void OnVideoError(VideoPlayer source, string error)
    {
        Debug.LogWarning("Cross-promotion video cannot play (" + error + "); showing a still");
        if (img_Video == null || playing == null || playing.Sprites.Count == 0)
            return;
        img_Video.sprite = playing.Sprites[0];
        img_Video.color = Color.white;
    }
}
