namespace Tavric.ViewAnimSystem;

/// <summary>
/// The settings of one open or close request. The parameter map is shared by reference with every clone
/// and every event the request fires, so listeners can read what the caller handed in.
/// </summary>
public abstract class ViewOption
{
    public float duration = 0.5f;
    public float delay;
    public bool fireEvent = true;
    public Dictionary<object, object>? parameters;

    protected ViewOption()
    {
    }

    protected ViewOption(float duration, float delay, bool fireEvent)
    {
        this.duration = duration;
        this.delay = delay;
        this.fireEvent = fireEvent;
    }

    protected void CopyTo(ViewOption other)
    {
        other.duration = duration;
        other.delay = delay;
        other.fireEvent = fireEvent;
        other.parameters = parameters;
    }
}

/// <summary>An open request: duration (0.5 s), delay, whether events fire, and free parameters.</summary>
public sealed class OpenOption : ViewOption
{
    public OpenOption()
    {
    }

    public OpenOption(float duration, float delay, bool fireEvent)
        : base(duration, delay, fireEvent)
    {
    }

    public OpenOption Clone()
    {
        var clone = new OpenOption();
        CopyTo(clone);
        return clone;
    }
}

/// <summary>A close request: duration (0.5 s), delay, whether events fire, and free parameters.</summary>
public sealed class CloseOption : ViewOption
{
    public CloseOption()
    {
    }

    public CloseOption(float duration, float delay, bool fireEvent)
        : base(duration, delay, fireEvent)
    {
    }

    public CloseOption Clone()
    {
        var clone = new CloseOption();
        CopyTo(clone);
        return clone;
    }
}
