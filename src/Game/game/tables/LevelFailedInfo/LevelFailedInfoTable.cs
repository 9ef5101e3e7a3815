using Engine;
using Tavric.DataTableSystem.SoTableSystem;

namespace GameDataTable.LevelFailedInfo;

/// <summary>The tips shown on the level-failed screen.</summary>
public sealed class LevelFailedInfoTable : SoTableOneId<LevelFailedInfoTable, LevelFailedInfoRow, string>
{
    protected override string InstancePath => "Database/Level Failed Info Table";

    /// <summary>A tip chosen uniformly among the rows; null (logged) when the table holds none.</summary>
    public static string? GetRandomInfoContent()
    {
        var rows = Rows;
        if (rows == null || rows.Count == 0)
        {
            Debug.LogError("The level failed info table has no tips to show");
            return null;
        }

        return rows[GameRandom.Range(0, rows.Count)].Content;
    }

    protected override string GetRowId(LevelFailedInfoRow row) => row.Id;
}
