using Engine;

namespace Game.Tests.GameState;

/// <summary>A headless game host and a log capture for table tests; the host's end forgets every table.</summary>
public abstract class TableTest : IDisposable
{
    protected readonly EngineHost host = EngineHost.CreateHeadless(GameHost.Options);
    protected readonly LogCapture log = Debug.Capture();

    public virtual void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }
}
