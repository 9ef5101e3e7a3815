using System.Numerics;
using CharacterSystem;
using CombatSystem;
using DataSystem.MergeBoardData;
using Engine;
using LevelSystem;
using RunnerSystem;
using Tavric.Utilities;

namespace BattleBoardSystem;

/// <summary>
/// The merge board at the road's end: the player's cells in board order (the order of
/// <see cref="mergeCells"/>), the debug enemy cells, the coin gift and the enemy formation. It restores
/// the cells from the save data when it is created; the level flow saves them after each battle.
/// </summary>
public class BattleBoardManager : Component
{
    /// <summary>Where the road's last module joins the board; the road aligns the board on it.</summary>
    public Transform? startPoint;

    public List<MergeCellManager> mergeCells = new();

    public BattleCoinGift? coinGift;

    public List<MergeCellManager> listEnemyMergeCells = new();

    /// <summary>Holds the enemy cells; shown only in debug mode, in place of the formation.</summary>
    public GameObject? enemyMergeCells;

    readonly Dictionary<(CharacterType, int), int> groupSizes = new();

    static BattleBoardManager? instance;

    public static BattleBoardManager? Instance => instance;

    public List<MergeCellManager> GetListEmptyCell()
    {
        var empty = new List<MergeCellManager>();
        foreach (var cell in mergeCells)
        {
            if (cell.IsEmpty)
                empty.Add(cell);
        }

        return empty;
    }

    public MergeCellManager? GetEmptyCell() => FirstEmpty(mergeCells);

    public List<MergeCellManager> GetAllCell() => new(mergeCells);

    public MergeCellManager? GetCell(int cellId)
    {
        foreach (var cell in mergeCells)
        {
            if (cell.id == cellId)
                return cell;
        }

        return null;
    }

    /// <summary>Puts a character into the player cell whose id is <paramref name="index"/>, with its spawn effect.</summary>
    public void SetCellInFo(int index, CellInfo cellInfo) => GetCell(index)?.SetCellInfo(cellInfo, true);

    /// <summary>The player's fighters: the shown character of every occupied cell, in board order.</summary>
    public List<Character> GetListCharacterOnBoard() => ShownCharacters(mergeCells);

    public MergeCellManager? GetEmptyEnemyCell() => FirstEmpty(listEnemyMergeCells);

    /// <summary>
    /// Lights the merge glow on every occupied cell that shares kind and level with another, during
    /// merging only. Pairs at the top level light too, although they cannot merge.
    /// </summary>
    public void UpdateMergeableCells(CellInfo cellInfo)
    {
        if (GameLinks.Phase != GameState.Merge)
            return;
        groupSizes.Clear();
        foreach (var cell in mergeCells)
        {
            if (cell.IsEmpty)
                continue;
            var key = (cell.characterType, cell.characterLevel);
            groupSizes[key] = groupSizes.GetValueOrDefault(key) + 1;
        }

        foreach (var cell in mergeCells)
            cell.SetMergeableStatus(!cell.IsEmpty && groupSizes[(cell.characterType, cell.characterLevel)] > 1);
    }

    public void ClearBoard()
    {
        foreach (var cell in mergeCells)
            cell.SetMergeableStatus(false);
    }

    /// <summary>
    /// Writes every cell to the save data. A cell whose fighter fell is written empty unless
    /// <paramref name="saveDeathCharacters"/> keeps it (the level flow always keeps them).
    /// </summary>
    public void SaveMergeBoard(bool saveDeathCharacters)
    {
        foreach (var cell in mergeCells)
        {
            var info = cell.GetCellInfo();
            if (!cell.IsEmpty && !saveDeathCharacters && !HasHealth(cell.GetCurrentActiveCharacter()))
                info = new CellInfo(CharacterType.Null, 0);
            MergeBoardDI.SaveCellInfo(cell.id, info);
        }
    }

    public void LoadSavedMergeBoard()
    {
        foreach (var cell in mergeCells)
            cell.SetCellInfo(MergeBoardDI.GetCellInfo(cell.id), true);
    }

    /// <summary>Drops the coin gift onto the board half a second of real time from now, when its conditions hold.</summary>
    public void DropGift() => StartCoroutine(DropGiftAfterDelay());

    public void HideCoinGift() => coinGift?.HideGift();

    public Transform GetStartPoint() => startPoint ?? transform;

    /// <summary>
    /// Sets a board made from <paramref name="prefab"/> at the road's end: under the road's map, turned
    /// and moved so that its start point sits on <paramref name="end"/>, facing the way the road runs.
    /// </summary>
    public static GameObject AddBattleBoard(GameObject prefab, SplineNode end)
    {
        var connector = end.GetComponentInParent<ModuleConnector>();
        var clone = Instantiate(prefab, connector ? connector!.transform : null);
        var start = clone.GetComponent<BattleBoardManager>()?.GetStartPoint() ?? clone.transform;
        var board = clone.transform;
        board.rotation = end.transform.rotation * Quaternion.Inverse(start.rotation) * board.rotation;
        board.position += end.transform.position - start.position;
        return clone;
    }

    protected override void Awake()
    {
        if (!SceneSingleton.Claim(ref instance, this))
            return;

        LoadSavedMergeBoard();
        if (CheatDI.CheatStatus)
        {
            enemyMergeCells?.SetActive(true);
            return;
        }

        enemyMergeCells?.SetActive(false);
        GetComponentInChildren<BattleLevelManager>()?.LoadLevel();
    }

    protected override void OnDestroy()
    {
        SceneSingleton.Release(ref instance, this);
    }

    System.Collections.IEnumerator DropGiftAfterDelay()
    {
        yield return new WaitForSecondsRealtime(0.5f);
        coinGift?.DropGift();
    }

    static bool HasHealth(Character? character)
    {
        var combat = character ? character!.GetComponent<CharacterCombat>() : null;
        return combat != null && combat.currentHealth > 0;
    }

    static MergeCellManager? FirstEmpty(List<MergeCellManager> cells)
    {
        foreach (var cell in cells)
        {
            if (cell.IsEmpty)
                return cell;
        }

        return null;
    }

    internal static List<Character> ShownCharacters(List<MergeCellManager> cells)
    {
        var shown = new List<Character>();
        foreach (var cell in cells)
        {
            if (cell.GetCurrentActiveCharacter() is { } c)
                shown.Add(c);
        }

        return shown;
    }
}
