using CharacterSystem;

namespace DataSystem.MergeBoardData;

/// <summary>What a board cell holds: a character's kind and level (kind Null for an empty cell).</summary>
public readonly struct CellInfo
{
    public readonly CharacterType characterType;
    public readonly int level;

    public CellInfo(CharacterType characterType, int level)
    {
        this.characterType = characterType;
        this.level = level;
    }
}
