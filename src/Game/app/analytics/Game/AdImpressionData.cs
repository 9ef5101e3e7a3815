namespace AnalyticsSystem;

/// <summary>One paid ad impression as the mediation network reports it: who served it, on which ad unit and format, and its revenue in US dollars.</summary>
public sealed record AdImpressionData(string NetworkName, string AdUnitIdentifier, string AdFormat, double Revenue);
