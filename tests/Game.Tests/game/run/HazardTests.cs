/*
 * Plays road hazards through simulated time and checks the pose or active state they reach. Each
 * test starts its own run host, makes one hazard from its prefab, sets its timings and end
 * positions, and only then steps the host, so the hazard moves with the test's values. The checks
 * lie between the moments of change, which makes them depend on the durations set at the top of
 * each test.
 */
using System.Numerics;
using Engine;
using ObstacleBehaviourSystem;
using RunnerSystem;
using Xunit;

namespace Game.Tests.Run;

public sealed class HazardTests
{
    [Fact]
    public void A_shuttle_moves_between_its_two_values_and_keeps_going()
    {
        using var run = RunHost.Start(1);
        var mover = RoadPiecePrefabs.Create(RoadPiecePrefabs.SlidingSawPath)!.GetComponent<MoveLeftRight>()!;
        var block = mover.moveObject!;
        mover.endValues = [-2f, 2f];
        mover.moveDuration = 0.5f;
        var (min, max, turns, last, direction) = (0f, 0f, 0, 0f, 0);
        for (var i = 0; i < 140; i++)
        {
            run.Host.Step();
            var x = block.localPosition.X;
            var d = Math.Sign(x - last);
            // A turn is a change of sign between moving steps. A step without movement keeps the
            // last direction, so steps of +, 0, - count as one turn and a pause at an end adds
            // none.
            if (d != 0 && direction != 0 && d != direction)
                turns++;
            direction = d == 0 ? direction : d;
            (min, max, last) = (MathF.Min(min, x), MathF.Max(max, x), x);
        }

        Assert.Equal(-2f, min, 3);
        Assert.Equal(2f, max, 3);
        Assert.InRange(turns, 3, 4);
    }

    [Fact]
    public void The_spiked_sphere_is_harmless_only_while_its_spikes_are_in()
    {
        using var run = RunHost.Start(1);
        var sphere = RoadPiecePrefabs.Create(RoadPiecePrefabs.SpikedBallPath)!.GetComponent<ImmobileSphere>()!;
        var spike = sphere.spike!;
        var damage = sphere.spikeDamage!;
        sphere.spikeInDuration = 0.25f;
        sphere.spikeOutDuration = 0.25f;
        // The waits add up, so the checks fall at 1.6, 1.9, 2.2 and 3.7 seconds. Each 0.3 second
        // wait is a little longer than the 0.25 seconds set for a spike movement.
        run.Host.AdvanceSeconds(1.6f);
        Assert.False(damage.activeSelf);
        run.Host.AdvanceSeconds(0.3f);
        Assert.True(damage.activeSelf);
        run.Host.AdvanceSeconds(0.3f);
        Assert.Equal(Vector3.One, spike.localScale);
        run.Host.AdvanceSeconds(1.5f);
        Assert.False(damage.activeSelf);
    }

    [Fact]
    public void The_hammers_take_turns()
    {
        using var run = RunHost.Start(1);
        var pair = RoadPiecePrefabs.Create(RoadPiecePrefabs.HammersPath)!.GetComponent<DoubleSlamHammer>()!;
        var (a, b) = (pair.hammer[0], pair.hammer[1]);
        pair.hammerUpRotation = [60f, -60f];
        pair.slamDuration = 0.5f;
        run.Host.AdvanceSeconds(0.5f);
        // The 50 degree bound leaves slack below the full 60, so the hammer need not be exactly at
        // its top when sampled.
        Assert.True(Rotation.Angle(Quaternion.Identity, a.localRotation) > 50f);
        Assert.Equal(Quaternion.Identity, b.localRotation);
        run.Host.AdvanceSeconds(1f);
        Assert.True(Rotation.Angle(Quaternion.Identity, b.localRotation) > 50f);
        Assert.True(Rotation.Angle(Quaternion.Identity, a.localRotation) < 1f);
    }
}
