using Engine;

namespace DataTableSystem.Sample;

/// <summary>Shows the table family at work: reads a row, then adds one in memory and reads it back.</summary>
public sealed class DataTableSystemTest : Component
{
    protected override void Start()
    {
        Debug.Log(EnemyTable.GetRowById("enemy_1")?.type);
        EnemyTable.PatchTable_AddRow(new EnemyRow { id = "enemy_3" });
        Debug.Log(EnemyTable.GetRowById("enemy_3")?.type);
    }
}
