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
    GameObject? animatedModel;
    CharacterAnimController? modelAnimation;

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

        // A death already under way returns the character at its own time.
        if (dying is { IsDone: false })
            return;
        deathTimeline.Begin(playVfx);
        dying = StartCoroutine(deathTimeline);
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
        // A crowd changes all its members' animations at once: each model's controller is looked up once.
        var model = characterLevelManager?.GetCharacterAtLevel(level);
        if (!model)
            return;
        if (!ReferenceEquals(model, animatedModel))
        {
            animatedModel = model;
            modelAnimation = model!.GetComponent<CharacterAnimController>();
        }

        modelAnimation?.ChangeAnim(animType);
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

    // Made with the character, so its first death in a crowded frame makes nothing either.
    readonly DestroyTimeline deathTimeline;
    Coroutine? dying;

    public NormalCharacter() => deathTimeline = new DestroyTimeline(this);

    /// <summary>
    /// The death routine: the effect, the models hidden, a wait of the effect's visible part in real
    /// time, back to the pool. It runs on the character itself, so a character put back in its pool
    /// meanwhile (deactivated) ends the routine and is never returned a second time after it has been
    /// handed out again. One per character, started afresh at each death, so a trap's hundreds of
    /// deaths in one frame make no routines of their own.
    /// </summary>
    sealed class DestroyTimeline : IEnumerator
    {
        readonly NormalCharacter character;
        readonly WaitForSecondsRealtime wait = new(0f);
        bool started;
        bool playVfx;

        public DestroyTimeline(NormalCharacter character) => this.character = character;

        public object? Current { get; private set; }

        /// <summary>Readies the routine for a new start, also after one that deactivation cut short.</summary>
        public void Begin(bool withVfx)
        {
            playVfx = withVfx;
            started = false;
            Current = null;
        }

        public bool MoveNext()
        {
            if (started)
            {
                started = false;
                Current = null;

                // Its model goes back on behind the hidden member, so handing it out again shows it in one pass.
                if (character.characterPool?.PutIn(character) == true)
                    character.characterLevelManager?.SetLevel(character.level);
                return false;
            }

            started = true;
            var vfx = character.dieVfx;
            if (playVfx && vfx)
                vfx!.Play();
            character.characterLevelManager?.SetLevel(-1);
            wait.waitTime = (vfx ? vfx!.duration : 0f) - DieVfxTail;

            // A wait of zero or less ends at the next frame.
            Current = wait.waitTime > 0f ? wait : null;
            return true;
        }

        public void Reset() => Begin(playVfx);
    }
}
