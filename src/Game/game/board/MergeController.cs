using System.Numerics;
using CharacterSystem;
using DataSystem;
using DataSystem.MergeBoardData;
using DataSystem.Money;
using Engine;
using LevelSystem;
using Tavric.SaveGameSystem;
using Tavric.Utilities;
using Plane = Engine.Plane;

namespace BattleBoardSystem;

/// <summary>
/// The player's hands on the merge board: a drag picks a character up from its cell, carries it over
/// the board and, on release, merges it with its twin, moves it to an empty cell, sells it over the
/// sell area or sends it back. Also the way characters are added to the board.
/// </summary>
public class MergeController : Component
{
    public const int maxCharacterLevel = 10;

    const string SellWhere = "in_game";
    const string SellReason = "sell_character";

    public LayerMask cellLayerMask = LayerMask.Everything;

    public float priceMultiplier = 0.5f;

    public float levelPriceBonus = 0.2f;

    public Character? characterToMove;

    public MergeCellManager? firstSelectedCell;

    public MergeCellManager? currentSelectedCell;

    public CharacterDeleteArea? currentCharactertDeleteArea;

    public Plane boardPlane;

    readonly List<Engine.RaycastResult> uiHits = new();
    bool checkMergeInput;
    bool boardChanged;

    static MergeController? instance;

    public static MergeController? Instance => instance;

    /// <summary>
    /// Whether touches drive the board. Switching it off in the middle of a drag (a popup opening over
    /// the board) puts the carried character back into its cell, so it is never left hanging.
    /// </summary>
    public bool enableCheckMergeInput
    {
        get => checkMergeInput;
        set
        {
            if (checkMergeInput && !value)
                CancelDrag();
            checkMergeInput = value;
        }
    }

    public void UpdateMergeableCells()
    {
        var board = BattleBoardManager.Instance;
        if (!board)
            return;
        foreach (var cell in board!.mergeCells)
            board.UpdateMergeableCells(cell.GetCellInfo());
    }

    public void ClearBoard() => BattleBoardManager.Instance?.ClearBoard();

    /// <summary>
    /// Puts a character into the first empty player cell with its spawn effect; false, with nothing
    /// changed, when the board is full. <paramref name="haveToWatchAds"/> changes nothing here.
    /// </summary>
    public bool AddCharacterToBoard(CharacterType ct, int level, bool haveToWatchAds)
    {
        // The caller pays or banks right after this, so the save waits for the end of the frame either way.
        boardChanged = true;
        var cell = BattleBoardManager.Instance?.GetEmptyCell();
        if (cell == null)
            return false;
        cell.SetCellInfo(new CellInfo(ct, level), true);
        return true;
    }

    /// <summary>Puts an enemy into the first empty debug enemy cell; nothing when all are taken.</summary>
    public void AddEnemy(CharacterType ct, int level) => BattleBoardManager.Instance?.GetEmptyEnemyCell()?.SetCellInfo(new CellInfo(ct, level), true);

    protected override void Awake()
    {
        if (!SceneSingleton.Claim(ref instance, this))
            return;

        boardPlane = new Plane(Vector3.UnitY, transform.position + Vector3.UnitY);
    }

    protected override void OnDestroy()
    {
        SceneSingleton.Release(ref instance, this);
    }

    protected override void Update()
    {
        if (!checkMergeInput)
            return;
        if (InputGolden.IsTouchDown)
            OnTouchDown(InputGolden.GetTouchPosition());
        else if (InputGolden.IsTouchStay && firstSelectedCell)
            OnTouchHeld(InputGolden.GetTouchPosition());
        if (InputGolden.IsTouchUp)
            OnTouchUp();
    }

    // A buy, a sale and a merge save the board with their coins as one act; a move or a character
    // added for nothing is saved at the end of its frame.
    protected override void LateUpdate()
    {
        if (!boardChanged)
            return;
        boardChanged = false;
        LevelManager.Instance?.SaveBoardAndBank();
    }

    void OnTouchDown(Vector2 screenPoint)
    {
        var cell = CellUnder(screenPoint);
        var character = cell?.GetCurrentActiveCharacter();
        if (cell == null || character == null)
        {
            firstSelectedCell = currentSelectedCell = null;
            characterToMove = null;
            return;
        }

        firstSelectedCell = currentSelectedCell = cell;
        characterToMove = character;
        character.SetAnim(CharacterAnimType.Pickup);
        cell.SetSelectedStatus(true);
    }

    void OnTouchHeld(Vector2 screenPoint)
    {
        var camera = Camera.main;
        if (camera && characterToMove)
        {
            var ray = camera!.ScreenPointToRay(new Vector3(screenPoint, 0f));
            if (boardPlane.Raycast(ray, out var enter))
                characterToMove!.transform.position = ray.origin + (ray.direction * enter);
        }

        var cell = CellUnder(screenPoint);
        if (cell == null)
        {
            currentSelectedCell?.SetSelectedStatus(false);
            currentSelectedCell = null;
        }
        else if (cell != currentSelectedCell)
        {
            currentSelectedCell?.SetSelectedStatus(false);
            cell.SetSelectedStatus(true);
            currentSelectedCell = cell;
        }

        SetHoveredArea(DeleteAreaUnder(screenPoint));
    }

    void OnTouchUp()
    {
        if (currentCharactertDeleteArea && currentCharactertDeleteArea!.isHover && firstSelectedCell)
            Sell(firstSelectedCell!);
        else
            MergeOrMove();
    }

    void Sell(MergeCellManager cell)
    {
        var character = cell.GetCurrentActiveCharacter();
        SetHoveredArea(null);
        if (character == null)
            return;
        var save = SaveGame.Default;
        save.BeginTransaction();
        try
        {
            MoneyDI.Coin.Plus(MergeRule.CappedSellPrice(SellValue(cell.GetCellInfo()), cell.characterPaid), SellWhere, SellReason);
            currentSelectedCell?.SetSelectedStatus(false);
            ReturnToCell(character);
            cell.SetCellInfo(new CellInfo(CharacterType.Null, 0), false);
            LevelManager.Instance?.SaveBoardAndBank();
        }
        finally
        {
            save.Commit();
        }
    }

    void MergeOrMove()
    {
        var first = firstSelectedCell;
        var character = first?.GetCurrentActiveCharacter();
        if (first == null || character == null)
            return;
        var target = currentSelectedCell;
        if (target == null || target == first)
        {
            target?.SetSelectedStatus(false);
            character.SetAnim(CharacterAnimType.Land);
            ReturnToCell(character);
            return;
        }

        character.SetAnim(CharacterAnimType.Idle);
        target.SetSelectedStatus(false);
        var dragged = first.GetCellInfo();
        switch (MergeRule.OnDrop(dragged, target.GetCellInfo()))
        {
            case DropOutcome.Move:
                target.SetCellInfo(dragged, false);
                Land(target, first, character);
                boardChanged = true;
                break;
            case DropOutcome.Merge:
                Merge(first, target, dragged, character);
                break;
            default:
                ReturnToCell(character);
                break;
        }
    }

    /// <summary>Two characters become one of the next level; both cells and the unlock reach the disk together.</summary>
    void Merge(MergeCellManager first, MergeCellManager target, CellInfo dragged, Character character)
    {
        var save = SaveGame.Default;
        save.BeginTransaction();
        try
        {
            var merged = new CellInfo(dragged.characterType, dragged.level + 1, MergeRule.MergedPaid(dragged, target.GetCellInfo(), SellValue));
            target.SetCellInfo(merged, true);
            Land(target, first, character);
            UnlockIfNew(merged);
            LevelManager.Instance?.SaveBoardAndBank();
        }
        finally
        {
            save.Commit();
        }
    }

    /// <summary>What the sell rule pays for the character at today's price, before any cap.</summary>
    decimal SellValue(CellInfo info) =>
        MergeRule.SellPrice(LevelDI.GetAccumulatePrice(info.characterType), info.level, priceMultiplier, levelPriceBonus);

    static void Land(MergeCellManager target, MergeCellManager source, Character dragged)
    {
        target.GetCurrentActiveCharacter()?.SetAnim(CharacterAnimType.Land);
        ReturnToCell(dragged);
        source.SetCellInfo(new CellInfo(CharacterType.Null, 0), false);
    }

    static void UnlockIfNew(CellInfo merged)
    {
        if (LevelDI.GetMaxLevelUnlocked(merged.characterType) >= merged.level)
            return;
        GameLinks.LevelFlow.Target?.OnUnlockNewCharacter(merged.characterType, merged.level);
        LevelDI.SetMaxLevelUnlocked(merged.characterType, merged.level);
    }

    void CancelDrag()
    {
        if (characterToMove)
            ReturnToCell(characterToMove!);
        currentSelectedCell?.SetSelectedStatus(false);
        firstSelectedCell?.SetSelectedStatus(false);
        SetHoveredArea(null);
        firstSelectedCell = currentSelectedCell = null;
        characterToMove = null;
    }

    static void ReturnToCell(Character character) => character.transform.localPosition = Vector3.Zero;

    void SetHoveredArea(CharacterDeleteArea? area)
    {
        if (currentCharactertDeleteArea && currentCharactertDeleteArea != area)
            currentCharactertDeleteArea!.SetHover(false);
        currentCharactertDeleteArea = area;
        area?.SetHover(true);
    }

    MergeCellManager? CellUnder(Vector2 screenPoint)
    {
        var camera = Camera.main;
        if (!camera)
            return null;
        var ray = camera!.ScreenPointToRay(new Vector3(screenPoint, 0f));
        if (!Physics.Raycast(ray, out var hit, float.PositiveInfinity, cellLayerMask))
            return null;
        return hit.collider.GetComponentInParent<MergeCellManager>();
    }

    CharacterDeleteArea? DeleteAreaUnder(Vector2 screenPoint)
    {
        var events = EventSystem.current;
        if (events == null)
            return null;
        events.RaycastAll(screenPoint, uiHits);
        return uiHits.Count == 0 ? null : uiHits[0].gameObject.GetComponentInParent<CharacterDeleteArea>();
    }
}
