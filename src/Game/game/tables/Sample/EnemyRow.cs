namespace DataTableSystem.Sample;

public enum EnemyType
{
    Monster = 0,
    Boss = 1,
}

/// <summary>A span of values, from <see cref="min"/> to <see cref="max"/>.</summary>
public struct Range
{
    public float min;
    public float max;
}

/// <summary>A row of the sample enemy table.</summary>
public sealed class EnemyRow
{
    public string id = string.Empty;
    public EnemyType type;
    public int powerLevel;
    public Range range;
    public List<string> listReward = new();
}
