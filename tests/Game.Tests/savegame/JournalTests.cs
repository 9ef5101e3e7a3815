/*
 * Checks that a group of records changed in one transaction is read back entirely old or entirely
 * new, whatever files an interrupted save left. For the kill points, `Stages.Make` runs one real
 * group and keeps its record files before and after along with its journal; each case combines
 * these into a leftover folder, `Restore` writes it to disk, and a fresh open is checked. The
 * other tests drive the database directly, blocking a record's write where a failure is needed.
 * Level 1, 0 coins and "Range" mark the old group; level 2, 300 coins and "Melee" the new one.
 */
using Engine;
using Tavric.SaveGameSystem;

namespace Game.Tests.SaveGame;

/// <summary>A group of records reaches the disk whole: what a kill at each step of a pass leaves opens as the old group or the new one, never a mix.</summary>
public sealed class JournalTests
{
    const string JournalFile = "db.journal";

    /// <summary>The folder a kill leaves at each step, from the records before (A) and after (B) the group and the journal the pass committed.</summary>
    public static TheoryData<string, Func<Stages, Dictionary<string, byte[]>>, int> KillPoints => new()
    {
        { "inside the journal's temporary file", s => s.Before.With(JournalFile + AtomicFile.TempSuffix, s.Journal[..(s.Journal.Length / 2)]), 1 },
        { "after the journal, before any record", s => s.Before.With(JournalFile, s.Journal), 2 },
        { "after the first record", s => s.Before.With("n.101.dat", s.After["n.101.dat"]).With(JournalFile, s.Journal), 2 },
        { "after the last record, before the journal's removal", s => s.After.With(JournalFile, s.Journal), 2 },
        { "a journal torn short", s => s.Before.With(JournalFile, s.Journal[..^7]), 1 },
        { "a journal with a changed byte", s => s.Before.With(JournalFile, Flip(s.Journal, s.Journal.Length / 2)), 1 },
    };

    /// <summary>
    /// `level` is the expected outcome and decides the coins and the cell as well. After the first
    /// record, for example, the folder holds the new level beside the old coins and cell; only
    /// replaying the whole journal gives 2, 300 and "Melee".
    /// </summary>
    [Theory]
    [MemberData(nameof(KillPoints))]
    public void A_kill_at_any_step_of_a_group_opens_the_old_group_or_the_new_one(string when, Func<Stages, Dictionary<string, byte[]>> leftBehind, int level)
    {
        using var folder = new SaveFolder();
        var stages = Stages.Make(folder);
        // `Make` leaves the finished group on disk, so the folder must be rewritten before the
        // database is opened again.
        Restore(folder, leftBehind(stages));
        using var log = Debug.Capture();

        var (db, storage) = SaveFolder.OpenManual();

        Assert.True(level == db["campaign"]["level"].GetInt(0), when + ": level " + db["campaign"]["level"].GetInt(0));
        Assert.Equal(level == 2 ? 300 : 0, db["money"]["coin"].GetInt(0));
        Assert.Equal(level == 2 ? "Melee" : "Range", db["board"]["cell0"].GetString(string.Empty));
        // A torn or changed journal must be dropped without an error in the log, just as a whole
        // one is replayed without one.
        Assert.DoesNotContain(log.Entries, e => e.Type is LogType.Error or LogType.Exception);
        Assert.False(File.Exists(folder.File(JournalFile)), when + ": the journal stayed");
        Assert.Empty(Directory.GetFiles(folder.DatabaseFolder(), "*" + AtomicFile.TempSuffix));
        storage.Tick();
        // Where the kill came before any record, this file started with its old bytes, so the
        // match shows that the replay reached the disk and not just memory.
        Assert.Equal(level == 2 ? stages.After["n.101.dat"] : stages.Before["n.101.dat"], File.ReadAllBytes(folder.File("n.101.dat")));
    }

    [Fact]
    public void A_lone_record_goes_straight_to_its_file_and_a_group_leaves_no_journal_behind()
    {
        using var folder = new SaveFolder();
        var (db, _) = SaveFolder.OpenManual();
        db["campaign"]["level"].SetInt(1);
        db["money"]["coin"].SetInt(0);
        db.SaveAllChangesImmediately();
        Assert.False(File.Exists(folder.File(JournalFile)));

        // Only the coins change after the first save, so this pass has a single record to write.
        db["money"]["coin"].SetInt(5);
        db.SaveAllChangesImmediately();

        Assert.False(File.Exists(folder.File(JournalFile)));
        Assert.Contains("\"val\":5", folder.ReadRecord("n.102.dat"));
    }

    [Fact]
    public void While_a_committed_group_cannot_reach_its_files_the_journal_stays_and_a_reopen_reads_the_group_whole()
    {
        using var folder = new SaveFolder();
        var (db, _) = SaveFolder.OpenManual();
        db["campaign"]["level"].SetInt(1);
        db["money"]["coin"].SetInt(0);
        db.SaveAllChangesImmediately();
        // A folder standing at the temporary file's path makes the write of `n.101.dat` fail,
        // while `n.102.dat` can still be written.
        var blocker = folder.BlockWithFolder("n.101.dat" + AtomicFile.TempSuffix);

        db.BeginTransaction();
        db["campaign"]["level"].SetInt(2);
        db["money"]["coin"].SetInt(300);
        db.Commit();
        db.SaveAllChangesImmediately();
        Assert.True(File.Exists(folder.File(JournalFile)));

        // The second record reached its file; the journal keeps the first for whoever opens the folder next.
        Assert.Contains("\"val\":300", folder.ReadRecord("n.102.dat"));
        Assert.Contains("\"val\":1", folder.ReadRecord("n.101.dat"));
        using var log = Debug.Capture();
        var (again, _) = SaveFolder.OpenManual();
        // The record file still says 1, so the 2 can only come from the journal.
        Assert.Equal(2, again["campaign"]["level"].GetInt(0));
        Assert.Equal(300, again["money"]["coin"].GetInt(0));
        // The blocker is still in place during the reopen, so removing the journal now would lose
        // the only stored copy of level 2.
        Assert.True(File.Exists(folder.File(JournalFile)));

        Directory.Delete(blocker, true);
        // Only the coins change here, yet the pass must also write the level still owed from the
        // earlier group before the journal may go.
        db["money"]["coin"].SetInt(301);
        db.SaveAllChangesImmediately();
        Assert.False(File.Exists(folder.File(JournalFile)));
        Assert.Contains("\"val\":2", folder.ReadRecord("n.101.dat"));
    }

    static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        // XOR with a non-zero mask always changes the byte, and the length stays the same, so this
        // case differs from the torn journal.
        copy[at] ^= 0x20;
        return copy;
    }

    static void Restore(SaveFolder folder, Dictionary<string, byte[]> files)
    {
        foreach (var path in Directory.GetFiles(folder.DatabaseFolder()))
        {
            // The snapshots leave this file out, so nothing could put it back once deleted.
            if (Path.GetFileName(path) != BackgroundWriteStorageService.dbPassFileName)
                File.Delete(path);
        }

        foreach (var (name, bytes) in files)
            File.WriteAllBytes(folder.File(name), bytes);
    }

    /// <summary>The record files before and after a group of three records (level, coins, a board cell), and the journal that committed it.</summary>
    public sealed record Stages(Dictionary<string, byte[]> Before, Dictionary<string, byte[]> After, byte[] Journal)
    {
        public static Stages Make(SaveFolder folder)
        {
            var (db, _) = SaveFolder.OpenManual();
            db["campaign"]["level"].SetInt(1);
            db["money"]["coin"].SetInt(0);
            db["board"]["cell0"].SetString("Range");
            db.SaveAllChangesImmediately();
            var before = Files(folder);

            // Every record write of the group fails, so the committed journal stays behind to be copied.
            var blockers = new[] { "n.101.dat", "n.102.dat", "n.103.dat" }.Select(n => folder.BlockWithFolder(n + AtomicFile.TempSuffix)).ToArray();
            db.BeginTransaction();
            db["campaign"]["level"].SetInt(2);
            db["money"]["coin"].SetInt(300);
            db["board"]["cell0"].SetString("Melee");
            db.Commit();
            db.SaveAllChangesImmediately();
            // The journal has to be copied while the blockers stand, because the next successful
            // save removes it.
            var journal = File.ReadAllBytes(folder.File(JournalFile));
            // Proves that the group was held back from its first record file, so the journal was
            // captured before that write.
            Assert.Equal(before["n.101.dat"], File.ReadAllBytes(folder.File("n.101.dat")));

            foreach (var blocker in blockers)
                Directory.Delete(blocker, true);
            // Nothing new is set; this save only finishes the blocked records, so the files read
            // below are the complete new group.
            db.SaveAllChangesImmediately();
            Assert.False(File.Exists(folder.File(JournalFile)));
            return new Stages(before, Files(folder), journal);
        }

        static Dictionary<string, byte[]> Files(SaveFolder folder)
        {
            var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
            foreach (var path in Directory.GetFiles(folder.DatabaseFolder(), "*.dat"))
            {
                if (Path.GetFileName(path) != BackgroundWriteStorageService.dbPassFileName)
                    files[Path.GetFileName(path)] = File.ReadAllBytes(path);
            }

            return files;
        }
    }
}

/// <summary>
/// `With` copies the dictionary, so chained calls can build one leftover folder without altering
/// the `Stages` it starts from.
/// </summary>
static class FolderFiles
{
    /// <summary>A copy of the files with one more (or one replaced).</summary>
    public static Dictionary<string, byte[]> With(this Dictionary<string, byte[]> files, string name, byte[] bytes) =>
        new(files, StringComparer.Ordinal) { [name] = bytes };
}
