/*
 * Runs two game hosts in sequence and checks that nothing set during the first reaches the second.
 * Dirty marks the class-wide state under the first host; the test ends that host, checks the
 * values straight away, then starts another on a fresh folder and checks the rest through use.
 */
using Engine;
using GameDataTable.CharacterCombat;
using LevelSystem;
using Platform.Attribution;
using Platform.Firebase;
using Tavric.AdsSystem;
using Tavric.LocalizationSystem;
using Tavric.SceneTransitionerSystem;
using Phase = LevelSystem.GameState;

namespace Game.Tests.App;

/// <summary>Two game hosts, one after the other in one process: the second starts as a fresh launch.</summary>
public sealed class GameStaticsTests
{
    const string SceneName = "Statics Test Scene";

    [Fact]
    public void A_second_host_finds_nothing_of_the_first_statics_render_settings_or_links()
    {
        var heardByFirst = new List<string>();
        // No hooks are named, so the first host runs every load-time hook, as the game does.
        using var first = GameTestHost.Start(SceneName);
        var firstTable = Dirty(first, heardByFirst);

        // Only the host ends here; its data folder stays until the test is over.
        first.Host.Dispose();

        // Checked before a second host exists, so these values must come from ending the first
        // one, not from the start of the next.
        Assert.Equal(
            (null, null, null, Phase.WaitInput, (TavricRx?)null, (string?)null),
            (GameLinks.LevelFlow.Target, GameLinks.ScreenHub.Target, GameLinks.BoardBuilder.Target, GameLinks.Phase, TavricRx.Instance, LocalizationManager.CurrentLanguageId));
        Assert.Equal((false, Color.FromHex("#8FD3FF"), 30f), (RenderSettings.fog, RenderSettings.skyColor, RenderSettings.fogStartDistance));
        Assert.Equal((false, AttributionSdk.DefaultHost), (FirebaseAnalytics.CollectionEnabled, AttributionSdk.Host));

        using var log = Debug.Capture();
        using var second = GameTestHost.Start(SceneName, hooks: GameTestHost.DispatcherAndSave);
        Tavric.SaveGameSystem.SaveGame.Login();
        second.Step();

        Assert.Equal(second.Folder!.Path, Tavric.SaveGameSystem.SaveGame.persistentDataPath);
        // Dirty stored 5 under this key. The second host has its own new folder, so a 5 here could
        // only have survived in memory.
        Assert.Equal(0, Tavric.SaveGameSystem.SaveGame.Default["statics test"].IntValue);
        Assert.NotSame(firstTable, CharacterCombatTable.Instance);
        Assert.InRange(DataSystem.OpenGame.OpenGameDI.Now(), DateTime.Now.AddMinutes(-1), DateTime.Now.AddMinutes(1));
        // A subscription left over from the first host would add the scene name to heardByFirst.
        EventStaticOnce.FireTransitionEnd(SceneName);
        Assert.Empty(heardByFirst);
        // Dirty already made this call and the one below under the first host. The log capture
        // began after that host ended, so the messages counted here must be reported anew.
        AdsManager.ShowInterstitialAds("statics test", "again");
        GameLinks.ReportMissing();
        Assert.Single(log.Entries, e => e.Type == LogType.Warning && e.Message.StartsWith("No ads manager exists yet", StringComparison.Ordinal));
        Assert.Equal(3, log.Entries.Count(e => e.Type == LogType.Error && e.Message.StartsWith("Nothing answers the link", StringComparison.Ordinal)));
    }

    // Leaves a mark in every kind of class-wide state a level leaves behind.
    static CharacterCombatTable? Dirty(GameTestHost host, List<string> heard)
    {
        host.Step();
        Tavric.SaveGameSystem.SaveGame.Default["statics test"].SetInt(5);
        LevelFlowStub.Install(Phase.Fight);
        GameLinks.ReportMissing();
        RenderSettings.fog = true;
        RenderSettings.skyColor = Color.black;
        RenderSettings.fogStartDistance = 2f;
        DataSystem.OpenGame.OpenGameDI.Now = () => new DateTime(2001, 1, 1);
        EventStaticOnce.onTransitionEnd += heard.Add;
        AdsManager.ShowInterstitialAds("statics test", "first");
        FirebaseAnalytics.SetAnalyticsCollectionEnabled(true);
        AttributionSdk.SetHost("eu", "example.org");
        // These two checks prove that the marks took hold; otherwise the later comparison with the
        // reset values could pass without anything having been reset.
        Assert.Equal(Phase.Fight, GameLinks.Phase);
        Assert.NotNull(LocalizationManager.CurrentLanguageId);
        // The instance is handed back so that the caller can compare references: the second host
        // must load a table object of its own.
        return CharacterCombatTable.Instance;
    }
}
