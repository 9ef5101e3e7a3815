namespace Tavric.SaveGameSystem;

/// <summary>Chooses the storage back end of every new database.</summary>
public static class StorageServiceProvider
{
    public static StorageService Generate() => new StorageService_FileSplit();
}
