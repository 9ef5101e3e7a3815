using DataSystem.LuckSpin;
using DataSystem.Money;
using Engine;
using UI;

namespace Game.Tests.Popups;

/// <summary>The lucky wheel's draw: the slot drawn is the slot paid and the slot the wheel stops at; the free spin waits its ten minutes.</summary>
public class LuckySpinDrawTests
{
    const float AngleOffset = 10f;

    /// <summary>Eight coin slots whose prizes tell them apart: slot i pays (i + 1) × 100 coins.</summary>
    static LuckySpinUI EightCoinSlots()
    {
        var rows = new List<LuckySpinRow>();
        for (var id = 0; id < 8; id++)
            rows.Add(new LuckySpinRow(id, "coin", 1f, id + 1f));
        LuckySpinTable.InitTable(rows);
        var spin = PopupHost.Open<LuckySpinUI>(PopupTemplates.LuckySpinPath);
        spin.angleOffset = AngleOffset;
        return spin;
    }

    /// <summary>A seed under which the game's random source draws <paramref name="id"/> first from eight slots.</summary>
    static int SeedDrawing(int id)
    {
        var seed = 0;
        while (new Random(seed).Next(0, 8) != id)
            seed++;
        return seed;
    }

    static float Degrees(float angle) => (angle % 360f + 360f) % 360f;

    [Theory]
    [InlineData(0, 100, 10f)]
    [InlineData(1, 200, 55f)]
    [InlineData(3, 400, 145f)]
    [InlineData(6, 700, 280f)]
    [InlineData(7, 800, 325f)]
    public void The_drawn_slot_is_paid_and_the_wheel_stops_with_it_at_the_pointer(int drawn, int coins, float angle)
    {
        using var host = PopupHost.Boot();
        var spin = EightCoinSlots();

        GameRandom.InitState(SeedDrawing(drawn));
        spin.Spin();
        host.Seconds(spin.spinDuration + 0.1f);

        Assert.Equal((decimal)coins, MoneyDI.Coin.Amount);
        Assert.Equal(angle, Degrees(spin.spinWheel!.transform.localEulerAngles.Z), 0.05f);
    }

    /// <summary>The degrees the wheel turns during one spin, read every frame (a frame turns it less than half a turn).</summary>
    static float Travel(PopupHost host, LuckySpinUI spin)
    {
        var wheel = spin.spinWheel!.transform;
        var last = Degrees(wheel.localEulerAngles.Z);
        var travel = 0f;
        for (var frame = 0; frame < (int)(spin.spinDuration * 60f) + 2; frame++)
        {
            host.Step();
            var now = Degrees(wheel.localEulerAngles.Z);
            var step = now - last;
            travel += step > 180f ? step - 360f : step < -180f ? step + 360f : step;
            last = now;
        }

        return travel;
    }

    [Fact]
    public void Each_spin_turns_the_wheel_forward_six_turns_and_more_from_where_it_stopped()
    {
        using var host = PopupHost.Boot();
        var spin = EightCoinSlots();

        GameRandom.InitState(SeedDrawing(0));
        spin.Spin();
        var first = Travel(host, spin);
        Assert.True(host.Host.RunUntil(() => !spin.IsBusy, 600));
        GameRandom.InitState(SeedDrawing(3));
        spin.Spin();
        var second = Travel(host, spin);

        Assert.Equal(AngleOffset + 2160f, first, 0.5f);
        Assert.Equal(135f + 2160f, second, 0.5f);
    }

    [Fact]
    public void A_free_spin_once_taken_is_not_taken_again_when_the_wheel_rests()
    {
        using var host = PopupHost.Boot();
        var now = new DateTime(2024, 5, 1, 12, 0, 0);
        TimeLeftDisplay.Now = () => now;
        var spin = EightCoinSlots();

        spin.ButtonFreeSpin_OnClick();
        Assert.True(host.Host.RunUntil(() => !spin.IsBusy, 600));
        var paid = MoneyDI.Coin.Amount;
        now = now.AddMinutes(9);
        spin.ButtonFreeSpin_OnClick();
        host.Seconds(spin.spinDuration + 3f);

        Assert.True(paid > 0m);
        Assert.Equal(paid, MoneyDI.Coin.Amount);
        Assert.Equal(new DateTime(2024, 5, 1, 12, 0, 0), LuckySpinDI.LastTimeFreeSpin);
        Assert.False(spin.buttonFreeSpin!.interactable);
    }
}
