using Engine;

namespace Tavric.SaveGameSystem;

/// <summary>
/// One node of a save tree: either an object whose children are nodes again, or a typed value.
/// A node with a node id has a record (and file) of its own; it keeps that id for life.
/// </summary>
public sealed partial class SGNode : SGContainer
{
    /// <summary>A top-level node of the database: its own root.</summary>
    public SGNode(string key, Database database, NodeType nodeType, long nodeId = SGConstant.defaultNodeId)
    {
        Key = key;
        Database = database;
        Root = this;
        NodeType = nodeType;
        NodeId = nodeId;
    }

    /// <summary>A child node under a parent.</summary>
    public SGNode(string key, Database database, SGNode root, SGNode parent, NodeType nodeType, long nodeId = SGConstant.defaultNodeId)
    {
        Key = key;
        Database = database;
        Root = root;
        Parent = parent;
        NodeType = nodeType;
        NodeId = nodeId;
    }

    public string Key { get; }

    /// <summary>The keys from the database down to this node, joined by '/', for what is logged about it.</summary>
    public string KeyPath => Parent == null ? Key : Parent.KeyPath + "/" + Key;

    public Database Database { get; }

    public SGNode Root { get; }

    public SGNode? Parent { get; }

    public NodeType NodeType { get; private set; }

    public long NodeId { get; private set; }

    public bool IsDeleted { get; internal set; }

    public bool HasNodeId => NodeId > SGConstant.defaultNodeId;

    public bool IsRoot => ReferenceEquals(Root, this);

    internal override Database Owner => Database;

    /// <summary>Deletes this node from its parent, or from its database for a top-level node.</summary>
    public void Delete()
    {
        if (Parent != null)
            Parent.DeleteChild(Key);
        else
            Database.DeleteChild(Key);
    }

    /// <summary>Deletes the children whose stored time, on the current local date, the predicate picks.</summary>
    public int DeleteAllChildValue_Time(Predicate<DateTime> match) => DeleteAllTimeValues(match);

    public override void InitializeIfNot()
    {
        lock (Database)
        {
            if (IsInitialized)
                return;
            if (HasNodeId)
            {
                ImportRecord(Database.StorageService.LoadNodeDataJson(this), false);
                return;
            }

            ResetChildren();
            IsInitialized = true;
        }
    }

    public override SGJsonObject? ToJsonNode()
    {
        lock (Database)
        {
            if (!IsInitialized)
            {
                Debug.LogWarning("Chưa initialize, to json sẽ lấy từ disk");
                Debug.Log("NodeId: " + NodeId);
                Debug.Log("Key: " + Key);
                return Database.StorageService.LoadNodeDataJson(this);
            }

            var record = new SGJsonObject();
            WriteChildren(record);
            return record;
        }
    }

    /// <summary>A key lookup first makes this node an object, giving it a node id (and a record) when it has none.</summary>
    private protected override SGNode GetOrAddChild(string childKey)
    {
        if (NodeType == NodeType.Object && HasNodeId)
            return base.GetOrAddChild(childKey);
        if (HasNodeId)
        {
            // It was an object before a value setter: its id, children and record are still in place.
            NodeType = NodeType.Object;
            MarkEntryDirty();
            return base.GetOrAddChild(childKey);
        }

        NodeType = NodeType.Object;
        Database.InitializeIfNot();
        NodeId = Database.nodeIdSeq + 1;
        var child = CreateChild(childKey, NodeType.Undefined, SGConstant.defaultNodeId);
        dictChildNode.Add(childKey, child);
        listChildKey.Add(childKey);
        listChildNode.Add(child);
        Database.IncreaseNodeIdSeq();
        MarkEntryDirty();
        MarkDirty();
        return child;
    }

    internal override void MarkDirty() => Database.StorageService.SetNodeChanged(this);

    /// <summary>Marks the record that holds this node's entry: its parent's, or the root record.</summary>
    internal void MarkEntryDirty()
    {
        if (Parent != null)
            Parent.MarkDirty();
        else
            Database.MarkDirty();
    }

    private protected override void MarkImported()
    {
        MarkEntryDirty();
        if (HasNodeId)
            MarkDirty();
    }

    private protected override SGNode CreateChild(string key, NodeType nodeType, long nodeId) => new(key, Database, Root, this, nodeType, nodeId);
}
