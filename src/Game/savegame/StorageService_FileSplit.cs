using System.Globalization;
using Engine;
using Tavric.RxSystem;

namespace Tavric.SaveGameSystem;

/// <summary>
/// Keeps a database in one folder: the root record in "db.dat", each object node's record in
/// "n.{id}.dat", all encrypted with the database password from "dbp.dat". A background writer wakes
/// every 20 ms and writes the dirty records once changes have been quiet for a tick, or every 100 ms
/// while they keep coming; going to the background writes everything before the pause returns.
/// </summary>
/// <remarks>
/// The game thread only marks records under the database lock. A write pass takes its snapshot under
/// that lock and, before letting it go, joins the queue for the file gate, so passes write in the
/// order of their snapshots and the newest snapshot is always the one left on disk. Whoever holds the
/// file gate never waits for the database lock.
/// </remarks>
public sealed class StorageService_FileSplit : StorageService
{
    public const string rootFolderPathFormat = "SaveGame/FileSplit/db.{0}";
    public const string dbFileName = "db.dat";
    public const string dbPassFileName = "dbp.dat";
    public const string nodeFileNameFormat = "n.{0}.dat";
    public const ulong checkPerMillisecond = 20;
    public const ulong maxMillisecondIgnoreSave = 100;

    // Below this many node records a pass writes them one after another.
    const int ParallelWriteThreshold = 8;

    readonly HashSet<SGNode> hashSetNodeChanged = new(ReferenceEqualityComparer.Instance);
    readonly Disposables disposables = new();
    readonly object fileGate = new();
    readonly bool startWriter;

    Database database = null!;
    byte[] dbPassBytes = [];
    string rootFolderPath = string.Empty;
    string filePath_Database = string.Empty;
    string filePath_DatabasePass = string.Empty;
    bool databaseChanged;
    volatile bool isServiceClosed;
    volatile bool m_continueThreadUpdateToDisk = true;
    volatile bool isUpdatingAllChangesToDisk;
    Task? m_taskUpdateToDisk;

    // The writer's tick clock in nominal milliseconds: it advances 20 per tick, whatever a pass took.
    ulong currentMillisecond;
    ulong lastTimeSetChanges;
    ulong lastTimeUpdateAllChangesToDisk;

    public StorageService_FileSplit()
        : this(true)
    {
    }

    /// <param name="startWriter">False leaves the writer thread out: the owner drives it with <see cref="Tick"/>.</param>
    internal StorageService_FileSplit(bool startWriter) => this.startWriter = startWriter;

    public override void OpenService(Database database)
    {
        this.database = database;
        rootFolderPath = Path.Combine(SaveGame.persistentDataPath, string.Format(CultureInfo.InvariantCulture, rootFolderPathFormat, database.DatabaseId));
        filePath_Database = Path.Combine(rootFolderPath, dbFileName);
        filePath_DatabasePass = Path.Combine(rootFolderPath, dbPassFileName);
        Directory.CreateDirectory(rootFolderPath);
        dbPassBytes = SaveFolderRecovery.ReadOrResetPassword(rootFolderPath, filePath_DatabasePass, database.DatabaseId);
        if (startWriter)
            StartThreadUpdateToDisk();
        TavricRx.onApplicationPause.Subscribe(OnApplicationPause).AddTo(disposables);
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
        WritePass(true);
        if (m_taskUpdateToDisk is { IsFaulted: true } task)
            Debug.LogException(task.Exception!);
    }

    public override void SaveAllChangesImmediately() => WritePass(true);

    public override SGJsonObject? LoadDatabaseDataJson(Database database)
    {
        lock (database)
            return File.Exists(filePath_Database) ? ReadRecord(filePath_Database) : null;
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
                throw new InvalidOperationException("Không thể load dataJson cho node không có nodeId");
            return LoadNodeDataJsonNoLock(node.NodeId);
        }
    }

    public override SGJsonObject? LoadNodeDataJsonNoLock(long nodeId)
    {
        var path = GetFilePath_Node(nodeId);
        return File.Exists(path) ? ReadRecord(path) : null;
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

    /// <summary>True while a pass of the background writer runs (not a pass at a pause or a close).</summary>
    public override bool HasRunningProcess() => isUpdatingAllChangesToDisk;

    public override bool HasChangesNeedWriteToStorage()
    {
        lock (database)
            return databaseChanged || hashSetNodeChanged.Count > 0;
    }

    public string GetFilePath_Node(long nodeId) =>
        Path.Combine(rootFolderPath, string.Format(CultureInfo.InvariantCulture, nodeFileNameFormat, nodeId));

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

    public bool IsTaskUpdateToDiskFinished() => m_taskUpdateToDisk?.IsCompleted ?? true;

    public bool IsTaskUpdateToDiskFaulted() => m_taskUpdateToDisk?.IsFaulted ?? false;

    /// <summary>
    /// One tick of the writer: the clock advances 20, then the dirty records are written when the last
    /// change is more than 20 behind (a lone change goes at the second tick after it) or the last pass
    /// more than 100 behind (a steady stream goes every sixth tick).
    /// </summary>
    internal void Tick()
    {
        var now = Volatile.Read(ref currentMillisecond) + 20;
        Volatile.Write(ref currentMillisecond, now);
        if (isServiceClosed)
            return;
        var quiet = now - Volatile.Read(ref lastTimeSetChanges) > checkPerMillisecond;
        var overdue = now - Volatile.Read(ref lastTimeUpdateAllChangesToDisk) > maxMillisecondIgnoreSave;
        if (!quiet && !overdue)
            return;
        isUpdatingAllChangesToDisk = true;
        try
        {
            WritePass(false);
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
            Thread.Sleep((int)checkPerMillisecond);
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

    /// <summary>A record file's JSON; one that does not decrypt or parse is logged and reads as empty.</summary>
    SGJsonObject? ReadRecord(string path)
    {
        var text = File_ReadAllText(path);
        if (text.Length == 0)
            return null;
        try
        {
            return SGJsonReader.Parse(text) as SGJsonObject;
        }
        catch (FormatException e)
        {
            Debug.LogError("Save record " + path + " does not parse and reads as empty: " + e.Message);
            return null;
        }
    }

    /// <summary>The decrypted text of a record file; the empty text when it is empty or does not decrypt.</summary>
    string File_ReadAllText(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length == 0)
            return string.Empty;
        try
        {
            return SGAesEncrypt.DecryptBytesToString(bytes, dbPassBytes) ?? string.Empty;
        }
        catch (Exception e)
        {
            Debug.LogError("Save record " + path + " does not decrypt and reads as empty: " + e.Message);
            return string.Empty;
        }
    }

    void File_WriteAllText(string path, string text) => AtomicFile.WriteAllBytes(path, SGAesEncrypt.EncryptStringToBytes(text, dbPassBytes)!);

    /// <summary>
    /// Writes every dirty record: snapshot under the database lock, files outside it, in snapshot order.
    /// A pause or a close also waits for a pass already writing, so everything changed is on disk when
    /// it returns; the background writer skips the wait when it has nothing to write.
    /// </summary>
    void WritePass(bool waitForWritesInFlight)
    {
        WriteSnapshot snapshot;
        lock (database)
        {
            if (!waitForWritesInFlight && !databaseChanged && hashSetNodeChanged.Count == 0)
                return;
            snapshot = new WriteSnapshot();
            TakeSnapshot(snapshot);
            Monitor.Enter(fileGate);
        }

        try
        {
            WriteFiles(snapshot);
        }
        finally
        {
            Monitor.Exit(fileGate);
        }

        if (snapshot.HasFailedWrites)
            MarkFailedWritesAgain(snapshot);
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

    // Children before the root, so a record never names a node whose file is not written yet; removals last.
    void WriteFiles(WriteSnapshot snapshot)
    {
        if (snapshot.Nodes.Count < ParallelWriteThreshold)
        {
            foreach (var (node, record) in snapshot.Nodes)
            {
                if (!TryWrite(GetFilePath_Node(node.NodeId), record))
                    snapshot.FailedNodes.Add(node);
            }
        }
        else
        {
            // Each file waits for its own flush to the disk; many at once keep the device busy instead of the pass.
            var failed = new System.Collections.Concurrent.ConcurrentBag<SGNode>();
            Parallel.ForEach(snapshot.Nodes, entry =>
            {
                if (!TryWrite(GetFilePath_Node(entry.node.NodeId), entry.record))
                    failed.Add(entry.node);
            });
            snapshot.FailedNodes.AddRange(failed);
        }

        if (snapshot.Root != null && !TryWrite(filePath_Database, snapshot.Root))
            snapshot.RootFailed = true;

        foreach (var node in snapshot.Removed)
        {
            try
            {
                var path = GetFilePath_Node(node.NodeId);
                if (File.Exists(path))
                    File.Delete(path);
            }
            catch (Exception e)
            {
                Debug.LogError("Could not remove save record of node " + node.NodeId + ": " + e.Message);
                snapshot.FailedNodes.Add(node);
            }
        }
    }

    bool TryWrite(string path, SGJsonObject record)
    {
        try
        {
            File_WriteAllText(path, SGJsonWriter.Write(record));
            return true;
        }
        catch (Exception e)
        {
            Debug.LogError("Could not write save record " + path + " (kept for the next pass): " + e.Message);
            return false;
        }
    }

    void MarkFailedWritesAgain(WriteSnapshot snapshot)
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

        public bool HasFailedWrites => RootFailed || FailedNodes.Count > 0;
    }
}
