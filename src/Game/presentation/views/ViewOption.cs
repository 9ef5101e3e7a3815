namespace Tavric.ViewAnimSystem;

/// <summary>
/// The settings of one open or close request. The parameter map is shared by reference with every clone
/// and every event the request fires, so listeners can read what the caller handed in.
/// </summary>
public abstract class ViewOption<TOption>
    where TOption : ViewOption<TOption>, new()
{
    public float duration = 0.5f;
    public float delay;
    public bool fireEvent = true;
    public Dictionary<object, object>? parameters;

    /// <summary>A copy of all four fields; the copy shares the parameter map.</summary>
    public TOption Clone() => new() { duration = duration, delay = delay, fireEvent = fireEvent, parameters = parameters };

    protected void Set(float duration, float delay, bool fireEvent)
    {
        this.duration = duration;
        this.delay = delay;
        this.fireEvent = fireEvent;
    }
}

/// <summary>An open request: duration (0.5 s), delay, whether events fire, and free parameters.</summary>
public sealed class OpenOption : ViewOption<OpenOption>
{
    public OpenOption()
    {
    }

    public OpenOption(float duration, float delay, bool fireEvent) => Set(duration, delay, fireEvent);
}

/// <summary>A close request: duration (0.5 s), delay, whether events fire, and free parameters.</summary>
public sealed class CloseOption : ViewOption<CloseOption>
{
    public CloseOption()
    {
    }

    public CloseOption(float duration, float delay, bool fireEvent) => Set(duration, delay, fireEvent);
}
