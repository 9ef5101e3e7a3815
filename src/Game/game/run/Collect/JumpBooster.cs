using CharacterSystem;
using Engine;
using Tavric.SoundSystem;

namespace CollectSystem;

/// <summary>A jump pad: every free character that touches it hops in place.</summary>
public sealed class JumpBooster : Component, ITriggerable
{
    public float jumpHeight = 2f;
    public float jumpDuration = 0.6f;
    public SoundData soundJump = new("SFX", "Jump");

    public void Activate(TriggerInfo info)
    {
        var character = ContactLookup.FreeCharacterOf(info);
        if (!character)
            return;
        var anim = character!.GetComponentInChildren<CharacterAnimController>();
        anim?.ChangeAnim(CharacterAnimType.Jump);
        character.isJumping = true;
        soundJump.Play();
        var t = character.transform;
        character.actualY = t.localPosition.Y;
        t.DoLocalJump(t.localPosition, jumpHeight, 1, jumpDuration).OnComplete(() =>
        {
            character.isJumping = false;
            anim?.ChangeAnim(CharacterAnimType.Run);
        });
    }
}
