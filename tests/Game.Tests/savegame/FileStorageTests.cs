/*
 * Checks the storage that splits a save database into files: db.dat for the root, one n.<id>.dat
 * for each object node, and dbp.dat for the encrypted password. Most tests open it with
 * SaveFolder.OpenManual and call storage.Tick themselves, so the writer's timing is exact; those
 * that create StorageService_FileSplit directly rely on its writer running by itself. A change
 * marks its record, and a tick, a forced SaveAllChangesImmediately or CloseDatabase writes it. Ids
 * in a new database start at 101 in order of creation, which is how the tests know the file names.
 */
using Engine;
using Tavric.SaveGameSystem;

namespace Game.Tests.SaveGame;

public sealed class FileStorageTests
{
    [Fact]
    public void A_first_start_makes_the_folder_the_password_and_on_the_first_change_the_records()
    {
        using var folder = new SaveFolder();
        var (db, storage) = SaveFolder.OpenManual();

        Assert.True(File.Exists(folder.File("dbp.dat")));
        Assert.Equal(64, File.ReadAllText(folder.File("dbp.dat")).Length);
        // Opening writes only the password; the root record waits for the first change.
        Assert.False(File.Exists(folder.File("db.dat")));

        db["a"]["b"].SetInt(5);
        db.SaveAllChangesImmediately();

        // The counter moves from 100 to 101 for the object node a. The root stores just that id,
        // and the content of a goes to its own file.
        Assert.Equal("{\"nIdSeq\":101,\"cSeq\":-1,\"childs\":{\"a\":{\"nType\":1,\"nId\":101}}}", folder.ReadRecord("db.dat"));
        // The integer has no id and no file; it sits inside the record of its parent.
        Assert.Equal("{\"cSeq\":-1,\"childs\":{\"b\":{\"nType\":20,\"val\":5}}}", folder.ReadRecord("n.101.dat"));
        Assert.Equal(folder.File("n.101.dat"), storage.GetFilePath_Node(101));
        Assert.False(db.HasChangesNeedWriteToStorage());
    }

    [Fact]
    public void A_reopened_database_reads_what_was_written()
    {
        using var folder = new SaveFolder();
        var (db, _) = SaveFolder.OpenManual();
        db["money"]["coin"].SetDecimal(12.50m);
        db["level"].SetInt(7);
        // Nothing was saved explicitly, so the values read below depend on the close writing the
        // pending changes.
        db.CloseDatabase();

        var (again, _) = SaveFolder.OpenManual();

        Assert.Equal(12.50m, again["money"]["coin"].DecimalValue);
        Assert.Equal(7, again["level"].IntValue);
    }

    [Fact]
    public void A_lone_change_is_written_at_the_second_tick()
    {
        using var folder = new SaveFolder();
        var (db, storage) = SaveFolder.OpenManual();
        // Idle ticks first, to show that the wait counts from the change and not from the opening.
        storage.Tick();
        storage.Tick();

        db["x"].SetInt(1);
        // The first tick after the change leaves it pending, so that changes close together can
        // share one write.
        storage.Tick();
        Assert.False(File.Exists(folder.File("db.dat")));
        storage.Tick();

        Assert.Contains("\"x\":{\"nType\":20,\"val\":1}", folder.ReadRecord("db.dat"));
    }

    [Fact]
    public void A_steady_stream_of_changes_is_written_every_sixth_tick()
    {
        using var folder = new SaveFolder();
        var (db, storage) = SaveFolder.OpenManual();
        var written = new List<int>();

        for (var tick = 1; tick <= 18; tick++)
        {
            // A new change before every tick means the writer never sees a quiet one, so only its
            // upper limit can force a write.
            db["x"].SetInt(tick);
            var before = db.HasChangesNeedWriteToStorage();
            storage.Tick();
            // Pending before the tick and clean after it means that this tick did the write.
            if (before && !db.HasChangesNeedWriteToStorage())
                written.Add(tick);
        }

        // The count starts again after each write, which gives even steps of six.
        Assert.Equal([6, 12, 18], written);
        Assert.Contains("\"val\":18", folder.ReadRecord("db.dat"));
    }

    [Fact]
    public void Deleting_a_node_removes_its_file_and_a_node_made_and_deleted_between_passes_leaves_none()
    {
        using var folder = new SaveFolder();
        var (db, _) = SaveFolder.OpenManual();
        // Ids follow creation: keep is 101, gone is 102 and deep is 103.
        db["keep"]["v"].SetInt(1);
        db["gone"]["deep"]["v"].SetInt(2);
        db.SaveAllChangesImmediately();
        Assert.True(File.Exists(folder.File("n.102.dat")));
        Assert.True(File.Exists(folder.File("n.103.dat")));

        // Deleting gone has to remove the file of deep as well, though deep is never deleted by
        // name.
        db["gone"].Delete();
        // Created and deleted before any pass runs, so the file for id 104 must never appear.
        db["brief"]["v"].SetInt(3);
        db["brief"].Delete();
        db.SaveAllChangesImmediately();

        Assert.True(File.Exists(folder.File("n.101.dat")));
        Assert.False(File.Exists(folder.File("n.102.dat")));
        Assert.False(File.Exists(folder.File("n.103.dat")));
        Assert.False(File.Exists(folder.File("n.104.dat")));
        Assert.DoesNotContain("gone", folder.ReadRecord("db.dat"));
    }

    /// <summary>
    /// Each row holds a name, a way to damage the folder and the expected part of the error, where
    /// null means that no error may be logged. The 48 bytes of the second row are whole cipher
    /// blocks, so the length alone does not give the damage away.
    /// </summary>
    public static TheoryData<string, Action<SaveFolder>, string?> Damage => new()
    {
        { "empty db.dat", f => File.WriteAllBytes(f.File("db.dat"), []), null },
        { "db.dat that does not decrypt", f => File.WriteAllBytes(f.File("db.dat"), new byte[48]), "does not decrypt" },
        { "db.dat that decrypts but does not parse", f => f.WriteRecord("db.dat", "{\"nIdSeq\":101,\"childs\":{\"a\""), "does not parse" },
        { "db.dat of another database's password", f => File.WriteAllBytes(f.File("db.dat"), SGAesEncrypt.EncryptStringToBytes("{}", "some other password")!), "does not decrypt" },
        { "blank dbp.dat", f => File.WriteAllText(f.File("dbp.dat"), "  \n"), "does not decrypt" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_record_gives_an_empty_database_that_is_written_again_at_the_next_change(string name, Action<SaveFolder> damage, string? logged)
    {
        using var folder = new SaveFolder();
        var (db, _) = SaveFolder.OpenManual();
        db["level"].SetInt(9);
        // Closing first makes sure that no later write of this database repairs the damage.
        db.CloseDatabase();
        damage(folder);
        using var log = Debug.Capture();

        var (again, _) = SaveFolder.OpenManual();

        // Assert.True takes a message, so a failure names the row.
        Assert.True(again.ChildCount == 0, name);
        var errors = log.Entries.Where(e => e.Type == LogType.Error).Select(e => e.Message).ToList();
        if (logged == null)
            Assert.Empty(errors);
        else
            Assert.Contains(errors, e => e.Contains(logged, StringComparison.Ordinal));
        // The empty database must stay usable: the next change has to produce a readable root
        // record.
        again["level"].SetInt(1);
        again.SaveAllChangesImmediately();
        Assert.Contains("\"level\":{\"nType\":20,\"val\":1}", folder.ReadRecord("db.dat"));
    }

    /// <summary>
    /// Each function turns the good bytes of db.dat into damaged ones. The record is 112 bytes
    /// here, so the flipped bit falls in byte 56, in the fourth of seven blocks. The padding in the
    /// last block survives, and the damage shows only in the text. The other two rows give lengths
    /// that are not whole blocks.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> RootDamage => new()
    {
        { "one flipped bit", b => { var c = (byte[])b.Clone(); c[c.Length / 2] ^= 0x10; return c; } },
        { "bad Base64", _ => System.Text.Encoding.ASCII.GetBytes("not*base64*at*all=") },
        { "appended bytes", b => [.. b, 1, 2, 3] },
    };

    [Theory]
    [MemberData(nameof(RootDamage))]
    public void A_damaged_root_record_moves_its_folder_aside_before_anything_is_written_over(string name, Func<byte[], byte[]> damage)
    {
        using var folder = new SaveFolder();
        var (db, _) = SaveFolder.OpenManual();
        // The board takes id 101 and the inventory 102, so two node files hold data that only the
        // damaged root names.
        for (var i = 0; i < 40; i++)
            db["board"]["cell" + i].SetInt(i);
        db["inventory"]["sword"].SetInt(1);
        db.CloseDatabase();
        // Kept to prove that the node file is moved with its bytes unchanged.
        var board = File.ReadAllBytes(folder.File("n.101.dat"));
        File.WriteAllBytes(folder.File("db.dat"), damage(File.ReadAllBytes(folder.File("db.dat"))));
        using var log = Debug.Capture();

        var (again, _) = SaveFolder.OpenManual();
        // The empty database numbers from 101 again, so this node would overwrite the file of the
        // old board if the folder had not been moved first.
        again["fresh"]["v"].SetInt(7);
        again.SaveAllChangesImmediately();

        Assert.True(again.ChildCount == 1, name);
        Assert.True(log.Contains(LogType.Error, "reads as empty"), name);
        // The moved folder lies beside the database folder with a varying suffix, and there must
        // be exactly one.
        var aside = Assert.Single(Directory.GetDirectories(Path.GetDirectoryName(folder.DatabaseFolder())!, "db.0.unreadable-*"));
        Assert.Equal(board, File.ReadAllBytes(Path.Combine(aside, "n.101.dat")));
        Assert.True(File.Exists(Path.Combine(aside, "n.102.dat")));
        Assert.Contains("\"fresh\":{\"nType\":1,\"nId\":101}", folder.ReadRecord("db.dat"));
    }

    [Fact]
    public void A_zero_length_root_record_opens_an_empty_database_with_a_warning_and_moves_nothing()
    {
        using var folder = new SaveFolder();
        var (db, _) = SaveFolder.OpenManual();
        db["level"].SetInt(9);
        db.CloseDatabase();
        File.WriteAllBytes(folder.File("db.dat"), []);
        using var log = Debug.Capture();

        var (again, _) = SaveFolder.OpenManual();

        Assert.Equal(0, again.ChildCount);
        // A zero-length root gives a warning and the folder stays where it is, unlike a root with
        // content that cannot be read.
        Assert.True(log.Contains(LogType.Warning, "is empty"));
        Assert.Empty(Directory.GetDirectories(Path.GetDirectoryName(folder.DatabaseFolder())!, "db.0.unreadable-*"));
    }

    [Fact]
    public void Temporary_files_and_node_files_that_no_record_names_are_removed_after_a_whole_open()
    {
        using var folder = new SaveFolder();
        var (db, _) = SaveFolder.OpenManual();
        db["board"]["cell"]["v"].SetInt(1);
        db.CloseDatabase();
        File.WriteAllText(folder.File("db.dat" + AtomicFile.TempSuffix), "left by a kill");
        // A readable record under an id that no parent names; only the walk through the tree can
        // tell that it is unused.
        File.Copy(folder.File("n.102.dat"), folder.File("n.150.dat"));

        var (again, storage) = SaveFolder.OpenManual();
        // Temporary files are already gone when the open returns, while unnamed node files wait
        // for the writer's first tick.
        Assert.Empty(Directory.GetFiles(folder.DatabaseFolder(), "*" + AtomicFile.TempSuffix));
        storage.Tick();

        Assert.True(storage.UnnamedRecordsChecked);
        Assert.False(File.Exists(folder.File("n.150.dat")));
        // The board's file is named by the root and must survive the cleaning.
        Assert.True(File.Exists(folder.File("n.101.dat")));
        Assert.Equal(1, again["board"]["cell"]["v"].IntValue);
    }

    [Fact]
    public async Task Forced_passes_right_after_an_open_never_wait_forever_on_the_writer_tidying_the_folder()
    {
        using var folder = new SaveFolder();
        var (db, _) = SaveFolder.OpenManual();
        // Two hundred node files give the writer enough to look through for the forced passes to
        // overlap with it.
        for (var i = 0; i < 200; i++)
            db["n" + i]["v"].SetInt(i);
        db.CloseDatabase();

        for (var round = 0; round < 5; round++)
        {
            // Runs as a task so that a deadlock shows as a timeout and does not hang the test run.
            var run = Task.Run(() =>
            {
                var storage = new StorageService_FileSplit();
                var again = new Database("0", storage);
                again.OpenDatabase();
                // Forces passes for as long as the first look lasts, so the two compete for the
                // whole of it.
                while (!storage.UnnamedRecordsChecked)
                {
                    again["n0"]["v"].SetInt(round);
                    again.SaveAllChangesImmediately();
                }

                again.CloseDatabase();
            });
            var finished = await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(20)));
            Assert.True(finished == run, "a forced pass and the writer's first look waited for each other");
            // The task has already finished; awaiting it rethrows any exception it ended with.
            await run;
        }
    }

    [Fact]
    public void Node_files_stay_when_a_record_of_the_tree_does_not_read()
    {
        using var folder = new SaveFolder();
        var (db, _) = SaveFolder.OpenManual();
        db["board"]["cell"]["v"].SetInt(1);
        db.CloseDatabase();
        // The board's record still decrypts but no longer parses, so nothing names its child 102
        // any more.
        folder.WriteRecord("n.101.dat", "not json");
        File.Copy(folder.File("n.102.dat"), folder.File("n.150.dat"));

        var (_, storage) = SaveFolder.OpenManual();
        storage.Tick();

        // Even the file that really is unused stays. With one record unreadable, a needed file
        // such as n.102.dat looks just as unnamed, so nothing is removed.
        Assert.True(File.Exists(folder.File("n.150.dat")));
        Assert.True(File.Exists(folder.File("n.102.dat")));
    }

    [Fact]
    public void A_node_id_counter_at_the_top_of_its_range_logs_and_numbers_past_the_highest_id_in_use()
    {
        using var folder = new SaveFolder();
        var (db, _) = SaveFolder.OpenManual();
        db["board"]["cell"]["v"].SetInt(1);
        db.CloseDatabase();
        // The counter stood at 102, the id of cell. The new value is far beyond any integer id.
        folder.WriteRecord("db.dat", folder.ReadRecord("db.dat").Replace("\"nIdSeq\":102", "\"nIdSeq\":1E+300", StringComparison.Ordinal));
        using var log = Debug.Capture();

        var (again, _) = SaveFolder.OpenManual();
        again["bag"]["item"].SetInt(2);
        again.SaveAllChangesImmediately();

        Assert.True(log.Contains(LogType.Error, "top of its range"));
        // The highest id in use is 102, so the next one is 103. Numbering from the start again
        // would overwrite existing node files.
        Assert.Equal(103, again["bag"].NodeId);
        Assert.Equal(1, again["board"]["cell"]["v"].IntValue);
        Assert.Contains("\"nIdSeq\":103", folder.ReadRecord("db.dat"));
    }

    [Fact]
    public void Records_written_through_the_reused_buffers_are_the_bytes_of_the_one_shot_cipher()
    {
        using var folder = new SaveFolder();
        var (db, _) = SaveFolder.OpenManual();
        db["small"]["v"].SetInt(1);
        // The large record makes its byte count differ from its character count, since ü takes two
        // bytes in UTF-8.
        for (var i = 0; i < 300; i++)
            db["large"]["entry " + i].SetString("value ü " + i);
        db.SaveAllChangesImmediately();
        // The small record is written again after the large one, so bytes left over in a reused
        // buffer would show up in its file.
        db["small"]["v"].SetInt(2);
        db.SaveAllChangesImmediately();

        var key = SGAesEncrypt.GetKeyBytes(SgPassManager.GetOrCreateDbPassInFile(folder.File("dbp.dat"), "0"));
        // The cast gives the three tuples one type. For every file the expected bytes come from
        // encrypting the node's JSON in one go.
        foreach (var (name, node) in new[] { ("n.101.dat", db["small"]), ("n.102.dat", db["large"]), ("db.dat", (SGContainer)db) })
            Assert.Equal(SGAesEncrypt.EncryptStringToBytes(node.ToJson(), key), File.ReadAllBytes(folder.File(name)));
    }

    // Late in a session too: the writer's bound counts from the transaction's own start, not from the opening.
    [Theory]
    [InlineData(0)]
    [InlineData(2500)]
    [InlineData(60000)]
    public void The_background_writer_never_splits_a_transaction_and_counts_nesting(int millisecondsOpen)
    {
        using var folder = new SaveFolder();
        var (db, storage) = SaveFolder.OpenManual();
        db["coins"].SetInt(200);
        db.SaveAllChangesImmediately();
        // Ticks stand in for elapsed time: the loop runs as many as fit into the given
        // milliseconds.
        for (var i = 0; i < millisecondsOpen / (int)StorageService_FileSplit.checkPerMillisecond; i++)
            storage.Tick();

        db.BeginTransaction();
        db["coins"].SetInt(150);
        db["board"].BeginTransaction();
        // Eight ticks are more than the six after which even a steady stream of changes is
        // written, so only the transaction can hold the writer back.
        for (var i = 0; i < 8; i++)
            storage.Tick();
        db["board"]["cell0"].SetString("Melee");
        // Ends just the inner level; the outer transaction must still hold back both records.
        db["board"].Commit();
        for (var i = 0; i < 8; i++)
            storage.Tick();
        // The coins and the board belong together, so neither change may be on disk before the
        // outer commit.
        Assert.Contains("\"val\":200", folder.ReadRecord("db.dat"));
        Assert.False(File.Exists(folder.File("n.101.dat")));

        db.Commit();
        storage.Tick();
        storage.Tick();
        Assert.Contains("\"val\":150", folder.ReadRecord("db.dat"));
        Assert.Contains("Melee", folder.ReadRecord("n.101.dat"));
    }

    [Fact]
    public void A_transaction_left_open_past_its_bound_lets_the_writer_go_on_with_a_warning()
    {
        using var folder = new SaveFolder();
        var (db, storage) = SaveFolder.OpenManual();
        using var log = Debug.Capture();

        db.BeginTransaction();
        db["coins"].SetInt(5);
        // As many ticks as fit into the 2000 millisecond bound, and two more for the writer to
        // pass it and write.
        for (var i = 0; i < 2000 / (int)StorageService_FileSplit.checkPerMillisecond + 2; i++)
            storage.Tick();

        Assert.Contains("\"val\":5", folder.ReadRecord("db.dat"));
        // Exactly one warning, however many ticks run while the transaction stays open.
        Assert.Single(log.Entries, e => e.Type == LogType.Warning && e.Message.Contains("stayed open", StringComparison.Ordinal));
        db.Commit();
        // Only one transaction was begun, so this second commit has no partner and logs an error
        // instead of throwing.
        db.Commit();
        Assert.True(log.Contains(LogType.Error, "Commit without a matching BeginTransaction"));
    }

    [Fact]
    public void A_node_record_that_does_not_parse_reads_as_empty_and_the_rest_loads()
    {
        using var folder = new SaveFolder();
        var (db, _) = SaveFolder.OpenManual();
        db["board"]["cell"].SetInt(4);
        db["level"].SetInt(3);
        db.CloseDatabase();
        folder.WriteRecord("n.101.dat", "not json at all");
        using var log = Debug.Capture();

        var (again, _) = SaveFolder.OpenManual();

        Assert.Equal(3, again["level"].IntValue);
        // The board is still named by the root, so it exists, but without children.
        Assert.Equal(0, again["board"].ChildCount);
        Assert.True(log.Contains(LogType.Error, "does not parse"));
    }

    [Theory]
    [InlineData("missing", false)]
    [InlineData("missing", true)]
    [InlineData("a folder", false)]
    [InlineData("a folder", true)]
    public void A_node_file_that_a_record_names_but_that_is_gone_logs_its_key_path_and_file(string damage, bool parallel)
    {
        using var folder = new SaveFolder();
        var (db, _) = SaveFolder.OpenManual();
        // The board gets id 101, row 102 and other 103, so deleting n.102.dat hits row alone.
        db["board"]["row"]["cell"].SetInt(4);
        db["board"]["other"]["cell"].SetInt(5);
        db["level"].SetInt(3);
        db.CloseDatabase();
        File.Delete(folder.File("n.102.dat"));
        // A folder under the file's name makes the read fail in another way than a missing file,
        // with the same result expected.
        if (damage == "a folder")
            Directory.CreateDirectory(folder.File("n.102.dat"));
        using var log = Debug.Capture();

        var (again, _) = SaveFolder.OpenManual();
        // Loads the children together up front; without it each one is read when first asked for.
        // Both ways must report the loss alike.
        if (parallel)
            again["board"].InitializeAllChild();

        Assert.Equal(3, again["level"].IntValue);
        Assert.Equal(5, again["board"]["other"]["cell"].IntValue);
        Assert.Equal(0, again["board"]["row"].ChildCount);
        // Exactly one error, although row is reached more than once in the parallel case.
        var error = Assert.Single(log.Entries, e => e.Type == LogType.Error);
        Assert.Contains("board/row", error.Message, StringComparison.Ordinal);
        Assert.Contains(folder.File("n.102.dat"), error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_password_file_that_does_not_decrypt_moves_the_old_folder_aside_and_starts_fresh()
    {
        using var folder = new SaveFolder();
        var (db, _) = SaveFolder.OpenManual();
        db["level"].SetInt(9);
        db.CloseDatabase();
        // Valid Base64, but it holds only three bytes and so no whole cipher block. The failure is
        // in decrypting, not in decoding.
        File.WriteAllText(folder.File("dbp.dat"), "QUJD");
        using var log = Debug.Capture();

        var (again, _) = SaveFolder.OpenManual();

        Assert.Equal(0, again.ChildCount);
        Assert.True(log.Contains(LogType.Error, "Get DB Pass Error -> Delete database and re-create"));
        var aside = Assert.Single(Directory.GetDirectories(Path.GetDirectoryName(folder.DatabaseFolder())!, "db.0.unreadable-*"));
        Assert.True(File.Exists(Path.Combine(aside, "db.dat")));
        // The old password file moves along with the records it belongs to, so the set stays
        // together.
        Assert.Equal("QUJD", File.ReadAllText(Path.Combine(aside, "dbp.dat")));
        Assert.False(File.Exists(folder.File("db.dat")));
        Assert.NotEqual("QUJD", File.ReadAllText(folder.File("dbp.dat")));
    }

    [Fact]
    public void A_password_file_that_cannot_be_read_opens_in_memory_and_resets_nothing()
    {
        using var folder = new SaveFolder();
        var (db, _) = SaveFolder.OpenManual();
        db["level"].SetInt(9);
        db.CloseDatabase();
        var pass = folder.BlockPasswordFile();
        using var log = Debug.Capture();

        // The password may be intact and only out of reach for now, so the database works in
        // memory and reports a SaveProblem.
        var (inMemory, storage) = SaveFolder.OpenManual();

        Assert.Equal(0, inMemory.ChildCount);
        Assert.NotNull(storage.SaveProblem);
        Assert.Single(log.Entries, e => e.Type == LogType.Error && e.Message.Contains(folder.DatabaseFolder(), StringComparison.Ordinal));

        Assert.Empty(Directory.GetDirectories(Path.GetDirectoryName(folder.DatabaseFolder())!, "db.0.unreadable-*"));
        folder.UnblockPasswordFile(pass);
        // With the file readable again the old value is back, which proves that the session in
        // memory wrote nothing over it.
        Assert.Equal(9, SaveFolder.OpenManual().database["level"].IntValue);
    }

    [Fact]
    public void A_failed_write_leaves_the_old_file_readable_and_the_record_marked_until_it_succeeds()
    {
        using var folder = new SaveFolder();
        var (db, storage) = SaveFolder.OpenManual();
        db["a"]["v"].SetInt(1);
        db.SaveAllChangesImmediately();
        // A folder in place of the temporary file stops the write at its first step, before the
        // real record is touched.
        var blocker = folder.BlockWithFolder("n.101.dat" + AtomicFile.TempSuffix);
        using var log = Debug.Capture();

        db["a"]["v"].SetInt(2);
        db.SaveAllChangesImmediately();

        Assert.True(log.Contains(LogType.Error, "Could not write save record"));
        Assert.Equal("{\"cSeq\":-1,\"childs\":{\"v\":{\"nType\":20,\"val\":1}}}", folder.ReadRecord("n.101.dat"));
        // The record stays marked, which is what makes the ticks below try again without a new
        // change.
        Assert.True(db.HasChangesNeedWriteToStorage());

        Directory.Delete(blocker, true);
        storage.Tick();
        storage.Tick();
        Assert.Equal("{\"cSeq\":-1,\"childs\":{\"v\":{\"nType\":20,\"val\":2}}}", folder.ReadRecord("n.101.dat"));
        Assert.False(db.HasChangesNeedWriteToStorage());
    }

    [Fact]
    public void A_write_that_fails_after_its_temporary_file_was_made_removes_it()
    {
        using var folder = new SaveFolder();
        var (db, _) = SaveFolder.OpenManual();
        // The folder now has the final name, so the temporary file can be made and only putting it
        // in place fails.
        folder.BlockWithFolder("n.101.dat");
        using var log = Debug.Capture();

        db["a"]["v"].SetInt(1);
        db.SaveAllChangesImmediately();

        Assert.True(log.Contains(LogType.Error, "Could not write save record"));
        Assert.Empty(Directory.GetFiles(folder.DatabaseFolder(), "*" + AtomicFile.TempSuffix));
    }

    [Fact]
    public void While_a_file_keeps_failing_the_writer_backs_off_and_logs_it_once_per_bound()
    {
        using var folder = new SaveFolder();
        var (db, storage) = SaveFolder.OpenManual();
        db["a"]["v"].SetInt(1);
        db.SaveAllChangesImmediately();
        var blocker = folder.BlockWithFolder("n.101.dat" + AtomicFile.TempSuffix);
        using var log = Debug.Capture();

        db["a"]["v"].SetInt(2);
        // Far more ticks than the delay needs to grow to its full length.
        for (var tick = 0; tick < 250; tick++)
            storage.Tick();

        var logged = log.Entries.Count(e => e.Type == LogType.Error && e.Message.Contains("n.101.dat", StringComparison.Ordinal));
        // A try and an error on each tick would give about 250 entries. The range allows for the
        // first failure and a few repeats.
        Assert.InRange(logged, 1, 3);
        Assert.Equal(2000UL, storage.RetryDelayMilliseconds);

        db.CloseDatabase();
        // The close cannot write the record either, so it reports how many were left unwritten.
        Assert.Single(log.Entries, e => e.Type == LogType.Error && e.Message == "Save database 0 closed with 1 records not written");
        Directory.Delete(blocker, true);
    }

    [Fact]
    public void A_closed_database_writes_what_was_pending_and_nothing_after()
    {
        using var folder = new SaveFolder();
        var (db, storage) = SaveFolder.OpenManual();
        db["x"].SetInt(1);
        using var log = Debug.Capture();

        db.CloseDatabase();
        // Closing a second time must do nothing.
        db.CloseDatabase();
        // The value can still be changed in memory, but neither the ticks nor the forced pass may
        // bring it to disk.
        db["x"].SetInt(2);
        storage.Tick();
        storage.Tick();
        db.SaveAllChangesImmediately();

        Assert.Contains("\"val\":1", folder.ReadRecord("db.dat"));
        Assert.True(db.IsDatabaseClosed);
        Assert.True(log.Contains(LogType.Error, "Cannot save because database closed"));
    }

    [Fact]
    public void The_background_writer_and_forced_passes_leave_the_newest_values_on_disk()
    {
        using var folder = new SaveFolder();
        var db = new Database("0", new StorageService_FileSplit());
        db.OpenDatabase();

        for (var i = 1; i <= 2000; i++)
        {
            db["n" + (i % 7)]["v"].SetInt(i);
            db["count"].SetInt(i);
            // The last forced pass comes at 1940, so the final 60 rounds depend on the background
            // writer and the close.
            if (i % 97 == 0)
                db.SaveAllChangesImmediately();
        }

        db.CloseDatabase();
        var (again, _) = SaveFolder.OpenManual();
        Assert.Equal(2000, again["count"].IntValue);
        // The last i up to 2000 that falls on node j. For j = 0, 2000 % 7 is 5, so 1995; for j =
        // 6, 1994 % 7 is 6, so 1988.
        for (var j = 0; j < 7; j++)
            Assert.Equal(2000 - ((2000 - j) % 7), again["n" + j]["v"].IntValue);
    }

    [Fact]
    public void The_background_writer_writes_a_change_without_being_asked()
    {
        using var folder = new SaveFolder();
        var db = new Database("0", new StorageService_FileSplit());
        db.OpenDatabase();

        db["x"].SetInt(42);

        var deadline = DateTime.UtcNow.AddSeconds(10);
        // Waits for the change to be picked up, with a limit of ten seconds so that a stuck writer
        // fails the test.
        while (db.HasChangesNeedWriteToStorage() && DateTime.UtcNow < deadline)
            Thread.Sleep(5);
        // The mark is cleared when the writer takes its snapshot, which comes before the file is
        // written, so the write gets a moment to finish.
        Thread.Sleep(50);
        Assert.Contains("\"val\":42", folder.ReadRecord("db.dat"));
        db.CloseDatabase();
    }

    [Fact]
    public void A_forced_pass_returns_only_after_a_write_the_background_writer_has_in_flight()
    {
        using var folder = new SaveFolder();
        var db = new Database("0", new StorageService_FileSplit());
        db.OpenDatabase();

        // The writer often snapshots the change first; the forced pass then finds nothing dirty and
        // must still wait for that write before it returns.
        for (var i = 1; i <= 150; i++)
        {
            db["count"].SetInt(i);
            // Every third round gives the writer time to pick up the change first; in the others
            // the forced pass usually finds it still pending.
            if (i % 3 == 0)
                Thread.Sleep(15);
            db.SaveAllChangesImmediately();
            // Read at once, without waiting, so a write still under way would show the previous
            // number.
            Assert.Contains("\"count\":{\"nType\":20,\"val\":" + i + "}", folder.ReadRecord("db.dat"));
        }

        db.CloseDatabase();
    }
}
