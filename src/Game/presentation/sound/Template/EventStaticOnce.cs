using Engine;

namespace Tavric.SceneTransitionerSystem;

/// <summary>
/// Process-wide one-shot listeners of the scene transition: each channel calls its listeners when the
/// transition reaches that point and then forgets them, so a listener hears one transition only.
/// </summary>
public static class EventStaticOnce
{
    /// <summary>A scene (named) starts loading.</summary>
    public static Action<string>? onLoadStart;

    /// <summary>A scene (named) has loaded and activated.</summary>
    public static Action<string>? onLoadDone;

    /// <summary>The transition view has closed over the new scene (named).</summary>
    public static Action<string>? onTransitionEnd;

    public static Action<float>? onProgressChanged;

    public static void FireLoadStart(string sceneName) => Fire(ref onLoadStart, sceneName);

    public static void FireLoadDone(string sceneName) => Fire(ref onLoadDone, sceneName);

    public static void FireTransitionEnd(string sceneName) => Fire(ref onTransitionEnd, sceneName);

    public static void FireProgressChanged(float progress) => Fire(ref onProgressChanged, progress);

    /// <summary>Drops every listener that no transition has called yet, when a host ends.</summary>
    internal static void ResetStatics()
    {
        onLoadStart = null;
        onLoadDone = null;
        onTransitionEnd = null;
        onProgressChanged = null;
    }

    // One listener's failure is logged and the rest still hear the event. A listener that joins the
    // channel while it fires is dropped with the others by the clearing that follows.
    static void Fire<T>(ref Action<T>? channel, T value)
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

        channel = null;
    }
}
