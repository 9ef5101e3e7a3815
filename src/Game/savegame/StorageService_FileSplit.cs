using System.Globalization;
using Engine;

namespace Tavric.SaveGameSystem;

/// <summary>
/// Keeps a database in one folder: the root record in "db.dat", each object node's record in
/// "n.{id}.dat", all encrypted with the database password from "dbp.dat". A background writer wakes
/// every 20 ms and writes the dirty records once changes have been quiet for a tick, or every 100 ms
/// while they keep coming; going to the background writes everything before the pause returns.
/// </summary>
public sealed class StorageService_FileSplit : BackgroundWriteStorageService
{
    public const string rootFolderPathFormat = "SaveGame/FileSplit/db.{0}";
    public const string nodeFileNameFormat = "n.{0}.dat";
    public const ulong checkPerMillisecond = 20;
    public const ulong maxMillisecondIgnoreSave = 100;

    // Below this many node records a pass writes them one after another.
    const int ParallelWriteThreshold = 8;

    public StorageService_FileSplit()
        : this(true)
    {
    }

    /// <param name="startWriter">False leaves the writer thread out: the owner drives it with <c>Tick</c>.</param>
    internal StorageService_FileSplit(bool startWriter)
        : base(startWriter)
    {
    }

    protected override ulong TickMilliseconds => checkPerMillisecond;

    public override void OpenService(Database database)
    {
        PrepareFolder(database, SaveGame.persistentDataPath, rootFolderPathFormat);
        StartBackgroundWork(saveOnQuit: false);
    }

    public override SGJsonObject? LoadDatabaseDataJson(Database database)
    {
        lock (database)
            return File.Exists(filePath_Database) ? ReadRecord(filePath_Database) : null;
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

    /// <summary>True while a pass of the background writer runs (not a pass at a pause or a close).</summary>
    public override bool HasRunningProcess() => IsUpdatingAllChangesToDisk;

    public string GetFilePath_Node(long nodeId) =>
        Path.Combine(rootFolderPath, string.Format(CultureInfo.InvariantCulture, nodeFileNameFormat, nodeId));

    /// <summary>A lone change goes at the second tick after it, a steady stream every sixth tick.</summary>
    protected override bool IsPassDue(ulong sinceLastChange, ulong sinceLastPass) =>
        sinceLastChange > checkPerMillisecond || sinceLastPass > maxMillisecondIgnoreSave;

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

    // Children before the root, so a record never names a node whose file is not written yet; removals last.
    private protected override void WriteOut(WriteSnapshot snapshot)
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
}
