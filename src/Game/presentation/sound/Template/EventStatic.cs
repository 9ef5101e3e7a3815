namespace Tavric.SceneTransitionerSystem;

/// <summary>Process-wide listeners of every transition of every transitioner; they stay subscribed.</summary>
public static class EventStatic
{
    public static Action<string>? onLoadStart;
    public static Action<string>? onLoadDone;
    public static Action<string>? onTransitionEnd;
    public static Action<float>? onProgressChanged;

    /// <summary>Forgets every listener, when a host ends.</summary>
    internal static void ResetStatics()
    {
        onLoadStart = null;
        onLoadDone = null;
        onTransitionEnd = null;
        onProgressChanged = null;
    }
}
