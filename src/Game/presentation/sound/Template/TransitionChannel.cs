using Engine;

namespace Tavric.SceneTransitionerSystem;

/// <summary>How a transition channel calls its listeners: each in its own guard, so one failure is logged and the rest still hear it.</summary>
internal static class TransitionChannel
{
    public static void Fire<T>(Action<T>? channel, T value)
    {
        if (channel == null)
            return;
        foreach (var listener in channel.GetInvocationList())
        {
            try
            {
                ((Action<T>)listener)(value);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }

    /// <summary>
    /// Empties the channel, then calls the listeners it held. A listener that joins while they run lands
    /// in the emptied channel and so hears the next firing instead of being lost.
    /// </summary>
    public static void FireOnce<T>(ref Action<T>? channel, T value)
    {
        var listeners = channel;
        channel = null;
        Fire(listeners, value);
    }
}
