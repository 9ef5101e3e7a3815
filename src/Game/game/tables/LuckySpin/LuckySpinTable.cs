using Engine;
using Tavric.DataTableSystem.SoTableSystem;

namespace DataSystem.LuckSpin;

/// <summary>The lucky wheel's slots; their ids run from 0 without gaps, in the wheel's order.</summary>
public sealed class LuckySpinTable : SoTableOneId<LuckySpinTable, LuckySpinRow, int>
{
    protected override string InstancePath => "Database/Lucky Spin Table";

    public static int NumberOfItems => Rows?.Count ?? 0;

    public static string? GetItemName(int id) => GetSlot(id)?.ItemName;

    public static float GetMultiplier(int id) => GetSlot(id)?.Multiplier ?? 0f;

    public static float GetAmount(int id) => GetSlot(id)?.Amount ?? 0f;

    /// <summary>A slot id drawn uniformly from 0 to <see cref="NumberOfItems"/> − 1.</summary>
    public static int GetRandomPrizeId() => GameRandom.Range(0, NumberOfItems);

    protected override int GetRowId(LuckySpinRow row) => row.Id;

    /// <summary>Drops every row whose prize is neither "coin" nor "character" (logged), so the wheel never stops on a slot that pays nothing.</summary>
    protected override void SetListRow(List<LuckySpinRow> rows)
    {
        var known = new List<LuckySpinRow>(rows.Count);
        foreach (var row in rows)
        {
            if (ItemNameExtension.FromString(row.ItemName) != ItemNameType.Null)
                known.Add(row);
            else
                Debug.LogError("Lucky spin row " + row.Id + " has the unknown prize \"" + row.ItemName + "\" and is left off the wheel");
        }

        base.SetListRow(known);
    }

    static LuckySpinRow? GetSlot(int id)
    {
        var row = GetRowById(id);
        if (row == null)
            Debug.LogError("row no available");
        return row;
    }
}
