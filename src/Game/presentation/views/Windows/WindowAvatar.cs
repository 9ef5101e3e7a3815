using Engine;
using Tavric.ViewAnimSystem;

namespace Tavric.WindowSystem;

/// <summary>
/// Stands for another window: requests go to <see cref="originalWindow"/>, and from the first request on the
/// avatar takes on its states and fires the same events, with the target's event data (naming the target).
/// </summary>
public class WindowAvatar : Window
{
    public Window? originalWindow;
    bool initialized;

    public override GameObject GetWindowObject() => originalWindow ? originalWindow!.GetWindowObject() : gameObject;

    public override void OpenWithOption(OpenOption option)
    {
        if (Target() is { } target)
            target.OpenWithOption(option);
    }

    public override void CloseWithOption(CloseOption option)
    {
        if (Target() is { } target)
            target.CloseWithOption(option);
    }

    Window? Target()
    {
        if (!originalWindow)
        {
            Debug.LogError("WindowAvatar on " + name + " has no window to stand for");
            return null;
        }

        if (!initialized)
        {
            initialized = true;
            var events = originalWindow!.WindowEvents;
            events.OnOpen.AddListener(data => Mirror(TransitionEvent.Open, data));
            events.OnOpened.AddListener(data => Mirror(TransitionEvent.Opened, data));
            events.OnClose.AddListener(data => Mirror(TransitionEvent.Close, data));
            events.OnClosed.AddListener(data => Mirror(TransitionEvent.Closed, data));
        }

        return originalWindow;
    }

    void Mirror(TransitionEvent kind, WindowEventData data)
    {
        MirrorStates(originalWindow!);
        Fire(kind, data);
    }
}
