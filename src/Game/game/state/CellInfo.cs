using CharacterSystem;

namespace DataSystem.MergeBoardData;

/// <summary>
/// What a board cell holds: a character's kind and level (kind Null for an empty cell) and the coins
/// paid for it and for the bought characters merged into it (0 when it cost no coins).
/// </summary>
public readonly struct CellInfo
{
    public readonly CharacterType characterType;
    public readonly int level;
    public readonly decimal paid;

    public CellInfo(CharacterType characterType, int level, decimal paid = 0m)
    {
        this.characterType = characterType;
        this.level = level;
        this.paid = paid;
    }
}
