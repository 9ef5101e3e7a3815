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
}
