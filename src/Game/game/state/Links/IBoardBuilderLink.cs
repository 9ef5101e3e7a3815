using Engine;

namespace LevelSystem;

/// <summary>What the road asks of the board: set the board from its template at the road's end node.</summary>
public interface IBoardBuilderLink
{
    GameObject? AddBattleBoard(GameObject boardPrefab, SplineNode endNode);
}
