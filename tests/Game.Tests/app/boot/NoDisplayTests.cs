using System.Diagnostics;
using TestSupport;

namespace Game.Tests.Boot;

/// <summary>The game started where no window can be opened says why and stops, rather than crashing.</summary>
public sealed class NoDisplayTests
{
    const string NoDisplay = "No window could be opened";

    /// <summary>
    /// No display at all, a display nobody serves, and a Wayland session without its X server (the
    /// window system in the game speaks only X): each once crashed in the graphics set-up or could.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData(":64999", null)]
    [InlineData(null, "wayland-crowdclash-test")]
    [InlineData(":64999", "wayland-crowdclash-test")]
    public async Task Without_a_display_the_game_says_so_and_exits_with_an_error(string? display, string? wayland)
    {
        var (exit, errors) = await Run(display, wayland, frames: 5, killDisplayAfter: null, server: null);

        Assert.Equal(1, exit);
        Assert.Contains(NoDisplay, errors);
        Assert.Contains("xvfb-run", errors);
    }

    [WindowFact]
    public async Task On_a_display_without_GL_the_game_says_so_and_exits_with_an_error()
    {
        using var server = Xvfb.Start("-extension", "GLX");

        var (exit, errors) = await Run(server.Display, null, frames: 5, killDisplayAfter: null, server: null);

        Assert.Equal(1, exit);
        Assert.Contains(NoDisplay, errors);
    }

    /// <summary>
    /// The display dies at a different moment of each start, from before the check to after the window
    /// opened: the game never dies of a signal, and where its window did not open it gives the reason.
    /// </summary>
    [WindowFact]
    public async Task A_display_that_dies_while_the_game_starts_never_crashes_it()
    {
        for (var start = 0; start < 8; start++)
        {
            using var server = Xvfb.Start();

            var (exit, errors) = await Run(server.Display, null, frames: 100, killDisplayAfter: TimeSpan.FromMilliseconds(150 + (start * 120)), server);

            Assert.True(exit is 0 or 1, "start " + start + " ended with " + exit + ": " + errors);
            var lostAfterOpening = errors.Contains("X connection to", StringComparison.Ordinal) || errors.Contains("XIO:", StringComparison.Ordinal);
            if (exit == 1 && !lostAfterOpening)
                Assert.Contains(NoDisplay, errors);
        }
    }

    static async Task<(int Exit, string Errors)> Run(string? display, string? wayland, int frames, TimeSpan? killDisplayAfter, Xvfb? server)
    {
        var shot = Path.Combine(Path.GetTempPath(), "crowdclash-nodisplay-" + Guid.NewGuid().ToString("N"));
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Game.dll"));
        foreach (var a in new[] { "--screenshot", shot + ".png", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);
        Set(start, "DISPLAY", display);
        Set(start, "WAYLAND_DISPLAY", wayland);
        start.Environment["CROWDCLASH_DATA_DIR"] = shot;

        using var game = Process.Start(start)!;
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        if (killDisplayAfter is { } delay)
        {
            await Task.Delay(delay);
            server!.Kill();
        }

        var text = await errors.WaitAsync(TimeSpan.FromSeconds(90));
        await output;
        await game.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(10));
        File.Delete(shot + ".png");
        if (Directory.Exists(shot))
            Directory.Delete(shot, true);
        return (game.ExitCode, text);
    }

    static void Set(ProcessStartInfo start, string name, string? value)
    {
        if (value == null)
            start.Environment.Remove(name);
        else
            start.Environment[name] = value;
    }

    /// <summary>An X server of the test's own, which the test may kill at any moment.</summary>
    sealed class Xvfb : IDisposable
    {
        readonly Process process;

        Xvfb(Process process, string display)
        {
            this.process = process;
            Display = display;
        }

        public string Display { get; }

        public static Xvfb Start(params string[] extra)
        {
            var (process, display) = VirtualDisplay.StartServer(extra);
            return new Xvfb(process, display);
        }

        public void Kill()
        {
            if (!process.HasExited)
                process.Kill();
        }

        public void Dispose()
        {
            Kill();
            process.WaitForExit(5000);
            process.Dispose();
        }
    }
}
