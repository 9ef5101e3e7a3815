namespace Tavric.SceneTransitionerSystem;

/// <summary>
/// Process-wide one-shot listeners of every transitioner: each channel calls its listeners when a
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

    public static void FireLoadStart(string sceneName) => TransitionChannel.FireOnce(ref onLoadStart, sceneName);

    public static void FireLoadDone(string sceneName) => TransitionChannel.FireOnce(ref onLoadDone, sceneName);

    public static void FireTransitionEnd(string sceneName) => TransitionChannel.FireOnce(ref onTransitionEnd, sceneName);

    public static void FireProgressChanged(float progress) => TransitionChannel.FireOnce(ref onProgressChanged, progress);

    /// <summary>Drops every listener that no transition has called yet, when a host ends.</summary>
    internal static void ResetStatics()
    {
        onLoadStart = null;
        onLoadDone = null;
        onTransitionEnd = null;
        onProgressChanged = null;
    }
}
