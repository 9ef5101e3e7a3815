using Engine;
using Game;

// Opens the game window and runs until it is closed.
// "--screenshot <file> [--frames <n>]" renders n frames (default 120), saves a PNG and exits.
var screenshot = ArgValue("--screenshot");
var frames = int.TryParse(ArgValue("--frames"), out var n) ? n : 120;

using var host = EngineHost.CreateWindow(GameHost.Options);
SandBoxScene.Register();
host.Boot(SandBoxScene.Name);
if (screenshot == null)
{
    host.Run();
    return;
}

host.Step(frames);
var saved = host.CaptureScreenshot(screenshot);
host.SendQuit();
Environment.ExitCode = saved ? 0 : 1;

string? ArgValue(string name)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}
