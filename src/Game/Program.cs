using Engine;
using Game;

// Opens the game window, boots the start-up scene and runs until the window is closed.
// "--screenshot <file> [--frames <n>]" renders n frames (default 120), saves a PNG and exits.
// "--sample-campaigns" puts sample cross-promotion campaigns into the data folder and exits.
var screenshot = ArgValue("--screenshot");
var frames = int.TryParse(ArgValue("--frames"), out var n) ? n : 120;

if (Array.IndexOf(args, "--sample-campaigns") >= 0)
{
    using var dataHost = EngineHost.CreateHeadless(GameHost.Options with { HookFilter = _ => false });
    Console.WriteLine("Sample campaigns written to " + Platform.CrossPromo.SampleCampaigns.Write());
    return;
}

using var host = OpenWindow();
if (host == null)
{
    Environment.ExitCode = 1;
    return;
}

SandBoxScene.Register();
BootScene.Register();
VantlySDK.CrossAdv.CrossAdvSampleScene.Register();
host.Boot(BootScene.Name);
if (screenshot == null)
{
    host.Run();
    return;
}

host.Step(frames);
var saved = host.CaptureScreenshot(screenshot);
host.SendQuit();
Environment.ExitCode = saved ? 0 : 1;

// Null, with the reason on the console, where no window can be opened.
static EngineHost? OpenWindow()
{
    try
    {
        return EngineHost.CreateWindow(GameHost.Options);
    }
    catch (WindowUnavailableException e)
    {
        Console.Error.WriteLine(e.Message);
        return null;
    }
}

string? ArgValue(string name)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}
