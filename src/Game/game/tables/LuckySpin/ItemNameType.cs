namespace DataSystem.LuckSpin;

/// <summary>What a lucky-wheel slot pays.</summary>
public enum ItemNameType
{
    Null = -1,
    Coin = 0,
    Character = 1,
}
