using System.Numerics;
using Engine;

namespace VantlySDK.CrossAdv;

/// <summary>
/// A campaign video with a click-through: invisible until its first show; at the end of each video it
/// moves to the next video campaign.
/// </summary>
public sealed class CrossAdvVideoUI : CrossAdvVideoPresenter
{
    public Button? btn_AdClick;
    public CanvasGroup? can_show;

    /// <summary>The surface the frames (or the still) show on.</summary>
    public Image? img_Video;

    Sprite? frameSprite;

    // The click follows the campaign even when it has no video to play.
    internal override bool Present(CrossAdvRespondData campaign)
    {
        CrossAdvClick.Bind(btn_AdClick, campaign);
        return base.Present(campaign);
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
        SetVisible(can_show, false);
        base.Awake();
    }

    protected override void OnShowSucceeded() => SetVisible(can_show, true);

    protected override void OnShowFailed() => SetVisible(can_show, false);

    protected override void ShowFrames(Texture2D frames)
    {
        if (img_Video == null)
            return;
        frameSprite ??= Sprite.Create(frames, new Rect(0f, 0f, frames.width, frames.height), new Vector2(0.5f, 0.5f));
        img_Video.sprite = frameSprite;
        img_Video.color = Color.white;
    }

    protected override void ShowStill(CrossAdvRespondData campaign)
    {
        if (img_Video == null || campaign.Sprites.Count == 0)
            return;
        img_Video.sprite = campaign.Sprites[0];
        img_Video.color = Color.white;
    }
}
