namespace Tavric.UserEventHistorySystem;

/// <summary>One event and parameter to add up; a read writes the normalised texts back.</summary>
public sealed class UEHSearchData
{
    public string? name;
    public string? parameter;

    public UEHSearchData(string? name, string? parameter = null)
    {
        this.name = name;
        this.parameter = parameter;
    }
}

/// <summary>One change of the history: the normalised event and parameter.</summary>
public readonly record struct OnUEHChangedData(string eventName, string eventParameter);
