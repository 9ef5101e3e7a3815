using Engine;

namespace Tavric.SaveGameSystem;

/// <summary>
/// The save system's entry point: logs databases in by id, keeps them until logout, and hands out
/// the default database "0" that all game state lives in. Main thread only.
/// </summary>
public static class SaveGame
{
    public const string DefaultDatabaseId = "0";
    public const string SharedDatabaseId = "shared";

    static readonly Dictionary<string, Database> dictDatabase = new(StringComparer.Ordinal);
    static Database? defaultDatabase;
    static string? persistentDataPathInternal;
    static string? deviceUniqueIdentifierInternal;

    /// <summary>The data folder, cached at start-up (read on demand before that).</summary>
    public static string persistentDataPath => persistentDataPathInternal ?? Application.persistentDataPath;

    public static string deviceUniqueIdentifier => deviceUniqueIdentifierInternal ?? SystemInfo.deviceUniqueIdentifier;

    /// <summary>The default database, logged in on first use.</summary>
    public static Database Default => defaultDatabase is { IsDatabaseClosed: false } ? defaultDatabase : Login();

    /// <summary>The database "shared": the same object as <c>Login("shared")</c>, so one folder has one writer.</summary>
    public static Database Shared => Login(SharedDatabaseId);

    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.AfterSceneLoad)]
    static void InitializeOnLoad()
    {
        persistentDataPathInternal = Application.persistentDataPath;
        deviceUniqueIdentifierInternal = SystemInfo.deviceUniqueIdentifier;
    }

    /// <summary>Logs in the default database "0" and makes it the default.</summary>
    public static Database Login()
    {
        var database = Login(DefaultDatabaseId);
        defaultDatabase = database;
        return database;
    }

    /// <summary>
    /// The open database of the id (lower-cased), opened and registered when it is not logged in or
    /// was closed. The id becomes a folder name, so it may hold only letters, digits, '_' and '-'.
    /// </summary>
    public static Database Login(string databaseId)
    {
        var id = NormalizeId(databaseId);
        while (dictDatabase.TryGetValue(id, out var known))
        {
            if (!known.IsDatabaseClosed)
            {
                Debug.Log("<color=green>Đã login trước đó rồi</color>");
                return known;
            }

            dictDatabase.Remove(id);
            if (defaultDatabase?.DatabaseId == id)
                defaultDatabase = null;
        }

        var database = OpenDatabase(id);
        dictDatabase.Add(id, database);
        Debug.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "<color=green>Login thành công: {0}</color>", id));
        return database;
    }

    public static void Logout() => Logout(DefaultDatabaseId);

    /// <summary>Closes a logged-in database (writing what is pending) and forgets it.</summary>
    public static void Logout(string databaseId)
    {
        if (!dictDatabase.TryGetValue(databaseId, out var database))
        {
            Debug.Log("Database chưa login nên không cần logout: " + databaseId);
            return;
        }

        database.CloseDatabase();
        dictDatabase.Remove(databaseId);
        if (ReferenceEquals(defaultDatabase, database))
            defaultDatabase = null;
        Debug.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "<color=green>Logout thành công: {0}</color>", databaseId));
    }

    public static bool IsLoggedIn(string databaseId) => dictDatabase.ContainsKey(databaseId);

    public static Database? GetDatabaseLoggedIn(string databaseId) => dictDatabase.GetValueOrDefault(databaseId);

    public static void SetDefaultDatabase(string databaseId)
    {
        if (!dictDatabase.TryGetValue(databaseId, out var database))
        {
            Debug.LogError("Chưa login database với id này nên không thể set làm default: " + databaseId);
            return;
        }

        defaultDatabase = database;
    }

    /// <summary>A new database object on the id's folder with a new back end, opened (its root record read).</summary>
    public static Database OpenDatabase(string databaseId)
    {
        var database = new Database(NormalizeId(databaseId), StorageServiceProvider.Generate());
        database.OpenDatabase();
        return database;
    }

    static string NormalizeId(string databaseId)
    {
        var id = (databaseId ?? string.Empty).ToLowerInvariant();
        CheckFolderSafeId(id);
        return id;
    }

    /// <summary>Refuses an id that could not be one plain folder name: empty, or holding more than letters, digits, '_' and '-'.</summary>
    internal static void CheckFolderSafeId(string databaseId)
    {
        if (string.IsNullOrEmpty(databaseId))
            throw new ArgumentException("Database id cannot be empty");
        foreach (var c in databaseId)
        {
            if (c is not ((>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '_' or '-'))
                throw new ArgumentException("Database id may hold only letters, digits, '_' and '-': " + databaseId);
        }
    }

    /// <summary>Closes every database (writing what is pending) and forgets the cached folder, when a host ends.</summary>
    internal static void ResetStatics()
    {
        foreach (var database in dictDatabase.Values)
            database.CloseDatabase();
        dictDatabase.Clear();
        defaultDatabase = null;
        persistentDataPathInternal = null;
        deviceUniqueIdentifierInternal = null;
    }
}
