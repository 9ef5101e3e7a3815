using Tavric.DataTableSystem.SoTableSystem;

namespace DataTableSystem.Sample;

/// <summary>A small sample of a one-id table: enemies by their text id.</summary>
public sealed class EnemyTable : SoTableOneId<EnemyTable, EnemyRow, string>
{
    protected override string InstancePath => "Database/Enemy Table";

    protected override string GetRowId(EnemyRow row) => row.id;
}
