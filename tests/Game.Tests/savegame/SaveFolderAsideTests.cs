/*
 * Builds a save with two node records, damages db.dat and opens the folder again with a move that
 * fails. The file storage then has to carry on in the same folder, so the test compares the old
 * node files byte for byte after a new save.
 */
using Engine;
using Tavric.SaveGameSystem;

namespace Game.Tests.SaveGame;

/// <summary>A damaged root record whose folder cannot be moved aside: the node files that survived are never written over.</summary>
public sealed class SaveFolderAsideTests
{
    [Fact]
    public void When_the_damaged_folder_cannot_be_moved_new_records_take_ids_past_every_stored_one()
    {
        using var folder = new SaveFolder();
        var (db, _) = SaveFolder.OpenManual();
        db["board"]["cell"].SetInt(1);
        db["inventory"]["sword"].SetInt(1);
        db.CloseDatabase();
        var board = File.ReadAllBytes(folder.File("n.101.dat"));
        var inventory = File.ReadAllBytes(folder.File("n.102.dat"));
        // Sixteen bytes fill exactly one AES block, so the length alone does not give the damage
        // away.
        File.WriteAllBytes(folder.File("db.dat"), [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16]);
        using var log = Debug.Capture();

        var storage = new StorageService_FileSplit(false) { MoveFolderAside = _ => throw new IOException("the folder is in use") };
        var again = new Database("0", storage);
        again.OpenDatabase();
        again["fresh"]["v"].SetInt(7);
        again.SaveAllChangesImmediately();

        Assert.True(log.Contains(LogType.Error, "Could not move the unreadable save folder " + folder.DatabaseFolder() + " aside: the folder is in use"));
        Assert.Equal(1, again.ChildCount);
        Assert.Equal(board, File.ReadAllBytes(folder.File("n.101.dat")));
        Assert.Equal(inventory, File.ReadAllBytes(folder.File("n.102.dat")));
        // The stored files use 101 and 102, so the new node gets 103. Counting from 101 again
        // would overwrite the old board record.
        Assert.Contains("\"fresh\":{\"nType\":1,\"nId\":103}", folder.ReadRecord("db.dat"));
        Assert.Empty(Directory.GetDirectories(Path.GetDirectoryName(folder.DatabaseFolder())!, "db.0.unreadable-*"));
    }
}
