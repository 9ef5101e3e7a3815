using System.Globalization;
using System.Text;
using Engine;

namespace Tavric.SaveGameSystem.StorageServices;

/// <summary>
/// A back end that keeps a whole database in one container file, "db.dat", beside its password file
/// "dbp.dat": the root record under "db" and each node record under "n.{id}". The container is read
/// once at opening and held in memory; a background writer moves dirty records into it and rewrites
/// the file whole after every pass that moved something. The variants differ only in the container's
/// layout, which layer is encrypted, and the writer's tick. Unlike the per-record folder, a quit
/// notification saves too.
/// </summary>
/// <remarks>
/// The container is changed, turned into text and written only with the file gate held; record reads
/// take the gate inside the database lock, so they never see it half-changed.
/// </remarks>
public abstract class MergedFileStorageService : BackgroundWriteStorageService
{
    public const string dbFileNameNoExtension = "db";
    public const string nodeFileNameFormatNoExtension = "n.{0}";

    const string OddPartsError = "Số lượng phần tử không chẵn -> check lại";

    Dictionary<string, string> dictFileContent = new(StringComparer.Ordinal);

    // Set when the container holds records the file does not have yet, so a failed write is retried.
    volatile bool containerUnsaved;

    // Touched only under the file gate: a failing disk is logged once per run of failures.
    bool writeFailing;

    private protected MergedFileStorageService(bool startWriter)
        : base(startWriter)
    {
    }

    /// <summary>The database folder under the data folder, with "{0}" for the database id.</summary>
    protected abstract string RootFolderPathFormat { get; }

    public override void OpenService(Database database)
    {
        dictFileContent = PrepareFolder(database, Application.persistentDataPath, RootFolderPathFormat)
            ? ReadContainerFile()
            : new Dictionary<string, string>(StringComparer.Ordinal);
        StartBackgroundWork(saveOnQuit: true);
    }

    public override SGJsonObject? LoadDatabaseDataJson(Database database)
    {
        lock (database)
            return ReadEntry(dbFileNameNoExtension);
    }

    public override SGJsonObject? LoadNodeDataJson(SGNode node)
    {
        lock (database)
        {
            if (!node.HasNodeId)
                throw new InvalidOperationException("Không thể load datajson cho node không có nodeId");
            return ReadEntry(EntryKey(node.NodeId));
        }
    }

    /// <summary>The container entry key of a node's record: "n.101" for node 101.</summary>
    public static string EntryKey(long nodeId) => string.Format(CultureInfo.InvariantCulture, nodeFileNameFormatNoExtension, nodeId);

    private protected override bool HasUnsavedWrites => containerUnsaved;

    /// <summary>A record's JSON text as the container stores it.</summary>
    protected abstract string EncodeRecord(string recordText);

    /// <summary>The record's JSON text back from the container's value.</summary>
    protected abstract string DecodeRecord(string entryValue);

    /// <summary>The container's text, before any encryption of the whole file.</summary>
    protected abstract string ContainerToText(IReadOnlyDictionary<string, string> container);

    /// <summary>The container from its text; a malformed text raises a <see cref="FormatException"/>.</summary>
    protected abstract Dictionary<string, string> TextToContainer(string text);

    /// <summary>Whether the whole file is encrypted (else each record is).</summary>
    protected abstract bool EncryptsWholeFile { get; }

    protected string EncryptText(string text) => SGAesEncrypt.EncryptString(text, dbPassBytes);

    protected string DecryptText(string text) => SGAesEncrypt.DecryptString(text, dbPassBytes);

    /// <summary>The JSON layout: one object whose members are entry keys and texts.</summary>
    protected static string ParseDictToJson(IReadOnlyDictionary<string, string> container)
    {
        var json = new SGJsonObject();
        foreach (var (key, value) in container)
            json.Add(key, value);
        return SGJsonWriter.Write(json);
    }

    protected static Dictionary<string, string> ParseJsonToDictionary(string text)
    {
        if (SGJsonReader.Parse(text) is not SGJsonObject json)
            throw new FormatException("The save container is not a JSON object");
        var container = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in json.Members)
            container[key] = value as string ?? throw new FormatException("The save container entry " + key + " is not a text");
        return container;
    }

    /// <summary>The comma layout: key,value,key,value with nothing else; keys and Base64 values hold no comma.</summary>
    protected static string ParseDictToString(IReadOnlyDictionary<string, string> container)
    {
        var text = new StringBuilder();
        foreach (var (key, value) in container)
        {
            if (text.Length > 0)
                text.Append(',');
            text.Append(key).Append(',').Append(value);
        }

        return text.ToString();
    }

    protected static Dictionary<string, string> ParseTextToDictionary(string text)
    {
        var container = new Dictionary<string, string>(StringComparer.Ordinal);
        if (text.Length == 0)
            return container;
        var parts = text.Split(',');
        if (parts.Length % 2 != 0)
            throw new FormatException(OddPartsError);
        for (var i = 0; i < parts.Length; i += 2)
        {
            if (!container.TryAdd(parts[i], parts[i + 1]))
                throw new FormatException("The save container holds the key " + parts[i] + " twice");
        }

        return container;
    }

    /// <summary>
    /// The container from "db.dat"; none gives an empty one. A file that does not decrypt or parse is
    /// logged, kept aside, and the database starts empty; a disk that cannot be read raises its error.
    /// </summary>
    Dictionary<string, string> ReadContainerFile()
    {
        if (!File.Exists(filePath_Database))
            return new Dictionary<string, string>(StringComparer.Ordinal);
        var text = File.ReadAllText(filePath_Database, Encoding.UTF8);
        try
        {
            if (EncryptsWholeFile)
                text = DecryptText(text);
            return text.Length == 0 ? new Dictionary<string, string>(StringComparer.Ordinal) : TextToContainer(text);
        }
        catch (Exception e)
        {
            var aside = SaveFolderRecovery.MoveAside(filePath_Database);
            Debug.LogError("Save container " + filePath_Database + " is unreadable; it was kept as " + aside + " and the save starts empty: " + e.Message);
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }
    }

    void WriteContainerFile()
    {
        var text = ContainerToText(dictFileContent);
        if (EncryptsWholeFile)
            text = EncryptText(text);
        AtomicFile.WriteAllBytes(filePath_Database, Encoding.ASCII.GetBytes(text));
    }

    /// <summary>A record from the container; one that does not decode or parse is logged and reads as empty.</summary>
    SGJsonObject? ReadEntry(string key)
    {
        string value;
        lock (fileGate)
        {
            if (!dictFileContent.TryGetValue(key, out value!))
                return null;
        }

        try
        {
            var text = DecodeRecord(value);
            return text.Length == 0 ? null : SGJsonReader.Parse(text) as SGJsonObject;
        }
        catch (Exception e)
        {
            Debug.LogError("Save record " + key + " in " + filePath_Database + " is unreadable and reads as empty: " + e.Message);
            return null;
        }
    }

    /// <summary>Moves the pass's records into the container and writes the file when anything moved or an earlier write failed.</summary>
    private protected override void WriteOut(WriteSnapshot snapshot)
    {
        MoveIntoContainer(snapshot);
        WriteContainerIfUnsaved();
    }

    void MoveIntoContainer(WriteSnapshot snapshot)
    {
        if (snapshot.Root != null && !TryPut(dbFileNameNoExtension, snapshot.Root))
            snapshot.RootFailed = true;
        foreach (var (node, record) in snapshot.Nodes)
        {
            if (!TryPut(EntryKey(node.NodeId), record))
                snapshot.FailedNodes.Add(node);
        }

        foreach (var node in snapshot.Removed)
            dictFileContent.Remove(EntryKey(node.NodeId));
        if (snapshot.Root != null || snapshot.Nodes.Count > 0 || snapshot.Removed.Count > 0)
            containerUnsaved = true;
    }

    bool TryPut(string key, SGJsonObject record)
    {
        try
        {
            dictFileContent[key] = EncodeRecord(SGJsonWriter.Write(record));
            return true;
        }
        catch (Exception e)
        {
            Debug.LogError("Could not store save record " + key + " (kept for the next pass): " + e.Message);
            return false;
        }
    }

    // The writer retries every tick, so only the first failure of a run is logged.
    void WriteContainerIfUnsaved()
    {
        if (!containerUnsaved)
            return;
        try
        {
            WriteContainerFile();
            containerUnsaved = false;
        }
        catch (Exception e)
        {
            if (!writeFailing)
                Debug.LogError("Could not write save container " + filePath_Database + " (kept for the next pass): " + e.Message);
            writeFailing = true;
            return;
        }

        writeFailing = false;
    }
}
