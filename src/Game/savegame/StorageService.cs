namespace Tavric.SaveGameSystem;

/// <summary>
/// Where one database's records live. The tree calls the loads and change notices with the database
/// lock held (the back end may take it again: it is re-entrant), and reads each dirty container's
/// record through <c>ToJsonNode</c> when it writes.
/// </summary>
public abstract class StorageService
{
    /// <summary>Prepares storage for the database; called under its lock before the root record is read.</summary>
    public abstract void OpenService(Database database);

    /// <summary>Writes what is pending and stops background work.</summary>
    public abstract void CloseService();

    /// <summary>Writes every dirty record now, on the calling thread.</summary>
    public abstract void SaveAllChangesImmediately();

    /// <summary>The stored root record, or null when there is none.</summary>
    public abstract SGJsonObject? LoadDatabaseDataJson(Database database);

    public abstract void SetDatabaseChanged(Database database);

    /// <summary>The stored record of a node with a node id, or null.</summary>
    public abstract SGJsonObject? LoadNodeDataJson(SGNode node);

    /// <summary>The stored record of a node id, readable from worker threads without the database lock.</summary>
    public virtual SGJsonObject? LoadNodeDataJsonNoLock(long nodeId) =>
        throw new NotSupportedException("InitializeAllChild will use LoadNodeDataJsonNoLock, but storage service in use not implement this method");

    /// <summary>The same read for a node a stored record names; a back end may name the node in what it logs.</summary>
    internal virtual SGJsonObject? LoadNodeDataJsonNoLock(SGNode node) => LoadNodeDataJsonNoLock(node.NodeId);

    /// <summary>Why progress cannot be saved now, in a few words for the player; null while saving works.</summary>
    public virtual string? SaveProblem => null;

    /// <summary>The node's own record must be written, or removed when the node is deleted.</summary>
    public abstract void SetNodeChanged(SGNode node);

    /// <summary>Keeps background writes from splitting the changes made until the matching <see cref="Commit"/>.</summary>
    public virtual void BeginTransaction()
    {
    }

    public virtual void Commit()
    {
    }

    /// <summary>Whether a background write is running.</summary>
    public virtual bool HasRunningProcess() => false;

    /// <summary>The lowest node id sequence that cannot hand out an id whose record is already stored.</summary>
    internal virtual long NodeIdFloor => 0;

    /// <summary>The highest node id that has a stored record; 0 when none or when the back end cannot tell.</summary>
    internal virtual long HighestStoredNodeId() => 0;

    /// <summary>Whether dirty records wait to be written.</summary>
    public virtual bool HasChangesNeedWriteToStorage() => false;
}
