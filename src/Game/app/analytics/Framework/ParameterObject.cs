namespace Tavric.AnalyticsSystem;

/// <summary>One event parameter. The framework takes int, long, float, double and text values.</summary>
public sealed class ParameterObject
{
    public readonly string name;
    public readonly object? value;

    public ParameterObject(string name, object? value)
    {
        this.name = name;
        this.value = value;
    }
}
