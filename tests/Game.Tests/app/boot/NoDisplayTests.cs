using System.Diagnostics;

namespace Game.Tests.Boot;

/// <summary>The game started where no window can be opened says why and stops, rather than crashing.</summary>
public sealed class NoDisplayTests
{
    [Theory]
    [InlineData(null)]
    [InlineData(":64999")]
    public async Task Without_a_display_the_game_says_so_and_exits_with_an_error(string? display)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Game.dll"));
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display == null)
            start.Environment.Remove("DISPLAY");
        else
            start.Environment["DISPLAY"] = display;
        start.Environment["CROWDCLASH_DATA_DIR"] = Path.Combine(Path.GetTempPath(), "crowdclash-nodisplay-" + Guid.NewGuid().ToString("N"));

        using var game = Process.Start(start)!;
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = await game.StandardError.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(60));
        await output;
        await game.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(1, game.ExitCode);
        Assert.Contains("No window could be opened", errors);
        Assert.Contains("xvfb-run", errors);
    }
}
