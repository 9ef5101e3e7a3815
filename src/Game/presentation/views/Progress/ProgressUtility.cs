using Engine;

namespace Tavric.UI.ProgressSystem;

/// <summary>Reads the fraction or quantity of a progress bar that a target names.</summary>
public static class ProgressUtility
{
    public static float GetTargetProgressValue(Progressor progressor, TargetProgress targetProgress)
    {
        switch (targetProgress)
        {
            case TargetProgress.Progress:
                return progressor.Progress;
            case TargetProgress.AnimateProgress:
                return progressor.AnimateProgress;
            case TargetProgress.InverseProgress:
                return progressor.InverseProgress;
            case TargetProgress.InverseAnimateProgress:
                return progressor.InverseAnimateProgress;
            default:
                Debug.LogError("Not code for targetProgress: " + targetProgress);
                return 0f;
        }
    }

    public static float GetTargetVariableValue(Progressor progressor, TargetVariable targetVariable)
    {
        switch (targetVariable)
        {
            case TargetVariable.MinValue:
                return progressor.MinValue;
            case TargetVariable.MaxValue:
                return progressor.MaxValue;
            case TargetVariable.Value:
                return progressor.Value;
            case TargetVariable.AnimateValue:
                return progressor.AnimateValue;
            case TargetVariable.Progress:
                return progressor.Progress;
            case TargetVariable.AnimateProgress:
                return progressor.AnimateProgress;
            case TargetVariable.InverseProgress:
                return progressor.InverseProgress;
            case TargetVariable.InverseAnimateProgress:
                return progressor.InverseAnimateProgress;
            default:
                Debug.LogError("Not code for targetVariable: " + targetVariable);
                return 0f;
        }
    }

    /// <summary>
    /// How many of <paramref name="count"/> items a fraction lights: progress within a hair of 0 or 1 counts as
    /// exactly that, and any progress above zero lights at least the first item.
    /// </summary>
    internal static int FilledCount(float progress, int count)
    {
        var q = NearlyEqual(progress, 0f) ? 0f : NearlyEqual(progress, 1f) ? 1f : progress;
        var n = (int)MathF.Floor(q * count);
        return n == 0 && q > 0f ? 1 : n;
    }

    // Tighter than Mathf.Approximately near zero: the floor is eight of the smallest positive floats, not eight millionths.
    static bool NearlyEqual(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}
