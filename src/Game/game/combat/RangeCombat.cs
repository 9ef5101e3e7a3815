/*
 * Each Update in the fight phase turns the fighter to its target, then UpdateFight starts the
 * attack once and sets isFighting. From there the animation's event, not Update, drives
 * FireBullet. The flag drops when the fighter or its target dies, which lets a later Update start
 * a new attack.
 */
using CharacterSystem;
using Engine;
using Tavric.SoundSystem;

namespace CombatSystem;

/// <summary>
/// A fighter that stands where it is, turns to its target and, on its attack animation's "fire bullet"
/// event, launches its one homing bullet, which deals the damage when it arrives.
/// </summary>
public class RangeCombat : CharacterCombat
{
    public ParticleSystem? hitVfx;

    /// <summary>
    /// Fetched from the current model at the first shot, then reused for later shots until
    /// StopFight destroys it.
    /// </summary>
    public Bullet? bullet;

    public bool isFighting;

    public SoundData soundEnemy = new("SFX", "Shoot");

    public SoundData soundPlayer = new("SFX", "Shoot");

    protected override void Start() => currentHealth = MaxHealth;

    protected override void Update()
    {
        if (!IsFightPhase)
            return;
        UpdateTarget();
        UpdateFight();
    }

    /// <summary>A ranged fighter only takes aim; it never moves.</summary>
    public override void SetTarget(Transform target) => this.target = target;

    public override void Fight()
    {
        character?.SetAnim(CharacterAnimType.Attack);
        CurrentModelEvents()?.SubscribeUntilDestroy(HumanoidAnimations.FireBulletEvent, FireBullet, this);
    }

    public override void Die() => Fall();

    public override void StopCombat() => isFighting = false;

    public override void StopFight()
    {
        if (hitVfx)
            Destroy(hitVfx!.gameObject);
        if (bullet)
            Destroy(bullet!.gameObject);
        hitVfx = null;
        bullet = null;
    }

    void UpdateTarget()
    {
        if (IsDeath)
            return;
        FaceTarget();
        CheckIfTargetDead();
    }

    void UpdateFight()
    {
        if (IsDeath || CheckIfTargetDead())
        {
            isFighting = false;
            return;
        }

        if (isFighting)
            return;
        // Without this flag Fight would run, and subscribe FireBullet again, on every frame.
        isFighting = true;
        Fight();
    }

    void FireBullet()
    {
        // The event can arrive after the fighter has died or its target has gone, so both are
        // checked again here.
        if (IsDeath || !target)
            return;
        var vfx = CurrentModel()?.GetComponent<CharacterVfxManager>();
        if (!bullet)
            bullet = vfx?.GetBullet();
        // The bullet has to be fetched before this block, since its explosion is linked only when
        // the hit effect is first obtained.
        if (!hitVfx)
        {
            hitVfx = vfx?.GetHitVfx();
            if (bullet)
                bullet!.explodeVfx = hitVfx;
        }

        (isOnEnemySide ? soundEnemy : soundPlayer).Play();
        // With no bullet the shot is heard but nothing is launched.
        if (!bullet)
            return;
        bullet!.gameObject.SetActive(true);
        bullet.FollowTarget(target!);
    }
}
