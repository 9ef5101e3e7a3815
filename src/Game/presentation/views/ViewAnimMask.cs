using Engine;

namespace Tavric.ViewAnimSystem;

/// <summary>
/// Stands for another view: requests go to that view, and from the first request on the mask takes on
/// its status and fires the same events (their data naming the masked view). Silent requests on the
/// masked view fire nothing, so the mask does not see them.
/// </summary>
public class ViewAnimMask : ViewAnim
{
    [SerializeField] ViewAnim? m_viewAnimToMask;
    bool initted;

    public ViewAnim? viewAnimToMask
    {
        get => m_viewAnimToMask;
        set => m_viewAnimToMask = value;
    }

    public override GameObject GetViewObject() => m_viewAnimToMask ? m_viewAnimToMask!.GetViewObject() : gameObject;

    public override void OpenWithOption(OpenOption option)
    {
        if (Masked() is { } masked)
            masked.OpenWithOption(option);
    }

    public override void CloseWithOption(CloseOption option)
    {
        if (Masked() is { } masked)
            masked.CloseWithOption(option);
    }

    ViewAnim? Masked()
    {
        if (!m_viewAnimToMask)
        {
            Debug.LogError("ViewAnimMask on " + name + " has no view to mask");
            return null;
        }

        if (!initted)
        {
            initted = true;
            var events = m_viewAnimToMask!.ViewEvent;
            events.OnOpen.AddListener(data => MirrorEvent(ViewStatus.Opening, data));
            events.OnOpened.AddListener(data => MirrorEvent(ViewStatus.Opened, data));
            events.OnClose.AddListener(data => MirrorEvent(ViewStatus.Closing, data));
            events.OnClosed.AddListener(data => MirrorEvent(ViewStatus.Closed, data));
        }

        return m_viewAnimToMask;
    }

    protected override void ExecuteOpen(float duration, Dictionary<object, object>? parameters, Action onFinished) => throw new NotImplementedException();

    protected override void ExecuteOpenInstant(Dictionary<object, object>? parameters) => throw new NotImplementedException();

    protected override void ExecuteClose(float duration, Dictionary<object, object>? parameters, Action onFinished) => throw new NotImplementedException();

    protected override void ExecuteCloseInstant(Dictionary<object, object>? parameters) => throw new NotImplementedException();
}
