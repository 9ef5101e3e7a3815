/*
 * Drives the storage by hand through Tick and reads the files on disk to prove that an open
 * transaction stays out of them however old the database is. Both the changed coins value and the
 * new node record must stay absent until Commit, then appear together.
 */
using Engine;
using Tavric.SaveGameSystem;

namespace Game.Tests.SaveGame;

/// <summary>Transactions late in a session: the writer's bound counts from each transaction's own start, not from the opening of the database.</summary>
public sealed class SaveTransactionClockTests
{
    [Theory]
    [InlineData(2500)]
    [InlineData(60000)]
    public void Long_after_the_database_opens_the_writer_still_never_splits_a_transaction(int millisecondsOpen)
    {
        using var folder = new SaveFolder();
        var (db, storage) = SaveFolder.OpenManual();
        db["coins"].SetInt(200);
        // Integer division turns the open time into a tick count, one tick per check interval.
        for (var i = 0; i < millisecondsOpen / (int)StorageService_FileSplit.checkPerMillisecond; i++)
            storage.Tick();
        using var log = Debug.Capture();

        db.BeginTransaction();
        db["coins"].SetInt(150);
        for (var i = 0; i < 8; i++)
            storage.Tick();
        // Indexing into board makes it the first object node, so its record is n.101.dat.
        db["board"]["cell0"].SetString("Melee");
        for (var i = 0; i < 8; i++)
            storage.Tick();
        Assert.Contains("\"val\":200", folder.ReadRecord("db.dat"));
        Assert.False(File.Exists(folder.File("n.101.dat")));

        db.Commit();
        storage.Tick();
        storage.Tick();
        Assert.Contains("\"val\":150", folder.ReadRecord("db.dat"));
        Assert.Contains("Melee", folder.ReadRecord("n.101.dat"));
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("stayed open", StringComparison.Ordinal));
    }
}
