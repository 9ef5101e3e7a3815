using System.Collections;
using System.Globalization;
using System.Runtime.ExceptionServices;
using System.Threading.Tasks;
using Engine;

namespace Tavric.SaveGameSystem;

/// <summary>
/// What a <see cref="Database"/> (for its top-level nodes) and an <see cref="SGNode"/> (for its
/// children) share: children by key in key order, the automatic key sequence, lazy loading of the
/// container's record, deletion and record import/export. Every structural operation holds the
/// database's monitor, the one lock of a save tree.
/// </summary>
public abstract partial class SGContainer : IEnumerable<SGNode>
{
    internal const string EmptyKeyError = "Child key cannot empty";

    internal long childKeySeq = SGConstant.defaultChildKeySeq;
    internal readonly List<string> listChildKey = new();

    // The same children as nodes, in the same order: a record is built without a look-up per child.
    internal readonly List<SGNode> listChildNode = new();
    internal readonly Dictionary<string, SGNode> dictChildNode = new(StringComparer.Ordinal);

    /// <summary>The database whose monitor guards this container.</summary>
    internal abstract Database Owner { get; }

    public bool IsInitialized { get; internal set; }

    /// <summary>The child under the key, made as an Undefined child when missing; null (logged) for an empty key.</summary>
    public SGNode this[string childKey]
    {
        get
        {
            if (string.IsNullOrEmpty(childKey))
            {
                Debug.LogError(EmptyKeyError);
                return null!;
            }

            lock (Owner)
            {
                InitializeIfNot();
                return GetOrAddChild(childKey);
            }
        }
    }

    /// <summary>The child under the value's text form (invariant culture).</summary>
    public SGNode this[object childKey] => this[KeyText(childKey)];

    public SGNode AddChild(string childKey) => this[childKey];

    /// <summary>A new child under the next automatic key that no child has yet ("0", "1", ...).</summary>
    public SGNode AddChild()
    {
        lock (Owner)
        {
            InitializeIfNot();
            string key;
            do
            {
                childKeySeq++;
                key = childKeySeq.ToString(CultureInfo.InvariantCulture);
            }
            while (dictChildNode.ContainsKey(key));

            return this[key];
        }
    }

    public bool HasChild(string childKey)
    {
        if (string.IsNullOrEmpty(childKey))
            return false;
        lock (Owner)
        {
            InitializeIfNot();
            return dictChildNode.ContainsKey(childKey);
        }
    }

    /// <summary>The existing child, without making one.</summary>
    public bool TryGetChild(string childKey, out SGNode? childNode)
    {
        childNode = null;
        if (string.IsNullOrEmpty(childKey))
        {
            Debug.LogError(EmptyKeyError);
            return false;
        }

        lock (Owner)
        {
            InitializeIfNot();
            if (!dictChildNode.ContainsKey(childKey))
                return false;
            childNode = this[childKey];
            return true;
        }
    }

    public bool TryGetChild(object childKey, out SGNode? childNode) => TryGetChild(KeyText(childKey), out childNode);

    /// <summary>Follows a path of keys; never makes a node.</summary>
    public bool TryGetChild(out SGNode? childNode, params string[] childKeys) => TryGetPath(out childNode, childKeys, KeyPathLogsEmptyPath);

    public bool TryGetChild(out SGNode? childNode, params object[] childKeys)
    {
        var keys = new string[childKeys?.Length ?? 0];
        for (var i = 0; i < keys.Length; i++)
            keys[i] = KeyText(childKeys![i]);
        return TryGetPath(out childNode, keys, true);
    }

    /// <summary>Whether the text-key path logs a path without keys (the database's does not).</summary>
    private protected virtual bool KeyPathLogsEmptyPath => true;

    bool TryGetPath(out SGNode? childNode, string[]? childKeys, bool logEmptyPath)
    {
        childNode = null;
        if (childKeys == null || childKeys.Length == 0)
        {
            if (logEmptyPath)
                Debug.LogError("Child keys cannot empty");
            return false;
        }

        lock (Owner)
        {
            InitializeIfNot();
            if (!TryGetChild(childKeys[0], out var current) || current == null)
                return false;
            for (var i = 1; i < childKeys.Length; i++)
            {
                if (string.IsNullOrEmpty(childKeys[i]))
                {
                    Debug.LogError(EmptyKeyError);
                    return false;
                }

                if (!current.HasChild(childKeys[i]))
                    return false;
                current = current[childKeys[i]];
            }

            childNode = current;
            return true;
        }
    }

    public SGNode GetChildAt(int childIndex)
    {
        lock (Owner)
        {
            InitializeIfNot();
            CheckIndex(childIndex);
            return listChildNode[childIndex];
        }
    }

    /// <summary>Deletes the child and everything below it; their record files go at the next write.</summary>
    public void DeleteChild(string childKey)
    {
        if (string.IsNullOrEmpty(childKey))
        {
            Debug.LogError(EmptyKeyError);
            return;
        }

        lock (Owner)
        {
            InitializeIfNot();
            if (!dictChildNode.TryGetValue(childKey, out var child))
            {
                Debug.Log("Has no child with this key to delete: " + childKey);
                return;
            }

            DeleteSubtree(child);
            dictChildNode.Remove(childKey);
            var at = listChildNode.IndexOf(child);
            listChildKey.RemoveAt(at);
            listChildNode.RemoveAt(at);
            MarkDirty();
        }
    }

    public void DeleteChildAt(int childIndex)
    {
        lock (Owner)
        {
            InitializeIfNot();
            CheckIndex(childIndex);
            DeleteChild(listChildKey[childIndex]);
        }
    }

    public void DeleteAllChild()
    {
        lock (Owner)
        {
            InitializeIfNot();
            if (dictChildNode.Count == 0)
                return;
            foreach (var child in dictChildNode.Values)
                DeleteSubtree(child);
            dictChildNode.Clear();
            listChildKey.Clear();
            listChildNode.Clear();
            MarkDirty();
        }
    }

    /// <summary>Deletes the children the predicate picks; the container is marked even when none matched.</summary>
    public int DeleteAllChild(Predicate<SGNode> match)
    {
        lock (Owner)
        {
            InitializeIfNot();
            if (dictChildNode.Count == 0)
                return 0;
            var picked = new HashSet<string>(StringComparer.Ordinal);
            foreach (var (key, child) in dictChildNode)
            {
                if (match(child))
                    picked.Add(key);
            }

            foreach (var key in picked)
            {
                DeleteSubtree(dictChildNode[key]);
                dictChildNode.Remove(key);
            }

            listChildKey.RemoveAll(picked.Contains);
            listChildNode.RemoveAll(child => picked.Contains(child.Key));
            MarkDirty();
            return picked.Count;
        }
    }

    public int ChildCount
    {
        get
        {
            lock (Owner)
            {
                InitializeIfNot();
                return listChildKey.Count;
            }
        }
    }

    public long ChildKeySeq
    {
        get
        {
            lock (Owner)
            {
                InitializeIfNot();
                return childKeySeq;
            }
        }
        set => childKeySeq = value;
    }

    /// <summary>Visits the children in key order, holding the database lock until the loop ends.</summary>
    public IEnumerator<SGNode> GetEnumerator() => GetEnumerableExactOrder().GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>The children in key order; the database lock is held from the first step to the end or disposal.</summary>
    public IEnumerable<SGNode> GetEnumerableExactOrder()
    {
        lock (Owner)
        {
            InitializeIfNot();
            foreach (var child in listChildNode)
                yield return child;
        }
    }

    /// <summary>Loads the records of the children at fromIndex through toIndex on worker threads.</summary>
    public void InitializeChildRange(int fromIndex, int toIndex)
    {
        SGNode[] range;
        lock (Owner)
        {
            InitializeIfNot();
            if (fromIndex < 0)
                throw new ArgumentOutOfRangeException(nameof(fromIndex));
            if (toIndex < fromIndex)
                throw new ArgumentException("FromIndex cannot larger toIndex");
            if (toIndex >= listChildKey.Count)
                throw new ArgumentOutOfRangeException(nameof(toIndex));
            range = new SGNode[toIndex - fromIndex + 1];
            for (var i = 0; i < range.Length; i++)
                range[i] = listChildNode[fromIndex + i];
        }

        LoadInParallel(range);
    }

    public void InitializeAllChild()
    {
        SGNode[] all;
        lock (Owner)
        {
            InitializeIfNot();
            all = listChildNode.ToArray();
        }

        LoadInParallel(all);
    }

    void LoadInParallel(SGNode[] nodes)
    {
        var storage = Owner.StorageService;
        // Workers take the lock for each import; a caller that already holds it would wait for them forever.
        if (Monitor.IsEntered(Owner))
        {
            foreach (var node in nodes)
                LoadUnlocked(node, storage);
            return;
        }

        try
        {
            Parallel.ForEach(nodes, node => LoadUnlocked(node, storage));
        }
        catch (AggregateException e) when (e.InnerExceptions.Count == 1)
        {
            ExceptionDispatchInfo.Throw(e.InnerExceptions[0]);
        }
    }

    static void LoadUnlocked(SGNode node, StorageService storage)
    {
        if (!node.HasNodeId || node.IsInitialized)
            return;
        node.ImportRecord(storage.LoadNodeDataJsonNoLock(node), false);
    }

    /// <summary>
    /// Opens a group of changes that reach the disk together: the background writer takes no snapshot
    /// until the matching <see cref="Commit"/>. Called on the main thread; groups nest.
    /// </summary>
    public void BeginTransaction() => Owner.StorageService.BeginTransaction();

    /// <summary>Closes the group opened by <see cref="BeginTransaction"/>; the outermost one lets the writer go on.</summary>
    public void Commit() => Owner.StorageService.Commit();

    /// <summary>Imports a record into a container that is not yet loaded, then marks it changed.</summary>
    public void FromJsonNode(SGJsonObject? record) => ImportRecord(record, true);

    public void FromJson(string json) => FromJsonInternal(json, true);

    internal void FromJsonInternal(string json, bool setChanged) =>
        ImportRecord(string.IsNullOrEmpty(json) ? null : SGJsonReader.Parse(json) as SGJsonObject, setChanged);

    /// <summary>This container's record: its own sequences and one entry per child, never grandchildren.</summary>
    public abstract SGJsonObject? ToJsonNode();

    public string ToJson() => SGJsonWriter.Write(ToJsonNode());

    /// <summary>Loads this container's record the first time something reaches it.</summary>
    public abstract void InitializeIfNot();

    internal void ImportRecord(SGJsonObject? record, bool setChanged)
    {
        lock (Owner)
        {
            if (IsInitialized)
            {
                Debug.LogError("Do thời gian có hạn nên tính năng này hiện tại chỉ ở mức dùng để init");
                return;
            }

            ResetChildren();
            if (record is { Count: > 0 })
                ReadRecord(record);
            IsInitialized = true;
            if (setChanged)
                MarkImported();
        }
    }

    /// <summary>Back to an empty container with the default sequences.</summary>
    private protected virtual void ResetChildren()
    {
        childKeySeq = SGConstant.defaultChildKeySeq;
        listChildKey.Clear();
        listChildNode.Clear();
        dictChildNode.Clear();
    }

    private protected virtual void ReadRecord(SGJsonObject record)
    {
        childKeySeq = ReadLong(record, KeyDefine.childKeySeq, SGConstant.defaultChildKeySeq);
        if (!record.TryGetValue(KeyDefine.listChild, out var childsValue) || (childsValue as SGJsonObject ?? (childsValue as SGJsonChildren)?.ToObject()) is not { } childs)
            return;
        foreach (var (key, entryValue) in childs.Members)
        {
            if (key.Length == 0)
                continue;
            var entry = entryValue as SGJsonObject;
            var nodeType = (NodeType)(int)Math.Truncate(entry == null ? 0 : ReadDouble(entry, KeyDefine.nodeType, 0));
            var nodeId = entry == null ? SGConstant.defaultNodeId : ReadLong(entry, KeyDefine.nodeId, SGConstant.defaultNodeId);
            var child = CreateChild(key, nodeType, nodeId);
            if (entry != null && entry.TryGetValue(KeyDefine.value, out var value))
                NodeTypeHandler.ImportJChildValueIntoNode(value, child, nodeType);
            dictChildNode[key] = child;
            listChildKey.Add(key);
            listChildNode.Add(child);
        }
    }

    /// <summary>The "cSeq" and "childs" members, appended to a record being built.</summary>
    private protected void WriteChildren(SGJsonObject record)
    {
        record.Add(KeyDefine.childKeySeq, (double)childKeySeq);
        var childs = new SGJsonChildren(listChildNode.Count);
        foreach (var child in listChildNode)
            childs.Add(child);

        record.Add(KeyDefine.listChild, childs);
    }

    /// <summary>Marks dirty the record that lists this container's children.</summary>
    internal abstract void MarkDirty();

    /// <summary>What a changed import marks: the database its root record, a node its entry and its own record.</summary>
    private protected abstract void MarkImported();

    private protected abstract SGNode CreateChild(string key, NodeType nodeType, long nodeId);

    /// <summary>The child under the key, made and the container marked when missing; caller holds the lock.</summary>
    private protected virtual SGNode GetOrAddChild(string childKey)
    {
        if (dictChildNode.TryGetValue(childKey, out var child))
            return child;
        child = CreateChild(childKey, NodeType.Undefined, SGConstant.defaultNodeId);
        dictChildNode.Add(childKey, child);
        listChildKey.Add(childKey);
        listChildNode.Add(child);
        MarkDirty();
        return child;
    }

    /// <summary>Flags the node and everything below it deleted, loading unread records so every file below is reached.</summary>
    static void DeleteSubtree(SGNode node)
    {
        if (node.IsDeleted)
            return;
        node.InitializeIfNot();
        if (node.dictChildNode.Count > 0)
        {
            foreach (var child in node.dictChildNode.Values)
                DeleteSubtree(child);
            node.dictChildNode.Clear();
            node.listChildKey.Clear();
            node.listChildNode.Clear();
        }

        node.IsDeleted = true;
        if (node.HasNodeId)
            node.MarkDirty();
    }

    void CheckIndex(int childIndex)
    {
        if (childIndex < 0 || childIndex >= listChildKey.Count)
            throw new ArgumentOutOfRangeException(nameof(childIndex));
    }

    static string KeyText(object? childKey) =>
        childKey switch
        {
            null => string.Empty,
            IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
            _ => childKey.ToString() ?? string.Empty,
        };

    internal static double ReadDouble(SGJsonObject record, string key, double fallback) =>
        record.TryGetValue(key, out var value) && value is double d && double.IsFinite(d) ? d : fallback;

    internal static long ReadLong(SGJsonObject record, string key, long fallback) => (long)Math.Truncate(ReadDouble(record, key, fallback));
}
