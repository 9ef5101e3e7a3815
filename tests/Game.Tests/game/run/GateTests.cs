/*
 * Checks the gates that change the crowd's size: their arithmetic, the link between the two gates
 * of a pair, their label and colour, and the forecast of the largest crowd a map can give. Most
 * tests build a gate, step the host a frame so that the gate can set itself up, then call Activate
 * with a hand-made touch, which leaves the order of touches in the test's hands. The last test
 * lets a crowd run through a pair by itself. A pair is joined through nextDoor, which works one
 * way unless both gates are set.
 */
using System.Numerics;
using CharacterSystem;
using CollectSystem;
using Engine;
using Game.Visuals;
using RunnerSystem;
using Xunit;

namespace Game.Tests.Run;

public sealed class GateTests
{
    /// <summary>The game's gate at <paramref name="at"/>.</summary>
    internal static ItemDoorRedBlue Gate(ItemDoorCalculation kind, int number, CharacterType type = CharacterType.Melee, Vector3? at = null)
    {
        var gate = RoadPiecePrefabs.Gate(kind, number, type);
        // Without a given place the gate stands at z = -50, away from a crowd that runs toward +Z,
        // so it is not touched by accident.
        gate.transform.position = at ?? new Vector3(0f, 0f, -50f);
        return gate;
    }

    [Fact]
    public void The_forecast_takes_the_better_gate_of_each_pair_keeps_the_peak_through_losses_and_counts_allies_by_kind()
    {
        using var run = RunHost.Start(1);
        var map = new GameObject("Forecast map");
        void Pair(ItemDoorCalculation leftKind, int left, ItemDoorCalculation rightKind, int right)
        {
            var l = Gate(leftKind, left);
            var r = Gate(rightKind, right);
            l.nextDoor = r;
            r.nextDoor = l;
            l.transform.SetParent(map.transform, false);
            r.transform.SetParent(map.transform, false);
        }

        // The pairs stand at the same place, so their order under the map decides. From 1, the
        // first pair gives max(6, 2) = 6 and the second max(8, 18) = 18; from 5 they give 10 and
        // then 30. Taken the other way round, 1 would end at 8.
        Pair(ItemDoorCalculation.Plus, 5, ItemDoorCalculation.Multiply, 2);
        Pair(ItemDoorCalculation.Plus, 2, ItemDoorCalculation.Multiply, 3);
        var ally = new GameObject("Ally").AddComponent<AllyTriggerable>();
        ally.characterType = CharacterType.Range;
        ally.transform.SetParent(map.transform, false);
        // This pair can only shrink the crowd, so the forecast has to keep the peak from before
        // it. The Range ally is counted in the second figure.
        Pair(ItemDoorCalculation.Subtract, 5, ItemDoorCalculation.Divide, 2);

        Assert.Equal((18, 1), CrowdForecast.Largest(map, 1));
        Assert.Equal((30, 1), CrowdForecast.Largest(map, 5));
    }

    static TriggerInfo Touch(Character by, Component piece) => new(by.gameObject, piece.gameObject, piece.transform.position);

    /// <summary>
    /// Numbers of zero or less leave the crowd alone for Plus, Multiply and Subtract. Subtract
    /// stops at 0, so 7 - 10 gives 0. Divide drops the fraction, so 7 / 2 gives 3 and 7 / 8 gives
    /// 0, and a negative divisor also ends at 0.
    /// </summary>
    [Theory]
    [InlineData(ItemDoorCalculation.Plus, 3, 10)]
    [InlineData(ItemDoorCalculation.Plus, 0, 7)]
    [InlineData(ItemDoorCalculation.Plus, -2, 7)]
    [InlineData(ItemDoorCalculation.Multiply, 3, 21)]
    [InlineData(ItemDoorCalculation.Multiply, 1, 7)]
    [InlineData(ItemDoorCalculation.Multiply, 0, 7)]
    [InlineData(ItemDoorCalculation.Multiply, -2, 7)]
    [InlineData(ItemDoorCalculation.Subtract, 3, 4)]
    [InlineData(ItemDoorCalculation.Subtract, 10, 0)]
    [InlineData(ItemDoorCalculation.Subtract, 0, 7)]
    [InlineData(ItemDoorCalculation.Subtract, -4, 7)]
    [InlineData(ItemDoorCalculation.Divide, 2, 3)]
    [InlineData(ItemDoorCalculation.Divide, 7, 1)]
    [InlineData(ItemDoorCalculation.Divide, 8, 0)]
    [InlineData(ItemDoorCalculation.Divide, -2, 0)]
    public void A_gate_changes_a_crowd_of_seven_by_its_arithmetic(ItemDoorCalculation kind, int number, int expected)
    {
        using var run = RunHost.Start(7);
        var gate = Gate(kind, number, CharacterType.Range);
        run.Host.Step();
        var toucher = run.Crowd.listCharacter[0];
        // CrowdAfter has to give the same number as the real activation below, since both are held
        // to one expected value.
        Assert.Equal(expected, gate.CrowdAfter(7));
        gate.Activate(Touch(toucher, gate));
        Assert.Equal(expected, run.Crowd.CharacterNumber);
        // The gate is used up even when its arithmetic leaves the crowd at 7.
        Assert.True(gate.isActivated);
        // New members join at the end of the list, so those from index 7 on came from the gate: 7
        // x 3 checks indexes 7 to 20. For a loss or no change the loop does not run.
        for (var i = 7; i < run.Crowd.CharacterNumber; i++)
        {
            var added = run.Crowd.listCharacter[i];
            Assert.Equal(CharacterType.Range, added.characterType);
            Assert.Equal(0, added.level);
        }
    }

    [Fact]
    public void Subtracting_takes_the_newest_members_without_a_death_effect()
    {
        using var run = RunHost.Start(7);
        // ToList copies the four members before the gate acts, so the comparison is with the old
        // order and not with the live list.
        var firstFour = run.Crowd.listCharacter.Take(4).ToList();
        var gate = Gate(ItemDoorCalculation.Subtract, 3);
        run.Host.Step();
        gate.Activate(Touch(firstFour[0], gate));
        Assert.Equal(firstFour, run.Crowd.listCharacter);
    }

    [Fact]
    public void Dividing_by_zero_logs_and_leaves_the_crowd_but_uses_the_pair()
    {
        using var run = RunHost.Start(7);
        var gate = Gate(ItemDoorCalculation.Divide, 0);
        var other = Gate(ItemDoorCalculation.Plus, 5);
        gate.nextDoor = other;
        run.Host.Step();
        using var log = Debug.Capture();
        gate.Activate(Touch(run.Crowd.listCharacter[0], gate));
        // Plus 5 would make 12. The crowd staying at 7 shows that the failed division still
        // blocked the partner.
        other.Activate(Touch(run.Crowd.listCharacter[0], other));
        Assert.True(log.Contains(LogType.Error, ItemDoorRedBlue.DivideByZeroError));
        Assert.Equal(7, run.Crowd.CharacterNumber);
    }

    /// <summary>
    /// The first gate adds 5 and the second doubles, on a crowd of 5. When the first names the
    /// second and is touched first, the second is blocked: 10. Touched in the other order, the
    /// second names nobody, so both act: 5 x 2 + 5 = 15. With no link both act as well: (5 + 5) x 2
    /// = 20.
    /// </summary>
    [Theory]
    [InlineData(true, true, 10)]
    [InlineData(true, false, 15)]
    [InlineData(false, true, 20)]
    public void A_pair_acts_once_and_a_partner_is_blocked_only_through_next_door(bool firstNamesSecond, bool touchFirstFirst, int expected)
    {
        using var run = RunHost.Start(5);
        var first = Gate(ItemDoorCalculation.Plus, 5);
        var second = Gate(ItemDoorCalculation.Multiply, 2);
        if (firstNamesSecond)
            first.nextDoor = second;
        run.Host.Step();
        var a = run.Crowd.listCharacter[0];
        var b = run.Crowd.listCharacter[1];
        var (x, y) = touchFirstFirst ? (first, second) : (second, first);
        x.Activate(Touch(a, x));
        y.Activate(Touch(b, y));
        Assert.Equal(expected, run.Crowd.CharacterNumber);
    }

    [Fact]
    public void A_toucher_outside_any_crowd_leaves_the_gate_usable()
    {
        using var run = RunHost.Start(2);
        var gate = Gate(ItemDoorCalculation.Plus, 3);
        run.Host.Step();
        var stranger = new GameObject("Stranger");
        // The stranger belongs to no crowd, so the touch must not use up the gate; the member's
        // touch after it still adds 3 to 2.
        gate.Activate(new TriggerInfo(stranger, gate.gameObject, Vector3.Zero));
        Assert.False(gate.isActivated);
        gate.Activate(Touch(run.Crowd.listCharacter[0], gate));
        Assert.Equal(5, run.Crowd.CharacterNumber);
    }

    [Theory]
    [InlineData(ItemDoorCalculation.Plus, 10, "+10", true)]
    [InlineData(ItemDoorCalculation.Multiply, 2, "x2", true)]
    [InlineData(ItemDoorCalculation.Subtract, 5, "-5", false)]
    [InlineData(ItemDoorCalculation.Divide, 3, "÷3", false)]
    public void A_gate_shows_its_sign_and_number_in_its_colour(ItemDoorCalculation kind, int number, string label, bool gain)
    {
        using var run = RunHost.Start(1);
        var gate = Gate(kind, number);
        var vfx = new GameObject("Sparkle");
        // The effect starts in the opposite state to the expected one, so the check passes only if
        // the gate switches it.
        vfx.SetActive(!gain);
        gate.vfxObject = vfx;
        run.Host.Step();
        Assert.Equal(label, gate.textNumber!.text);
        Assert.Equal(gain, vfx.activeSelf);
        var panel = gate.transform.Find("Panel")!.GetComponent<MeshRenderer>()!;
        var expected = gain ? GateVisuals.GainColor : GateVisuals.LossColor;
        Assert.Equal(expected.r, panel.color.r, 3);
    }

    [Fact]
    public void A_kind_without_a_sign_logs_shows_the_number_alone_and_changes_nothing()
    {
        using var run = RunHost.Start(4);
        using var log = Debug.Capture();
        // The value 7 is cast to get a kind the gate has no sign for. Capture starts before the
        // gate is made, so an error logged at any point from here on is caught.
        var gate = Gate((ItemDoorCalculation)7, 3);
        run.Host.Step();
        gate.Activate(Touch(run.Crowd.listCharacter[0], gate));
        Assert.True(log.Contains(LogType.Error, "This type of calculation doesn't exist"));
        Assert.Equal("3", gate.textNumber!.text);
        Assert.Equal(4, run.Crowd.CharacterNumber);
    }

    [Fact]
    public void A_crowd_running_through_a_gate_pair_passes_it_once()
    {
        using var run = RunHost.Start(6, 8f);
        // The gates stand side by side across the crowd's way, and either may be touched first.
        // One gate gives 6 + 4 = 10 or 6 x 3 = 18; if both acted, the crowd would be 30 or 22.
        var left = Gate(ItemDoorCalculation.Plus, 4, at: new Vector3(-1.6f, 0f, 8f));
        var right = Gate(ItemDoorCalculation.Multiply, 3, at: new Vector3(1.6f, 0f, 8f));
        left.nextDoor = right;
        right.nextDoor = left;
        run.Go();
        run.Host.RunUntil(() => run.S.Player.transform.position.Z > 14f, 2000);
        // Using one gate also marks its partner as activated, so both flags are set although one
        // gate changed the crowd.
        Assert.True(left.isActivated && right.isActivated);
        Assert.Contains(run.Crowd.CharacterNumber, new[] { 10, 18 });
    }
}
