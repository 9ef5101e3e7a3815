using System.Collections;
using System.Numerics;
using Engine;

namespace CharacterSystem;

/// <summary>The character the game uses everywhere: pooled, shown by level, animated, and able to walk to a point.</summary>
public sealed class NormalCharacter : Character, IMove
{
    /// <summary>Seconds a survivor takes to walk from the road to its board cell.</summary>
    public static float moveFromRoadToCellDuration = 0.75f;

    // The death effect has finished its visible part this long before its full duration.
    const float DieVfxTail = 0.75f;

    public CharacterLevelManager? characterLevelManager;

    /// <summary>Played when the character dies; its duration also times the return to the pool.</summary>
    public ParticleSystem? dieVfx;

    Rigidbody? body;
    CapsuleCollider? capsule;

    public override void Destroy(bool playVfx)
    {
        if (characterPool == null)
            return;

        // A hidden member (banked at the road's end) has nothing to show, and an inactive object runs no routine.
        if (!gameObject.activeInHierarchy)
        {
            characterPool.PutIn(this);
            return;
        }

        StartCoroutine(DestroyTimeline(playVfx));
    }

    public override void DestroyInstantly() => characterPool?.PutIn(this);

    public override float GetSize()
    {
        capsule ??= GetComponent<CapsuleCollider>();
        return capsule ? capsule!.radius : 0f;
    }

    public override void ResetAllProperties()
    {
        willMoveToBoard = false;
        isHavingEnemy = false;

        // A member that died mid-jump would otherwise come back deaf to the crowd's animations.
        isJumping = false;
        body ??= GetComponent<Rigidbody>();
        if (body)
            body!.constraints = RigidbodyConstraints.FreezeAll;
        transform.localRotation = Quaternion.Identity;
        SetLevel(level);
        SetAnim(CharacterAnimType.Idle);
    }

    public override void SetLevel(int lv)
    {
        level = lv;
        characterLevelManager?.SetLevel(lv);
    }

    public override void SetAnim(CharacterAnimType animType)
    {
        var model = characterLevelManager?.GetCharacterAtLevel(level);
        if (model)
            model!.GetComponent<CharacterAnimController>()?.ChangeAnim(animType);
    }

    public void MoveToPosition(Vector3 position) => transform.DoMove(position, moveFromRoadToCellDuration);

    public void MoveToPositionCallback(Vector3 position, Action callback)
    {
        var toward = position - transform.position;
        toward.Y = 0f;
        if (toward.LengthSquared() > 0f)
            transform.rotation = Rotation.LookRotation(toward);
        transform.DoMove(position, moveFromRoadToCellDuration).OnComplete(callback);
    }

    protected override void Start() => SetLevel(level);

    // Runs on the character itself, so a character put back in its pool meanwhile (deactivated)
    // ends the routine and is never returned a second time after it has been handed out again.
    IEnumerator DestroyTimeline(bool playVfx)
    {
        if (playVfx && dieVfx)
            dieVfx!.Play();
        characterLevelManager?.SetLevel(-1);
        var wait = (dieVfx ? dieVfx!.duration : 0f) - DieVfxTail;
        if (wait > 0f)
            yield return new WaitForSecondsRealtime(wait);
        else
            yield return null;
        characterPool?.PutIn(this);
    }
}
