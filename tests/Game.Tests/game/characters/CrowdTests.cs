/*
 * Drives the player's crowd on a headless engine host. Each test starts a CrowdHost with a chosen
 * number of members, calls the manager behind crowd.Crowd, then reads back the member list, the
 * pools, the transforms and crowd.Changes, which holds a before-and-after pair for each announced
 * change of the count. Starting the crowd already records pairs, so tests that check a later
 * action clear the list first. Where pools fill or removed members go back over time, the test
 * must step or advance the host before it looks.
 */
using System.Numerics;
using CharacterSystem;
using Engine;
using Xunit;
using Phase = LevelSystem.GameState;

namespace Game.Tests.Characters;

public class CrowdTests
{
    [Fact]
    public void The_starting_crowd_stands_around_the_player_and_is_announced_one_by_one()
    {
        using var crowd = CrowdHost.Start(initial: 5);

        Assert.Equal(5, crowd.Crowd.CharacterNumber);
        // Each pair is the count before and after one addition, so five members must give five
        // steps of one, not a single jump from 0 to 5.
        Assert.Equal([new(0, 1), new(1, 2), new(2, 3), new(3, 4), new(4, 5)], crowd.Changes);
        Assert.Equal(CrowdHost.PlayerPosition, crowd.Member(0).transform.position);
        Assert.Equal(["1", "2", "3", "4", "5"], crowd.Crowd.listCharacter.Select(c => c.id));
        foreach (var member in crowd.Crowd.listCharacter)
        {
            Assert.Equal(CharacterType.Melee, member.characterType);
            Assert.Equal(0, member.level);
            Assert.Same(crowd.Crowd.transform, member.transform.parent);
            Assert.Equal(CrowdHost.PlayerPosition.Y, member.actualY);
        }
    }

    [Fact]
    public void The_pools_fill_up_to_what_the_road_can_need_over_frames_and_shrink_back_to_a_smaller_need()
    {
        using var crowd = CrowdHost.Start(initial: 3);
        var melee = crowd.Crowd.GetPoolByType(CharacterType.Melee)!;
        var range = crowd.Crowd.GetPoolByType(CharacterType.Range)!;

        // The first number is the melee need and the second the ranged need. The pools don't fill
        // inside the call: IsReady is still false right after it, and the host gets up to 600
        // frames to finish.
        crowd.Crowd.KeepReady(60, 8);
        Assert.False(crowd.Crowd.IsReady);
        Assert.True(crowd.Host.RunUntil(() => crowd.Crowd.IsReady, 600));
        Assert.Equal((60, 8), (melee.CountAll, range.CountAll));
        // CountAll covers members in use as well as idle ones. Three standing plus fifty added
        // make 53 in use, still within the 60 prepared, so no new member may be created.
        crowd.Crowd.AddCharacters(crowd.Crowd.transform.position, 50, CharacterType.Melee, 0);
        Assert.Equal(60, melee.CountAll);

        crowd.Crowd.DestroyCharacters(50, useVfx: false);
        // The removed members need this time to get back to the pool; the smaller need set next
        // can only trim members that are no longer in use.
        crowd.Host.AdvanceSeconds(1f);
        crowd.Crowd.KeepReady(10, 0);
        crowd.Host.Step();

        // The melee pool keeps 10 in total, the 3 still standing and 7 idle, while the ranged pool
        // empties completely.
        Assert.Equal((10, 0), (melee.CountAll, range.CountAll));
        Assert.Equal(3, melee.CountUsing);
        Assert.True(crowd.Crowd.IsReady);
    }

    [Fact]
    public void Every_member_added_or_removed_is_heard()
    {
        using var crowd = CrowdHost.Start(initial: 5);
        // Counts voices that are still playing, so it has to be read before the clips run out.
        // Five at once shows that simultaneous spawns each get their own voice.
        Assert.Equal(5, Playing("Spawn"));

        crowd.Crowd.DestroyCharacters(3, useVfx: true);

        Assert.Equal(3, Playing("Die"));
    }

    [Fact]
    public void Added_members_keep_twice_their_size_apart()
    {
        // The radius must leave room for six more members. With too little room they would all
        // land on the pivot and the distance check below would fail.
        using var crowd = CrowdHost.Start(initial: 1, maxRadius: 12);

        crowd.Crowd.AddCharacters(CrowdHost.PlayerPosition, 6, CharacterType.Range, 2);

        var members = crowd.Crowd.listCharacter;
        Assert.Equal(7, members.Count);
        var size = members[0].GetSize();
        for (var i = 0; i < members.Count; i++)
        {
            // Starting at i + 1 checks each pair once, 21 pairs for 7 members. The small allowance
            // absorbs float rounding for members that stand exactly at the limit.
            for (var j = i + 1; j < members.Count; j++)
                Assert.True(Vector3.Distance(members[i].transform.position, members[j].transform.position) >= 2f * size - 1e-4f);
        }

        // Skips the first member, which comes from the start of the crowd and is melee at level 0.
        Assert.All(members.Skip(1), m => Assert.Equal((CharacterType.Range, 2), (m.characterType, m.level)));
    }

    /// <summary>
    /// An empty crowd ends with one member even when nothing or a negative number is asked for,
    /// while a crowd of three stays at three. Only the total after both the start and the addition
    /// is checked, so the rows don't tell which of the two calls did the seeding.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(0, -3, 1)]
    [InlineData(3, 0, 3)]
    [InlineData(3, -2, 3)]
    public void A_count_of_zero_or_less_only_seeds_an_empty_crowd(int initial, int added, int expected)
    {
        using var crowd = CrowdHost.Start(initial);

        crowd.Crowd.AddCharacters(CrowdHost.PlayerPosition, added, CharacterType.Melee, 0);

        Assert.Equal(expected, crowd.Crowd.CharacterNumber);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(1)]
    [InlineData(-1)]
    public void Without_room_to_search_every_member_stands_at_the_pivot(int maxRadius)
    {
        using var crowd = CrowdHost.Start(initial: 1, maxRadius: maxRadius);

        crowd.Crowd.AddCharacters(CrowdHost.PlayerPosition, 4, CharacterType.Melee, 0);

        // Lack of room must not cost members: the one at the start and the four added all exist,
        // stacked on the same point.
        Assert.Equal(5, crowd.Crowd.CharacterNumber);
        Assert.All(crowd.Crowd.listCharacter, m => Assert.Equal(CrowdHost.PlayerPosition, m.transform.position));
    }

    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(0.499f, false)]
    [InlineData(0f, false)]
    public void A_spot_is_free_from_twice_a_members_size(float distance, bool free)
    {
        using var crowd = CrowdHost.Start(initial: 1);
        var member = crowd.Member(0);
        // A radius of 0.25 puts the limit at 0.5. The limit itself counts as free, 0.499 does not,
        // and the member's own spot at distance 0 is taken.
        member.GetComponent<CapsuleCollider>()!.radius = 0.25f;

        Assert.Equal(free, crowd.Crowd.CheckAvailablePosition(member.transform.position + new Vector3(distance, 0f, 0f)));
    }

    [Theory]
    [InlineData(3, new[] { "1", "2" })]
    [InlineData(5, new string[0])]
    [InlineData(9, new string[0])]
    [InlineData(0, new[] { "1", "2", "3", "4", "5" })]
    [InlineData(-2, new[] { "1", "2", "3", "4", "5" })]
    public void Members_leave_from_the_end_and_never_more_than_there_are(int removed, string[] left)
    {
        using var crowd = CrowdHost.Start(initial: 5);
        crowd.Changes.Clear();

        crowd.Crowd.DestroyCharacters(removed, useVfx: false);

        Assert.Equal(left, crowd.Crowd.listCharacter.Select(c => c.id));
        // Builds the expected countdown from the members left. Removing 3 of 5 leaves 2, so i runs
        // from 0 to 2 and gives 5 to 4, 4 to 3 and 3 to 2. With 0 or -2 removed all five stay and
        // the range is empty; with 9 it stops at 1 to 0.
        var expected = Enumerable.Range(0, 5 - left.Length).Select(i => new IntChangeData(5 - i, 4 - i));
        Assert.Equal(expected, crowd.Changes);
    }

    [Fact]
    public void Removing_a_member_twice_changes_nothing_the_second_time()
    {
        using var crowd = CrowdHost.Start(initial: 3);
        // Taken from the middle, so the removal has to find this very member instead of dropping
        // the last one.
        var member = crowd.Member(1);
        crowd.Crowd.DestroyOneParticularCharacter(member, useVfx: true);
        crowd.Changes.Clear();

        crowd.Crowd.DestroyOneParticularCharacter(member, useVfx: true);

        Assert.Equal(2, crowd.Crowd.CharacterNumber);
        Assert.Empty(crowd.Changes);
    }

    [Fact]
    public void A_kind_without_a_template_spawns_nothing_and_says_so()
    {
        using var crowd = CrowdHost.Start(initial: 2);
        // Leaves the list without its ranged template, so both the single and the batch call must
        // fail to spawn while the two melee members stay.
        crowd.Crowd.characterPrefabs.RemoveAt(1);
        using var log = Debug.Capture();

        Assert.Null(crowd.Crowd.AddCharacterAtPosition(Vector3.Zero, CharacterType.Range, 0));
        crowd.Crowd.AddCharacters(Vector3.Zero, 3, CharacterType.Range, 0);

        Assert.Equal(2, crowd.Crowd.CharacterNumber);
        Assert.True(log.Contains(LogType.Error, "No character template for kind range"));
    }

    [Theory]
    [InlineData(Phase.Run, 30f)]
    [InlineData(Phase.Merge, 0f)]
    [InlineData(Phase.Fight, 0f)]
    [InlineData(Phase.WaitInput, 0f)]
    public void The_crowd_turns_its_free_members_during_the_run_only(Phase phase, float expectedYaw)
    {
        using var crowd = CrowdHost.Start(initial: 3);
        // An engaged member keeps its own facing, so its yaw stays 0 even in the Run row, where
        // the other two turn to 30.
        crowd.Member(2).isHavingEnemy = true;
        LevelFlowStub.Install(phase);

        crowd.Crowd.TurnCharacter(30f);

        Assert.Equal(expectedYaw, Yaw(crowd.Member(0)), 3);
        Assert.Equal(expectedYaw, Yaw(crowd.Member(1)), 3);
        Assert.Equal(0f, Yaw(crowd.Member(2)), 3);
    }

    [Fact]
    public void The_sideways_extent_counts_free_members_and_includes_the_centre()
    {
        using var crowd = CrowdHost.Start(initial: 3);
        crowd.Member(0).transform.localPosition = new Vector3(-0.5f, 0f, 0f);
        crowd.Member(1).transform.localPosition = new Vector3(-1.5f, 0f, 1f);
        // This member is furthest left at -4 but engaged, so the left extent must come from the
        // one at -1.5. No free member is right of the centre, so the right extent is 0, not the
        // negative -0.5.
        crowd.Member(2).transform.localPosition = new Vector3(-4f, 0f, 0f);
        crowd.Member(2).isHavingEnemy = true;

        Assert.Equal(0f, crowd.Crowd.GetFurthestCharacterOffsetXRight());
        Assert.Equal(-1.5f, crowd.Crowd.GetFurthestCharacterOffsetXLeft());

        crowd.Member(0).transform.localPosition = new Vector3(2.25f, 0f, 0f);
        Assert.Equal(2.25f, crowd.Crowd.GetFurthestCharacterOffsetXRight());
    }

    [Fact]
    public void Starting_again_returns_the_old_crowd_to_the_pools_unannounced_and_reuses_it()
    {
        using var crowd = CrowdHost.Start(initial: 4);
        var pool = crowd.Crowd.GetPoolByType(CharacterType.Melee)!;
        var first = crowd.Crowd.listCharacter.ToList();
        crowd.Changes.Clear();

        // A second start on a live crowd. The pool total stays at 4 because the same members go
        // back and come out again; they are compared as sets since their order may differ.
        crowd.Crowd.InitCharacter();

        Assert.Equal(4, pool.CountAll);
        Assert.Equal(4, crowd.Crowd.CharacterNumber);
        Assert.Equal(first.ToHashSet(), crowd.Crowd.listCharacter.ToHashSet());
        // Only the count upwards from 0 appears. Announcing the return of the old members would
        // have put falling pairs in front of it.
        Assert.Equal([new(0, 1), new(1, 2), new(2, 3), new(3, 4)], crowd.Changes);
    }

    [Fact]
    public void A_reused_member_comes_back_fresh()
    {
        using var crowd = CrowdHost.Start(initial: 1);
        var member = crowd.Member(0);
        // Dirties the flags, the rotation and the body's constraints, so that anything reuse fails
        // to reset shows up below.
        member.isHavingEnemy = true;
        member.willMoveToBoard = true;
        member.isJumping = true;
        member.transform.localRotation = Rotation.Euler(0f, 50f, 0f);
        member.GetComponent<Rigidbody>()!.constraints = RigidbodyConstraints.None;
        crowd.Crowd.DestroyCharacters(1, useVfx: false);
        // The member must be back in the pool and inactive before the next addition, or the crowd
        // could not hand out the same object.
        crowd.Host.AdvanceSeconds(1.5f);
        Assert.False(member.gameObject.activeSelf);

        var again = crowd.Crowd.AddCharacterAtPosition(new Vector3(0f, 1.5f, 0f), CharacterType.Melee, 4)!;

        Assert.Same(member, again);
        Assert.False(again.isHavingEnemy || again.willMoveToBoard || again.isJumping);
        Assert.Equal(Quaternion.Identity, again.transform.localRotation);
        Assert.Equal(RigidbodyConstraints.FreezeAll, again.GetComponent<Rigidbody>()!.constraints);
        Assert.Equal(1.5f, again.actualY);
        Assert.Equal(4, again.level);
        // The crowd was empty again, so numbering restarts at 1.
        Assert.Equal("1", again.id);
    }

    [Fact]
    public void Crowd_members_ignore_one_another_in_the_physics_step()
    {
        using var crowd = CrowdHost.Start(initial: 2);

        Assert.Equal(CharacterManager.CharacterLayer, crowd.Member(0).gameObject.layer);
        Assert.True(Physics.GetIgnoreLayerCollision(CharacterManager.CharacterLayer, CharacterManager.CharacterLayer));
    }

    static int Playing(string soundName)
    {
        // Each voice is a child object named after its sound, so matching the name and the playing
        // state counts the sounds heard now.
        var voices = GameObject.Find("[Sound Player]")!.transform;
        var count = 0;
        for (var i = 0; i < voices.childCount; i++)
        {
            var voice = voices.GetChild(i);
            if (voice.gameObject.name == soundName && voice.GetComponent<AudioSource>()!.isPlaying)
                count++;
        }

        return count;
    }

    /// <summary>
    /// Read from the local rotation, so a turn of the crowd object itself would not count as a turn
    /// of the member.
    /// </summary>
    static float Yaw(Character c) => Rotation.ToEuler(c.transform.localRotation).Y;
}
