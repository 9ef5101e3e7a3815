using System.Globalization;
using System.Text.Json.Serialization;
using Engine;

namespace Tavric.DataTableSystem.SoTableSystem;

/// <summary>
/// A read-only data table loaded on first use from the resource at <see cref="InstancePath"/>.
/// Each table class has one shared loaded instance that serves every caller until the host ends.
/// The authored JSON holds the rows under "rows".
/// </summary>
public abstract class SoTable<TTable, TRow> : ScriptableObject, IJsonOnDeserializing, IJsonOnDeserialized
    where TTable : SoTable<TTable, TRow>, new()
    where TRow : class
{
    static TTable? m_instance;

    // What this table has reported since the host started: a broken table says so once, not at every lookup.
    static readonly HashSet<string> reported = new(StringComparer.Ordinal);

    [JsonInclude]
    [JsonPropertyName("rows")]
    [JsonConverter(typeof(TableRowsConverter))]
    protected List<TRow>? m_listRow = new();

    /// <summary>The shared loaded instance; null (logged) while the asset cannot be loaded.</summary>
    public static TTable? Instance
    {
        get
        {
            if (m_instance != null)
                return m_instance;
            var loader = new TTable();
            m_instance = loader.LoadInstance();
            DestroyImmediate(loader);
            if (m_instance == null)
                LogOnce("Get Instance failed!");
            return m_instance;
        }
    }

    /// <summary>The rows of the shared instance in authored (or patched) order.</summary>
    public static List<TRow>? Rows
    {
        get
        {
            var instance = Instance;
            if (instance == null)
                return null;
            if (instance.m_listRow == null)
            {
                var rows = instance.LoadListRow();
                if (rows != null)
                    instance.SetListRow(rows);
            }

            if (instance.m_listRow == null)
                LogOnce("InitTable failed, table not inited!");
            return instance.m_listRow;
        }
    }

    void IJsonOnDeserializing.OnDeserializing()
    {
        m_listRow = null;
        TableRowsConverter.TakeDropped();
    }

    // A file without "rows" is a broken table, not an empty one: say so, then serve it empty.
    void IJsonOnDeserialized.OnDeserialized()
    {
        var (dropped, problem) = TableRowsConverter.TakeDropped();
        if (dropped > 0)
            LogOnce("Data table '" + InstancePath + "' has " + dropped + " row(s) that cannot be read and are left out; the first: " + problem);
        if (m_listRow != null)
            return;
        Debug.LogError("Data table '" + InstancePath + "' has no \"rows\" member; it loads empty");
        m_listRow = new();
    }

    /// <summary>Replaces the rows of the shared instance and rebuilds its index.</summary>
    public static void InitTable(List<TRow> rows) => Instance?.SetListRow(rows);

    /// <summary>Loads the table ahead of its first use.</summary>
    public static void CacheTable() => _ = Rows;

    /// <summary>Forgets the shared instance, so the next use loads the asset again, and what was reported, when a host ends.</summary>
    internal static void ResetInstance()
    {
        m_instance = null;
        reported.Clear();
    }

    protected abstract string InstancePath { get; }

    protected virtual TTable? LoadInstance() => Resources.Load<TTable>(InstancePath);

    protected virtual void SetListRow(List<TRow> rows) => m_listRow = rows;

    protected virtual List<TRow>? LoadListRow() => Instance?.m_listRow;

    /// <summary>An id as the logs show it: digits, an enum member's name, the text itself, or nothing.</summary>
    protected static string IdText<TId>(TId? id) => id switch
    {
        null => string.Empty,
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => id.ToString() ?? string.Empty,
    };

    /// <summary>The value under <paramref name="key"/>, or null; with a label, a missing key is logged as label + key.</summary>
    protected static TValue? Find<TKey, TValue>(OrderedDictionary<TKey, TValue>? map, TKey? key, string? missingLabel)
        where TKey : notnull
        where TValue : class
    {
        if (map == null)
            return null;
        if (key is not null && map.TryGetValue(key, out var value))
            return value;
        if (missingLabel != null)
            LogMissing(missingLabel, key);
        return null;
    }

    /// <summary>The inner group under <paramref name="key"/>, made when it is first needed.</summary>
    protected static TGroup GetOrAddGroup<TKey, TGroup>(OrderedDictionary<TKey, TGroup> map, TKey key)
        where TKey : notnull
        where TGroup : new()
    {
        if (!map.TryGetValue(key, out var group))
        {
            group = new TGroup();
            map.Add(key, group);
        }

        return group;
    }

    protected static void LogMissing<TId>(string label, TId? id) => Debug.LogError(label + IdText(id));

    /// <summary>Reports an authored row that cannot be indexed; the build that met it is dropped whole.</summary>
    protected void LogBadRow(string problem, string ids) =>
        LogOnce(problem + " in table '" + InstancePath + "': " + ids + "; the table keeps its previous rows");

    /// <summary>Logs the error the first time this table meets it until the host ends; a fault met on every lookup is one line, not one per caller.</summary>
    protected static void LogOnce(string message)
    {
        if (reported.Add(message))
            Debug.LogError(message);
    }

    protected bool CheckId<TId>(TId? id)
    {
        if (id is not null)
            return true;
        LogBadRow("A row without an id", string.Empty);
        return false;
    }

    /// <summary>Whether the lookups can run; the id classes say whether their index is built.</summary>
    protected virtual bool HasIndex => m_listRow != null;

    /// <summary>The shared instance with its index built from the authored rows on first use; null (logged) when either is missing.</summary>
    protected static TTable? IndexedInstance()
    {
        var instance = Instance;
        if (instance == null)
            return null;
        if (!instance.HasIndex)
        {
            var rows = instance.LoadListRow();
            if (rows != null)
                instance.SetListRow(rows);
        }

        if (instance.HasIndex)
            return instance;
        LogOnce("InitTable failed, table not inited!");
        return null;
    }
}
