using System.Globalization;
using CharacterSystem;
using DataSystem;
using Engine;
using LevelSystem;

namespace BattleBoardSystem;

/// <summary>
/// Puts the level's enemy formation ("Prefab/Battle/Battle Level " + level) under itself and lists its
/// fighters. Past the last authored formation the authored ones repeat in order, logged once per level.
/// </summary>
public class BattleLevelManager : Component
{
    public const string FormationFolder = "Prefab/Battle";
    public const string FormationPrefix = "Battle Level ";

    /// <summary>The formation placed for the current level.</summary>
    public GameObject? currentLevel;

    public static string FormationPath(int level) => FormationFolder + "/" + FormationPrefix + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The formation that <paramref name="level"/> fights: its own, or past the last authored one the authored ones again; null when none is authored.</summary>
    public static string? FormationPathFor(int level) =>
        LevelContent.PathFor(FormationFolder + "/" + FormationPrefix, level, AuthoredFormationCount(), "formation", "fights");

    /// <summary>Places the saved level's formation: its own, else the first authored one with enemies (logged once per level); none (logged) when no formation has any.</summary>
    public void LoadLevel()
    {
        var level = LevelDI.GetCurrentLevel();
        var template = LevelContent.PlayableTemplate(FormationFolder + "/" + FormationPrefix, level, AuthoredFormationCount(), "formation", "fights", HasEnemies);
        if (template == null)
        {
            Debug.LogError("No enemy formation under \"" + FormationFolder + "\" can be read; level " + level + " has no enemies");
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

    /// <summary>The number of authored formations: the highest N of a "Battle Level N" file; a level whose number has no file fights a stand-in.</summary>
    public static int AuthoredFormationCount() => BoardPrefabs.HighestFormation;

    static bool HasEnemies(GameObject formation)
    {
        var t = formation.transform;
        for (var i = 0; i < t.childCount; i++)
        {
            if (t.GetChild(i).GetComponent<Character>())
                return true;
        }

        return false;
    }
}
