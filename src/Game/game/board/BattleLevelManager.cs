using System.Globalization;
using CharacterSystem;
using DataSystem;
using Engine;

namespace BattleBoardSystem;

/// <summary>
/// Puts the level's enemy formation ("Prefab/Battle/Battle Level " + level) under itself and lists its
/// fighters. Past the last authored formation the authored ones repeat in order, logged once per level.
/// </summary>
public class BattleLevelManager : Component
{
    public const string FormationFolder = "Prefab/Battle";
    public const string FormationPrefix = "Battle Level ";

    static readonly HashSet<int> cycledLevelsLogged = new();

    /// <summary>The formation placed for the current level.</summary>
    public GameObject? currentLevel;

    public static string FormationPath(int level) => FormationFolder + "/" + FormationPrefix + level.ToString(CultureInfo.InvariantCulture);

    public void LoadLevel()
    {
        var level = LevelDI.GetCurrentLevel();
        var template = Resources.Load<GameObject>(FormationPath(level)) ?? CycledFormation(level);
        if (template == null)
        {
            Debug.LogError("No enemy formation under \"" + FormationFolder + "\"; level " + level + " has no enemies");
            return;
        }

        currentLevel = Instantiate(template, transform);
        currentLevel.transform.localPosition = System.Numerics.Vector3.Zero;
    }

    /// <summary>The enemy side of the battle: in debug mode the characters on the enemy cells, otherwise the formation's, in child order.</summary>
    public List<Character> GetListEnemy()
    {
        if (CheatDI.CheatStatus && BattleBoardManager.Instance is { } board && board)
            return BattleBoardManager.ShownCharacters(board.listEnemyMergeCells);
        var enemies = new List<Character>();
        if (!currentLevel)
            return enemies;
        var formation = currentLevel!.transform;
        for (var i = 0; i < formation.childCount; i++)
        {
            var character = formation.GetChild(i).GetComponent<Character>();
            if (character)
                enemies.Add(character!);
        }

        return enemies;
    }

    /// <summary>The number of authored formations: "Battle Level 1" up to the first missing one.</summary>
    public static int AuthoredFormationCount()
    {
        var count = 0;
        while (Resources.Load<GameObject>(FormationPath(count + 1)) != null)
            count++;
        return count;
    }

    static GameObject? CycledFormation(int level)
    {
        var authored = AuthoredFormationCount();
        if (authored == 0)
            return null;
        var cycled = level < 1 ? 1 : ((level - 1) % authored) + 1;
        if (cycledLevelsLogged.Add(level))
            Debug.Log("Level " + level + " has no formation of its own; it fights \"" + FormationPrefix + cycled + "\" again");
        return Resources.Load<GameObject>(FormationPath(cycled));
    }
}
