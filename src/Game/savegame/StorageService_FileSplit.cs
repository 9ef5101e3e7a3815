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

    // A flipped bit scrambles a whole cipher block; strict decoding turns that into an error instead of a changed key.
    static readonly System.Text.UTF8Encoding StrictUtf8 = new(false, true);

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
        AtomicFile.RemoveLeftovers(rootFolderPath);
        StartBackgroundWork(saveOnQuit: false);
    }

    /// <summary>
    /// The root record. One that does not decrypt or parse moves the folder aside before anything is
    /// written again, so the node files that survived are kept; an empty one reads as a fresh database.
    /// </summary>
    public override SGJsonObject? LoadDatabaseDataJson(Database database)
    {
        lock (database)
        {
            if (!File.Exists(filePath_Database))
                return null;
            if (TryReadRecord(filePath_Database, out var record))
            {
                if (record == null)
                    Debug.LogWarning("Save record " + filePath_Database + " is empty; the database starts empty");
                return record;
            }

            lock (fileGate)
                SetFolderAside();
            return null;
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

    /// <summary>True while a pass of the background writer runs (not a pass at a pause or a close).</summary>
    public override bool HasRunningProcess() => IsUpdatingAllChangesToDisk;

    public string GetFilePath_Node(long nodeId) =>
        Path.Combine(rootFolderPath, string.Format(CultureInfo.InvariantCulture, nodeFileNameFormat, nodeId));

    internal override long HighestStoredNodeId()
    {
        var highest = 0L;
        foreach (var path in Directory.EnumerateFiles(rootFolderPath, "n.*.dat"))
        {
            if (TryParseNodeFileId(Path.GetFileName(path), out var id))
                highest = Math.Max(highest, id);
        }

        return highest;
    }

    /// <summary>Walks the stored tree from the root record; when every record reads, removes the node files none of them names.</summary>
    private protected override void RemoveUnnamedRecords()
    {
        var stored = new Dictionary<long, string>();
        foreach (var path in Directory.EnumerateFiles(rootFolderPath, "n.*.dat"))
        {
            if (TryParseNodeFileId(Path.GetFileName(path), out var id))
                stored[id] = path;
        }

        if (stored.Count == 0 || !File.Exists(filePath_Database) || !TryReadRecord(filePath_Database, out var root) || root == null)
            return;
        var named = new HashSet<long>();
        var pending = new Stack<SGJsonObject>();
        pending.Push(root);
        while (pending.Count > 0)
        {
            if (!pending.Pop().TryGetValue(KeyDefine.listChild, out var childsValue) || childsValue is not SGJsonObject childs)
                continue;
            foreach (var (_, entry) in childs.Members)
            {
                if (entry is not SGJsonObject child)
                    continue;
                var id = SGContainer.ReadLong(child, KeyDefine.nodeId, SGConstant.defaultNodeId);
                if (id <= SGConstant.defaultNodeId || !named.Add(id) || !stored.TryGetValue(id, out var path))
                    continue;
                if (!TryReadRecord(path, out var record))
                    return;
                if (record != null)
                    pending.Push(record);
            }
        }

        foreach (var (id, path) in stored)
        {
            if (!named.Contains(id))
                File.Delete(path);
        }
    }

    static bool TryParseNodeFileId(string fileName, out long id) =>
        long.TryParse(fileName.AsSpan(2, fileName.Length - 6), NumberStyles.None, CultureInfo.InvariantCulture, out id);

    /// <summary>A lone change goes at the second tick after it, a steady stream every sixth tick.</summary>
    protected override bool IsPassDue(ulong sinceLastChange, ulong sinceLastPass) =>
        sinceLastChange > checkPerMillisecond || sinceLastPass > maxMillisecondIgnoreSave;

    /// <summary>A node record file's JSON; one that does not decrypt or parse is logged and reads as empty.</summary>
    SGJsonObject? ReadRecord(string path) => TryReadRecord(path, out var record) ? record : null;

    /// <summary>False (logged) when the file does not decrypt or parse; an empty file is a record of null.</summary>
    bool TryReadRecord(string path, out SGJsonObject? record)
    {
        record = null;
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length == 0)
            return true;
        string text;
        try
        {
            text = StrictUtf8.GetString(SGAesEncrypt.DecryptBytes(bytes, dbPassBytes));
        }
        catch (Exception e)
        {
            Debug.LogError("Save record " + path + " does not decrypt and reads as empty: " + e.Message);
            return false;
        }

        if (text.Length == 0)
            return true;
        try
        {
            record = SGJsonReader.Parse(text) as SGJsonObject;
            return record != null;
        }
        catch (FormatException e)
        {
            Debug.LogError("Save record " + path + " does not parse and reads as empty: " + e.Message);
            return false;
        }
    }

    void File_WriteAllText(string path, SGJsonObject record) => AtomicFile.WriteAllBytes(path, RecordBuffers.Current.Encrypt(record, dbPassBytes));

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
                ReportWriteFailure(GetFilePath_Node(node.NodeId), "Could not remove save record of node " + node.NodeId + ": " + e.Message);
                snapshot.FailedNodes.Add(node);
            }
        }
    }

    bool TryWrite(string path, SGJsonObject record)
    {
        try
        {
            File_WriteAllText(path, record);
            ReportWriteSuccess(path);
            return true;
        }
        catch (Exception e)
        {
            ReportWriteFailure(path, "Could not write save record " + path + " (kept for the next pass): " + e.Message);
            return false;
        }
    }
}

/// <summary>
/// What one writing thread reuses for every record it writes: the text, its UTF-8 bytes and their
/// cipher, so a pass of many records allocates almost nothing. The bytes are the same as the one-shot
/// cipher gives.
/// </summary>
sealed class RecordBuffers
{
    [ThreadStatic]
    static RecordBuffers? current;

    readonly System.Text.StringBuilder text = new(256);
    char[] chars = new char[256];
    byte[] plain = new byte[512];
    byte[] cipher = new byte[528];

    public static RecordBuffers Current => current ??= new RecordBuffers();

    /// <summary>The record's compact text encrypted under the key; empty for an empty text. Valid until the thread's next call.</summary>
    public ReadOnlySpan<byte> Encrypt(SGJsonObject record, byte[] key)
    {
        text.Clear();
        SGJsonWriter.Write(text, record);
        var length = text.Length;
        if (length == 0)
            return [];
        Fit(ref chars, length);
        text.CopyTo(0, chars, length);
        Fit(ref plain, System.Text.Encoding.UTF8.GetMaxByteCount(length));
        var plainLength = System.Text.Encoding.UTF8.GetBytes(chars.AsSpan(0, length), plain);
        Fit(ref cipher, SGAesEncrypt.CipherLength(plainLength));
        return cipher.AsSpan(0, SGAesEncrypt.EncryptInto(plain.AsSpan(0, plainLength), key, cipher));
    }

    static void Fit<T>(ref T[] buffer, int length)
    {
        if (buffer.Length < length)
            buffer = new T[Math.Max(length, buffer.Length * 2)];
    }
}
