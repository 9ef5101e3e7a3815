using CharacterSystem;
using Engine;
using Tavric.SoundSystem;

namespace CombatSystem;

/// <summary>
/// A fighter that walks up to its target and strikes on its attack animation's "punch" event. It
/// chases again whenever the target gets out of reach.
/// </summary>
public class MeleeCombat : CharacterCombat
{
    public NavMeshAgent? agent;

    public float minDistanceStartFight = 1.1f;

    public SoundData soundEnemyWeapon = new("SFX", "Slash");

    public SoundData soundEnemyNoWeapon = new("SFX", "Hit");

    public SoundData soundPlayerWeapon = new("SFX", "Slash");

    public SoundData soundPlayerNoWeapon = new("SFX", "Hit");

    public bool hasWeapon;

    public ParticleSystem? hitVfx;

    /// <summary>The levels whose model holds a weapon, which changes the sound of the blow.</summary>
    public List<int> listLevelHasWeapon = new() { 3, 4, 5, 7, 8 };

    public bool isFighting;

    /// <summary>Game seconds within which a second "punch" deals nothing, so several subscriptions still hit once per blow.</summary>
    public float coolDownDuration = 0.05f;

    public float lastTimeGiveDamage;

    protected override void Start() => SetAgentEnabled(false);

    protected override void Update()
    {
        if (!IsFightPhase)
            return;
        UpdateTarget();
        UpdateFight();
    }

    public override void SetTarget(Transform target)
    {
        if (IsDeath)
            return;
        SetAgentEnabled(true);
        isFighting = false;
        character?.SetAnim(CharacterAnimType.Walk);
        this.target = target;
        agent?.SetDestination(target.position);
    }

    public override void Fight()
    {
        if (IsDeath)
            return;
        character?.SetAnim(CharacterAnimType.Attack);
        CurrentModelEvents()?.SubscribeUntilDestroy(HumanoidAnimations.PunchEvent, GiveDamage, this);
    }

    public override void Die()
    {
        SetAgentEnabled(false);
        isFighting = false;
        Fall();
    }

    public override void StopCombat()
    {
        SetAgentEnabled(false);
        isFighting = false;
    }

    public override void StopFight()
    {
        if (hitVfx)
            Destroy(hitVfx!.gameObject);
        hitVfx = null;
    }

    /// <summary>Whether the blow lands with a weapon in hand, by the fighter's level.</summary>
    public bool HasWeaponAt(int level) => listLevelHasWeapon.Contains(level);

    void UpdateTarget()
    {
        if (agent && agent!.hasPath)
            CheckIfTargetDead();
        FaceTarget();
    }

    void UpdateFight()
    {
        if (IsDeath)
        {
            isFighting = false;
            return;
        }

        if (!target)
            return;
        if (isFighting)
        {
            if (!CheckDistanceToTarget())
            {
                isFighting = false;
                SetTarget(target!);
            }
            else if (CheckIfTargetDead())
            {
                isFighting = false;
            }

            return;
        }

        if (CheckDistanceToTarget())
        {
            SetAgentEnabled(false);
            isFighting = true;
            Fight();
            return;
        }

        SetTarget(target!);
    }

    bool CheckDistanceToTarget() => target && System.Numerics.Vector3.Distance(transform.position, target!.position) < minDistanceStartFight;

    void GiveDamage()
    {
        if (IsDeath || !isFighting || Time.time - lastTimeGiveDamage < coolDownDuration)
            return;
        lastTimeGiveDamage = Time.time;
        target?.GetComponent<ICombat>()?.TakeDamage(new CombatData(gameObject, target.gameObject, DamagePerHit));
        if (!hitVfx)
            hitVfx = CurrentModel()?.GetComponent<CharacterVfxManager>()?.GetHitVfx();
        hitVfx?.Play();
        hasWeapon = character && HasWeaponAt(character!.level);
        HitSound().Play();
    }

    /// <summary>The sound of a blow: by side, and by whether the fighter's level holds a weapon.</summary>
    public SoundData HitSound()
    {
        if (isOnEnemySide)
            return hasWeapon ? soundEnemyWeapon : soundEnemyNoWeapon;
        return hasWeapon ? soundPlayerWeapon : soundPlayerNoWeapon;
    }

    void SetAgentEnabled(bool on)
    {
        if (agent)
            agent!.enabled = on;
    }
}
