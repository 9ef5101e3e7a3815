/*
 * Checks crowd members through a running test host: animation names and states, level models,
 * walks, attacks, and the way back to the pool after death. Apart from the name-table test, tests
 * start a CrowdHost, whose Start has already run the frame that spawns the first members, so
 * Member(0) exists at once. They act on a member, move time with Step or AdvanceSeconds, and then
 * assert. ModelOf finds the model for the member's current level, while AssertShowsOnly checks
 * which level models show.
 */
using System.Numerics;
using CharacterSystem;
using Engine;
using Xunit;

namespace Game.Tests.Characters;

public class CharacterTests
{
    /// <summary>
    /// Ties the enum, the name table and the model's Animator together: the name must convert both
    /// ways and also be a state the Animator really enters, or SetAnim would ask for something the
    /// model cannot play.
    /// </summary>
    [Theory]
    [InlineData(CharacterAnimType.Idle, "idle")]
    [InlineData(CharacterAnimType.Attack, "attack")]
    [InlineData(CharacterAnimType.Pickup, "pick up")]
    [InlineData(CharacterAnimType.Land, "land")]
    [InlineData(CharacterAnimType.Die, "die")]
    [InlineData(CharacterAnimType.Run, "run")]
    [InlineData(CharacterAnimType.Walk, "walk")]
    [InlineData(CharacterAnimType.Jump, "jump")]
    [InlineData(CharacterAnimType.Celebrate, "celebrate")]
    public void Every_animation_has_its_state_on_the_models(CharacterAnimType animType, string stateName)
    {
        using var crowd = CrowdHost.Start(initial: 1);
        var member = crowd.Member(0);

        Assert.Equal(stateName, CharacterAnimNameExtension.ToString(animType));
        Assert.Equal(animType, CharacterAnimNameExtension.FromString(stateName));
        // Capture opens before SetAnim so that a "has no state" error from either the call or the
        // following frame is seen.
        using var log = Debug.Capture();
        member.SetAnim(animType);
        crowd.Host.Step();

        Assert.Equal(stateName, ModelOf(member).GetComponent<Animator>()!.currentState);
        Assert.False(log.Contains(LogType.Error, "has no state"));
    }

    [Fact]
    public void Names_outside_the_table_are_logged_and_answered_with_nothing()
    {
        using var log = Debug.Capture();

        Assert.Equal(string.Empty, CharacterAnimNameExtension.ToString(CharacterAnimType.Null));
        // The table's name is "pick up" with a space, so the enum's own spelling "Pickup" is not
        // found and gives Null, with an error logged.
        Assert.Equal(CharacterAnimType.Null, CharacterAnimNameExtension.FromString("Pickup"));

        Assert.True(log.Contains(LogType.Error, "anim type not exist Null"));
        Assert.True(log.Contains(LogType.Error, "anim type not exist Pickup"));
    }

    [Fact]
    public void Asking_for_the_playing_animation_again_does_not_restart_it()
    {
        using var crowd = CrowdHost.Start(initial: 1);
        var member = crowd.Member(0);
        var animator = ModelOf(member).GetComponent<Animator>()!;
        member.SetAnim(CharacterAnimType.Run);
        crowd.Host.AdvanceSeconds(0.25f);
        // Progress after 0.25 s, which is 16 frames of 1/64 s. A restart by the second SetAnim
        // would leave about one frame of progress after Step, well below this value.
        var played = animator.GetCurrentAnimatorStateInfo().normalizedTime;

        member.SetAnim(CharacterAnimType.Run);
        crowd.Host.Step();

        Assert.True(animator.GetCurrentAnimatorStateInfo().normalizedTime > played);
    }

    [Fact]
    public void A_landing_turns_into_standing_once_it_has_played()
    {
        using var crowd = CrowdHost.Start(initial: 1);
        var member = crowd.Member(0);
        var model = ModelOf(member);
        var controller = model.GetComponent<CharacterAnimController>()!;

        member.SetAnim(CharacterAnimType.Land);
        crowd.Host.Step();
        Assert.Equal("land", controller.currentAnim);
        // The length comes from the state now playing, so the wait follows the clip's duration.
        // The extra 0.1 s is about six frames, enough for the change to idle to reach the Animator
        // as well.
        var length = model.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo().length;

        crowd.Host.AdvanceSeconds(length + 0.1f);

        Assert.Equal("idle", controller.currentAnim);
        Assert.Equal("idle", model.GetComponent<Animator>()!.currentState);
    }

    /// <summary>
    /// Run is set on the level 0 model before SetLevel(4) swaps models. ModelOf is called after the
    /// swap, so both checks read the level 4 model, which has to take up celebrate itself.
    /// </summary>
    [Fact]
    public void A_member_that_levels_up_plays_its_animations_on_the_new_level_s_model()
    {
        using var crowd = CrowdHost.Start(initial: 1);
        var member = crowd.Member(0);
        member.SetAnim(CharacterAnimType.Run);
        member.SetLevel(4);
        member.SetAnim(CharacterAnimType.Celebrate);
        crowd.Host.Step();

        Assert.Equal("celebrate", ModelOf(member).GetComponent<CharacterAnimController>()!.currentAnim);
        Assert.Equal("celebrate", ModelOf(member).GetComponent<Animator>()!.currentState);
    }

    /// <summary>
    /// The second number is the index of the model that shows, or -1 for none. Level 11 has no
    /// model: i == -1 holds for no index, so all models must be inactive.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(10, 10)]
    [InlineData(-1, -1)]
    [InlineData(11, -1)]
    public void Only_the_model_of_the_current_level_shows(int level, int shown)
    {
        using var crowd = CrowdHost.Start(initial: 1);
        var member = (NormalCharacter)crowd.Member(0);

        member.SetLevel(level);

        var models = member.characterLevelManager!.listLevel;
        for (var i = 0; i < models.Count; i++)
            Assert.Equal(i == shown, models[i].activeSelf);
        // A level without a model is still stored as the member's level, while both lookups answer
        // null for it.
        Assert.Equal(level, member.level);
        Assert.Equal(shown >= 0 ? models[shown] : null, member.characterLevelManager.GetCharacterAtLevel(level));
        Assert.Equal(shown >= 0, member.characterLevelManager.GetCharactersHeadAtLevel(level) != null);
    }

    /// <summary>
    /// Passing through a level without a model must not spoil the next change: 5, -1, 2 hides model
    /// 5, shows none, then shows model 2. Repeating a level, as in 3, 3, must leave its model
    /// showing.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 7 }, 7)]
    [InlineData(new[] { 3, 3 }, 3)]
    [InlineData(new[] { 5, -1, 2 }, 2)]
    [InlineData(new[] { 4, 11, -1 }, -1)]
    [InlineData(new[] { -1, 0 }, 0)]
    public void After_several_changes_of_level_only_the_last_ones_model_shows(int[] levels, int shown)
    {
        using var crowd = CrowdHost.Start(initial: 1);
        var member = (NormalCharacter)crowd.Member(0);

        foreach (var level in levels)
            member.SetLevel(level);

        AssertShowsOnly(member, shown, static m => m.activeSelf);
    }

    /// <summary>
    /// Death hides the level models and sets the level to 0. The 0, 0 row therefore hands the
    /// member out at the level it already has, where skipping an unchanged level would leave it
    /// invisible.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 4)]
    [InlineData(6, 2)]
    public void A_member_back_from_its_death_is_handed_out_showing_just_its_new_level(int diedAt, int handedOutAt)
    {
        using var crowd = CrowdHost.Start(initial: 1);
        var member = (NormalCharacter)crowd.Member(0);
        member.SetLevel(diedAt);
        crowd.Crowd.DestroyCharacters(1, useVfx: true);
        crowd.Host.AdvanceSeconds(1f);
        Assert.False(member.gameObject.activeSelf);

        var again = (NormalCharacter)crowd.Crowd.AddCharacterAtPosition(Vector3.Zero, CharacterType.Melee, handedOutAt)!;

        Assert.Same(member, again);
        // activeInHierarchy also needs the member's own object to be active, so this covers both
        // the reactivated member and its model.
        AssertShowsOnly(again, handedOutAt, static m => m.activeInHierarchy);
        Assert.Equal("idle", ModelOf(again).GetComponent<CharacterAnimController>()!.currentAnim);
        // The level is read again after a frame, so that a reset arriving late from the earlier
        // death would show up here.
        crowd.Host.Step();
        Assert.Equal(handedOutAt, again.level);
    }

    // Which of the member's level models the given state holds for: the one at that index, and none other.
    static void AssertShowsOnly(NormalCharacter member, int shown, Func<GameObject, bool> state)
    {
        // With shown at -1 no index matches, so the state must be false for all models.
        var models = member.characterLevelManager!.listLevel;
        for (var i = 0; i < models.Count; i++)
            Assert.Equal(i == shown, state(models[i]));
    }

    /// <summary>
    /// The rows fit a wait of the effect's duration less 0.75 s, but not below zero: 0.5 and 0.75
    /// give 0, and 2 gives 1.25.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(0.75f, 0f)]
    [InlineData(2f, 1.25f)]
    public void A_dead_member_goes_back_to_its_pool_when_its_effect_has_played(float vfxDuration, float wait)
    {
        using var crowd = CrowdHost.Start(initial: 1);
        var member = (NormalCharacter)crowd.Member(0);
        member.dieVfx!.duration = vfxDuration;
        // With scaled time stopped, the member must still return, so its death wait cannot depend
        // on timeScale. The value is static and would carry over into other tests, hence the reset
        // in finally.
        Time.timeScale = 0f;
        try
        {
            crowd.Crowd.DestroyCharacters(1, useVfx: true);

            Assert.True(member.dieVfx.isPlaying);
            Assert.All(member.characterLevelManager!.listLevel, m => Assert.False(m.activeSelf));
            Assert.Equal(0, member.level);
            if (wait > 0f)
            {
                // Brackets the end of the wait: for 1.25 s the member is still out at 1.15 s and
                // back in its pool by 1.35 s.
                crowd.Host.AdvanceSeconds(wait - 0.1f);
                Assert.True(member.gameObject.activeSelf);
                crowd.Host.AdvanceSeconds(0.2f);
            }
            else
            {
                crowd.Host.Step();
            }

            Assert.False(member.gameObject.activeSelf);
            Assert.Equal(1, crowd.Crowd.GetPoolByType(CharacterType.Melee)!.CountNotUsing);
        }
        finally
        {
            Time.timeScale = 1f;
        }
    }

    /// <summary>
    /// The 2 s effect starts a 1.25 s wait, which DestroyInstantly cuts short by returning the
    /// member at once. Advancing 2 s after the new hand-out passes the old wait's end, so a wait
    /// left running would take the member away again.
    /// </summary>
    [Fact]
    public void A_member_handed_out_again_during_its_death_wait_stays_out()
    {
        using var crowd = CrowdHost.Start(initial: 1);
        var member = crowd.Member(0);
        ((NormalCharacter)member).dieVfx!.duration = 2f;
        crowd.Crowd.DestroyCharacters(1, useVfx: false);
        member.DestroyInstantly();

        var again = crowd.Crowd.AddCharacterAtPosition(Vector3.Zero, CharacterType.Melee, 1);
        crowd.Host.AdvanceSeconds(2f);

        Assert.Same(member, again);
        Assert.True(again!.gameObject.activeSelf);
        Assert.True(((NormalCharacter)again).characterLevelManager!.listLevel[1].activeSelf);
    }

    /// <summary>
    /// The first wait is cut at 0.5 s of 1.25 s, leaving 0.75 s. If that remainder lived on, the
    /// member would vanish before the check at 1.15 s into the second death; a fresh wait ends
    /// between 1.15 s and 1.35 s.
    /// </summary>
    [Fact]
    public void A_member_whose_death_wait_was_cut_short_waits_the_whole_effect_at_its_next_death()
    {
        using var crowd = CrowdHost.Start(initial: 1);
        var member = (NormalCharacter)crowd.Member(0);
        member.dieVfx!.duration = 2f;
        crowd.Crowd.DestroyCharacters(1, useVfx: true);
        crowd.Host.AdvanceSeconds(0.5f);
        member.DestroyInstantly();
        var again = crowd.Crowd.AddCharacterAtPosition(Vector3.Zero, CharacterType.Melee, 0);
        Assert.Same(member, again);

        crowd.Crowd.DestroyCharacters(1, useVfx: true);
        Assert.True(member.dieVfx.isPlaying);
        Assert.All(member.characterLevelManager!.listLevel, m => Assert.False(m.activeSelf));
        crowd.Host.AdvanceSeconds(1.15f);
        Assert.True(member.gameObject.activeSelf);
        crowd.Host.AdvanceSeconds(0.2f);
        Assert.False(member.gameObject.activeSelf);
        Assert.Equal(1, crowd.Crowd.GetPoolByType(CharacterType.Melee)!.CountNotUsing);
    }

    /// <summary>
    /// The removal takes the last member, which is the hidden one. No frame runs between removal
    /// and hand-out, so getting the same object back shows that it skipped the death wait, and the
    /// log shows that no coroutine error came of it.
    /// </summary>
    [Fact]
    public void A_hidden_member_that_is_removed_goes_straight_back_to_its_pool()
    {
        using var crowd = CrowdHost.Start(initial: 2);
        var hidden = crowd.Member(1);
        hidden.gameObject.SetActive(false);
        using var log = Debug.Capture();

        crowd.Crowd.DestroyCharacters(1, useVfx: true);
        var again = crowd.Crowd.AddCharacterAtPosition(Vector3.Zero, CharacterType.Melee, 0);

        Assert.Same(hidden, again);
        Assert.True(again!.gameObject.activeSelf);
        Assert.False(log.Contains(LogType.Error, "Coroutine"));
    }

    [Fact]
    public void A_character_without_a_pool_ignores_being_destroyed()
    {
        using var crowd = CrowdHost.Start(initial: 1);
        // Instantiated directly instead of through the crowd, so it belongs to no pool. Both ways
        // of destroying it must leave the object and its level 0 model active.
        var placed = EngineObject.Instantiate(CharacterPrefabs.Load(CharacterType.Range));
        crowd.Host.Step();

        placed.Destroy(playVfx: true);
        placed.DestroyInstantly();
        crowd.Host.AdvanceSeconds(1f);

        Assert.True(placed.gameObject.activeSelf);
        Assert.True(((NormalCharacter)placed).characterLevelManager!.listLevel[0].activeSelf);
    }

    [Fact]
    public void Walking_to_a_cell_faces_it_arrives_and_then_reports()
    {
        using var crowd = CrowdHost.Start(initial: 1);
        var member = (NormalCharacter)crowd.Member(0);
        var start = member.transform.position;
        var cell = start + new Vector3(3f, 0f, 0f);
        var arrived = 0;

        member.MoveToPositionCallback(cell, () => arrived++);

        // Checked before any frame runs: the member turns towards the cell, here along +X, as part
        // of the call itself.
        Assert.Equal(Vector3.UnitX.X, member.transform.forward.X, 3);
        crowd.Host.AdvanceSeconds(NormalCharacter.moveFromRoadToCellDuration / 2f);
        Assert.Equal(0, arrived);
        // The total is now one and a half durations. A count of exactly 1 shows that the callback
        // is not repeated in the time after arrival.
        crowd.Host.AdvanceSeconds(NormalCharacter.moveFromRoadToCellDuration);
        Assert.Equal(1, arrived);
        Assert.True(Vector3.Distance(cell, member.transform.position) < 1e-3f);
    }

    [Theory]
    [InlineData(CharacterType.Melee, HumanoidAnimations.PunchEvent)]
    [InlineData(CharacterType.Range, HumanoidAnimations.FireBulletEvent)]
    public void An_attack_reaches_the_subscribers_of_its_blow(CharacterType type, string eventName)
    {
        using var crowd = CrowdHost.Start(initial: 1);
        var fighter = crowd.Crowd.AddCharacterAtPosition(new Vector3(0f, 0f, 20f), type, 4)!;
        // The adapter sits on the level's model, so it is fetched after the fighter has been given
        // level 4. Subscribing on another level's model would miss the blow.
        var adapter = ModelOf(fighter).GetComponent<AnimationEventAdapter>()!;
        var blows = 0;
        var unrelated = 0;
        adapter.Subscribe(eventName, () => blows++);
        adapter.Subscribe("never fired", () => unrelated++);

        fighter.SetAnim(CharacterAnimType.Attack);
        crowd.Host.AdvanceSeconds(2.5f);

        // At least one, because the 2.5 s may hold more than one blow. The subscriber under the
        // other name must stay at zero, which shows that events are matched by name.
        Assert.True(blows >= 1);
        Assert.Equal(0, unrelated);
    }

    /// <summary>
    /// Needs a member whose level has a model, since the lookup answers null otherwise. Call it
    /// again after SetLevel, because an earlier result stays with the old level.
    /// </summary>
    static GameObject ModelOf(Character c) => ((NormalCharacter)c).characterLevelManager!.GetCharacterAtLevel(c.level)!;
}
