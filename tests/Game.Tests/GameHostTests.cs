/*
 * Creates a headless host from the game's options and checks the names and data paths it exposes.
 * Environment variables belong to the whole process, so their values are recorded when the test
 * object is built and put back in Dispose.
 */
using Engine;

namespace Game.Tests.App;

/// <summary>Saves, the README and CI rely on these names; a host of the game must keep them.</summary>
public sealed class GameHostTests : IDisposable
{
    readonly string temp = Path.Combine(Path.GetTempPath(), "game-host-" + Guid.NewGuid().ToString("N"));
    readonly string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
    readonly string? dataDir = Environment.GetEnvironmentVariable("CROWDCLASH_DATA_DIR");

    /// <summary>
    /// Restoring a null value removes the variable again, so one that was unset stays unset.
    /// </summary>
    public void Dispose()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
        Environment.SetEnvironmentVariable("CROWDCLASH_DATA_DIR", dataDir);
        if (Directory.Exists(temp))
            Directory.Delete(temp, true);
    }

    [Fact]
    public void A_game_host_is_crowd_clash_and_keeps_its_data_where_it_always_was()
    {
        // With the override cleared, the machine's own setting cannot decide the path, which then
        // comes from XDG_DATA_HOME.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", temp);
        Environment.SetEnvironmentVariable("CROWDCLASH_DATA_DIR", null);
        using var host = EngineHost.CreateHeadless(GameHost.Options);

        Assert.Equal(("Crowd Clash", "com.tavric.crowdclash", "Crowd Clash"), (Application.productName, Application.identifier, host.Options.Title));
        Assert.Equal(Path.Combine(temp, "crowdclash"), Application.persistentDataPath);
        // The host is already running here, so the next read must pick up the change, and the
        // override must win over XDG_DATA_HOME.
        Environment.SetEnvironmentVariable("CROWDCLASH_DATA_DIR", Path.Combine(temp, "elsewhere"));
        Assert.Equal(Path.Combine(temp, "elsewhere"), Application.persistentDataPath);
        Assert.Equal("CROWDCLASH_CONTENT_DIR", Application.Identity.ContentDirVariable);
    }
}
