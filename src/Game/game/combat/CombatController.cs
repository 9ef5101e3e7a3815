using System.Numerics;
using BattleBoardSystem;
using CharacterSystem;
using DataSystem;
using Engine;
using LevelSystem;
using Tavric.Utilities;

namespace CombatSystem;

/// <summary>
/// Runs the auto-battle between the characters on the board and the level's formation: loads every
/// fighter's stats, gives each the nearest opponent, keeps the two lists of living fighters, counts
/// the coins of fallen enemies and publishes the result once, when one side has no fighter left.
/// </summary>
public class CombatController : Component
{
    public List<Character> listEnemyCharacter = new();

    public NavMeshSurface? surface;

    /// <summary>Shown when the winners celebrate.</summary>
    public GameObject? confetti;

    public List<Character> listPlayerCharacter = new();

    public bool levelOver;

    public float totalCoinEarned;

    static CombatController? instance;

    public static CombatController? Instance => instance;

    public void StartFight()
    {
        InitCoinEarned();
        RebuildNavMesh();
        var board = BattleBoardManager.Instance;
        listPlayerCharacter = board ? board!.GetListCharacterOnBoard() : new List<Character>();
        listEnemyCharacter = GetComponentInChildren<BattleLevelManager>()?.GetListEnemy() ?? new List<Character>();
        InitFighters(listPlayerCharacter);
        InitFighters(listEnemyCharacter);
        AssignTarget();
        board?.HideCoinGift();
        GameLinks.ScreenHub.Target?.SetEnableCoinGiftButton(false);

        // Nobody on either side: no search ever ends the battle, so it ends here as a loss.
        if (listPlayerCharacter.Count == 0 && listEnemyCharacter.Count == 0)
            OnLoose();
    }

    /// <summary>The nearest living enemy, the first listed among equals; none, ending the battle as a win, when none is left.</summary>
    public Transform? GetNearestEnemyCharacter(Vector3 position)
    {
        if (listEnemyCharacter.Count == 0)
        {
            OnWin();
            return null;
        }

        return Nearest(listEnemyCharacter, position);
    }

    /// <summary>The nearest living player fighter; none, ending the battle as a loss, when none is left.</summary>
    public Transform? GetNearestPlayerCharacter(Vector3 position)
    {
        if (listPlayerCharacter.Count == 0)
        {
            OnLoose();
            return null;
        }

        return Nearest(listPlayerCharacter, position);
    }

    public void OnCharacterDie(Character character)
    {
        var combat = character.GetComponent<CharacterCombat>();
        if (combat != null && combat.isOnEnemySide)
        {
            if (listEnemyCharacter.Remove(character))
                totalCoinEarned += combat.CoinReward;
        }
        else
        {
            listPlayerCharacter.Remove(character);
        }

        if (listPlayerCharacter.Count == 0)
            OnLoose();
        else if (listEnemyCharacter.Count == 0)
            OnWin();
    }

    public void OnWin()
    {
        if (levelOver)
            return;
        levelOver = true;
        Publish(true);
    }

    public void OnLoose()
    {
        if (levelOver)
            return;
        levelOver = true;
        foreach (var enemy in listEnemyCharacter)
        {
            var combat = enemy.GetComponent<CharacterCombat>();
            combat?.healthBarCanvas?.SetActive(false);
            enemy.SetAnim(CharacterAnimType.Celebrate);
            combat?.StopCombat();
        }

        Publish(false);
    }

    /// <summary>The winners turn to the camera and cheer under confetti.</summary>
    public void DoCharacterCelebrate()
    {
        confetti?.SetActive(true);
        foreach (var fighter in listPlayerCharacter)
        {
            var combat = fighter.GetComponent<CharacterCombat>();
            combat?.healthBarCanvas?.SetActive(false);
            combat?.StopFight();
            fighter.transform.DoLocalRotate(new Vector3(0f, 180f, 0f), 0.5f);
            fighter.SetAnim(CharacterAnimType.Celebrate);
            combat?.StopCombat();
        }
    }

    public void InitCoinEarned() => totalCoinEarned = 0f;

    public void RebuildNavMesh() => surface?.BuildNavMesh();

    protected override void Awake()
    {
        if (!SceneSingleton.Claim(ref instance, this))
            return;

        confetti?.SetActive(false);
        levelOver = false;
    }

    protected override void OnDestroy()
    {
        SceneSingleton.Release(ref instance, this);
    }

    /// <summary>
    /// Loads each fighter's stats. One that starts with no health (its stats are missing from the table)
    /// cannot fight or fall, so it is left out of the battle rather than holding it open for ever; the
    /// side logs this once, naming the first of them.
    /// </summary>
    static void InitFighters(List<Character> side)
    {
        string? first = null;
        var benched = 0;
        for (var i = side.Count - 1; i >= 0; i--)
        {
            var combat = side[i].GetComponent<CharacterCombat>();
            combat?.GetAllProperties();
            if (combat != null && !combat.IsDeath)
                continue;
            first = side[i].name;
            benched++;
            side.RemoveAt(i);
        }

        if (benched == 1)
            Debug.LogError("Fighter \"" + first + "\" has no health and sits the battle out");
        else if (benched > 1)
            Debug.LogError("Fighter \"" + first + "\" and " + (benched - 1) + " other(s) have no health; each sits the battle out");
    }

    void AssignTarget()
    {
        foreach (var fighter in listPlayerCharacter.ToArray())
        {
            if (GetNearestEnemyCharacter(fighter.transform.position) is { } enemy)
                fighter.GetComponent<ICombat>()?.SetTarget(enemy);
        }

        foreach (var fighter in listEnemyCharacter.ToArray())
        {
            if (GetNearestPlayerCharacter(fighter.transform.position) is { } player)
                fighter.GetComponent<ICombat>()?.SetTarget(player);
        }
    }

    void Publish(bool win) =>
        GlobalStream.Player.onPlayerCompleteLevel.Emit(new LevelCompleteInfo(win, LevelDI.GetCurrentLevel(), totalCoinEarned));

    static Transform? Nearest(List<Character> side, Vector3 position)
    {
        Transform? nearest = null;
        var best = float.PositiveInfinity;
        foreach (var fighter in side)
        {
            var d = Vector3.Distance(fighter.transform.position, position);
            if (d < best)
            {
                best = d;
                nearest = fighter.transform;
            }
        }

        return nearest;
    }
}
