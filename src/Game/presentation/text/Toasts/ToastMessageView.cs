using System.Numerics;
using Engine;
using Tavric.RxSystem;

namespace Tavric.ToastSystem;

/// <summary>
/// One toast message on screen: fades and pops in when opened, fades out when closed, then reports
/// <see cref="OnClosed"/>. Runs on unscaled time so toasts keep moving while the game is paused.
/// </summary>
public sealed class ToastMessageView : Component
{
    [SerializeField] float m_openDuration = 0.2f;
    [SerializeField] float m_closeDuration = 0.25f;
    [SerializeField] CanvasGroup? m_canvasGroup;
    readonly Subject<ToastMessageView> closed = new();
    bool closing;

    /// <summary>Emitted once the close animation has finished.</summary>
    public Observable<ToastMessageView> OnClosed => closed;

    public float closeDuration => m_closeDuration;

    CanvasGroup Group => m_canvasGroup != null && m_canvasGroup ? m_canvasGroup : m_canvasGroup = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();

    public void Open()
    {
        gameObject.SetActive(true);
        closing = false;
        Group.alpha = 0f;
        transform.localScale = new Vector3(0.85f, 0.85f, 1f);
        Group.DoFade(1f, m_openDuration).SetUpdate(true);
        transform.DoScale(1f, m_openDuration).SetEase(Ease.OutBack).SetUpdate(true);
    }

    /// <summary>Starts the close <paramref name="delay"/> seconds of real time from now.</summary>
    public void CloseDelay(float delay) => TavricRx.RunActionDelayUnscaledTime(Close, delay);

    public void Close()
    {
        if (closing || !this)
            return;
        closing = true;
        Group.DoFade(0f, m_closeDuration).SetUpdate(true).OnComplete(() => closed.Emit(this));
    }
}
