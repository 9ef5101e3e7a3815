using Tavric.SaveGameSystem;

namespace DataSystem.LuckSpin;

/// <summary>When the lucky wheel was last spun for free.</summary>
public static class LuckySpinDI
{
    public const string LuckySpinKey = "luckySpin";
    public const string last_time_free_spin = "lastTimeFreeSpin";

    /// <summary>Minutes that must pass after a free spin before the wheel offers the next one.</summary>
    public static float MinutesPerFreeSpin = 10f;

    static SGNode LuckySpinNode => SaveGame.Default[LuckySpinKey];

    /// <summary>The time of the last free spin; the earliest date-time when there never was one.</summary>
    public static DateTime LastTimeFreeSpin
    {
        get => LuckySpinNode[last_time_free_spin].DateTimeValue;
        set => LuckySpinNode[last_time_free_spin].DateTimeValue = value;
    }
}
