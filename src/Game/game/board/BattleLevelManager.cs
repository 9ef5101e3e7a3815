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

    public void LoadLevel()
    {
        var level = LevelDI.GetCurrentLevel();
        var path = FormationPathFor(level);
        var template = path == null ? null : Resources.Load<GameObject>(path);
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
}
