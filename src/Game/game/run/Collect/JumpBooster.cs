/*
 * Activate turns one contact into one hop: it starts the jump animation, tweens the character back
 * to its own local position, and passes the same anim object to CharacterJump.Land when the tween
 * completes.
 */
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
        if (ContactLookup.FreeCharacterOf(info) is not { } character)
            return;
        var anim = CharacterJump.Begin(character);
        soundJump.Play();
        var t = character.transform;
        // The hop ends where it began, so the recorded height is the present one.
        character.actualY = t.localPosition.Y;
        t.DoLocalJump(t.localPosition, jumpHeight, 1, jumpDuration).OnComplete(() => CharacterJump.Land(character, anim));
    }
}
