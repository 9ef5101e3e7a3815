/*
 * Checks the four MergedFileStorageService variants, which keep a database's records together in
 * db.dat, beside the password file dbp.dat. A test makes its SaveFolder first, because Open takes
 * no path and the path helpers only build names below that folder. Create turns the background
 * writer off, so writing waits for Tick, SaveAllChangesImmediately, an app signal or a close; one
 * test uses the real writer instead. Changes go in through the Database tree, and results are read
 * from the file, the log or a second Database opened on the same folder.
 */
using System.Text;
using Engine;
using Game.Tests.Core;
using Tavric.SaveGameSystem;
using Tavric.SaveGameSystem.StorageServices;

namespace Game.Tests.SaveGame;

public sealed class MergedStorageTests
{
    /// <summary>
    /// Setting db["a"]["b"] on an empty save gives this pair. Node "a" has a child, so it takes id
    /// 101 and the root keeps only that reference; the value of "b" sits in the separate record
    /// n.101.
    /// </summary>
    const string RootRecord = "{\"nIdSeq\":101,\"cSeq\":-1,\"childs\":{\"a\":{\"nType\":1,\"nId\":101}}}";
    const string NodeRecord = "{\"cSeq\":-1,\"childs\":{\"b\":{\"nType\":10,\"val\":\"ä\\\"\"}}}";

    /// <summary>
    /// Each name also serves as the folder name below SaveGame, so Folder, Create and ExpectedFile
    /// must agree on the spelling.
    /// </summary>
    public static TheoryData<string> Variants => new() { "FileMerge", "FileMerge2", "FileMerge3", "FileMerge4" };

    static MergedFileStorageService Create(string variant) =>
        variant switch
        {
            "FileMerge" => new StorageService_FileMerge(false),
            "FileMerge2" => new StorageService_FileMerge2(false),
            "FileMerge3" => new StorageService_FileMerge3(false),
            _ => new StorageService_FileMerge4(false),
        };

    static (Database database, MergedFileStorageService storage) Open(string variant, string id = "0")
    {
        var storage = Create(variant);
        var database = new Database(id, storage);
        database.OpenDatabase();
        return (database, storage);
    }

    /// <summary>
    /// The folder is fixed to db.0, so this and the helpers built on it fit only databases opened
    /// with the default id.
    /// </summary>
    static string Folder(SaveFolder folder, string variant) => Path.Combine(folder.Path, "SaveGame", variant, "db.0");

    static string Container(SaveFolder folder, string variant) => Path.Combine(Folder(folder, variant), "db.dat");

    /// <summary>
    /// Creates the password file and its folder when they are absent. Calling it before Open
    /// therefore both readies the folder for a hand-made container and fixes the password that Open
    /// will then read.
    /// </summary>
    static byte[] Key(SaveFolder folder, string variant) =>
        SGAesEncrypt.GetKeyBytes(SgPassManager.GetOrCreateDbPassInFile(Path.Combine(Folder(folder, variant), "dbp.dat"), "0"));

    static string JsonString(string text) => SGJsonWriter.Write(text);

    /// <summary>The exact text "db.dat" must hold for the root and node records, entries in that order.</summary>
    static string ExpectedFile(string variant, byte[] key, string root, string node)
    {
        string Enc(string text) => SGAesEncrypt.EncryptString(text, key);
        string B64(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));
        // The variants differ in what is encrypted. FileMerge encrypts one JSON object whose
        // values are the records as JSON strings, and FileMerge3 one comma list with base64
        // records, since JSON holds commas that would split the list. FileMerge2 and FileMerge4
        // leave the entry names readable and encrypt each record separately.
        return variant switch
        {
            "FileMerge" => Enc("{\"db\":" + JsonString(root) + ",\"n.101\":" + JsonString(node) + "}"),
            "FileMerge2" => "db," + Enc(root) + ",n.101," + Enc(node),
            "FileMerge3" => Enc("db," + B64(root) + ",n.101," + B64(node)),
            _ => "{\"db\":\"" + Enc(root) + "\",\"n.101\":\"" + Enc(node) + "\"}",
        };
    }

    [Theory]
    [MemberData(nameof(Variants))]
    public void The_container_file_has_the_exact_layout_and_reads_back(string variant)
    {
        using var folder = new SaveFolder();
        var (db, _) = Open(variant);
        Assert.True(File.Exists(Path.Combine(Folder(folder, variant), "dbp.dat")));
        // Opening makes the password file at once, but the container appears only with the first
        // write.
        Assert.False(File.Exists(Container(folder, variant)));

        db["a"]["b"].SetString("ä\"");
        db.SaveAllChangesImmediately();

        var bytes = File.ReadAllBytes(Container(folder, variant));
        // ASCII decoding would turn any higher byte into a question mark, so this check comes
        // before the text comparison. The "ä" in the record must therefore be hidden by encryption
        // or base64.
        Assert.All(bytes, b => Assert.True(b < 128));
        // An exact comparison works only because encrypting the same text with the same key gives
        // the same result each time.
        Assert.Equal(ExpectedFile(variant, Key(folder, variant), RootRecord, NodeRecord), Encoding.ASCII.GetString(bytes));
        db.CloseDatabase();

        var (again, _) = Open(variant);
        Assert.Equal("ä\"", again["a"]["b"].StringValue);
    }

    [Fact]
    public void A_hand_made_comma_container_opens_with_its_two_entries()
    {
        using var folder = new SaveFolder();
        // Key has to run before the container is written, as it makes the folder the file goes
        // into.
        var key = Key(folder, "FileMerge2");
        File.WriteAllText(Container(folder, "FileMerge2"), ExpectedFile("FileMerge2", key, RootRecord, "{\"cSeq\":-1,\"childs\":{\"b\":{\"nType\":20,\"val\":3}}}"));

        var (db, _) = Open("FileMerge2");

        Assert.Equal(3, db["a"]["b"].IntValue);
    }

    /// <summary>
    /// In order: three elements, so the last name has no record; the name "db" twice; text that is
    /// not base64; base64 that holds 4 bytes, less than one 16-byte AES block; JSON that is an
    /// array and not an object; and a record that is a number and not a string.
    /// </summary>
    public static TheoryData<string, string> UnreadableContainers => new()
    {
        { "FileMerge2", "db,QUJD,n.101" },
        { "FileMerge2", "db,QUJD,db,QUJD" },
        { "FileMerge", "not base64 at all" },
        { "FileMerge3", "QUJDRA==" },
        { "FileMerge4", "[\"db\"]" },
        { "FileMerge4", "{\"db\":5}" },
    };

    [Theory]
    [MemberData(nameof(UnreadableContainers))]
    public void An_unreadable_container_is_kept_aside_and_the_save_starts_empty(string variant, string content)
    {
        using var folder = new SaveFolder();
        _ = Key(folder, variant);
        File.WriteAllText(Container(folder, variant), content);
        using var log = Debug.Capture();

        var (db, _) = Open(variant);

        Assert.Equal(0, db.ChildCount);
        Assert.True(log.Contains(LogType.Error, "is unreadable"));
        var aside = Assert.Single(Directory.GetFiles(Folder(folder, variant), "db.dat.unreadable-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        // A new change must produce a fresh container while the copy set aside keeps its content,
        // so the damaged text can still be examined after later saves.
        db["x"].SetInt(1);
        db.SaveAllChangesImmediately();
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.True(File.Exists(Container(folder, variant)));
    }

    [Fact]
    public void An_odd_comma_container_logs_the_count_error()
    {
        using var folder = new SaveFolder();
        _ = Key(folder, "FileMerge2");
        File.WriteAllText(Container(folder, "FileMerge2"), "db,QUJD,n.101");
        using var log = Debug.Capture();

        Open("FileMerge2");

        // The list splits into "db", "QUJD" and "n.101". Three elements cannot form name and
        // record pairs, and this message is logged for that cause in particular.
        Assert.True(log.Contains(LogType.Error, "Số lượng phần tử không chẵn -> check lại"));
    }

    [Theory]
    [MemberData(nameof(Variants))]
    public void An_empty_container_file_opens_empty(string variant)
    {
        using var folder = new SaveFolder();
        _ = Key(folder, variant);
        File.WriteAllText(Container(folder, variant), string.Empty);
        using var log = Debug.Capture();

        var (db, _) = Open(variant);

        Assert.Equal(0, db.ChildCount);
        // A container with no text counts as a save without records and not as damage, so no error
        // is logged.
        Assert.False(log.Contains(LogType.Error, "unreadable"));
    }

    [Fact]
    public void A_record_that_does_not_decrypt_reads_as_empty_with_a_log()
    {
        using var folder = new SaveFolder();
        var key = Key(folder, "FileMerge4");
        // The root record is good and only n.101 is bad: its 3 bytes are not a whole AES block. As
        // FileMerge4 encrypts record by record, the container itself still opens.
        File.WriteAllText(Container(folder, "FileMerge4"), "{\"db\":\"" + SGAesEncrypt.EncryptString(RootRecord, key) + "\",\"n.101\":\"QUJD\"}");
        using var log = Debug.Capture();

        var (db, _) = Open("FileMerge4");

        // The damage stays within one node: "a" is still reached through the root but has no
        // children, and the log names the record that was lost.
        Assert.Equal(0, db["a"].ChildCount);
        Assert.True(log.Contains(LogType.Error, "Save record n.101"));
    }

    // The later layouts wait only 15 ms of quiet on a 16 ms tick, so even a change at every tick is
    // written at the next one; their 160 ms cap never comes into play.
    public static TheoryData<string, int, int> Timing => new()
    {
        { "FileMerge", 2, 6 },
        { "FileMerge2", 1, 1 },
        { "FileMerge3", 1, 1 },
        { "FileMerge4", 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Timing))]
    public void The_writer_writes_a_lone_change_after_its_quiet_ticks_and_a_steady_stream_regularly(string variant, int loneTicks, int streamEvery)
    {
        using var folder = new SaveFolder();
        var (db, storage) = Open(variant);
        storage.Tick();

        db["x"].SetInt(1);
        // Runs one tick fewer than the write needs: once for FileMerge, not at all for the others.
        // The file must still be missing here and must exist after the next tick.
        for (var tick = 1; tick < loneTicks; tick++)
            storage.Tick();
        Assert.False(File.Exists(Container(folder, variant)));
        storage.Tick();
        Assert.True(File.Exists(Container(folder, variant)));

        var written = new List<int>();
        // For FileMerge this makes 18 ticks, and the pending flag must clear at 6, 12 and 18.
        // Without an upper limit on the wait, a change before each tick would put the write off
        // for as long as the stream lasts.
        for (var tick = 1; tick <= 3 * streamEvery; tick++)
        {
            db["x"].SetInt(tick);
            storage.Tick();
            if (!db.HasChangesNeedWriteToStorage())
                written.Add(tick);
        }

        Assert.Equal([streamEvery, 2 * streamEvery, 3 * streamEvery], written);
        Assert.False(storage.HasRunningProcess());
    }

    [Fact]
    public void An_idle_pass_writes_no_file()
    {
        using var folder = new SaveFolder();
        var (_, storage) = Open("FileMerge3");

        for (var tick = 0; tick < 20; tick++)
            storage.Tick();

        Assert.False(File.Exists(Container(folder, "FileMerge3")));
    }

    [Theory]
    [MemberData(nameof(Variants))]
    public void A_deleted_node_loses_its_entry_and_one_made_and_deleted_between_passes_never_gets_one(string variant)
    {
        using var folder = new SaveFolder();
        var (db, _) = Open(variant);
        db["kept"]["v"].SetInt(1);
        db["gone"]["v"].SetInt(2);
        db.SaveAllChangesImmediately();
        db["gone"].Delete();
        db["brief"]["v"].SetInt(3);
        db["brief"].Delete();
        // "gone" already has an entry from the first save, so this pass must remove it. "brief"
        // was created and deleted since that save, so this pass must not add it.
        db.SaveAllChangesImmediately();
        db.CloseDatabase();

        var storage = Create(variant);
        var again = new Database("0", storage);
        again.OpenDatabase();

        Assert.Equal(["kept"], again.Select(n => n.Key));
        // Ids follow creation order from 101, so "kept" has 101, "gone" 102 and "brief" 103. The
        // reopened tree no longer knows the last two, so nodes with those ids are built by hand to
        // ask the storage for leftover entries.
        var gone = new SGNode("gone", again, NodeType.Object, 102);
        var brief = new SGNode("brief", again, NodeType.Object, 103);
        Assert.Null(storage.LoadNodeDataJson(gone));
        Assert.Null(storage.LoadNodeDataJson(brief));
        Assert.NotNull(storage.LoadNodeDataJson(again["kept"]));
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("quit")]
    [InlineData("close")]
    public void A_pause_a_quit_and_a_close_write_what_is_pending(string how)
    {
        using var folder = new SaveFolder();
        using var rx = RxHost.Boot();
        var (db, storage) = Open("FileMerge");
        db["level"].SetInt(4);

        // No tick runs in this test, so the file can only come from the signal or the close, and
        // it must exist as soon as that call returns.
        if (how == "pause")
            TavricRx.onApplicationPause.Emit(true);
        else if (how == "quit")
            TavricRx.onApplicationQuit.Emit();
        else
            storage.CloseService();

        Assert.True(File.Exists(Container(folder, "FileMerge")));
        // In the "close" case this is a second close, which must do no harm. In the others it ends
        // the service before the folder is opened again.
        storage.CloseService();
        Assert.Equal(4, Open("FileMerge").database["level"].IntValue);
    }

    [Fact]
    public void A_resume_writes_nothing_and_a_closed_service_no_longer_listens()
    {
        using var folder = new SaveFolder();
        using var rx = RxHost.Boot();
        var (db, storage) = Open("FileMerge2");
        db["level"].SetInt(4);
        TavricRx.onApplicationPause.Emit(false);
        Assert.False(File.Exists(Container(folder, "FileMerge2")));

        db.CloseDatabase();
        // Closing the database twice and then its service as well must be tolerated.
        db.CloseDatabase();
        storage.CloseService();
        // Closing wrote the pending change, so the file is removed here. If it came back after the
        // signals below, the service would still be subscribed.
        File.Delete(Container(folder, "FileMerge2"));
        db["level"].SetInt(5);
        TavricRx.onApplicationPause.Emit(true);
        TavricRx.onApplicationQuit.Emit();

        Assert.False(File.Exists(Container(folder, "FileMerge2")));
    }

    [Fact]
    public void A_failed_container_write_keeps_the_old_file_and_is_retried_without_a_new_change()
    {
        using var folder = new SaveFolder();
        var (db, storage) = Open("FileMerge4");
        db["level"].SetInt(1);
        db.SaveAllChangesImmediately();
        // The container is first written under this temporary name. A folder in that place makes
        // the write fail before the old container is replaced.
        var blocker = Container(folder, "FileMerge4") + AtomicFile.TempSuffix;
        Directory.CreateDirectory(blocker);
        using var log = Debug.Capture();

        db["level"].SetInt(2);
        storage.Tick();
        storage.Tick();

        Assert.True(log.Contains(LogType.Error, "Could not write save container"));
        // A failed write must leave the change marked as pending, or the next tick would have
        // nothing to retry.
        Assert.True(db.HasChangesNeedWriteToStorage());
        Directory.Delete(blocker);
        // No SetInt comes before this tick, so the write that succeeds here is the retry of the
        // earlier change.
        storage.Tick();
        Assert.False(db.HasChangesNeedWriteToStorage());
        storage.CloseService();
        Assert.Equal(2, Open("FileMerge4").database["level"].IntValue);
    }

    [Fact]
    public void A_password_file_that_does_not_decrypt_keeps_the_old_folder_aside_and_starts_fresh()
    {
        using var folder = new SaveFolder();
        var (db, _) = Open("FileMerge3");
        db["level"].SetInt(9);
        db.CloseDatabase();
        // The text is valid base64 but holds only 3 bytes, less than one AES block, so the
        // password cannot be recovered.
        File.WriteAllText(Path.Combine(Folder(folder, "FileMerge3"), "dbp.dat"), "QUJD");

        var (again, _) = Open("FileMerge3");

        Assert.Equal(0, again.ChildCount);
        // Without the password none of the records can be read, so the folder as a whole is moved,
        // old db.dat included. The new folder has no container yet because nothing has changed in
        // it.
        var aside = Assert.Single(Directory.GetDirectories(Path.GetDirectoryName(Folder(folder, "FileMerge3"))!, "db.0.unreadable-*"));
        Assert.True(File.Exists(Path.Combine(aside, "db.dat")));
        Assert.False(File.Exists(Container(folder, "FileMerge3")));
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData("")]
    public void An_id_that_is_not_a_plain_folder_name_is_refused_before_any_folder_is_made(string id)
    {
        using var folder = new SaveFolder();
        var storage = Create("FileMerge2");

        Assert.Throws<ArgumentException>(() => new Database(id, storage).OpenDatabase());

        Assert.False(Directory.Exists(Path.Combine(folder.Path, "SaveGame")));
        // Closing must also work on a service whose opening was refused.
        storage.CloseService();
    }

    [Fact]
    public void Nodes_without_an_id_and_parallel_loading_are_refused()
    {
        using var folder = new SaveFolder();
        var (db, storage) = Open("FileMerge3");
        // A node without children has no record of its own and so no id, which leaves the storage
        // no entry to load or mark.
        var plain = db["plain"];

        Assert.Equal("Không thể load datajson cho node không có nodeId", Assert.Throws<InvalidOperationException>(() => storage.LoadNodeDataJson(plain)).Message);
        Assert.Equal("Không thể set changed cho node không có nodeId", Assert.Throws<InvalidOperationException>(() => storage.SetNodeChanged(plain)).Message);
        Assert.Throws<NotSupportedException>(() => storage.LoadNodeDataJsonNoLock(101));
    }

    [Fact]
    public void The_background_writer_saves_on_its_own_and_stops_at_close()
    {
        using var folder = new SaveFolder();
        // The constructor without an argument starts the writer on its own. The test polls for up
        // to ten seconds because the file appears, and the task ends, at a time it does not
        // control.
        var storage = new StorageService_FileMerge2();
        var db = new Database("0", storage);
        db.OpenDatabase();

        db["level"].SetInt(6);

        Assert.True(SpinWait.SpinUntil(() => File.Exists(Container(folder, "FileMerge2")), TimeSpan.FromSeconds(10)));
        db.CloseDatabase();
        Assert.True(SpinWait.SpinUntil(() => storage.IsTaskUpdateToDiskFinished, TimeSpan.FromSeconds(10)));
        // A task that ended by an exception would count as finished too, so failure is checked
        // separately.
        Assert.False(storage.IsTaskUpdateToDiskFaulted);
    }
}
