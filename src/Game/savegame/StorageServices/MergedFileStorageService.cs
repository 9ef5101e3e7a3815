using System.Globalization;
using System.Text;
using Engine;
using Tavric.RxSystem;

namespace Tavric.SaveGameSystem.StorageServices;

/// <summary>
/// A back end that keeps a whole database in one container file, "db.dat", beside its password file
/// "dbp.dat": the root record under "db" and each node record under "n.{id}". The container is read
/// once at opening and held in memory; a background writer moves dirty records into it and rewrites
/// the file whole after every pass that moved something. The variants differ only in the container's
/// layout, which layer is encrypted, and the writer's tick.
/// </summary>
/// <remarks>
/// The game thread only marks records under the database lock. A pass takes its records under that
/// lock and, before letting it go, takes the container gate, so passes change and write the container
/// in the order of their snapshots and the newest state is the one left on disk. Whoever holds the
/// gate never waits for the database lock; record reads take the gate inside the database lock.
/// </remarks>
public abstract class MergedFileStorageService : StorageService
{
    public const string dbFileName = "db.dat";
    public const string dbPassFileName = "dbp.dat";
    public const string dbFileNameNoExtension = "db";
    public const string nodeFileNameFormatNoExtension = "n.{0}";

    const string OddPartsError = "Số lượng phần tử không chẵn -> check lại";

    readonly HashSet<SGNode> hashSetNodeChanged = new(ReferenceEqualityComparer.Instance);
    readonly Disposables disposables = new();
    readonly object containerGate = new();
    readonly bool startWriter;

    Database database = null!;
    byte[] dbPassBytes = [];
    string rootFolderPath = string.Empty;
    string filePath_Database = string.Empty;
    string filePath_DatabasePass = string.Empty;
    Dictionary<string, string> dictFileContent = new(StringComparer.Ordinal);
    bool databaseChanged;
    volatile bool isServiceClosed;
    volatile bool m_continueThreadUpdateToDisk = true;
    volatile bool isUpdatingAllChangesToDisk;

    // Set when the container holds records the file does not have yet, so a failed write is retried.
    volatile bool containerUnsaved;

    // Touched only under the container gate: a failing disk is logged once per run of failures.
    bool writeFailing;
    Task? m_taskUpdateToDisk;

    // The writer's tick clock in nominal milliseconds: it advances one tick per loop, whatever a pass took.
    ulong currentMillisecond;
    ulong lastTimeSetChanges;
    ulong lastTimeUpdateAllChangesToDisk;

    private protected MergedFileStorageService(bool startWriter) => this.startWriter = startWriter;

    /// <summary>The database folder under the data folder, with "{0}" for the database id.</summary>
    protected abstract string RootFolderPathFormat { get; }

    /// <summary>The writer's sleep and clock step.</summary>
    protected abstract ulong TickMilliseconds { get; }

    public string RootFolderPath => rootFolderPath;

    public string FilePath_Database => filePath_Database;

    /// <summary>True while the background writer's pass runs; <see cref="HasRunningProcess"/> reports it where a variant asks.</summary>
    protected bool IsUpdatingAllChangesToDisk => isUpdatingAllChangesToDisk;

    public bool IsTaskUpdateToDiskFinished => m_taskUpdateToDisk?.IsCompleted ?? true;

    public bool IsTaskUpdateToDiskFaulted => m_taskUpdateToDisk?.IsFaulted ?? false;

    public override void OpenService(Database database)
    {
        this.database = database;
        rootFolderPath = Path.Combine(Application.persistentDataPath, string.Format(CultureInfo.InvariantCulture, RootFolderPathFormat, database.DatabaseId));
        filePath_Database = Path.Combine(rootFolderPath, dbFileName);
        filePath_DatabasePass = Path.Combine(rootFolderPath, dbPassFileName);
        Directory.CreateDirectory(rootFolderPath);
        dbPassBytes = SaveFolderRecovery.ReadOrResetPassword(rootFolderPath, filePath_DatabasePass, database.DatabaseId);
        dictFileContent = ReadContainerFile();
        if (startWriter)
            StartThreadUpdateToDisk();
        TavricRx.onApplicationPause.Subscribe(OnApplicationPause).AddTo(disposables);
        TavricRx.onApplicationQuit.Subscribe(SaveAllChangesImmediately).AddTo(disposables);
    }

    public override void CloseService()
    {
        lock (database)
        {
            if (isServiceClosed)
                return;
            isServiceClosed = true;
        }

        disposables.Dispose();
        m_continueThreadUpdateToDisk = false;
        SaveAllChangesImmediately();
        if (m_taskUpdateToDisk is { IsFaulted: true } task)
            Debug.LogException(task.Exception!);
    }

    /// <summary>Moves every dirty record into the container and writes the file, waiting for a pass already writing.</summary>
    public override void SaveAllChangesImmediately() => WritePass();

    public override SGJsonObject? LoadDatabaseDataJson(Database database)
    {
        lock (database)
            return ReadEntry(dbFileNameNoExtension);
    }

    public override void SetDatabaseChanged(Database database)
    {
        lock (database)
        {
            databaseChanged = true;
            Volatile.Write(ref lastTimeSetChanges, Volatile.Read(ref currentMillisecond));
        }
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

    public override void SetNodeChanged(SGNode node)
    {
        lock (database)
        {
            if (!node.HasNodeId)
                throw new InvalidOperationException("Không thể set changed cho node không có nodeId");
            hashSetNodeChanged.Add(node);
            Volatile.Write(ref lastTimeSetChanges, Volatile.Read(ref currentMillisecond));
        }
    }

    /// <summary>Whether dirty records, or a container the last write could not store, wait for a write.</summary>
    public override bool HasChangesNeedWriteToStorage()
    {
        lock (database)
            return databaseChanged || hashSetNodeChanged.Count > 0 || containerUnsaved;
    }

    /// <summary>The container entry key of a node's record: "n.101" for node 101.</summary>
    public static string EntryKey(long nodeId) => string.Format(CultureInfo.InvariantCulture, nodeFileNameFormatNoExtension, nodeId);

    public void StartThreadUpdateToDisk()
    {
        m_continueThreadUpdateToDisk = true;
        var task = new Task(ThreadUpdateToDisk, TaskCreationOptions.LongRunning);
        task.ContinueWith(OnWriterEnded, TaskScheduler.Default);
        m_taskUpdateToDisk = task;
        task.Start();
    }

    /// <summary>Lets the writer end at its next tick.</summary>
    public void StopThreadUpdateToDisk() => m_continueThreadUpdateToDisk = false;

    /// <summary>Whether the writer passes at this tick, given the clock distance to the last mark and to the last pass.</summary>
    protected abstract bool IsPassDue(ulong sinceLastChange, ulong sinceLastPass);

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

    /// <summary>One tick of the writer: the clock advances, then a pass runs when the variant says it is due.</summary>
    internal void Tick()
    {
        var now = Volatile.Read(ref currentMillisecond) + TickMilliseconds;
        Volatile.Write(ref currentMillisecond, now);
        if (isServiceClosed)
            return;
        if (!IsPassDue(now - Volatile.Read(ref lastTimeSetChanges), now - Volatile.Read(ref lastTimeUpdateAllChangesToDisk)))
            return;
        isUpdatingAllChangesToDisk = true;
        try
        {
            WritePass();
        }
        finally
        {
            isUpdatingAllChangesToDisk = false;
            Volatile.Write(ref lastTimeUpdateAllChangesToDisk, Volatile.Read(ref currentMillisecond));
        }
    }

    void ThreadUpdateToDisk()
    {
        while (m_continueThreadUpdateToDisk)
        {
            Thread.Sleep((int)TickMilliseconds);
            Tick();
        }
    }

    void OnWriterEnded(Task task)
    {
        if (!task.IsFaulted || isServiceClosed)
            return;
        var error = task.Exception!;
        TavricRx.RunAction(() => Debug.LogException(error));
        TavricRx.RunAction(() =>
        {
            if (isServiceClosed)
                return;
            Debug.LogError("Thread Update To Disk error -> restart...");
            StartThreadUpdateToDisk();
            Debug.Log("Thread Update To Disk restart success");
        });
    }

    void OnApplicationPause(bool paused)
    {
        if (paused)
            SaveAllChangesImmediately();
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
        catch (Exception e) when (e is not IOException)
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
        lock (containerGate)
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

    /// <summary>
    /// Moves every dirty record into the container and writes the file: records under the database
    /// lock, container and file outside it, in snapshot order. Records that could not be taken or
    /// encoded stay marked, and a container the file could not take is written again at the next pass.
    /// </summary>
    void WritePass()
    {
        var snapshot = new WriteSnapshot();
        lock (database)
        {
            if (!databaseChanged && hashSetNodeChanged.Count == 0 && !containerUnsaved)
                return;
            TakeSnapshot(snapshot);
            Monitor.Enter(containerGate);
        }

        try
        {
            MoveIntoContainer(snapshot);
            WriteContainerIfUnsaved();
        }
        finally
        {
            Monitor.Exit(containerGate);
        }

        if (snapshot.HasFailedEntries)
            MarkFailedEntriesAgain(snapshot);
        foreach (var error in snapshot.SnapshotErrors)
            TavricRx.RunAction(() => Debug.LogException(error));
    }

    void TakeSnapshot(WriteSnapshot snapshot)
    {
        if (databaseChanged)
        {
            try
            {
                snapshot.Root = database.ToJsonNode();
                databaseChanged = false;
            }
            catch (Exception e)
            {
                snapshot.SnapshotErrors.Add(e);
            }
        }

        if (hashSetNodeChanged.Count == 0)
            return;
        foreach (var node in hashSetNodeChanged)
        {
            if (node.IsDeleted)
            {
                snapshot.Removed.Add(node);
                continue;
            }

            try
            {
                if (node.ToJsonNode() is { } record)
                    snapshot.Nodes.Add((node, record));
            }
            catch (Exception e)
            {
                // The node keeps its mark, so the next pass tries it again.
                snapshot.SnapshotErrors.Add(e);
                snapshot.KeptMarked.Add(node);
            }
        }

        hashSetNodeChanged.Clear();
        foreach (var node in snapshot.KeptMarked)
            hashSetNodeChanged.Add(node);
    }

    // Caller holds the container gate.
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

    // Caller holds the container gate. The writer retries every tick, so only the first failure of a run is logged.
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

    void MarkFailedEntriesAgain(WriteSnapshot snapshot)
    {
        lock (database)
        {
            if (snapshot.RootFailed)
                databaseChanged = true;
            foreach (var node in snapshot.FailedNodes)
                hashSetNodeChanged.Add(node);
            Volatile.Write(ref lastTimeSetChanges, Volatile.Read(ref currentMillisecond));
        }
    }

    /// <summary>The records one pass took, and what went wrong with them.</summary>
    sealed class WriteSnapshot
    {
        public SGJsonObject? Root;
        public bool RootFailed;
        public readonly List<(SGNode node, SGJsonObject record)> Nodes = new();
        public readonly List<SGNode> Removed = new();
        public readonly List<SGNode> KeptMarked = new();
        public readonly List<SGNode> FailedNodes = new();
        public readonly List<Exception> SnapshotErrors = new();

        public bool HasFailedEntries => RootFailed || FailedNodes.Count > 0;
    }
}
