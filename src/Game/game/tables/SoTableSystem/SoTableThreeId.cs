namespace Tavric.DataTableSystem.SoTableSystem;

/// <summary>A data table whose rows are found by three nested ids.</summary>
public abstract class SoTableThreeId<TTable, TRow, TId1, TId2, TId3> : SoTable<TTable, TRow>
    where TTable : SoTableThreeId<TTable, TRow, TId1, TId2, TId3>, new()
    where TRow : class
    where TId1 : notnull
    where TId2 : notnull
    where TId3 : notnull
{
    OrderedDictionary<TId1, OrderedDictionary<TId2, OrderedDictionary<TId3, TRow>>>? m_dictRow;

    /// <summary>The index of the shared instance, built on first use.</summary>
    public static OrderedDictionary<TId1, OrderedDictionary<TId2, OrderedDictionary<TId3, TRow>>>? DictRow => IndexedInstance()?.m_dictRow;

    public static TRow? GetRowById(TId1 id1, TId2 id2, TId3 id3) => Find(GetDictRowById(id1, id2), id3, null);

    public static TRow? GetRowByIdWithLog(TId1 id1, TId2 id2, TId3 id3) => Find(GetDictRowByIdWithLog(id1, id2), id3, "Id3 not exist: ");

    public static OrderedDictionary<TId2, OrderedDictionary<TId3, TRow>>? GetDictRowById(TId1 id1) => Find(DictRow, id1, null);

    public static OrderedDictionary<TId2, OrderedDictionary<TId3, TRow>>? GetDictRowByIdWithLog(TId1 id1) => Find(DictRow, id1, "Id1 not exist: ");

    public static OrderedDictionary<TId3, TRow>? GetDictRowById(TId1 id1, TId2 id2) => Find(GetDictRowById(id1), id2, null);

    public static OrderedDictionary<TId3, TRow>? GetDictRowByIdWithLog(TId1 id1, TId2 id2) => Find(GetDictRowByIdWithLog(id1), id2, "Id2 not exist: ");

    /// <summary>A new list with every row under <paramref name="id1"/>, group after group; empty when there is none.</summary>
    public static List<TRow> GetListRowById(TId1 id1)
    {
        var rows = new List<TRow>();
        var groups = GetDictRowById(id1);
        if (groups == null)
            return rows;
        foreach (var group in groups.Values)
            rows.AddRange(group.Values);
        return rows;
    }

    public static List<TRow> GetListRowById(TId1 id1, TId2 id2)
    {
        var group = GetDictRowById(id1, id2);
        return group == null ? new List<TRow>() : new List<TRow>(group.Values);
    }

    protected abstract (TId1 id1, TId2 id2, TId3 id3) GetRowId(TRow row);

    protected override bool HasIndex => m_dictRow != null;

    /// <summary>Takes the rows only when every id triple is new, so a bad list never leaves a half-built index.</summary>
    protected override void SetListRow(List<TRow> rows)
    {
        var index = new OrderedDictionary<TId1, OrderedDictionary<TId2, OrderedDictionary<TId3, TRow>>>();
        foreach (var row in rows)
        {
            var (id1, id2, id3) = GetRowId(row);
            if (!CheckId(id1) || !CheckId(id2) || !CheckId(id3))
                return;
            if (!GetOrAddGroup(GetOrAddGroup(index, id1), id2).TryAdd(id3, row))
            {
                LogBadRow("A repeated row id", IdText(id1) + " - " + IdText(id2) + " - " + IdText(id3));
                return;
            }
        }

        m_listRow = rows;
        m_dictRow = index;
    }
}
