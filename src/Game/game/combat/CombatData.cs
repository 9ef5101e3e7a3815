using Engine;

namespace CombatSystem;

/// <summary>One blow or shot: who dealt it, who takes it and how much health it takes.</summary>
public readonly struct CombatData
{
    public readonly GameObject attacker;
    public readonly GameObject defender;
    public readonly float damageTaken;

    public CombatData(GameObject attacker, GameObject defender, float damageTaken)
    {
        this.attacker = attacker;
        this.defender = defender;
        this.damageTaken = damageTaken;
    }
}
