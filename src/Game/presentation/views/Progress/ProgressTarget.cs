using Engine;

namespace Tavric.UI.ProgressSystem;

/// <summary>Something a <see cref="Progressor"/> drives: each change of the bar calls <see cref="UpdateTarget"/>.</summary>
public abstract class ProgressTarget : Component
{
    public abstract void UpdateTarget(Progressor progressor);

    /// <summary>Picks up the component this target drives from its own object (used when the target is set up).</summary>
    public virtual void Reset()
    {
    }
}
