namespace Tavric.SceneTransitionerSystem;

/// <summary>Process-wide listeners of every transition of every transitioner; they stay subscribed.</summary>
public static class EventStatic
{
    public static Action<string>? onLoadStart;
    public static Action<string>? onLoadDone;
    public static Action<string>? onTransitionEnd;
    public static Action<float>? onProgressChanged;

    /// <summary>Forgets every listener (tests).</summary>
    internal static void ResetForTests()
    {
        onLoadStart = null;
        onLoadDone = null;
        onTransitionEnd = null;
        onProgressChanged = null;
    }
}
