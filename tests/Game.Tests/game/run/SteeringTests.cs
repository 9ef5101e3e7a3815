/*
 * Drives the player's sideways steering with simulated touches and checks the follower's offset
 * from the road's centre. Swipe presses, drags and releases a finger over a number of frames, then
 * lets the movement settle. The expected offsets come from the road's half width of 3 in RunHost,
 * narrowed on each side by how far the crowd spreads from its centre.
 */
using System.Numerics;
using CharacterSystem;
using Engine;
using Xunit;
using Phase = LevelSystem.GameState;

namespace Game.Tests.Run;

public sealed class SteeringTests
{
    /// <summary>Drags a finger sideways across the screen, one step of <paramref name="step"/> pixels a frame.</summary>
    static void Swipe(RunHost run, float step, int frames)
    {
        var p = new Vector2(540f, 600f);
        run.Host.Input.SetTouch(1, p);
        // A frame with the finger at rest gives the drag a starting point to be measured from.
        run.Host.Step();
        for (var i = 0; i < frames; i++)
        {
            // The finger is not held to the 1080 pixel width: 40 steps of 60 take it from 540 to
            // 2940, enough to push against the limit.
            p.X += step;
            run.Host.Input.SetTouch(1, p);
            run.Host.Step();
        }

        run.Host.Input.SetTouch(1, p, down: false);
        run.Host.Step(20);
    }

    [Fact]
    public void A_scripted_swipe_moves_the_running_player_sideways_and_turns_the_crowd()
    {
        using var run = RunHost.Start(1, 8f);
        run.Go();
        run.Host.Step(5);
        var before = run.S.Player.transform.position.X;
        var p = new Vector2(540f, 600f);
        run.Host.Input.SetTouch(1, p);
        run.Host.Step();
        float yaw = 0f;
        for (var i = 0; i < 10; i++)
        {
            p.X += 15f;
            run.Host.Input.SetTouch(1, p);
            run.Host.Step();
            // Keeps the largest turn seen, so the check does not depend on the frame in which it
            // peaks.
            yaw = MathF.Max(yaw, run.Crowd.listCharacter[0].transform.localEulerAngles.Y);
        }

        Assert.True(run.S.Follower.offset.X > 0.5f, $"offset {run.S.Follower.offset.X}");
        Assert.True(run.S.Player.transform.position.X > before + 0.5f);
        Assert.InRange(yaw, 1f, 90f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void A_long_swipe_stops_the_crowd_with_its_outermost_member_at_the_road_limit(float direction)
    {
        using var run = RunHost.Start(12);
        var right = run.Crowd.GetFurthestCharacterOffsetXRight();
        var left = run.Crowd.GetFurthestCharacterOffsetXLeft();
        Assert.True(right > 0.2f && left < -0.2f, "the crowd spreads to both sides");

        Swipe(run, 60f * direction, 40);

        // The left offset is negative, so subtracting it moves the limit inward. With members at
        // 0.8 and -0.8, the centre stops at 2.2 or at -2.2.
        var expected = direction > 0 ? RunHost.RoadHalfWidth - right : -RunHost.RoadHalfWidth - left;
        Assert.Equal(expected, run.S.Follower.offset.X, 4);
    }

    [Fact]
    public void A_crowd_spread_one_unit_each_way_keeps_its_centre_within_the_narrowed_road()
    {
        using var run = RunHost.Start(1);
        var crowd = run.Crowd;
        crowd.AddCharacterAtPosition(run.S.Player.transform.position + new Vector3(1f, 0f, 0f), CharacterType.Melee, 0);
        crowd.AddCharacterAtPosition(run.S.Player.transform.position + new Vector3(-1f, 0f, 0f), CharacterType.Melee, 0);
        Swipe(run, 80f, 30);
        Assert.Equal(RunHost.RoadHalfWidth - 1f, run.S.Follower.offset.X, 4);
        // Takes twice as many frames as the first swipe because the crowd starts at +2 and has to
        // cross to -2.
        Swipe(run, -80f, 60);
        Assert.Equal(-RunHost.RoadHalfWidth + 1f, run.S.Follower.offset.X, 4);
    }

    [Fact]
    public void A_claimed_member_does_not_narrow_the_road()
    {
        using var run = RunHost.Start(1);
        var wide = run.Crowd.AddCharacterAtPosition(run.S.Player.transform.position + new Vector3(2f, 0f, 0f), CharacterType.Melee, 0)!;
        // If it counted, this member 2 units to the right would stop the centre at 1 instead of 3.
        wide.isHavingEnemy = true;
        Swipe(run, 80f, 30);
        Assert.Equal(RunHost.RoadHalfWidth, run.S.Follower.offset.X, 4);
    }

    [Fact]
    public void A_crowd_wider_than_the_road_is_held_at_the_centre_without_a_fault()
    {
        using var run = RunHost.Start(1);
        var at = run.S.Player.transform.position;
        run.Crowd.AddCharacterAtPosition(at + new Vector3(4f, 0f, 0f), CharacterType.Melee, 0);
        run.Crowd.AddCharacterAtPosition(at + new Vector3(-3.5f, 0f, 0f), CharacterType.Melee, 0);
        using var log = Debug.Capture();
        Swipe(run, 60f, 10);
        Assert.False(log.Contains(LogType.Exception, string.Empty));
        // The limits cross: the right member wants the centre at 3 - 4 = -1 or less, the left one
        // at -3 + 3.5 = 0.5 or more. The result is their midpoint, (-1 + 0.5) / 2 = -0.25.
        Assert.Equal(-0.25f, run.S.Follower.offset.X, 4);
    }

    /// <summary>
    /// Either condition alone must block steering: the first two rows have it enabled in another
    /// phase, the last has it disabled during the run.
    /// </summary>
    [Theory]
    [InlineData(Phase.WaitInput, true)]
    [InlineData(Phase.Merge, true)]
    [InlineData(Phase.Run, false)]
    public void Swipes_change_nothing_with_steering_off_or_outside_the_run(Phase phase, bool steering)
    {
        using var run = RunHost.Start(3);
        // Set after Start, because booting puts the phase back to Run.
        RunHost.Phase = phase;
        run.S.Steering.enableSwipeMove = steering;
        Swipe(run, 40f, 10);
        Assert.Equal(0f, run.S.Follower.offset.X);
        Assert.All(run.Crowd.listCharacter, c => Assert.Equal(Quaternion.Identity, c.transform.localRotation));
    }
}
