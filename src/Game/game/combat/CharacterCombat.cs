using CharacterSystem;
using Engine;
using GameDataTable.CharacterCombat;

namespace CombatSystem;

/// <summary>
/// A fighter: a character's stats for the battle (from the combat table by kind and level), its
/// health and health bar, and the opponent it fights. The two kinds differ in how they reach and hit.
/// </summary>
public abstract class CharacterCombat : Component, ICombat
{
    public Character? character;

    public Image? healthBarPlayer;

    public Image? healthBarEnemy;

    public GameObject? healthBarCanvas;

    public Transform? target;

    public float currentHealth;

    public bool isOnEnemySide;

    public float DamagePerHit;

    public float MaxHealth;

    /// <summary>Kept with the other stats; the blows come as fast as the attack animation swings.</summary>
    public float SecondsBetweenHits;

    public float CoinReward;

    /// <summary>True when the fighter has no health left (also when its stats were never found).</summary>
    public bool IsDeath => currentHealth <= 0f;

    /// <summary>A fighter only acts during the battle itself.</summary>
    protected static bool IsFightPhase => LevelSystem.GameLinks.Phase == LevelSystem.GameState.Fight;

    /// <summary>Takes health off and, at none left, dies.</summary>
    public void MinusHp(float amount)
    {
        currentHealth -= amount;
        UpdateHealthUI();
        if (currentHealth <= 0f)
            Die();
    }

    /// <summary>A fighter that has already fallen takes no more blows.</summary>
    public void TakeDamage(CombatData combatData)
    {
        if (IsDeath)
            return;
        MinusHp(combatData.damageTaken);
    }

    public abstract void StopFight();

    public abstract void SetTarget(Transform target);

    public abstract void Fight();

    public abstract void Die();

    public abstract void StopCombat();

    /// <summary>Reads the fighter's stats for its kind and level and shows its health bar at full health.</summary>
    public void GetAllProperties()
    {
        var type = character ? character!.characterType : CharacterType.Null;
        var level = character ? character!.level : 0;
        MaxHealth = CharacterCombatTable.GetHealth(type, level);
        DamagePerHit = CharacterCombatTable.GetDamagePerHit(type, level);
        SecondsBetweenHits = CharacterCombatTable.GetSecondsPerHits(type, level);
        CoinReward = CharacterCombatTable.GetCoinReward(type, level);
        SetEnableHealthUI(true);
        currentHealth = MaxHealth;
        UpdateHealthUI();
    }

    public void UpdateHealthUI()
    {
        if (currentHealth <= 0f)
        {
            currentHealth = 0f;
            SetEnableHealthUI(false);
            return;
        }

        var bar = isOnEnemySide ? healthBarEnemy : healthBarPlayer;
        if (bar)
            bar!.fillAmount = MaxHealth > 0f ? currentHealth / MaxHealth : 0f;
    }

    /// <summary>Shows or hides the bar; shown, only the bar of the fighter's own side is visible.</summary>
    public void SetEnableHealthUI(bool enable)
    {
        healthBarCanvas?.SetActive(enable);
        if (!enable)
            return;
        healthBarPlayer?.gameObject.SetActive(!isOnEnemySide);
        healthBarEnemy?.gameObject.SetActive(isOnEnemySide);
    }

    /// <summary>Falls and leaves its side of the battle.</summary>
    protected void Fall()
    {
        character?.SetAnim(CharacterAnimType.Die);
        if (character)
            CombatController.Instance?.OnCharacterDie(character!);
    }

    /// <summary>The animation-event adapter of the model the fighter shows now.</summary>
    protected AnimationEventAdapter? CurrentModelEvents() => CurrentModel()?.GetComponent<AnimationEventAdapter>();

    protected GameObject? CurrentModel()
    {
        if (character is not NormalCharacter normal || !normal || normal.characterLevelManager == null)
            return null;
        return normal.characterLevelManager.GetCharacterAtLevel(normal.level);
    }

    /// <summary>True when there is no live target; a dead one is replaced by the nearest living opponent, if any.</summary>
    protected bool CheckIfTargetDead()
    {
        if (!target)
            return true;
        var combat = target!.GetComponent<CharacterCombat>();
        if (!combat)
            return true;
        if (!combat!.IsDeath)
            return false;
        var next = NearestOpponent();
        if (next != null)
            SetTarget(next);
        return true;
    }

    protected Transform? NearestOpponent()
    {
        var controller = CombatController.Instance;
        if (!controller)
            return null;
        return isOnEnemySide
            ? controller!.GetNearestPlayerCharacter(transform.position)
            : controller!.GetNearestEnemyCharacter(transform.position);
    }

    protected void FaceTarget()
    {
        if (!target)
            return;
        var toward = target!.position - transform.position;
        toward.Y = 0f;
        if (toward.LengthSquared() > 1e-6f)
            transform.rotation = Rotation.LookRotation(toward);
    }
}
