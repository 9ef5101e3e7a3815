using Game.Tests.Platform;
using Tavric.SaveGameSystem;

namespace Game.Tests.SaveGame;

/// <summary>
/// A temporary data folder for one save test (see <see cref="TempDataFolder"/>), with the paths of its
/// records. <see cref="OpenManual"/> gives a database whose writer ticks only when the test says so.
/// </summary>
public sealed class SaveFolder : IDisposable
{
    readonly TempDataFolder folder = new();

    public string Path => folder.Path;

    public string DatabaseFolder(string id = "0") => System.IO.Path.Combine(Path, "SaveGame", "FileSplit", "db." + id);

    public string File(string name, string id = "0") => System.IO.Path.Combine(DatabaseFolder(id), name);

    internal static (Database database, StorageService_FileSplit storage) OpenManual(string id = "0")
    {
        var storage = new StorageService_FileSplit(false);
        var database = new Database(id, storage);
        database.OpenDatabase();
        return (database, storage);
    }

    /// <summary>Puts a non-empty folder where the file <paramref name="name"/> would go, so writing or deleting it fails; returns its path.</summary>
    public string BlockWithFolder(string name, string id = "0")
    {
        var blocker = File(name, id);
        Directory.CreateDirectory(blocker);
        System.IO.File.WriteAllText(System.IO.Path.Combine(blocker, "in the way"), "x");
        return blocker;
    }

    /// <summary>Puts a folder where the password file was, so the save cannot be read; returns the file's text for <see cref="UnblockPasswordFile"/>.</summary>
    public string BlockPasswordFile(string id = "0")
    {
        var pass = System.IO.File.ReadAllText(File("dbp.dat", id));
        System.IO.File.Delete(File("dbp.dat", id));
        BlockWithFolder("dbp.dat", id);
        return pass;
    }

    public void UnblockPasswordFile(string pass, string id = "0")
    {
        Directory.Delete(File("dbp.dat", id), true);
        System.IO.File.WriteAllText(File("dbp.dat", id), pass);
    }

    /// <summary>The decrypted text of a record file, read the way a fresh start would.</summary>
    public string ReadRecord(string name, string id = "0")
    {
        var pass = SgPassManager.GetOrCreateDbPassInFile(File("dbp.dat", id), id);
        var bytes = System.IO.File.ReadAllBytes(File(name, id));
        return bytes.Length == 0 ? string.Empty : SGAesEncrypt.DecryptBytesToString(bytes, SGAesEncrypt.GetKeyBytes(pass))!;
    }

    public void WriteRecord(string name, string text, string id = "0")
    {
        var pass = SgPassManager.GetOrCreateDbPassInFile(File("dbp.dat", id), id);
        System.IO.File.WriteAllBytes(File(name, id), SGAesEncrypt.EncryptStringToBytes(text, SGAesEncrypt.GetKeyBytes(pass))!);
    }

    public void Dispose() => folder.Dispose();
}
