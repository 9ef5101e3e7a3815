using Engine;
using Platform.Firebase;

namespace Game.Tests.Platform;

/// <summary>
/// A fresh data folder for one test, removed afterwards. Before it goes, the game's statics are forgotten
/// as at a host's end, so a test without a host leaves nothing open in it either.
/// </summary>
public sealed class TempDataFolder : IDisposable
{
    public TempDataFolder()
        : this(null)
    {
    }

    /// <summary>A fresh folder holding a copy of what <paramref name="copyOf"/> has on disk now, as a killed game leaves it.</summary>
    public TempDataFolder(string? copyOf)
        : this(System.IO.Path.Combine(System.IO.Path.GetTempPath(), "crowdclash-tests", Guid.NewGuid().ToString("N")), true)
    {
        if (copyOf != null)
            CopyTree(copyOf, Path);
    }

    TempDataFolder(string path, bool owned)
    {
        Path = path;
        this.owned = owned;
        Directory.CreateDirectory(Path);
        Application.SetPersistentDataPath(Path);
    }

    readonly bool owned;

    /// <summary>A folder that outlives the test (a crash worker's, which the test that started it reads): it is not removed.</summary>
    public static TempDataFolder Existing(string path) => new(path, false);

    public string Path { get; }

    public void WriteRemoteValues(string json) => File.WriteAllText(FirebaseRemoteConfig.ValuesFilePath, json);

    static void CopyTree(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(System.IO.Path.Combine(to, System.IO.Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            try
            {
                File.Copy(file, System.IO.Path.Combine(to, System.IO.Path.GetRelativePath(from, file)));
            }
            catch (FileNotFoundException)
            {
                // A writer's temporary file renamed away meanwhile; the file it became is copied in its own turn.
            }
        }
    }

    public void Dispose()
    {
        GameStatics.Reset();
        Application.SetPersistentDataPath(null);
        if (!owned)
            return;
        try
        {
            Directory.Delete(Path, true);
        }
        catch (IOException)
        {
            // A writer still closing a file; the temp folder is cleaned by the system.
        }
    }
}
