using Engine;

namespace Tavric.ViewAnimSystem;

/// <summary>What a view event carries: the view that fired it and the request's parameter map (possibly null).</summary>
public sealed class ViewEventData
{
    public ViewEventData(ViewAnim viewAnim, Dictionary<object, object>? parameters)
    {
        this.viewAnim = viewAnim;
        this.parameters = parameters;
    }

    public ViewAnim viewAnim { get; }

    public Dictionary<object, object>? parameters { get; }
}

/// <summary>A view event that listeners subscribe to for every firing; a listener that throws is logged and the rest still run.</summary>
public sealed class ViewBindableEvent : UIEvent<ViewEventData>
{
}

/// <summary>The four events every view fires: open and close requests starting, and their animations ending.</summary>
public sealed class ViewEvent
{
    public ViewBindableEvent OnOpen { get; } = new();

    public ViewBindableEvent OnOpened { get; } = new();

    public ViewBindableEvent OnClose { get; } = new();

    public ViewBindableEvent OnClosed { get; } = new();
}

/// <summary>Callbacks for the next firing of each view event only; each is removed as it runs.</summary>
public sealed class ViewAction
{
    public Action<ViewEventData>? OnOpen;
    public Action<ViewEventData>? OnOpened;
    public Action<ViewEventData>? OnClose;
    public Action<ViewEventData>? OnClosed;
}
