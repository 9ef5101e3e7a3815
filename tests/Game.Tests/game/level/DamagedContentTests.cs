using DataSystem;
using Engine;
using Game.Tests.Visuals;
using TestSupport;
using Outcome = Game.Tests.Level.Autoplay.Outcome;

namespace Game.Tests.Level;

/// <summary>
/// The game played on a damaged copy of its content: whatever file is broken or gone, the level has a
/// road and a battle, the careful player reaches the level-end screen, and the fault is logged once.
/// </summary>
public sealed class DamagedContentTests
{
    const string Map1 = "Prefab/Maps/Start Map 1.json";
    const string Map3 = "Prefab/Maps/Start Map 3.json";
    const string Formation1 = "Prefab/Battle/Battle Level 1.json";
    const string Formation2 = "Prefab/Battle/Battle Level 2.json";
    const string Combat = "Database/Character Combat Table.json";

    /// <summary>
    /// The file damaged (deleted when both texts are null, replaced whole by <paramref name="with"/> alone, or with its first
    /// <paramref name="find"/> replaced), the level played, the map it runs, the error it logs exactly once, and the battle's
    /// result where the fight rules settle it: no enemies is a win, no fighter on either side a loss.
    /// </summary>
    [Theory]
    [InlineData(Map3, null, """{ "modules": [ { "length": 4""", 3, "Start Map 1", "Map \"Prefab/Maps/Start Map 3\" cannot be read", null)]
    [InlineData(Map3, null, """{ "modules": "a road" }""", 3, "Start Map 1", "Map \"Prefab/Maps/Start Map 3\" cannot be read", null)]
    [InlineData(Map3, null, """{ "modules": [] }""", 3, "Start Map 1", "Map \"Prefab/Maps/Start Map 3\" cannot be read", null)]
    [InlineData(Map3, null, """{ "modules": [ { "length": -40 } ] }""", 3, "Start Map 1", "Map \"Prefab/Maps/Start Map 3\" cannot be read", null)]
    [InlineData(Map3, null, null, 3, "Start Map 1", "Level 3 has no map that can be played; it runs \"Start Map 1\" instead", null)]
    [InlineData(Map1, "\"length\": 40", "\"length\": \"far\"", 1, "Start Map 2", "Map \"Prefab/Maps/Start Map 1\" cannot be read", null)]
    [InlineData(Map1, null, null, 1, "Start Map 2", "Level 1 has no map that can be played; it runs \"Start Map 2\" instead", null)]
    [InlineData("Prefab/Maps", null, null, 2, "Plain Road", "Level 2 has no map that can be played; it runs \"Plain Road\" instead", null)]
    [InlineData(Map3, "Prefab/Board/Battle Board", "Prefab/Board/Nowhere", 3, "Start Map 3", "names no board that exists", null)]
    [InlineData(Formation2, null, """{ "enemies": 3 }""", 2, "Start Map 2", "Level 2 has no formation that can be played; it fights \"Battle Level 1\" instead", null)]
    [InlineData(Formation2, null, """{ "enemies": [] }""", 2, "Start Map 2", "Level 2 has no formation that can be played; it fights \"Battle Level 1\" instead", null)]
    [InlineData(Formation1, null, null, 1, "Start Map 1", "Level 1 has no formation that can be played; it fights \"Battle Level 2\" instead", null)]
    [InlineData("Prefab/Battle", null, null, 1, "Start Map 1", "level 1 has no enemies", true)]
    [InlineData(Combat, "\"level\": 1,", "\"level\": \"one\",", 2, "Start Map 2", "Data table 'Database/Character Combat Table' has 1 row(s) that cannot be read", null)]
    [InlineData(Combat, null, """{ "rows": [ { "type": "melee" """, 2, "Start Map 2", "Get Instance failed!", false)]
    [InlineData(Combat, "\"level\": 1,", "\"level\": 0,", 2, "Start Map 2", "A repeated row id in table 'Database/Character Combat Table'", false)]
    public void Whatever_is_damaged_the_careful_player_reaches_the_level_end_and_the_fault_is_logged_once(
        string file, string? find, string? with, int levelPlayed, string mapPlayed, string error, bool? won)
    {
        using var content = new ContentCopy();
        content.Damage(file, find, with);
        using var log = Debug.Capture();
        using var level = LevelHost.Start(() => LevelDI.SetCurrentLevel(levelPlayed));
        Assert.StartsWith(mapPlayed + "(", level.Flow.currentMap!.name, StringComparison.Ordinal);

        var outcome = new Autoplay(level.Host).PlayLevel();

        Assert.NotEqual(Outcome.LostRun, outcome);
        if (won != null)
            Assert.Equal(won.Value ? Outcome.Won : Outcome.LostFight, outcome);
        Assert.Single(log.Messages(LogType.Error), m => m.Contains(error, StringComparison.Ordinal));
    }

    /// <summary>A session that plays through a broken map and a broken formation goes on to the levels after them; each fault is logged once however often its level is played.</summary>
    [Fact]
    public void A_session_plays_on_past_a_broken_level_and_logs_each_fault_once()
    {
        using var content = new ContentCopy();
        content.Damage(Map3, null, """{ "modules": [ { "length": 4""");
        content.Damage("Prefab/Battle/Battle Level 3.json", null, """{ "enemies": [ { "type": 7 } ] }""");
        using var log = Debug.Capture();
        using var level = LevelHost.Start();
        var hands = new Autoplay(level.Host);

        var reloaded = false;
        for (var plays = 0; plays < 8 && LevelDI.GetCurrentLevel() <= 4; plays++)
        {
            if (LevelDI.GetCurrentLevel() == 3 && !reloaded)
            {
                // The broken level loaded twice, as a retry does.
                reloaded = true;
                level.Flow.RetryLevel();
                level.Seconds(1f);
                level.WaitForTap();
            }

            Assert.NotEqual(Outcome.LostRun, hands.PlayLevel());
            hands.LeaveLevelEnd(claim: false);
        }

        Assert.True(reloaded);
        Assert.Equal(5, LevelDI.GetCurrentLevel());
        Assert.Single(log.Messages(LogType.Error), m => m.Contains("Map \"Prefab/Maps/Start Map 3\" cannot be read", StringComparison.Ordinal));
        Assert.Single(log.Messages(LogType.Error), m => m.Contains("Level 3 has no formation that can be played", StringComparison.Ordinal));
    }

    /// <summary>Where no map can be read, the level runs a plain road: what the player sees mid-run and at its end.</summary>
    [WindowFact]
    public void Without_a_map_that_can_be_read_the_player_runs_a_plain_road_to_the_board()
    {
        VirtualDisplay.Ensure();
        var run = Shots.PathFor("plain-road-mid-run");
        var end = Shots.PathFor("plain-road-board");
        using (var content = new ContentCopy())
        {
            content.Damage("Prefab/Maps", null, null);
            using var level = LevelHost.Start(window: true);
            Assert.StartsWith("Plain Road(", level.Flow.currentMap!.name, StringComparison.Ordinal);
            level.Flow.StartLevel();
            level.SetCrowd(12, 4);
            level.Seconds(2f);
            Assert.True(level.Host.CaptureScreenshot(run), "no screenshot was written");
            Assert.True(level.PlayUntil(LevelSystem.GameState.Merge, 60f), "the plain road never ended");
            level.Seconds(2.5f);
            Assert.True(level.Host.CaptureScreenshot(end), "no screenshot was written");
        }

        Assert.True(Png.Read(run).DistinctColours() > 150, "the screenshot is too flat to be a running level");
        Assert.True(Png.Read(end).DistinctColours() > 150, "the screenshot is too flat to be the board");
    }
}
