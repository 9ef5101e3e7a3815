using System.Numerics;

namespace Engine;

/// <summary>
/// Picks one level of detail for every renderer under its object from how tall the object stands on
/// the main camera's screen. A level changes only once the height has gone a margin past its
/// threshold, so an object standing near one does not flicker between two levels.
/// </summary>
public sealed class LodGroup : Component, ISlotted
{
    /// <summary>The object's height in its own units (before its scale).</summary>
    public float size = 1f;

    /// <summary>
    /// Shares of the screen height, largest first: below the first the object draws at level 1, below
    /// the second at level 2, and so on.
    /// </summary>
    public float[] screenHeights = [];

    /// <summary>How far past a threshold, as a share of it, the height must go before the level changes.</summary>
    public float hysteresis = 0.1f;

    MeshRenderer[]? renderers;

    /// <summary>The level drawn now: 0 is the full model.</summary>
    public int currentLevel { get; private set; }

    /// <summary>Where the render registry lists this group; -1 while it is off.</summary>
    int ISlotted.Slot { get; set; } = -1;

    protected override void OnEnable()
    {
        renderers ??= GetComponentsInChildren<MeshRenderer>(true);
        EngineHost.Require().GetSystem<RenderRegistry>().LodGroups.Add(this);
    }

    protected override void OnDisable() => EngineHost.Current?.FindSystem<RenderRegistry>()?.LodGroups.Remove(this);

    /// <summary>Chooses the level for a camera at <paramref name="eye"/> whose vertical half-angle has the tangent <paramref name="tanHalfFov"/>.</summary>
    internal void Choose(Vector3 eye, float tanHalfFov)
    {
        var distance = MathF.Max(Vector3.Distance(transform.position, eye), 1e-4f);
        var level = LevelFor(size * MathF.Abs(transform.lossyScale.Y) / (2f * distance * tanHalfFov));
        if (level == currentLevel)
            return;
        currentLevel = level;
        foreach (var r in renderers!)
            r.lodLevel = level;
    }

    /// <summary>The level for a screen-height share, seen from the level drawn now.</summary>
    internal int LevelFor(float screenHeight)
    {
        var level = 0;
        while (level < screenHeights.Length && screenHeight < Threshold(level))
            level++;
        return level;
    }

    // Threshold i parts level i from level i + 1; the side the object is on now widens it by the margin.
    float Threshold(int i) => screenHeights[i] * (i < currentLevel ? 1f + hysteresis : 1f - hysteresis);
}
