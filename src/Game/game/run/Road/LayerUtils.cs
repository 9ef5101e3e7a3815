namespace RunnerSystem;

/// <summary>Layer-mask tests.</summary>
public static class LayerUtils
{
    /// <summary>
    /// The range check matters because C# wraps shift counts: layer 32 would otherwise test bit 0.
    /// </summary>
    public static bool IsInLayer(int layer, int layermask) => layer is >= 0 and < 32 && (layermask & (1 << layer)) != 0;
}
