using System.Globalization;
using Engine;

namespace Tavric.SaveGameSystem;

/// <summary>
/// One save database: top-level nodes by key, the node id sequence and the storage back end that
/// keeps its records. The object's own monitor locks the whole tree.
/// </summary>
public sealed class Database : SGContainer
{
    const long MaxNodeIdSeq = (1L << 53) - 1;

    internal long nodeIdSeq = SGConstant.defaultNodeIdSeq;

    public Database(string databaseId, StorageService storageService)
    {
        DatabaseId = databaseId;
        StorageService = storageService;
    }

    public string DatabaseId { get; }

    public StorageService StorageService { get; }

    public bool IsDatabaseClosed { get; private set; }

    internal override Database Owner => this;

    private protected override bool KeyPathLogsEmptyPath => false;

    /// <summary>Prepares the back end and reads the root record.</summary>
    public void OpenDatabase()
    {
        lock (this)
        {
            StorageService.OpenService(this);
            InitializeIfNot();
            KeepNodeIdsFree();
        }
    }

    /// <summary>Writes what is pending and stops the writer; later changes are no longer stored.</summary>
    public void CloseDatabase()
    {
        if (IsDatabaseClosed)
            return;
        IsDatabaseClosed = true;
        StorageService.CloseService();
    }

    public void SaveAllChangesImmediately()
    {
        if (IsDatabaseClosed)
        {
            Debug.LogError("Cannot save because database closed");
            return;
        }

        StorageService.SaveAllChangesImmediately();
    }

    public bool IsStorageServiceHasRunningProcess() => StorageService.HasRunningProcess();

    public bool HasChangesNeedWriteToStorage() => StorageService.HasChangesNeedWriteToStorage();

    /// <summary>The last node id handed out; the setter marks nothing.</summary>
    public long NodeIdSeq
    {
        get
        {
            lock (this)
            {
                InitializeIfNot();
                return nodeIdSeq;
            }
        }
        set => nodeIdSeq = value;
    }

    public void IncreaseNodeIdSeq()
    {
        lock (this)
        {
            InitializeIfNot();
            nodeIdSeq++;
            MarkDirty();
        }
    }

    /// <summary>The time kind's delete-all: deletes the top-level nodes whose stored time, on the current local date, the predicate picks.</summary>
    public int DeleteAllChildValue(Predicate<DateTime> match) => DeleteAllTimeValues(match);

    public override void InitializeIfNot()
    {
        lock (this)
        {
            if (IsInitialized)
                return;
            ImportRecord(StorageService.LoadDatabaseDataJson(this), false);
        }
    }

    public override SGJsonObject? ToJsonNode()
    {
        lock (this)
        {
            if (!IsInitialized)
            {
                Debug.LogError("Chưa initialized, to json sẽ lấy từ disk");
                return StorageService.LoadDatabaseDataJson(this);
            }

            var record = new SGJsonObject();
            record.Add(KeyDefine.nodeIdSequence, (double)nodeIdSeq);
            WriteChildren(record);
            return record;
        }
    }

    /// <summary>
    /// A counter at the top of its range (ids are stored as JSON numbers, exact only up to 2^53) goes on
    /// past the highest id in use; one below what the back end must keep goes up to it.
    /// </summary>
    void KeepNodeIdsFree()
    {
        if (nodeIdSeq >= MaxNodeIdSeq)
        {
            var highest = StorageService.HighestStoredNodeId();
            foreach (var child in dictChildNode.Values)
                highest = Math.Max(highest, child.NodeId);
            Debug.LogError("The node id counter " + nodeIdSeq.ToString(CultureInfo.InvariantCulture) + " is at the top of its range; numbering goes on past the highest id in use, " + highest.ToString(CultureInfo.InvariantCulture));
            nodeIdSeq = Math.Max(highest, SGConstant.defaultNodeIdSeq);
            MarkDirty();
        }

        if (StorageService.NodeIdFloor > nodeIdSeq)
            nodeIdSeq = StorageService.NodeIdFloor;
    }

    private protected override void ResetChildren()
    {
        base.ResetChildren();
        nodeIdSeq = SGConstant.defaultNodeIdSeq;
    }

    private protected override void ReadRecord(SGJsonObject record)
    {
        nodeIdSeq = ReadLong(record, KeyDefine.nodeIdSequence, SGConstant.defaultNodeIdSeq);
        base.ReadRecord(record);
    }

    internal override void MarkDirty() => StorageService.SetDatabaseChanged(this);

    private protected override void MarkImported() => MarkDirty();

    private protected override SGNode CreateChild(string key, NodeType nodeType, long nodeId) => new(key, this, nodeType, nodeId);
}
