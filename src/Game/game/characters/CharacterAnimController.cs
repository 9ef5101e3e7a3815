using Engine;

namespace CharacterSystem;

/// <summary>Plays the named animations on one level model, never restarting the one already playing.</summary>
public sealed class CharacterAnimController : Component
{
    static readonly string LandState = CharacterAnimNameExtension.ToString(CharacterAnimType.Land);

    public Animator? animator;

    /// <summary>The state name last played; none before the first.</summary>
    public string? currentAnim;

    /// <summary>Plays the animation unless it is already the current one.</summary>
    public void ChangeAnim(CharacterAnimType animType)
    {
        var stateName = CharacterAnimNameExtension.ToString(animType);
        if (stateName == currentAnim)
            return;
        currentAnim = stateName;
        if (animator)
            animator!.Play(stateName);
    }

    public void Init() => ChangeAnim(CharacterAnimType.Idle);

    protected override void Awake() => Init();

    protected override void Update()
    {
        // A landing plays once; the character then stands.
        if (currentAnim != LandState || !animator)
            return;
        if (animator!.GetCurrentAnimatorStateInfo(0).normalizedTime >= 1f)
            ChangeAnim(CharacterAnimType.Idle);
    }
}
