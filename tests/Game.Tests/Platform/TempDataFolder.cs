using Engine;
using Platform.Attribution;
using Platform.Firebase;

namespace Game.Tests.Platform;

/// <summary>A fresh data folder for one test, with the SDK stand-ins reset; removed afterwards.</summary>
public sealed class TempDataFolder : IDisposable
{
    public TempDataFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "crowdclash-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        Application.SetPersistentDataPath(Path);
        FirebaseRemoteConfig.ResetForTests();
        FirebaseMessaging.ResetForTests();
        FirebaseAnalytics.ResetForTests();
        AttributionSdk.ResetForTests();
    }

    public string Path { get; }

    public void WriteRemoteValues(string json) => File.WriteAllText(FirebaseRemoteConfig.ValuesFilePath, json);

    public void Dispose()
    {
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
