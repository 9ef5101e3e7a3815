/*
 * Plays the game and drives the save storage on a data folder that refuses writes, then lets the
 * folder work again and checks that the progress reaches the disk. Two tests mount a SmallDisk
 * over the folder and start a whole level on it, and are skipped where that is impossible. The
 * last one blocks only the password file. The fault has to be in place before the game or database
 * opens, because what happens at opening is part of the check.
 */
using DataSystem;
using DataSystem.Money;
using Engine;
using Game.Tests.Level;
using Game.Tests.Platform;
using Tavric.SaveGameSystem;
using Tavric.ToastSystem;
using TestSupport;
using UI;
using Facade = Tavric.SaveGameSystem.SaveGame;

namespace Game.Tests.SaveGame;

/// <summary>A data folder that cannot be written costs the player no game: it plays in memory, says so once, and saves once it can.</summary>
public sealed class UnwritableFolderTests
{
    [DiskTheory]
    [InlineData("read-only", "the disk is read-only")]
    [InlineData("full", "the disk is full")]
    public void A_game_on_an_unwritable_disk_plays_on_says_why_once_and_saves_when_the_disk_can_be_written_again(string how, string why)
    {
        var data = new TempDataFolder();
        using var disk = new SmallDisk(data.Path, 512);
        if (how == "full")
            disk.Fill();
        else
            disk.MakeReadOnly();
        // Capturing starts before the level does, so that errors from opening the save are counted
        // too.
        using var log = Debug.Capture();

        var level = LevelHost.Start(folder: data);
        try
        {
            level.Host.AdvanceSeconds(0.5f);
            Assert.Equal([SaveProblemToast.MessagePrefix + why], ToastTexts());

            var hands = new Autoplay(level.Host);
            Assert.Equal(Autoplay.Outcome.Won, hands.PlayLevel());
            hands.LeaveLevelEnd(claim: false);
            Assert.Equal(2, LevelDI.GetCurrentLevel());
            var coins = MoneyDI.Coin.Amount;
            Assert.True(coins > 0, "the level paid nothing");

            var folder = Path.Combine(data.Path, "SaveGame", "FileSplit", "db.0");
            // A whole level was played on the failing disk, yet the folder may be named in one
            // error only: repeated failures must not fill the log.
            Assert.Single(log.Entries, e => e.Type == LogType.Error && e.Message.Contains(folder, StringComparison.Ordinal));
            Assert.DoesNotContain(log.Entries, e => e.Type == LogType.Exception);

            if (how == "full")
                disk.Free();
            else
                disk.MakeWritable();
            // The writer retries on its own clock, up to two seconds apart while the disk kept failing.
            var waited = System.Diagnostics.Stopwatch.StartNew();
            // Both conditions are needed: the problem must be cleared and the last change written,
            // or the restart below could read old progress. The time limit turns a writer that
            // never recovers into the failure reported next.
            while ((Facade.Default.StorageService.SaveProblem != null || Facade.Default.HasChangesNeedWriteToStorage()) && waited.Elapsed < TimeSpan.FromSeconds(15))
            {
                level.Host.Step();
                Thread.Sleep(5);
            }

            Assert.True(Facade.Default.StorageService.SaveProblem == null, "saving never resumed: " + string.Join("; ", log.Entries.Where(e => e.Type >= LogType.Warning).Select(e => e.Message)));
            Assert.True(log.Contains(LogType.Info, "can be written again"));

            // The restarted level replaces the variable, so the finally block closes the one that
            // is running, before the disk is unmounted.
            level = level.QuitAndRestart();
            Assert.Equal(2, LevelDI.GetCurrentLevel());
            Assert.Equal(coins, MoneyDI.Coin.Amount);
        }
        finally
        {
            level.Dispose();
        }
    }

    [DiskWindowFact]
    public void On_a_read_only_disk_the_level_screen_shows_why_progress_cannot_be_saved()
    {
        VirtualDisplay.Ensure();
        var file = Game.Tests.Visuals.Shots.PathFor("save-problem-toast");
        var data = new TempDataFolder();
        using var disk = new SmallDisk(data.Path, 512);
        disk.MakeReadOnly();
        using (var level = LevelHost.Start(folder: data, window: true))
        {
            level.Seconds(0.6f);
            Assert.Equal([SaveProblemToast.MessagePrefix + "the disk is read-only"], ToastTexts());
            Assert.True(level.Host.CaptureScreenshot(file), "no screenshot was written");
        }

        // A blank or failed drawing has few colours, so the count tells a real screen from an
        // empty picture.
        Assert.True(TestSupport.Png.Read(file).DistinctColours() > 150, "the screenshot is too flat to be the level screen");
    }

    [Fact]
    public void A_save_that_could_not_be_read_at_start_is_kept_aside_before_the_progress_made_meanwhile_is_saved()
    {
        using var folder = new SaveFolder();
        var (db, _) = SaveFolder.OpenManual();
        db["level"].SetInt(9);
        db.CloseDatabase();
        var pass = folder.BlockPasswordFile();

        var (inMemory, storage) = SaveFolder.OpenManual();
        inMemory["level"].SetInt(1);
        storage.Tick();
        storage.Tick();
        Assert.True(inMemory.HasChangesNeedWriteToStorage());
        // While the password file is blocked nothing may be moved: the old save stays where it is
        // and the new value waits in memory.
        Assert.Empty(Directory.GetDirectories(Path.GetDirectoryName(folder.DatabaseFolder())!, "db.0.unreadable-*"));

        folder.UnblockPasswordFile(pass);
        inMemory.SaveAllChangesImmediately();

        Assert.Null(storage.SaveProblem);
        var aside = Assert.Single(Directory.GetDirectories(Path.GetDirectoryName(folder.DatabaseFolder())!, "db.0.unreadable-*"));
        // The folder set aside still has its own password file, which the old save of level 9
        // belongs with.
        Assert.Equal(pass, File.ReadAllText(Path.Combine(aside, "dbp.dat")));
        // Opening again reads the live folder, which must hold the 1 set meanwhile and not the
        // earlier 9.
        Assert.Equal(1, SaveFolder.OpenManual().database["level"].IntValue);
    }

    /// <summary>
    /// Gives the texts of the toasts showing now, or an empty array when there is no toast display,
    /// so comparing with a single text also proves it is shown once.
    /// </summary>
    static string[] ToastTexts() =>
        ToastMultiple.Current is { } toasts ? [.. toasts.showing.Select(r => r.GetComponentInChildren<Engine.Text>()!.text)] : [];
}
