using System.Numerics;
using CharacterSystem;
using Engine;

namespace CombatSystem;

/// <summary>
/// A ranged fighter's shot: it flies to the head of its target's current model, however the target
/// moves, and deals the shooter's damage on arrival. A shot whose target dies in flight is put away
/// without dealing any.
/// </summary>
public class Bullet : Component
{
    public float minDistanceEffect = 0.25f;

    public float bulletSpeed = 14f;

    public ParticleSystem? explodeVfx;

    public Vector3 originalLocalPos;

    public Transform? target;

    public bool isFollowingTarget;

    bool positionRecorded;

    public void FollowTarget(Transform t)
    {
        target = t;
        isFollowingTarget = true;
    }

    protected override void OnEnable()
    {
        if (positionRecorded)
            return;
        originalLocalPos = transform.localPosition;
        positionRecorded = true;
    }

    protected override void Update()
    {
        var targetCombat = target ? target!.GetComponent<CharacterCombat>() : null;
        if (targetCombat == null || targetCombat.IsDeath)
        {
            ResetProperties();
            return;
        }

        if (!isFollowingTarget)
            return;
        var aim = AimPoint(target!);
        var toward = aim - transform.position;
        var distance = toward.Length();
        var step = bulletSpeed * Time.deltaTime;
        transform.position = distance <= step ? aim : transform.position + (toward / distance * step);
        if (Vector3.Distance(transform.position, aim) <= minDistanceEffect)
            OnReachedTarget(targetCombat);
    }

    void OnReachedTarget(CharacterCombat targetCombat)
    {
        isFollowingTarget = false;
        var shooter = GetComponentInParent<RangeCombat>();
        targetCombat.TakeDamage(new CombatData(gameObject, targetCombat.gameObject, shooter ? shooter!.DamagePerHit : 0f));
        if (explodeVfx)
        {
            explodeVfx!.transform.position = transform.position;
            explodeVfx.Play();
        }

        ResetProperties();
    }

    void ResetProperties()
    {
        gameObject.SetActive(false);
        transform.localPosition = originalLocalPos;
        transform.localRotation = Quaternion.Identity;
    }

    /// <summary>The head of the target's current level model; its feet when it shows none.</summary>
    static Vector3 AimPoint(Transform target)
    {
        var character = target.GetComponent<NormalCharacter>();
        var head = character ? character!.characterLevelManager?.GetCharactersHeadAtLevel(character.level) : null;
        return head ? head!.position : target.position;
    }
}
