using Engine;

namespace CombatSystem;

/// <summary>What the battle asks of every fighter.</summary>
public interface ICombat
{
    void SetTarget(Transform target);

    void Fight();

    void TakeDamage(CombatData combatData);

    void Die();

    void StopCombat();
}
