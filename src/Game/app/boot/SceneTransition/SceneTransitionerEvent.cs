using Engine;

namespace Tavric.SceneTransitionerSystem;

/// <summary>A transition event that hands its listeners the scene's name.</summary>
public sealed class LoadEvent : UIEvent<string>
{
}

/// <summary>A transition event that hands its listeners the load progress (0 to 1).</summary>
public sealed class ProgressEvent : UIEvent<float>
{
}

/// <summary>One transitioner's events, heard at every transition it runs.</summary>
public sealed class SceneTransitionerEvent
{
    readonly LoadEvent m_onLoadStart = new();
    readonly LoadEvent m_onLoadDone = new();
    readonly LoadEvent m_onTransitionEnd = new();
    readonly ProgressEvent m_onProgressChanged = new();

    public LoadEvent onLoadStart => m_onLoadStart;

    public LoadEvent onLoadDone => m_onLoadDone;

    public LoadEvent onTransitionEnd => m_onTransitionEnd;

    public ProgressEvent onProgressChanged => m_onProgressChanged;
}

/// <summary>One transitioner's one-shot listeners: each channel forgets its listeners once it has called them.</summary>
public sealed class SceneTransitionerEventOnce
{
    public Action<string>? onLoadStart;
    public Action<string>? onLoadDone;
    public Action<string>? onTransitionEnd;
    public Action<float>? onProgressChanged;
}
