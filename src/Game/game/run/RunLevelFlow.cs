namespace LevelSystem;

/// <summary>What the road's pieces ask of the level flow: a key was picked up, the crowd climbs a step.</summary>
public interface IRunLevelFlow
{
    void OnKeyCollected(int number);

    void ChangeHeightCamera(float heightOffset, float jumpPower, float duration);
}

/// <summary>
/// Where the road's pieces reach the level flow. The level controller registers itself here; until
/// one does, a key or a height step reaches nobody (the crowd still jumps).
/// </summary>
public static class RunLevelFlow
{
    public static IRunLevelFlow? Current { get; set; }
}
