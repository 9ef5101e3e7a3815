using Engine;

namespace VantlySDK.CrossAdv;

/// <summary>
/// What both video presenters share: the player on their own object, a random stored video of each
/// campaign shown, the next video campaign when one ends, and, where the machine cannot decode video,
/// the campaign's first picture as a still.
/// </summary>
public abstract class CrossAdvVideoPresenter : CrossAdvPresenter
{
    public VideoPlayer? player;

    CrossAdvRespondData? playing;

    /// <summary>Shows the player's frames once a video is prepared.</summary>
    protected abstract void ShowFrames(Texture2D frames);

    /// <summary>Shows a still in place of a video that cannot play.</summary>
    protected abstract void ShowStill(CrossAdvRespondData campaign);

    internal override bool Present(CrossAdvRespondData campaign)
    {
        if (campaign.PathVideoLocal.Count == 0)
            return false;
        if (player != null)
        {
            playing = campaign;
            player.Stop();
            player.url = campaign.PathVideoLocal[GameRandom.Range(0, campaign.PathVideoLocal.Count)];
            player.Prepare();
        }

        return true;
    }

    protected override void Awake()
    {
        player = GetComponent<VideoPlayer>();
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

    void OnPrepared(VideoPlayer source)
    {
        if (source.texture != null)
            ShowFrames(source.texture);
        source.Play();
    }

    void OnVideoEnded(VideoPlayer source) => RequestShow();

    void OnVideoError(VideoPlayer source, string error)
    {
        Debug.LogWarning("Cross-promotion video cannot play (" + error + "); showing a still");
        if (playing != null)
            ShowStill(playing);
    }
}
