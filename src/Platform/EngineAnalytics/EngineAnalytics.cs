namespace Platform.EngineAnalytics;

/// <summary>The engine's own analytics: custom events with an optional map of values.</summary>
public static class EngineAnalytics
{
    public const string Sdk = "engine.analytics";

    public static void CustomEvent(string customEventName) =>
        PlatformCallLog.Record(Sdk, "CustomEvent", ("name", customEventName), ("parameters", new Dictionary<string, object?>()));

    public static void CustomEvent(string customEventName, IDictionary<string, object> eventData) =>
        PlatformCallLog.Record(Sdk, "CustomEvent", ("name", customEventName), ("parameters", new Dictionary<string, object>(eventData)));
}
