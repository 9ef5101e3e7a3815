using Engine;

namespace Tavric.DataTableSystem.SoTableSystem;

/// <summary>A data table whose rows are found by one id.</summary>
public abstract class SoTableOneId<TTable, TRow, TId> : SoTable<TTable, TRow>
    where TTable : SoTableOneId<TTable, TRow, TId>, new()
    where TRow : class
    where TId : notnull
{
    OrderedDictionary<TId, TRow>? m_dictRow;

    /// <summary>The index of the shared instance, built on first use.</summary>
    public static OrderedDictionary<TId, TRow>? DictRow => IndexedInstance()?.m_dictRow;

    public static TRow? GetRowById(TId id) => Find(DictRow, id, null);

    public static TRow? GetRowByIdWithLog(TId id) => Find(DictRow, id, "Cannot find row with id: ");

    /// <summary>Puts <paramref name="newRow"/> in the place of the row with <paramref name="id"/>, in memory only.</summary>
    public static bool PatchTable_ReplaceRow(TId id, TRow newRow)
    {
        var instance = IndexedInstance();
        var oldRow = Find(instance?.m_dictRow, id, null);
        if (oldRow == null)
            return false;
        var position = instance!.m_listRow!.IndexOf(oldRow);
        if (position < 0)
        {
            Debug.LogError("WTF, trong dict có mà trong list không có!");
            return false;
        }

        instance.m_listRow[position] = newRow;
        instance.m_dictRow![id] = newRow;
        return true;
    }

    /// <summary>Adds a row whose id the table does not hold yet, in memory only.</summary>
    public static bool PatchTable_AddRow(TRow newRow)
    {
        var instance = IndexedInstance();
        if (instance == null)
            return false;
        var id = instance.GetRowId(newRow);
        if (!instance.CheckId(id))
            return false;
        if (instance.m_dictRow!.ContainsKey(id))
        {
            Debug.Log("Đã tồn tại row với id này trong table: " + IdText(id));
            return false;
        }

        instance.m_dictRow.Add(id, newRow);
        instance.m_listRow!.Add(newRow);
        return true;
    }

    protected abstract TId GetRowId(TRow row);

    protected override bool HasIndex => m_dictRow != null;

    /// <summary>Takes the rows only when every id is new, so a bad list never leaves a half-built index.</summary>
    protected override void SetListRow(List<TRow> rows)
    {
        var index = new OrderedDictionary<TId, TRow>(rows.Count);
        foreach (var row in rows)
        {
            var id = GetRowId(row);
            if (!CheckId(id))
                return;
            if (!index.TryAdd(id, row))
            {
                LogBadRow("A repeated row id", IdText(id));
                return;
            }
        }

        m_listRow = rows;
        m_dictRow = index;
    }
}
