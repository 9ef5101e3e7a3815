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
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "crowdclash-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        Application.SetPersistentDataPath(Path);
    }

    public string Path { get; }

    public void WriteRemoteValues(string json) => File.WriteAllText(FirebaseRemoteConfig.ValuesFilePath, json);

    public void Dispose()
    {
        GameStatics.Reset();
        Application.SetPersistentDataPath(null);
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
