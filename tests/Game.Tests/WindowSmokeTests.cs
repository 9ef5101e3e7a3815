/*
 * Boots the sandbox scene in a real window, captures a screenshot after ten frames and checks its
 * size and number of colours, so a blank render fails.
 */
using Engine;
using Game.Tests.Platform;
using TestSupport;

namespace Game.Tests.App;

public sealed class WindowSmokeTests
{
    [WindowFact]
    public void The_real_window_renders_the_SandBox_scene()
    {
        VirtualDisplay.Ensure();
        using var folder = new TempDataFolder();
        var file = Path.Combine(Path.GetTempPath(), $"sandbox-{Environment.ProcessId}.png");
        using (var host = EngineHost.CreateWindow(GameHost.Options))
        {
            SandBoxScene.Register();
            host.Boot(SandBoxScene.Name);
            host.Step(10);
            Assert.True(host.CaptureScreenshot(file), "no screenshot was written");
        }

        // The picture is a file on disk, so it can be read after the window host is closed.
        var image = Png.Read(file);
        Assert.Equal((540, 960), (image.Width, image.Height));
        Assert.True(image.DistinctColours() > 20, "the screenshot is (nearly) one flat colour");
    }
}
