using CharacterSystem;
using DataSystem.MergeBoardData;
using Engine;

namespace BattleBoardSystem;

/// <summary>
/// One board cell. It owns a ready-made character per kind and shows at most one of them, at the
/// cell's level; its own renderer is the selection highlight and <see cref="vfxMergeable"/> the merge glow.
/// </summary>
public class MergeCellManager : Component
{
    public List<Character> characters = new();

    /// <summary>The spawn effects, one per entry of <see cref="characters"/> in the same order; an entry may be empty.</summary>
    public List<ParticleSystem?> VfxSpawn = new();

    public GameObject? vfxMergeable;

    public int id;

    public CharacterType characterType = CharacterType.Null;

    public int characterLevel;

    /// <summary>The coins paid for the shown character (0 when it cost none); selling pays no more than that.</summary>
    public decimal characterPaid;

    MeshRenderer? selection;

    public CellInfo GetCellInfo() => new(characterType, characterLevel, characterPaid);

    public bool IsEmpty => characterType == CharacterType.Null;

    /// <summary>Shows a kind and level in the cell (nothing for <see cref="CharacterType.Null"/>); the spawn effect plays when asked.</summary>
    public void SetCellInfo(CellInfo cellInfo, bool enableFx)
    {
        characterType = cellInfo.characterType;
        characterLevel = cellInfo.level;
        characterPaid = cellInfo.paid;
        if (characterType == CharacterType.Null)
        {
            foreach (var c in characters)
            {
                if (c)
                    c.gameObject.SetActive(false);
            }
        }

        var index = IndexOfType(characterType);
        if (index >= 0)
        {
            var shown = characters[index];
            shown.gameObject.SetActive(true);
            shown.SetLevel(characterLevel);
            if (enableFx && index < VfxSpawn.Count && VfxSpawn[index] is { } vfx && vfx)
                vfx.Play();
        }

        if (BattleBoardManager.Instance)
            BattleBoardManager.Instance!.UpdateMergeableCells(cellInfo);
    }

    /// <summary>The character that shows the cell's kind, or none for an empty cell.</summary>
    public Character? GetCurrentActiveCharacter()
    {
        var index = IndexOfType(characterType);
        return index >= 0 ? characters[index] : null;
    }

    public void SetSelectedStatus(bool selected)
    {
        selection ??= GetComponent<MeshRenderer>();
        if (selection)
            selection!.enabled = selected;
    }

    public void SetMergeableStatus(bool mergeable)
    {
        if (vfxMergeable)
            vfxMergeable!.SetActive(mergeable);
    }

    int IndexOfType(CharacterType type)
    {
        if (type == CharacterType.Null)
            return -1;
        for (var i = 0; i < characters.Count; i++)
        {
            if (characters[i] && characters[i].characterType == type)
                return i;
        }

        return -1;
    }
}
