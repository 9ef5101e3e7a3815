using Engine;

namespace Tavric.RxSystem;

/// <summary>Lets a routine wait until a callback variable has been invoked once.</summary>
public sealed class WaitForActionInvoke : CustomYieldInstruction
{
    volatile bool invoked;

    /// <summary>Adds a handler to <paramref name="action"/>; the handler stays there.</summary>
    public WaitForActionInvoke(ref Action? action) => action += () => invoked = true;

    public override bool keepWaiting => !invoked;
}
