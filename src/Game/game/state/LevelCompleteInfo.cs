namespace LevelSystem;

/// <summary>The outcome of a battle: who won, which level was fought and the coins the battle counted.</summary>
public readonly struct LevelCompleteInfo
{
    public readonly bool win;
    public readonly int level;
    public readonly float coinEarned;

    public LevelCompleteInfo(bool win, int level, float coinEarned)
    {
        this.win = win;
        this.level = level;
        this.coinEarned = coinEarned;
    }
}
