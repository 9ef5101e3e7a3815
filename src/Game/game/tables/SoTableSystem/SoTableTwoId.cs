using Engine;

namespace Tavric.DataTableSystem.SoTableSystem;

/// <summary>A data table whose rows are grouped by a first id and found in their group by a second id.</summary>
public abstract class SoTableTwoId<TTable, TRow, TId1, TId2> : SoTable<TTable, TRow>
    where TTable : SoTableTwoId<TTable, TRow, TId1, TId2>, new()
    where TRow : class
    where TId1 : notnull
    where TId2 : notnull
{
    OrderedDictionary<TId1, OrderedDictionary<TId2, TRow>>? m_dictRow;

    /// <summary>The index of the shared instance, built on first use.</summary>
    public static OrderedDictionary<TId1, OrderedDictionary<TId2, TRow>>? DictRow => IndexedInstance()?.m_dictRow;

    public static TRow? GetRowById(TId1 id1, TId2 id2) => Find(GetDictRowById(id1), id2, null);

    public static TRow? GetRowByIdWithLog(TId1 id1, TId2 id2) => Find(GetDictRowByIdWithLog(id1), id2, "Id2 not exist: ");

    /// <summary>The table's own group map of <paramref name="id1"/> (not a copy), or null.</summary>
    public static OrderedDictionary<TId2, TRow>? GetDictRowById(TId1 id1) => Find(DictRow, id1, null);

    public static OrderedDictionary<TId2, TRow>? GetDictRowByIdWithLog(TId1 id1) => Find(DictRow, id1, "Id1 not exist: ");

    /// <summary>A new list with the rows of <paramref name="id1"/>'s group in index order; empty when there is none.</summary>
    public static List<TRow> GetListRowById(TId1 id1) => CopyRows(GetDictRowById(id1));

    public static List<TRow> GetListRowByIdWithLog(TId1 id1) => CopyRows(GetDictRowByIdWithLog(id1));

    /// <summary>Puts <paramref name="newRow"/> in the place of row (id1, id2), in memory only; the new row's own ids are not checked.</summary>
    public static bool PatchTable_ReplaceRow(TId1 id1, TId2 id2, TRow newRow)
    {
        var group = GetDictRowByIdWithLog(id1);
        var oldRow = Find(group, id2, null);
        if (oldRow == null)
            return false;
        var rows = Rows!;
        var position = rows.IndexOf(oldRow);
        if (position < 0)
        {
            Debug.LogError("WTF, trong dict có mà trong list không có!");
            return false;
        }

        rows[position] = newRow;
        group![id2] = newRow;
        return true;
    }

    /// <summary>Adds a row whose (id1, id2) the table does not hold yet, in memory only.</summary>
    public static bool PatchTable_AddRow(TRow newRow)
    {
        var instance = IndexedInstance();
        if (instance == null)
            return false;
        var (id1, id2) = instance.GetRowId(newRow);
        if (!instance.CheckId(id1) || !instance.CheckId(id2))
            return false;
        var dict = instance.m_dictRow!;
        if (dict.TryGetValue(id1, out var existing) && existing.ContainsKey(id2))
        {
            Debug.LogErrorFormat("Đã tồn tại row này trong table: {0} - {1}", IdText(id1), IdText(id2));
            return false;
        }

        GetOrAddGroup(dict, id1).Add(id2, newRow);
        instance.m_listRow!.Add(newRow);
        return true;
    }

    /// <summary>
    /// Makes <paramref name="newGroup"/> (the map itself) the group of <paramref name="id1"/>: the old group's rows
    /// leave the row list and the new group's rows are appended, in memory only.
    /// </summary>
    public static bool PathTable_ReplaceDictRowById1(TId1 id1, OrderedDictionary<TId2, TRow> newGroup)
    {
        var oldGroup = GetDictRowByIdWithLog(id1);
        if (oldGroup == null)
            return false;
        var rows = Rows!;
        foreach (var oldRow in oldGroup.Values)
        {
            if (!rows.Remove(oldRow))
                Debug.LogError("Wtf, trong list không có row có trong dict");
        }

        rows.AddRange(newGroup.Values);
        DictRow![id1] = newGroup;
        return true;
    }

    protected abstract (TId1 id1, TId2 id2) GetRowId(TRow row);

    protected override bool HasIndex => m_dictRow != null;

    /// <summary>Takes the rows only when every (id1, id2) is new, so a bad list never leaves a half-built index.</summary>
    protected override void SetListRow(List<TRow> rows)
    {
        var index = new OrderedDictionary<TId1, OrderedDictionary<TId2, TRow>>();
        foreach (var row in rows)
        {
            var (id1, id2) = GetRowId(row);
            if (!CheckId(id1) || !CheckId(id2))
                return;
            if (!GetOrAddGroup(index, id1).TryAdd(id2, row))
            {
                LogBadRow("A repeated row id", IdText(id1) + " - " + IdText(id2));
                return;
            }
        }

        m_listRow = rows;
        m_dictRow = index;
    }

    static List<TRow> CopyRows(OrderedDictionary<TId2, TRow>? group) => group == null ? new List<TRow>() : new List<TRow>(group.Values);
}
