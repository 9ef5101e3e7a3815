using System.Globalization;
using CharacterSystem;
using Tavric.SaveGameSystem;

namespace DataSystem.MergeBoardData;

/// <summary>The saved merge-board cells, each "cell" + its number with the character's kind key, level and the coins paid for it.</summary>
public static class MergeBoardDI
{
    public const string MergeBoardNodeKey = "mergeBoard";
    public const string cellKey = "cell";
    public const string characterTypeKey = "characterType";
    public const string characterLevelKey = "level";
    public const string paidKey = "paid";

    public static readonly string defaultCharacterType = string.Empty;
    public static readonly int defaultCharacterLevel = 0;

    static SGNode MergeBoardNode => SaveGame.Default[MergeBoardNodeKey];

    /// <summary>The saved character of the cell; kind <see cref="CharacterType.Null"/> for an empty or never-saved cell.</summary>
    public static CellInfo GetCellInfo(int cellNumber)
    {
        var cell = CellNode(cellNumber);
        var type = CharacterTypeExtension.FromString(cell[characterTypeKey].GetString(defaultCharacterType));
        return new CellInfo(type, cell[characterLevelKey].GetInt(defaultCharacterLevel), cell[paidKey].DecimalValue);
    }

    public static void SaveCellInfo(int cellNumber, CellInfo cellInfo)
    {
        var cell = CellNode(cellNumber);
        // A kind outside the enum (logged) is saved as an empty cell rather than a key nothing reads.
        cell[characterTypeKey].SetString(CharacterTypeExtension.ToString(cellInfo.characterType) ?? defaultCharacterType);
        cell[characterLevelKey].SetInt(cellInfo.level);
        cell[paidKey].SetDecimal(cellInfo.paid);
    }

    static SGNode CellNode(int cellNumber) => MergeBoardNode[cellKey + cellNumber.ToString(CultureInfo.InvariantCulture)];
}
