/*
 * Checks the static SaveGame entry point, which keeps the logged-in databases by id and picks one
 * as the default. Login opens a database or returns the open one, Default and Shared log in on
 * first use, and Logout closes and forgets. The last tests boot an RxHost and send pause and quit
 * through it, then read the files to see that the data was on disk when the call returned.
 */
using Engine;
using Game.Tests.Core;
using Tavric.SaveGameSystem;
using Facade = Tavric.SaveGameSystem.SaveGame;

namespace Game.Tests.SaveGame;

public sealed class SaveGameFacadeTests
{
    [Fact]
    public void Login_opens_once_and_lower_cases_the_id()
    {
        using var folder = new SaveFolder();
        using var log = Debug.Capture();

        var first = Facade.Login("Shared");
        var again = Facade.Login("shared");

        Assert.Same(first, again);
        Assert.Same(first, Facade.Shared);
        Assert.Equal("shared", first.DatabaseId);
        Assert.True(Facade.IsLoggedIn("shared"));
        // Only Login lowers the case; IsLoggedIn compares the id as given.
        Assert.False(Facade.IsLoggedIn("Shared"));
        Assert.True(Directory.Exists(folder.DatabaseFolder("shared")));
        // The third message comes from reading Facade.Shared, which goes through a login as well.
        Assert.Equal(["<color=green>Login thành công: shared</color>", "<color=green>Đã login trước đó rồi</color>", "<color=green>Đã login trước đó rồi</color>"], log.Messages(LogType.Info));
    }

    [Fact]
    public void Default_logs_in_database_0_and_Logout_forgets_it()
    {
        using var folder = new SaveFolder();

        var db = Facade.Default;
        Assert.Equal("0", db.DatabaseId);
        Assert.Same(db, Facade.Default);
        Assert.Same(db, Facade.GetDatabaseLoggedIn("0"));

        // Capture starts after the login, so only the two logout messages are expected. The second
        // Logout finds nothing to close and just logs that.
        using var log = Debug.Capture();
        Facade.Logout();
        Facade.Logout("0");

        Assert.True(db.IsDatabaseClosed);
        Assert.Null(Facade.GetDatabaseLoggedIn("0"));
        Assert.Equal(["<color=green>Logout thành công: 0</color>", "Database chưa login nên không cần logout: 0"], log.Messages(LogType.Info));
        // Reading Default after a logout logs in again and gives a new object, so a reference held
        // from before stays closed.
        Assert.NotSame(db, Facade.Default);
    }

    [Fact]
    public void A_closed_database_is_replaced_by_a_new_object_on_the_same_folder()
    {
        using var folder = new SaveFolder();
        var db = Facade.Login();
        db["level"].SetInt(4);
        db.CloseDatabase();

        var again = Facade.Login("0");

        // A closed database is still registered under its id, so Login must check its state and
        // not only whether an entry exists.
        Assert.NotSame(db, again);
        Assert.Equal(4, again["level"].IntValue);
        Assert.Same(again, Facade.Default);
    }

    [Fact]
    public void SetDefaultDatabase_takes_only_a_logged_in_id()
    {
        using var folder = new SaveFolder();
        var other = Facade.Login("slot_2");
        using var log = Debug.Capture();

        Facade.SetDefaultDatabase("never");
        // The refused id before this call is only logged; it neither throws nor opens a database.
        Facade.SetDefaultDatabase("slot_2");

        Assert.True(log.Contains(LogType.Error, "Chưa login database với id này nên không thể set làm default: never"));
        Assert.Same(other, Facade.Default);
    }

    [Theory]
    [InlineData("")]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData("with space")]
    [InlineData("dot.ted")]
    [InlineData("ümlaut")]
    public void An_id_that_is_not_a_plain_name_never_becomes_a_path(string id)
    {
        using var folder = new SaveFolder();

        Assert.Throws<ArgumentException>(() => Facade.Login(id));
        // Login must refuse the id before it creates any folder.
        Assert.False(Directory.Exists(Path.Combine(folder.Path, "SaveGame")));
    }

    [Fact]
    public void The_start_up_hook_caches_the_data_folder_and_device_id()
    {
        using var folder = new SaveFolder();
        using var rx = RxHost.Boot();

        Assert.Equal(folder.Path, Facade.persistentDataPath);
        Assert.Equal(SystemInfo.deviceUniqueIdentifier, Facade.deviceUniqueIdentifier);
    }

    [Fact]
    public void Going_to_the_background_writes_every_changed_record_before_the_pause_returns()
    {
        using var folder = new SaveFolder();
        using var rx = RxHost.Boot();
        var db = Facade.Login();
        // Each cell has a child and thus a record of its own, so some 200 records are pending when
        // the pause arrives.
        for (var i = 0; i < 200; i++)
            db["board"]["cell" + i]["level"].SetInt(i);
        db["coins"].SetDecimal(250.75m);

        rx.Host.SendPause(true);

        Assert.False(db.HasChangesNeedWriteToStorage());
        // A second Database on the same folder sees only what is on disk, not what the first holds
        // in memory.
        var reader = new Database("0", new StorageService_FileSplit(false));
        reader.OpenDatabase();
        Assert.Equal(250.75m, reader["coins"].DecimalValue);
        Assert.Equal(199, reader["board"]["cell199"]["level"].IntValue);

        var stamp = File.GetLastWriteTimeUtc(folder.File("db.dat"));
        rx.Host.SendPause(false);
        // Resuming must not write, so the time stamp taken after the pause stays the same.
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(folder.File("db.dat")));
    }

    [Fact]
    public void Quitting_writes_everything_through_the_pause_that_precedes_it()
    {
        using var folder = new SaveFolder();
        using var rx = RxHost.Boot();
        var db = Facade.Login();
        db["level"].SetInt(12);

        rx.Host.SendQuit();

        // The record is read from disk without logging out, so the quit alone must have written
        // it.
        Assert.Contains("\"level\":{\"nType\":20,\"val\":12}", folder.ReadRecord("db.dat"));
    }
}
