namespace Tavric.PoolSystem;

/// <summary>A delayed return of one pool member, timed on the clock of the map that holds it.</summary>
public sealed class ActionDelayData
{
    public ActionDelayData(float timeStart, float delay, Action action)
    {
        this.timeStart = timeStart;
        this.delay = delay;
        this.action = action;
    }

    /// <summary>The clock's reading when the return was asked, in seconds.</summary>
    public float timeStart { get; }

    public float delay { get; }

    /// <summary>Returns the member: the immediate put-in of its pool.</summary>
    public Action action { get; }
}
