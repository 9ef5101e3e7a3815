/*
 * Activate runs for each free character and splits the work in two: the character's own jump
 * happens on every call, while isActivated limits the camera change to the first. OnJumpCompleted
 * then lands each character, and isJumpCompletedOnce limits the counter's update to the first
 * landing.
 */
using CharacterSystem;
using Engine;
using LevelSystem;
using RunnerSystem;
using Tavric.SoundSystem;

namespace CollectSystem;

/// <summary>
/// A step up or down the road: every free character that touches it jumps to the new height; the
/// camera follows and the crowd counter moves once, for the first character.
/// </summary>
public sealed class TriggerHeightChange : Component, ITriggerable
{
    public float heightOffset = 1f;
    public float durationToReachThatHeight = 0.6f;
    public float jumpPower = 5f;
    public SoundData soundJump = new("SFX", "Jump");
    public bool isActivated;
    public bool isJumpCompletedOnce;

    public void Activate(TriggerInfo info)
    {
        if (ContactLookup.FreeCharacterOf(info) is not { } character)
            return;
        var anim = CharacterJump.Begin(character);
        var t = character.transform;
        var y = t.localPosition.Y;
        var player = character.GetComponentInParent<PlayerController>();
        player?.SetEnableUI(false);
        character.actualY = y + heightOffset;
        // A step up uses jumpPower as it is; a step down, or a zero offset, adds the starting
        // height. With the default power of 5, a drop from Y 2 gets 7.
        var power = heightOffset > 0f ? jumpPower : y + jumpPower;
        if (!isActivated)
        {
            GameLinks.LevelFlow.Target?.ChangeHeightCamera(heightOffset, power, durationToReachThatHeight);
            isActivated = true;
        }

        soundJump.Play();
        // Only Y differs from the start, so the jump goes straight up or down in the parent's
        // space.
        var end = t.localPosition with { Y = y + heightOffset };
        t.DoLocalJump(end, power, 1, durationToReachThatHeight)
            .SetUpdate(UpdateType.Fixed)
            .SetEase(Ease.Flash)
            .OnComplete(() => OnJumpCompleted(character, anim, player));
    }

    void OnJumpCompleted(Character character, CharacterAnimController? anim, PlayerController? player)
    {
        CharacterJump.Land(character, anim);
        if (isJumpCompletedOnce)
            return;
        isJumpCompletedOnce = true;
        if (!player)
            return;
        player!.SetEnableUI(true);
        player.SetOffsetUI(heightOffset);
    }
}
