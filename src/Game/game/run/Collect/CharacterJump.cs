using CharacterSystem;

namespace CollectSystem;

/// <summary>The start and landing of a character's jump: the Jump animation and the jumping flag, then Run again.</summary>
static class CharacterJump
{
    public static CharacterAnimController? Begin(Character character)
    {
        var anim = character.GetComponentInChildren<CharacterAnimController>();
        anim?.ChangeAnim(CharacterAnimType.Jump);
        character.isJumping = true;
        return anim;
    }

    public static void Land(Character character, CharacterAnimController? anim)
    {
        character.isJumping = false;
        anim?.ChangeAnim(CharacterAnimType.Run);
    }
}
