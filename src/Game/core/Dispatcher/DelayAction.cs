using Engine;

namespace Tavric.RxSystem;

/// <summary>One entry of the dispatcher's delayed queue. Its due time is fixed by the first frame pass that meets it.</summary>
public sealed class DelayAction
{
    public DelayAction(Action? action, float delayTime, bool ignoreTimeScale)
    {
        this.action = action;
        this.delayTime = delayTime;
        this.ignoreTimeScale = ignoreTimeScale;
    }

    public float delayTime { get; }

    /// <summary>True: measured on the unscaled clock; false: on the scaled game clock.</summary>
    public bool ignoreTimeScale { get; }

    public bool initialized { get; private set; }

    /// <summary>Due time on the chosen clock; meaningful once <see cref="initialized"/>.</summary>
    public float timeExecute { get; private set; }

    public Action? action { get; }

    public void Initialize()
    {
        initialized = true;
        timeExecute = Now + delayTime;
    }

    public bool IsTimeToExecute => Now >= timeExecute;

    float Now => ignoreTimeScale ? Time.unscaledTime : Time.time;
}
