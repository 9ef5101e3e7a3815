using Engine;
using TestSupport;

namespace Engine.Tests.Rendering;

public sealed class DisplayProbeTests
{
    [WindowFact]
    public void A_display_that_answers_can_be_opened_and_one_nobody_serves_cannot()
    {
        Assert.True(DisplayProbe.CanOpen(VirtualDisplay.Ensure()));
        Assert.False(DisplayProbe.CanOpen(":64999"));
    }

    /// <summary>
    /// A fresh X server resets when its last client leaves and refuses connections meanwhile, so a check
    /// that let go of its connection could make the window system's own connection fail just after it.
    /// Held, the check keeps the server from resetting: every connection after it is answered.
    /// </summary>
    [WindowFact]
    public void While_a_check_is_held_a_fresh_server_answers_every_connection_after_it()
    {
        var (server, display) = VirtualDisplay.StartServer();
        try
        {
            using var held = DisplayProbe.Hold(display);
            Assert.True(held.Answers);
            for (var i = 0; i < 100; i++)
                Assert.True(DisplayProbe.CanOpen(display), "connection " + i + " was refused");
        }
        finally
        {
            server.Kill();
            server.WaitForExit(5000);
            server.Dispose();
        }
    }
}
