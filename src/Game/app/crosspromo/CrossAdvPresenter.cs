using System.Collections;
using Engine;

namespace VantlySDK.CrossAdv;

/// <summary>
/// What every presenter shares: it asks for one show before its first frame and, until a show has
/// succeeded, asks again after 3 s, then 3, 6, 9 … s; it hears the host's show events for itself only.
/// </summary>
public abstract class CrossAdvPresenter : Component, ICrossAdPresenter
{
    internal const float FirstRetrySeconds = 3f;

    Action<ICrossAdPresenter>? onSuccess;
    Action<ICrossAdPresenter>? onFailed;

    /// <summary>True from the first successful show on.</summary>
    public bool ShowSuccess { get; private set; }

    /// <summary>Whether a show pings the campaign's impression address.</summary>
    internal virtual bool RecordsImpression => true;

    /// <summary>Asks the host for the next show of this presenter's kind.</summary>
    protected internal abstract void RequestShow();

    /// <summary>Puts the campaign on show; false, showing nothing new, when it has no media of this presenter's kind.</summary>
    internal abstract bool Present(CrossAdvRespondData campaign);

    protected virtual void OnShowSucceeded()
    {
    }

    protected virtual void OnShowFailed()
    {
    }

    protected override void Awake()
    {
        onSuccess = presenter =>
        {
            if (presenter != this)
                return;
            ShowSuccess = true;
            OnShowSucceeded();
        };
        onFailed = presenter =>
        {
            if (presenter == this)
                OnShowFailed();
        };
        CrossAdv.OnShowAdsSuccess.AddListener(onSuccess);
        CrossAdv.OnShowAdsFailed.AddListener(onFailed);
    }

    protected override void Start()
    {
        RequestShow();
        StartCoroutine(RetryTimeline());
    }

    protected override void OnDestroy()
    {
        if (onSuccess != null)
            CrossAdv.OnShowAdsSuccess.RemoveListener(onSuccess);
        if (onFailed != null)
            CrossAdv.OnShowAdsFailed.RemoveListener(onFailed);
    }

    /// <summary>Shows a canvas group fully, or hides it and lets touches through.</summary>
    protected static void SetVisible(CanvasGroup? group, bool visible)
    {
        if (group == null)
            return;
        group.alpha = visible ? 1f : 0f;
        group.blocksRaycasts = visible;
        group.interactable = visible;
    }

    /// <summary>The host's show, or nothing (logged once per presenter) when there is no host.</summary>
    protected bool TryGetHost(out CrossAdv host)
    {
        host = CrossAdv.Instance!;
        if (host)
            return true;
        Debug.LogWarning("Cross-promotion has no host; " + name + " shows nothing");
        return false;
    }

    IEnumerator RetryTimeline()
    {
        var countdown = FirstRetrySeconds;
        var retries = 0;
        while (!ShowSuccess)
        {
            countdown -= Time.deltaTime;
            if (countdown < 0f)
            {
                countdown = FirstRetrySeconds * retries + FirstRetrySeconds;
                retries++;
                RequestShow();
            }

            yield return null;
        }
    }
}
