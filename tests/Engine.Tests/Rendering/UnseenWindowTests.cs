/*
 * Steps a real window and reads RaylibBackend.FramesDrawn before and after to see whether frames
 * were drawn. One test hides the window while it runs and expects slow, paused, undrawn steps
 * until it is shown; the other asks for a hidden window in the options and expects drawing to go
 * on.
 */
using System.Diagnostics;
using Engine;
using Raylib_cs;
using TestSupport;

namespace Engine.Tests.Rendering;

public sealed class UnseenWindowTests
{
    [WindowFact]
    public void A_hidden_window_goes_to_the_background_draws_nothing_and_naps_until_it_is_shown_again()
    {
        VirtualDisplay.Ensure();
        using var host = EngineHost.CreateWindow(new HostOptions { Width = 160, Height = 120 });
        host.Step(2);
        // The counter is static, so the test compares with this starting value and not with zero.
        var drawn = RaylibBackend.FramesDrawn;
        try
        {
            Raylib.SetWindowState(ConfigFlags.HiddenWindow);
            var watch = Stopwatch.StartNew();
            host.Step(3);

            Assert.Equal(drawn, RaylibBackend.FramesDrawn);
            // Three steps must last at least two and a half unseen frames; the missing half leaves
            // room for timer inaccuracy.
            Assert.True(watch.Elapsed >= RaylibBackend.UnseenFrame * 2.5, $"3 unseen frames took {watch.Elapsed}: the loop spun");
            Assert.True(host.IsPaused);
        }
        finally
        {
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        }

        // Whether it is paused now depends on the focus coming back, which the window system decides.
        host.Step(2);
        Assert.Equal(drawn + 2, RaylibBackend.FramesDrawn);
    }

    [WindowFact]
    public void A_window_opened_hidden_on_purpose_still_draws()
    {
        VirtualDisplay.Ensure();
        using var host = EngineHost.CreateWindow(new HostOptions { Width = 160, Height = 120, HiddenWindow = true });
        var drawn = RaylibBackend.FramesDrawn;
        host.Step(3);

        Assert.Equal(drawn + 3, RaylibBackend.FramesDrawn);
    }
}
