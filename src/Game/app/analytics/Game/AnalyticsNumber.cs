namespace AnalyticsSystem;

/// <summary>Whole numbers for analytics: truncated toward zero and held at the 32-bit range instead of overflowing.</summary>
internal static class AnalyticsNumber
{
    public static int ToInt32Saturated(decimal value)
    {
        if (value >= int.MaxValue)
            return int.MaxValue;
        if (value <= int.MinValue)
            return int.MinValue;
        return (int)decimal.Truncate(value);
    }

    public static int ToInt32Saturated(float value)
    {
        if (float.IsNaN(value))
            return 0;
        return (int)Math.Clamp(Math.Truncate((double)value), int.MinValue, int.MaxValue);
    }
}
