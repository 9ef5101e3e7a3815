using System.Globalization;
using Engine;

namespace Tavric.SaveGameSystem;

/// <summary>
/// Keeps a database in one folder: the root record in "db.dat", each object node's record in
/// "n.{id}.dat", all encrypted with the database password from "dbp.dat". A background writer wakes
/// every 20 ms and writes the dirty records once changes have been quiet for a tick, or every 100 ms
/// while they keep coming; going to the background writes everything before the pause returns. A pass
/// that changes more than one file commits them through "db.journal" first (<see cref="SaveJournal"/>),
/// so a kill never leaves part of a group on disk.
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

    // Touched only with the file gate held.
    readonly SaveJournal journal = new();
    readonly List<int> failedEntries = new();
    bool journalOnDisk;

    // A journal found at opening whose files could not all be written yet: reads take its records first.
    volatile SaveJournal? unreplayed;
    string filePath_Journal = string.Empty;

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
        var opened = PrepareFolder(database, SaveGame.persistentDataPath, rootFolderPathFormat);
        filePath_Journal = Path.Combine(rootFolderPath, SaveJournal.FileName);
        if (opened)
        {
            try
            {
                ReplayJournal();
                AtomicFile.RemoveLeftovers(rootFolderPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                SetFolderUnread(e);
            }
        }

        StartBackgroundWork(saveOnQuit: false);
    }

    /// <summary>
    /// Finishes the group a kill cut short: a whole journal is written out to its record files and then
    /// removed; a torn one was never committed and is dropped. When its files cannot be written now, the
    /// journal stays and reads take its records, so the group still loads whole.
    /// </summary>
    void ReplayJournal()
    {
        if (!File.Exists(filePath_Journal))
            return;
        if (!SaveJournal.TryRead(File.ReadAllBytes(filePath_Journal), out var found))
        {
            Debug.LogWarning("The save journal " + filePath_Journal + " is incomplete; the pass it began never committed and is dropped");
            File.Delete(filePath_Journal);
            return;
        }

        journalOnDisk = true;
        unreplayed = found;
        if (TryFinishReplay())
            Debug.Log("The save journal " + filePath_Journal + " was written out: a pass cut short is complete");
    }

    /// <summary>Writes out the journal found at opening, if any is left; false while some of its files still fail.</summary>
    bool TryFinishReplay()
    {
        if (unreplayed is not { } pending)
            return true;
        if (!Apply(pending) || !TryRemoveJournal())
            return false;
        unreplayed = null;
        return true;
    }

    /// <summary>
    /// The root record. One that does not decrypt or parse moves the folder aside before anything is
    /// written again, so the node files that survived are kept; an empty one reads as a fresh database.
    /// </summary>
    public override SGJsonObject? LoadDatabaseDataJson(Database database)
    {
        lock (database)
        {
            if (!IsFolderReady)
                return null;
            try
            {
                if (!TryReadStored(filePath_Database, out var bytes))
                    return null;
                if (TryDecode(filePath_Database, bytes, out var record))
                {
                    if (record == null)
                        Debug.LogWarning("Save record " + filePath_Database + " is empty; the database starts empty");
                    return record;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                SetFolderUnread(e);
                return null;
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
            return LoadNodeDataJsonNoLock(node);
        }
    }

    public override SGJsonObject? LoadNodeDataJsonNoLock(long nodeId)
    {
        var path = GetFilePath_Node(nodeId);
        return IsFolderReady && TryReadStored(path, out var bytes) ? Decode(path, bytes) : null;
    }

    /// <summary>
    /// The record a stored record names for the node. One whose file is missing, is a folder or cannot be
    /// read is logged with the node's key path and the file, and reads as empty.
    /// </summary>
    internal override SGJsonObject? LoadNodeDataJsonNoLock(SGNode node)
    {
        if (!IsFolderReady)
            return null;
        var path = GetFilePath_Node(node.NodeId);
        try
        {
            if (TryReadStored(path, out var bytes))
                return Decode(path, bytes);
            Debug.LogError("Save record of " + node.KeyPath + " is missing: " + path + (Directory.Exists(path) ? " is a folder" : " does not exist") + "; it reads as empty");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("Save record of " + node.KeyPath + " cannot be read: " + path + ": " + e.Message + "; it reads as empty");
        }

        return null;
    }

    /// <summary>True while a pass of the background writer runs (not a pass at a pause or a close).</summary>
    public override bool HasRunningProcess() => IsUpdatingAllChangesToDisk;

    public string GetFilePath_Node(long nodeId) => Path.Combine(rootFolderPath, NodeFileName(nodeId));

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

    /// <summary>A node record's JSON; one that does not decrypt or parse is logged and reads as empty.</summary>
    SGJsonObject? Decode(string path, byte[] bytes) => TryDecode(path, bytes, out var record) ? record : null;

    /// <summary>False (logged) when the file does not decrypt or parse; an empty file is a record of null. A file that cannot be read raises its error.</summary>
    bool TryReadRecord(string path, out SGJsonObject? record)
    {
        record = null;
        return !TryReadStored(path, out var bytes) || TryDecode(path, bytes, out record);
    }

    /// <summary>The stored bytes of a record file: the unfinished journal's, else the file's; false when there are none.</summary>
    bool TryReadStored(string path, out byte[] bytes)
    {
        if (unreplayed is { } pending && pending.TryFind(Path.GetFileName(path), out var content))
        {
            bytes = content?.ToArray() ?? [];
            return content != null;
        }

        bytes = [];
        if (!File.Exists(path))
            return false;
        bytes = File.ReadAllBytes(path);
        return true;
    }

    bool TryDecode(string path, byte[] bytes, out SGJsonObject? record)
    {
        record = null;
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

    /// <summary>
    /// Stores the pass. A lone file goes straight to the disk; a group is committed to the journal first,
    /// and so is every pass while an earlier journal is still on disk, since only a newer journal may replace it.
    /// </summary>
    private protected override void WriteOut(WriteSnapshot snapshot)
    {
        if (!TryFinishReplay())
        {
            snapshot.FailAll();
            return;
        }

        var files = snapshot.Nodes.Count + snapshot.Removed.Count + (snapshot.Root != null ? 1 : 0);
        WriteGroup(snapshot, commit: files > 1 || journalOnDisk);
    }

    // Children before the root, so a record never names a node whose file is not written yet; removals last.
    void WriteGroup(WriteSnapshot snapshot, bool commit)
    {
        try
        {
            journal.Clear();
            var buffers = RecordBuffers.Current;
            foreach (var (node, record) in snapshot.Nodes)
                journal.AddWrite(NodeFileName(node.NodeId), buffers.Encrypt(record, dbPassBytes));
            if (snapshot.Root != null)
                journal.AddWrite(dbFileName, buffers.Encrypt(snapshot.Root, dbPassBytes));
            foreach (var node in snapshot.Removed)
                journal.AddRemoval(NodeFileName(node.NodeId));
            if (commit)
            {
                journal.Commit(filePath_Journal);
                journalOnDisk = true;
                ReportWriteSuccess(filePath_Journal);
            }
        }
        catch (Exception e)
        {
            // Nothing of the group reached a record file: all of it waits for the next pass.
            ReportFailure(filePath_Journal, e, "Could not write the save journal " + filePath_Journal + " (the pass is kept for the next one): ");
            snapshot.FailAll();
            return;
        }

        if (Apply(journal))
        {
            if (commit)
                TryRemoveJournal();
            return;
        }

        foreach (var entry in failedEntries)
        {
            if (entry < snapshot.Nodes.Count)
                snapshot.FailedNodes.Add(snapshot.Nodes[entry].node);
            else if (snapshot.Root != null && entry == snapshot.Nodes.Count)
                snapshot.RootFailed = true;
            else
                snapshot.FailedNodes.Add(snapshot.Removed[entry - snapshot.Nodes.Count - (snapshot.Root != null ? 1 : 0)]);
        }
    }

    /// <summary>Writes and removes the journal's files; false, with the failed entries in <see cref="failedEntries"/>, when any fails.</summary>
    bool Apply(SaveJournal entries)
    {
        failedEntries.Clear();
        var writes = 0;
        for (var i = 0; i < entries.Count; i++)
            writes += entries.ContentAt(i) != null ? 1 : 0;
        if (writes < ParallelWriteThreshold)
        {
            for (var i = 0; i < entries.Count; i++)
            {
                if (!ApplyEntry(entries, i))
                    failedEntries.Add(i);
            }
        }
        else
        {
            // Each file waits for its own flush to the disk; many at once keep the device busy instead of the pass.
            var failed = new System.Collections.Concurrent.ConcurrentBag<int>();
            Parallel.For(0, entries.Count, i =>
            {
                if (!ApplyEntry(entries, i))
                    failed.Add(i);
            });
            failedEntries.AddRange(failed);
            failedEntries.Sort();
        }

        return failedEntries.Count == 0;
    }

    bool ApplyEntry(SaveJournal entries, int i)
    {
        var path = Path.Combine(rootFolderPath, entries.NameAt(i));
        return entries.ContentAt(i) is { } content ? TryWrite(path, content.Span) : TryRemove(path);
    }

    /// <summary>Removes the journal once all its files are written, and syncs the folder so no older journal can come back after a power cut.</summary>
    bool TryRemoveJournal()
    {
        try
        {
            File.Delete(filePath_Journal);
            AtomicFile.SyncFolder(rootFolderPath);
            journalOnDisk = false;
            return true;
        }
        catch (Exception e)
        {
            ReportFailure(filePath_Journal, e, "Could not remove the save journal " + filePath_Journal + ": ");
            return false;
        }
    }

    static string NodeFileName(long nodeId) => string.Format(CultureInfo.InvariantCulture, nodeFileNameFormat, nodeId);

    bool TryWrite(string path, ReadOnlySpan<byte> bytes)
    {
        try
        {
            AtomicFile.WriteAllBytes(path, bytes);
            ReportWriteSuccess(path);
            return true;
        }
        catch (Exception e)
        {
            ReportFailure(path, e, "Could not write save record " + path + " (kept for the next pass): ");
            return false;
        }
    }

    bool TryRemove(string path)
    {
        try
        {
            if (File.Exists(path))
                File.Delete(path);
            return true;
        }
        catch (Exception e)
        {
            ReportFailure(path, e, "Could not remove save record " + path + ": ");
            return false;
        }
    }

    /// <summary>A failure of the whole folder is logged once for the folder; any other once per file and bound.</summary>
    void ReportFailure(string path, Exception e, string what)
    {
        if (IsFolderWide(e, path))
            ReportFolderFailure(e);
        else
            ReportWriteFailure(path, what + e.Message);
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
