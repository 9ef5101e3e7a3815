using Engine;

namespace Tavric.WindowSystem;

/// <summary>What a window event carries: the window that fired it and the request's parameter map (possibly null).</summary>
public sealed class WindowEventData
{
    public WindowEventData(Window window, Dictionary<object, object>? parameters)
    {
        this.window = window;
        this.parameters = parameters;
    }

    public Window window { get; set; }

    public Dictionary<object, object>? parameters { get; set; }

    /// <summary>New event data for <paramref name="newWindow"/> sharing the parameter map of <paramref name="eventData"/>.</summary>
    public static WindowEventData CloneEventData(WindowEventData eventData, Window newWindow) => new(newWindow, eventData.parameters);
}

/// <summary>A window event that listeners subscribe to for every firing; a listener that throws is logged and the rest still run.</summary>
public sealed class WindowBindableEvent : UIEvent<WindowEventData>
{
}

/// <summary>The four events every window fires: open and close requests starting, and their animations ending.</summary>
public sealed class WindowEvents
{
    readonly WindowBindableEvent onOpen = new();
    readonly WindowBindableEvent onOpened = new();
    readonly WindowBindableEvent onClose = new();
    readonly WindowBindableEvent onClosed = new();

    public WindowBindableEvent OnOpen => onOpen;

    public WindowBindableEvent OnOpened => onOpened;

    public WindowBindableEvent OnClose => onClose;

    public WindowBindableEvent OnClosed => onClosed;
}

/// <summary>Callbacks for the next firing of each window event only; each is removed as it runs.</summary>
public sealed class WindowEventsOnce
{
    public Action<WindowEventData>? OnOpen;
    public Action<WindowEventData>? OnOpened;
    public Action<WindowEventData>? OnClose;
    public Action<WindowEventData>? OnClosed;
}
